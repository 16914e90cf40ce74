/*
 * Measures every clip listed in the manifest for format, length, peak level, edge fades and silent
 * gaps. The file names come from ContentAudio, which also supplies the decoded samples and the
 * manifest entry that holds the limits for that clip.
 */
namespace TofiAR.Tools.AudioGen.Tests;

/// <summary>Each generated clip, measured the way a listener would notice a fault.</summary>
public sealed class ClipTests
{
    public static TheoryData<string> Files() => ContentAudio.Files();

    /// <summary>
    /// Looping clips are left out because their end runs on into their start, so they need no fade
    /// at the edges.
    /// </summary>
    public static TheoryData<string> OneShotFiles() => ContentAudio.Files(c => !c.Loop);

    [Theory]
    [MemberData(nameof(Files))]
    public void Clip_is_16_bit_pcm_at_44_1_khz_and_lasts_its_design(string file)
    {
        var wav = ContentAudio.Wav(file);
        var entry = ContentAudio.Entry(file);
        Assert.Equal(1, wav.Format);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(16, wav.BitsPerSample);
        Assert.Equal(entry.Kind == "music" ? 2 : 1, wav.Channels);
        Assert.InRange(wav.Seconds, entry.MinSeconds, entry.MaxSeconds);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Peak_sits_near_minus_1_dbfs_and_nothing_clips(string file)
    {
        var wav = ContentAudio.Wav(file);
        if (ContentAudio.Entry(file).Kind == "voice")
        {
            // Voices are set by their loudness instead (VoiceTests), their peaks held under the ceiling.
            return;
        }
        // The sample is widened to int first, because -32768 has no positive counterpart in 16
        // bits.
        var peak = wav.Samples.SelectMany(c => c).Max(s => Math.Abs((int)s));
        var peakDb = 20 * Math.Log10(peak / 32768.0);
        // On the 16-bit scale this allows peaks from about 27,570 to 30,935. A silent clip gives
        // minus infinity and fails.
        Assert.InRange(peakDb, -1.5, -0.5);
    }

    [Theory]
    [MemberData(nameof(OneShotFiles))]
    public void One_shot_fades_in_from_zero_and_out_to_zero(string file)
    {
        var s = ContentAudio.Wav(file).Samples[0];
        Assert.InRange(Math.Abs((int)s[0]), 0, 60);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 60);
        // No step at either edge: the first and last millisecond stay far below the peak.
        var ms = 44;
        // 44 samples are just under a millisecond at 44.1 kHz, and the limit is 4096, an eighth of
        // full scale.
        Assert.InRange(s.Take(ms).Max(v => Math.Abs((int)v)), 0, 32768 / 8);
        Assert.InRange(s.TakeLast(ms).Max(v => Math.Abs((int)v)), 0, 32768 / 8);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Never_silent_for_longer_than_its_design(string file)
    {
        var wav = ContentAudio.Wav(file);
        var entry = ContentAudio.Entry(file);
        Assert.InRange(LongestSilenceSeconds(wav), 0, entry.AllowedSilenceSeconds);
    }

    /// <summary>The longest run of 10 ms windows whose level stays under -50 dBFS.</summary>
    public static double LongestSilenceSeconds(WavFile wav)
    {
        // 441 frames are 10 ms at 44.1 kHz. A remainder shorter than one window at the end of the
        // clip is not measured.
        const int window = 441;
        // Works out at about 104 on the 16-bit scale.
        var threshold = 32768 * Math.Pow(10, -50 / 20.0);
        int run = 0, longest = 0;
        for (var start = 0; start + window <= wav.Frames; start += window)
        {
            double sum = 0;
            foreach (var channel in wav.Samples)
            {
                for (var i = start; i < start + window; i++)
                {
                    sum += (double)channel[i] * channel[i];
                }
            }
            // The squares of all channels are averaged together, so sound in one channel can keep
            // a window from counting as silent.
            var rms = Math.Sqrt(sum / (window * wav.Channels));
            run = rms < threshold ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        // Turns windows into seconds: 30 quiet windows in a row give 30 * 441 / 44100 = 0.3.
        return longest * window / 44100.0;
    }
}
