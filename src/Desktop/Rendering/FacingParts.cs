using System.Numerics;
using System.Runtime.CompilerServices;
using PlatformMesh = TofiAR.Platform.Mesh;

namespace TofiAR.Desktop;

/// <summary>
/// Splits a mesh into the part whose back faces can never be seen and the rest. The software renderer
/// sets up every triangle it is given, so the first part is drawn with back faces culled: about half
/// its triangles cost next to nothing. A piece (triangles joined by shared corners) qualifies when,
/// its corners taken by place, each of its edges is run once in each direction (a closed surface, or
/// a sheet with its back built in) and each triangle is wound towards the side its normals face. The
/// rest (a single-sided card, a dot laid on a dress) is drawn from both sides as before.
/// </summary>
internal sealed class FacingParts
{
    // Weakly held: a mesh made while the app runs (a recoloured costume) is not kept for its parts.
    private readonly ConditionalWeakTable<PlatformMesh, Parts> _parts = new();

    /// <summary>The part drawn with back faces culled and the part drawn from both sides; either may be null.</summary>
    public sealed record Parts(PlatformMesh? Closed, PlatformMesh? Open);

    public Parts Of(PlatformMesh mesh) => _parts.TryGetValue(mesh, out var parts) ? parts : _parts.GetValue(mesh, Split);

    internal static Parts Split(PlatformMesh mesh)
    {
        var triangles = mesh.Indices.Length / 3;
        if (triangles == 0)
        {
            return new Parts(null, mesh);
        }

        var corner = Weld(mesh);
        var pieces = new UnionFind(mesh.Vertices.Length);
        for (var t = 0; t < triangles; t++)
        {
            pieces.Join(corner[mesh.Indices[3 * t]], corner[mesh.Indices[(3 * t) + 1]]);
            pieces.Join(corner[mesh.Indices[3 * t]], corner[mesh.Indices[(3 * t) + 2]]);
        }

        // A piece is open once one of its triangles faces against its normals or one of its edges has no partner.
        var open = new HashSet<int>();
        var edges = new Dictionary<(int From, int To), int>();
        for (var t = 0; t < triangles; t++)
        {
            var (i, j, k) = (mesh.Indices[3 * t], mesh.Indices[(3 * t) + 1], mesh.Indices[(3 * t) + 2]);
            var (a, b, c) = (corner[i], corner[j], corner[k]);
            if (a == b || b == c || a == c)
            {
                continue;
            }

            var facing = Vector3.Cross(mesh.Vertices[j] - mesh.Vertices[i], mesh.Vertices[k] - mesh.Vertices[i]);
            if (Vector3.Dot(facing, mesh.Normals[i] + mesh.Normals[j] + mesh.Normals[k]) <= 0)
            {
                open.Add(pieces.Find(a));
            }

            Count(edges, a, b);
            Count(edges, b, c);
            Count(edges, c, a);
        }

        foreach (var ((from, to), count) in edges)
        {
            if (edges.GetValueOrDefault((to, from)) != count)
            {
                open.Add(pieces.Find(from));
            }
        }

        if (open.Count == 0)
        {
            return new Parts(mesh, null);
        }

        var closed = Part(mesh, t => !open.Contains(pieces.Find(corner[mesh.Indices[3 * t]])), "closed");
        return closed == null ? new Parts(null, mesh) : new Parts(closed, Part(mesh, t => open.Contains(pieces.Find(corner[mesh.Indices[3 * t]])), "open"));
    }

    private static void Count(Dictionary<(int, int), int> edges, int from, int to) =>
        edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;

    /// <summary>For each vertex the first vertex at its place (a seam's or a pole's copies become one corner).</summary>
    private static int[] Weld(PlatformMesh mesh)
    {
        // Places are compared on a grid far finer than any triangle, so only copies of one point meet.
        var step = MathF.Max((mesh.BoundsMax - mesh.BoundsMin).Length() * 1e-5f, 1e-7f);
        var first = new Dictionary<(long, long, long), int>();
        var corner = new int[mesh.Vertices.Length];
        for (var i = 0; i < corner.Length; i++)
        {
            var v = mesh.Vertices[i] / step;
            var key = ((long)MathF.Round(v.X), (long)MathF.Round(v.Y), (long)MathF.Round(v.Z));
            corner[i] = first.TryGetValue(key, out var f) ? f : first[key] = i;
        }

        return corner;
    }

    /// <summary>The triangles chosen, with only the vertices they use; null when none is.</summary>
    private static PlatformMesh? Part(PlatformMesh mesh, Func<int, bool> chosen, string part)
    {
        var remap = new int[mesh.Vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new List<int>();
        for (var t = 0; t < mesh.Indices.Length / 3; t++)
        {
            if (!chosen(t))
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices[(3 * t) + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }

                indices.Add(remap[v]);
            }
        }

        return indices.Count == 0 ? null : new PlatformMesh(
            $"{mesh.Name} ({part})",
            [.. used.Select(v => mesh.Vertices[v])],
            [.. used.Select(v => mesh.Normals[v])],
            [.. used.Select(v => mesh.Uvs[v])],
            [.. used.Select(v => mesh.Colors[v])],
            [.. indices]);
    }

    private sealed class UnionFind(int count)
    {
        private readonly int[] _parent = [.. Enumerable.Range(0, count)];

        public int Find(int i)
        {
            while (_parent[i] != i)
            {
                _parent[i] = _parent[_parent[i]];
                i = _parent[i];
            }

            return i;
        }

        public void Join(int a, int b) => _parent[Find(a)] = Find(b);
    }
}
