using System.Globalization;
using System.Numerics;
using System.Text;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The shaped pieces of the characters' clothes, where a primitive would read as a toy: the koko
/// and the bodice (a rounded torso with shoulders), the flared gamis with its polka dots, the
/// hijab's hood round the face and its drape over the shoulders, and the peci with its band.
/// Each is built at its final size in the frame of the joint it hangs on and written as an OBJ
/// with vertex colours (the renderer's tint stays white), so the patterns are part of the mesh.
/// </summary>
public static class Meshes
{
    public const string Folder = "meshes";

    public const string Koko = "tofi_koko";
    public const string KokoHem = "tofi_koko_bawah";
    public const string Peci = "tofi_peci";
    public const string Bodice = "tofira_badan";
    public const string BodiceHem = "tofira_badan_bawah";
    public const string Gamis = "tofira_gamis";
    public const string Hood = "tofira_jilbab";
    public const string Drape = "tofira_jilbab_jubah";

    // The book's colours (the page art's palette).
    public static readonly Color KokoGreen = Rgb(0x6C, 0xC4, 0xA4);
    public static readonly Color KokoTrim = Rgb(0xFF, 0xF3, 0xC4);
    public static readonly Color PeciWhite = Rgb(0xFD, 0xFD, 0xF8);
    public static readonly Color PeciBand = Rgb(0xE8, 0xE2, 0xCF);
    public static readonly Color DressLilac = Rgb(0xB4, 0x9A, 0xE6);
    public static readonly Color DressDots = Rgb(0xFF, 0xE9, 0x8A);
    public static readonly Color HijabPink = Rgb(0xF7, 0x8F, 0xB8);
    public static readonly Color HijabShade = Rgb(0xE0, 0x6E, 0x9C);

    private static readonly Lazy<Dictionary<string, Mesh>> Made = new(() => new(StringComparer.Ordinal)
    {
        [Koko] = Torso(Koko, KokoGreen, dots: false, upper: true),
        [KokoHem] = Torso(KokoHem, KokoGreen, dots: false, upper: false),
        [Bodice] = Torso(Bodice, DressLilac, dots: true, upper: true),
        [BodiceHem] = Torso(BodiceHem, DressLilac, dots: true, upper: false),
        [Gamis] = Skirt(),
        [Hood] = HoodMesh(),
        [Drape] = DrapeMesh(),
        [Peci] = PeciMesh(),
    });

    public static IReadOnlyDictionary<string, Mesh> All => Made.Value;

    /// <summary>A shaped piece by name, else the engine primitive of that name.</summary>
    public static Mesh ByName(string name) =>
        All.TryGetValue(name, out var mesh) ? mesh : Primitives.ByName(name) ?? throw new ArgumentException($"no mesh '{name}'", nameof(name));

    // ---- the pieces ----

    // The torso from the hem over the hips to the neck: elliptical, a little narrower at the
    // waist, with round shoulders. It comes in two pieces, so the bow bends it at the waist: the
    // upper one on the spine joint, the hem on the hips joint (its heights given from the spine
    // joint, which stands 0.05 above the hips), overlapping where the waist bends.
    private static Mesh Torso(string name, Color cloth, bool dots, bool upper)
    {
        (float Y, float R)[] profile = upper
            ? [(-0.04f, 0.118f), (0.02f, 0.117f), (0.09f, 0.123f), (0.15f, 0.127f), (0.185f, 0.118f), (0.205f, 0.096f), (0.217f, 0.066f), (0.222f, 0.04f)]
            : [(-0.105f, 0.119f), (-0.09f, 0.127f), (-0.04f, 0.124f), (0.015f, 0.121f)];
        if (!upper)
        {
            profile = [.. profile.Select(p => (p.Y + Rig.Find("Spine").Offset.Y, p.R))];
        }
        var s = new Surface();
        s.Lathe(profile, 64, depth: 0.78f, _ => cloth, capBottom: !upper);
        if (dots)
        {
            s.Dots(profile, depth: 0.78f, rows: upper ? 3 : 1, perRow: 12, radius: 0.011f, DressDots, from: upper ? 0.12f : 0.2f, to: upper ? 0.8f : 0.6f);
        }
        return s.Build(name);
    }

    // The gamis from the waist to just above the ankles, flaring, with the book's polka dots.
    private static Mesh Skirt()
    {
        (float Y, float R)[] profile =
        [
            (-0.287f, 0.214f), (-0.27f, 0.212f), (-0.2f, 0.19f), (-0.12f, 0.158f), (-0.05f, 0.13f), (0.0f, 0.117f), (0.03f, 0.112f),
        ];
        var s = new Surface();
        s.Lathe(profile, 96, depth: 0.8f, _ => DressLilac, capBottom: true);
        s.Dots(profile, depth: 0.8f, rows: 6, perRow: 18, radius: 0.012f, DressDots);
        return s.Build(Gamis);
    }

    // A hood round the head with an opening for the face, on the head joint; both sides drawn.
    private static Mesh HoodMesh()
    {
        var centre = new Vector3(0, 0.19f, -0.012f);
        var radii = new Vector3(0.228f, 0.222f, 0.218f);
        var s = new Surface();
        s.Ellipsoid(centre, radii, 128, 84,
            d => d.Z > 0.15f && ((d.X / 0.7f) * (d.X / 0.7f)) + (((d.Y + 0.05f) / 0.8f) * ((d.Y + 0.05f) / 0.8f)) < 1,
            d => d.Z > 0.1f && ((d.X / 0.78f) * (d.X / 0.78f)) + (((d.Y + 0.05f) / 0.86f) * ((d.Y + 0.05f) / 0.86f)) < 1 ? HijabShade : HijabPink);
        return s.Build(Hood);
    }

    // The drape of the hijab over the shoulders and chest, on the chest joint: a bell from under
    // the chin, longer in front, with a rolled hem; both sides drawn.
    private static Mesh DrapeMesh()
    {
        (float Y, float R)[] profile =
        [
            (-0.02f, 0.166f), (-0.01f, 0.173f), (0.02f, 0.172f), (0.05f, 0.163f), (0.08f, 0.146f), (0.105f, 0.122f), (0.128f, 0.095f), (0.145f, 0.072f),
        ];
        var s = new Surface();
        // The front falls lower than the back, as a child's khimar does.
        s.Lathe(profile, 72, depth: 0.86f, _ => HijabPink, twoSided: true, drop: (t, sin) => t < 0.6f ? -0.085f * MathF.Max(0, sin) * MathF.Max(0, sin) * (1 - (t / 0.6f)) : 0);
        return s.Build(Drape);
    }

    // The peci: an oval cap with straight sides, a rounded top edge and a band round its foot.
    private static Mesh PeciMesh()
    {
        (float Y, float R)[] profile =
        [
            (0.0f, 0.2f), (0.012f, 0.2f), (0.035f, 0.199f), (0.09f, 0.195f), (0.112f, 0.186f), (0.124f, 0.168f), (0.128f, 0.12f), (0.129f, 0.0f),
        ];
        var s = new Surface();
        s.Lathe(profile, 64, depth: 0.94f, p => p.Y is > 0.01f and < 0.04f ? PeciBand : PeciWhite, capBottom: true);
        return s.Build(Peci);
    }

    // ---- writing ----

    /// <summary>The mesh as OBJ text: positions with their colours, normals, triangles.</summary>
    public static string Obj(Mesh mesh)
    {
        var b = new StringBuilder();
        b.Append("# ").Append(mesh.Name).Append('\n');
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var (v, c) = (mesh.Vertices[i], mesh.Colors[i]);
            b.Append(CultureInfo.InvariantCulture, $"v {v.X:0.#####} {v.Y:0.#####} {v.Z:0.#####} {c.R:0.###} {c.G:0.###} {c.B:0.###}\n");
        }
        foreach (var n in mesh.Normals)
        {
            b.Append(CultureInfo.InvariantCulture, $"vn {n.X:0.####} {n.Y:0.####} {n.Z:0.####}\n");
        }
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, bb, c) = (mesh.Indices[t] + 1, mesh.Indices[t + 1] + 1, mesh.Indices[t + 2] + 1);
            b.Append(CultureInfo.InvariantCulture, $"f {a}//{a} {bb}//{bb} {c}//{c}\n");
        }
        return b.ToString();
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>Triangles being gathered, with smooth normals made from them at the end.</summary>
    private sealed class Surface
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Color> _c = [];
        private readonly List<int> _i = [];

        /// <summary>
        /// Sweeps a profile (height, radius) from bottom to top round the y axis, the z radius
        /// <paramref name="depth"/> times the x radius; <paramref name="drop"/> lowers a point by
        /// its place along the profile (0 at the bottom) and the sine of its angle (1 in front).
        /// </summary>
        public void Lathe((float Y, float R)[] profile, int segments, float depth, Func<Vector3, Color> paint,
            bool capBottom = false, bool twoSided = false, Func<float, float, float>? drop = null)
        {
            var rows = Resample(profile, 6);
            var start = _v.Count;
            for (var i = 0; i < rows.Count; i++)
            {
                var t = (float)i / (rows.Count - 1);
                for (var j = 0; j < segments; j++)
                {
                    var (sin, cos) = MathF.SinCos(2 * MathF.PI * j / segments);
                    var p = new Vector3(rows[i].R * cos, rows[i].Y + (drop?.Invoke(t, sin) ?? 0), rows[i].R * depth * sin);
                    _v.Add(p);
                    _c.Add(paint(p));
                }
            }
            for (var i = 0; i + 1 < rows.Count; i++)
            {
                for (var j = 0; j < segments; j++)
                {
                    int a = start + (i * segments) + j, b = start + (i * segments) + ((j + 1) % segments);
                    int c = a + segments, d = b + segments;
                    // Outward: the profile runs upwards and the angle turns from +x towards +z.
                    Tri(a, c, b);
                    Tri(b, c, d);
                }
            }
            if (capBottom)
            {
                var centre = _v.Count;
                _v.Add(new Vector3(0, rows[0].Y, 0));
                _c.Add(paint(_v[centre]));
                var ring = _v.Count;
                for (var j = 0; j < segments; j++)
                {
                    _v.Add(_v[start + j]);
                    _c.Add(_c[start + j]);
                }
                for (var j = 0; j < segments; j++)
                {
                    Tri(centre, ring + j, ring + ((j + 1) % segments));
                }
            }
            if (twoSided)
            {
                Backs(start, segments * rows.Count);
            }
        }

        /// <summary>An ellipsoid with the directions <paramref name="open"/> picks left out; both sides drawn.</summary>
        public void Ellipsoid(Vector3 centre, Vector3 radii, int segments, int rings, Func<Vector3, bool> open, Func<Vector3, Color> paint)
        {
            var start = _v.Count;
            var dirs = new List<Vector3>();
            for (var i = 0; i <= rings; i++)
            {
                var (sinT, cosT) = MathF.SinCos(MathF.PI * i / rings);
                for (var j = 0; j < segments; j++)
                {
                    var (sin, cos) = MathF.SinCos(2 * MathF.PI * j / segments);
                    var d = new Vector3(sinT * cos, -cosT, sinT * sin);
                    dirs.Add(d);
                    _v.Add(centre + (d * radii));
                    _c.Add(paint(d));
                }
            }
            for (var i = 0; i < rings; i++)
            {
                for (var j = 0; j < segments; j++)
                {
                    int a = start + (i * segments) + j, b = start + (i * segments) + ((j + 1) % segments);
                    int c = a + segments, d = b + segments;
                    if (open(dirs[a - start]) || open(dirs[b - start]) || open(dirs[c - start]) || open(dirs[d - start]))
                    {
                        continue;
                    }
                    Tri(a, c, b);
                    Tri(b, c, d);
                }
            }
            Backs(start, _v.Count - start);
        }

        /// <summary>
        /// Round dots just above a lathe's surface, in staggered rows between its ends, each a small
        /// disc of its own vertices, so the pattern stays crisp however coarse the surface is.
        /// </summary>
        public void Dots((float Y, float R)[] profile, float depth, int rows, int perRow, float radius, Color color, float from = 0, float to = 1)
        {
            var line = Resample(profile, 12);
            for (var row = 0; row < rows; row++)
            {
                var k = (int)Math.Round((from + ((to - from) * (row + 0.5) / rows)) * (line.Count - 1));
                var (y, r) = line[k];
                var (y2, r2) = line[Math.Min(line.Count - 1, k + 1)];
                var (y1, r1) = line[Math.Max(0, k - 1)];
                for (var n = 0; n < perRow; n++)
                {
                    var angle = 2 * MathF.PI * (n + (row % 2 * 0.5f)) / perRow;
                    var (sin, cos) = MathF.SinCos(angle);
                    var p = new Vector3(r * cos, y, r * depth * sin);
                    var around = Vector3.Normalize(new Vector3(-sin, 0, depth * cos));
                    var along = Vector3.Normalize(new Vector3((r2 - r1) * cos, y2 - y1, (r2 - r1) * depth * sin));
                    var normal = Vector3.Normalize(Vector3.Cross(along, around));
                    Disc(p + (normal * 0.0018f), normal, around, along, radius, color);
                }
            }
        }

        private void Disc(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, float radius, Color color)
        {
            const int Sides = 12;
            var c = _v.Count;
            _v.Add(centre);
            _c.Add(color);
            for (var k = 0; k < Sides; k++)
            {
                var (sin, cos) = MathF.SinCos(2 * MathF.PI * k / Sides);
                _v.Add(centre + (radius * ((cos * u) + (sin * v))));
                _c.Add(color);
            }
            for (var k = 0; k < Sides; k++)
            {
                int a = c + 1 + k, b = c + 1 + ((k + 1) % Sides);
                if (Vector3.Dot(Vector3.Cross(_v[a] - _v[c], _v[b] - _v[c]), normal) > 0)
                {
                    Tri(c, a, b);
                }
                else
                {
                    Tri(c, b, a);
                }
            }
        }

        // The same triangles turned round, on vertices of their own, so the inside is drawn too.
        private void Backs(int start, int count)
        {
            var offset = _v.Count - start;
            for (var k = 0; k < count; k++)
            {
                _v.Add(_v[start + k]);
                _c.Add(_c[start + k]);
            }
            var triangles = _i.Count;
            for (var t = 0; t < triangles; t += 3)
            {
                if (_i[t] >= start && _i[t] < start + count && _i[t + 1] >= start && _i[t + 1] < start + count)
                {
                    Tri(_i[t] + offset, _i[t + 2] + offset, _i[t + 1] + offset);
                }
            }
        }

        private void Tri(int a, int b, int c)
        {
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        public Mesh Build(string name)
        {
            var normals = new Vector3[_v.Count];
            for (var t = 0; t < _i.Count; t += 3)
            {
                var n = Vector3.Cross(_v[_i[t + 1]] - _v[_i[t]], _v[_i[t + 2]] - _v[_i[t]]);
                normals[_i[t]] += n;
                normals[_i[t + 1]] += n;
                normals[_i[t + 2]] += n;
            }
            for (var k = 0; k < normals.Length; k++)
            {
                normals[k] = normals[k].LengthSquared() > 0 ? Vector3.Normalize(normals[k]) : Vector3.UnitY;
            }
            return new Mesh(name, [.. _v], normals, new Vector2[_v.Count], [.. _c], [.. _i]);
        }

        // A smooth line through the profile's points (Catmull-Rom), <paramref name="steps"/> to a span.
        private static List<(float Y, float R)> Resample((float Y, float R)[] p, int steps)
        {
            var result = new List<(float, float)>();
            for (var k = 0; k + 1 < p.Length; k++)
            {
                var (p0, p1, p2, p3) = (p[Math.Max(0, k - 1)], p[k], p[k + 1], p[Math.Min(p.Length - 1, k + 2)]);
                for (var s = 0; s < steps; s++)
                {
                    var t = (float)s / steps;
                    result.Add((CatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, t), CatmullRom(p0.R, p1.R, p2.R, p3.R, t)));
                }
            }
            result.Add(p[^1]);
            return result;
        }

        private static float CatmullRom(float a, float b, float c, float d, float t) =>
            0.5f * ((2 * b) + ((c - a) * t) + (((2 * a) - (5 * b) + (4 * c) - d) * t * t) + (((3 * b) - a - (3 * c) + d) * t * t * t));
    }
}
