namespace TofiAR.Platform;

/// <summary>
/// A routine run in steps: each <c>yield return</c> of a <see cref="Wait"/> ends a step.
/// Its handle can stop it; it also ends with its script's object. However it ends, its iterator
/// is disposed, so a <c>finally</c> in it runs (a file closed, a finger released).
/// </summary>
public sealed class TimedSequence
{
    private readonly SequenceRunner _runner;

    internal TimedSequence(SequenceRunner runner, Script owner, IEnumerator<Wait> steps)
    {
        _runner = runner;
        Owner = owner;
        Steps = steps;
    }

    public Script Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal WaitKind Kind;
    internal double ResumeAt;
    internal long ScheduledFrame;

    /// <summary>True while its iterator runs a step: a stop from inside disposes it once the step returns.</summary>
    internal bool InStep;

    /// <summary>The sub-sequence this one waits for, and whether this one started it (and so stops it).</summary>
    internal TimedSequence? WaitingFor;
    internal bool StartedWaitingFor;

    /// <summary>Sequences waiting for this one to end.</summary>
    internal List<TimedSequence>? Waiters;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => _runner.End(this, completed: false);
}

/// <summary>Runs the engine's timed sequences; resumed from the frame loop.</summary>
public sealed class SequenceRunner
{
    // Resolution of game-time comparisons: steps of 1/60 s add up to a hair under whole seconds.
    private const double TimeEpsilon = 1e-7;

    private readonly Engine _engine;
    private readonly List<TimedSequence> _running = [];
    private readonly List<TimedSequence> _waiting = [];
    private readonly List<TimedSequence> _endOfFrame = [];
    /// <summary>
    /// Filled newest first by Resume and emptied again before it returns.
    /// </summary>
    private readonly List<TimedSequence> _due = [];

    internal SequenceRunner(Engine engine) => _engine = engine;

    /// <summary>Sequences that have not ended, sub-sequences and those waiting for them included.</summary>
    public int RunningCount => _running.Count;

    internal TimedSequence Start(Script owner, IEnumerator<Wait> steps)
    {
        var sequence = new TimedSequence(this, owner, steps);
        if (owner.Object.IsDestroyed)
        {
            sequence.IsRunning = false;
            steps.Dispose();
            return sequence;
        }

        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Script owner) => StopMatching(owner, null);

    internal void StopAllOf(SceneObject obj) => StopMatching(null, obj);

    private void StopMatching(Script? owner, SceneObject? obj)
    {
        // A clean-up may start or stop sequences itself, so the matches are taken first.
        List<TimedSequence>? matches = null;
        foreach (var s in _running)
        {
            if (s.Owner == owner || s.Owner.Object == obj)
            {
                (matches ??= []).Add(s);
            }
        }

        if (matches == null)
        {
            return;
        }

        foreach (var s in matches)
        {
            End(s, completed: false);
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
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (!s.IsRunning)
            {
                list.RemoveAt(i);
                continue;
            }

            var ready = endOfFrame
                || (frame > s.ScheduledFrame && (s.Kind != WaitKind.Seconds || now + TimeEpsilon >= s.ResumeAt));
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
            if (s.IsRunning)
            {
                ResumeStep(s);
            }
        }

        _due.Clear();
    }

    private void ResumeStep(TimedSequence s)
    {
        if (s.Owner.IsActiveAndEnabledForSequences())
        {
            Advance(s);
        }
        else
        {
            End(s, completed: false);
        }
    }

    /// <summary>Runs steps until one waits: a sub-sequence that ends at once lets the next step run at once.</summary>
    private void Advance(TimedSequence s)
    {
        while (s.IsRunning)
        {
            bool more;
            s.InStep = true;
            try
            {
                more = s.Steps.MoveNext();
            }
            catch (Exception e)
            {
                s.InStep = false;
                End(s, completed: false);
                _engine.ReportScriptError(s.Owner, "a timed sequence", e);
                return;
            }

            s.InStep = false;
            if (!s.IsRunning)
            {
                // Stopped from inside its own step: the step is over, so the clean-up can run now.
                Dispose(s);
                return;
            }

            if (!more)
            {
                End(s, completed: true);
                return;
            }

            var wait = s.Steps.Current;
            if (wait.Kind != WaitKind.Sequence)
            {
                Schedule(s, wait.Kind, wait.Kind == WaitKind.Seconds ? wait.DurationSeconds : 0);
                return;
            }

            var startsIt = wait.SubSequence is IEnumerator<Wait>;
            var sub = wait.SubSequence switch
            {
                IEnumerator<Wait> steps => Start(s.Owner, steps),
                TimedSequence started => started,
                _ => null,
            };
            if (sub is { IsRunning: true } && s.IsRunning)
            {
                s.WaitingFor = sub;
                s.StartedWaitingFor = startsIt;
                (sub.Waiters ??= []).Add(s);
                return;
            }
        }
    }

    private void Schedule(TimedSequence s, WaitKind kind, double seconds)
    {
        s.Kind = kind;
        s.ScheduledFrame = _engine.Clock.FrameCount;
        s.ResumeAt = _engine.Clock.Time + Math.Max(0, seconds);
        (kind == WaitKind.EndOfFrame ? _endOfFrame : _waiting).Add(s);
    }

    /// <summary>
    /// Ends a sequence: a sub-sequence it started ends first, its iterator is disposed, and those
    /// waiting for it resume: at once when it ran to its end, else at the frame loop's next
    /// sequence step.
    /// </summary>
    internal void End(TimedSequence s, bool completed)
    {
        if (!s.IsRunning)
        {
            return;
        }

        s.IsRunning = false;
        _running.Remove(s);
        if (s.WaitingFor is { } sub)
        {
            s.WaitingFor = null;
            if (s.StartedWaitingFor)
            {
                End(sub, completed: false);
            }
            else
            {
                sub.Waiters?.Remove(s);
            }
        }

        if (!s.InStep)
        {
            Dispose(s);
        }

        if (s.Waiters is not { Count: > 0 } waiters)
        {
            return;
        }

        s.Waiters = null;
        foreach (var waiter in waiters)
        {
            if (!waiter.IsRunning || waiter.WaitingFor != s)
            {
                continue;
            }

            waiter.WaitingFor = null;
            if (completed)
            {
                ResumeStep(waiter);
            }
            else
            {
                Schedule(waiter, WaitKind.NextFrame, 0);
                waiter.ScheduledFrame--;
            }
        }
    }

    private void Dispose(TimedSequence s)
    {
        try
        {
            s.Steps.Dispose();
        }
        catch (Exception e)
        {
            _engine.ReportScriptError(s.Owner, "a timed sequence's clean-up", e);
        }
    }
}

internal static class SequenceOwnerExtensions
{
    // Sequences live as long as their object; a disabled script's sequences go on, as authors expect.
    public static bool IsActiveAndEnabledForSequences(this Script script) =>
        script.Object is { IsDestroyed: false, ActiveInHierarchy: true };
}
