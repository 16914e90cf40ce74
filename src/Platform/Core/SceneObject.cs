namespace TofiAR.Platform;

/// <summary>A named node of a scene, with a transform and attached parts.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Part> _parts = [];
    private bool _activeSelf = true;

    public SceneObject(string name, string tag = Untagged)
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; }

    public Transform Transform { get; }

    /// <summary>The engine running this object, or null while its scene is still being built.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene this object belongs to; kept-alive objects keep the scene they came from.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    internal bool KeptAlive { get; set; }

    public IReadOnlyList<Part> Parts => _parts;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent == null || Transform.Parent.Object.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
        {
            Engine?.OnActivationChanged(this, ActiveInHierarchy);
        }
    }

    internal void OnParentChanged()
    {
        if (Engine != null && !IsDestroyed)
        {
            Engine.OnActivationChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>The first part of a kind (or a kind derived from it) on this object, or null.</summary>
    public T? GetPart<T>()
        where T : class
    {
        foreach (var part in _parts)
        {
            if (part is T match)
            {
                return match;
            }
        }

        return null;
    }

    public Part? GetPart(Type type)
    {
        foreach (var part in _parts)
        {
            if (type.IsInstanceOfType(part))
            {
                return part;
            }
        }

        return null;
    }

    /// <summary>Every part of a kind on this object and its descendants, inactive ones included.</summary>
    public List<T> GetPartsInChildren<T>()
        where T : class
    {
        var found = new List<T>();
        Collect(Transform, found);
        return found;

        static void Collect(Transform t, List<T> into)
        {
            foreach (var part in t.Object._parts)
            {
                if (part is T match)
                {
                    into.Add(match);
                }
            }

            foreach (var child in t.Children)
            {
                Collect(child, into);
            }
        }
    }

    public T AddPart<T>()
        where T : Part, new() => AddPart(new T());

    public T AddPart<T>(T part)
        where T : Part
    {
        part.Attach(this);
        _parts.Add(part);
        Engine?.OnPartAdded(part);
        return part;
    }

    /// <summary>Adds a child object under this one and returns it.</summary>
    public SceneObject AddChild(string name, string tag = Untagged)
    {
        var child = new SceneObject(name, tag);
        child.Transform.SetParent(Transform);
        Engine?.Adopt(child, Scene);
        return child;
    }

    /// <summary>Destroys this object and its descendants at the end of the current frame.</summary>
    public void Destroy()
    {
        if (Engine == null)
        {
            IsDestroyed = true;
            Transform.SetParent(null);
            return;
        }

        Engine.QueueDestroy(this);
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAlive()
    {
        if (Transform.Parent != null)
        {
            throw new InvalidOperationException($"only a root object can be kept alive across scenes, not '{Transform.Path}'");
        }

        KeptAlive = true;
    }

    /// <summary>This object and every descendant, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var o in child.Object.SelfAndDescendants())
            {
                yield return o;
            }
        }
    }

    public override string ToString() => Transform.Path;
}
