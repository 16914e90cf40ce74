using System.Collections.Concurrent;
using TofiAR.Platform;
using PlatformMesh = TofiAR.Platform.Mesh;

namespace TofiAR.Desktop;

/// <summary>
/// Coarser copies of the built-in round primitives, and of dense content meshes such as costume
/// pieces, for objects that are small on screen. The software renderer's cost follows the triangles,
/// and a full sphere has 768 of them: one a few dozen pixels across looks the same with a third. A
/// copy is chosen so that its outline (or, for a content mesh, its merging grid) strays by less than
/// the tolerance in pixels, which the quality level sets. The copies of a scene's meshes are made
/// on the loading thread (<see cref="Prepare"/>); a mesh met first while drawing gets them then.
/// </summary>
internal sealed class PrimitiveDetail
{
    // Segments around (and rings along) each copy, finest first; the finest is the library's own.
    private static readonly int[] Segments = [24, 16, 12, 8];

    private readonly ContentLibrary _assets;
    private readonly ConcurrentDictionary<PlatformMesh, PlatformMesh[]> _copies = new();

    public PrimitiveDetail(ContentLibrary assets) => _assets = assets;

    /// <summary>
    /// The copy of <paramref name="mesh"/> to draw when it is <paramref name="radiusPixels"/> across half its size;
    /// the mesh itself when it is not a built-in round primitive.
    /// </summary>
    public PlatformMesh For(PlatformMesh mesh, float radiusPixels, float tolerancePixels)
    {
        var copies = _copies.GetOrAdd(mesh, Copies);
        if (copies.Length == 0)
        {
            return mesh;
        }

        if (copies.Length == Clusters.Length + 1)
        {
            // A dense content mesh: the coarsest copy whose cells stay within the tolerance on screen.
            var diagonalPixels = radiusPixels * 2;
            for (var level = copies.Length - 1; level > 0; level--)
            {
                if (diagonalPixels / Clusters[level - 1] <= tolerancePixels * 2)
                {
                    return copies[level];
                }
            }

            return mesh;
        }

        // A circle of radius r drawn with n sides strays r (1 - cos(pi / n)) from it at most.
        for (var level = copies.Length - 1; level > 0; level--)
        {
            if (radiusPixels * (1 - MathF.Cos(MathF.PI / Segments[level])) <= tolerancePixels)
            {
                return copies[level];
            }
        }

        return mesh;
    }

    /// <summary>
    /// Makes the copies of every mesh a scene's renderers draw that may need them: clustering a
    /// costume piece takes milliseconds, which its first frame would otherwise spend.
    /// </summary>
    public void Prepare(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                foreach (var part in o.Parts)
                {
                    if (part is Renderer r && r is not (SkinnedRenderer or SpriteRenderer) && r.ResolveMesh(_assets) is { } mesh)
                    {
                        _copies.GetOrAdd(mesh, Copies);
                    }
                }
            }
        }
    }

    // Cells across a dense mesh's bounding diagonal, finest first, for its coarser copies.
    private static readonly int[] Clusters = [400, 200, 100, 50];

    /// <summary>Meshes with more vertices than this, and no blend shapes, get coarser copies by clustering.</summary>
    private const int DenseVertices = 2000;

    private PlatformMesh[] Copies(PlatformMesh mesh)
    {
        if (mesh.Vertices.Length > DenseVertices && mesh.BlendShapes.Count == 0 && Primitives.ByName(mesh.Name) == null)
        {
            var diagonal = (mesh.BoundsMax - mesh.BoundsMin).Length();
            return [mesh, .. Clusters.Select(n => Cluster(mesh, diagonal / n))];
        }

        // Only the library's own primitive at its default size, not a content mesh that shares its name.
        if (!ReferenceEquals(_assets.Mesh(mesh.Name), mesh) || Primitives.ByName(mesh.Name) is not { } fresh || fresh.Vertices.Length != mesh.Vertices.Length)
        {
            return [];
        }

        Func<int, PlatformMesh>? make = mesh.Name switch
        {
            "Sphere" => n => Primitives.Sphere(segments: n, rings: Math.Max(4, n * 2 / 3)),
            "Capsule" => n => Primitives.Capsule(segments: n, capRings: Math.Max(2, n / 3)),
            "Cylinder" => n => Primitives.Cylinder(segments: n),
            "Cone" => n => Primitives.Cone(segments: n),
            "RoundedBox" => n => Primitives.RoundedBox(System.Numerics.Vector3.One, 0.15f, segments: Math.Max(2, n / 4)),
            _ => null,
        };
        return make == null ? [] : [mesh, .. Segments.Skip(1).Select(make)];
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
