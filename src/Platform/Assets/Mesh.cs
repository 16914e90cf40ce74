using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours, in the object's own space.
/// Winding is counter-clockwise seen from outside; indices come in threes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || colors.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{name}': every vertex needs a normal, a uv and a colour");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}': {indices.Length} indices do not make whole triangles");
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh '{name}': index {i} is past its {vertices.Length} vertices");
            }
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        (BoundsMin, BoundsMax) = MeasureBounds(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    /// <summary>Morph targets: per-vertex offsets blended in by weight (0 to 100).</summary>
    public List<BlendShape> BlendShapes { get; } = [];

    /// <summary>Vertices with the blend shapes applied at these weights (0 to 100 each).</summary>
    public void Deform(ReadOnlySpan<float> weights, Span<Vector3> into)
    {
        Vertices.AsSpan().CopyTo(into);
        for (var s = 0; s < BlendShapes.Count && s < weights.Length; s++)
        {
            var w = weights[s] / 100f;
            if (w == 0f)
            {
                continue;
            }

            var deltas = BlendShapes[s].Deltas;
            for (var v = 0; v < into.Length; v++)
            {
                into[v] += deltas[v] * w;
            }
        }
    }

    /// <summary>The same mesh with every vertex coloured alike.</summary>
    public Mesh WithColor(Color color)
    {
        var colors = new Color[Vertices.Length];
        Array.Fill(colors, color);
        return new Mesh(Name, Vertices, Normals, Uvs, colors, Indices);
    }

    private static (Vector3, Vector3) MeasureBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }
}

/// <summary>A named morph target of a mesh: one offset per vertex at full weight.</summary>
public sealed record BlendShape(string Name, Vector3[] Deltas);
