namespace TofiAR.Platform;

/// <summary>
/// The engine's side of the tracker: the image targets of the running scenes and the torch. A
/// recogniser (the vision worker, or a test) reports found and lost here, and they reach the
/// targets from the frame loop.
/// </summary>
public sealed class TrackerService
{
    private readonly List<ImageTargetBase> _targets = [];
    private readonly List<(ImageTargetBase Target, TrackerEventKind Kind)> _pending = [];

    // The tracked targets in the order they were found, the latest last.
    private readonly List<ImageTargetBase> _foundOrder = [];

    public IReadOnlyList<ImageTargetBase> Targets => _targets;

    public bool TorchOn { get; private set; }

    /// <summary>Whether the camera in use has a torch; without one a request is logged once and ignored.</summary>
    public bool TorchSupported { get; set; } = true;

    /// <summary>The target found most recently that is still tracked, or null.</summary>
    public ImageTargetBase? LastFound => _foundOrder.Count > 0 ? _foundOrder[^1] : null;

    /// <summary>
    /// The target found most recently, still tracked, whose object is named in <paramref name="pages"/>
    /// (any target when the list is empty), or null.
    /// </summary>
    public ImageTargetBase? LastFoundAmong(IReadOnlyCollection<string> pages)
    {
        for (var i = _foundOrder.Count - 1; i >= 0; i--)
        {
            if (pages.Count == 0 || pages.Contains(_foundOrder[i].Object.Name))
            {
                return _foundOrder[i];
            }
        }

        return null;
    }

    public event Action<ImageTargetBase>? TargetAdded;

    public event Action<ImageTargetBase>? TargetRemoved;

    internal void Register(ImageTargetBase target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
            TargetAdded?.Invoke(target);
        }
    }

    internal void Unregister(ImageTargetBase target)
    {
        _adding.Remove(target);
        _foundOrder.Remove(target);
        if (_targets.Remove(target))
        {
            TargetRemoved?.Invoke(target);
        }
    }

    private readonly List<ImageTargetBase> _adding = [];

    /// <summary>
    /// Adds a target made at run time (its <see cref="ImageTargetBase.Image"/> set: a content path or
    /// an absolute file path) for the object that represents it; it is recognised once
    /// <see cref="FinishAddingTargets"/> is called.
    /// </summary>
    public void AddTarget(ImageTargetBase target, SceneObject representing)
    {
        ArgumentNullException.ThrowIfNull(representing);
        // Until the adding is finished, the target is not one the recogniser looks for.
        _targets.Remove(target);
        if (!_adding.Contains(target))
        {
            _adding.Add(target);
        }
    }

    /// <summary>The targets added so far become active for recognition.</summary>
    public void FinishAddingTargets()
    {
        var added = _adding.Where(t => !t.Object.IsDestroyed).ToList();
        _adding.Clear();
        foreach (var target in added)
        {
            Register(target);
        }
    }

    /// <summary>Whether a target with this image path is registered (added and finished, or waiting to be).</summary>
    public bool TargetExists(string imagePath) => _targets.Concat(_adding).Any(t => t.Image == imagePath && !t.Object.IsDestroyed);

    /// <summary>Every target with this image path is no longer recognised; false when there was none.</summary>
    public bool RemoveTarget(string imagePath)
    {
        var removed = _adding.RemoveAll(t => t.Image == imagePath) > 0;
        foreach (var target in _targets.Where(t => t.Image == imagePath).ToList())
        {
            Unregister(target);
            removed = true;
        }

        return removed;
    }

    /// <summary>
    /// The host's camera for markerless play: takes the middle of its current picture as a picture
    /// file, or says why it cannot. None headless, unless a test sets one.
    /// </summary>
    public Func<InstantPicture>? TakeInstantPicture { get; set; }

    /// <summary>True once markerless tracking has started on a picture of the view.</summary>
    public bool Markerless { get; private set; }

    /// <summary>
    /// Starts markerless tracking: the middle of what the camera sees becomes the page of every
    /// instant target (<see cref="ImageTargetBase.Instant"/>) of the running scenes, added and
    /// finished as a target added at run time is. Started again, they take the view of then. A view
    /// the camera cannot give, or one with too little texture, changes nothing and is told back.
    /// </summary>
    public InstantPicture StartMarkerless()
    {
        var picture = TakeInstantPicture?.Invoke() ?? InstantPicture.Refused(InstantPicture.NoCamera);
        if (picture.File == null)
        {
            return picture;
        }

        foreach (var target in _targets.Concat(_adding).Where(t => t.Instant && !t.Object.IsDestroyed).ToList())
        {
            if (target.IsTracked)
            {
                // The old view is no longer what it stands on.
                Deliver(target, TrackerEventKind.Lost);
            }

            target.Image = picture.File;
            AddTarget(target, target.Object);
        }

        FinishAddingTargets();
        Markerless = true;
        return picture;
    }

    public ImageTargetBase? FindTarget(string pageName) => _targets.FirstOrDefault(t => t.Object.Name == pageName && !t.Object.IsDestroyed);

    /// <summary>Queues an event for a target; it is delivered in the frame's tracker step.</summary>
    public void Report(ImageTargetBase target, TrackerEventKind kind) => _pending.Add((target, kind));

    /// <summary>Delivers an event now (the frame loop's tracker step, or a test between frames).</summary>
    public static void Deliver(ImageTargetBase target, TrackerEventKind kind, object? data = null)
    {
        if (target.Object.IsDestroyed)
        {
            return;
        }

        var tracker = target.Object.Engine?.Tracker;
        if (tracker == null)
        {
            target.Raise(kind, data);
            return;
        }

        tracker.DeliverNow(target, kind, data);
    }

    private void DeliverNow(ImageTargetBase target, TrackerEventKind kind, object? data)
    {
        if (kind == TrackerEventKind.Found)
        {
            _foundOrder.Remove(target);
            _foundOrder.Add(target);
        }

        target.Raise(kind, data);
        if (kind == TrackerEventKind.Lost)
        {
            // The page found before it, if still tracked, is the latest again.
            _foundOrder.Remove(target);
        }
    }

    /// <summary>
    /// Places a tracked target where the camera sees it. The camera is the world origin looking
    /// along +z; the page's local +x runs to the page's right, +y to its top and +z into the page,
    /// so models that are its children pop up in front of the page, upright as the book is held.
    /// </summary>
    public static void PlaceTarget(ImageTargetBase target, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        target.Transform.Position = position;
        target.Transform.Rotation = rotation;
    }

    /// <summary>Joins the engine's frame loop: queued events are delivered in the tracker step.</summary>
    public IDisposable Attach(Engine engine)
    {
        engine.AddService(this);
        foreach (var target in engine.FindParts<ImageTargetBase>())
        {
            Register(target);
        }

        return engine.Hook(FramePhase.Tracker, DeliverPending);
    }

    private void DeliverPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (target, kind) in batch)
        {
            Deliver(target, kind);
        }
    }

    public void SetTorch(bool on, DebugLog log)
    {
        if (!TorchSupported)
        {
            log.Once("torch-unsupported", LogLevel.Info, "Tracker: this camera has no torch; the request is ignored");
            return;
        }

        TorchOn = on;
    }
}
