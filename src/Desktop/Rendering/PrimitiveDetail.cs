using System.Collections.Concurrent;
using TofiAR.Platform;
using PlatformMesh = TofiAR.Platform.Mesh;

namespace TofiAR.Desktop;

/// <summary>
/// Coarser copies of the round primitives (the library's own, and the characters' pieces named for
/// their sides, such as "Sphere_12"), of shaped content pieces that come with coarser copies named
/// for their sides round ("tofira_gamis_12"), and of other dense content meshes, for objects that are
/// small on screen. The software renderer's cost follows the triangles, and a full sphere has 768 of
/// them: one a few dozen pixels across looks the same with a third. A copy is chosen so that its
/// outline (or, for a dense mesh, its merging grid) strays by less than the tolerance in pixels, which
/// the quality level sets. The copies of a scene's meshes are made on the loading thread
/// (<see cref="Prepare"/>); a mesh met first while drawing gets them then.
/// </summary>
internal sealed class PrimitiveDetail
{
    // Segments around (and rings along) the copies, finest first; the finest is the library's own.
    private static readonly int[] Segments = [24, 20, 16, 12, 8, 6];

    /// <summary>
    /// A mesh's coarser copies, itself first; for a round primitive the sides of each (none for a dense
    /// mesh) and its curves' radius as a share of half its bounding diagonal, the size it is given in.
    /// </summary>
    private sealed record Detail(PlatformMesh[] Meshes, int[]? Sides, float RoundShare = 1f)
    {
        public static readonly Detail None = new([], null);
    }

    private readonly ContentLibrary _assets;
    private readonly ConcurrentDictionary<PlatformMesh, Detail> _copies = new();

    public PrimitiveDetail(ContentLibrary assets) => _assets = assets;

    /// <summary>
    /// The copy of <paramref name="mesh"/> to draw when it is <paramref name="radiusPixels"/> across half its size;
    /// the mesh itself when it has no coarser copies.
    /// </summary>
    public PlatformMesh For(PlatformMesh mesh, float radiusPixels, float tolerancePixels)
    {
        // Looked up first: a method made into a delegate is a new object at every call.
        var copies = _copies.TryGetValue(mesh, out var known) ? known : _copies.GetOrAdd(mesh, Copies);
        if (copies.Meshes.Length == 0)
        {
            return mesh;
        }

        if (copies.Sides == null)
        {
            // A dense content mesh: the coarsest copy whose cells stay within the tolerance on screen.
            var diagonalPixels = radiusPixels * 2;
            for (var level = copies.Meshes.Length - 1; level > 0; level--)
            {
                if (diagonalPixels / Clusters[level - 1] <= tolerancePixels * 2)
                {
                    return copies.Meshes[level];
                }
            }

            return mesh;
        }

        // A circle of radius r drawn with n sides strays r (1 - cos(pi / n)) from it at most.
        var roundPixels = radiusPixels * copies.RoundShare;
        for (var level = copies.Meshes.Length - 1; level > 0; level--)
        {
            if (roundPixels * (1 - MathF.Cos(MathF.PI / copies.Sides[level])) <= tolerancePixels)
            {
                return copies.Meshes[level];
            }
        }

        return mesh;
    }

    /// <summary>
    /// Makes the copies of every mesh a scene's renderers draw that may need them: clustering a
    /// costume piece takes milliseconds, which its first frame would otherwise spend. Each mesh and
    /// copy is also handed to <paramref name="each"/>, for what else is made of it ahead.
    /// </summary>
    public void Prepare(Scene scene, Action<PlatformMesh>? each = null)
    {
        foreach (var root in scene.Roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                foreach (var part in o.Parts)
                {
                    if (part is Renderer r && r is not (SkinnedRenderer or SpriteRenderer) && r.ResolveMesh(_assets) is { } mesh)
                    {
                        var copies = _copies.GetOrAdd(mesh, Copies);
                        if (each != null)
                        {
                            each(mesh);
                            foreach (var copy in copies.Meshes)
                            {
                                each(copy);
                            }
                        }
                    }
                }
            }
        }
    }

    // Cells across a dense mesh's bounding diagonal, finest first, for its coarser copies.
    private static readonly int[] Clusters = [400, 200, 100, 50];

    /// <summary>Meshes with more vertices than this, and no blend shapes, get coarser copies by clustering.</summary>
    private const int DenseVertices = 2000;

    private Detail Copies(PlatformMesh mesh)
    {
        if (mesh.BlendShapes.Count > 0)
        {
            return Detail.None;
        }

        if (RoundSides(mesh) is var (kind, sides))
        {
            int[] coarser = [.. Segments.Where(n => n < sides)];
            // The library's round primitives curve with a radius of 0.5, the rounded box's edges with 0.15.
            var share = (kind == "RoundedBox" ? 0.15f : 0.5f) / ((mesh.BoundsMax - mesh.BoundsMin).Length() / 2);
            return coarser.Length == 0 ? Detail.None : new Detail([mesh, .. coarser.Select(n => Round(kind, n)!)], [sides, .. coarser], MathF.Min(1f, share));
        }

        if (Shaped(mesh) is { } shaped)
        {
            return shaped;
        }

        if (mesh.Vertices.Length > DenseVertices && Primitives.ByName(mesh.Name) == null)
        {
            var diagonal = (mesh.BoundsMax - mesh.BoundsMin).Length();
            return new Detail([mesh, .. Clusters.Select(n => Cluster(mesh, diagonal / n))], null);
        }

        return Detail.None;
    }

    /// <summary>
    /// A content piece shaped round an axis (a costume piece) with coarser copies beside it, named for
    /// their sides round ("tofira_gamis_12" beside "tofira_gamis"); its curves' radius taken as its
    /// largest half extent, which errs on the side of detail.
    /// </summary>
    private Detail? Shaped(PlatformMesh mesh)
    {
        if (!ReferenceEquals(_assets.Mesh(mesh.Name), mesh))
        {
            return null;
        }

        var coarser = Segments.Select(n => (Sides: n, Mesh: _assets.Mesh($"{mesh.Name}_{n}"))).Where(c => c.Mesh != null && c.Mesh.TriangleCount < mesh.TriangleCount).ToArray();
        if (coarser.Length == 0)
        {
            return null;
        }

        var size = mesh.BoundsMax - mesh.BoundsMin;
        var share = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / size.Length();
        return new Detail([mesh, .. coarser.Select(c => c.Mesh!)], [int.MaxValue, .. coarser.Select(c => c.Sides)], share);
    }

    /// <summary>
    /// Which round primitive a mesh is and with how many sides: the library's own (named "Sphere",
    /// "Capsule", ...) at its default size, or a content mesh named for one with its sides ("Sphere_12"),
    /// made as the library makes it. A content mesh that only shares such a name is neither.
    /// </summary>
    private (string Kind, int Sides)? RoundSides(PlatformMesh mesh)
    {
        var name = mesh.Name;
        var sides = Segments[0];
        var underscore = name.LastIndexOf('_');
        if (underscore > 0 && int.TryParse(name.AsSpan(underscore + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            (name, sides) = (name[..underscore], n);
        }
        else if (!ReferenceEquals(_assets.Mesh(name), mesh))
        {
            return null;
        }

        if (sides is < 3 or > 64 || Round(name, sides) is not { } fresh || !SameShape(mesh, fresh))
        {
            return null;
        }

        return (name, sides);
    }

    private readonly ConcurrentDictionary<(string Kind, int Sides), PlatformMesh?> _round = new();

    /// <summary>The library's round primitive of this kind with this many sides (shared by all that use it); null for another kind.</summary>
    private PlatformMesh? Round(string kind, int sides) => _round.GetOrAdd((kind, sides), static k => k.Kind switch
    {
        // At 24 sides these are the library's defaults (16 rings, 8 cap rings, 6 corner segments).
        "Sphere" => Primitives.Sphere(segments: k.Sides, rings: Math.Max(4, k.Sides * 2 / 3)),
        "Capsule" => Primitives.Capsule(segments: k.Sides, capRings: Math.Max(2, k.Sides / 3)),
        "Cylinder" => Primitives.Cylinder(segments: k.Sides),
        "Cone" => Primitives.Cone(segments: k.Sides),
        "RoundedBox" => Primitives.RoundedBox(System.Numerics.Vector3.One, 0.15f, segments: Math.Max(2, k.Sides / 4)),
        _ => null,
    });

    /// <summary>
    /// Whether a mesh has the triangles and the corner places of the primitive: a file may list its
    /// vertices in another order and leave out those no face uses.
    /// </summary>
    private static bool SameShape(PlatformMesh mesh, PlatformMesh primitive)
    {
        if (mesh.TriangleCount != primitive.TriangleCount || mesh.Vertices.Length > primitive.Vertices.Length
            || System.Numerics.Vector3.DistanceSquared(mesh.BoundsMin, primitive.BoundsMin) > 1e-8f
            || System.Numerics.Vector3.DistanceSquared(mesh.BoundsMax, primitive.BoundsMax) > 1e-8f)
        {
            return false;
        }

        // The copies are white as the library makes them: a painted mesh would lose its paint.
        if (mesh.Colors.Any(c => c != primitive.Colors[0]))
        {
            return false;
        }

        foreach (var v in mesh.Vertices)
        {
            if (!primitive.Vertices.Any(p => System.Numerics.Vector3.DistanceSquared(p, v) <= 1e-8f))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The mesh with its vertices merged cell by cell on a grid, those facing the same way together (the
    /// mean place, the summed normal, the first colour and texture point); triangles whose corners fall
    /// together are dropped.
    /// </summary>
    internal static PlatformMesh Cluster(PlatformMesh mesh, float cell)
    {
        var cellOf = new Dictionary<(int, int, int, int), int>();
        var remap = new int[mesh.Vertices.Length];
        var sums = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var counts = new List<int>();
        var uvs = new List<System.Numerics.Vector2>();
        var colors = new List<Color>();
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            // Vertices facing apart (the two sides of a thin cloth) stay apart, so neither loses its shading.
            var n = mesh.Normals[i];
            var facing = (n.X >= 0 ? 1 : 0) | (n.Y >= 0 ? 2 : 0) | (n.Z >= 0 ? 4 : 0);
            var key = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell), facing);
            if (!cellOf.TryGetValue(key, out var c))
            {
                c = sums.Count;
                cellOf[key] = c;
                sums.Add(System.Numerics.Vector3.Zero);
                normals.Add(System.Numerics.Vector3.Zero);
                counts.Add(0);
                uvs.Add(mesh.Uvs[i]);
                colors.Add(mesh.Colors[i]);
            }

            sums[c] += v;
            normals[c] += mesh.Normals[i];
            counts[c]++;
            remap[i] = c;
        }

        var indices = new List<int>(mesh.Indices.Length);
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (remap[mesh.Indices[t]], remap[mesh.Indices[t + 1]], remap[mesh.Indices[t + 2]]);
            if (a != b && b != c && a != c)
            {
                indices.AddRange([a, b, c]);
            }
        }

        var positions = new System.Numerics.Vector3[sums.Count];
        var directions = new System.Numerics.Vector3[sums.Count];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = sums[i] / counts[i];
            directions[i] = normals[i].LengthSquared() > 1e-12f ? System.Numerics.Vector3.Normalize(normals[i]) : System.Numerics.Vector3.UnitY;
        }

        return new PlatformMesh(mesh.Name, positions, directions, [.. uvs], [.. colors], [.. indices]);
    }
}
