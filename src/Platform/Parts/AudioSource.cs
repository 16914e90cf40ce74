namespace TofiAR.Platform;

/// <summary>Plays a sound clip on its object.</summary>
public class AudioSource : Part
{
    /// <summary>The clip's name in the sound manifest.</summary>
    public string Clip = "";

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake;

    public virtual bool IsPlaying { get; protected set; }

    /// <summary>Plays the clip from its start.</summary>
    public virtual void Play() => IsPlaying = true;

    public virtual void Pause() => IsPlaying = false;

    /// <summary>Goes on from where a pause left off.</summary>
    public virtual void UnPause() => IsPlaying = true;

    public virtual void Stop() => IsPlaying = false;
}
