using System.Reflection;

namespace TofiAR.Platform;

/// <summary>
/// A behaviour on a scene object. The engine calls its moments from the frame loop, one call at a
/// time on the main thread; a script waits only through timed sequences and delayed calls.
/// </summary>
public abstract class Script : Part
{
    internal bool Created;
    internal bool Started;
    internal MomentSet Moments;

    /// <summary>
    /// Switched off before its first frame, a script gets its Start when it is first switched on,
    /// as one whose object is shown for the first time does.
    /// </summary>
    public override bool Enabled
    {
        get => base.Enabled;
        set
        {
            var was = base.Enabled;
            base.Enabled = value;
            if (value && !was && Created && !Started)
            {
                Object.Engine?.QueueStart(this);
            }
        }
    }

    protected GameClock Time => Engine.Clock;

    protected DebugLog Log => Engine.Log;

    /// <summary>Creation: the object has joined a running scene (and is active).</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Before the script's first frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>After every frame's updates, sequences and delayed calls.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>The immediate-mode GUI pass, after the scene is drawn.</summary>
    protected internal virtual void OnGui()
    {
    }

    /// <summary>The object is being destroyed (or its scene unloaded).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// A finger went down on this object's collider or UI element, or one it claimed or listens
    /// for (<see cref="PointerRouter"/>): from now on it is this object's until it lifts.
    /// </summary>
    protected internal virtual void OnPointerDown(PointerEvent pointer)
    {
    }

    /// <summary>Every frame a finger this object owns stays down after the frame it went down in.</summary>
    protected internal virtual void OnPointerDrag(PointerEvent pointer)
    {
    }

    /// <summary>A finger this object owns lifted (or the system cancelled it), wherever it is.</summary>
    protected internal virtual void OnPointerUp(PointerEvent pointer)
    {
    }

    protected internal virtual void OnTriggerStay2D(Part other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Part other)
    {
    }

    protected internal virtual void OnTriggerEnter(Part other)
    {
    }

    /// <summary>Starts a timed sequence: its first step runs now, inside this call.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> steps) => Engine.Sequences.Start(this, steps);

    /// <summary>Stops every sequence this script started; other scripts' sequences go on.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls a public operation of this script by name once, after a delay in game seconds.</summary>
    public void DelayedCall(string operation, double seconds) => Engine.DelayedCalls.Schedule(this, operation, seconds);

    /// <summary>Cancels pending delayed calls of this script, of one operation or all.</summary>
    public void CancelDelayedCalls(string? operation = null) => Engine.DelayedCalls.Cancel(this, operation);

    public bool IsDelayedCallPending(string operation) => Engine.DelayedCalls.IsPending(this, operation);
}

/// <summary>Which moments a script type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum MomentSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGui = 8,
    Pointer = 16,
}

internal static class MomentScanner
{
    private static readonly Dictionary<Type, MomentSet> Cache = [];

    public static MomentSet For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var set))
            {
                return set;
            }

            set = MomentSet.None;
            if (Overrides(type, nameof(Script.Update)))
            {
                set |= MomentSet.Update;
            }

            if (Overrides(type, nameof(Script.FixedUpdate)))
            {
                set |= MomentSet.FixedUpdate;
            }

            if (Overrides(type, nameof(Script.LateUpdate)))
            {
                set |= MomentSet.LateUpdate;
            }

            if (Overrides(type, nameof(Script.OnGui)))
            {
                set |= MomentSet.OnGui;
            }

            if (Overrides(type, nameof(Script.OnPointerDown), typeof(PointerEvent)) ||
                Overrides(type, nameof(Script.OnPointerDrag), typeof(PointerEvent)) ||
                Overrides(type, nameof(Script.OnPointerUp), typeof(PointerEvent)))
            {
                set |= MomentSet.Pointer;
            }

            Cache[type] = set;
            return set;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method != null && method.DeclaringType != typeof(Script);
    }
}
