/*
 * Checks the order in which a frame runs scripts, hooks, sequences and delayed calls, and when a
 * script starts and updates as it or its object is switched off and on. The tests step a host by
 * hand and then read the journal of a Recorder script, whose entries look like "r:update". One
 * test lets a script throw, to see that the others still run.
 */
namespace TofiAR.Platform.Tests;

public class FrameLoopTests
{
    [Fact]
    public void Moments_run_in_the_documented_order_with_sequences_and_delayed_calls_between()
    {
        var (host, _, script) = Hosts.WithRecorder();
        var journal = script.Journal;
        // The hooks write into the script's own journal, so a single list shows how engine phases
        // and script moments interleave.
        host.Engine.Hook(FramePhase.Input, () => journal.Add("input"));
        host.Engine.Hook(FramePhase.Tracker, () => journal.Add("tracker"));
        host.Engine.Hook(FramePhase.Physics, () => journal.Add("physics"));
        host.Engine.Hook(FramePhase.Advance, () => journal.Add("advance"));
        host.Engine.Hook(FramePhase.Render, () => journal.Add("render"));
        script.StartSequence(Steps());
        script.DelayedCall(nameof(Recorder.Ping), 0);
        // Drops what was recorded during setup. "r:start" is still expected afterwards, because
        // Start waits for the first step.
        journal.Clear();
        // A physics step as long as the frame gives exactly one "r:fixed" in the expected list.
        host.Engine.Clock.FixedDeltaTime = host.FrameDelta;

        host.Step();

        Assert.Equal(
            ["r:start", "input", "tracker", "r:fixed", "physics", "r:update", "r:seq-next-frame", "r:ping", "r:late", "advance", "render", "r:gui", "r:seq-end-of-frame"],
            journal);

        IEnumerator<Wait> Steps()
        {
            // Resumes between Update and LateUpdate of the coming step; the wait for the end of
            // the frame then finishes in that same step, after the GUI moment.
            yield return Wait.NextFrame;
            journal.Add("r:seq-next-frame");
            yield return Wait.EndOfFrame;
            journal.Add("r:seq-end-of-frame");
        }
    }

    [Fact]
    public void Physics_steps_follow_game_time_not_frames()
    {
        var (host, _, script) = Hosts.WithRecorder();
        host.Engine.Clock.FixedDeltaTime = 0.02;
        host.FrameDelta = 0.05;
        host.Step(4);
        // Four frames of 0.05 s make 0.2 s, which is ten steps of 0.02 s. A frame holds 2.5 steps,
        // so the remainder must be carried over: dropping it would give 2 steps a frame, 8 in all.
        Assert.Equal(10, script.Journal.Count(j => j == "r:fixed"));
    }

    [Fact]
    public void A_disabled_script_gets_no_updates_and_an_inactive_object_gets_no_start()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        var child = parent.AddChild("child");
        // Switched off before the script is added, so even "r:awake" is held back until the parent
        // is active again.
        parent.SetActive(false);
        var script = child.AddPart(new Recorder());
        host.Step();
        Assert.Empty(script.Journal);

        parent.SetActive(true);
        host.Step();
        // Physics entries are left out because their number depends on the step and frame lengths,
        // which this test does not set.
        Assert.Equal(["r:awake", "r:start", "r:update", "r:late", "r:gui"], script.Journal.Where(j => j != "r:fixed"));

        script.Journal.Clear();
        script.Enabled = false;
        host.Step();
        Assert.Empty(script.Journal);
    }

    /// <summary>A coloring picture is hidden by its screen's Start in the frame it was made, and painted on when shown later.</summary>
    [Fact]
    public void A_script_hidden_before_its_first_frame_starts_when_it_is_shown()
    {
        var host = new HeadlessHost();
        var screen = host.Engine.CreateObject("screen").AddPart(new Hider());
        var hidden = host.Engine.CreateObject("hidden");
        var script = hidden.AddPart(new Recorder());
        // Setting the target after AddPart is early enough, since Hider reads it in Start, during
        // the first step.
        screen.Target = hidden;
        host.Step(2);
        Assert.Equal(["r:awake"], script.Journal);

        hidden.SetActive(true);
        host.Step();
        Assert.Equal(["r:awake", "r:start", "r:update"], script.Journal.Where(j => j != "r:fixed").Take(3));
        Assert.Single(script.Journal, "r:start");
    }

    /// <summary>The game camera's follow script is off in its scene until the book is lowered, and must then run.</summary>
    [Fact]
    public void A_script_switched_off_before_its_first_frame_starts_and_runs_when_switched_on()
    {
        var host = new HeadlessHost();
        // Unlike a script on an inactive object, a disabled one on an active object still gets its
        // Awake.
        var script = new Recorder { Enabled = false };
        host.Engine.CreateObject("camera").AddPart(script);
        host.Step(2);
        Assert.Equal(["r:awake"], script.Journal);

        script.Enabled = true;
        host.Step();
        Assert.Equal(["r:awake", "r:start", "r:update", "r:late"], script.Journal.Where(j => j is not ("r:fixed" or "r:gui")));

        // Switching off and on again must not bring a second Start.
        script.Enabled = false;
        script.Enabled = true;
        host.Step();
        Assert.Single(script.Journal, "r:start");
    }

    [Fact]
    public void A_failing_script_is_logged_and_the_loop_goes_on_when_not_rethrowing()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = false });
        var bad = host.Engine.CreateObject("bad").AddPart(new Failing());
        var good = host.Engine.CreateObject("good").AddPart(new Recorder());
        host.Step();
        Assert.Contains("r:update", good.Journal);
        // The logged line names the script's type, its object and the moment that threw.
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Failing on 'bad' failed in Update"));
    }

    private sealed class Hider : Script
    {
        public SceneObject? Target;

        protected internal override void Start() => Target!.SetActive(false);
    }

    private sealed class Failing : Script
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
