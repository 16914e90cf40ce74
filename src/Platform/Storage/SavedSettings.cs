/*
 * Holds two in-memory dictionaries, one for integers and one for texts, and mirrors them to a JSON
 * file when a path was given. Open loads the file once, and after that reads are answered from
 * memory without touching the disk. A setter that changes something updates its dictionary and
 * then has Save rewrite the whole file. Without a path, loading and saving both return early, so
 * the same class serves as a store for one process.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TofiAR.Platform;

/// <summary>
/// Integers and texts kept between runs under case-sensitive keys. A missing key reads 0 or "".
/// Every write goes to disk at once and atomically, so a kill right after it loses nothing.
/// </summary>
public sealed class SavedSettings
{
    /// <summary>
    /// Integers and texts are separate key spaces: one key can hold a value in both, and HasKey is
    /// true if either has it.
    /// </summary>
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly string? _file;
    private readonly DebugLog? _log;

    private SavedSettings(string? file, DebugLog? log)
    {
        _file = file;
        _log = log;
    }

    public string? FilePath => _file;

    /// <summary>A store that lives only as long as the process (tests, tools).</summary>
    public static SavedSettings InMemory(DebugLog? log = null) => new(null, log);

    /// <summary>Opens the store in a file; a corrupt file gives defaults and is kept aside.</summary>
    public static SavedSettings Open(string file, DebugLog? log = null)
    {
        var store = new SavedSettings(file, log);
        store.ReadFile();
        return store;
    }

    /// <summary>The per-user file: $XDG_CONFIG_HOME (or ~/.config)/tofi-tofira-ar/settings.json.</summary>
    public static string DefaultFile()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // An empty variable counts as unset; combining with it would give a path relative to the
        // working directory.
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(config, "tofi-tofira-ar", "settings.json");
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public string GetText(string key) => _texts.TryGetValue(key, out var v) ? v : "";

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // An unchanged value skips the disk write. Setting 0 on a missing key is still a change:
        // TryGetValue fails, the key is stored, and HasKey turns true although GetInt returns 0
        // before and after.
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        Save();
    }

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_texts.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _texts[key] = value;
        Save();
    }

    private void ReadFile()
    {
        if (_file == null || !File.Exists(_file))
        {
            return;
        }

        try
        {
            // A root that is not an object, such as [] or null, is thrown into the same recovery
            // path as malformed JSON.
            var root = JsonNode.Parse(File.ReadAllText(_file)) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            // A section that is missing or not an object loads as empty, while a null or wrongly
            // typed entry inside it rejects the whole file.
            foreach (var (key, node) in root["ints"] as JsonObject ?? [])
            {
                _ints[key] = node?.GetValue<int>() ?? throw new JsonException($"integer '{key}' is null");
            }

            foreach (var (key, node) in root["texts"] as JsonObject ?? [])
            {
                _texts[key] = node?.GetValue<string>() ?? throw new JsonException($"text '{key}' is null");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            // The failure may come halfway through, after some entries were stored, so both
            // dictionaries are emptied to avoid a half-loaded store.
            _ints.Clear();
            _texts.Clear();
            var aside = SetAside(_file);
            _log?.Warning($"Saved settings in {_file} could not be read ({e.Message}); starting from defaults, the old file is kept as {aside}");
        }
    }

    private static string SetAside(string file)
    {
        // Takes the first free number so earlier copies survive: if settings.json.corrupt-1
        // exists, the file becomes settings.json.corrupt-2.
        for (var n = 1; ; n++)
        {
            var aside = $"{file}.corrupt-{n}";
            if (!File.Exists(aside))
            {
                try
                {
                    File.Move(file, aside);
                }
                catch (IOException)
                {
                    return "(could not be moved)";
                }

                return aside;
            }
        }
    }

    private void Save()
    {
        if (_file == null)
        {
            return;
        }

        // Keys are sorted ordinally, so equal contents give the same file whatever order they were
        // set in.
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["texts"] = new JsonObject(_texts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            // The new contents go to a sibling file, are flushed to disk and closed before the
            // rename replaces the real one. Writing in place could leave a truncated file if the
            // process died midway.
            var temp = _file + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, root, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the next write tries again.
            _log?.Once($"settings-write:{_file}", LogLevel.Error, $"Saved settings could not be written to {_file}: {e.Message}");
        }
    }
}
