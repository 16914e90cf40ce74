/*
 * Checks scene files without opening a window, printing one line for each good scene and one for
 * each problem found. The command picks the folders and hands them to Run, which reads the
 * catalog, registers the part types and loads the content once, then builds the scenes one after
 * another against them. A scene that loads is also searched for sounds and pictures the content
 * lacks. Problems are gathered rather than stopping the run, except where there is no catalog to
 * work from. The return value becomes the exit code: 0 only when scenes and content are both free
 * of errors.
 */
using System.CommandLine;
using TofiAR.App;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>`check-scenes`: loads every scene file and resolves its references and bindings.</summary>
public static class SceneCheck
{
    public static Command Command(TextWriter output)
    {
        var folder = new Option<string?>("--folder") { Description = "the scenes folder (default: the app's)", HelpName = "PATH" };
        var command = new Command("check-scenes", "load every scene file and resolve every reference and binding; exit 1 on any error") { folder };
        command.SetAction(r =>
        {
            // Looked up when the command runs, not when it is built. --folder replaces only the
            // scenes folder; includes, sounds and pictures still come from the app's content.
            var content = HostFolders.Content();
            return Run(r.GetValue(folder) ?? content.Scenes, content.Content, output);
        });
        return command;
    }

    /// <summary>Checks the scene files of <paramref name="folder"/>; their includes come from <paramref name="contentFolder"/>.</summary>
    public static int Run(string folder, string contentFolder, TextWriter output)
    {
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"ERROR no scenes folder at {folder}");
            return 1;
        }

        SceneCatalog catalog;
        try
        {
            // Without a catalog there are no scene names to go through, so a failure here ends the
            // run.
            catalog = SceneCatalog.FromFolder(folder, contentFolder);
        }
        catch (Exception e) when (e is SceneFileException or IOException or System.Text.Json.JsonException)
        {
            output.WriteLine($"ERROR build list: {e.Message}");
            return 1;
        }

        // Scene files are resolved against these types, so the app's own parts must be registered
        // before the first load.
        var types = AppParts.Register(PartTypes.WithPlatform());
        var (assets, damaged) = LoadContent(contentFolder);
        // Damaged content does not stop the scene checks and is not counted in failed; it makes
        // the exit code 1 at the end.
        foreach (var line in damaged)
        {
            output.WriteLine($"ERROR content: {line}");
        }

        var failed = 0;
        // Scenes in the build order come first. A negative index means outside it and sorts last,
        // so indices 1, -1, 0 are checked as 0, 1, -1; ties go by ordinal name.
        var names = catalog.Names.OrderBy(n => catalog.BuildIndexOf(n) < 0 ? int.MaxValue : catalog.BuildIndexOf(n)).ThenBy(n => n, StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            try
            {
                var file = catalog.FileOf(name)!;
                var scene = SceneFile.Load(file, name, catalog.BuildIndexOf(name), types, contentFolder);
                var objects = scene.Roots.Sum(r => r.SelfAndDescendants().Count());
                // The search is lazy; ToList runs it once, inside the try, so the count and the
                // report share one result.
                var missing = MissingContent(scene, assets, contentFolder).ToList();
                if (missing.Count > 0)
                {
                    // Counts the scene once, however many problems it has, because the last line
                    // reports scenes.
                    failed++;
                    foreach (var (path, field, problem) in missing)
                    {
                        output.WriteLine($"ERROR {name}: {file}: object '{path}': field '{field}': {problem}");
                    }

                    continue;
                }

                output.WriteLine($"ok    {name} ({objects} objects)");
            }
            catch (Exception e) when (e is SceneFileException or IOException or System.Text.Json.JsonException)
            {
                // Caught per scene, so one broken file does not hide the state of those after it.
                failed++;
                output.WriteLine($"ERROR {name}: {e.Message}");
            }
        }

        output.WriteLine(failed == 0 ? $"{names.Count} scenes, all good" : $"{names.Count} scenes, {failed} with errors");
        return failed == 0 && damaged.Count == 0 ? 0 : 1;
    }

    /// <summary>The content as the app loads it, and the files it could not read.</summary>
    private static (ContentLibrary Assets, List<string> Damaged) LoadContent(string contentFolder)
    {
        // A private log whose clock stays at 0. It must be set before loading, since the messages
        // collected from it are how files the library reports without throwing are found.
        var log = new DebugLog(() => 0);
        var assets = new ContentLibrary { Log = log };
        var damaged = new List<string>();
        try
        {
            // If this throws, the pictures are not added either, and scenes that name them will
            // then be reported as well.
            assets.LoadContent(contentFolder);
            ContentIndex.AddPictures(assets, contentFolder, ["art", "ui", "book"]);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            damaged.Add(e.Message);
        }

        // Every message above or beside Info counts as damage, warnings included.
        damaged.AddRange(log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text));
        return (assets, damaged);
    }

    /// <summary>Sound clips and pictures the scene names that no content file provides.</summary>
    private static IEnumerable<(string Path, string Field, string Problem)> MissingContent(Scene scene, ContentLibrary assets, string contentFolder)
    {
        foreach (var obj in scene.Roots.SelfAndDescendantsOfAll())
        {
            var path = obj.Transform.Path;
            foreach (var part in obj.Parts)
            {
                // A sound part matches no case and yields nothing. The Length pattern also fails
                // on null, so a part that names no clip or picture is passed over.
                switch (part)
                {
                    case AudioSource { Clip.Length: > 0 } audio when assets.Sound(audio.Clip) == null:
                        yield return (path, "AudioSource.Clip", $"no sound clip named '{audio.Clip}' in the content");
                        break;
                    case RawImage { Texture.Length: > 0 } image when !assets.HasTexture(image.Texture):
                        yield return (path, "RawImage.Texture", $"no picture named '{image.Texture}' in the content");
                        break;
                    case Renderer { Texture.Length: > 0 } renderer when !assets.HasTexture(renderer.Texture):
                        yield return (path, "Renderer.Texture", $"no picture named '{renderer.Texture}' in the content");
                        break;
                    // Looked for as a file below the content folder, not by name in the library,
                    // so a bare picture name that suits a RawImage will not do here.
                    case ImageTargetBase { Image.Length: > 0 } target when !File.Exists(Path.Combine(contentFolder, target.Image)):
                        yield return (path, $"{part.GetType().Name}.Image", $"no page picture {target.Image} in the content");
                        break;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> SelfAndDescendantsOfAll(this IEnumerable<SceneObject> roots) => roots.SelectMany(r => r.SelfAndDescendants());
}
