/*
 * Builds triangle meshes for simple solids and flat sheets, with positions, normals and texture
 * coordinates worked out from a few sizes. Each shape method fills a new MeshBuilder and returns
 * what its Build gives, so calls share no state. The sphere, capsule, cylinder and cone describe
 * only half an outline, which Lathe turns round the y axis; Disc closes the flat ends. The boxes
 * go face by face, and the sheets lay their vertices out directly. Corner order decides which way
 * a triangle faces, so vertex order and index arithmetic must change together.
 */
using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// Generated meshes centred on the origin, y up. Each triangle's corners a, b, c turn so that
/// (b − a) × (c − a) points out of the shape, along the vertex normals.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder(color ?? Color.White);
        var h = size / 2;
        // Each call gives the outward half-extent, then two edge directions whose cross product
        // points the same way. Opposite faces therefore swap the last two: Y × Z is +X, while Z ×
        // Y is −X.
        BoxFace(b, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z);
        BoxFace(b, -Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
        BoxFace(b, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X);
        BoxFace(b, -Vector3.UnitY * h.Y, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z);
        BoxFace(b, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
        BoxFace(b, -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX * h.X);
        return b.Build("Box");
    }

    /// <summary>A box whose edges and corners are rounded with this radius.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 6, Color? color = null)
    {
        var h = size / 2;
        // A radius above the smallest half-size would make inner negative, and the clamp to
        // −inner..inner below would have its bounds crossed. A 1 × 1 × 0.2 box asked for 0.15 gets
        // 0.1.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder(color ?? Color.White);
        var n = Math.Max(2, segments) * 2;
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (fn, fu, fv) in faces)
        {
            var start = b.VertexCount;
            for (var i = 0; i <= n; i++)
            {
                for (var j = 0; j <= n; j++)
                {
                    var s = (2f * i / n) - 1f;
                    var t = (2f * j / n) - 1f;
                    var onCube = (fn + (fu * s) + (fv * t)) * h;
                    // The nearest point of the box shrunk by the radius. Going out from it by the
                    // radius rounds edges and corners and leaves the middle of a face flat. For a
                    // unit box with radius 0.15, the corner (0.5, 0.5, 0.5) has its core at 0.35
                    // on each axis and ends at about 0.437.
                    var core = Vector3.Clamp(onCube, -inner, inner);
                    var away = onCube - core;
                    // With radius 0 the core is the point itself and away has no direction;
                    // normalizing it would give NaN, so the face's own normal is used.
                    var normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : fn;
                    b.Add(core + (normal * radius), normal, new Vector2((float)i / n, (float)j / n));
                }
            }

            for (var i = 0; i < n; i++)
            {
                for (var j = 0; j < n; j++)
                {
                    var a = start + (i * (n + 1)) + j;
                    b.Quad(a, a + n + 1, a + n + 2, a + 1);
                }
            }
        }

        return b.Build("RoundedBox");
    }

    /// <summary>
    /// The profile runs from the bottom pole (theta 0, y = −radius) to the top one (theta π), the
    /// order Lathe needs. With the default 16 rings the float sine at the top comes out slightly
    /// below zero, which Lathe's R &gt; 0 test still takes for a pole.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, Color? color = null)
    {
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            profile.Add((radius * MathF.Sin(theta), -radius * MathF.Cos(theta), new Vector2(MathF.Sin(theta), -MathF.Cos(theta))));
        }

        var b = new MeshBuilder(color ?? Color.White);
        Lathe(b, profile, segments);
        return b.Build("Sphere");
    }

    /// <summary>A cylinder with half-sphere ends; height is end to end.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, Color? color = null)
    {
        // Half the straight part's length: 0.5 at the defaults, which puts the ends at y = ±1. A
        // height below twice the radius gives 0, and the result is a sphere taller than the height
        // asked for.
        var half = MathF.Max(0f, (height / 2) - radius);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (var i = 0; i <= capRings; i++)
        {
            var theta = MathF.PI / 2 * i / capRings;
            profile.Add((radius * MathF.Sin(theta), -half - (radius * MathF.Cos(theta)), new Vector2(MathF.Sin(theta), -MathF.Cos(theta))));
        }

        // The ring at theta π/2 is added a second time, now at +half instead of −half, and Lathe
        // joins the two into the straight side.
        for (var i = 0; i <= capRings; i++)
        {
            var theta = (MathF.PI / 2) + (MathF.PI / 2 * i / capRings);
            profile.Add((radius * MathF.Sin(theta), half - (radius * MathF.Cos(theta)), new Vector2(MathF.Sin(theta), -MathF.Cos(theta))));
        }

        var b = new MeshBuilder(color ?? Color.White);
        Lathe(b, profile, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, Color? color = null)
    {
        var h = height / 2;
        var b = new MeshBuilder(color ?? Color.White);
        // The side's rim vertices have sideways normals and Disc adds its own with vertical ones,
        // so the rim shades as a sharp edge.
        Lathe(b, [(radius, -h, Vector2.UnitX), (radius, h, Vector2.UnitX)], segments);
        Disc(b, radius, h, up: true, segments);
        Disc(b, radius, -h, up: false, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on its base, apex up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, Color? color = null)
    {
        var h = height / 2;
        // Perpendicular to the side, which runs by (−radius, height) from rim to apex: the dot
        // product with (height, radius) is 0. The defaults give about (0.894, 0.447).
        var slant = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder(color ?? Color.White);
        Lathe(b, [(radius, -h, slant), (0f, h, slant)], segments);
        Disc(b, radius, -h, up: false, segments);
        return b.Build("Cone");
    }

    /// <summary>A flat square in the x/z plane facing up, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cells = 10, Color? color = null)
    {
        var b = new MeshBuilder(color ?? Color.White);
        cells = Math.Max(1, cells);
        for (var i = 0; i <= cells; i++)
        {
            for (var j = 0; j <= cells; j++)
            {
                var u = (float)i / cells;
                var v = (float)j / cells;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var a = (i * (cells + 1)) + j;
                // i steps along x and j along z, and z × x is +y, so the corner one j further must
                // come second for the cell to face up.
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>A unit square in the x/y plane facing −z, towards a camera looking along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        var b = new MeshBuilder(color ?? Color.White);
        var w = width / 2;
        var h = height / 2;
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.Add(new Vector3(w, h, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        b.Quad(0, 1, 2, 3);
        return b.Build("Quad");
    }

    /// <summary>A primitive by its asset name ("Sphere", "Capsule", "Box", ...) at its default size.</summary>
    public static Mesh? ByName(string name) => name switch
    {
        "Box" or "Cube" => Box(Vector3.One),
        "RoundedBox" => RoundedBox(Vector3.One, 0.15f),
        "Sphere" => Sphere(),
        "Capsule" => Capsule(),
        "Cylinder" => Cylinder(),
        "Cone" => Cone(),
        "Plane" => Plane(),
        "Quad" => Quad(),
        _ => null,
    };

    // One face of a box: n points out, u × v = n.
    private static void BoxFace(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v) =>
        b.FlatQuad(n - u - v, n + u - v, n + u + v, n - u + v);

    // Sweeps a profile (radius, height, normal in the r/y plane) bottom to top around the y axis.
    private static void Lathe(MeshBuilder b, IReadOnlyList<(float R, float Y, Vector2 N)> profile, int segments)
    {
        segments = Math.Max(3, segments);
        var start = b.VertexCount;
        for (var i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            // One vertex more than there are segments: the last lies where the first does but has
            // u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * MathF.PI * j / segments;
                var (sin, cos) = MathF.SinCos(phi);
                b.Add(new Vector3(r * cos, y, r * sin), Vector3.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin)),
                    new Vector2((float)j / segments, (float)i / (profile.Count - 1)));
            }
        }

        var stride = segments + 1;
        for (var i = 0; i < profile.Count - 1; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = start + (i * stride) + j;
                var bb = a + stride;
                var c = bb + 1;
                var d = a + 1;
                // At a pole two corners meet: keep the one triangle with area.
                if (profile[i].R > 0f)
                {
                    b.Triangle(a, c, d);
                }

                if (profile[i + 1].R > 0f)
                {
                    b.Triangle(a, bb, c);
                }
            }
        }
    }

    private static void Disc(MeshBuilder b, float radius, float y, bool up, int segments)
    {
        segments = Math.Max(3, segments);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        // The rim follows the centre directly, so rim vertex j is centre + j + 1; nothing may be
        // added in between.
        var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var (sin, cos) = MathF.SinCos(2 * MathF.PI * j / segments);
            b.Add(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + (cos / 2), 0.5f + (sin / 2)));
        }

        for (var j = 0; j < segments; j++)
        {
            // Angles grow from +x towards +z, and z × x is +y, so the upward disc takes the later
            // rim vertex first and the downward one the earlier.
            if (up)
            {
                b.Triangle(centre, centre + j + 2, centre + j + 1);
            }
            else
            {
                b.Triangle(centre, centre + j + 1, centre + j + 2);
            }
        }
    }
}
