using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>Tofira's cover animation and the stretch that follows twenty seconds of uninterrupted tracking.</summary>
public static class PrayerCover
{
    public const string CoverParameter = "anim_tofira_cover";
    public const string StretchParameter = "anim_tofira_stretch";
    public const double StretchAfterSeconds = 20.0;

    /// <summary>Sets the cover animation, waits, then stretches from the default pose.</summary>
    public static IEnumerator<Wait> CoverThenStretch(AnimationController? tofira)
    {
        tofira?.SetBool(CoverParameter, true);
        yield return Wait.Seconds(StretchAfterSeconds);
        tofira?.Rebind();
        tofira?.SetBool(StretchParameter, true);
    }
}
