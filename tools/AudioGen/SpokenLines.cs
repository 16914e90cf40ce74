using System.Text.Json;
using System.Text.Json.Serialization;

namespace TofiAR.Tools.AudioGen;

/// <summary>
/// The record of what each voice clip says, written beside the clips: for every clip its lines in
/// order, with the voice that spoke each and where it sits in the clip (seconds). The checks of
/// the voices read it, so they test what was made, not what was asked for.
/// </summary>
public static class SpokenLines
{
    public const string FileName = "spoken.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(string path, IReadOnlyDictionary<string, IReadOnlyList<SpokenSpan>> clips)
    {
        var record = new Record([.. clips.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => new ClipLines(c.Key, [.. c.Value]))]);
        File.WriteAllText(path + ".part", JsonSerializer.Serialize(record, Options));
        File.Move(path + ".part", path, overwrite: true);
    }

    public static IReadOnlyDictionary<string, IReadOnlyList<SpokenSpan>> Read(string path)
    {
        var record = JsonSerializer.Deserialize<Record>(File.ReadAllText(path), Options)
            ?? throw new InvalidDataException($"{path}: empty");
        return record.Clips.ToDictionary(c => c.File, c => (IReadOnlyList<SpokenSpan>)c.Lines, StringComparer.Ordinal);
    }

    private sealed record Record([property: JsonPropertyName("clips")] List<ClipLines> Clips);

    private sealed record ClipLines(
        [property: JsonPropertyName("file")] string File,
        [property: JsonPropertyName("lines")] List<SpokenSpan> Lines);
}
