using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// On a lesson's model root ("MODEL_3D"): keeps it standing on the page found last, so the one
/// set of characters of a scene rises out of whichever page the child holds up.
/// </summary>
public class FollowFoundPage : Script
{
    private readonly List<IDisposable> _listeners = [];
    private TrackerService? _tracker;
    private SceneObject? _page;

    /// <summary>The page the model stands on, or null before any find.</summary>
    public SceneObject? Page => _page;

    protected override void Awake()
    {
        _tracker = Engine.Tracker;
        foreach (var target in _tracker.Targets)
        {
            Listen(target);
        }

        // Targets made at run time join as they are added.
        _tracker.TargetAdded += Listen;
    }

    protected override void OnDestroy()
    {
        _tracker?.TargetAdded -= Listen;
        foreach (var listener in _listeners)
        {
            listener.Dispose();
        }
    }

    protected override void LateUpdate()
    {
        if (_page is { IsDestroyed: false })
        {
            Transform.Position = _page.Transform.Position;
            Transform.Rotation = _page.Transform.Rotation;
        }
    }

    private void Listen(ImageTargetBase target) =>
        _listeners.Add(target.RegisterListener(TrackerEventKind.Found, e => _page = e.CurrentTarget));
}
