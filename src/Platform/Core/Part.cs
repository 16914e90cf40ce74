namespace TofiAR.Platform;

/// <summary>Something attached to a scene object: a renderer, a collider, a script.</summary>
public abstract class Part
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => Object.Transform;

    /// <summary>The engine this part's object lives in; fails on a part of a scene still being built.</summary>
    public Engine Engine => Object.Engine ?? throw new InvalidOperationException($"'{Object.Name}' is not in a running scene");

    /// <summary>Switched by scripts; what it stops depends on the kind of part.</summary>
    public virtual bool Enabled { get; set; } = true;

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && _object is { ActiveInHierarchy: true, IsDestroyed: false };

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>Called when the part's object joins a running engine (scene activation or creation).</summary>
    protected internal virtual void OnAttachedToEngine(Engine engine)
    {
    }

    /// <summary>Called when the part's object is destroyed or leaves the engine.</summary>
    protected internal virtual void OnDetachedFromEngine(Engine engine)
    {
    }

    /// <summary>Gets another part of a kind on the same object.</summary>
    public T? GetPart<T>()
        where T : class => Object.GetPart<T>();

    public override string ToString() => $"{GetType().Name} on '{(_object == null ? "?" : _object.Transform.Path)}'";
}
