namespace TofiAR.Tools.AudioGen;

/// <summary>A finished or unfinished clip: one float array per channel, full scale ±1.</summary>
public sealed class Sound(params float[][] channels)
{
    public float[][] Channels { get; } = channels;
    public int Length => Channels[0].Length;
    public double Seconds => (double)Length / Dsp.Rate;

    public double Peak()
    {
        double peak = 0;
        foreach (var channel in Channels)
        {
            foreach (var s in channel)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
        }
        return peak;
    }

    /// <summary>
    /// Makes a one-shot clip ready to play: quiet lead-in and tail cut, short fades so the first and
    /// last samples are zero, and the peak set to <paramref name="peakDbfs"/>.
    /// </summary>
    public Sound FinishOneShot(double peakDbfs, out double cutSeconds)
    {
        var trimmed = Trim(relativeDb: -50, leadSeconds: 0.01, tailSeconds: 0.03, out var start);
        cutSeconds = (double)start / Dsp.Rate;
        trimmed.Fade(inSeconds: 0.005, outSeconds: 0.015);
        trimmed.Normalise(peakDbfs);
        return trimmed;
    }

    /// <summary>A loop keeps every sample, so its end still runs into its start; only the level is set.</summary>
    public Sound FinishLoop(double peakDbfs)
    {
        Normalise(peakDbfs);
        return this;
    }

    public void Normalise(double peakDbfs)
    {
        var peak = Peak();
        if (peak <= 0)
        {
            throw new ClipException("the clip is silent");
        }
        Scale(Math.Pow(10, peakDbfs / 20) / peak);
    }

    /// <summary>
    /// Sets the integrated loudness to <paramref name="lufs"/>; where that would lift a peak over
    /// <paramref name="ceilingDbfs"/>, a limiter lowers just those few milliseconds, and the
    /// loudness is measured and set again.
    /// </summary>
    public void SetLoudness(double lufs, double ceilingDbfs)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var now = Loudness.Integrated(Channels, Dsp.Rate);
            if (double.IsInfinity(now))
            {
                throw new ClipException("the clip is silent");
            }
            Scale(Math.Pow(10, (lufs - now) / 20));
            Limit(ceilingDbfs);
            if (Math.Abs(Loudness.Integrated(Channels, Dsp.Rate) - lufs) < 0.1)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Lowers the level around every sample over the ceiling, smoothly: the gain each sample needs
    /// is spread by a minimum over 2.5 ms either side and then averaged over the same span, so the
    /// gain never rises above what any sample needs and never steps.
    /// </summary>
    public void Limit(double ceilingDbfs)
    {
        var ceiling = Math.Pow(10, ceilingDbfs / 20);
        if (Peak() <= ceiling)
        {
            return;
        }
        var half = Dsp.Samples(0.0025);
        var need = new double[Length];
        for (var i = 0; i < Length; i++)
        {
            var peak = Channels.Max(c => Math.Abs(c[i]));
            need[i] = peak > ceiling ? ceiling / peak : 1;
        }
        var spread = new double[Length];
        Array.Fill(spread, 1.0);
        for (var i = 0; i < Length; i++)
        {
            if (need[i] < 1)
            {
                for (var j = Math.Max(0, i - half); j <= Math.Min(Length - 1, i + half); j++)
                {
                    spread[j] = Math.Min(spread[j], need[i]);
                }
            }
        }
        var sums = new double[Length + 1];
        for (var i = 0; i < Length; i++)
        {
            sums[i + 1] = sums[i] + spread[i];
        }
        foreach (var channel in Channels)
        {
            for (var i = 0; i < Length; i++)
            {
                var (from, to) = (Math.Max(0, i - half), Math.Min(Length, i + half + 1));
                channel[i] = (float)(channel[i] * Math.Min((sums[to] - sums[from]) / (to - from), need[i]));
            }
        }
    }

    private void Scale(double gain)
    {
        foreach (var channel in Channels)
        {
            for (var i = 0; i < channel.Length; i++)
            {
                channel[i] = (float)(channel[i] * gain);
            }
        }
    }

    private Sound Trim(double relativeDb, double leadSeconds, double tailSeconds, out int start)
    {
        var threshold = Peak() * Math.Pow(10, relativeDb / 20);
        int first = Length, last = -1;
        for (var i = 0; i < Length; i++)
        {
            if (Channels.Any(c => Math.Abs(c[i]) > threshold))
            {
                first = Math.Min(first, i);
                last = i;
            }
        }
        if (last < 0)
        {
            throw new ClipException("the clip is silent");
        }
        // Sounds that strike at once (clicks, taps) get their lead-in as silence, so the fade-in
        // never cuts into the strike itself.
        var lead = Dsp.Samples(leadSeconds);
        start = first - lead;
        var end = Math.Min(Length, last + 1 + Dsp.Samples(tailSeconds));
        var from = start;
        return new Sound([.. Channels.Select(c => Pad(c, from, end))]);
    }

    private static float[] Pad(float[] channel, int start, int end)
    {
        var result = new float[end - start];
        var from = Math.Max(0, start);
        Array.Copy(channel, from, result, from - start, end - from);
        return result;
    }

    private void Fade(double inSeconds, double outSeconds)
    {
        var fadeIn = Math.Min(Dsp.Samples(inSeconds), Length / 2);
        var fadeOut = Math.Min(Dsp.Samples(outSeconds), Length / 2);
        foreach (var channel in Channels)
        {
            for (var i = 0; i < fadeIn; i++)
            {
                channel[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
            }
            for (var i = 0; i < fadeOut; i++)
            {
                channel[Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
            }
        }
    }
}
