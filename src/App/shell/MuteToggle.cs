using TofiAR.Platform;

namespace TofiAR.App;

/// <summary>The parents' sound button of the main menu: silences every sound, remembered in "SoundMuted".</summary>
public class MuteToggle : Script
{
    public const string SavedKey = "SoundMuted";

    public SceneObject? Icon_SoundOn;
    public SceneObject? Icon_SoundOff;

    /// <summary>A muted app stays muted from its first sound on, the splash's included.</summary>
    [AppLoad]
    public static void ApplySaved(Engine engine) => AudioListener.Of(engine).Muted = engine.Settings.GetInt(SavedKey) == 1;

    protected override void Start() => Apply(Engine.Settings.GetInt(SavedKey) == 1);

    public void Toggle()
    {
        var muted = !AudioListener.Of(Engine).Muted;
        Engine.Settings.SetInt(SavedKey, muted ? 1 : 0);
        Apply(muted);
    }

    private void Apply(bool muted)
    {
        // The listener, not the sources: the music keeps its per-scene volume underneath.
        AudioListener.Of(Engine).Muted = muted;
        Icon_SoundOn?.SetActive(!muted);
        Icon_SoundOff?.SetActive(muted);
    }
}
