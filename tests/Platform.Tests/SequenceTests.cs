/*
 * Checks the engine's timed sequences: iterators that yield a Wait and are resumed by later frames
 * of a headless host. A test starts one or more sequences on a script, advances time with Step or
 * RunFor, and reads what their steps left in a list or a captured variable. Between them the tests
 * fix when a sequence resumes, how waiting on another sequence behaves, and what ends one early.
 * Guarded and Tick supply the common bodies: one waits once inside a try/finally, the other
 * repeats until stopped.
 */
namespace TofiAR.Platform.Tests;

public class SequenceTests
{
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (host, _, script) = Hosts.WithRecorder();
        var ran = false;
        script.StartSequence(Steps());
        // No frame has been stepped since the start, so only StartSequence itself can have run the
        // body up to its first yield.
        Assert.True(ran);

        IEnumerator<Wait> Steps()
        {
            ran = true;
            yield return Wait.Seconds(1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zero_second_wait_and_a_next_frame_wait_resume_on_the_next_frame_not_the_same_one(bool nextFrame)
    {
        var (host, _, script) = Hosts.WithRecorder();
        host.Step();
        long? resumedOn = null;
        long startedOn = host.Engine.Clock.FrameCount;
        script.StartSequence(Steps());
        // Still null after the start call: even a wait of zero seconds gives up control instead of
        // running on.
        Assert.Null(resumedOn);
        host.Step();
        Assert.Equal(startedOn + 1, resumedOn);

        IEnumerator<Wait> Steps()
        {
            yield return nextFrame ? Wait.NextFrame : Wait.Seconds(0);
            resumedOn = host.Engine.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The frame lengths differ so that waits are met both on and between frame boundaries. For 0.5
    /// s at 1/60 s per frame, the resume must fall between 0.5 and about 0.5167 s.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1.0 / 60)]
    [InlineData(0.5, 1.0 / 60)]
    [InlineData(1.5, 1.0 / 30)]
    [InlineData(2.0, 1.0 / 60)]
    public void A_seconds_wait_resumes_on_the_first_frame_at_or_after_its_time(double seconds, double frame)
    {
        var (host, _, script) = Hosts.WithRecorder();
        host.FrameDelta = frame;
        double? resumedAt = null;
        script.StartSequence(Steps());
        // Half a second beyond the wait, so a late resume shows up as a value out of range and not
        // as a missing one.
        host.RunFor(seconds + 0.5);
        Assert.NotNull(resumedAt);
        // Compares host time, not time since the start, so the sequence has to begin at about time
        // zero. The 1e-6 absorbs rounding from adding up frame lengths.
        Assert.InRange(resumedAt!.Value, seconds - 1e-6, seconds + frame + 1e-6);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = host.Time;
        }
    }

    [Fact]
    public void Starts_are_independent_and_stopping_one_script_leaves_the_others_running()
    {
        var host = new HeadlessHost();
        var a = host.Engine.CreateObject("a").AddPart(new Recorder { Label = "a" });
        var b = host.Engine.CreateObject("b").AddPart(new Recorder { Label = "b" });
        var log = new List<string>();
        a.StartSequence(Tick("a1", log));
        a.StartSequence(Tick("a2", log));
        b.StartSequence(Tick("b1", log));
        host.RunFor(0.25);
        // Ends both "a1" and "a2", which run side by side on one script. The log is then cleared
        // so that only ticks from after the stop are judged.
        a.StopAllSequences();
        log.Clear();
        host.RunFor(0.5);
        Assert.DoesNotContain(log, l => l.StartsWith('a'));
        Assert.Contains("b1", log);
        // Only "b1" is left to count.
        Assert.Equal(1, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void Sequences_and_delayed_calls_end_with_their_object()
    {
        var (host, obj, script) = Hosts.WithRecorder();
        var log = new List<string>();
        script.StartSequence(Tick("s", log));
        script.DelayedCall(nameof(Recorder.Ping), 0.5);
        host.Step();
        // The step after Destroy lets the destruction take effect before the log is cleared. The
        // delayed call is still pending then, and the following second of running passes its due
        // time of 0.5 s.
        obj.Destroy();
        host.Step();
        log.Clear();
        host.RunFor(1);
        Assert.Empty(log);
        Assert.DoesNotContain("r:ping", script.Journal);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_and_an_unknown_name_is_a_logged_error()
    {
        var (host, _, script) = Hosts.WithRecorder();
        script.DelayedCall(nameof(Recorder.Ping), 1.5);
        // Deliberately matches no method of the script. The call is accepted, and the mistake
        // surfaces as an error line naming it.
        script.DelayedCall("Pnig", 1.0);
        host.RunFor(1.45);
        Assert.DoesNotContain("r:ping", script.Journal);
        // Brings the time to 1.55 s, just past the 1.5 s delay. The two further seconds then show
        // that the call does not repeat.
        host.RunFor(0.1);
        Assert.Single(script.Journal, "r:ping");
        host.RunFor(2);
        Assert.Single(script.Journal, "r:ping");
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Pnig'"));
    }

    [Fact]
    public void Deactivating_an_object_ends_its_sequences()
    {
        var (host, obj, script) = Hosts.WithRecorder();
        var log = new List<string>();
        script.StartSequence(Tick("s", log));
        obj.SetActive(false);
        // No step lies between deactivating and clearing, so the sequence must have ended by the
        // next frame to leave the log empty.
        log.Clear();
        host.RunFor(0.5);
        Assert.Empty(log);
    }

    /// <summary>
    /// The ways a sequence can be cut short. Destroying the object is the one that needs a further
    /// step before the cleanup runs.
    /// </summary>
    public enum Ending
    {
        HandleStopped,
        ScriptStoppedAll,
        ObjectDestroyed,
        ObjectDeactivated,
    }

    [Theory]
    [InlineData(Ending.HandleStopped)]
    [InlineData(Ending.ScriptStoppedAll)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ObjectDeactivated)]
    public void A_sequence_ended_mid_way_runs_its_finally_once_and_no_further_step(Ending ending)
    {
        var (host, obj, script) = Hosts.WithRecorder();
        var log = new List<string>();
        var sequence = script.StartSequence(Guarded(log));
        // Half way through the one-second wait in Guarded, so the sequence is suspended inside its
        // try block when it is ended.
        host.RunFor(0.5);
        Assert.Equal(["step 1"], log);

        switch (ending)
        {
            case Ending.HandleStopped:
                sequence.Stop();
                break;
            case Ending.ScriptStoppedAll:
                script.StopAllSequences();
                break;
            case Ending.ObjectDestroyed:
                obj.Destroy();
                // Destroy alone does not run the finally block; that happens during the step that
                // follows.
                Assert.Equal(["step 1"], log);
                host.Step();
                break;
            case Ending.ObjectDeactivated:
                obj.SetActive(false);
                break;
        }

        Assert.Equal(["step 1", "finally"], log);
        // Runs well past the original wait: a sequence still alive would log "step 2", and a
        // second cleanup another "finally".
        host.RunFor(2);
        Assert.Equal(["step 1", "finally"], log);
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }

    /// <summary>
    /// The stop arrives while the iterator is executing, so its cleanup has to wait until the step
    /// reaches its next yield. The code after StopAllSequences therefore still runs, but the wait
    /// it then yields is never resumed.
    /// </summary>
    [Fact]
    public void A_sequence_that_stops_its_script_from_inside_a_step_finishes_that_step_then_cleans_up()
    {
        var (host, _, script) = Hosts.WithRecorder();
        var log = new List<string>();
        script.StartSequence(StopsItself());
        host.RunFor(0.5);
        Assert.Equal(["stopping", "rest of the step", "finally"], log);

        IEnumerator<Wait> StopsItself()
        {
            try
            {
                yield return Wait.Seconds(0.1);
                log.Add("stopping");
                script.StopAllSequences();
                log.Add("rest of the step");
                yield return Wait.Seconds(0.1);
                log.Add("after the stop");
            }
            finally
            {
                log.Add("finally");
            }
        }
    }

    [Fact]
    public void Waiting_for_a_sub_sequence_resumes_on_the_frame_it_ends_and_one_without_waits_costs_no_frame()
    {
        var (host, _, script) = Hosts.WithRecorder();
        // Moves off the first frame, so that the frame numbers compared below are taken from a
        // running clock.
        host.RunFor(0.1);
        var startFrame = host.Engine.Clock.FrameCount;
        long instantRan = -1, subEnded = -1, outerResumed = -1;
        var subBegan = false;
        script.StartSequence(Outer());
        // Instant finished and Sub began within the start call: a sub-sequence that never yields
        // lets the outer one continue immediately.
        Assert.Equal(startFrame, instantRan);
        Assert.True(subBegan);

        host.RunFor(1);
        Assert.True(subEnded > startFrame);
        // Sub finishes after an end-of-frame wait, and Outer must still resume in that frame, not
        // one later.
        Assert.Equal(subEnded, outerResumed);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(Instant());
            yield return Wait.For(Sub());
            outerResumed = host.Engine.Clock.FrameCount;
        }

        IEnumerator<Wait> Instant()
        {
            instantRan = host.Engine.Clock.FrameCount;
            yield break;
        }

        IEnumerator<Wait> Sub()
        {
            subBegan = true;
            yield return Wait.Seconds(0.25);
            yield return Wait.EndOfFrame;
            subEnded = host.Engine.Clock.FrameCount;
        }
    }

    [Fact]
    public void Stopping_a_waiting_sequence_cleans_up_its_sub_sequence_first_and_waiting_on_a_handle_resumes_when_it_is_stopped()
    {
        var host = new HeadlessHost();
        var a = host.Engine.CreateObject("a").AddPart(new Recorder());
        var b = host.Engine.CreateObject("b").AddPart(new Recorder());
        var log = new List<string>();

        // Calling an iterator method runs none of its body, so "inner 1" is logged only when the
        // outer sequence yields its wait. Stopping then unwinds from the inside out.
        var outer = a.StartSequence(Guarded(log, "outer", Wait.For(Guarded(log, "inner"))));
        host.RunFor(0.5);
        outer.Stop();
        Assert.Equal(["outer 1", "inner 1", "inner finally", "outer finally"], log);

        log.Clear();
        var other = b.StartSequence(Guarded(log, "other"));
        // The waiter lives on a different script from the sequence it waits for, so stopping b's
        // sequences does not stop the waiter as well.
        a.StartSequence(WaitsFor(other));
        host.RunFor(0.5);
        b.StopAllSequences();
        // The stopped sequence cleans up at once, while the waiter needs the next step to notice
        // that its handle has ended.
        Assert.Equal(["other 1", "other finally"], log);
        host.Step();
        Assert.Equal(["other 1", "other finally", "waiter resumes"], log);

        IEnumerator<Wait> WaitsFor(TimedSequence sequence)
        {
            yield return Wait.For(sequence);
            log.Add("waiter resumes");
        }
    }

    /// <summary>
    /// Logs its start, waits once (one second unless `wait` is given), then logs its end. The
    /// default name "step" gives a bare "finally"; other names are put in front, as in "inner
    /// finally".
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> log, string name = "step", Wait? wait = null)
    {
        // Ending a suspended iterator early runs its finally block but skips the rest of the try,
        // so the "2" entry appears only if the wait completes.
        try
        {
            log.Add(name == "step" ? "step 1" : $"{name} 1");
            yield return wait ?? Wait.Seconds(1);
            log.Add($"{name} 2");
        }
        finally
        {
            log.Add(name == "step" ? "finally" : $"{name} finally");
        }
    }

    /// <summary>
    /// Logs at the start and again after each 0.1 s wait. It has no end of its own, so a test that
    /// wants silence must stop it.
    /// </summary>
    private static IEnumerator<Wait> Tick(string name, List<string> log)
    {
        while (true)
        {
            log.Add(name);
            yield return Wait.Seconds(0.1);
        }
    }
}
