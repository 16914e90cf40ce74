using System.Text.Json;
using System.Text.Json.Serialization;

namespace TofiAR.Tools.AudioGen;

/// <summary>The sound manifest: every scene sound name with its clip file and how it is made.</summary>
public sealed record Manifest(
    [property: JsonPropertyName("sampleRate")] int SampleRate,
    [property: JsonPropertyName("bitsPerSample")] int BitsPerSample,
    [property: JsonPropertyName("peakDbfs")] double PeakDbfs,
    [property: JsonPropertyName("clips")] IReadOnlyList<ClipEntry> Clips)
{
    public static Manifest Load(string path)
    {
        var manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllText(path))
            ?? throw new ClipException($"{path}: empty manifest");
        manifest.Validate();
        return manifest;
    }

    /// <summary>Names are unique; sound names that share a file must agree on how it is made.</summary>
    public void Validate()
    {
        foreach (var clip in Clips)
        {
            if (string.IsNullOrWhiteSpace(clip.Name) || string.IsNullOrWhiteSpace(clip.File))
            {
                throw new ClipException("a clip has no name or no file");
            }
        }
        foreach (var twice in Clips.GroupBy(c => c.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
        {
            throw new ClipException($"clip \"{twice.Key}\" is listed {twice.Count()} times");
        }
        foreach (var shared in Clips.GroupBy(c => c.File, StringComparer.Ordinal))
        {
            var first = shared.First();
            var other = shared.FirstOrDefault(c => (c.Kind, c.Make, c.Say, c.Loop) != (first.Kind, first.Make, first.Say, first.Loop));
            if (other != null)
            {
                throw new ClipException($"clips \"{first.Name}\" and \"{other.Name}\" share {first.File} but are made differently");
            }
        }
    }

    /// <summary>Each file once, with the first entry that names it; several sound names may share one clip.</summary>
    public IEnumerable<ClipEntry> DistinctFiles() => Clips.GroupBy(c => c.File, StringComparer.Ordinal).Select(g => g.First());
}

/// <summary>One scene sound. <c>Make</c> names a synthesised recipe; <c>Say</c> is the text a voice clip speaks.</summary>
public sealed record ClipEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("make")] string? Make,
    [property: JsonPropertyName("say")] string? Say,
    [property: JsonPropertyName("seconds")] double[] Seconds,
    [property: JsonPropertyName("description")] string Description,
    [property: JsonPropertyName("loop")] bool Loop = false,
    [property: JsonPropertyName("maxSilenceSeconds")] double? MaxSilenceSeconds = null,
    [property: JsonPropertyName("group")] string? Group = null,
    [property: JsonPropertyName("letter")] string? Letter = null,
    [property: JsonPropertyName("page")] string? Page = null,
    [property: JsonPropertyName("text")] string? Text = null,
    [property: JsonPropertyName("bpm")] int? Bpm = null,
    [property: JsonPropertyName("bars")] int? Bars = null)
{
    public double MinSeconds => Seconds.Length == 2 ? Seconds[0] : 0;
    public double MaxSeconds => Seconds.Length == 2 ? Seconds[1] : double.MaxValue;

    /// <summary>Voices pause between sentences; effects and music never go quiet for long.</summary>
    public double AllowedSilenceSeconds => MaxSilenceSeconds ?? (Kind == "voice" ? 0.7 : 0.3);
}

public sealed class ClipException(string message) : Exception(message);
