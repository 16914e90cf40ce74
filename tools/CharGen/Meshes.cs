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
    public const string Hand = "tangan";
    public const string Face = "wajah";

    /// <summary>The face's blend shapes by index, as a skinned renderer weights them (0 to 100).</summary>
    public const int Blink = 0;
    public const int Smile = 1;

    // The book's colours (the page art's palette).
    public static readonly Color KokoGreen = Rgb(0x6C, 0xC4, 0xA4);
    public static readonly Color KokoTrim = Rgb(0xFF, 0xF3, 0xC4);
    public static readonly Color PeciWhite = Rgb(0xFD, 0xFD, 0xF8);
    public static readonly Color PeciBand = Rgb(0xE8, 0xE2, 0xCF);
    public static readonly Color DressLilac = Rgb(0xB4, 0x9A, 0xE6);
    public static readonly Color DressDots = Rgb(0xFF, 0xE9, 0x8A);
    public static readonly Color HijabPink = Rgb(0xF7, 0x8F, 0xB8);
    public static readonly Color HijabShade = Rgb(0xE0, 0x6E, 0x9C);
    public static readonly Color Skin = Rgb(0xF6, 0xC9, 0xA0);
    public static readonly Color EyeDark = Rgb(0x26, 0x1C, 0x1A);
    public static readonly Color Lip = Rgb(0xA8, 0x38, 0x40);

    /// <summary>Each shaped piece made with a number of sides round it (its own when null), and its own number.</summary>
    private static readonly (string Name, int Sides, Func<int?, Mesh> Make)[] Shaped =
    [
        (Koko, 24, n => Torso(Koko, KokoGreen, dots: false, upper: true, segments: n ?? 24)),
        (KokoHem, 24, n => Torso(KokoHem, KokoGreen, dots: false, upper: false, segments: n ?? 24)),
        // The bodice shows less, under the hijab's drape.
        (Bodice, 20, n => Torso(Bodice, DressLilac, dots: true, upper: true, segments: n ?? 20)),
        (BodiceHem, 20, n => Torso(BodiceHem, DressLilac, dots: true, upper: false, segments: n ?? 20)),
        (Gamis, 24, n => Skirt(n ?? 24)),
        (Hood, 28, n => HoodMesh(n ?? 28)),
        (Drape, 20, n => DrapeMesh(n ?? 20)),
        (Peci, 28, n => PeciMesh(n ?? 28)),
        (Hand, 8, n => HandMesh(n ?? 8)),
    ];

    /// <summary>
    /// Sides round of the shaped pieces' coarser copies, each named for them ("tofira_gamis_12"): the
    /// renderer draws one where the piece is small enough on screen that its outline strays less than
    /// it allows, as it does with the round pieces.
    /// </summary>
    public static readonly int[] CoarserSides = [20, 16, 12, 8, 6];

    private static readonly Lazy<Dictionary<string, Mesh>> Made = new(() => Shaped
        .Select(p => KeyValuePair.Create(p.Name, p.Make(null)))
        .Concat(Shaped.SelectMany(p => CoarserSides.Where(n => n < p.Sides).Select(n => KeyValuePair.Create($"{p.Name}_{n}", Renamed(p.Make(n), $"{p.Name}_{n}")))))
        .Append(KeyValuePair.Create(Face, FaceMesh()))
        .Concat(RoundPieces())
        .ToDictionary(StringComparer.Ordinal));

    private static Mesh Renamed(Mesh m, string name) => new(name, m.Vertices, m.Normals, m.Uvs, m.Colors, m.Indices);

    public static IReadOnlyDictionary<string, Mesh> All => Made.Value;

    // ---- the round pieces at the detail their size needs ----

    /// <summary>Pixels a unit of the rig spans when a character stands in a lesson at 1280 × 720, with room for a closer look.</summary>
    private const float PixelsPerUnit = 300f;

    /// <summary>How far in pixels an outline may stray from the true curve (smooth normals hide the rest).</summary>
    private const float TolerancePixels = 1f;

    // Sides round a sphere or capsule, coarsest first; past the last one the engine's own (24) is used.
    private static readonly int[] RoundSides = [6, 8, 12, 16, 20];

    /// <summary>
    /// The mesh for a sphere, capsule or rounded box whose largest radius is <paramref name="radius"/>:
    /// the coarsest copy whose outline stays within the tolerance on screen, else the engine's primitive,
    /// which the renderer coarsens itself. A character's dozens of small pieces so cost a few thousand
    /// triangles rather than tens of thousands.
    /// </summary>
    public static string Round(string primitive, float radius)
    {
        if (primitive == "RoundedBox")
        {
            return "RoundedBox_2";
        }

        foreach (var sides in RoundSides)
        {
            if (radius * PixelsPerUnit * (1 - MathF.Cos(MathF.PI / sides)) <= TolerancePixels)
            {
                return $"{primitive}_{sides}";
            }
        }

        return primitive;
    }

    private static IEnumerable<KeyValuePair<string, Mesh>> RoundPieces()
    {
        foreach (var n in RoundSides)
        {
            yield return new($"Sphere_{n}", Primitives.Sphere(segments: n, rings: Math.Max(4, n * 2 / 3)));
            yield return new($"Capsule_{n}", Primitives.Capsule(segments: n, capRings: Math.Max(2, n / 3)));
        }

        yield return new("RoundedBox_2", Primitives.RoundedBox(Vector3.One, 0.15f, segments: 2));
    }

    /// <summary>A shaped piece by name, else the engine primitive of that name.</summary>
    public static Mesh ByName(string name) =>
        All.TryGetValue(name, out var mesh) ? mesh : Primitives.ByName(name) ?? throw new ArgumentException($"no mesh '{name}'", nameof(name));

    // ---- the pieces ----

    // The torso from the hem over the hips to the neck: elliptical, a little narrower at the
    // waist, with round shoulders. It comes in two pieces, so the bow bends it at the waist: the
    // upper one on the spine joint, the hem on the hips joint (its heights given from the spine
    // joint, which stands 0.05 above the hips), overlapping where the waist bends.
    private static Mesh Torso(string name, Color cloth, bool dots, bool upper, int segments = 24)
    {
        (float Y, float R)[] profile = upper
            ? [(-0.04f, 0.118f), (0.02f, 0.117f), (0.09f, 0.123f), (0.15f, 0.127f), (0.185f, 0.118f), (0.205f, 0.096f), (0.217f, 0.066f), (0.222f, 0.04f)]
            : [(-0.105f, 0.119f), (-0.09f, 0.127f), (-0.04f, 0.124f), (0.015f, 0.121f)];
        if (!upper)
        {
            profile = [.. profile.Select(p => (p.Y + Rig.Find("Spine").Offset.Y, p.R))];
        }
        var s = new Surface();
        s.Lathe(profile, segments, depth: 0.78f, _ => cloth, capBottom: !upper);
        if (dots)
        {
            s.Dots(profile, depth: 0.78f, rows: upper ? 3 : 1, perRow: 12, radius: 0.011f, DressDots, from: upper ? 0.12f : 0.2f, to: upper ? 0.8f : 0.6f, sides: DotSides(segments));
        }
        return s.Build(name);
    }

    // The gamis from the waist to just above the ankles, flaring, with the book's polka dots.
    private static Mesh Skirt(int segments)
    {
        (float Y, float R)[] profile =
        [
            (-0.287f, 0.214f), (-0.27f, 0.212f), (-0.2f, 0.19f), (-0.12f, 0.158f), (-0.05f, 0.13f), (0.0f, 0.117f), (0.03f, 0.112f),
        ];
        var s = new Surface();
        s.Lathe(profile, segments, depth: 0.8f, _ => DressLilac, capBottom: true);
        s.Dots(profile, depth: 0.8f, rows: 6, perRow: 18, radius: 0.012f, DressDots, sides: DotSides(segments));
        return s.Build(Gamis);
    }

    // A hood round the head with an opening for the face, on the head joint; both sides drawn. Its
    // rows follow the opening's edge and the darker rim round it, so a few of them draw both cleanly.
    private static Mesh HoodMesh(int segments)
    {
        var centre = new Vector3(0, 0.19f, -0.012f);
        var radii = new Vector3(0.228f, 0.222f, 0.218f);
        static bool Inside(Vector3 d, float zMin, float width, float height) =>
            d.Z > zMin && ((d.X / width) * (d.X / width)) + (((d.Y + 0.05f) / height) * ((d.Y + 0.05f) / height)) < 1;
        var s = new Surface();
        s.Hood(centre, radii, Vector3.Normalize(new Vector3(0, -0.05f, 1)), segments, 10,
            d => Inside(d, 0.15f, 0.7f, 0.8f), d => Inside(d, 0.1f, 0.78f, 0.86f), HijabShade, HijabPink);
        return s.Build(Hood);
    }

    // The drape of the hijab over the shoulders and chest, on the chest joint: a bell from under
    // the chin, longer in front, with a rolled hem; both sides drawn.
    private static Mesh DrapeMesh(int segments)
    {
        (float Y, float R)[] profile =
        [
            (-0.02f, 0.166f), (-0.01f, 0.173f), (0.02f, 0.172f), (0.05f, 0.163f), (0.08f, 0.146f), (0.105f, 0.122f), (0.128f, 0.095f), (0.145f, 0.072f),
        ];
        var s = new Surface();
        // The front falls lower than the back, as a child's khimar does.
        s.Lathe(profile, segments, depth: 0.86f, _ => HijabPink, twoSided: true, drop: (t, sin) => t < 0.6f ? -0.085f * MathF.Max(0, sin) * MathF.Max(0, sin) * (1 - (t / 0.6f)) : 0);
        return s.Build(Drape);
    }

    // The peci: an oval cap with straight sides, a rounded top edge and a band round its foot.
    private static Mesh PeciMesh(int segments)
    {
        (float Y, float R)[] profile =
        [
            (0.0f, 0.2f), (0.012f, 0.2f), (0.035f, 0.199f), (0.09f, 0.195f), (0.112f, 0.186f), (0.124f, 0.168f), (0.128f, 0.12f), (0.129f, 0.0f),
        ];
        var s = new Surface();
        s.Lathe(profile, segments, depth: 0.94f, p => p.Y is > 0.01f and < 0.04f ? PeciBand : PeciWhite, capBottom: true);
        return s.Build(Peci);
    }

    // A child's open hand on the hand joint, for either side: a soft palm and the middle, ring and
    // little fingers side by side, hanging along -y with the thumb's side at +z. The index finger and
    // the thumb hang on joints of their own, so they point and fold. White: the renderer tints it skin.
    private static Mesh HandMesh(int segments)
    {
        const float Finger = 0.0072f;
        var fingers = segments - 2;
        var s = new Surface();
        s.Blob(new Vector3(0, -0.027f, -0.006f), new Vector3(0.016f, 0.028f, 0.029f), segments, segments - 2, Color.White);
        s.Pill(new Vector3(0, -0.045f, -0.001f), new Vector3(0, -0.073f, -0.001f), Finger, fingers, Color.White);
        s.Pill(new Vector3(0, -0.043f, -0.0145f), new Vector3(0, -0.069f, -0.0145f), Finger, fingers, Color.White);
        s.Pill(new Vector3(0, -0.04f, -0.0275f), new Vector3(0, -0.061f, -0.0275f), Finger * 0.92f, fingers, Color.White);
        return s.Build(Hand);
    }

    // The face's moving parts, on the head joint: a lid over each eye, folded into its top edge (no
    // area, so nothing shows) until the blink (shape 0, "Kedip") draws it down over the eye with a
    // dark lash line at its edge; and the mouth's line, which the smile (shape 1, "Senyum") widens
    // and lifts at the corners. The normals are the shut lids', the ones the lids are seen with.
    private static Mesh FaceMesh()
    {
        Mesh Posed(float blink, float smile)
        {
            var s = new Surface();
            foreach (var eye in (ReadOnlySpan<string>)["Eye_L", "Eye_R"])
            {
                s.Eyelid(Rig.Find(eye).Offset, blink, Skin, EyeDark);
            }
            s.MouthLine(Rig.Find("Mouth").Offset, smile, Lip);
            return s.Build(Face);
        }

        var (open, shut, smiling) = (Posed(0, 0), Posed(1, 0), Posed(0, 1));
        var mesh = new Mesh(Face, open.Vertices, shut.Normals, open.Uvs, open.Colors, open.Indices);
        mesh.BlendShapes.Add(new BlendShape("Kedip", [.. shut.Vertices.Select((v, i) => v - open.Vertices[i])]));
        mesh.BlendShapes.Add(new BlendShape("Senyum", [.. smiling.Vertices.Select((v, i) => v - open.Vertices[i])]));
        return mesh;
    }

    /// <summary>A dress's dots are hexagons on the piece at its own detail and squares on its coarser copies.</summary>
    private static int DotSides(int segments) => segments >= 20 ? 6 : 4;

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
        // The morph targets: each vertex a shape moves, with its offset at full weight.
        foreach (var shape in mesh.BlendShapes)
        {
            b.Append("bs ").Append(shape.Name).Append('\n');
            for (var i = 0; i < shape.Deltas.Length; i++)
            {
                var d = shape.Deltas[i];
                if (d != Vector3.Zero)
                {
                    b.Append(CultureInfo.InvariantCulture, $"bd {i + 1} {d.X:0.#####} {d.Y:0.#####} {d.Z:0.#####}\n");
                }
            }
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
            bool capBottom = false, bool twoSided = false, Func<float, float, float>? drop = null) =>
            Sweep(Resample(profile, 2), segments, depth, paint, capBottom, twoSided, drop, place: null);

        /// <summary>An ellipsoid of these radii round <paramref name="centre"/>.</summary>
        public void Blob(Vector3 centre, Vector3 radii, int segments, int rings, Color color)
        {
            var rows = new List<(float Y, float R)>();
            for (var i = 0; i <= rings; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * i / rings);
                rows.Add((-radii.Y * cos, radii.X * sin));
            }
            Sweep(rows, segments, radii.Z / radii.X, _ => color, capBottom: false, twoSided: false, drop: null, place: p => p + centre);
        }

        /// <summary>A capsule with round ends centred on <paramref name="from"/> and <paramref name="to"/>.</summary>
        public void Pill(Vector3 from, Vector3 to, float radius, int segments, Color color)
        {
            const int CapRings = 2;
            var length = Vector3.Distance(from, to);
            var rows = new List<(float Y, float R)>();
            for (var i = 0; i <= CapRings; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI / 2 * i / CapRings);
                rows.Add((-radius * cos, radius * sin));
            }
            for (var i = 0; i <= CapRings; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI / 2 * i / CapRings);
                rows.Add((length + (radius * sin), radius * cos));
            }
            // The sweep's y axis turned onto the line from one end to the other.
            var along = Vector3.Normalize(to - from);
            var axis = Vector3.Cross(Vector3.UnitY, along);
            var turn = axis.LengthSquared() > 1e-8f
                ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, along), -1f, 1f)))
                : Vector3.Dot(Vector3.UnitY, along) > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            Sweep(rows, segments, 1f, _ => color, capBottom: false, twoSided: false, drop: null, place: p => from + Vector3.Transform(p, turn));
        }

        private void Sweep(List<(float Y, float R)> rows, int segments, float depth, Func<Vector3, Color> paint,
            bool capBottom, bool twoSided, Func<float, float, float>? drop, Func<Vector3, Vector3>? place)
        {
            var start = _v.Count;
            for (var i = 0; i < rows.Count; i++)
            {
                var t = (float)i / (rows.Count - 1);
                for (var j = 0; j < segments; j++)
                {
                    var (sin, cos) = MathF.SinCos(2 * MathF.PI * j / segments);
                    var p = new Vector3(rows[i].R * cos, rows[i].Y + (drop?.Invoke(t, sin) ?? 0), rows[i].R * depth * sin);
                    _v.Add(place?.Invoke(p) ?? p);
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

        /// <summary>
        /// An ellipsoid shell round an opening: the directions <paramref name="open"/> picks (round
        /// <paramref name="axis"/>) are left out, those <paramref name="rim"/> picks are the rim's
        /// colour. Each ring runs at the same place between the opening's edge and the back, so the
        /// edge is smooth however few the rings; both sides drawn.
        /// </summary>
        public void Hood(Vector3 centre, Vector3 radii, Vector3 axis, int segments, int rings, Func<Vector3, bool> open, Func<Vector3, bool> rim, Color rimColor, Color color)
        {
            var across = Vector3.UnitX;
            var up = Vector3.Normalize(Vector3.Cross(axis, across));
            Vector3 Direction(float polar, float around)
            {
                var (sinP, cosP) = MathF.SinCos(polar);
                var (sinA, cosA) = MathF.SinCos(around);
                return (cosP * axis) + (sinP * ((cosA * across) + (sinA * up)));
            }

            // How far from the axis a region reaches at this angle round it.
            float Edge(Func<Vector3, bool> inside, float around)
            {
                float lo = 0, hi = MathF.PI;
                for (var k = 0; k < 24; k++)
                {
                    var mid = (lo + hi) / 2;
                    (lo, hi) = inside(Direction(mid, around)) ? (mid, hi) : (lo, mid);
                }
                return hi;
            }

            var start = _v.Count;
            for (var j = 0; j < segments; j++)
            {
                var around = 2 * MathF.PI * j / segments;
                var opening = Edge(open, around);
                var rimEdge = MathF.Max(opening + 0.02f, Edge(rim, around));
                // The rim's band with a sharp inner and outer edge, then even rings to the back.
                float[] polar = [opening, rimEdge - 0.008f, rimEdge + 0.008f];
                for (var i = 0; i < rings; i++)
                {
                    var p = i < polar.Length ? polar[i] : polar[^1] + ((MathF.PI - 0.06f - polar[^1]) * (i - polar.Length + 1) / (rings - polar.Length));
                    _v.Add(centre + (Direction(p, around) * radii));
                    _c.Add(i < 2 ? rimColor : color);
                }
            }
            for (var j = 0; j < segments; j++)
            {
                var (here, next) = (start + (j * rings), start + (((j + 1) % segments) * rings));
                for (var i = 0; i + 1 < rings; i++)
                {
                    // Outward: rings run from the opening to the back, the angle round the axis turns from +x to +y.
                    Tri(here + i, here + i + 1, next + i);
                    Tri(next + i, here + i + 1, next + i + 1);
                }
            }
            // The back closes on one point.
            var back = _v.Count;
            _v.Add(centre - (axis * radii));
            _c.Add(color);
            for (var j = 0; j < segments; j++)
            {
                Tri(start + (j * rings) + rings - 1, back, start + (((j + 1) % segments) * rings) + rings - 1);
            }
            Backs(start, _v.Count - start);
        }

        /// <summary>
        /// Round dots just above a lathe's surface, in staggered rows between its ends, each a small
        /// disc of its own vertices, so the pattern stays crisp however coarse the surface is.
        /// </summary>
        public void Dots((float Y, float R)[] profile, float depth, int rows, int perRow, float radius, Color color, float from = 0, float to = 1, int sides = 6)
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
                    Disc(p + (normal * 0.0018f), normal, around, along, radius, color, sides);
                }
            }
        }

        private void Disc(Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, float radius, Color color, int sides)
        {
            var c = _v.Count;
            _v.Add(centre);
            _c.Add(color);
            for (var k = 0; k < sides; k++)
            {
                var (sin, cos) = MathF.SinCos(2 * MathF.PI * k / sides);
                _v.Add(centre + (radius * ((cos * u) + (sin * v))));
                _c.Add(color);
            }
            for (var k = 0; k < sides; k++)
            {
                int a = c + 1 + k, b = c + 1 + ((k + 1) % sides);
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

        /// <summary>
        /// An eyelid over the eye centred at <paramref name="eye"/>: a shell just in front of the eye
        /// from its top edge down by <paramref name="shut"/> (0 folds it into the edge, 1 covers the
        /// eye), its sides sunk into the head, its lowest rows the lash line.
        /// </summary>
        public void Eyelid(Vector3 eye, float shut, Color skin, Color lash)
        {
            const int Columns = 9;
            var radii = new Vector3(0.029f, 0.037f, 0.021f);
            // Rows by their angle down from the top when shut: the lid, then the lash line.
            float[] rows = [12, 46, 80, 110, 124, 138, 150];
            // Folded, every row lies on one point a column, forward of the top, so the lid comes down in front of the eye.
            var folded = new Vector3(radii.X, radii.Y * MathF.Cos(35 * MathF.PI / 180), radii.Z * 1.3f * MathF.Sin(35 * MathF.PI / 180));
            var start = _v.Count;
            for (var i = 0; i < rows.Length; i++)
            {
                var (sinT, cosT) = MathF.SinCos(rows[i] * MathF.PI / 180);
                for (var j = 0; j < Columns; j++)
                {
                    var (sinP, cosP) = MathF.SinCos((-100 + (200f * j / (Columns - 1))) * MathF.PI / 180);
                    var down = new Vector3(radii.X * sinT * sinP, radii.Y * cosT, radii.Z * sinT * cosP);
                    var top = new Vector3(folded.X * sinP, folded.Y, folded.Z * cosP);
                    _v.Add(eye + Vector3.Lerp(top, down, shut));
                    _c.Add(i >= rows.Length - 3 ? lash : skin);
                }
            }
            for (var i = 0; i + 1 < rows.Length; i++)
            {
                for (var j = 0; j + 1 < Columns; j++)
                {
                    int a = start + (i * Columns) + j, c = a + Columns;
                    // Outward: rows run down, columns from -x to +x.
                    Tri(a, c, a + 1);
                    Tri(c, c + 1, a + 1);
                }
            }
        }

        /// <summary>
        /// The mouth's line round <paramref name="mouth"/>: a thin tube along an upward curve on the
        /// face, <paramref name="smile"/> (0 to 1) widening it and lifting its corners.
        /// </summary>
        public void MouthLine(Vector3 mouth, float smile, Color lip)
        {
            const int Along = 9;
            const int Sides = 6;
            var halfWidth = 0.036f + (0.01f * smile);
            var lift = 0.016f + (0.02f * smile);
            var back = 0.006f + (0.004f * smile);
            Vector3 At(float u) => mouth + new Vector3(halfWidth * u, lift * u * u, -back * u * u);
            var start = _v.Count;
            for (var i = 0; i < Along; i++)
            {
                var u = -1 + (2f * i / (Along - 1));
                var tangent = Vector3.Normalize(At(u + 0.01f) - At(u - 0.01f));
                var up = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, tangent));
                var forward = Vector3.Cross(tangent, up);
                for (var k = 0; k < Sides; k++)
                {
                    var (sin, cos) = MathF.SinCos(2 * MathF.PI * k / Sides);
                    _v.Add(At(u) + (up * (0.0052f * cos)) + (forward * (0.0042f * sin)));
                    _c.Add(lip);
                }
            }
            for (var i = 0; i + 1 < Along; i++)
            {
                for (var k = 0; k < Sides; k++)
                {
                    int a = start + (i * Sides) + k, b = start + (i * Sides) + ((k + 1) % Sides);
                    Tri(a, b, a + Sides);
                    Tri(b, b + Sides, a + Sides);
                }
            }
            // Round-ish ends: each ring closed on a point a little beyond it.
            foreach (var (ring, u, outward) in new[] { (0, -1f, -1f), (Along - 1, 1f, 1f) })
            {
                var tip = _v.Count;
                _v.Add(At(u) + (Vector3.Normalize(At(u) - At(u - (0.01f * outward))) * 0.004f));
                _c.Add(lip);
                for (var k = 0; k < Sides; k++)
                {
                    int a = start + (ring * Sides) + k, b = start + (ring * Sides) + ((k + 1) % Sides);
                    if (outward > 0)
                    {
                        Tri(a, b, tip);
                    }
                    else
                    {
                        Tri(b, a, tip);
                    }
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
