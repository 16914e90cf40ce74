/*
 * Plays the engine's audio sources through raylib music streams, holding one loaded stream per
 * source in a dictionary. Open readies the device, then Start loads or reuses a source's voice;
 * Pause, Resume, Stop and Update act on that voice and do nothing for a source without one. Sound
 * keeps flowing only while Pump is called, which also unloads the voices of destroyed objects.
 * Dispose releases the remaining streams and the device.
 */
using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// The sound device behind the engine's audio sources: each playing source streams its clip
/// (WAV or OGG) on its own voice, so it can start part-way, pause, loop and change pitch.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly DebugLog _log;
    private readonly Dictionary<AudioSource, Voice> _voices = [];

    private sealed class Voice(Music music, string file)
    {
        /// <summary>
        /// Music is a struct, so this stays a writable field: Update sets Looping on it in place,
        /// which a property's returned copy would not allow.
        /// </summary>
        public Music Music = music;
        public readonly string File = file;
    }

    private RaylibAudio(DebugLog log, MixedSoundOutput? output)
    {
        _log = log;
        Output = output;
    }

    /// <summary>The mixed output for recordings; null when the device did not say its rate.</summary>
    public MixedSoundOutput? Output { get; }

    /// <summary>Opens the default device; null (and one log line) when there is none.</summary>
    public static RaylibAudio? Open(DebugLog log)
    {
        // Comes before the device is opened, because the sound library's complaints are printed
        // during the opening.
        AlsaQuiet.Apply();
        var output = MixedSoundOutput.OpenDevice();
        // Asks the device itself, since a null output can also mean a working device whose rate or
        // channels were not reported.
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Once("audio-device", LogLevel.Warning, "Sound is off: no audio device could be opened; the app runs on without sound");
            return null;
        }

        log.Info(output == null
            ? "Sound: audio device open; it did not say its rate, so recordings have no sound"
            : $"Sound: audio device open, {output.SampleRate} Hz, {output.Channels} channels");
        return new RaylibAudio(log, output);
    }

    /// <summary>
    /// Counts loaded voices, paused and stopped ones included.
    /// </summary>
    public int Voices => _voices.Count;

    public void Start(AudioSource source, SoundClip clip, double fromSeconds)
    {
        if (!_voices.TryGetValue(source, out var voice) || voice.File != clip.File)
        {
            // The old voice goes before the new file is checked, so after a failed load the source
            // has no voice and later calls for it do nothing.
            Drop(source);
            if (!File.Exists(clip.File))
            {
                _log.Once($"sound-file:{clip.File}", LogLevel.Warning, $"Sound '{clip.Name}': no file at {clip.File}");
                return;
            }

            var music = Raylib.LoadMusicStream(clip.File);
            if (!Raylib.IsMusicValid(music))
            {
                _log.Once($"sound-file:{clip.File}", LogLevel.Warning, $"Sound '{clip.Name}': {clip.File} is not a WAV or OGG file this device can play");
                return;
            }

            voice = new Voice(music, clip.File);
            _voices[source] = voice;
            _log.Once($"sound-first:{clip.Name}", LogLevel.Info, $"Sound: {clip.Name} streams from {clip.File} ({Raylib.GetMusicTimeLength(music):0.00} s)");
        }

        // Stopping rewinds a reused stream; without it, a second Start of the same clip would
        // carry on from where it was.
        Raylib.StopMusicStream(voice.Music);
        Raylib.PlayMusicStream(voice.Music);
        // Zero or a negative start leaves the stream at its beginning.
        if (fromSeconds > 0)
        {
            Raylib.SeekMusicStream(voice.Music, (float)fromSeconds);
        }
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            Raylib.PauseMusicStream(v.Music);
        }
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            Raylib.ResumeMusicStream(v.Music);
        }
    }

    public void Stop(AudioSource source)
    {
        // The voice stays loaded, so starting the same file again skips the disk check and the
        // load.
        if (_voices.TryGetValue(source, out var v))
        {
            Raylib.StopMusicStream(v.Music);
        }
    }

    public void Update(AudioSource source, float volume, float pitch, bool loop)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            v.Music.Looping = loop;
        }
    }

    /// <summary>Once a frame: keeps the streams fed and lets go of the voices of destroyed objects.</summary>
    public void Pump()
    {
        // Made only when a destroyed object turns up, so an ordinary frame allocates no list.
        List<AudioSource>? gone = null;
        foreach (var (source, voice) in _voices)
        {
            if (source.Object.IsDestroyed)
            {
                (gone ??= []).Add(source);
                continue;
            }

            Raylib.UpdateMusicStream(voice.Music);
        }

        if (gone != null)
        {
            foreach (var s in gone)
            {
                Drop(s);
            }
        }
    }

    private void Drop(AudioSource source)
    {
        if (_voices.Remove(source, out var v))
        {
            Raylib.UnloadMusicStream(v.Music);
        }
    }

    public void Dispose()
    {
        // Streams are unloaded while the device they play on is still open.
        foreach (var v in _voices.Values)
        {
            Raylib.UnloadMusicStream(v.Music);
        }

        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
