using System.Numerics;
using static TofiAR.Tools.CharGen.PoseVariable;
using static TofiAR.Tools.CharGen.Solver;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The still poses the clips move between. Signs, for a character facing +z with its right on +x:
/// +x bends a joint's top forward (a hanging limb swings back), +y turns it to its right, +z turns
/// it towards +x (the right arm out, the left arm in).
/// </summary>
public static class Poses
{
    /// <summary>Relaxed standing: arms a little away from the body, the open hands hanging.</summary>
    public static readonly Pose Stand = new Pose()
        .Both("UpperArm", x: 4, z: -9)
        .Both("Elbow", x: -10)
        .Both("Finger", x: 0);

    // ---- everyday poses of the two characters ----

    public static readonly Pose ArmsUp = Stand
        .Both("Shoulder", z: 10)
        .Both("UpperArm", x: -20, z: -160)
        .Both("Elbow", x: -15)
        .Turn("Neck", x: -12);

    public static readonly Pose Crouch = Stand
        .Move("Hips", dy: -0.045f)
        .Both("Leg", x: -35)
        .Both("Knee", x: 60)
        .Both("Foot", x: -25)
        .Turn("Spine", x: 10)
        .Both("UpperArm", x: 20, z: -20)
        .Both("Elbow", x: -30);

    public static readonly Pose Clap = Stand
        .Both("UpperArm", x: -55, y: 0, z: 20)
        .Both("Elbow", x: -55, y: 0, z: 0)
        .Both("Hand", y: 0);

    public static readonly Pose ClapOpen = Stand
        .Both("UpperArm", x: -50, z: -10)
        .Both("Elbow", x: -60)
        .Both("Hand", y: 0);

    /// <summary>Palms up in front, as in a prayer of thanks.</summary>
    public static readonly Pose PalmsUp = Stand
        .Both("UpperArm", x: -35, z: -12)
        .Both("Elbow", x: -75)
        .Both("Hand", y: 90, x: -30)
        .Turn("Neck", x: -8);

    public static readonly Pose HandsOnChest = Stand
        .Both("UpperArm", x: -12, z: 10)
        .Both("Elbow", x: -115, y: 25)
        .Turn("Neck", x: 8);

    public static readonly Pose Shrug = Stand
        .Both("Shoulder", z: 14)
        .Both("UpperArm", x: -10, z: -35)
        .Both("Elbow", x: -80, y: -35)
        .Both("Hand", y: 70)
        .Turn("Neck", z: 10);

    /// <summary>Right hand at the chin, head tilted, looking up: thinking.</summary>
    public static readonly Pose Think = Stand
        .Turn("UpperArm_R", x: -25, z: 8)
        .Turn("Elbow_R", x: -135, y: -30)
        .Turn("Hand_R", x: -10)
        .Turn("UpperArm_L", x: -20, z: 15)
        .Turn("Elbow_L", x: -90, y: 40)
        .Turn("Neck", x: -14, z: -10);

    public static readonly Pose WaveUp = Stand
        .Turn("UpperArm_R", x: -20, z: 130)
        .Turn("Elbow_R", x: -40)
        .Turn("Neck", z: -6);

    public static readonly Pose Stretch = Stand
        .Both("Shoulder", z: 12)
        .Both("UpperArm", x: -10, z: -170)
        .Both("Elbow", x: -5)
        .Turn("Spine", x: -4)
        .Turn("Chest", x: -3)
        .Turn("Neck", x: -10)
        .Both("Foot", x: 18)
        .Move("Hips", dy: 0.012f);

    // ---- the movements of the prayer ----

    /// <summary>Upright for the intention: arms straight at the sides, eyes on the place of prostration.</summary>
    public static readonly Pose BerdiriTegak = new Pose()
        .Both("UpperArm", z: -6)
        .Both("Elbow", x: -4)
        .Both("Finger", x: 0)
        .Turn("Neck", x: 14);

    /// <summary>Both hands raised beside the ears, palms forward and the thumbs towards the ears.</summary>
    public static readonly Pose Takbir = Solve(
        BerdiriTegak.Both("UpperArm", x: -30, z: -120).Both("Elbow", x: -70).Both("Hand", y: -55).Both("Finger", x: 0).Turn("Neck", x: 8),
        [Angle("UpperArm_L", 0, -90, 20), Angle("UpperArm_L", 1, -40, 40), Angle("UpperArm_L", 2, -170, 0), Angle("Elbow_L", 0, -150, 0),
         Angle("UpperArm_R", 0, -90, 20), Angle("UpperArm_R", 1, -40, 40), Angle("UpperArm_R", 2, 0, 170), Angle("Elbow_R", 0, -150, 0)],
        s => Near(s, "palm_L", s.Landmark("ear_L") + new Vector3(-0.03f, -0.03f, 0.07f))
           + Near(s, "palm_R", s.Landmark("ear_R") + new Vector3(0.03f, -0.03f, 0.07f)));

    /// <summary>Standing with the right hand over the left on the chest, for the reading.</summary>
    public static readonly Pose Qiyam = Solve(
        BerdiriTegak.Both("UpperArm", x: -15, z: 15).Both("Elbow", x: -100, y: 30),
        [Angle("UpperArm_L", 0, -60, 10), Angle("UpperArm_L", 2, -20, 40), Angle("Elbow_L", 0, -150, 0), Angle("Elbow_L", 1, 0, 80),
         Angle("UpperArm_R", 0, -60, 10), Angle("UpperArm_R", 2, -40, 20), Angle("Elbow_R", 0, -150, 0), Angle("Elbow_R", 1, -80, 0)],
        s => Near(s, "palm_L", new Vector3(-0.012f, 0.47f, 0.115f)) + Near(s, "palm_R", new Vector3(0.004f, 0.475f, 0.135f)));

    /// <summary>Bowed with the back flat and level, head in line with it, hands on the knees.</summary>
    public static readonly Pose Ruku = Solve(
        BerdiriTegak.Turn("Neck", x: 0).Turn("Spine", x: 80).Turn("Chest", x: 8).Turn("Head", x: -10)
            .Both("UpperArm", x: -60, z: 8).Both("Elbow", x: -5),
        [Angle("Spine", 0, 60, 95), Angle("Chest", 0, -10, 20), Angle("Head", 0, -30, 10),
         Angle("UpperArm_L", 0, -120, 0), Angle("UpperArm_L", 2, -10, 40), Angle("Elbow_L", 0, -40, 0),
         Angle("UpperArm_R", 0, -120, 0), Angle("UpperArm_R", 2, -40, 10), Angle("Elbow_R", 0, -40, 0)],
        s => Level(s, "Spine", "Neck", 1f) + Level(s, "Spine", "Head", 0.3f)
           + Near(s, "palm_L", s["Knee_L"].Position + new Vector3(-0.02f, 0.02f, 0.05f))
           + Near(s, "palm_R", s["Knee_R"].Position + new Vector3(0.02f, 0.02f, 0.05f)));

    /// <summary>Kneeling, sitting back on the feet: the left foot laid under, the right one up on its toes.</summary>
    public static readonly Pose Duduk = SolveSitting(
        Stand.Both("Finger", x: 165),
        new Vector3(-0.072f, 0.125f, 0.095f), new Vector3(0.072f, 0.125f, 0.095f));

    /// <summary>Forehead and nose, both palms, both knees and the toes of both feet on the ground.</summary>
    public static readonly Pose Sujud = Solve(
        new Pose().Move("Hips", dy: -0.14f).Both("Knee", x: 112).Both("Foot", x: -48).Both("Toe", x: -63)
            .Turn("Spine", x: 88).Turn("Chest", x: 2).Turn("Neck", x: 6).Turn("Head", x: 6)
            .Both("UpperArm", x: -130, z: -35).Both("Elbow", x: -40).Both("Hand", x: -30).Both("Finger", x: 0),
        [Offset("Hips", 1, -0.2f, -0.08f), Offset("Hips", 2, -0.1f, 0.1f), Angle("Leg_L", 0, -30, 20), Angle("Leg_R", 0, -30, 20),
         Angle("Knee_L", 0, 70, 150), Angle("Knee_R", 0, 70, 150), Angle("Foot_L", 0, -90, 0), Angle("Foot_R", 0, -90, 0),
         Angle("Toe_L", 0, -100, 0), Angle("Toe_R", 0, -100, 0),
         Angle("Spine", 0, 70, 110), Angle("Chest", 0, -10, 30), Angle("Neck", 0, -20, 50), Angle("Head", 0, -20, 50),
         Angle("UpperArm_L", 0, -180, -60), Angle("UpperArm_L", 2, -80, 0), Angle("Elbow_L", 0, -140, 0), Angle("Hand_L", 0, -90, 30),
         Angle("UpperArm_R", 0, -180, -60), Angle("UpperArm_R", 2, 0, 80), Angle("Elbow_R", 0, -140, 0), Angle("Hand_R", 0, -90, 30)],
        s => OnGround(s, "forehead", 0.006f) + Above(s, "nose", 0.0f, 2000f) + OnGround(s, "nose", 0.006f, 30f) + Above(s, "headTop")
           + OnGround(s, "knee_L", 0.04f) + OnGround(s, "knee_R", 0.04f)
           + OnGround(s, "toeTip_L", 0.012f) + OnGround(s, "toeTip_R", 0.012f) + Above(s, "heel_L", 0.05f) + Above(s, "heel_R", 0.05f)
           + Near(s, "palm_L", s.Landmark("ear_L") with { Y = 0.012f } + new Vector3(-0.04f, 0, -0.04f), 30f)
           + Near(s, "palm_R", s.Landmark("ear_R") with { Y = 0.012f } + new Vector3(0.04f, 0, -0.04f), 30f)
           + OnGround(s, "palm_L", 0.012f) + OnGround(s, "palm_R", 0.012f)
           + Above(s, "elbow_L", 0.07f) + Above(s, "elbow_R", 0.07f));

    /// <summary>Standing straight again after the bow: the same as standing upright.</summary>
    public static readonly Pose Itidal = BerdiriTegak;

    /// <summary>On the way down: knees bending, hands going towards them.</summary>
    public static readonly Pose Turun = BerdiriTegak.Move("Hips", dy: -0.09f, dz: -0.03f)
        .Both("Leg", x: -55).Both("Knee", x: 95).Both("Foot", x: -38).Turn("Spine", x: 30)
        .Both("UpperArm", x: -40, z: -10).Both("Elbow", x: -20);

    /// <summary>Kneeling upright on the way to and from the prostration, hands on the thighs.</summary>
    public static readonly Pose Berlutut = Solve(
        Sujud.Both("Leg", x: 0).Move("Hips", dy: 0.015f).Turn("Spine", x: 8).Turn("Chest", x: 0).Turn("Neck", x: 10).Turn("Head", x: 0)
            .Both("UpperArm", x: -25, z: -8).Both("Elbow", x: -30).Both("Hand", x: 0).Both("Finger", x: 165),
        [Offset("Hips", 1, -0.2f, -0.08f), Angle("Knee_L", 0, 70, 150), Angle("Knee_R", 0, 70, 150), Angle("Foot_L", 0, -90, 0), Angle("Foot_R", 0, -90, 0),
         Angle("UpperArm_L", 0, -80, 20), Angle("UpperArm_R", 0, -80, 20), Angle("Elbow_L", 0, -120, 0), Angle("Elbow_R", 0, -120, 0)],
        s => OnGround(s, "knee_L", 0.04f) + OnGround(s, "knee_R", 0.04f) + OnGround(s, "toeTip_L", 0.012f) + OnGround(s, "toeTip_R", 0.012f)
           + Near(s, "palm_L", s["Knee_L"].Position + new Vector3(-0.01f, 0.09f, 0.05f), 20f)
           + Near(s, "palm_R", s["Knee_R"].Position + new Vector3(0.01f, 0.09f, 0.05f), 20f));

    /// <summary>Seated for the first testimony, right index finger pointing.</summary>
    public static readonly Pose TasyahudAwal = Pointing(Duduk);

    /// <summary>Seated for the last testimony: the left foot brought out under the right shin, the same pointing finger.</summary>
    public static readonly Pose TasyahudAkhir = Pointing(Duduk.Move("Hips", dx: 0.02f, dy: -0.012f).Turn("Spine", x: 2, z: -4).Turn("Neck", z: 4).Turn("Foot_L", x: 60, y: 30));

    public static readonly Pose SalamKanan = TasyahudAkhir.Turn("Neck", x: 6, y: 62, z: 0).Turn("Finger_R", x: 165);

    public static readonly Pose SalamKiri = TasyahudAkhir.Turn("Neck", x: 6, y: -62, z: 0).Turn("Finger_R", x: 165);

    /// <summary>Seated after the prayer, facing front, both palms raised for the closing prayer.</summary>
    public static readonly Pose Doa = TasyahudAkhir.Turn("Finger_R", x: 165).Turn("Neck", x: 16)
        .Both("UpperArm", x: -45, z: 0).Both("Elbow", x: -70, y: 0).Both("Hand", x: -40, y: 70);

    /// <summary>Seated, facing front, hands resting: where the whole prayer ends.</summary>
    public static readonly Pose Selesai = TasyahudAkhir.Turn("Finger_R", x: 165).Turn("Neck", x: 6);

    private static Pose Pointing(Pose seated) => seated.Turn("Finger_R", x: -10).Turn("Hand_R", x: 0, y: -20, z: 0);

    private static Pose SolveSitting(Pose arms, Vector3 handL, Vector3 handR)
    {
        var legs = new Pose().Move("Hips", dy: -0.215f, dz: -0.06f)
            .Both("Leg", x: -68).Both("Knee", x: 158).Both("Foot", x: 75)
            .Turn("Foot_R", x: 10).Turn("Toe_R", x: -80);
        var guess = arms.With(legs)
            .Both("UpperArm", x: -30, z: -8).Both("Elbow", x: -40).Both("Hand", x: 10);
        return Solve(guess,
            [Offset("Hips", 1, -0.26f, -0.17f), Offset("Hips", 2, -0.12f, 0), Angle("Leg_L", 0, -90, -40), Angle("Leg_R", 0, -90, -40),
             Angle("Knee_L", 0, 120, 170), Angle("Knee_R", 0, 110, 170), Angle("Foot_R", 0, -30, 60), Angle("Toe_R", 0, -110, 0),
             Angle("UpperArm_L", 0, -80, 20), Angle("UpperArm_R", 0, -80, 20), Angle("UpperArm_L", 2, -30, 20), Angle("UpperArm_R", 2, -20, 30),
             Angle("Elbow_L", 0, -120, 0), Angle("Elbow_R", 0, -120, 0), Angle("Hand_L", 0, -40, 60), Angle("Hand_R", 0, -40, 60)],
            s => OnGround(s, "knee_L", 0.04f) + OnGround(s, "knee_R", 0.04f) + Above(s, "heel_L", 0.0f) + Above(s, "heel_R", 0.0f)
               + OnGround(s, "toeTip_R", 0.012f) + Above(s, "seat", 0.08f, 1000f) + OnGround(s, "seat", 0.085f, 20f)
               + Near(s, "palm_L", handL) + Near(s, "palm_R", handR));
    }

    // The line from one joint to another kept level: the flat back of the bow.
    private static float Level(Skeleton s, string from, string to, float weight)
    {
        var d = s[to].Position - s[from].Position;
        return weight * 100f * d.Y * d.Y / MathF.Max(1e-4f, d.LengthSquared());
    }

    // The hips kept over the feet, so the bow balances.
    private static float FootUnderHips(Skeleton s)
    {
        var feet = (s["Foot_L"].Position.Z + s["Foot_R"].Position.Z) / 2 + 0.02f;
        var hips = s["Hips"].Position.Z;
        return 20f * (hips - feet - (-0.05f)) * (hips - feet - (-0.05f));
    }
}
