/*
 * Runs script routines one step at a time against the engine's clock. Starting a sequence advances
 * it at once; the Wait it yields files it in either the waiting list or the end-of-frame list, and
 * the matching resume call later takes it out and advances it again. While a step runs, its
 * sequence is in neither list. Stopping only clears IsRunning, and the stopped entry leaves its
 * list in the next resume pass over that list.
 */
namespace TofiAR.Platform;

/// <summary>
/// A routine run in steps: each <c>yield return</c> of a <see cref="Wait"/> ends a step.
/// Its handle can stop it; it also ends with its script's object.
/// </summary>
public sealed class TimedSequence
{
    internal TimedSequence(Script owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Script Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal WaitKind Kind;
    internal double ResumeAt;
    internal long ScheduledFrame;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// A step already in progress runs on to its next yield, where Advance drops the sequence.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Runs the engine's timed sequences; resumed from the frame loop.</summary>
public sealed class SequenceRunner
{
    // Resolution of game-time comparisons: steps of 1/60 s add up to a hair under whole seconds.
    private const double TimeEpsilon = 1e-7;

    private readonly Engine _engine;
    private readonly List<TimedSequence> _waiting = [];
    private readonly List<TimedSequence> _endOfFrame = [];
    /// <summary>
    /// Filled newest first by Resume and emptied again before it returns.
    /// </summary>
    private readonly List<TimedSequence> _due = [];

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            var n = 0;
            // Stopped entries stay listed until the next resume pass, so they are filtered out
            // here.
            foreach (var s in _waiting)
            {
                n += s.IsRunning ? 1 : 0;
            }

            foreach (var s in _endOfFrame)
            {
                n += s.IsRunning ? 1 : 0;
            }

            return n;
        }
    }

    internal TimedSequence Start(Script owner, IEnumerator<Wait> steps)
    {
        var sequence = new TimedSequence(owner, steps);
        // A destroyed owner gets a handle that has already ended, and no step runs.
        if (owner.Object.IsDestroyed)
        {
            sequence.IsRunning = false;
            return sequence;
        }

        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Script owner)
    {
        foreach (var s in _waiting)
        {
            if (s.Owner == owner)
            {
                s.IsRunning = false;
            }
        }

        foreach (var s in _endOfFrame)
        {
            if (s.Owner == owner)
            {
                s.IsRunning = false;
            }
        }
    }

    /// <summary>
    /// Matches the owner's own object alone; sequences on child objects need a call of their own.
    /// </summary>
    internal void StopAllOf(SceneObject obj)
    {
        foreach (var s in _waiting)
        {
            if (s.Owner.Object == obj)
            {
                s.IsRunning = false;
            }
        }

        foreach (var s in _endOfFrame)
        {
            if (s.Owner.Object == obj)
            {
                s.IsRunning = false;
            }
        }
    }

    /// <summary>Resumes every sequence whose wait is over (seconds and next-frame waits).</summary>
    internal void ResumeDue() => Resume(_waiting, endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(_endOfFrame, endOfFrame: true);

    private void Resume(List<TimedSequence> list, bool endOfFrame)
    {
        var now = _engine.Clock.Time;
        var frame = _engine.Clock.FrameCount;
        _due.Clear();
        // Collecting is kept apart from advancing because a step can yield or start a sequence,
        // which adds to these same lists. Going backwards, RemoveAt does not shift the entries
        // still to visit.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (!s.IsRunning)
            {
                list.RemoveAt(i);
                continue;
            }

            // The frame test keeps a zero wait from resuming in the frame that made it. A 0.5 s
            // wait made at 2.0 is due at 2.5, and the epsilon lets a clock at 2.49999995 pass.
            var ready = endOfFrame || (frame > s.ScheduledFrame && now + TimeEpsilon >= s.ResumeAt);
            if (ready)
            {
                list.RemoveAt(i);
                _due.Add(s);
            }
        }

        // Oldest first, as they were scheduled.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            var s = _due[i];
            // An earlier step in this pass may have stopped this sequence. An inactive object ends
            // it for good instead of pausing it.
            if (s.IsRunning && s.Owner.IsActiveAndEnabledForSequences())
            {
                Advance(s);
            }
            else
            {
                s.IsRunning = false;
            }
        }

        _due.Clear();
    }

    private void Advance(TimedSequence s)
    {
        bool more;
        try
        {
            more = s.Steps.MoveNext();
        }
        catch (Exception e)
        {
            // The failure ends this sequence alone, so others due in the same pass still run.
            s.IsRunning = false;
            _engine.ReportScriptError(s.Owner, "a timed sequence", e);
            return;
        }

        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return;
        }

        var wait = s.Steps.Current;
        s.Kind = wait.Kind;
        s.ScheduledFrame = _engine.Clock.FrameCount;
        // Negative waits count as zero. Next-frame waits get the current time, so only the frame
        // test holds them back.
        s.ResumeAt = _engine.Clock.Time + (wait.Kind == WaitKind.Seconds ? Math.Max(0, wait.DurationSeconds) : 0);
        (wait.Kind == WaitKind.EndOfFrame ? _endOfFrame : _waiting).Add(s);
    }
}

internal static class SequenceOwnerExtensions
{
    // Sequences live as long as their object; a disabled script's sequences go on, as authors expect.
    public static bool IsActiveAndEnabledForSequences(this Script script) =>
        script.Object is { IsDestroyed: false, ActiveInHierarchy: true };
}
