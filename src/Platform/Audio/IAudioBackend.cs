namespace TofiAR.Platform;

/// <summary>
/// The sound device, as the desktop host provides it. The engine's sources keep their own time;
/// the backend only follows their starts, pauses, stops and settings.
/// </summary>
public interface IAudioBackend
{
    void Start(AudioSource source, SoundClip clip, double fromSeconds);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume (0..1 times the listener's), pitch and loop of a playing source, when any of them changed.</summary>
    void Update(AudioSource source, float volume, float pitch, bool loop);
}
