using System.Reflection;

namespace TofiAR.Platform;

/// <summary>A call wired in scene data: a public operation of a part, with fixed arguments.</summary>
public sealed class EventBinding
{
    internal EventBinding(object target, SceneObject owner, MethodInfo method, object?[] arguments, bool passesEventValue, string description)
    {
        Target = target;
        Owner = owner;
        Method = method;
        Arguments = arguments;
        PassesEventValue = passesEventValue;
        Description = description;
    }

    /// <summary>The part (or the object itself) whose operation is called.</summary>
    public object Target { get; }

    public SceneObject Owner { get; }

    public MethodInfo Method { get; }

    internal object?[] Arguments { get; }

    /// <summary>True when the operation takes the event's own value instead of fixed arguments.</summary>
    internal bool PassesEventValue { get; }

    public string Description { get; }

    internal void Call(object? eventValue)
    {
        if (Owner.IsDestroyed)
        {
            Owner.Engine?.Log.Error($"Event binding {Description} resolves to a destroyed object");
            return;
        }

        Method.Invoke(Target, PassesEventValue ? [eventValue] : Arguments);
    }
}

/// <summary>Listeners added in code; each is undone when its owner object is destroyed.</summary>
public abstract class SceneEventBase
{
    private readonly List<EventBinding> _bindings = [];

    public IReadOnlyList<EventBinding> Bindings => _bindings;

    internal void AddBinding(EventBinding binding) => _bindings.Add(binding);

    /// <summary>The type of value the event passes, or null when it passes none.</summary>
    internal abstract Type? ValueType { get; }

    protected void CallBindings(object? value)
    {
        foreach (var b in _bindings.ToArray())
        {
            try
            {
                b.Call(value);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                var engine = b.Owner.Engine;
                if (engine == null || engine.Options.RethrowScriptErrors)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }

                engine.Log.Error($"Event binding {b.Description} failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
            }
        }
    }

    protected sealed class Listener<THandler>(THandler handler, SceneObject? owner)
    {
        public THandler Handler { get; } = handler;

        public SceneObject? Owner { get; } = owner;

        public bool Removed { get; set; }

        public bool Dead => Removed || Owner is { IsDestroyed: true };
    }

    protected sealed class Unlisten(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>An event without a value, such as a button's press.</summary>
public sealed class SceneEvent : SceneEventBase
{
    private readonly List<Listener<Action>> _listeners = [];

    internal override Type? ValueType => null;

    public IDisposable Listen(Action handler, SceneObject? owner = null)
    {
        var listener = new Listener<Action>(handler, owner);
        _listeners.Add(listener);
        return new Unlisten(() => listener.Removed = true);
    }

    public void Invoke()
    {
        _listeners.RemoveAll(l => l.Dead);
        foreach (var l in _listeners.ToArray())
        {
            if (!l.Dead)
            {
                l.Handler();
            }
        }

        CallBindings(null);
    }
}

/// <summary>An event that passes a value, such as a tracker event.</summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    private readonly List<Listener<Action<T>>> _listeners = [];

    internal override Type? ValueType => typeof(T);

    public IDisposable Listen(Action<T> handler, SceneObject? owner = null)
    {
        var listener = new Listener<Action<T>>(handler, owner);
        _listeners.Add(listener);
        return new Unlisten(() => listener.Removed = true);
    }

    public void Invoke(T value)
    {
        _listeners.RemoveAll(l => l.Dead);
        foreach (var l in _listeners.ToArray())
        {
            if (!l.Dead)
            {
                l.Handler(value);
            }
        }

        CallBindings(value);
    }
}
