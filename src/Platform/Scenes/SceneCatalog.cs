using System.Text.Json;

namespace TofiAR.Platform;

/// <summary>
/// The scenes the app can load: their names, build order and files. Read from a build list file
/// (JSON: <c>{ "scenes": ["Splash", "MainMenu", ...] }</c>) beside the scene files.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<string> _order = [];
    private readonly Dictionary<string, string> _files = [];
    private readonly Dictionary<string, Func<Scene>> _builders = [];

    public string? Folder { get; private set; }

    /// <summary>Where the scene files' includes are read from.</summary>
    public string? ContentFolder { get; private set; }

    public IReadOnlyList<string> BuildOrder => _order;

    /// <summary>The app's scenes: the scene folder's files, their includes from the content folder.</summary>
    public static SceneCatalog FromFolder(ContentPaths content) => FromFolder(content.Scenes, content.Content);

    /// <summary>Reads "build.json" and the "*.scene.json" files of a folder.</summary>
    public static SceneCatalog FromFolder(string folder, string? contentFolder)
    {
        var catalog = new SceneCatalog { Folder = folder, ContentFolder = contentFolder };
        var buildList = Path.Combine(folder, "build.json");
        if (File.Exists(buildList))
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(buildList), SceneFile.JsonOptions);
            }
            catch (JsonException e)
            {
                throw new SceneFileException(buildList, null, null, $"not valid JSON ({e.Message})", e);
            }

            using var _ = doc;
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFileException(buildList, null, "scenes", "expected an array of scene names");
            }

            foreach (var s in scenes.EnumerateArray())
            {
                catalog._order.Add(s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new SceneFileException(buildList, null, "scenes", "scene names must be texts"));
            }
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.scene.json", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file)[..^".scene.json".Length];
            catalog._files[name] = file;
        }

        foreach (var name in catalog._order)
        {
            if (!catalog._files.ContainsKey(name))
            {
                throw new SceneFileException(buildList, null, "scenes", $"the build list names '{name}' but there is no {name}.scene.json");
            }
        }

        return catalog;
    }

    /// <summary>Adds a scene made in code (tests, tools); it joins the end of the build order.</summary>
    public SceneCatalog Add(string name, Func<Scene> build, bool inBuildOrder = true)
    {
        _builders[name] = build;
        if (inBuildOrder && !_order.Contains(name))
        {
            _order.Add(name);
        }

        return this;
    }

    public bool Contains(string name) => _files.ContainsKey(name) || _builders.ContainsKey(name);

    public IEnumerable<string> Names => _files.Keys.Concat(_builders.Keys).Distinct();

    public string? FileOf(string name) => _files.TryGetValue(name, out var f) ? f : null;

    public int BuildIndexOf(string name) => _order.IndexOf(name);

    public string NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _order.Count
            ? _order[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {_order.Count} scenes");

    /// <summary>Builds the scene's objects; safe to call off the main thread.</summary>
    internal Scene Build(string name, PartTypes types, Action<float>? progress)
    {
        if (_builders.TryGetValue(name, out var build))
        {
            var scene = build();
            progress?.Invoke(1f);
            return scene;
        }

        if (_files.TryGetValue(name, out var file))
        {
            return SceneFile.Load(file, name, BuildIndexOf(name), types, ContentFolder, progress);
        }

        throw new ArgumentException($"there is no scene named '{name}'", nameof(name));
    }
}
