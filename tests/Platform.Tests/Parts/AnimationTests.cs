/*
 * Tests animation controllers end to end: JSON is read into a definition, an AnimationController
 * on a small object tree looks it up by name, and stepping the host moves its states and writes
 * poses. Parameters drive the transitions, and the results are read back from transforms, tints,
 * UI offsets, the trace and the log. The last two tests leave the host out and check curve
 * evaluation and the refusal of malformed JSON directly.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

public class AnimationTests
{
    // Idle sways the arm; "Benar" is a one-shot that lifts the arm and returns to idle at its end.
    private const string Json = """
        {
          "name": "Tofi",
          "defaultState": "Idle",
          "parameters": ["Benar", "Walk"],
          "states": [
            { "name": "Idle", "clip": "Idle" },
            { "name": "Benar", "clip": "Cheer", "clearOnEnter": ["Benar"] },
            { "name": "Walk", "clip": "Walk" }
          ],
          "transitions": [
            { "from": "Idle", "to": "Benar", "when": { "Benar": true } },
            { "from": "Benar", "to": "Idle", "atEnd": true },
            { "from": "*", "to": "Walk", "when": { "Walk": true } },
            { "from": "Walk", "to": "Idle", "when": { "Walk": false } }
          ],
          "clips": [
            { "name": "Idle", "loop": true, "curves": [
              { "path": "Arm", "channel": "rotation", "keys": [ { "t": 0, "v": [0, 0, 0] }, { "t": 1, "v": [0, 0, 10] }, { "t": 2, "v": [0, 0, 0] } ] } ] },
            { "name": "Cheer", "curves": [
              { "path": "Arm", "channel": "position", "keys": [ { "t": 0, "v": [0, 1, 0] }, { "t": 0.5, "v": [0, 2, 0] } ] },
              { "path": "Arm/Hand", "channel": "alpha", "keys": [ { "t": 0, "v": [1] }, { "t": 0.5, "v": [0.5] } ] } ] },
            { "name": "Walk", "loop": true, "curves": [
              { "path": "", "channel": "scale", "interpolation": "step", "keys": [ { "t": 0, "v": [1, 1, 1] }, { "t": 0.25, "v": [2, 2, 2] }, { "t": 0.5, "v": [1, 1, 1] } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Builds Tofi &gt; Arm &gt; Hand, matching the curve paths "Arm" and "Arm/Hand", which are
    /// relative to the object holding the controller. The arm's position and the red tint differ
    /// from what the clips write, so a test can tell an animated value from a restored one.
    /// </summary>
    private static (HeadlessHost Host, AnimationController Anim, Transform Arm, Renderer Hand) Character()
    {
        var host = new HeadlessHost();
        host.Engine.Assets.AddController(ContentLibrary.ReadController(Json, "test"));
        var tofi = host.Engine.CreateObject("Tofi");
        var arm = tofi.AddChild("Arm");
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.4f, 0.5f);
        var hand = arm.AddChild("Hand").AddPart(new Renderer { Tint = new Color(1, 0, 0) });
        var anim = tofi.AddPart(new AnimationController { Controller = "Tofi" });
        return (host, anim, arm.Transform, hand);
    }

    [Fact]
    public void A_parameter_cleared_on_entry_plays_the_state_once_and_returns_to_idle()
    {
        var (host, anim, arm, hand) = Character();
        host.Engine.Trace.Enabled = true;
        host.Step();
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetBool("Benar", true);
        // One step takes the transition and also runs clearOnEnter. If "Benar" stayed true, Idle
        // would go straight back to it after the clip ended.
        host.Step();
        Assert.Equal("Benar", anim.CurrentState);
        Assert.False(anim.GetBool("Benar"));

        // Halfway through the 0.5 s Cheer clip: Y goes from 1 to 2, so about 1.5, and alpha from 1
        // to 0.5, so about 0.75. The ranges leave room for where frames fall.
        host.RunFor(0.25);
        Assert.Equal("Benar", anim.CurrentState);
        Assert.InRange(arm.LocalPosition.Y, 1.4f, 1.6f);
        Assert.InRange(hand.Tint.A, 0.7f, 0.8f);
        // The alpha channel must leave the colour alone, so the red tint keeps a green of 0.
        Assert.Equal(0f, hand.Tint.G);

        // 0.25 + 0.3 = 0.55 s is past the clip's 0.5 s, so the atEnd transition has fired.
        host.RunFor(0.3);
        Assert.Equal("Idle", anim.CurrentState);
        // Runs well beyond another clip length to show that the state does not start again.
        host.RunFor(2);
        Assert.Equal("Idle", anim.CurrentState);
        var states = host.Engine.Trace.Of(TraceKind.State, "Tofi").Select(e => e.Name);
        // The starting Idle gives no entry; the trace lists the two changes made after it.
        Assert.Equal(["Benar", "Idle"], states);
        Assert.Contains(host.Engine.Trace.Entries, e => e is { Kind: TraceKind.Parameter, Name: "Benar", Detail: "true" });
    }

    [Fact]
    public void Rebind_puts_back_the_default_pose_state_and_parameters()
    {
        var (host, anim, arm, hand) = Character();
        host.Step();
        anim.SetBool("Walk", true);
        anim.SetBool("Benar", true);
        // The "*" transition wins although "Benar" is set too. About 0.3 s into Walk the step
        // curve holds its 0.25 s key until 0.5 s, so the scale is exactly 2 and can be compared
        // without a tolerance.
        host.RunFor(0.3);
        Assert.Equal("Walk", anim.CurrentState);
        Assert.Equal(new Vector3(2), anim.Transform.LocalScale);
        // Cheer moves the arm, which Walk has no curve for. By now rotation, scale and position
        // have been touched by three different clips, so Rebind has to restore more than the
        // current state's targets.
        anim.Play("Benar");
        host.Step(3);
        Assert.NotEqual(new Vector3(0.3f, 0.4f, 0.5f), arm.LocalPosition);

        // No step follows before the checks, so Rebind must restore the pose, state and parameters
        // within the call itself.
        anim.Rebind();

        Assert.Equal(new Vector3(0.3f, 0.4f, 0.5f), arm.LocalPosition);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
        Assert.Equal(new Color(1, 0, 0), hand.Tint);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.False(anim.GetBool("Walk"));
        Assert.False(anim.GetBool("Benar"));
    }

    [Fact]
    public void A_disabled_controller_holds_its_pose_and_goes_on_when_enabled()
    {
        var (host, anim, arm, _) = Character();
        // Idle's arm is then about halfway to its 1 s key, so the held rotation is plainly not the
        // default one.
        host.RunFor(0.5);
        var held = arm.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, held);

        anim.Enabled = false;
        // The parameter is stored while the controller is disabled, but no transition acts on it
        // until the first step after enabling.
        anim.SetBool("Benar", true);
        host.RunFor(1);
        Assert.Equal(held, arm.LocalRotation);
        Assert.Equal("Idle", anim.CurrentState);

        anim.Enabled = true;
        host.Step();
        Assert.Equal("Benar", anim.CurrentState);
    }

    [Fact]
    public void Play_starts_a_state_from_its_start_and_unknown_names_are_logged_once()
    {
        var (host, anim, arm, _) = Character();
        host.RunFor(0.4);
        anim.Play("Benar");
        // No step lies between Play and this check: Play itself writes the clip's key at time 0,
        // (0, 1, 0).
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);

        // Three rounds give repeated messages a chance to appear. An unknown parameter is not
        // stored and reads as false, and an unknown state leaves the current one in place.
        for (var i = 0; i < 3; i++)
        {
            anim.SetBool("Nope", true);
            anim.Play("Missing");
            Assert.False(anim.GetBool("Nope"));
        }

        Assert.Equal("Benar", anim.CurrentState);
        Assert.Single(host.Engine.Log.Texts, t => t.Contains("no parameter 'Nope'"));
        Assert.Single(host.Engine.Log.Texts, t => t.Contains("no state 'Missing'"));
    }

    [Fact]
    public void Without_a_definition_parameters_and_states_are_kept_and_the_missing_controller_told_once()
    {
        var host = new HeadlessHost();
        var anim = host.Engine.CreateObject("Panel").AddPart(new AnimationController { Controller = "Nowhere" });
        // With no definition to check names against, values are kept as given, unlike the unknown
        // names in a loaded controller.
        anim.SetBool("Show", true);
        anim.Play("Open");
        // Several frames, so a lookup that reported its failure each time would log more than one
        // line.
        host.Step(3);
        Assert.True(anim.GetBool("Show"));
        Assert.Equal("Open", anim.CurrentState);
        Assert.Single(host.Engine.Log.Texts, t => t.Contains("unknown controller 'Nowhere'"));
    }

    [Fact]
    public void The_same_kind_of_clip_slides_a_ui_panel_by_its_offset_and_fades_its_label()
    {
        var host = new HeadlessHost();
        host.Engine.Assets.AddController(ContentLibrary.ReadController("""
            {
              "name": "Panel", "parameters": ["Show"],
              "states": [ { "name": "Hidden" }, { "name": "In", "clip": "SlideIn" } ],
              "transitions": [ { "from": "Hidden", "to": "In", "when": { "Show": true } } ],
              "clips": [ { "name": "SlideIn", "curves": [
                { "path": "", "channel": "position", "keys": [ { "t": 0, "v": [0, -400] }, { "t": 0.5, "v": [0, 0] } ] },
                { "path": "Title", "channel": "color", "keys": [ { "t": 0, "v": [1, 1, 1, 0] }, { "t": 0.5, "v": [0, 0, 1, 1] } ] } ] } ]
            }
            """, "panel"));
        var canvas = host.Engine.CreateObject("Canvas");
        canvas.AddPart(new Canvas());
        var panel = canvas.AddChild("Panel");
        // With a RectArea on the object, the position channel drives Offset and leaves the
        // transform's LocalPosition at zero.
        var rect = panel.AddPart(new RectArea { Offset = new Vector2(5, 7) });
        var title = panel.AddChild("Title").AddPart(new TextLabel { Text = "Doa" });
        var anim = panel.AddPart(new AnimationController { Controller = "Panel" });
        host.Step();

        anim.SetBool("Show", true);
        host.RunFor(0.25);
        // Halfway from -400 to 0 is -200. The panel travels 800 units a second, so the 20 allowed
        // either way equal 0.025 s.
        Assert.InRange(rect.Offset.Y, -220f, -180f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.InRange(title.Color.A, 0.4f, 0.6f);
        // The clip does not loop and "In" has no way out, so the values stay on the last keys.
        host.RunFor(1);
        Assert.Equal(Vector2.Zero, rect.Offset);
        Assert.Equal(new Color(0, 0, 1, 1), title.Color);

        anim.Rebind();
        // The offset set before animating comes back, not the clip's first key of (0, -400), and
        // the label returns to the black it had before the clip.
        Assert.Equal(new Vector2(5, 7), rect.Offset);
        Assert.Equal(Color.Black, title.Color);
        Assert.Equal("Hidden", anim.CurrentState);
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 2.5f)]
    [InlineData(Interpolation.Step, 0.25f, 0f)]
    [InlineData(Interpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 9f, 10f)]
    public void Curves_interpolate_between_keys(Interpolation how, float time, float expected)
    {
        // Two keys, 0 at 0 s and 10 at 1 s. Smooth at 0.25 is 3t² - 2t³ = 0.15625, times 10 =
        // 1.5625; step holds the earlier key. Times of -1 and 9 lie outside the keys and take the
        // nearest end value.
        var curve = new AnimationCurve
        {
            Channel = AnimatedChannel.Alpha,
            Interpolation = how,
            Keys = [new Keyframe { T = 0, V = [0] }, new Keyframe { T = 1, V = [10] }],
        };
        // A one-number channel such as alpha arrives in X of the evaluated vector.
        Assert.Equal(expected, curve.Evaluate(time).X, 4);
    }

    [Theory]
    [InlineData("""{ "name": "x", "states": [] }""", "no states")]
    [InlineData("""{ "name": "x", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "atEnd": true } ] }""", "unknown state 'B'")]
    [InlineData("""{ "name": "x", "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "when": { "P": true } } ] }""", "unknown parameter 'P'")]
    [InlineData("""{ "name": "x", "states": [ { "name": "A", "clip": "Z" } ], "clips": [], "oops": 1 }""", "oops")]
    public void Malformed_controller_files_fail_naming_the_problem(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentLibrary.ReadController(json, "bad.controller.json"));
        // The source name handed to ReadController must be in the message, so a reader knows which
        // file to mend. The fourth case also uses an unlisted clip, yet the unknown property is
        // what must be named.
        Assert.Contains("bad.controller.json", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
