/*
 * Loads the book's prayers, letter groups and movement texts from three JSON files into one object
 * for the art and page code. Load reads each file through a private wrapper record that mirrors
 * the file's root object, then keeps only the list inside it. The attributes tie each property to
 * its JSON name, so renaming a C# property leaves the file format unchanged.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TofiAR.BookGen.Core;

public sealed record Prayer(
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("page")] string Page,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("arabic")] string Arabic,
    [property: JsonPropertyName("latin")] string Latin,
    [property: JsonPropertyName("meaning")] string Meaning);

/// <summary>
/// PuzzleArt builds file names from Key, so keys must be unique and valid in a file name; Char is
/// the text whose outline it draws.
/// </summary>
public sealed record Letter(
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("char")] string Char,
    [property: JsonPropertyName("name")] string Name);

public sealed record LetterGroup(
    [property: JsonPropertyName("group")] string Group,
    [property: JsonPropertyName("letters")] IReadOnlyList<Letter> Letters);

/// <summary>A shalat movement page's words: its heading, what to do and the readings it prints.</summary>
public sealed record MovementText(
    [property: JsonPropertyName("page")] string Page,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("line")] string Line,
    [property: JsonPropertyName("arabic")] IReadOnlyList<string> Arabic,
    [property: JsonPropertyName("latin")] IReadOnlyList<string> Latin);

/// <summary>The committed source data of the book, shared with the app's scenes.</summary>
public sealed class BookData
{
    private sealed record PrayerFile([property: JsonPropertyName("prayers")] IReadOnlyList<Prayer> Prayers);

    private sealed record LetterFile([property: JsonPropertyName("groups")] IReadOnlyList<LetterGroup> Groups);

    private sealed record MovementFile([property: JsonPropertyName("movements")] IReadOnlyList<MovementText> Movements);

    public required IReadOnlyList<Prayer> Prayers { get; init; }

    public required IReadOnlyList<LetterGroup> Groups { get; init; }

    public required IReadOnlyList<MovementText> Movements { get; init; }

    /// <summary>
    /// Walks the groups again on each enumeration, keeping file order, and stores no list of its
    /// own.
    /// </summary>
    public IEnumerable<Letter> AllLetters => Groups.SelectMany(g => g.Letters);

    /// <summary>
    /// The three reads come before the object is built, so a missing or malformed file throws and
    /// no partly filled BookData is returned.
    /// </summary>
    public static BookData Load(string dataDir)
    {
        var prayers = Read<PrayerFile>(Path.Combine(dataDir, "prayers.json")).Prayers;
        var groups = Read<LetterFile>(Path.Combine(dataDir, "letters.json")).Groups;
        var movements = Read<MovementFile>(Path.Combine(dataDir, "shalat.json")).Movements;
        return new BookData { Prayers = prayers, Groups = groups, Movements = movements };
    }

    /// <summary>
    /// Deserialize returns null for a file holding the JSON literal null, which is the case the
    /// throw handles. A file with no text at all fails earlier, with a JsonException.
    /// </summary>
    private static T Read<T>(string path) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path} is empty");
}
