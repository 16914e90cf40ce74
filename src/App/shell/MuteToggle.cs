using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>The parents' sound button of the main menu: silences every sound, remembered in "SoundMuted".</summary>
public class MuteToggle : Script
{
    public const string SavedKey = "SoundMuted";

    public SceneObject? Icon_SoundOn;
    public SceneObject? Icon_SoundOff;

    /// <summary>Whether the engine's sound is silenced by the parents' button.</summary>
    public static bool IsMuted(Engine engine) => engine.Service<AudioSystem>().MasterVolume == 0f;

    /// <summary>A muted app stays muted from its first sound on, the splash's included.</summary>
    [AppLoad]
    public static void ApplySaved(Engine engine) => SetMuted(engine, engine.Settings.GetInt(SavedKey) == 1);

    protected override void Start() => Apply(Engine.Settings.GetInt(SavedKey) == 1);

    public void Toggle()
    {
        var muted = !IsMuted(Engine);
        Engine.Settings.SetInt(SavedKey, muted ? 1 : 0);
        Apply(muted);
    }

    // The listener's volume, not the sources': the music keeps its per-scene volume underneath.
    private static void SetMuted(Engine engine, bool muted) => engine.Service<AudioSystem>().MasterVolume = muted ? 0f : 1f;

    private void Apply(bool muted)
    {
        SetMuted(Engine, muted);
        Icon_SoundOn?.SetActive(!muted);
        Icon_SoundOff?.SetActive(muted);
    }
}
