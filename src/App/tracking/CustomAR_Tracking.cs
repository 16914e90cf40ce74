using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>A diagnostic image target: writes each found event of its page to the debug log.</summary>
public class CustomAR_Tracking : ImageTargetBase
{
    private IDisposable? _foundListener;
    private IDisposable? _lostListener;

    protected override void Awake()
    {
        _foundListener = RegisterListener(TrackerEventKind.Found, OnTargetFound);
        // Lost is listened to as well, and deliberately left quiet: only finds are of interest.
        _lostListener = RegisterListener(TrackerEventKind.Lost, static _ => { });
    }

    protected override void OnDestroy()
    {
        _foundListener?.Dispose();
        _lostListener?.Dispose();
    }

    private void OnTargetFound(TrackerEvent trackerEvent) =>
        Log.Info($" ImageTargetBehaviour OnFind Event target:{trackerEvent.CurrentTarget} data = {trackerEvent.Data} type = {trackerEvent.KindName}");
}
