/*
 * Writes the list of book pages as indented JSON, giving each page the same physical width and
 * pixel size from the shared book constants.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>content/book/pages.json: what the tracker and the virtual camera load as targets.</summary>
public static class Manifest
{
    /// <summary>
    /// The attributes fix the JSON keys, so renaming a C# property leaves the file format
    /// unchanged.
    /// </summary>
    public sealed record Entry(
        [property: JsonPropertyName("section")] string Section,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("file")] string File,
        [property: JsonPropertyName("widthMeters")] double WidthMeters,
        [property: JsonPropertyName("widthPixels")] int WidthPixels,
        [property: JsonPropertyName("heightPixels")] int HeightPixels);

    public static void Write(string path, IEnumerable<BookPage> pages)
    {
        Entry[] entries = [.. pages.Select(p => new Entry(p.Section, p.Name, p.File, Book.PhysicalWidth, PageKit.Width, PageKit.Height))];
        // The anonymous member's name, pages, becomes the top-level key. An existing file is
        // replaced.
        File.WriteAllText(path, JsonSerializer.Serialize(new { pages = entries }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
