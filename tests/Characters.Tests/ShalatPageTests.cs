/*
 * Plays timed step texts on the praying model and judges the pose by measuring joints and
 * landmarks. Replay reads the steps, moves the host's clock, sets parameters or switches the
 * animation controller off and on, and gathers what can't be seen at the end: the range of the
 * head's turn and the pose while frozen. Check then compares the model with the rules for one
 * named movement and adds a sentence to a list for each rule that fails. The tests combine the two
 * on a new Stage, so no pose carries over between runs.
 */
using System.Numerics;
using TofiAR.Tools.CharGen;

namespace TofiAR.Characters.Tests;

/// <summary>
/// Each shalat page of the book resets the praying model and then runs its own steps (the
/// movement table of the shalat viewer). Replayed here on the model, each must end in the
/// movement the page teaches, whatever parameter it happens to set.
/// </summary>
public class ShalatPageTests
{
    private const string Set = "set";
    private const string Freeze = "freeze";
    private const string Unfreeze = "unfreeze";

    /// <summary>
    /// Steps are split at semicolons and must stand in rising time order, because the replay's
    /// clock doesn't go back. Two steps with the same time, such as the unfreeze and set at 5.2,
    /// run one after the other with no frame between them.
    /// </summary>
    public static TheoryData<string, string, string> Pages => new()
    {
        // page, its steps (seconds after the reset: action parameter), the still state it ends in
        { "Cover", "0 set COVER", "Berdiri" },
        { "Shalat_Niat", "1 set BERDIRITEGAK", "BerdiriTegak" },
        { "Shalat_Takbiratul Ihram", "1 set BERDIRITEGAK; 4 set TAKBIR", "Takbir" },
        { "Shalat_Al-Fatihah", "0 set ALFATIHAH; 0.2 freeze; 5.2 unfreeze; 5.2 set ALFATIHAH", "Qiyam" },
        { "Shalat_Ruku", "1 set ALFATIHAH", "Ruku" },
        { "Shalat_I'tidal", "0 set RUKU", "Itidal" },
        { "Shalat_Sujud", "0 set ITIDAL", "Sujud" },
        { "Shalat_Duduk2Sujud", "1 set BERDIRITEGAK; 5 set SUJUD", "Duduk" },
        { "Shalat_TahiyatAwal", "0 set DUDUK_2_SUJUD", "TasyahudAwal" },
        { "Shalat_TahiyatAkhir", "0 set TASYAHUD_AWAL; 10 set TASYAHUD_AKHIR", "TasyahudAkhir" },
        { "Shalat_Salam", "0 set TASYAHUD_AKHIR", "Salam" },
        { "Shalat_11", "0 set SALAM; 0.2 freeze; 5.2 unfreeze", "Doa" },
        { "Shalat_12", "0 set TARTIB", "Selesai" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_replayed_after_a_reset_ends_in_its_movement(string page, string steps, string endState)
    {
        var stage = Stage.Shalat();
        var headTurns = Replay(stage, steps, out var frozenPose);

        // Replay may return in an earlier hold state, so this waits on for the one the page should
        // reach.
        Assert.True(stage.Host.RunUntil(() => stage.Anim.CurrentState == endState, 40), $"{page}: ended in {stage.Anim.CurrentState}, states {string.Join(" > ", stage.StatesEntered())}");
        // A state that was merely passed through would have changed after this extra second.
        stage.Host.RunFor(1.0);
        Assert.Equal(endState, stage.Anim.CurrentState);

        var problems = new List<string>();
        Check(stage, endState, problems);
        Assert.True(problems.Count == 0, $"{page} ends in {endState} but: {string.Join("; ", problems)}");

        if (page == "Shalat_Salam")
        {
            // The end pose shows just the last turn, to the left; the range gathered during the
            // replay proves the other one. For a level head 0.6 is a turn of about 37 degrees.
            Assert.True(headTurns.Max > 0.6f && headTurns.Min < -0.6f, $"the salam turns the head to the right and to the left (saw {headTurns.Min:0.00} to {headTurns.Max:0.00})");
        }

        // Null means that no frozen pose was sampled; an empty list means that one was sampled and
        // met the rules.
        if (frozenPose != null)
        {
            // While frozen the model holds the movement the page speaks about.
            Assert.True(frozenPose.Count == 0, $"{page} while frozen: {string.Join("; ", frozenPose)}");
        }
    }

    [Fact]
    public void The_pages_that_repeat_a_parameter_after_the_model_stands_take_the_other_path()
    {
        // "Shalat_Ruku" sets the reading's parameter a second after the reset and must bow; the reading page sets it at once and must not.
        var ruku = Stage.Shalat();
        Replay(ruku, "1 set ALFATIHAH", out _);
        ruku.Host.RunFor(6);
        var reading = Stage.Shalat();
        // Settling would run on for more than 12 seconds and leave the reading behind, so it is
        // turned off and the pose is taken one second after the parameter is set.
        Replay(reading, "0 set ALFATIHAH", out _, settle: false);
        reading.Host.RunFor(1);
        var problems = new List<string>();
        // The state is already Qiyam_ke_Ruku here, but this early in it the hands must still be
        // folded as in the reading.
        Check(reading, "Qiyam", problems);

        Assert.Equal("Ruku", ruku.Anim.CurrentState);
        // The end state alone doesn't tell the path, so the trace of entered states is searched
        // too.
        Assert.Contains("Berdiri_ke_Ruku", ruku.StatesEntered());
        Assert.Equal("Qiyam_ke_Ruku", reading.Anim.CurrentState);
        Assert.Empty(problems);
    }

    // Runs a page's steps from the reset; returns the range of the head's sideways look.
    private static (float Min, float Max) Replay(Stage stage, string steps, out List<string>? frozenPose, bool settle = true)
    {
        frozenPose = null;
        stage.Host.RunFor(0.5);
        // Step times count from this reset, not from the half second run before it.
        stage.Anim.Rebind();
        var start = stage.Host.Time;
        // Both ends start at zero, so the range includes a look straight ahead even if the head
        // turns to one side only.
        var min = 0f;
        var max = 0f;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            var at = double.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture);
            // The small tolerance keeps rounding in the summed time from causing one more, nearly
            // empty run.
            while (stage.Host.Time + 1e-9 < start + at)
            {
                // Asks for at most a sixtieth of a second at a time so that the head is sampled
                // along the way; a wait of 0.2 seconds takes about 12 rounds. The last round asks
                // for no more than what remains.
                stage.Host.RunFor(Math.Min(1.0 / 60, start + at - stage.Host.Time));
                var look = HeadForward(stage).X;
                min = MathF.Min(min, look);
                max = MathF.Max(max, look);
                // Samples the frozen pose once, more than 2.5 seconds after the reset, which falls
                // inside the freezes from 0.2 to 5.2. It happens while waiting for a later step,
                // so a freeze that ends the step list is not sampled.
                if (!stage.Anim.Enabled && frozenPose == null && stage.Host.Time > start + 2.5)
                {
                    frozenPose = [];
                    // The expected pose follows from the state the model froze in; a page that
                    // freezes in a third movement needs its own case here.
                    Check(stage, stage.Anim.CurrentState == "Qiyam_ke_Ruku" ? "Qiyam" : "Salam", frozenPose);
                }
            }

            switch (words[1])
            {
                case Set:
                    // The table leaves out the shared prefix: "set RUKU" sets Shalat_Tofi_RUKU.
                    // Replay doesn't set a parameter back to false.
                    stage.Anim.SetBool("Shalat_Tofi_" + words[2], true);
                    break;
                case Freeze:
                    stage.Anim.Enabled = false;
                    break;
                case Unfreeze:
                    stage.Anim.Enabled = true;
                    break;
            }
        }

        // Runs at most 2400 steps, or none when settle is false.
        for (var t = 0; settle && t < 40 * 60; t++)
        {
            stage.Host.Step();
            var look = HeadForward(stage).X;
            min = MathF.Min(min, look);
            max = MathF.Max(max, look);
            // The 12 seconds lie beyond the latest step in the table, at 10, so a hold state that
            // the last parameter is about to leave doesn't end the loop too soon.
            if (stage.Anim.CurrentState is { } s && Shalat.Holds.Any(h => h.State == s) && stage.Host.Time > start + 12)
            {
                break;
            }
        }

        return (min, max);
    }

    /// <summary>
    /// A unit vector, so its X is the sine of the turn for a level head: 0 is straight ahead, and
    /// below zero is left.
    /// </summary>
    private static Vector3 HeadForward(Stage s) => Vector3.Transform(Vector3.UnitZ, s.Rotation("Head"));

    /// <summary>
    /// The direction in which the joint's local -Y points. The dot product of two such directions
    /// is 1 when finger and hand are in line and -1 when the finger is folded right back.
    /// </summary>
    private static Vector3 Down(Stage s, string joint) => Vector3.Transform(-Vector3.UnitY, s.Rotation(joint));

    /// <summary>What a movement looks like, measured on the posed model; the failures found.</summary>
    private static void Check(Stage s, string movement, List<string> problems)
    {
        // Collects failures instead of throwing, so one run reports them together and a frozen
        // pose can be judged after the replay.
        void Expect(bool ok, string what)
        {
            if (!ok)
            {
                problems.Add(what);
            }
        }

        // The Y of this unit vector is the cosine of the lean: above 0.97 allows about 14 degrees
        // from upright.
        var up = Vector3.Normalize(s.At("Neck") - s.At("Hips"));
        var fingerOut = Vector3.Dot(Down(s, "Finger_R"), Down(s, "Hand_R"));
        switch (movement)
        {
            case "Berdiri" or "BerdiriTegak" or "Itidal":
                Expect(up.Y > 0.97f, $"the body is upright (up {up})");
                Expect(s.At("Hips").Y > 0.3f, "the hips are at standing height");
                Expect(MathF.Abs(s.Landmark("heel_L").Y) < 0.02f && MathF.Abs(s.Landmark("heel_R").Y) < 0.02f, "the feet are flat on the ground");
                Expect(s.Landmark("palm_L").Y < 0.42f && s.Landmark("palm_R").Y < 0.42f, "the arms hang at the sides");
                break;
            case "Takbir":
                Expect(up.Y > 0.97f, "the body is upright");
                Expect(Vector3.Distance(s.Landmark("palm_L"), s.Landmark("ear_L")) < 0.12f, $"the left hand is by the left ear ({s.Landmark("palm_L")} vs {s.Landmark("ear_L")})");
                Expect(Vector3.Distance(s.Landmark("palm_R"), s.Landmark("ear_R")) < 0.12f, "the right hand is by the right ear");
                Expect(s.Landmark("palm_L").Y > 0.66f && s.Landmark("palm_R").Y > 0.66f, "the hands are raised above the shoulders");
                break;
            case "Qiyam":
                Expect(up.Y > 0.97f, "the body is upright");
                Expect(Vector3.Distance(s.Landmark("palm_L"), s.Landmark("palm_R")) < 0.05f, "the hands are folded together");
                Expect(s.Landmark("palm_R").Y is > 0.4f and < 0.56f, $"the hands are on the chest ({s.Landmark("palm_R").Y:0.000})");
                Expect(s.Landmark("palm_R").Z > 0.08f, "the hands are in front of the body");
                Expect(s.Landmark("palm_R").Z > s.Landmark("palm_L").Z, "the right hand lies over the left");
                break;
            case "Ruku":
                // Measured from Spine, not Hips as above. A Y within 0.2 keeps the back within
                // about 12 degrees of level, and a high Z means it leans forwards, not backwards.
                var back = Vector3.Normalize(s.At("Neck") - s.At("Spine"));
                Expect(MathF.Abs(back.Y) < 0.2f && back.Z > 0.9f, $"the back is flat and level ({back})");
                var leg = Vector3.Normalize(s.At("Foot_L") - s.At("Leg_L"));
                Expect(leg.Y < -0.97f, "the legs are straight");
                Expect(Vector3.Distance(s.Landmark("palm_L"), s.At("Knee_L")) < 0.08f && Vector3.Distance(s.Landmark("palm_R"), s.At("Knee_R")) < 0.08f, "the hands hold the knees");
                var head = Vector3.Normalize(s.Landmark("headTop") - s.At("Neck"));
                Expect(MathF.Abs(head.Y) < 0.5f, $"the head is in line with the back ({head})");
                break;
            case "Sujud":
                Expect(s.Landmark("forehead").Y < 0.035f, $"the forehead is on the ground ({s.Landmark("forehead").Y:0.000})");
                // The lower bound also keeps the nose from sinking into the ground, which a mere
                // upper limit would accept.
                Expect(s.Landmark("nose").Y < 0.035f && s.Landmark("nose").Y > -0.02f, $"the nose is on the ground ({s.Landmark("nose").Y:0.000})");
                Expect(s.Landmark("palm_L").Y < 0.035f && s.Landmark("palm_R").Y < 0.035f, "both palms are on the ground");
                Expect(s.At("Knee_L").Y < 0.06f && s.At("Knee_R").Y < 0.06f, "both knees are on the ground");
                Expect(s.Landmark("toeTip_L").Y < 0.035f && s.Landmark("toeTip_R").Y < 0.035f, "the toes are on the ground");
                Expect(s.Landmark("heel_L").Y > 0.05f && s.Landmark("heel_R").Y > 0.05f, "the heels are up");
                Expect(s.At("Elbow_L").Y > 0.05f && s.At("Elbow_R").Y > 0.05f, "the forearms are off the ground");
                break;
            // The sitting movements share these rules and differ in finger, head and hands, which
            // the branches below tell apart.
            case "Duduk" or "TasyahudAwal" or "TasyahudAkhir" or "Salam" or "Doa" or "Selesai":
                Expect(up.Y > 0.95f, $"the body sits upright ({up})");
                Expect(s.Landmark("seat").Y < 0.12f, $"the model sits low ({s.Landmark("seat").Y:0.000})");
                Expect(s.At("Knee_L").Y < 0.06f && s.At("Knee_R").Y < 0.06f, "both knees are on the ground");
                if (movement is "TasyahudAwal" or "TasyahudAkhir")
                {
                    Expect(fingerOut > 0.8f, $"the right index finger points ({fingerOut:0.00})");
                    // Below -0.5 the finger is bent more than 120 degrees away from the hand's
                    // direction.
                    Expect(Vector3.Dot(Down(s, "Finger_L"), Down(s, "Hand_L")) < -0.5f, "the left hand rests closed");
                }
                else
                {
                    Expect(fingerOut < -0.5f, "the right index finger is folded");
                }

                var look = HeadForward(s).X;
                if (movement == "Salam")
                {
                    Expect(look < -0.6f, $"the head is turned to the left ({look:0.00})");
                }
                else
                {
                    Expect(MathF.Abs(look) < 0.3f, $"the head faces the front ({look:0.00})");
                }

                if (movement == "Doa")
                {
                    Expect(s.Landmark("palm_L").Y > 0.3f && s.Landmark("palm_R").Y > 0.3f, "the hands are raised for the prayer");
                    Expect(s.Landmark("palm_L").Z > 0.08f && s.Landmark("palm_R").Z > 0.08f, "the hands are in front");
                }
                else
                {
                    Expect(s.Landmark("palm_L").Y < 0.2f && s.Landmark("palm_R").Y < 0.2f, "the hands rest on the thighs");
                }

                break;
            default:
                // A movement without rules counts as a failure, so a new end state in the table
                // can't pass unmeasured.
                problems.Add($"no check for {movement}");
                break;
        }
    }
}
