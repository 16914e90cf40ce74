namespace TofiAR.Platform;

/// <summary>Steps every audio source once a frame and passes what they do to the sound device, if there is one.</summary>
public sealed class AudioSystem
{
    private readonly PartList<AudioSource> _sources = new();
    private readonly Dictionary<AudioSource, (float Volume, float Pitch, bool Loop)> _sent = [];

    public AudioSystem(Engine engine) => engine.Hook(FramePhase.Advance, Advance);

    /// <summary>The device; null (headless) changes nothing about how sources behave.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>The device's mixed output, for a recording; null with no sound device (headless, or none found).</summary>
    public ISoundOutput? Output { get; set; }

    /// <summary>Multiplies every source's volume (the listener's volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    public int Count => _sources.Count;

    internal void Register(AudioSource s) => _sources.Add(s);

    internal void Unregister(AudioSource s)
    {
        _sources.Remove(s);
        _sent.Remove(s);
    }

    internal void Started(AudioSource s, SoundClip clip, double from)
    {
        if (Backend == null)
        {
            return;
        }

        Backend.Start(s, clip, from);
        Send(s);
    }

    internal void Paused(AudioSource s) => Backend?.Pause(s);

    internal void Resumed(AudioSource s) => Backend?.Resume(s);

    internal void Stopped(AudioSource s)
    {
        Backend?.Stop(s);
        // Forgetting the last settings makes the next start send them again, even if they are the
        // same.
        _sent.Remove(s);
    }

    private void Advance()
    {
        var list = _sources.Snapshot();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var s = list[i];
            if (s == null)
            {
                continue;
            }

            // Stepping comes first because it may end a clip that has run out; the check below
            // then sees the new state.
            s.Advance();
            if (Backend != null && s.IsPlaying)
            {
                Send(s);
            }
        }
    }

    private void Send(AudioSource s)
    {
        // Only the source's own volume is limited to 0..1: 1.5 with a master volume of 0.5 sends
        // 0.5.
        var now = (Math.Clamp(s.Volume, 0f, 1f) * MasterVolume, s.Pitch, s.Loop);
        if (_sent.TryGetValue(s, out var before) && before == now)
        {
            return;
        }

        _sent[s] = now;
        Backend!.Update(s, now.Item1, now.Pitch, now.Loop);
    }
}
