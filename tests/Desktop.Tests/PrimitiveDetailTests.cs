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
}
