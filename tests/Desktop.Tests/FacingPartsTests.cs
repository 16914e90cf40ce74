/*
 * Checks how FacingParts.Split divides a mesh into triangles that can be drawn with back faces
 * culled and triangles that must be drawn from both sides. Cases builds small meshes from
 * primitives, with Joined and Flipped making the awkward ones, and states the triangle count
 * expected in each half. The counts of the two halves add up to the whole mesh, so a lost triangle
 * fails the test.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class FacingPartsTests
{
    /// <summary>
    /// Puts the meshes into one without welding. Each mesh's indices are raised by the number of
    /// vertices before it: after a first mesh of 4 vertices, index 0 of the second becomes 4.
    /// </summary>
    private static Mesh Joined(string name, params Mesh[] meshes)
    {
        var offset = 0;
        var indices = new List<int>();
        foreach (var m in meshes)
        {
            indices.AddRange(m.Indices.Select(i => i + offset));
            offset += m.Vertices.Length;
        }

        return new Mesh(name, [.. meshes.SelectMany(m => m.Vertices)], [.. meshes.SelectMany(m => m.Normals)], [.. meshes.SelectMany(m => m.Uvs)],
            [.. meshes.SelectMany(m => m.Colors)], [.. indices]);
    }

    /// <summary>
    /// Normals and winding turn separately. Swapping the last two corners of each triangle (0, 1, 2
    /// becomes 0, 2, 1) reverses its facing; turning only the normals makes the two disagree.
    /// </summary>
    private static Mesh Flipped(Mesh m, bool normals, bool winding) => new(
        m.Name,
        m.Vertices,
        normals ? [.. m.Normals.Select(n => -n)] : m.Normals,
        m.Uvs,
        m.Colors,
        winding ? [.. m.Indices.Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] })] : m.Indices);

    public static TheoryData<string, Mesh, int, int> Cases()
    {
        var sphere = Primitives.Sphere(segments: 12, rings: 8);
        var quad = Primitives.Quad();
        // A flat dot laid on the sphere, seen from its front only, as a dress's polka dots are.
        var dot = new Mesh("dot", [new(0, 0.51f, 0), new(0.02f, 0.51f, 0), new(0, 0.51f, -0.02f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero], [Color.White, Color.White, Color.White], [0, 2, 1]);
        // The card with a back has 2 + 2 triangles that close on each other, so 4 are culled. The
        // tube loses its last 8 triangles (8 * 3 indices), and the 24 left all count as open,
        // because one hole lets a view reach the inside.
        return new()
        {
            // name, mesh, triangles culled, triangles drawn from both sides
            { "a sphere, its seam and poles welded", sphere, sphere.TriangleCount, 0 },
            { "a box of separate faces", Primitives.Box(Vector3.One), 12, 0 },
            { "a single-sided card", quad, 0, 2 },
            { "a card with its back built in", Joined("card", quad, Flipped(quad, normals: true, winding: true)), 4, 0 },
            { "a sphere wound against its normals", Flipped(sphere, normals: true, winding: false), 0, sphere.TriangleCount },
            { "a sphere with a dot on it", Joined("dotted", sphere, dot), sphere.TriangleCount, 1 },
            { "a tube open at its end", Primitives.Cylinder(segments: 8) is var c ? new Mesh("tube", c.Vertices, c.Normals, c.Uvs, c.Colors, c.Indices[..^(8 * 3)]) : c, 0, 24 },
        };
    }

    /// <summary>Only what no view can see from behind is culled; the rest is drawn from both sides, none is lost.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_closed_pieces_wound_with_their_normals_are_culled(string what, Mesh mesh, int closed, int open)
    {
        // Either half may be null, which counts as zero triangles below.
        var (culled, both) = FacingParts.Split(mesh);

        Assert.True(closed == (culled?.TriangleCount ?? 0), $"{what}: {culled?.TriangleCount ?? 0} culled, {closed} expected");
        Assert.True(open == (both?.TriangleCount ?? 0), $"{what}: {both?.TriangleCount ?? 0} drawn from both sides, {open} expected");
        // Only the dotted sphere expects triangles in both halves. There the remainder must reuse
        // positions of the source mesh, not make new ones.
        if (both is { } rest && culled != null)
        {
            Assert.All(rest.Vertices, v => Assert.Contains(v, mesh.Vertices));
        }
    }
}
