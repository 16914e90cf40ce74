using System.Text.Json;
using System.Text.Json.Serialization;

namespace TofiAR.Tools.AudioGen;

/// <summary>The sound manifest: every scene sound name with its clip file and how it is made.</summary>
public sealed record Manifest(
    [property: JsonPropertyName("sampleRate")] int SampleRate,
    [property: JsonPropertyName("bitsPerSample")] int BitsPerSample,
    [property: JsonPropertyName("peakDbfs")] double PeakDbfs,
    [property: JsonPropertyName("clips")] IReadOnlyList<ClipEntry> Clips,
    [property: JsonPropertyName("voiceLufs")] double VoiceLufs = Manifest.DefaultVoiceLufs)
{
    /// <summary>The loudness every voice clip is set to: speech near -18 LUFS keeps its peaks under -1 dBFS.</summary>
    public const double DefaultVoiceLufs = -18;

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
            foreach (var line in clip.Lines ?? [])
            {
                line.Check(clip.Name);
            }
        }
        foreach (var twice in Clips.GroupBy(c => c.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
        {
            throw new ClipException($"clip \"{twice.Key}\" is listed {twice.Count()} times");
        }
        foreach (var shared in Clips.GroupBy(c => c.File, StringComparer.Ordinal))
        {
            var first = shared.First();
            var other = shared.FirstOrDefault(c => (c.Kind, c.Make, c.Loop) != (first.Kind, first.Make, first.Loop)
                || !(c.Lines ?? []).SequenceEqual(first.Lines ?? []));
            if (other != null)
            {
                throw new ClipException($"clips \"{first.Name}\" and \"{other.Name}\" share {first.File} but are made differently");
            }
        }
    }

    /// <summary>Each file once, with the first entry that names it; several sound names may share one clip.</summary>
    public IEnumerable<ClipEntry> DistinctFiles() => Clips.GroupBy(c => c.File, StringComparer.Ordinal).Select(g => g.First());
}

/// <summary>One scene sound. <c>Make</c> names a synthesised recipe; <c>Lines</c> are what a voice clip speaks, in order.</summary>
public sealed record ClipEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("make")] string? Make,
    [property: JsonPropertyName("lines")] IReadOnlyList<SpokenLine>? Lines,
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

/// <summary>
/// One line of a voice clip in one language: "id" is spoken by the Indonesian voice from its
/// Latin text, "ar" by the Arabic voice from Arabic script with its harakat. In the manifest a
/// line is written { "id": "..." } or { "ar": "..." }.
/// </summary>
[JsonConverter(typeof(SpokenLineConverter))]
public sealed record SpokenLine(string Language, string Text)
{
    public static readonly IReadOnlyList<string> Languages = ["id", "ar"];

    public void Check(string clip)
    {
        if (!Languages.Contains(Language))
        {
            throw new ClipException($"clip \"{clip}\": no voice for the language \"{Language}\" (id or ar)");
        }
        if (string.IsNullOrWhiteSpace(Text))
        {
            throw new ClipException($"clip \"{clip}\": an empty \"{Language}\" line");
        }
        var arabic = Text.Count(ArabicScript.IsLetter);
        if (Language == "id" && arabic > 0)
        {
            throw new ClipException($"clip \"{clip}\": the Indonesian line \"{Text}\" holds Arabic script; give it its own \"ar\" line");
        }
        if (Language == "ar" && !ArabicScript.IsVocalised(Text))
        {
            throw new ClipException($"clip \"{clip}\": the Arabic line \"{Text}\" needs Arabic script with its harakat");
        }
    }
}

public sealed class SpokenLineConverter : JsonConverter<SpokenLine>
{
    public override SpokenLine Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a spoken line is an object { \"id\": \"...\" } or { \"ar\": \"...\" }");
        }
        reader.Read();
        if (reader.TokenType != JsonTokenType.PropertyName)
        {
            throw new JsonException("a spoken line needs its language and text");
        }
        var language = reader.GetString()!;
        reader.Read();
        var text = reader.GetString() ?? "";
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndObject)
        {
            throw new JsonException($"a spoken line holds one language, not more (after \"{language}\")");
        }
        return new SpokenLine(language, text);
    }

    public override void Write(Utf8JsonWriter writer, SpokenLine value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString(value.Language, value.Text);
        writer.WriteEndObject();
    }
}

/// <summary>What the Arabic voice needs of its text.</summary>
public static class ArabicScript
{
    /// <summary>A letter of the Arabic block (U+0621 to U+064A, and the superscript alif's base forms).</summary>
    public static bool IsLetter(char c) => c is >= '\u0621' and <= '\u064A' || c == '\u0671';

    /// <summary>A short vowel, tanwin, sukun, shadda or superscript alif.</summary>
    public static bool IsMark(char c) => c is >= '\u064B' and <= '\u0652' || c == '\u0670';

    /// <summary>
    /// Written with its harakat: every word carries marks, and the letters that take no mark of
    /// their own (the long vowels alif, waw and ya, the article's lam and alif) are few enough
    /// that at least half of all letters carry one.
    /// </summary>
    public static bool IsVocalised(string text)
    {
        var words = text.Split([' ', '\u060C', '.', ',', ':', '!', '?', '\u061F'], StringSplitOptions.RemoveEmptyEntries)
            .Where(w => w.Any(IsLetter)).ToList();
        if (words.Count == 0 || text.Any(c => c is >= 'A' and <= 'z'))
        {
            return false;
        }
        var letters = 0;
        var marked = 0;
        foreach (var word in words)
        {
            if (!word.Any(IsMark))
            {
                return false;
            }
            for (var i = 0; i < word.Length; i++)
            {
                if (IsLetter(word[i]))
                {
                    letters++;
                    if (i + 1 < word.Length && IsMark(word[i + 1]))
                    {
                        marked++;
                    }
                }
            }
        }
        return marked * 2 >= letters;
    }

    /// <summary>The text without its marks: what a reader without harakat sees.</summary>
    public static string Bare(string text) => new([.. text.Where(c => !IsMark(c))]);
}

public sealed class ClipException(string message) : Exception(message);
