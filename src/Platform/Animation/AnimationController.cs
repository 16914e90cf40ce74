/*
 * Runs one object's animation: it keeps the current state, its time and the boolean parameters,
 * and poses the object's descendants from the state's clip. Each Advance adds time, takes at most
 * one transition and then applies the clip through a ClipBinding cached per clip. The definition
 * is either set by code or looked up by name, with the lookup retried until it succeeds. Before
 * the first clip is bound, the poses of the objects the states animate are captured, so that
 * Rebind or a new definition can put them back.
 */
using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// A model's animation state machine, driven by named boolean parameters and states. Its
/// definition comes from the content library by <see cref="Controller"/> (or is set by code); the
/// animation system advances it in game time. A disabled controller holds its pose.
/// </summary>
public class AnimationController : Part
{
    /// <summary>
    /// A name with no entry counts as false.
    /// </summary>
    private readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the clip object, so entering a state again reuses the targets found the first time.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = [];
    /// <summary>
    /// One captured pose per object, however many curves or clips move it.
    /// </summary>
    private readonly List<PoseTarget> _defaults = [];
    private ControllerDefinition? _definition;
    /// <summary>
    /// True once a definition was found or set, even set to null; it ends the lookup by name.
    /// </summary>
    private bool _resolved;
    private StateDefinition? _state;
    private AnimationClip? _clip;
    private ClipBinding? _binding;

    /// <summary>The controller definition's name in the content folder.</summary>
    public string Controller = "";

    /// <summary>The state now playing, or null before any.</summary>
    public string? CurrentState { get; protected set; }

    /// <summary>Seconds the current state has played, scaled by its speed.</summary>
    public float StateTime { get; private set; }

    /// <summary>How far the current state's clip has played: 1 at its end, above 1 for later loops.</summary>
    public float NormalizedTime => _clip == null || _clip.Duration <= 0 ? 1f : StateTime / _clip.Duration;

    /// <summary>The definition in use; setting it starts over at its default state.</summary>
    public ControllerDefinition? Definition
    {
        get
        {
            Resolve();
            return _definition;
        }
        set
        {
            // The old poses go back before their records are dropped; otherwise the next
            // definition would capture a half-animated pose as its default.
            RestoreDefaults();
            _definition = value;
            _resolved = true;
            _bindings.Clear();
            _defaults.Clear();
            _parameters.Clear();
            EnterDefault();
        }
    }

    /// <summary>
    /// Refuses names the definition does not list. With no definition yet, any name is stored, and
    /// the value survives when the lookup later succeeds.
    /// </summary>
    public virtual void SetBool(string parameter, bool value)
    {
        var def = Definition;
        if (def != null && !def.Parameters.Contains(parameter))
        {
            LogOnce("parameter", parameter, $"has no parameter '{parameter}'");
            return;
        }

        _parameters[parameter] = value;
        Trace(TraceKind.Parameter, parameter, value ? "true" : "false");
    }

    public virtual bool GetBool(string parameter)
    {
        var def = Definition;
        if (def != null && !def.Parameters.Contains(parameter))
        {
            LogOnce("parameter", parameter, $"has no parameter '{parameter}'");
            return false;
        }

        return _parameters.TryGetValue(parameter, out var v) && v;
    }

    /// <summary>Plays a named state from its start.</summary>
    public virtual void Play(string state)
    {
        var def = Definition;
        // With nothing to play, only the name and time are recorded; a definition found later
        // replaces them with its default state.
        if (def == null)
        {
            CurrentState = state;
            StateTime = 0;
            Trace(TraceKind.State, state);
            return;
        }

        var found = def.FindState(state);
        if (found == null)
        {
            LogOnce("state", state, $"has no state '{state}'");
            return;
        }

        Enter(found);
        // Poses at once, so the state's first frame shows without waiting for the next Advance.
        Apply();
    }

    /// <summary>Back to the default pose and state, every parameter false.</summary>
    public virtual void Rebind()
    {
        // The bindings and captured poses are kept, so each later Rebind returns to the same pose.
        RestoreDefaults();
        _parameters.Clear();
        EnterDefault();
    }

    /// <summary>One step of game time: takes the first transition that holds, then poses the clip.</summary>
    public void Advance(float deltaSeconds)
    {
        // Reading the property, not the field, retries the lookup on each step until the
        // definition is found.
        if (Definition == null || _state == null)
        {
            return;
        }

        // Time is added before the transitions are tested, so a clip ending within this step can
        // be left in this step. At speed 2, a step of 0.5 adds 1 second.
        StateTime += deltaSeconds * _state.Speed;
        var transitions = _definition!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (Holds(t))
            {
                // Leaves the loop after one change, so the new state's own transitions wait for
                // the next step. Its time starts at 0; time past the old clip's end is not carried
                // over.
                Enter(_definition.FindState(t.To)!);
                break;
            }
        }

        Apply();
    }

    protected internal override void OnAttachedToEngine(Engine engine)
    {
        engine.Service<AnimationSystem>().Register(this);
        Resolve();
    }

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<AnimationSystem>()?.Unregister(this);

    /// <summary>
    /// Tests a transition against the current state, its progress and the parameters; all three
    /// must agree.
    /// </summary>
    private bool Holds(TransitionDefinition t)
    {
        // A wildcard does not apply when its target is already playing, which keeps a parameter
        // that stays true from restarting the state on every step.
        if (t.From == TransitionDefinition.AnyState ? t.To == _state!.Name : t.From != _state!.Name)
        {
            return false;
        }

        // With a 2 second clip, 1.9 seconds gives 0.95 and waits, while 2.0 gives 1 and passes. A
        // state with no clip or a zero-length one reports 1, so it can be left at once.
        if (t.AtEnd && NormalizedTime < 1f)
        {
            return false;
        }

        foreach (var (name, wanted) in t.When)
        {
            if ((_parameters.TryGetValue(name, out var v) && v) != wanted)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Finds the definition by name and enters its default state. Does nothing once resolved, while
    /// the object has no engine, or while no name is set.
    /// </summary>
    private void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        var engine = Object.Engine;
        if (engine == null || Controller.Length == 0)
        {
            return;
        }

        // Looked up again until found, so content registered after the object joined still counts.
        _definition = engine.Assets.Controller(Controller);
        if (_definition == null)
        {
            LogOnce("controller", Controller, $"names unknown controller '{Controller}'");
            return;
        }

        _resolved = true;

        EnterDefault();
    }

    /// <summary>
    /// Uses the named default state, or the first state if the name is empty or not found.
    /// </summary>
    private void EnterDefault()
    {
        if (_definition == null || _definition.States.Count == 0)
        {
            _state = null;
            CurrentState = null;
            return;
        }

        var first = _definition.DefaultState.Length > 0 ? _definition.FindState(_definition.DefaultState) : null;
        Enter(first ?? _definition.States[0]);
    }

    /// <summary>
    /// Makes a state current with time 0 and readies its clip's binding, but does not pose; callers
    /// that want the pose call Apply afterwards.
    /// </summary>
    private void Enter(StateDefinition state)
    {
        _state = state;
        CurrentState = state.Name;
        StateTime = 0;
        _clip = FindClip(state.Clip);
        _binding = _clip == null ? null : Bind(_clip);
        Trace(TraceKind.State, state.Name);
        // Cleared only after the transition was chosen, so a trigger parameter starts the state
        // once and does not fire again until set again.
        foreach (var p in state.ClearOnEnter)
        {
            if (_parameters.TryGetValue(p, out var v) && v)
            {
                _parameters[p] = false;
                Trace(TraceKind.Parameter, p, "false (cleared by state)");
            }
        }
    }

    /// <summary>
    /// The controller's own clips come first, so one of them hides a library clip of the same name.
    /// An empty name is a state without a clip and draws no warning.
    /// </summary>
    private AnimationClip? FindClip(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }

        foreach (var c in _definition!.Clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        var clip = Object.Engine?.Assets.Clip(name);
        if (clip == null)
        {
            LogOnce("clip", name, $"plays unknown clip '{name}'");
        }

        return clip;
    }

    private void Apply()
    {
        if (_clip == null || _binding == null)
        {
            return;
        }

        var duration = _clip.Duration;
        var loop = _state!.Loop ?? _clip.Loop;
        // For a 2 second clip at 5 seconds, looping gives 1 and not looping stays at 2, the last
        // pose. The zero test keeps the remainder from dividing by zero.
        var time = duration <= 0 ? 0 : loop ? StateTime % duration : MathF.Min(StateTime, duration);
        _binding.Apply(time);
    }

    /// <summary>
    /// Returns the cached binding or builds one. Poses are captured before the binding is handed
    /// out, as its first Apply overwrites them.
    /// </summary>
    private ClipBinding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b))
        {
            return b;
        }

        // Everything any state animates keeps its pose from before the first clip, for Rebind.
        if (_bindings.Count == 0)
        {
            // Covers all states now, not just this one, since a later clip's object may by then
            // have been moved along with a parent or by another clip.
            foreach (var s in _definition!.States)
            {
                var c = s.Clip.Length == 0 ? null : s.Clip == clip.Name ? clip : FindClipQuiet(s.Clip);
                if (c != null)
                {
                    RecordDefaults(c);
                }
            }
        }
        else
        {
            // Adds objects of a clip that could not be found at the first binding; those already
            // captured keep their earlier pose.
            RecordDefaults(clip);
        }

        b = new ClipBinding(clip, this);
        _bindings[clip] = b;
        return b;
    }

    /// <summary>
    /// Same search order as FindClip but without the warning, because the state asking may never be
    /// entered.
    /// </summary>
    private AnimationClip? FindClipQuiet(string name)
    {
        foreach (var c in _definition!.Clips)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return Object.Engine?.Assets.Clip(name);
    }

    private void RecordDefaults(AnimationClip clip)
    {
        foreach (var curve in clip.Curves)
        {
            var target = FindTarget(curve.Path);
            if (target == null)
            {
                continue;
            }

            // Several curves often share an object; a second capture could hold an animated pose.
            var known = false;
            foreach (var d in _defaults)
            {
                if (d.Target == target)
                {
                    known = true;
                    break;
                }
            }

            if (!known)
            {
                _defaults.Add(PoseTarget.Capture(target));
            }
        }
    }

    private void RestoreDefaults()
    {
        foreach (var d in _defaults)
        {
            d.Restore();
        }
    }

    /// <summary>
    /// An empty path means the controller's own object. Gives null and warns once when the path
    /// leads nowhere, and callers skip that curve.
    /// </summary>
    internal Transform? FindTarget(string path)
    {
        var target = path.Length == 0 ? Transform : Transform.FindPath(path);
        if (target == null)
        {
            LogOnce("path", path, $"animates missing object '{path}'");
        }

        return target;
    }

    /// <summary>
    /// The key joins object path, kind and name, so a fault repeated each frame is logged a single
    /// time.
    /// </summary>
    internal void LogOnce(string what, string name, string text)
    {
        var engine = Object.Engine;
        engine?.Log.Once($"anim:{Transform.Path}:{what}:{name}", LogLevel.Warning, $"AnimationController on '{Transform.Path}' {text}");
    }

    private void Trace(TraceKind kind, string name, string detail = "")
    {
        var engine = Object.Engine;
        engine?.Trace.Record(kind, Object, name, detail);
    }

    /// <summary>An object's pose before animation touched it.</summary>
    private readonly record struct PoseTarget(Transform Target, Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector2 Offset, Color? Color, float[] Weights)
    {
        /// <summary>
        /// Copies the blend weights into a new array, so later changes to the renderer do not alter
        /// the record. The colour is null if the object has nothing to tint.
        /// </summary>
        public static PoseTarget Capture(Transform t)
        {
            var skinned = t.Object.GetPart<SkinnedRenderer>();
            var offset = t.Object.GetPart<RectArea>()?.Offset ?? Vector2.Zero;
            return new(t, t.LocalPosition, t.LocalRotation, t.LocalScale, offset, AnimatedColor.Read(t.Object), skinned == null ? [] : skinned.BlendShapeWeights.ToArray());
        }

        public void Restore()
        {
            Target.LocalPosition = Position;
            if (Target.Object.GetPart<RectArea>() is { } rect)
            {
                rect.Offset = Offset;
            }

            Target.LocalRotation = Rotation;
            Target.LocalScale = Scale;
            if (Color is { } c)
            {
                AnimatedColor.Write(Target.Object, c);
            }

            var skinned = Target.Object.GetPart<SkinnedRenderer>();
            if (skinned != null)
            {
                // Goes by the renderer's present shape count: if 3 weights were captured and it
                // now has 5, the last two are set to 0.
                for (var i = 0; i < skinned.BlendShapeWeights.Length; i++)
                {
                    skinned.SetBlendShapeWeight(i, i < Weights.Length ? Weights[i] : 0f);
                }
            }
        }
    }
}
