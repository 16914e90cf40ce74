using SkiaSharp;

namespace TofiAR.BookGen.Drawing;

public enum Kid
{
    Tofi,
    Tofira,
}

public enum Held
{
    Nothing,
    Toothbrush,
}

public enum Face
{
    Smile,
    Grin,
    Happy,
    Sleepy,
    Calm,
}

/// <summary>
/// A body position. Front view: arm angles in degrees from hanging down, positive away from the
/// body (upper arm, then forearm, both absolute). Side view (facing right): the joints themselves,
/// in body units with the feet at the origin and y down.
/// </summary>
public sealed record Pose
{
    public bool Side { get; init; }

    public Face Face { get; init; } = Face.Smile;

    public float HeadTilt { get; init; }

    /// <summary>Shifts the face sideways, so the head looks turned (the salam).</summary>
    public float FaceTurn { get; init; }

    public (float Upper, float Lower) LeftArm { get; init; } = (12, 6);

    public (float Upper, float Lower) RightArm { get; init; } = (12, 6);

    public float LegSpread { get; init; } = 4;

    /// <summary>Kneeling on the heels, seen from the front.</summary>
    public bool Seated { get; init; }

    public SKPoint Hip { get; init; }

    public SKPoint Shoulder { get; init; }

    public SKPoint Head { get; init; }

    public float HeadAngle { get; init; }

    public SKPoint Elbow { get; init; }

    public SKPoint Hand { get; init; }

    public SKPoint Knee { get; init; }

    public SKPoint Ankle { get; init; }

    /// <summary>Toes pointing backward (kneeling on the floor) rather than forward.</summary>
    public bool ToesBack { get; init; }

    public bool PointFinger { get; init; }

    /// <summary>Open hands, palm to the viewer and fingers along the forearm (the takbir).</summary>
    public bool OpenHands { get; init; }

    /// <summary>Something held in the right hand.</summary>
    public Held Held { get; init; }

    public static readonly Pose Stand = new();
    public static readonly Pose Wave = new() { RightArm = (120, 168), Face = Face.Grin };
    public static readonly Pose WaveLeft = new() { LeftArm = (120, 168), Face = Face.Grin, HeadTilt = -6 };
    public static readonly Pose Doa = new() { LeftArm = (10, -135), RightArm = (10, -135), Face = Face.Calm };
    public static readonly Pose Stretch = new() { LeftArm = (158, 172), RightArm = (158, 172), Face = Face.Sleepy, LegSpread = 8 };
    public static readonly Pose Eat = new() { RightArm = (60, -132), Face = Face.Grin };
    public static readonly Pose Point = new() { RightArm = (78, 92), Face = Face.Grin, HeadTilt = 5 };
    public static readonly Pose HandsOnHips = new() { LeftArm = (45, -33), RightArm = (45, -33), LegSpread = 9 };
    public static readonly Pose Cheer = new() { LeftArm = (140, 160), RightArm = (140, 160), Face = Face.Happy, LegSpread = 14 };
    public static readonly Pose Walk = new() { LeftArm = (-18, -8), RightArm = (28, 18), LegSpread = 14, HeadTilt = 4 };

    // The shalat movements, front view.
    public static readonly Pose Qiyam = new() { LeftArm = (5, 3), RightArm = (5, 3), Face = Face.Calm, LegSpread = 3 };
    // Hands raised beside the ears, not on them: the palms open towards the viewer, fingers up.
    public static readonly Pose Takbir = new() { LeftArm = (115, -168), RightArm = (115, -168), Face = Face.Calm, LegSpread = 3, OpenHands = true };
    public static readonly Pose Sedekap = new() { LeftArm = (5, -119), RightArm = (5, -124), Face = Face.Calm, LegSpread = 3 };
    public static readonly Pose SalamRight = new() { Seated = true, LeftArm = (8, -20), RightArm = (8, -20), FaceTurn = 30, HeadTilt = 8 };
    public static readonly Pose SalamLeft = SalamRight with { FaceTurn = -30, HeadTilt = -8 };
    public static readonly Pose SeatedDoa = new() { Seated = true, LeftArm = (10, -135), RightArm = (10, -135), Face = Face.Calm };

    // The shalat movements, side view.
    public static readonly Pose Ruku = new()
    {
        Side = true,
        Face = Face.Calm,
        // The back flat and level from hip to shoulder, the head in line with it, the legs straight
        // and both hands holding the knees.
        Hip = new(-40, -222),
        Shoulder = new(160, -222),
        Head = new(276, -222),
        HeadAngle = 84,
        Elbow = new(72, -158),
        Hand = new(-14, -128),
        Knee = new(-38, -122),
        Ankle = new(-40, -24),
    };

    public static readonly Pose Sujud = new()
    {
        Side = true,
        Face = Face.Calm,
        Hip = new(-130, -215),
        Shoulder = new(40, -150),
        Head = new(150, -105),
        HeadAngle = 112,
        Elbow = new(60, -70),
        Hand = new(125, -28),
        Knee = new(-40, -36),
        Ankle = new(-195, -34),
        ToesBack = true,
    };

    public static readonly Pose Duduk = new()
    {
        Side = true,
        Face = Face.Calm,
        Hip = new(-70, -112),
        Shoulder = new(-55, -320),
        Head = new(-40, -438),
        HeadAngle = 4,
        Elbow = new(-22, -208),
        Hand = new(78, -142),
        Knee = new(118, -48),
        Ankle = new(-90, -32),
        ToesBack = true,
    };

    public static readonly Pose Tasyahud = Duduk with { PointFinger = true, Face = Face.Smile, HeadAngle = 8 };
}
