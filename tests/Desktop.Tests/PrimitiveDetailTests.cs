using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class PrimitiveDetailTests
{
    [Fact]
    public void A_dense_mesh_clustered_keeps_its_shape_with_far_fewer_triangles_and_both_sides_of_a_thin_sheet_keep_their_facing()
    {
        var sphere = Primitives.Sphere(radius: 0.5f, segments: 96, rings: 64);
        var coarse = PrimitiveDetail.Cluster(sphere, cell: 0.05f);
        Assert.InRange(coarse.TriangleCount, 1, sphere.TriangleCount / 4);
        Assert.All(coarse.Vertices, v => Assert.InRange(v.Length(), 0.5f - 0.05f, 0.5f + 0.001f));
        for (var t = 0; t < coarse.Indices.Length; t += 3)
        {
            Assert.True(coarse.Indices[t] != coarse.Indices[t + 1] && coarse.Indices[t + 1] != coarse.Indices[t + 2] && coarse.Indices[t] != coarse.Indices[t + 2]);
        }

        // A cloth's two sides a hair apart: merged by place alone, their normals would cancel out.
        var front = Primitives.Plane(1, 1, 40);
        var back = front.Vertices.Select(v => v - new Vector3(0, 0.001f, 0)).ToArray();
        var sheet = new Mesh(
            "sheet",
            [.. front.Vertices, .. back],
            [.. front.Normals, .. front.Normals.Select(n => -n)],
            [.. front.Uvs, .. front.Uvs],
            [.. front.Colors, .. front.Colors],
            [.. front.Indices, .. front.Indices.Select(i => i + front.Vertices.Length)]);
        var merged = PrimitiveDetail.Cluster(sheet, cell: 0.1f);
        Assert.Contains(merged.Normals, n => n.Y > 0.99f);
        Assert.Contains(merged.Normals, n => n.Y < -0.99f);
        Assert.All(merged.Normals, n => Assert.True(MathF.Abs(n.Y) > 0.99f, $"a normal {n} lost its side"));
    }

    /// <summary>A scene's copies are made on the loading thread while the frame loop draws with the same cache.</summary>
    [Fact]
    public async Task Copies_made_for_a_scene_on_another_thread_are_the_ones_drawn()
    {
        var assets = new ContentLibrary();
        var costume = Primitives.Sphere(radius: 0.5f, segments: 96, rings: 64);
        var dense = new Mesh("Baju", costume.Vertices, costume.Normals, costume.Uvs, costume.Colors, costume.Indices);
        var scene = new Scene("Garden");
        var root = new SceneObject("Taman");
        root.AddChild("Bola").AddPart(new Renderer { Mesh = "Sphere" });
        root.AddChild("Baju").AddPart(new Renderer { SharedMesh = dense });
        scene.AddRoot(root);
        var detail = new PrimitiveDetail(assets);
        var sphere = assets.Mesh("Sphere")!;

        var preparing = Task.Run(() => detail.Prepare(scene));
        var drawn = new List<Mesh>();
        while (!preparing.IsCompleted)
        {
            drawn.Add(detail.For(sphere, 10, 0.5f));
        }

        await preparing;
        Assert.All(drawn, d => Assert.Same(detail.For(sphere, 10, 0.5f), d));
        var far = detail.For(dense, 5, 0.5f);
        Assert.NotSame(dense, far);
        Assert.Same(far, detail.For(dense, 5, 0.5f));
        Assert.True(far.TriangleCount < dense.TriangleCount / 2 + 100, $"{far.TriangleCount} of {dense.TriangleCount}");
    }

    /// <summary>
    /// The characters' round pieces are content meshes named for their sides ("Sphere_20"): a piece
    /// small on screen draws a copy with fewer sides whose corners lie on the piece's round surface
    /// (radius 0.5 round its centre or, for a capsule, round its axis); a large one draws itself.
    /// A mesh that only shares such a name (painted, or another shape) has no copies.
    /// </summary>
    [Theory]
    [InlineData("Sphere_20", 4f, 2f, 36)]
    [InlineData("Sphere_20", 40f, 2f, 64)]
    [InlineData("Sphere_20", 100f, 2f, 168)]
    [InlineData("Sphere_20", 500f, 0.25f, 480)]
    [InlineData("Sphere_8", 4f, 2f, 36)]
    [InlineData("Capsule_12", 4f, 2f, 48)]
    [InlineData("Capsule_6", 4f, 2f, 48)]
    public void A_characters_round_piece_small_on_screen_draws_a_copy_with_fewer_sides(string name, float radiusPixels, float tolerance, int triangles)
    {
        var assets = new ContentLibrary();
        assets.LoadMeshes(Repository.Content.Content);
        var piece = assets.Mesh(name)!;
        var detail = new PrimitiveDetail(assets);

        var drawn = detail.For(piece, radiusPixels, tolerance);

        Assert.Equal(triangles, drawn.TriangleCount);
        var axis = piece.BoundsMax.Y - 0.5f;
        Assert.All(drawn.Vertices, v => Assert.InRange(Vector3.Distance(v, new Vector3(0, Math.Clamp(v.Y, -axis, axis), 0)), 0.499f, 0.501f));
    }

    /// <summary>A costume piece comes with coarser copies named for their sides round: the smaller on screen, the coarser the one drawn.</summary>
    [Theory]
    [InlineData(1000f, 0.5f, "tofira_gamis")]
    [InlineData(60f, 0.5f, "tofira_gamis_20")]
    [InlineData(30f, 2f, "tofira_gamis_8")]
    [InlineData(4f, 2f, "tofira_gamis_6")]
    [InlineData(30f, 2f, "tangan")]
    [InlineData(4f, 2f, "tangan_6")]
    public void A_costume_piece_small_on_screen_draws_its_coarser_copy(float radiusPixels, float tolerance, string drawn)
    {
        var assets = new ContentLibrary();
        assets.LoadMeshes(Repository.Content.Content);
        var piece = assets.Mesh(drawn.StartsWith("tangan", StringComparison.Ordinal) ? "tangan" : "tofira_gamis")!;

        Assert.Same(assets.Mesh(drawn), new PrimitiveDetail(assets).For(piece, radiusPixels, tolerance));
    }

    [Fact]
    public void A_mesh_that_only_shares_a_round_pieces_name_has_no_coarser_copy()
    {
        var sphere = Primitives.Sphere(segments: 12, rings: 8);
        var painted = new Mesh("Sphere_12", sphere.Vertices, sphere.Normals, sphere.Uvs, [.. sphere.Colors.Select((c, i) => i % 2 == 0 ? new Color(1, 0.8f, 0.2f) : c)], sphere.Indices);
        var box = Primitives.Box(Vector3.One);
        var boxNamedRound = new Mesh("Capsule_16", box.Vertices, box.Normals, box.Uvs, box.Colors, box.Indices);
        var detail = new PrimitiveDetail(new ContentLibrary());

        Assert.Same(painted, detail.For(painted, 2f, 2f));
        Assert.Same(boxNamedRound, detail.For(boxNamedRound, 2f, 2f));
    }
}
