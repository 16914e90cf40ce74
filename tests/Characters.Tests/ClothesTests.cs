using System.Numerics;
using System.Text.Json.Nodes;
using TofiAR.Platform;
using TofiAR.Tools.CharGen;

namespace TofiAR.Characters.Tests;

/// <summary>The shaped clothes as the app reads them: from the written OBJ files, by the names the fragments give.</summary>
public class ClothesTests
{
    [Fact]
    public void Every_piece_a_character_wears_resolves_and_the_shaped_ones_read_back_with_their_colours()
    {
        var library = new ContentLibrary();
        library.LoadMeshes(Stage.Folder);
        foreach (var (file, fragment) in Generator.CharacterFragments())
        {
            foreach (var mesh in Renderers(fragment))
            {
                Assert.True(library.Mesh(mesh) != null, $"{file}: no mesh \"{mesh}\"");
            }
        }

        foreach (var (name, made) in Meshes.All)
        {
            var read = library.Mesh(name)!;
            Assert.Equal(made.Indices.Length, read.Indices.Length);
            Assert.Equal(made.Colors.Distinct().Count(), read.Colors.Distinct().Count());
            // Every triangle faces outwards along its corners' normals, so culling keeps the outside.
            for (var t = 0; t < read.Indices.Length; t += 3)
            {
                var (a, b, c) = (read.Vertices[read.Indices[t]], read.Vertices[read.Indices[t + 1]], read.Vertices[read.Indices[t + 2]]);
                var face = Vector3.Cross(b - a, c - a);
                var normals = read.Normals[read.Indices[t]] + read.Normals[read.Indices[t + 1]] + read.Normals[read.Indices[t + 2]];
                Assert.True(face.LengthSquared() < 1e-14f || Vector3.Dot(face, normals) > 0, $"{name}: triangle {t / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void A_character_in_its_costume_draws_in_a_few_thousand_triangles()
    {
        // The software renderer's frame follows the triangles: two characters on a page must leave it room.
        var library = new ContentLibrary();
        library.LoadMeshes(Stage.Folder);
        foreach (var (file, fragment) in Generator.CharacterFragments())
        {
            var triangles = Renderers(fragment).Sum(m => library.Mesh(m)!.TriangleCount);
            Assert.True(triangles <= 8000, $"{file}: {triangles} triangles");
            Assert.True(triangles >= 2000, $"{file}: {triangles} triangles are too few to be round");
        }
    }

    /// <summary>
    /// Each shaped piece's coarser copies, named for their sides round, draw the same piece: its colours
    /// (a dress keeps its dots), its place and size short by no more than the fewer sides cut off, in
    /// fewer triangles.
    /// </summary>
    [Fact]
    public void A_shaped_pieces_coarser_copies_keep_its_colours_and_size_with_fewer_triangles()
    {
        var library = new ContentLibrary();
        library.LoadMeshes(Stage.Folder);
        var copies = 0;
        foreach (var name in Meshes.All.Keys)
        {
            var made = library.Mesh(name)!;
            var finer = made;
            foreach (var sides in Meshes.CoarserSides)
            {
                if (library.Mesh($"{name}_{sides}") is not { } copy)
                {
                    continue;
                }

                copies++;
                Assert.True(copy.TriangleCount < finer.TriangleCount, $"{copy.Name}: {copy.TriangleCount} triangles, {finer.TriangleCount} in the finer one");
                Assert.True(made.Colors.ToHashSet().SetEquals(copy.Colors), $"{copy.Name} has other colours than {name}");
                // A circle drawn with n sides falls short of it by r (1 - cos(pi / n)) at most; the
                // renderer takes the piece's largest half extent as its r when it chooses a copy.
                var size = made.BoundsMax - made.BoundsMin;
                var slack = (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2 * (1 - MathF.Cos(MathF.PI / sides))) + 1e-4f;
                var off = Vector3.Max(Vector3.Abs(copy.BoundsMin - made.BoundsMin), Vector3.Abs(copy.BoundsMax - made.BoundsMax));
                Assert.True(
                    MathF.Max(off.X, MathF.Max(off.Y, off.Z)) <= slack,
                    $"{copy.Name} spans {copy.BoundsMin}..{copy.BoundsMax}, {name} {made.BoundsMin}..{made.BoundsMax}: {off} off, {slack} allowed");
                finer = copy;
            }
        }

        Assert.True(copies >= 9, $"only {copies} coarser copies of the shaped pieces were written");
    }

    public static TheoryData<string, string, string> Costume => new()
    {
        // The book's colours: Tofi's green koko and white peci, Tofira's pink hijab and lilac gamis with yellow dots.
        { "Tofi.object.json", "Badan", "#6CC4A4" },
        { "Tofi.object.json", "Peci", "#FDFDF8" },
        { "Tofi.object.json", "Paha_L", "#3E4C7A" },
        { "Tofira.object.json", "Jilbab", "#F78FB8" },
        { "Tofira.object.json", "Jilbab_Jubah", "#F78FB8" },
        { "Tofira.object.json", "Gamis", "#B49AE6" },
        { "Tofira.object.json", "Gamis", "#FFE98A" },
    };

    [Theory]
    [MemberData(nameof(Costume))]
    public void The_characters_wear_the_books_colours(string file, string piece, string colour)
    {
        var fragment = Generator.CharacterFragments().Single(f => f.File == file).Fragment;
        var part = Find(fragment, piece)!["parts"]![0]!;
        var tint = part["Tint"]!.GetValue<string>();
        var colours = tint == "#FFFFFF" && Meshes.All.TryGetValue(part["Mesh"]!.GetValue<string>(), out var mesh)
            ? mesh.Colors.Select(Hex).ToHashSet()
            : [tint];
        Assert.Contains(colour, colours);
    }

    private static string Hex(Color c) => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    private static JsonObject? Find(JsonObject o, string name)
    {
        if (o["name"]?.GetValue<string>() == name)
        {
            return o;
        }
        return (o["children"] as JsonArray)?.Select(c => Find((JsonObject)c!, name)).FirstOrDefault(f => f != null);
    }

    private static IEnumerable<string> Renderers(JsonObject o)
    {
        foreach (var part in (o["parts"] as JsonArray) ?? [])
        {
            if (part!["type"]!.GetValue<string>() is "Renderer" or "SkinnedRenderer")
            {
                yield return part["Mesh"]!.GetValue<string>();
            }
        }
        foreach (var child in (o["children"] as JsonArray) ?? [])
        {
            foreach (var mesh in Renderers((JsonObject)child!))
            {
                yield return mesh;
            }
        }
    }
}
