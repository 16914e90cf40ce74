/*
 * Keeps a list of parameterless calls on scripts and makes each one once its game time has come.
 * Schedule resolves the name and adds an entry, the cancel methods just mark entries, and RunDue,
 * which Engine.Frame calls after the sequences resume, drops the marked entries and runs the due
 * ones. The list has no lock, so it must be used from the thread that runs the frames.
 */
using System.Reflection;

namespace TofiAR.Platform;

/// <summary>Calls of a script's public operations by name after a delay in game time.</summary>
public sealed class DelayedCalls
{
    private sealed class Pending
    {
        public required Script Owner;
        public required string Operation;
        public required Action Call;
        public double Due;
        public long ScheduledFrame;
        public bool Cancelled;
    }

    /// <summary>
    /// Frame deltas add up with rounding error, so Time can land just short of a due time; without
    /// this slack the call would wait one more frame.
    /// </summary>
    private const double TimeEpsilon = 1e-7;
    private readonly Engine _engine;
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];

    internal DelayedCalls(Engine engine) => _engine = engine;

    internal void Schedule(Script owner, string operation, double seconds)
    {
        // Resolved now, so a misspelt name is told where it was asked for, not silently dropped.
        var method = owner.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method == null)
        {
            _engine.Log.Error($"DelayedCall: {owner.GetType().Name} on '{owner.Object.Transform.Path}' has no public operation '{operation}' without arguments");
            return;
        }

        _pending.Add(new Pending
        {
            Owner = owner,
            Operation = operation,
            Call = method.CreateDelegate<Action>(owner),
            Due = _engine.Clock.Time + Math.Max(0, seconds),
            ScheduledFrame = _engine.Clock.FrameCount,
        });
    }

    internal void Cancel(Script owner, string? operation)
    {
        foreach (var p in _pending)
        {
            if (p.Owner == owner && (operation == null || p.Operation == operation))
            {
                p.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Script owner, string operation)
    {
        foreach (var p in _pending)
        {
            if (p.Owner == owner && p.Operation == operation && !p.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelAllOf(SceneObject obj)
    {
        foreach (var p in _pending)
        {
            if (p.Owner.Object == obj)
            {
                p.Cancelled = true;
            }
        }
    }

    internal void RunDue()
    {
        var now = _engine.Clock.Time;
        var frame = _engine.Clock.FrameCount;
        _due.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // Cancelled entries are collected too, so that they leave _pending. A call does not
            // run in the frame that scheduled it: zero seconds asked for in frame 5 makes Due
            // equal to now, yet the call waits for frame 6.
            if (p.Cancelled || (frame > p.ScheduledFrame && now + TimeEpsilon >= p.Due))
            {
                _due.Add(p);
            }
        }

        foreach (var p in _due)
        {
            _pending.Remove(p);
        }

        // The due entries have left _pending before the first call, so a call may schedule itself
        // again without disturbing these loops. Calls run in the order they were scheduled, not by
        // due time.
        foreach (var p in _due)
        {
            if (p.Cancelled || p.Owner.Object.IsDestroyed)
            {
                continue;
            }

            try
            {
                p.Call();
            }
            catch (Exception e)
            {
                _engine.ReportScriptError(p.Owner, $"the delayed call '{p.Operation}'", e);
            }
        }

        _due.Clear();
    }
}
