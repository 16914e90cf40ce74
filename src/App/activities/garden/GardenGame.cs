using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>The names the garden walk shares with its scene and the saved settings.</summary>
public static class GardenGame
{
    public const string Scene = "Garden";

    /// <summary>The saved key of the chosen character and its two values.</summary>
    public const string CharacterKey = "Character";

    public const string Tofi = "TOFI";

    public const string Tofira = "TOFIRA";

    public const string WalkParameter = "anim_Jalan";

    public const string StretchParameter = "anim_Stretch";

    public const string CheerParameter = "anim_Berhasil";

    public const string FinishButtonShown = "anim_button_lanjut";

    public const string PlayerTag = "Player";

    public const string ConfettiSound = "SFX_Pop_Confetti";

    public const string WellDoneVoice = "SFX_VO_Berhasil";

    public const string FinishLogLine = "is TRIGGERD!!!";

    public const double StretchSeconds = 0.5;

    /// <summary>The Tofi object when it is active in the hierarchy, else the Tofira one: how every garden script tells the active character.</summary>
    public static T? Active<T>(SceneObject? tofi, T? ofTofi, T? ofTofira) => tofi is { ActiveInHierarchy: true } ? ofTofi : ofTofira;
}
