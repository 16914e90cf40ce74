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
            catalog = SceneCatalog.FromFolder(folder, contentFolder);
        }
        catch (Exception e) when (e is SceneFileException or IOException or System.Text.Json.JsonException)
        {
            output.WriteLine($"ERROR build list: {e.Message}");
            return 1;
        }

        var types = AppParts.Register(PartTypes.WithPlatform());
        var failed = 0;
        var names = catalog.Names.OrderBy(n => catalog.BuildIndexOf(n) < 0 ? int.MaxValue : catalog.BuildIndexOf(n)).ThenBy(n => n, StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            try
            {
                var scene = SceneFile.Load(catalog.FileOf(name)!, name, catalog.BuildIndexOf(name), types, contentFolder);
                var objects = scene.Roots.Sum(r => r.SelfAndDescendants().Count());
                output.WriteLine($"ok    {name} ({objects} objects)");
            }
            catch (Exception e) when (e is SceneFileException or IOException or System.Text.Json.JsonException)
            {
                failed++;
                output.WriteLine($"ERROR {name}: {e.Message}");
            }
        }

        output.WriteLine(failed == 0 ? $"{names.Count} scenes, all good" : $"{names.Count} scenes, {failed} with errors");
        return failed == 0 ? 0 : 1;
    }
}
