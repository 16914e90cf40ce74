/*
 * Tests how audio sources keep time and what they pass on to a sound device. Sources advance with
 * the host's frames, so playing, pausing, looping and ending are checked from position and
 * IsPlaying with no sound output. RecordingDevice stands in as the AudioSystem's backend and notes
 * each call as text, and the wave header tests work on files and streams without a host.
 */
namespace TofiAR.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// The clip gets its length as a number, so timing does not depend on reading a sound file. The
    /// step lets the new source go through its first frame before a test starts timing.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) Source(double clipLength, double frame = 1.0 / 60.0)
    {
        var host = new HeadlessHost(frameDelta: frame);
        host.Engine.Assets.AddSound(new SoundClip("Rise_SFX", "rise.wav", clipLength));
        var source = host.Engine.CreateObject("Rise").AddPart(new AudioSource { Clip = "Rise_SFX" });
        host.Step();
        return (host, source);
    }

    [Theory]
    [InlineData(1.0, 1f, 0.1)]
    [InlineData(0.5, 1f, 1.0 / 60.0)]
    [InlineData(2.0, 2f, 0.05)]
    [InlineData(1.0, 0.5f, 0.02)]
    public void A_sound_plays_for_exactly_its_clip_length_over_pitch_then_stops(double length, float pitch, double frame)
    {
        var (host, source) = Source(length, frame);
        source.Pitch = pitch;
        var start = host.Time;
        source.Play();
        var lastPlaying = start;
        // Runs a second past the expected end, so a sound that plays too long is noticed.
        while (host.Time < start + (length / pitch) + 1)
        {
            host.Step();
            if (source.IsPlaying)
            {
                lastPlaying = host.Time;
            }
        }

        var heard = lastPlaying - start;
        // The last playing frame must lie less than one frame before the end, and a source exactly
        // at the end must have stopped. With length 2, pitch 2 and frames of 0.05, the end is at 1
        // s and the last playing frame at 0.95.
        Assert.InRange(heard, (length / pitch) - frame - 1e-9, (length / pitch) - 1e-9);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_goes_on_from_it()
    {
        var (host, source) = Source(1.0, 0.05);
        source.Play();
        host.RunFor(0.4);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.Equal(0.4, source.Time, 6);

        // Five seconds, longer than the whole clip, must not move a paused position.
        host.RunFor(5);
        Assert.Equal(0.4, source.Time, 6);

        source.UnPause();
        host.RunFor(0.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9, source.Time, 6);
        // 0.9 + 0.1 reaches the full length of 1 s, so the sound ends on this frame.
        host.RunFor(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_stop_rewinds_and_a_loop_goes_round()
    {
        var (host, source) = Source(1.0, 0.05);
        source.Play();
        host.RunFor(0.6);
        source.Play();
        Assert.Equal(0, source.Time, 6);
        host.RunFor(0.3);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        // Stop leaves nothing to resume, so UnPause must not start the source again.
        source.UnPause();
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.RunFor(2.25);
        Assert.True(source.IsPlaying);
        // 2.25 s is two full rounds of the 1 s clip plus 0.25.
        Assert.Equal(0.25, source.Time, 6);
    }

    [Fact]
    public void An_unknown_clip_plays_silently_until_stopped_and_is_told_once()
    {
        var (host, source) = Source(1.0);
        var device = new RecordingDevice();
        host.Engine.Service<AudioSystem>().Backend = device;
        source.Clip = "Nope";
        source.Play();
        source.Play();
        // An unknown clip has no length to end at, so the source still counts as playing after 10
        // s.
        host.RunFor(10);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Single(host.Engine.Log.Texts, t => t.Contains("unknown sound clip 'Nope'"));
        Assert.DoesNotContain(device.Calls, c => c.StartsWith("start", StringComparison.Ordinal));
    }

    [Fact]
    public void The_backend_follows_what_sources_do_and_play_on_awake_starts_on_activation()
    {
        var (host, source) = Source(1.0, 0.05);
        var device = new RecordingDevice();
        host.Engine.Service<AudioSystem>().Backend = device;
        host.Engine.Trace.Enabled = true;
        source.Volume = 0.5f;
        source.Play();
        host.Step();
        source.Volume = 0.25f;
        host.Step();
        source.Pause();
        source.UnPause();
        host.RunFor(1);

        // Updates go out when a value changes, not each frame: the last 20 frames add none. Pause
        // and resume reach the device although no step lies between them. The final stop comes
        // from the clip running out, with 0.9 s left before the last run.
        Assert.Equal(["start Rise_SFX 0", "update 0.5", "update 0.25", "pause", "resume", "stop"], device.Calls);
        // Resuming is not traced as a new sound.
        Assert.Single(host.Engine.Trace.Of(TraceKind.Sound, "Rise"));

        var music = host.Engine.CreateObject("Music");
        // Switched off before the source is added, so PlayOnAwake has to wait for activation.
        music.SetActive(false);
        var bgm = music.AddPart(new AudioSource { Clip = "Rise_SFX", PlayOnAwake = true });
        host.Step();
        Assert.False(bgm.IsPlaying);
        music.SetActive(true);
        host.Step();
        Assert.True(bgm.IsPlaying);
        music.SetActive(false);
        host.Step();
        Assert.False(bgm.IsPlaying);

        // The object is inactive here, so Play is refused with a log line and leaves nothing
        // waiting.
        bgm.Play();
        Assert.False(bgm.IsPlaying);
        Assert.Single(host.Engine.Log.Texts, t => t.Contains("cannot play while disabled"));
    }

    [Theory]
    [InlineData(22050, 1, 22050, 1.0)]
    [InlineData(44100, 2, 44100, 0.5)]
    [InlineData(8000, 1, 2000, 0.25)]
    public void Wav_length_comes_from_the_header(int rate, int channels, int samples, double seconds)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tofi-wav-{Guid.NewGuid():N}.wav");
        // The sample count covers all channels: 44100 samples in stereo are 22050 per channel,
        // which at 44100 Hz last 0.5 s.
        File.WriteAllBytes(file, WavHeader.Pcm16(new short[samples], rate, channels));
        try
        {
            var library = new ContentLibrary();
            var clip = library.AddSoundFile("tone", file);
            Assert.Equal(seconds, clip.Length, 9);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_file_that_is_not_wave_is_refused()
    {
        // Has the WAVE mark but opens with RIFX where RIFF is expected.
        using var stream = new MemoryStream("RIFX0000WAVE"u8.ToArray());
        Assert.Throws<InvalidDataException>(() => WavHeader.ReadLength(stream));
    }

    private sealed class RecordingDevice : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The recorded texts are compared word for word above, so changing their format breaks
        /// that test.
        /// </summary>
        public void Start(AudioSource source, SoundClip clip, double fromSeconds) => Calls.Add($"start {clip.Name} {fromSeconds}");

        public void Pause(AudioSource source) => Calls.Add("pause");

        public void Resume(AudioSource source) => Calls.Add("resume");

        public void Stop(AudioSource source) => Calls.Add("stop");

        public void Update(AudioSource source, float volume, float pitch, bool loop) => Calls.Add($"update {volume}");
    }
}
