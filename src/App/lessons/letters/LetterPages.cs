namespace TofiAR.App.Lessons.Letters;

/// <summary>The letter pages of the hijaiyah section and the animation each page gives the two characters.</summary>
public static class LetterPages
{
    public const string GamePage = "page_game";
    public const string GardenPage = "page_game_garden";
    public const string CharacterPanel = "Panel_PilihKarakter";
    public const string CharacterPanelShown = "anim_pilih_karakter";
    public const string SmallRiseState = "Show_Model3D_Small";

    /// <summary>From the find to the page animations, after the rise.</summary>
    public const double AnimationAfterRiseSeconds = 0.5;

    public static readonly IReadOnlyDictionary<string, (string Tofi, string Tofira)> Animations = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        ["page_1"] = ("anim_tofi_berhasil_1", "anim_tofira_berhasil_1"),
        ["page_2"] = ("anim_tofi_alhamdulillah_2", "anim_tofira_berhasil_2"),
        ["page_3"] = ("anim_tofi_alhamdulillah_3", "anim_tofira_berhasil_3"),
        ["page_4"] = ("anim_tofi_alhamdulillah_3", "anim_tofira_berhasil_1"),
        ["page_5"] = ("anim_tofi_berhasil_1", "anim_tofira_berhasil_3"),
        ["page_6"] = ("anim_tofi_alhamdulillah_2", "anim_tofira_berhasil_1"),
        ["page_7"] = ("anim_tofi_alhamdulillah_1", "anim_tofira_berhasil_2"),
        ["page_8"] = ("anim_tofi_alhamdulillah_1", "anim_tofira_berhasil_3"),
        ["page_9"] = ("anim_tofi_alhamdulillah_2", "anim_tofira_berhasil_1"),
        ["page_10"] = ("anim_tofi_alhamdulillah_3", "anim_tofira_berhasil_2"),
    };

    /// <summary>Pages whose find writes the Tofi model's name to the debug log.</summary>
    public static bool LogsTofiName(string? page) => page is "page_1" or "page_2";
}
