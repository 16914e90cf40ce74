/*
 * Checks when sequences and delayed calls run and what ends them. A sequence is an iterator that
 * yields Wait values; each test starts one on a Recorder, moves the host on with Step or RunFor,
 * and reads captured locals, a log list or the journal. Where an ending is tested, the log is
 * cleared after the stop, so that any later entry would betray a sequence that is still running.
 */
namespace TofiAR.Platform.Tests;

public class SequenceTests
{
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (host, _, script) = Hosts.WithRecorder();
        var ran = false;
        // Calling Steps() alone runs none of its body, as it is an iterator. The flag can be true
        // here only if StartSequence itself advanced it to the first yield.
        script.StartSequence(Steps());
        Assert.True(ran);

        IEnumerator<Wait> Steps()
        {
            ran = true;
            yield return Wait.Seconds(1);
        }
    }

    [Fact]
    public void A_zero_second_wait_resumes_on_the_next_frame_not_the_same_one()
    {
        var (host, _, script) = Hosts.WithRecorder();
        host.Step();
        long? resumedOn = null;
        long startedOn = host.Engine.Clock.FrameCount;
        script.StartSequence(Steps());
        // Still null straight after the start: even a zero wait gives up the current frame, and
        // the next Step resumes it at startedOn + 1.
        Assert.Null(resumedOn);
        host.Step();
        Assert.Equal(startedOn + 1, resumedOn);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(0);
            resumedOn = host.Engine.Clock.FrameCount;
        }
    }

    /// <summary>
    /// Each wait is a whole number of frames (6, 30, 45 and 120), so rounding in the summed time
    /// can push the resume to either side of the boundary.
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
        host.RunFor(seconds + 0.5);
        Assert.NotNull(resumedAt);
        // The range allows one frame of lateness, plus a tiny margin for rounding. No start time
        // is subtracted, because the sequence starts before the host has stepped.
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
        a.StopAllSequences();
        // Both scripts have logged by now; clearing after the stop means that any "a" entry found
        // below was written by a sequence that should have ended.
        log.Clear();
        host.RunFor(0.5);
        Assert.DoesNotContain(log, l => l.StartsWith('a'));
        Assert.Contains("b1", log);
        // The sequences a1 and a2 are gone, which leaves only b1.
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
        obj.Destroy();
        // A destroyed object lasts until the end of its frame, so this step lets the removal
        // finish before the log is cleared.
        host.Step();
        log.Clear();
        // One second is longer than both the 0.1 s tick and the 0.5 s delay, so either would have
        // shown up had it survived.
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
        // No method has this name. The call can be made without throwing, and the mistake surfaces
        // as an error line in the log.
        script.DelayedCall("Pnig", 1.0);
        // The two runs bracket the due time of 1.5 s: nothing at 1.45, one entry at 1.55. The
        // further two seconds show that the call doesn't repeat.
        host.RunFor(1.45);
        Assert.DoesNotContain("r:ping", script.Journal);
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
        // Tick has already logged once inside StartSequence, so without this the list could not be
        // empty at the end.
        log.Clear();
        host.RunFor(0.5);
        Assert.Empty(log);
    }

    private static IEnumerator<Wait> Tick(string name, List<string> log)
    {
        // Never ends by itself, so it stops only when something stops it. The first entry is added
        // inside the start call and the next ones about 0.1 s apart.
        while (true)
        {
            log.Add(name);
            yield return Wait.Seconds(0.1);
        }
    }
}
