/*
 * Checks the app's scene files against two things outside them: the pictures on disk and the
 * prayer texts in the book data. Both tests parse each scene file as plain JSON, without the
 * engine, and walk the tree with a recursive helper, so nesting depth does not matter. The
 * generated content comes from a class fixture, so both tests share one instance of it.
 */
using System.Text.Json;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Tests;

/// <summary>What the app's scene files ask of the generated content and the book data.</summary>
public class SceneContentTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    private static readonly string[] ScenePaths = Directory.GetFiles(Path.Combine(Repo.Root, "src", "App", "scenes"), "*.scene.json");

    private static readonly string[] OurFolders = ["book/", "ui/", "art/", "video/"];

    [Fact]
    public void Every_picture_a_scene_names_is_drawn()
    {
        // Gathers the string values under three keys in each scene. Paths outside our four folders
        // are dropped, because nothing here is expected to draw them.
        var named = ScenePaths.SelectMany(p => new[] { "Image", "Texture", "Source" }.SelectMany(key => Strings(Read(p), key)))
            .Where(path => OurFolders.Any(path.StartsWith)).Distinct().ToList();
        // Assert.All passes on an empty list, so a renamed key or folder would otherwise go
        // unnoticed.
        Assert.NotEmpty(named);
        Assert.All(named, path => Assert.True(File.Exists(content.At(path)), $"a scene shows {path}, which is not drawn"));
    }

    [Fact]
    public void The_scenes_prayer_texts_are_the_words_of_the_data_file()
    {
        // The key of a prayer must be unique, as ToDictionary throws on a duplicate.
        var prayers = BookData.Load(Repo.DataDir).Prayers.ToDictionary(p => p.Key);
        int seen = 0;
        foreach (string path in ScenePaths)
        {
            // The tag marks a prayer label, and the object's name is the key of its prayer.
            foreach (JsonElement obj in Objects(Read(path)).Where(o => o.TryGetProperty("tag", out JsonElement t) && t.GetString() == "Text_Doa"))
            {
                string key = obj.GetProperty("name").GetString()!;
                Assert.True(prayers.TryGetValue(key, out Prayer? prayer), $"{Path.GetFileName(path)}: {key} is not in prayers.json");
                // Single also demands exactly one TextLabel among the parts.
                string label = obj.GetProperty("parts").EnumerateArray()
                    .Single(p => p.GetProperty("type").GetString() == "TextLabel").GetProperty("Text").GetString()!;
                Assert.Equal($"{prayer!.Title}\n{prayer.Arabic}\n{prayer.Meaning}", label);
                seen++;
            }
        }
        Assert.True(seen >= prayers.Count, "no scene shows the prayer texts");
    }

    /// <summary>
    /// The element reads from its document, so disposing the document here would make later reads
    /// throw.
    /// </summary>
    private static JsonElement Read(string path) =>
        JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            .RootElement;

    /// <summary>
    /// Yields a scene object before those nested in it. Having both a name and parts is what tells
    /// one from other JSON objects.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("name", out _) && e.TryGetProperty("parts", out _))
            {
                yield return e;
            }
            foreach (JsonProperty p in e.EnumerateObject())
            {
                foreach (JsonElement o in Objects(p.Value))
                {
                    yield return o;
                }
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement o in e.EnumerateArray().SelectMany(Objects))
            {
                yield return o;
            }
        }
    }

    /// <summary>
    /// Matches the property name exactly, case included. A value that is not a string is not
    /// returned but is still searched.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e, string property)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (p.Name == property && p.Value.ValueKind == JsonValueKind.String)
                {
                    yield return p.Value.GetString()!;
                }
                foreach (string s in Strings(p.Value, property))
                {
                    yield return s;
                }
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (string s in e.EnumerateArray().SelectMany(x => Strings(x, property)))
            {
                yield return s;
            }
        }
    }
}
