namespace TofiAR.Platform;

/// <summary>The tracker's media-player contract: what a video-on-target object drives.</summary>
public interface IMediaPlayer
{
    /// <summary>The video to play; the player prepares it and reports ready.</summary>
    string Source { get; set; }

    bool Play();

    bool Pause();

    bool IsPrepared { get; }

    /// <summary>The current video frame, null until prepared.</summary>
    VideoTexture? Texture { get; }

    int VideoWidth { get; }

    int VideoHeight { get; }
}

/// <summary>
/// The tracker's event-dispatching base: listeners registered per event name ("readyEvent",
/// "endEvent", ...) are called with a <see cref="TrackerEvent"/> whose target is this object.
/// </summary>
public abstract class TrackerEventDispatcher : Script
{
    private readonly List<(string Name, Action<TrackerEvent> Handler)> _listeners = [];

    public IDisposable RegisterListener(TrackerEventKind kind, Action<TrackerEvent> handler) => RegisterListener(TrackerEvent.NameOf(kind), handler);

    public IDisposable RegisterListener(string eventName, Action<TrackerEvent> handler)
    {
        var entry = (eventName, handler);
        _listeners.Add(entry);
        return new Registration(() => _listeners.Remove(entry));
    }

    /// <summary>Calls the listeners of the event's name, in the order they registered.</summary>
    public void DispatchEvent(TrackerEventKind kind, object? data = null)
    {
        var name = TrackerEvent.NameOf(kind);
        var evt = new TrackerEvent(kind, Object, data);
        foreach (var (n, handler) in _listeners.ToArray())
        {
            if (n == name)
            {
                handler(evt);
            }
        }
    }

    private sealed class Registration(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
