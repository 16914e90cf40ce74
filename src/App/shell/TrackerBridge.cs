using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Start-up, before the first scene: frame pacing and the tracker's platform layer.</summary>
public static class TrackerBridge
{
    /// <summary>Runs once per launch; on every platform, without a check.</summary>
    [AppLoad]
    public static void Register(Engine engine)
    {
        engine.Clock.VSyncCount = 0;
        engine.Clock.TargetFrameRate = 60;
        engine.Log.Info(nameof(TrackerBridge));
        TrackerService.Shared.PlatformLayer = new DevicePlatformLayer();
    }
}
