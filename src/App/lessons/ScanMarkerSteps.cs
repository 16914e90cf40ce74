using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>A lesson controller whose page's found and lost events are wired to it in the scene data.</summary>
public interface IScanMarker : ILoadingEffectHolder
{
    IEnumerator<Wait> PlayLoadingVFX();

    IEnumerator<Wait> StopLoadingVFX();

    void DelayedCall(string operation, double seconds);
}

/// <summary>
/// What the scan-marker controllers do alike: the hint switched on its own parameter, the
/// loading effects between find and rise, and the rise itself scheduled 1.5 s after the find.
/// </summary>
public static class ScanMarkerSteps
{
    /// <summary>The hint's parameter as these controllers set it (true: shown).</summary>
    public const string HintParameter = "Image_Hud_Scan";

    /// <summary>The delayed rise, a public operation of every scan-marker controller.</summary>
    public const string RiseOperation = "TrackFound";

    public const double RiseDelaySeconds = 1.5;

    public static SceneObject? FindHint(Engine engine) => engine.Find(ImageTargetBehaviour.HudObject);

    public static void SetHint(SceneObject? hint, bool shown) => hint?.GetPart<AnimationController>()?.SetBool(HintParameter, shown);

    /// <summary>Reads "HasPlayed" back and writes it to the debug log.</summary>
    public static int ReadBackHasPlayed(Engine engine)
    {
        var hasPlayed = engine.Settings.GetInt(LessonSteps.HasPlayedKey);
        engine.Log.Info(hasPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return hasPlayed;
    }

    /// <summary>A find: loading effects, hint hidden, the rise scheduled. Nothing here cancels an earlier find.</summary>
    public static void BeginFound(IScanMarker marker, SceneObject? hint)
    {
        marker.StartSequence(marker.PlayLoadingVFX());
        marker.StartSequence(marker.StopLoadingVFX());
        SetHint(hint, shown: false);
        marker.DelayedCall(RiseOperation, RiseDelaySeconds);
    }

    /// <summary>
    /// The delayed rise: while armed, the models show, rise from their default pose with the rise
    /// sound and start their page; the arm is then spent, so later finds' rises do nothing.
    /// </summary>
    public static void RiseIfArmed(ref bool armed, Action show, AnimationController? modelRoot, AudioSource? riseSound, Action startPage)
    {
        if (!armed)
        {
            return;
        }

        show();
        LessonSteps.Rise(modelRoot);
        riseSound?.Play();
        startPage();
        armed = false;
    }
}
