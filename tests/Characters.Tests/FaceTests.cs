/*
 * Measures the written face mesh by geometry: blend shape weights move its vertices, and the moved
 * vertices are then searched for lids in front of the eyes and for the height of the mouth. One
 * mesh, loaded once, serves the tests through a static field. Weighted poses a fresh vertex array
 * and Covered pairs that array with the mesh's own triangle indices, so the two must keep the same
 * vertex order. The last test goes another way and looks for the same mesh on a character built
 * through Stage.
 */
using System.Numerics;
using TofiAR.Platform;
using TofiAR.Tools.CharGen;

namespace TofiAR.Characters.Tests;

/// <summary>The face's blend shapes as the app reads them from the written mesh: a blink and a smile.</summary>
public class FaceTests
{
    private static readonly Mesh Face = Loaded();

    private static Mesh Loaded()
    {
        // Reading Stage.Folder generates the content on first use, so the files exist before they
        // are loaded.
        var library = new ContentLibrary();
        library.LoadMeshes(Stage.Folder);
        return library.Mesh(Meshes.Face)!;
    }

    private static Vector3[] Weighted(float blink, float smile)
    {
        // The weights go in as blink, then smile, so they depend on the shape order that the test
        // below asserts first.
        var v = new Vector3[Face.Vertices.Length];
        Face.Deform([blink, smile], v);
        return v;
    }

    [Fact]
    public void Weight_100_of_the_first_shape_shuts_both_eyes_and_of_the_second_lifts_the_corners_of_the_mouth()
    {
        Assert.Equal(["Kedip", "Senyum"], Face.BlendShapes.Select(s => s.Name));
        var (open, shut, smiling) = (Weighted(0, 0), Weighted(100, 0), Weighted(0, 100));
        foreach (var eye in new[] { "Eye_L", "Eye_R" })
        {
            // Looked at from the front, the middle and the lower part of each eye.
            foreach (var dy in new[] { 0.012f, 0f, -0.018f })
            {
                // The joint's offset serves directly as a point in the mesh's coordinates, so both
                // must share one origin.
                var at = Rig.Find(eye).Offset + new Vector3(0, dy, 0);
                Assert.False(Covered(open, at), $"{eye} is covered with the lids open ({dy})");
                Assert.True(Covered(shut, at), $"{eye} is not covered by its shut lid ({dy})");
                Assert.False(Covered(smiling, at), $"the smile moves the lids of {eye}");
            }
        }

        // The mouth's vertices, by their colour as the file keeps it (three decimals).
        var lip = Face.Colors.Select((c, i) => (c, i)).Where(p => MathF.Abs(p.c.R - Meshes.Lip.R) + MathF.Abs(p.c.G - Meshes.Lip.G) < 0.01f).Select(p => p.i).ToArray();
        // With no lip vertex found, the Assert.All below would pass without testing anything.
        Assert.NotEmpty(lip);
        // Takes the lip vertex furthest along +X, so one corner stands for both.
        float CornerHeight(Vector3[] v) => lip.Select(i => v[i]).MaxBy(p => p.X).Y;
        Assert.True(CornerHeight(smiling) - CornerHeight(open) > 0.01f, $"the corners rise {CornerHeight(smiling) - CornerHeight(open):0.0000}");
        Assert.All(lip, i => Assert.Equal(open[i], shut[i]));
    }

    [Theory]
    [InlineData(Generator.TofiFragment)]
    [InlineData(Generator.TofiraFragment)]
    [InlineData(Generator.ShalatFragment)]
    public void Every_character_wears_the_face_on_a_skinned_renderer_of_its_head(string file)
    {
        var stage = Stage.With(file, "Model");
        var face = stage.Joint("Head").Find("Wajah")!.Object.GetPart<SkinnedRenderer>()!;
        Assert.Equal(Meshes.Face, face.Mesh);
    }

    // Whether a ray from in front of the face straight back through this point meets a triangle.
    private static bool Covered(Vector3[] v, Vector3 at)
    {
        var origin = at with { Z = 1 };
        var direction = -Vector3.UnitZ;
        for (var t = 0; t < Face.Indices.Length; t += 3)
        {
            var (a, b, c) = (v[Face.Indices[t]], v[Face.Indices[t + 1]], v[Face.Indices[t + 2]]);
            var (e1, e2) = (b - a, c - a);
            var p = Vector3.Cross(direction, e2);
            // The determinant nears zero when the ray runs parallel to the triangle or the
            // triangle has no area; dividing by it would then give meaningless weights. Its sign
            // is kept, so triangles facing either way count.
            var det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var s = origin - a;
            var u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            var w = Vector3.Dot(direction, q) / det;
            // Inside means both weights and their remainder are not negative: 0.3 and 0.5 hit, 0.6
            // and 0.5 miss because they add up to 1.1. The last term keeps hits in front of the
            // origin.
            if (u >= 0 && w >= 0 && u + w <= 1 && Vector3.Dot(e2, q) / det > 0)
            {
                return true;
            }
        }

        return false;
    }
}
