/*
 * Turns OBJ text into a Mesh in one pass over the lines, collecting positions, uvs and normals in
 * source lists that faces then refer to by number. Each distinct corner of a face becomes one
 * output vertex, so the out lists grow together and share one numbering, which the triangle
 * indices use. After the last line, normals are computed if the text gave none, and blend shape
 * offsets, kept per source position until then, are spread over the output vertices.
 */
using System.Globalization;
using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// Reads Wavefront OBJ text: positions (with optional r g b after them), texture coordinates,
/// normals and polygon faces (fanned into triangles). Missing normals are made from the faces.
/// Morph targets follow as our own lines, which other readers skip: "bs NAME" starts a blend
/// shape, and each "bd INDEX DX DY DZ" after it moves the position of that index (counted as
/// faces count them) by the offset at full weight; positions it does not name stay put.
/// </summary>
public static class ObjReader
{
    public static Mesh Read(string text, string name)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        // Maps a corner's position, uv and normal indices, -1 for one left out, to its output
        // vertex. Corners alike in all three share a vertex; a position used with two different
        // uvs becomes two.
        var corners = new Dictionary<(int V, int T, int N), int>();
        var outV = new List<Vector3>();
        var outN = new List<Vector3>();
        var outT = new List<Vector2>();
        var outC = new List<Color>();
        var indices = new List<int>();
        // The source position behind each output vertex, needed at the end to find the blend shape
        // offset that applies to it.
        var outPosition = new List<int>();
        var shapes = new List<(string Name, Dictionary<int, Vector3> Offsets)>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // Trimming also removes the carriage return that splitting on line feeds leaves in
            // Windows text.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // There is no default case, so lines with other keywords are passed over.
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(F(parts, 1), F(parts, 2), F(parts, 3)));
                    // Seven parts are the keyword, x y z and r g b; with fewer, the vertex is
                    // white, which keeps colors in step with positions.
                    colors.Add(parts.Length >= 7 ? new Color(F(parts, 4), F(parts, 5), F(parts, 6)) : Color.White);
                    break;
                case "vt":
                    uvs.Add(new Vector2(F(parts, 1), parts.Length > 2 ? F(parts, 2) : 0f));
                    break;
                case "vn":
                    normals.Add(Vector3.Normalize(new Vector3(F(parts, 1), F(parts, 2), F(parts, 3))));
                    break;
                case "f":
                    if (parts.Length < 4)
                    {
                        throw Bad("a face needs three corners");
                    }

                    var first = Corner(parts[1]);
                    // Every triangle starts at the first corner: "f 1 2 3 4" gives 1-2-3 and
                    // 1-3-4, keeping the winding of the polygon.
                    for (var i = 2; i + 1 < parts.Length; i++)
                    {
                        indices.Add(first);
                        indices.Add(Corner(parts[i]));
                        indices.Add(Corner(parts[i + 1]));
                    }

                    break;
                case "bs":
                    shapes.Add((parts.Length >= 2 ? string.Join(' ', parts[1..]) : throw Bad("a blend shape needs a name"), []));
                    break;
                case "bd":
                    if (shapes.Count == 0)
                    {
                        throw Bad("an offset needs a 'bs' line naming its blend shape before it");
                    }

                    // Goes to the latest "bs" shape. A second offset for the same position
                    // replaces the first.
                    shapes[^1].Offsets[Index(parts.Length > 1 ? parts[1] : "", positions.Count)] = new Vector3(F(parts, 2), F(parts, 3), F(parts, 4));
                    break;
            }
        }

        // Runs only when the text held no "vn" line, and must wait until all faces are known.
        if (normals.Count == 0)
        {
            FaceNormals(outV, outN, indices);
        }

        var mesh = new Mesh(name, [.. outV], [.. outN], [.. outT], [.. outC], [.. indices]);
        foreach (var (shapeName, offsets) in shapes)
        {
            // The deltas are indexed by output vertex, as Mesh.Deform reads them. A position split
            // into several vertices gives all of them the same offset so they move together, and
            // one without a "bd" line gets zero.
            var deltas = new Vector3[outV.Count];
            for (var i = 0; i < deltas.Length; i++)
            {
                deltas[i] = offsets.GetValueOrDefault(outPosition[i]);
            }

            mesh.BlendShapes.Add(new BlendShape(shapeName, deltas));
        }

        return mesh;

        float F(string[] p, int i)
        {
            // The invariant culture keeps the point as decimal separator whatever the machine's
            // settings.
            if (i >= p.Length || !float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                throw Bad($"'{string.Join(' ', p)}' needs a number at place {i}");
            }

            return v;
        }

        // Returns the output vertex for a token such as "3", "3/1", "3//2" or "3/1/2", adding it
        // on first use. All five out lists must grow here together.
        int Corner(string token)
        {
            var refs = token.Split('/');
            var v = Index(refs[0], positions.Count);
            var t = refs.Length > 1 && refs[1].Length > 0 ? Index(refs[1], uvs.Count) : -1;
            var n = refs.Length > 2 && refs[2].Length > 0 ? Index(refs[2], normals.Count) : -1;
            if (corners.TryGetValue((v, t, n), out var existing))
            {
                return existing;
            }

            outV.Add(positions[v]);
            outPosition.Add(v);
            outC.Add(colors[v]);
            outT.Add(t >= 0 ? uvs[t] : Vector2.Zero);
            outN.Add(n >= 0 ? normals[n] : Vector3.Zero);
            corners[(v, t, n)] = outV.Count - 1;
            return outV.Count - 1;
        }

        int Index(string token, int count)
        {
            if (!int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i == 0)
            {
                throw Bad($"'{token}' is not an index");
            }

            // Positive numbers count from 1 and negative ones back from the latest entry read so
            // far: with 8 defined, 1 gives 0 and -1 gives 7. The unsigned comparison below refuses
            // 9 and -9 alike, as a negative k turns into a huge number.
            var k = i > 0 ? i - 1 : count + i;
            return (uint)k < (uint)count ? k : throw Bad($"index {i} refers to nothing ({count} defined)");
        }

        // Returns the exception rather than throwing it, so callers can write "throw Bad(...)"
        // inside expressions.
        InvalidDataException Bad(string why) => new($"{name}: line {lineNumber}: {why}");
    }

    // Smooth normals: each vertex gets the area-weighted sum of its faces' normals.
    private static void FaceNormals(List<Vector3> v, List<Vector3> n, List<int> indices)
    {
        for (var i = 0; i < n.Count; i++)
        {
            n[i] = Vector3.Zero;
        }

        for (var i = 0; i < indices.Count; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            // The cross product is twice as long as the triangle's area, so adding it without
            // normalizing is what gives larger faces more weight.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Count; i++)
        {
            // A vertex whose faces have no area, or cancel out, has no direction to normalize and
            // would yield NaN, so it points up instead.
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
    }
}
