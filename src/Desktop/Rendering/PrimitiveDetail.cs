using TofiAR.Platform;
using PlatformMesh = TofiAR.Platform.Mesh;

namespace TofiAR.Desktop;

/// <summary>
/// Coarser copies of the built-in round primitives for objects that are small on screen. The software
/// renderer's cost follows the triangles, and a full sphere has 768 of them: one a few dozen pixels
/// across looks the same with a third. A copy is chosen so that its outline strays from the true
/// round shape by less than the tolerance in pixels, which the quality level sets.
/// </summary>
internal sealed class PrimitiveDetail
{
    // Segments around (and rings along) each copy, finest first; the finest is the library's own.
    private static readonly int[] Segments = [24, 16, 12, 8];

    private readonly ContentLibrary _assets;
    private readonly Dictionary<PlatformMesh, PlatformMesh[]> _copies = [];

    public PrimitiveDetail(ContentLibrary assets) => _assets = assets;

    /// <summary>
    /// The copy of <paramref name="mesh"/> to draw when it is <paramref name="radiusPixels"/> across half its size;
    /// the mesh itself when it is not a built-in round primitive.
    /// </summary>
    public PlatformMesh For(PlatformMesh mesh, float radiusPixels, float tolerancePixels)
    {
        if (!_copies.TryGetValue(mesh, out var copies))
        {
            copies = Copies(mesh);
            _copies[mesh] = copies;
        }

        if (copies.Length == 0)
        {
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

    private PlatformMesh[] Copies(PlatformMesh mesh)
    {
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
}
