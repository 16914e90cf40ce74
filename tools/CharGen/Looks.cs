/*
 * Lists the coloured primitives that make up Tofi, Tofira and the prayer mat. Common gives the
 * body both characters share, and Tofi() and Tofira() add headwear, clothes and eyebrows to the
 * new list it returns. Positions are relative to the joint a part hangs on, so parts follow the
 * joint as it moves. Joint names must match those in Rig.Joints, since Fragments.Character looks
 * them up and fails on an unknown one; an empty name hangs the part on the model itself.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// What each character is made of: primitives (unit sphere, capsule, cone, cylinder, rounded box)
/// scaled into soft toy shapes and hung on the joints. Sizes are world units of the rig.
/// </summary>
public static class Looks
{
    /// <summary>
    /// Also the foot colour of the barefoot model, besides head, hands, neck and ears.
    /// </summary>
    private static readonly Color Skin = Rgb(0xF6, 0xCC, 0xA8);
    private static readonly Color SkinShade = Rgb(0xEE, 0xB8, 0x94);
    /// <summary>
    /// Also colours the eyebrows of both characters, so a change here shows on Tofira too, though
    /// her hair is covered.
    /// </summary>
    private static readonly Color Hair = Rgb(0x3A, 0x26, 0x1C);
    private static readonly Color EyeDark = Rgb(0x26, 0x1C, 0x1A);
    private static readonly Color White = Rgb(0xFB, 0xFB, 0xF7);
    private static readonly Color Cheek = Rgb(0xFF, 0x9E, 0xA6);
    private static readonly Color Lip = Rgb(0xA8, 0x38, 0x40);
    private static readonly Color MouthInside = Rgb(0x8E, 0x2A, 0x36);

    private static readonly Color Koko = Rgb(0x6C, 0xB4, 0xE8);
    private static readonly Color Trousers = Rgb(0x3A, 0x48, 0x74);
    private static readonly Color TofiShoes = Rgb(0x7A, 0x4A, 0x2A);

    private static readonly Color Hijab = Rgb(0xF6, 0x8E, 0xB8);
    private static readonly Color HijabBand = Rgb(0xE9, 0x6A, 0x9E);
    /// <summary>
    /// Used for the body, sleeves and legs as well as the skirt, so a leg that swings out of the
    /// dress does not show another colour.
    /// </summary>
    private static readonly Color Dress = Rgb(0xB6, 0x9C, 0xEE);
    private static readonly Color DressTrim = Rgb(0xFF, 0xE0, 0x8A);
    private static readonly Color TofiraShoes = Rgb(0xD8, 0x5A, 0x86);

    private static readonly Color Mat = Rgb(0x2E, 0x8B, 0x6A);
    private static readonly Color MatBorder = Rgb(0xF2, 0xC9, 0x4C);

    public static List<MeshPart> Tofi(bool barefoot = false)
    {
        // Barefoot changes only the colour: the same foot and toe boxes are drawn in Skin instead
        // of TofiShoes.
        var m = Common(Koko, Koko, barefoot ? Skin : TofiShoes, Trousers);
        // Short hair under a white peci cap.
        m.Add(Ball("Head", "Rambut", new(0, 0.245f, -0.035f), new(0.42f, 0.26f, 0.41f), Hair));
        m.Add(Ball("Head", "Poni", new(0, 0.305f, 0.125f), new(0.24f, 0.07f, 0.07f), Hair));
        m.Add(new MeshPart("Head", "Peci", "Capsule", new(0, 0.345f, -0.012f), new(-6, 0, 0), new(0.375f, 0.058f, 0.375f), White));
        m.Add(Ball("Head", "Telinga_L", new(-0.2f, 0.17f, 0), new(0.05f, 0.075f, 0.05f), Skin));
        m.Add(Ball("Head", "Telinga_R", new(0.2f, 0.17f, 0), new(0.05f, 0.075f, 0.05f), Skin));
        // The koko shirt: a standing collar and a row of buttons.
        m.Add(new MeshPart("Neck", "Kerah", "Cylinder", new(0, 0.0f, 0), Vector3.Zero, new(0.13f, 0.014f, 0.12f), White));
        for (var i = 0; i < 3; i++)
        {
            // Going down the chest, each button sits 0.04 lower and 0.004 further forward, to
            // follow the curve of the body: the first is at y 0.07, z 0.086 and the third at y
            // -0.01, z 0.094.
            m.Add(Ball("Chest", $"Kancing_{i + 1}", new(0, 0.07f - (0.04f * i), 0.086f + (0.004f * i)), new(0.018f, 0.018f, 0.012f), White));
        }

        // Slightly wider and deeper than the hips ball (0.235 by 0.19 against 0.22 by 0.18), so
        // the shirt's edge hangs over the trousers instead of sinking into them.
        m.Add(Ball("Spine", "Kelim", new(0, -0.04f, 0), new(0.235f, 0.06f, 0.19f), Koko));
        // Opposite tilts for left and right keep the brows symmetrical.
        m.Add(Eyebrow("L", 8f));
        m.Add(Eyebrow("R", -8f));
        return m;
    }

    public static List<MeshPart> Tofira()
    {
        // The hijab's shell is wider than the head but set back by 0.03. Its front reaches z 0.175
        // (-0.03 + 0.205) while the head reaches 0.195, so the face stands out 0.02 in front; a
        // deeper shell or a smaller shift would cover it.
        var m = Common(Dress, Dress, TofiraShoes, Dress);
        // The hijab: a shell behind the face that frames it, a band across the forehead and a drape over the shoulders.
        m.Add(Ball("Head", "Jilbab", new(0, 0.19f, -0.03f), new(0.45f, 0.45f, 0.41f), Hijab));
        // Turned on its side to run across the forehead; the y scale of 0.15 is half its length,
        // as in Pill.
        m.Add(new MeshPart("Head", "Jilbab_Pita", "Capsule", new(0, 0.33f, 0.085f), new(75, 0, 90), new(0.03f, 0.15f, 0.03f), HijabBand));
        // On the chest, not the neck: the head turns inside the drape.
        m.Add(new MeshPart("Chest", "Jilbab_Jubah", "Cone", new(0, 0.08f, 0.005f), Vector3.Zero, new(0.40f, 0.20f, 0.36f), Hijab));
        // The long dress flares from the waist to the ankles, with a hem band.
        m.Add(new MeshPart("Hips", "Gamis", "Cone", new(0, -0.01f, 0), Vector3.Zero, new(0.42f, 0.58f, 0.36f), Dress));
        // Sized to the skirt: the cone is 0.58 tall around y -0.01, so it ends at -0.30, and 0.02
        // above that it has narrowed from 0.42 to about 0.405. If the cone changes, the band has
        // to change with it or it will sink in or stand off.
        m.Add(new MeshPart("Hips", "Gamis_Kelim", "Cylinder", new(0, -0.28f, 0), Vector3.Zero, new(0.405f, 0.012f, 0.345f), DressTrim));
        m.Add(Eyebrow("L", 6f));
        m.Add(Eyebrow("R", -6f));
        // Lashes at the outer corners.
        m.Add(new MeshPart("Eye_L", "Bulu_Mata_L", "Capsule", new(-0.027f, 0.022f, 0.008f), new(0, 0, -50), new(0.008f, 0.012f, 0.008f), EyeDark));
        // The mirror image of the left lash: x and the z rotation change sign, the rest stays
        // equal.
        m.Add(new MeshPart("Eye_R", "Bulu_Mata_R", "Capsule", new(0.027f, 0.022f, 0.008f), new(0, 0, 50), new(0.008f, 0.012f, 0.008f), EyeDark));
        return m;
    }

    /// <summary>The prayer mat the praying model stands on; a child of the model, not of a joint.</summary>
    public static List<MeshPart> Sajadah() =>
    [
        new MeshPart("", "Sajadah", "RoundedBox", new(0, 0.004f, 0.17f), Vector3.Zero, new(0.5f, 0.008f, 0.95f), Mat),
        new MeshPart("", "Sajadah_Tepi", "RoundedBox", new(0, 0.002f, 0.17f), Vector3.Zero, new(0.54f, 0.006f, 0.99f), MatBorder),
        new MeshPart("", "Sajadah_Mihrab", "Cone", new(0, 0.009f, 0.55f), new(90, 0, 0), new(0.24f, 0.22f, 0.002f), MatBorder),
    ];

    private static List<MeshPart> Common(Color shirt, Color sleeve, Color shoes, Color legs)
    {
        // Left parts have negative x and right parts positive. The white glints in the eyes are
        // the exception: both sit at +0.009, so the light seems to come from one side.
        var m = new List<MeshPart>
        {
            Ball("Hips", "Panggul", Vector3.Zero, new(0.22f, 0.15f, 0.18f), legs),
            Ball("Spine", "Perut", new(0, 0.02f, 0), new(0.23f, 0.20f, 0.185f), shirt),
            Ball("Chest", "Dada", new(0, 0.03f, 0), new(0.245f, 0.22f, 0.19f), shirt),
            Pill("Neck", "Leher", new(0, 0.02f, 0), 0.035f, 0.06f, Vector3.Zero, Skin),
            Ball("Head", "Kepala", new(0, 0.18f, 0), new(0.41f, 0.39f, 0.39f), Skin),
            Ball("Head", "Hidung", new(0, 0.15f, 0.19f), new(0.03f, 0.024f, 0.024f), SkinShade),
            Ball("Head", "Pipi_L", new(-0.115f, 0.13f, 0.152f), new(0.055f, 0.032f, 0.02f), Cheek),
            Ball("Head", "Pipi_R", new(0.115f, 0.13f, 0.152f), new(0.055f, 0.032f, 0.02f), Cheek),
            Ball("Eye_L", "Mata_L", Vector3.Zero, new(0.05f, 0.065f, 0.03f), EyeDark),
            Ball("Eye_L", "Kilau_L", new(0.009f, 0.014f, 0.012f), new(0.016f, 0.016f, 0.01f), White),
            Ball("Eye_R", "Mata_R", Vector3.Zero, new(0.05f, 0.065f, 0.03f), EyeDark),
            Ball("Eye_R", "Kilau_R", new(0.009f, 0.014f, 0.012f), new(0.016f, 0.016f, 0.01f), White),
            Ball("MouthOpen", "Mulut_Terbuka", new(0, -0.004f, 0), new(0.05f, 0.036f, 0.02f), MouthInside),
        };
        m.AddRange(Smile());
        // Both sides use the same offsets, with no sign change, because each part is placed from
        // its own joint and the joints already stand left and right.
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            // Limb capsules begin a little above their joint so that no gap opens when it bends:
            // this one is 0.13 long around -0.05 and runs from 0.015 down to -0.115.
            m.Add(Pill("UpperArm_" + side, "Lengan_" + side, new(0, -0.05f, 0), 0.034f, 0.13f, Vector3.Zero, sleeve));
            m.Add(Pill("Elbow_" + side, "Hasta_" + side, new(0, -0.05f, 0), 0.031f, 0.115f, Vector3.Zero, sleeve));
            m.Add(Ball("Hand_" + side, "Tangan_" + side, new(0, -0.032f, 0), new(0.05f, 0.078f, 0.066f), Skin));
            m.Add(Pill("Finger_" + side, "Telunjuk_" + side, new(0, -0.016f, 0), 0.009f, 0.036f, Vector3.Zero, Skin));
            m.Add(Ball("Thumb_" + side, "Jempol_" + side, new(0, -0.01f, 0), new(0.022f, 0.034f, 0.022f), Skin));
            m.Add(Pill("Leg_" + side, "Paha_" + side, new(0, -0.07f, 0), 0.045f, 0.16f, Vector3.Zero, legs));
            m.Add(Pill("Knee_" + side, "Betis_" + side, new(0, -0.065f, 0), 0.04f, 0.14f, Vector3.Zero, legs));
            m.Add(new MeshPart("Foot_" + side, "Kaki_" + side, "RoundedBox", new(0, -0.025f, 0.02f), Vector3.Zero, new(0.075f, 0.05f, 0.1f), shoes));
            // A box of its own on the toe joint, so the toes can bend apart from the foot; it
            // takes the same colour so the two read as one shoe.
            m.Add(new MeshPart("Toe_" + side, "Jari_Kaki_" + side, "RoundedBox", new(0, 0.005f, 0.02f), Vector3.Zero, new(0.075f, 0.04f, 0.05f), shoes));
        }

        return m;
    }

    // A smile: short capsules along an upward curve under the nose.
    private static IEnumerable<MeshPart> Smile()
    {
        // The segments overlap into one line: each capsule is 0.019 long and their centres are
        // about 0.0144 to 0.0157 apart. With fewer segments or a wider mouth, gaps would show
        // unless the capsules grow too.
        const int segments = 5;
        const float halfWidth = 0.036f;
        const float lift = 0.013f;
        for (var i = 0; i < segments; i++)
        {
            // Takes the middle of each of the five equal slices, so the first x is -0.036 + 0.0072
            // = -0.0288 and the third is 0.
            var x = -halfWidth + (2 * halfWidth * (i + 0.5f) / segments);
            // A parabola, lowest in the middle: y is 0 at the third segment and 0.0083 at the
            // first, where x is 0.8 of the half width.
            var y = lift * (x / halfWidth) * (x / halfWidth);
            var slope = 2 * lift * x / (halfWidth * halfWidth);
            // The slope is the curve's derivative, so each capsule lies along the line. At the
            // first segment it is about -0.578, or -30 degrees, and with the 90 that lays a
            // capsule flat the rotation is 60.
            var angle = MathF.Atan(slope) * 180f / MathF.PI;
            // Moves the corners back, by about 0.0038 at the outer segments, as the face curves
            // away.
            var z = -0.6f * (x / halfWidth) * (x / halfWidth) * 0.01f;
            yield return new MeshPart("Mouth", $"Senyum_{i + 1}", "Capsule", new(x, y, z), new(0, 0, 90 + angle), new(0.011f, 0.0095f, 0.011f), Lip);
        }
    }

    /// <summary>
    /// The 90 lays the capsule across the face and tilt leans it from there: 8 on the left gives
    /// 98, -8 on the right gives 82.
    /// </summary>
    private static MeshPart Eyebrow(string side, float tilt) =>
        new("Head", "Alis_" + side, "Capsule", new(side == "L" ? -0.07f : 0.07f, 0.255f, 0.168f), new(-15, 0, 90 + tilt), new(0.012f, 0.02f, 0.012f), Hair);

    /// <summary>
    /// The size is the full width, height and depth, since the sphere is one unit across.
    /// </summary>
    private static MeshPart Ball(string joint, string name, Vector3 at, Vector3 size, Color tint) =>
        new(joint, name, "Sphere", at, Vector3.Zero, size, tint);

    // A capsule along the joint's y axis: radius and end-to-end length.
    private static MeshPart Pill(string joint, string name, Vector3 at, float radius, float length, Vector3 rotation, Color tint) =>
        new(joint, name, "Capsule", at, rotation, new(radius * 2, length / 2, radius * 2), tint);

    /// <summary>
    /// Fragments multiplies by 255 and rounds when it writes the tint, so the same bytes come back:
    /// 0xF6 is 246, stored as about 0.965 and written as F6 again.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
