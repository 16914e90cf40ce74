namespace TofiAR.Platform;

/// <summary>
/// A page the tracker can recognise: the scene object's name is the page name. The tracker raises
/// found and lost on it from the frame loop, to listeners registered in code and to operations wired
/// in the scene data.
/// </summary>
public class ImageTargetBase : Script
{
    private readonly List<(TrackerEventKind Kind, Action<TrackerEvent> Handler)> _listeners = [];

    /// <summary>The page image, relative to the content folder, such as "book/doa/page_2.png".</summary>
    public string Image = "";

    /// <summary>Printed width of the page in metres.</summary>
    public float WidthMeters = 0.148f;

    /// <summary>
    /// An instant target: its page is no file of the content but the middle of what the camera sees,
    /// taken when markerless tracking starts (<see cref="TrackerService.StartMarkerless"/>).
    /// </summary>
    public bool Instant;

    /// <summary>Wired in scene data: called with the event when the page is found.</summary>
    public SceneEvent<TrackerEvent> OnFound { get; } = new();

    /// <summary>Wired in scene data: called with the event when the page is lost.</summary>
    public SceneEvent<TrackerEvent> OnLost { get; } = new();

    public bool IsTracked { get; private set; }

    /// <summary>Registers a listener for found or lost events of this target.</summary>
    public IDisposable RegisterListener(TrackerEventKind kind, Action<TrackerEvent> handler)
    {
        var entry = (kind, handler);
        _listeners.Add(entry);
        return new Registration(() => _listeners.Remove(entry));
    }

    /// <summary>Called by the tracker: delivers an event to the listeners, then to the scene's wiring.</summary>
    public void Raise(TrackerEventKind kind, object? data = null)
    {
        if (kind == TrackerEventKind.Found)
        {
            IsTracked = true;
        }
        else if (kind == TrackerEventKind.Lost)
        {
            IsTracked = false;
        }

        var evt = new TrackerEvent(kind, Object, data);
        foreach (var (k, handler) in _listeners.ToArray())
        {
            if (k == kind)
            {
                handler(evt);
            }
        }

        if (kind == TrackerEventKind.Found)
        {
            OnFound.Invoke(evt);
        }
        else if (kind == TrackerEventKind.Lost)
        {
            OnLost.Invoke(evt);
        }
    }

    protected internal override void OnAttachedToEngine(Engine engine) => engine.GetService<TrackerService>()?.Register(this);

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<TrackerService>()?.Unregister(this);

    private sealed class Registration(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
