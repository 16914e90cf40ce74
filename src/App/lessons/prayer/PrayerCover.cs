namespace TofiAR.App.Lessons.Prayer;

/// <summary>The prayer cover's character, Tofira: her cover animation and the stretch twenty seconds later.</summary>
public static class PrayerCover
{
    public const string CoverParameter = "anim_tofira_cover";
    public const string StretchParameter = "anim_tofira_stretch";
}
