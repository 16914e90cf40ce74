/*
 * Builds the animation controllers of Tofi and Tofira through one shared Build method, so both
 * have the same layout of states and transitions and differ in their one-shots. Tofi() and
 * Tofira() hand Build a table of state, parameter and motion; Build adds the motions both need,
 * wires the transitions on a ControllerMaker and returns its checked definition. The motion
 * methods set poses from Poses at points on a time line. The one-shots start and end on Stand,
 * where the idle also begins, so going to and from the idle shows no jump.
 */
using TofiAR.Platform;
using static TofiAR.Tools.CharGen.Poses;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The controllers of the two characters: a breathing idle, the lesson one-shots, and the garden's
/// walk, stretch and finish. A one-shot clears its parameter as it starts and goes back to the
/// idle at its end, so setting the parameter again plays it again.
/// </summary>
public static class Characters
{
    /// <summary>
    /// A held switch, not a trigger: no state clears it. The walk goes on while it is true and
    /// returns to the idle when it is false.
    /// </summary>
    public const string Jalan = "anim_Jalan";
    public const string StretchGarden = "anim_Stretch";
    /// <summary>
    /// The state this starts neither clears it nor has a transition of its own leading out, so the
    /// cheer goes on looping.
    /// </summary>
    public const string BerhasilGarden = "anim_Berhasil";

    /// <summary>
    /// Holds the parameters in Tofi()'s table plus the stretch name Build puts together from the
    /// prefix. Nothing ties the lists to each other, so a new one-shot has to be entered in both
    /// places.
    /// </summary>
    public static readonly string[] TofiOneShots =
    [
        "anim_tofi_berhasil_1", "anim_tofi_alhamdulillah_1", "anim_tofi_alhamdulillah_2", "anim_tofi_alhamdulillah_3",
        "anim_tofi_salah_1", "anim_tofi_salah_2", "anim_tofi_salah_3", "anim_tofi_cover", "anim_tofi_stretch",
    ];

    public static readonly string[] TofiraOneShots =
    [
        "anim_tofira_berhasil_1", "anim_tofira_berhasil_2", "anim_tofira_berhasil_3",
        "anim_tofira_salah_1", "anim_tofira_salah_2", "anim_tofira_salah_3", "anim_tofira_cover", "anim_tofira_stretch",
    ];

    /// <summary>
    /// Each row is a state, the parameter that starts it and its motion. The string given to the
    /// motion names its clip, and ControllerMaker keeps one clip per name, so two different motions
    /// must not share one.
    /// </summary>
    public static ControllerDefinition Tofi() => Build("tofi", "tofi",
    [
        ("Berhasil_1", "anim_tofi_berhasil_1", Jump("tofi_berhasil_1")),
        ("Alhamdulillah_1", "anim_tofi_alhamdulillah_1", HandsRaised("tofi_alhamdulillah_1")),
        ("Alhamdulillah_2", "anim_tofi_alhamdulillah_2", ClapThenRaise("tofi_alhamdulillah_2")),
        ("Alhamdulillah_3", "anim_tofi_alhamdulillah_3", HopThenThanks("tofi_alhamdulillah_3")),
        ("Salah_1", "anim_tofi_salah_1", HeadShake("tofi_salah_1", mirrored: false)),
        ("Salah_2", "anim_tofi_salah_2", ShrugSmile("tofi_salah_2")),
        ("Salah_3", "anim_tofi_salah_3", ThinkThenIdea("tofi_salah_3", mirrored: false)),
        ("Cover", "anim_tofi_cover", WaveHello("tofi_cover", mirrored: false)),
    ]);

    /// <summary>
    /// Uses the same motion methods as Tofi, with mirrored set to true where one hand leads, so her
    /// fist, thinking hand and wave are on the other side from his.
    /// </summary>
    public static ControllerDefinition Tofira() => Build("tofira", "tofira",
    [
        ("Berhasil_1", "anim_tofira_berhasil_1", Jump("tofira_berhasil_1")),
        ("Berhasil_2", "anim_tofira_berhasil_2", ClapThenRaise("tofira_berhasil_2")),
        ("Berhasil_3", "anim_tofira_berhasil_3", Twirl("tofira_berhasil_3")),
        ("Salah_1", "anim_tofira_salah_1", HeadShake("tofira_salah_1", mirrored: true)),
        ("Salah_2", "anim_tofira_salah_2", ShrugSmile("tofira_salah_2")),
        ("Salah_3", "anim_tofira_salah_3", ThinkThenIdea("tofira_salah_3", mirrored: true)),
        ("Cover", "anim_tofira_cover", WaveHello("tofira_cover", mirrored: true)),
    ]);

    private static ControllerDefinition Build(string name, string prefix, (string State, string Parameter, Motion Motion)[] oneShots)
    {
        // For the prefix "tofi" this gives anim_tofi_stretch, the lesson's own stretch; the
        // garden's parameter has one name for both characters.
        var stretchParameter = $"anim_{prefix}_stretch";
        var parameters = oneShots.Select(o => o.Parameter).Append(stretchParameter).Concat([Jalan, StretchGarden, BerhasilGarden]).ToArray();
        // Muncul has to stay the first state added, because ControllerMaker takes the first as the
        // default and the model should begin by appearing.
        var c = new ControllerMaker(name, parameters)
            .State("Muncul", Appear($"{prefix}_muncul"))
            .State("Idle", Idle($"{prefix}_idle"))
            .State("Jalan", Walk($"{prefix}_jalan"))
            .State("Stretch", StretchOut($"{prefix}_stretch"), stretchParameter, StretchGarden)
            .State("Berhasil_Tahan", CheerHold($"{prefix}_berhasil_tahan"));
        foreach (var (state, parameter, motion) in oneShots)
        {
            // Passing the parameter here clears it on entry. Without that it would still be set on
            // the return to the idle, and the motion would start over and over.
            c.State(state, motion, parameter);
        }

        // The garden's finish wins over everything and holds.
        c.When("*", "Berhasil_Tahan", BerhasilGarden);
        // One-shots, stretch and walk start only from these two states. While one one-shot plays,
        // the parameter of another has no transition to act on, so the first is not cut short by
        // it.
        foreach (var from in (ReadOnlySpan<string>)["Idle", "Muncul"])
        {
            foreach (var (state, parameter, _) in oneShots)
            {
                c.When(from, state, parameter);
            }

            c.When(from, "Stretch", stretchParameter);
            // Either parameter leads to the same Stretch state, which is why that state clears
            // both on entry.
            c.When(from, "Stretch", StretchGarden);
            c.When(from, "Jalan", Jalan);
        }

        // The walk is a loop, so it leaves on its parameter turning false rather than with AtEnd.
        c.When("Jalan", "Idle", Jalan, false);
        c.AtEnd("Muncul", "Idle");
        c.AtEnd("Stretch", "Idle");
        foreach (var (state, _, _) in oneShots)
        {
            c.AtEnd(state, "Idle");
        }

        return c.Build();
    }

    // ---- the motions ----

    public static Pose Breath(Pose p) => p.Add("Chest", x: -2).AddBoth("Shoulder", z: 2).Add("Neck", x: 1.5f).Move("Root", dy: 0.003f);

    /// <summary>
    /// The first and last keys are the same pose, so the loop closes without a jump; one breath
    /// takes 3.2.
    /// </summary>
    private static Motion Idle(string name) =>
        new Motion(name, loop: true).At(0, Stand).At(1.6f, Breath(Stand)).At(3.2f, Stand);

    // A small hop out of the page as the model rises.
    private static Motion Appear(string name) =>
        new Motion(name).At(0, Crouch).At(0.2f, Stand.Both("UpperArm", z: -35).Move("Root", dy: 0.05f)).At(0.45f, Stand).Eyes(0, 1);

    /// <summary>
    /// Dips before take-off, peaks at 0.5 with the root 0.12 up, lands at 0.9 in a crouch that
    /// keeps the arms raised, then gives a second hop half as high (0.06).
    /// </summary>
    private static Motion Jump(string name) =>
        new Motion(name)
            .At(0, Stand).At(0.22f, Crouch)
            .At(0.5f, ArmsUp.Both("Leg", x: -12).Both("Knee", x: 20).Move("Root", dy: 0.12f))
            .At(0.75f, ArmsUp).At(0.9f, Crouch.With(ArmsUp.Both("UpperArm", x: -20, z: -150)))
            .At(1.15f, ArmsUp.Move("Root", dy: 0.06f)).At(1.35f, ArmsUp).At(1.75f, Stand)
            .MouthOpenBetween(0.3f, 1.45f).HappyEyesBetween(0.3f, 1.5f);

    private static Motion HandsRaised(string name)
    {
        // The sway keys below each start from this pose, not from the key before, so the spine
        // leans 3 one way and then 3 the other.
        var up = ArmsUp.Both("UpperArm", x: -25, z: -145).Both("Hand", y: 90).Turn("Neck", x: -16);
        return new Motion(name)
            .At(0, Stand).At(0.5f, PalmsUp).At(1.0f, up).At(1.5f, up.AddBoth("UpperArm", z: 10).Add("Spine", z: 3))
            .At(2.0f, up.Add("Spine", z: -3)).At(2.5f, HandsOnChest).At(2.8f, HandsOnChest.Add("Neck", x: 10)).At(3.3f, Stand)
            .MouthOpenBetween(0.9f, 1.7f).HappyEyesBetween(0.9f, 2.9f);
    }

    private static Motion ClapThenRaise(string name)
    {
        var m = new Motion(name).At(0, Stand);
        var t = 0.25f;
        // Three claps, opening at 0.25, 0.55 and 0.85 and closing 0.15 later, the last at 1.0. The
        // raise is fixed at 1.4: a fourth clap would still fit, closing at 1.3, but a fifth would
        // open at 1.45, after the raise.
        for (var i = 0; i < 3; i++)
        {
            m.At(t, ClapOpen).At(t + 0.15f, Clap);
            t += 0.3f;
        }

        return m.At(1.4f, ArmsUp.Move("Root", dy: 0.08f)).At(1.65f, ArmsUp).At(2.4f, Stand)
            .MouthOpenBetween(0.3f, 1.8f).HappyEyesBetween(0.2f, 2.0f);
    }

    private static Motion HopThenThanks(string name)
    {
        // Keyed twice below, at 1.3 and 1.9, so that the bow is held for 0.6 before the character
        // straightens up.
        var bow = HandsOnChest.Turn("Spine", x: 14).Turn("Neck", x: 14);
        return new Motion(name)
            .At(0, Stand).At(0.3f, Crouch).At(0.55f, ArmsUp.Move("Root", dy: 0.1f)).At(0.8f, ArmsUp)
            .At(1.3f, bow).At(1.9f, bow).At(2.6f, Stand)
            .MouthOpenBetween(0.4f, 1.0f).HappyEyesBetween(0.5f, 2.2f);
    }

    private static Motion Twirl(string name)
    {
        // The full turn runs from 0.3 to 1.1. Each later key keeps the root at 360, which looks
        // the same as 0; going back to 0 there would unwind the turn in view.
        var open = Stand.Both("UpperArm", x: -10, z: -75).Both("Elbow", x: -10);
        return new Motion(name)
            .At(0, Stand).At(0.3f, open).At(1.1f, open.Turn("Root", y: 360).Move("Root", dy: 0.03f))
            .At(1.4f, ArmsUp.Turn("Root", y: 360)).At(1.8f, ArmsUp.Turn("Root", y: 360)).At(2.3f, Stand.Turn("Root", y: 360))
            .MouthOpenBetween(1.1f, 1.9f).HappyEyesBetween(0.3f, 2.1f);
    }

    // "Not this one": a soft shake of the head, a tilt with a smile, then a nod and a little fist of "let's try again".
    private static Motion HeadShake(string name, bool mirrored)
    {
        // Written for the right arm; M moves it to the other side when mirrored is true. The head
        // shake itself is not mirrored, so both characters turn first to the same side.
        var tryAgain = Stand.Turn("UpperArm_R", x: -35, z: 10).Turn("Elbow_R", x: -115).Turn("Neck", x: -4);
        var tilt = Stand.Turn("Neck", z: 9);
        var m = new Motion(name)
            .At(0, Stand).At(0.3f, Stand.Turn("Neck", y: 16)).At(0.6f, Stand.Turn("Neck", y: -16)).At(0.9f, Stand.Turn("Neck", y: 12))
            .At(1.2f, Stand.Turn("Neck", y: -8)).At(1.5f, M(tilt, mirrored)).At(1.8f, Stand.Turn("Neck", x: 12))
            .At(2.2f, M(tryAgain, mirrored)).At(2.6f, M(tryAgain.Add("Elbow_R", x: -10), mirrored)).At(3.0f, Stand);
        return m.HappyEyesBetween(2.1f, 2.8f);
    }

    /// <summary>
    /// Symmetrical but for the head's tilt at 1.0, so it takes no mirrored flag and both characters
    /// share it as it is.
    /// </summary>
    private static Motion ShrugSmile(string name) =>
        new Motion(name)
            .At(0, Stand).At(0.4f, Shrug).At(1.0f, Shrug.Turn("Neck", z: -8)).At(1.5f, Shrug)
            .At(2.0f, Stand.Turn("Neck", x: 8)).At(2.4f, Stand)
            .HappyEyesBetween(1.4f, 2.2f);

    // Hand at the chin, looking up; then the finger goes up: an idea, let's look again.
    private static Motion ThinkThenIdea(string name, bool mirrored)
    {
        // Turning Finger_R to 0 stretches out the pointing finger while the elbow stays bent.
        var idea = Stand.Turn("UpperArm_R", x: -30, z: 30).Turn("Elbow_R", x: -125).Turn("Finger_R", x: 0).Turn("Neck", x: -6);
        return new Motion(name)
            .At(0, Stand).At(0.5f, M(Think, mirrored)).At(1.2f, M(Think.Add("Neck", z: 8), mirrored)).At(1.9f, M(Think, mirrored))
            .At(2.3f, M(idea, mirrored)).At(2.8f, M(idea.Add("Neck", z: 5), mirrored)).At(3.3f, Stand)
            .HappyEyesBetween(2.3f, 3.0f);
    }

    private static Motion WaveHello(string name, bool mirrored)
    {
        var m = new Motion(name).At(0, Stand).At(0.45f, M(WaveUp, mirrored));
        var t = 0.7f;
        // Four swings at 0.7, 0.95, 1.2 and 1.45, the elbow going to 28, -22, 28, -22 around the
        // raised pose. t leaves the loop at 1.7.
        for (var i = 0; i < 4; i++)
        {
            m.At(t, M(WaveUp.Add("Elbow_R", z: i % 2 == 0 ? 28 : -22), mirrored));
            t += 0.25f;
        }

        var greet = HandsOnChest.Turn("Spine", x: 12).Turn("Neck", x: 10);
        // These times count from t, so more or fewer swings shift the greeting with them: with t
        // at 1.7 the hand steadies at 1.8, the bow holds from 2.3 to 2.9 and the motion ends at
        // 3.5. The mouth's times are fixed and do not shift.
        return m.At(t + 0.1f, M(WaveUp, mirrored)).At(t + 0.6f, greet).At(t + 1.2f, greet).At(t + 1.8f, Stand)
            .MouthOpenBetween(0.5f, 1.6f).HappyEyesBetween(t + 0.5f, t + 1.4f);
    }

    /// <summary>
    /// The eye keys come in pairs of equal value to hold it between them: 0 from 0.75 to 1.5 during
    /// the stretch, then 1 from 1.7 to 3.3. The dip to 0 at 3.37 and back by 3.45 is a quick blink.
    /// </summary>
    private static Motion StretchOut(string name) =>
        new Motion(name)
            .At(0, Stand).At(0.7f, Stretch).At(1.3f, Stretch.Add("Spine", z: 10)).At(1.9f, Stretch.Add("Spine", z: -10))
            .At(2.4f, Stretch).At(3.0f, Stand.AddBoth("Shoulder", z: -4)).At(3.6f, Stand)
            .MouthOpenBetween(0.6f, 1.6f).Eyes(0, 1).Eyes(0.6f, 1).Eyes(0.75f, 0).Eyes(1.5f, 0).Eyes(1.7f, 1).Eyes(3.3f, 1).Eyes(3.37f, 0).Eyes(3.45f, 1);

    private static Motion Walk(string name)
    {
        // Each arm swings against the leg on its own side: the left leg is at -26 while the left
        // arm is at 24.
        var stride = Stand
            .Turn("Leg_L", x: -26).Turn("Knee_L", x: 8).Turn("Foot_L", x: 14)
            .Turn("Leg_R", x: 20).Turn("Knee_R", x: 22).Turn("Foot_R", x: -6)
            .Turn("UpperArm_L", x: 24, z: -9).Turn("UpperArm_R", x: -28, z: 9).Both("Elbow", x: -25)
            .Turn("Spine", y: -5).Turn("Chest", y: -4);
        // The moment between two steps: one leg nearly straight, the other knee bent to 48 to
        // swing through, and the body 0.014 higher.
        var passing = Stand
            .Turn("Leg_L", x: -2).Turn("Knee_L", x: 6).Turn("Leg_R", x: -18).Turn("Knee_R", x: 48).Turn("Foot_R", x: 18)
            .Both("Elbow", x: -22).Move("Root", dy: 0.014f);
        // Only half the cycle is posed; Mirrored gives the other foot's step. Four even parts of
        // 0.18 make 0.72, and the last key repeats the first so the loop closes.
        return new Motion(name, loop: true)
            .At(0, stride).At(0.18f, passing).At(0.36f, stride.Mirrored()).At(0.54f, passing.Mirrored()).At(0.72f, stride);
    }

    private static Motion CheerHold(string name)
    {
        var wave = ArmsUp.AddBoth("UpperArm", z: 12);
        // Mouth and eyes are keyed alike at 0 and 1.0, so the face stays the same through the
        // whole loop and across its seam.
        return new Motion(name, loop: true)
            .At(0, ArmsUp).At(0.25f, wave.Move("Root", dy: 0.07f)).At(0.5f, ArmsUp).At(0.75f, Crouch.With(wave)).At(1.0f, ArmsUp)
            .Mouth(0, 1).Mouth(1.0f, 1).Eyes(0, 0.4f).Eyes(1.0f, 0.4f);
    }

    /// <summary>
    /// Lets one pose, written for the right hand, serve both characters.
    /// </summary>
    private static Pose M(Pose p, bool mirrored) => mirrored ? p.Mirrored() : p;
}
