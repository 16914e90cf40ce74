using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// What each character is made of, in the book's colours and costume: the shaped clothes of
/// <see cref="Meshes"/> (koko, bodice, gamis, hijab, peci) and primitives (sphere, capsule,
/// rounded box) for the rest, hung on the joints. Sizes are world units of the rig.
/// </summary>
public static class Looks
{
    private static readonly Color Skin = Meshes.Skin;
    private static readonly Color SkinShade = Rgb(0xE4, 0xA9, 0x7E);
    private static readonly Color Hair = Rgb(0x3B, 0x27, 0x20);
    private static readonly Color EyeDark = Meshes.EyeDark;
    private static readonly Color Cheek = Rgb(0xFF, 0x9E, 0xA6);
    private static readonly Color MouthInside = Rgb(0x8E, 0x2A, 0x36);

    private static readonly Color White = Meshes.PeciWhite;
    private static readonly Color Koko = Meshes.KokoGreen;
    private static readonly Color KokoTrim = Meshes.KokoTrim;
    private static readonly Color Button = Rgb(0x4A, 0x2C, 0x2A);
    private static readonly Color Trousers = Rgb(0x3E, 0x4C, 0x7A);
    private static readonly Color Shoes = Rgb(0x8B, 0x4F, 0x3A);
    private static readonly Color Sole = Rgb(0x5A, 0x34, 0x28);

    private static readonly Color Dress = Meshes.DressLilac;
    private static readonly Color DressTrim = Meshes.DressDots;
    private static readonly Color HijabBand = Meshes.HijabShade;

    private static readonly Color Mat = Rgb(0x2E, 0x8B, 0x6A);
    private static readonly Color MatBorder = Rgb(0xF2, 0xC9, 0x4C);

    public static List<MeshPart> Tofi(bool barefoot = false)
    {
        var m = Common((Meshes.Koko, Meshes.KokoHem), Koko, barefoot, Trousers, underSkirt: false);
        // Short hair under the white peci.
        m.Add(Ball("Head", "Rambut", new(0, 0.245f, -0.035f), new(0.42f, 0.26f, 0.41f), Hair));
        m.Add(Ball("Head", "Poni", new(0, 0.305f, 0.125f), new(0.24f, 0.07f, 0.07f), Hair));
        m.Add(Shaped("Head", "Peci", Meshes.Peci, new(0, 0.292f, -0.018f), new(-8, 0, 0)));
        m.Add(Ball("Head", "Telinga_L", new(-0.2f, 0.17f, 0), new(0.05f, 0.075f, 0.05f), Skin));
        m.Add(Ball("Head", "Telinga_R", new(0.2f, 0.17f, 0), new(0.05f, 0.075f, 0.05f), Skin));
        // The koko: a cream standing collar, the cream placket down the front and its dark buttons.
        m.Add(new MeshPart("Neck", "Kerah", "Cylinder", new(0, 0.0f, 0), Vector3.Zero, new(0.13f, 0.016f, 0.12f), KokoTrim));
        m.Add(new MeshPart("Spine", "Plaket", Meshes.Round("RoundedBox", 0.1f), new(0, 0.085f, 0.093f), new(-2, 0, 0), new(0.04f, 0.23f, 0.016f), KokoTrim));
        for (var i = 0; i < 4; i++)
        {
            m.Add(Ball("Spine", $"Kancing_{i + 1}", new(0, 0.165f - (0.05f * i), 0.103f), new(0.017f, 0.017f, 0.01f), Button));
        }

        m.Add(Eyebrow("L", -5f));
        m.Add(Eyebrow("R", 5f));
        return m;
    }

    public static List<MeshPart> Tofira()
    {
        var m = Common((Meshes.Bodice, Meshes.BodiceHem), Dress, barefoot: false, Dress, underSkirt: true);
        // The pink hijab: a hood that frames the face, a band across the forehead, and a drape that
        // falls over the shoulders and chest (on the chest, not the neck: the head turns inside it).
        m.Add(Shaped("Head", "Jilbab", Meshes.Hood, Vector3.Zero, Vector3.Zero));
        m.Add(new MeshPart("Head", "Jilbab_Pita", CapsuleOf(0.028f), new(0, 0.335f, 0.095f), new(75, 0, 90), new(0.028f, 0.14f, 0.028f), HijabBand));
        m.Add(Shaped("Chest", "Jilbab_Jubah", Meshes.Drape, Vector3.Zero, Vector3.Zero));
        // The lilac gamis with its yellow polka dots flares from the waist to above the ankles, with a hem band.
        m.Add(Shaped("Hips", "Gamis", Meshes.Gamis, Vector3.Zero, Vector3.Zero));
        m.Add(new MeshPart("Hips", "Gamis_Kelim", "Cylinder", new(0, -0.276f, 0), Vector3.Zero, new(0.434f, 0.012f, 0.35f), DressTrim));
        m.Add(Eyebrow("L", -5f));
        m.Add(Eyebrow("R", 5f));
        // Lashes at the outer corners.
        m.Add(new MeshPart("Eye_L", "Bulu_Mata_L", CapsuleOf(0.008f), new(-0.027f, 0.022f, 0.008f), new(0, 0, -50), new(0.008f, 0.012f, 0.008f), EyeDark));
        m.Add(new MeshPart("Eye_R", "Bulu_Mata_R", CapsuleOf(0.008f), new(0.027f, 0.022f, 0.008f), new(0, 0, 50), new(0.008f, 0.012f, 0.008f), EyeDark));
        return m;
    }

    /// <summary>The prayer mat the praying model stands on, on the root joint: the body and its mat turn together.</summary>
    public static List<MeshPart> Sajadah() =>
    [
        new MeshPart("Root", "Sajadah", Meshes.Round("RoundedBox", 0.5f), new(0, 0.004f, 0.17f), Vector3.Zero, new(0.5f, 0.008f, 0.95f), Mat),
        new MeshPart("Root", "Sajadah_Tepi", Meshes.Round("RoundedBox", 0.5f), new(0, 0.002f, 0.17f), Vector3.Zero, new(0.54f, 0.006f, 0.99f), MatBorder),
        new MeshPart("Root", "Sajadah_Mihrab", "Cone", new(0, 0.009f, 0.55f), new(90, 0, 0), new(0.24f, 0.22f, 0.002f), MatBorder),
    ];

    private static List<MeshPart> Common((string Upper, string Hem) torso, Color sleeve, bool barefoot, Color legs, bool underSkirt)
    {
        var m = new List<MeshPart>
        {
            // Under a gamis the hips and the waist hardly show: a coarse ball does there.
            Ball("Hips", "Panggul", Vector3.Zero, new(0.22f, 0.15f, 0.18f), legs, hidden: underSkirt),
            Shaped("Spine", "Badan", torso.Upper, Vector3.Zero, Vector3.Zero),
            Shaped("Hips", "Badan_Bawah", torso.Hem, Vector3.Zero, Vector3.Zero),
            // Fills the bend of the waist when the body bows.
            Ball("Spine", "Pinggang", Vector3.Zero, new(0.232f, 0.2f, 0.18f), sleeve, hidden: underSkirt),
            Pill("Neck", "Leher", new(0, 0.02f, 0), 0.035f, 0.06f, Vector3.Zero, Skin),
            Ball("Head", "Kepala", new(0, 0.18f, 0), new(0.41f, 0.39f, 0.39f), Skin),
            Ball("Head", "Hidung", new(0, 0.15f, 0.19f), new(0.03f, 0.024f, 0.024f), SkinShade),
            Ball("Head", "Pipi_L", new(-0.118f, 0.128f, 0.151f), new(0.05f, 0.042f, 0.02f), Cheek),
            Ball("Head", "Pipi_R", new(0.118f, 0.128f, 0.151f), new(0.05f, 0.042f, 0.02f), Cheek),
            Ball("Eye_L", "Mata_L", Vector3.Zero, new(0.05f, 0.065f, 0.03f), EyeDark),
            Ball("Eye_L", "Kilau_L", new(0.009f, 0.014f, 0.012f), new(0.016f, 0.016f, 0.01f), White),
            Ball("Eye_R", "Mata_R", Vector3.Zero, new(0.05f, 0.065f, 0.03f), EyeDark),
            Ball("Eye_R", "Kilau_R", new(0.009f, 0.014f, 0.012f), new(0.016f, 0.016f, 0.01f), White),
            Ball("MouthOpen", "Mulut_Terbuka", new(0, -0.004f, 0), new(0.05f, 0.036f, 0.02f), MouthInside),
        };
        // The eyelids and the mouth's line, one mesh with the blink and the smile as blend shapes.
        m.Add(new MeshPart("Head", "Wajah", Meshes.Face, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White, Skinned: true));
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            m.Add(Pill("UpperArm_" + side, "Lengan_" + side, new(0, -0.05f, 0), 0.034f, 0.13f, Vector3.Zero, sleeve));
            m.Add(Pill("Elbow_" + side, "Hasta_" + side, new(0, -0.05f, 0), 0.031f, 0.115f, Vector3.Zero, sleeve));
            // The palm with three fingers, the index finger beside them and the thumb turned out towards the front.
            m.Add(new MeshPart("Hand_" + side, "Tangan_" + side, Meshes.Hand, Vector3.Zero, Vector3.Zero, Vector3.One, Skin));
            m.Add(Pill("Finger_" + side, "Telunjuk_" + side, new(0, -0.014f, 0), 0.0072f, 0.0295f, Vector3.Zero, Skin));
            m.Add(Pill("Thumb_" + side, "Jempol_" + side, new(0, -0.011f, 0.008f), 0.0085f, 0.03f, new(-35, 0, 0), Skin));
            m.Add(Pill("Leg_" + side, "Paha_" + side, new(0, -0.07f, 0), 0.045f, 0.16f, Vector3.Zero, legs, hidden: underSkirt));
            m.Add(Pill("Knee_" + side, "Betis_" + side, new(0, -0.065f, 0), 0.04f, 0.14f, Vector3.Zero, legs));
            // A rounded shoe over heel and toes (the toes bend on their own joint), on a darker sole;
            // bare feet on the prayer mat.
            var foot = barefoot ? Skin : Shoes;
            m.Add(Ball("Foot_" + side, "Kaki_" + side, new(0, -0.022f, 0.012f), new(0.08f, 0.056f, 0.11f), foot, hidden: underSkirt));
            m.Add(Ball("Toe_" + side, "Jari_Kaki_" + side, new(0, 0.0f, 0.018f), new(0.078f, 0.048f, 0.075f), foot, hidden: underSkirt));
            if (!barefoot)
            {
                m.Add(Ball("Foot_" + side, "Sol_" + side, new(0, -0.044f, 0.03f), new(0.084f, 0.014f, 0.155f), Sole, hidden: true));
            }
        }

        return m;
    }

    private static MeshPart Eyebrow(string side, float tilt) =>
        new("Head", "Alis_" + side, CapsuleOf(0.012f), new(side == "L" ? -0.07f : 0.07f, 0.262f, 0.165f), new(-15, 0, 90 + tilt), new(0.011f, 0.017f, 0.011f), Hair);

    // A shaped piece: built at its size, coloured in its mesh, so the renderer's tint stays white.
    private static MeshPart Shaped(string joint, string name, string mesh, Vector3 at, Vector3 rotation) =>
        new(joint, name, mesh, at, rotation, Vector3.One, Color.White);

    // A piece that hardly shows (under a gamis, a thin sole) takes the coarse mesh whatever its size.
    private static MeshPart Ball(string joint, string name, Vector3 at, Vector3 size, Color tint, bool hidden = false) =>
        new(joint, name, hidden ? "Sphere_8" : Meshes.Round("Sphere", MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2), at, Vector3.Zero, size, tint);

    // The capsule mesh for a piece this wide (the engine's capsule is one unit across).
    private static string CapsuleOf(float width) => Meshes.Round("Capsule", width / 2);

    // A capsule along the joint's y axis: radius and end-to-end length.
    private static MeshPart Pill(string joint, string name, Vector3 at, float radius, float length, Vector3 rotation, Color tint, bool hidden = false) =>
        new(joint, name, hidden ? "Capsule_6" : Meshes.Round("Capsule", radius), at, rotation, new(radius * 2, length / 2, radius * 2), tint);

    /// <summary>
    /// Fragments multiplies by 255 and rounds when it writes the tint, so the same bytes come back:
    /// 0xF6 is 246, stored as about 0.965 and written as F6 again.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
