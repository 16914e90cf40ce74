using System.Globalization;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Coloring;

/// <summary>
/// The colours a child gave Tofi and Tofira on a coloring picture: read from the paint under each
/// garment of the picture's region map, kept as one saved text ("WarnaKarakter", such as
/// "baju=#E53935;peci=#FDD835") and put on the 3D models of every scene until they are reset.
/// </summary>
public static class CharacterColors
{
    public const string SavedKey = "WarnaKarakter";

    /// <summary>A garment: its name in the saved text, its flat colour in the region maps, its model and the model's parts.</summary>
    public sealed record Garment(string Name, uint RegionColor, string Character, string[] Parts);

    public static readonly Garment[] Garments =
    [
        new("peci", PaintCanvas.Pack(0xFF, 0x00, 0x00), "Tofi", ["Peci"]),
        new("baju", PaintCanvas.Pack(0x00, 0xFF, 0x00), "Tofi", ["Badan", "Badan_Bawah", "Pinggang", "Lengan_L", "Lengan_R", "Hasta_L", "Hasta_R"]),
        new("celana", PaintCanvas.Pack(0x00, 0x00, 0xFF), "Tofi", ["Panggul", "Paha_L", "Paha_R", "Betis_L", "Betis_R"]),
        new("jilbab", PaintCanvas.Pack(0xFF, 0xFF, 0x00), "Tofira", ["Jilbab", "Jilbab_Jubah"]),
        new("gamis", PaintCanvas.Pack(0xFF, 0x00, 0xFF), "Tofira",
            ["Gamis", "Badan", "Badan_Bawah", "Pinggang", "Panggul", "Lengan_L", "Lengan_R", "Hasta_L", "Hasta_R", "Paha_L", "Paha_R", "Betis_L", "Betis_R"]),
    ];

    /// <summary>The region map that goes with a coloring picture's line drawing.</summary>
    public static string RegionMapOf(string lineArt) => lineArt.EndsWith(".png", StringComparison.Ordinal) ? lineArt[..^4] + "_regions.png" : lineArt + "_regions";

    /// <summary>
    /// The colour most of each garment was painted, for the garments the region map holds; a
    /// garment left white keeps its own colour (it is not in the answer).
    /// </summary>
    public static Dictionary<string, Color> Read(PaintCanvas canvas, Image regions)
    {
        var found = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (regions.Width != canvas.Width || regions.Height != canvas.Height)
        {
            return found;
        }

        var map = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(regions.Pixels);
        var paint = canvas.Paint;
        foreach (var garment in Garments)
        {
            var counts = new Dictionary<uint, int>();
            for (var i = 0; i < map.Length; i++)
            {
                if ((map[i] | 0xFF000000u) == garment.RegionColor && paint[i] != PaintCanvas.White)
                {
                    counts[paint[i]] = counts.GetValueOrDefault(paint[i]) + 1;
                }
            }

            if (counts.Count > 0)
            {
                var top = counts.MaxBy(c => c.Value).Key;
                found[garment.Name] = new Color((top & 0xFF) / 255f, ((top >> 8) & 0xFF) / 255f, ((top >> 16) & 0xFF) / 255f);
            }
        }

        return found;
    }

    public static Dictionary<string, Color> Saved(SavedSettings settings)
    {
        var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var entry in settings.GetText(SavedKey).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            if (parts.Length == 2 && Garments.Any(g => g.Name == parts[0]) && parts[1].Length == 7 && parts[1][0] == '#'
                && uint.TryParse(parts[1].AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            {
                colors[parts[0]] = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            }
        }

        return colors;
    }

    /// <summary>Adds these colours to the saved ones (a garment painted again takes its new colour).</summary>
    public static void Save(SavedSettings settings, IReadOnlyDictionary<string, Color> colors)
    {
        var all = Saved(settings);
        foreach (var (name, color) in colors)
        {
            all[name] = color;
        }

        settings.SetText(SavedKey, string.Join(';', Garments.Where(g => all.ContainsKey(g.Name)).Select(g => $"{g.Name}={Hex(all[g.Name])}")));
    }

    public static void Reset(SavedSettings settings) => settings.SetText(SavedKey, "");

    /// <summary>
    /// Dresses a model in the colours: a part tinted with its colour takes the new one; a part
    /// whose mesh carries its colours gets a copy whose main colour, and the shades near it, are
    /// the new colour (trims and buttons keep theirs). The model's own colours come back with
    /// <paramref name="colors"/> empty.
    /// </summary>
    public static void Apply(SceneObject model, IReadOnlyDictionary<string, Color> colors, ContentLibrary assets)
    {
        foreach (var garment in Garments.Where(g => g.Character == model.Name))
        {
            foreach (var renderer in model.GetPartsInChildren<Renderer>().Where(r => garment.Parts.Contains(r.Object.Name)))
            {
                var look = Look.Of(renderer, assets);
                if (!colors.TryGetValue(garment.Name, out var color))
                {
                    look.Restore(renderer);
                }
                else if (look.Tint != Color.White || look.Mesh == null)
                {
                    renderer.Tint = color;
                    renderer.SharedMesh = look.Held;
                }
                else
                {
                    renderer.Tint = Color.White;
                    renderer.SharedMesh = Recolor(look.Mesh, color);
                }
            }
        }
    }

    /// <summary>Dresses "Tofi" and "Tofira" in the saved colours in every scene, from its first frame.</summary>
    [AppLoad]
    public static void DressInEveryScene(Engine engine)
    {
        Scene? dressed = null;
        engine.Hook(FramePhase.Input, () =>
        {
            if (engine.ActiveScene == dressed)
            {
                return;
            }

            dressed = engine.ActiveScene;
            DressAll(engine);
        });
    }

    public static void DressAll(Engine engine)
    {
        var colors = Saved(engine.Settings);
        foreach (var name in new[] { "Tofi", "Tofira" })
        {
            foreach (var model in All(engine, name))
            {
                Apply(model, colors, engine.Assets);
            }
        }
    }

    private static IEnumerable<SceneObject> All(Engine engine, string name)
    {
        var stack = new Stack<Transform>(engine.ActiveScene.Roots.Select(r => r.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Object.Name == name)
            {
                yield return t.Object;
            }

            foreach (var child in t.Children)
            {
                stack.Push(child);
            }
        }
    }

    // One copy per mesh and colour, however many scenes dress the characters again.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Dictionary<Color, Mesh>> Recolored = new();

    private static Mesh Recolor(Mesh mesh, Color target)
    {
        var copies = Recolored.GetOrCreateValue(mesh);
        lock (copies)
        {
            if (!copies.TryGetValue(target, out var copy))
            {
                copy = copies[target] = Repaint(mesh, target);
            }

            return copy;
        }
    }

    private static Mesh Repaint(Mesh mesh, Color target)
    {
        var main = mesh.Colors.GroupBy(c => c).MaxBy(g => g.Count())!.Key;
        var mainLight = Light(main);
        var colors = new Color[mesh.Colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var c = mesh.Colors[i];
            var near = MathF.Abs(c.R - main.R) + MathF.Abs(c.G - main.G) + MathF.Abs(c.B - main.B) < 0.45f;
            var shade = mainLight > 0 ? Math.Clamp(Light(c) / mainLight, 0f, 1.2f) : 1f;
            colors[i] = near ? new Color(Math.Min(1, target.R * shade), Math.Min(1, target.G * shade), Math.Min(1, target.B * shade), c.A) : c;
        }

        var copy = new Mesh(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Uvs, colors, mesh.Indices);
        copy.BlendShapes.AddRange(mesh.BlendShapes);
        return copy;
    }

    private static float Light(Color c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    /// <summary>A part's own look, noted the first time it is dressed, so a reset gives it back.</summary>
    private sealed class Look
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Renderer, Look> Looks = new();

        public Color Tint { get; private init; }

        public Mesh? Held { get; private init; }

        public Mesh? Mesh { get; private init; }

        public static Look Of(Renderer r, ContentLibrary assets) =>
            Looks.GetValue(r, _ => new Look { Tint = r.Tint, Held = r.SharedMesh, Mesh = r.ResolveMesh(assets) });

        public void Restore(Renderer r)
        {
            r.Tint = Tint;
            r.SharedMesh = Held;
        }
    }
}
