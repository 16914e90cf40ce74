using System.Text.Json;
using System.Text.Json.Nodes;

namespace TofiAR.Platform;

/// <summary>
/// Integers and texts kept between runs under case-sensitive keys. A missing key reads 0 or "".
/// Every write goes to disk at once and atomically, so a kill right after it loses nothing.
/// </summary>
public sealed class SavedSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly string? _file;
    private readonly List<(LogLevel Level, string Text)> _pending = [];
    private DebugLog? _log;
    private bool _writeFailureTold;

    private SavedSettings(string? file, DebugLog? log)
    {
        _file = file;
        _log = log;
    }

    public string? FilePath => _file;

    /// <summary>A store that lives only as long as the process (tests, tools).</summary>
    public static SavedSettings InMemory(DebugLog? log = null) => new(null, log);

    /// <summary>
    /// Opens the store in a file. A damaged file (not JSON, wrong shapes, not a plain file) gives
    /// defaults and is set aside; where it cannot be moved, the defaults live in memory only.
    /// </summary>
    public static SavedSettings Open(string file, DebugLog? log = null)
    {
        var store = new SavedSettings(file, log);
        store.ReadFile();
        return store;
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

    /// <summary>
    /// Where this store's warnings go from now on; what it had to say before (a damaged file read at
    /// start, before the log had its sinks) is written there first.
    /// </summary>
    public void ReportTo(DebugLog log)
    {
        _log = log;
        foreach (var (level, text) in _pending)
        {
            log.Write(level, text);
        }

        _pending.Clear();
    }

    private void Report(LogLevel level, string text)
    {
        if (_log != null)
        {
            _log.Write(level, text);
        }
        else
        {
            _pending.Add((level, text));
        }
    }

    private void ReadFile()
    {
        if (_file == null || !File.Exists(_file))
        {
            return;
        }

        try
        {
            Parse(RegularFile.ReadAllText(_file));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _texts.Clear();
            var why = $"Saved settings in {_file} could not be read ({e.Message}); starting from defaults";
            try
            {
                Report(LogLevel.Warning, $"{why}, the old file is kept as {SetAside(_file)}");
            }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
            {
                Report(LogLevel.Warning, $"{why}, kept in memory only: the file could not be set aside ({moving.Message})");
            }
        }
    }

    // A key written twice keeps its last value, as a hand-edited file means it.
    private void Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }

        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not ("ints" or "texts"))
            {
                continue;
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"\"{section.Name}\" is {section.Value.ValueKind.ToString().ToLowerInvariant()}, not an object");
            }

            foreach (var entry in section.Value.EnumerateObject())
            {
                if (section.Name == "ints")
                {
                    _ints[entry.Name] = entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var n)
                        ? n : throw new InvalidDataException($"integer '{entry.Name}' holds {entry.Value.GetRawText()}");
                }
                else
                {
                    _texts[entry.Name] = entry.Value.ValueKind == JsonValueKind.String
                        ? entry.Value.GetString()! : throw new InvalidDataException($"text '{entry.Name}' holds {entry.Value.GetRawText()}");
                }
            }
        }
    }

    private static string SetAside(string file)
    {
        var n = 1;
        while (File.Exists($"{file}.corrupt-{n}") || Directory.Exists($"{file}.corrupt-{n}"))
        {
            n++;
        }

        var aside = $"{file}.corrupt-{n}";
        File.Move(file, aside);
        return aside;
    }

    private void Save()
    {
        if (_file == null)
        {
            return;
        }

        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["texts"] = new JsonObject(_texts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var temp = _file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, root, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this run and every later write tries again; told once.
            DeleteQuietly(temp);
            if (!_writeFailureTold)
            {
                _writeFailureTold = true;
                Report(LogLevel.Error, $"Saved settings could not be written to {_file} ({e.Message}); this run keeps them in memory");
            }
        }
    }

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was made, or the folder takes nothing away either.
        }
    }
}
