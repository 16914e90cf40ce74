namespace TofiAR.Platform;

/// <summary>
/// What the listener hears on top of every source's own volume: a master volume and a mute. The
/// mixer multiplies each source by <see cref="EffectiveVolume"/>, so muting leaves sources untouched.
/// </summary>
public sealed class AudioListener
{
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    public float EffectiveVolume => Muted ? 0f : _volume;

    /// <summary>The engine's listener, made on first use.</summary>
    public static AudioListener Of(Engine engine) => engine.GetService<AudioListener>() ?? engine.AddService(new AudioListener());
}
