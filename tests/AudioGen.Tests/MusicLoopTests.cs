namespace TofiAR.Tools.AudioGen.Tests;

public sealed class MusicLoopTests
{
    public static TheoryData<string> Loops() => ContentAudio.Files(c => c.Loop);

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_lasts_whole_bars_of_its_tempo_and_at_least_a_minute(string file)
    {
        var entry = ContentAudio.Entry(file);
        var wav = ContentAudio.Wav(file);
        Assert.NotNull(entry.Bpm);
        Assert.NotNull(entry.Bars);
        var barSeconds = 4 * 60.0 / entry.Bpm.Value;
        Assert.Equal((int)Math.Round(entry.Bars.Value * barSeconds * 44100), wav.Frames);
        Assert.True(wav.Seconds >= 60, $"{file} lasts {wav.Seconds:0.00} s");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Last_sample_runs_into_the_first_without_a_click(string file)
    {
        var wav = ContentAudio.Wav(file);
        foreach (var channel in wav.Samples)
        {
            // The step across the seam is no bigger than the steps the music makes in the 2 ms either side of it.
            short[] around = [.. channel[^88..], .. channel[..88]];
            var steps = around.Zip(around.Skip(1), (a, b) => Math.Abs(b - a)).ToList();
            var seam = steps[87];
            steps.RemoveAt(87);
            Assert.InRange(seam, 0, steps.Max());
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_seam_sounds_like_any_other_bar_line(string file)
    {
        var entry = ContentAudio.Entry(file);
        var wav = ContentAudio.Wav(file);
        var bar = wav.Frames / entry.Bars!.Value;
        foreach (var channel in wav.Samples)
        {
            // A downbeat is louder than the end of the bar before it; at the seam it must not be more so.
            var insideSteps = Enumerable.Range(1, entry.Bars.Value - 1).Select(b => LevelStepDb(channel, b * bar)).ToList();
            var seam = LevelStepDb([.. channel[^2205..], .. channel[..2205]], 2205);
            Assert.InRange(seam, insideSteps.Min() - 1, insideSteps.Max() + 1);
        }
    }

    /// <summary>How much louder the 50 ms after <paramref name="at"/> are than the 50 ms before it.</summary>
    private static double LevelStepDb(short[] channel, int at) =>
        20 * Math.Log10(Rms(channel[at..(at + 2205)]) / Rms(channel[(at - 2205)..at]));

    private static double Rms(short[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}
