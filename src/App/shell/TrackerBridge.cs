using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Start-up, before the first scene: the frame pacing. The host brings up the tracker with the engine.</summary>
public static class TrackerBridge
{
    /// <summary>Runs once per launch; on every platform, without a check.</summary>
    [AppLoad]
    public static void Register(Engine engine)
    {
        engine.Clock.VSyncCount = 0;
        engine.Clock.TargetFrameRate = 60;
        engine.Log.Info(nameof(TrackerBridge));
    }
}
