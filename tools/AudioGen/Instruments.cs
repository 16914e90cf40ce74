namespace TofiAR.Tools.AudioGen;

/// <summary>The few voices the effects and the music are played on.</summary>
public static class Instruments
{
    /// <summary>Soft mallet (kalimba, marimba): a round tone with a bright, quickly fading strike.</summary>
    public static float[] Mallet(double hz, double decay, double length = 0)
    {
        var seconds = length > 0 ? length : Math.Min(decay * 6, 4);
        var body = Dsp.Tone(seconds, _ => hz, t => Dsp.Pluck(t, 0.004, decay), 1, 0.22, 0.06);
        var strike = Dsp.Tone(seconds, _ => hz * 4.02, t => 0.25 * Dsp.Pluck(t, 0.002, decay * 0.08));
        Dsp.Mix(body, strike, 0);
        ReleaseTail(body, 0.06);
        return body;
    }

    /// <summary>Fades the last moments of a note that is cut before it has died away.</summary>
    public static void ReleaseTail(float[] note, double seconds)
    {
        var n = Math.Min(Dsp.Samples(seconds), note.Length);
        for (var i = 0; i < n; i++)
        {
            note[note.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
        }
    }

    /// <summary>Small bell: slightly inharmonic partials, the higher ones dying first.</summary>
    public static float[] Bell(double hz, double decay)
    {
        (double Ratio, double Amp, double Decay)[] partials =
            [(1, 1, 1), (2.0, 0.55, 0.6), (2.76, 0.35, 0.4), (5.40, 0.18, 0.22), (8.93, 0.08, 0.12)];
        var seconds = Math.Min(decay * 5, 4);
        var sum = new float[Dsp.Samples(seconds)];
        foreach (var (ratio, amp, d) in partials)
        {
            Dsp.Mix(sum, Dsp.Tone(seconds, _ => hz * ratio, t => amp * Dsp.Pluck(t, 0.002, decay * d)), 0);
        }
        return sum;
    }

    /// <summary>Gentle chord pad note: three slightly detuned tones that swell in and out.</summary>
    public static float[] Pad(double hz, double seconds, double edge)
    {
        var sum = new float[Dsp.Samples(seconds)];
        foreach (var cents in new[] { -7.0, 0.0, 6.0 })
        {
            var f = hz * Math.Pow(2, cents / 1200);
            Dsp.Mix(sum, Dsp.Tone(seconds, _ => f, t => Dsp.Swell(t, seconds, edge) / 3, 1, 0.18, 0.05), 0);
        }
        return sum;
    }

    /// <summary>Round bass: a sine with a little second harmonic and a plucked envelope.</summary>
    public static float[] Bass(double hz, double seconds) =>
        Dsp.Tone(seconds, _ => hz, t => Dsp.Pluck(t, 0.01, 0.7) * Dsp.Swell(t, seconds, 0.03), 1, 0.3, 0.08);

    /// <summary>Short, high twinkle for sparkles and shimmers.</summary>
    public static float[] Twinkle(double hz, double decay = 0.12) =>
        Dsp.Tone(decay * 6, _ => hz, t => Dsp.Pluck(t, 0.003, decay) * (1 + 0.3 * Math.Sin(Dsp.Tau * 9 * t)), 1, 0.12);

    /// <summary>Band-passed noise burst: clicks, shakers, claps.</summary>
    public static float[] NoiseBurst(Noise noise, double seconds, double hz, double q, Func<double, double> amp)
    {
        var filter = new Svf();
        var n = Dsp.Samples(seconds);
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Dsp.Rate;
            filter.Step(noise.Next(), hz, q);
            result[i] = (float)(filter.Band * amp(t));
        }
        return result;
    }

    /// <summary>Soft kick: a sine falling from 130 Hz to 50 Hz.</summary>
    public static float[] Kick()
    {
        var kick = Dsp.Tone(0.35, t => 50 + 80 * Math.Exp(-t / 0.03), t => Dsp.Pluck(t, 0.002, 0.09));
        ReleaseTail(kick, 0.05);
        return kick;
    }
}
