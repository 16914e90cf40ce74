using static TofiAR.Tools.AudioGen.Dsp;

namespace TofiAR.Tools.AudioGen;

/// <summary>Children's voices made by formant synthesis: a few shouting "yeay" with claps, and one giggling.</summary>
public static class Cheer
{
    // Formant frequencies of a child's voice (about 15 % above an adult woman's).
    private static readonly double[] I = [320, 2800, 3400];
    private static readonly double[] E = [700, 2150, 3100];
    private static readonly double[] A = [950, 1650, 3150];
    /// <summary>
    /// Full widths in Hz: Voice halves them, so a resonance drops to half its weight 80 Hz away
    /// from the first formant.
    /// </summary>
    private static readonly double[] Bandwidths = [160, 220, 320];
    private static readonly double[] Weights = [1, 0.55, 0.3];

    public static Sound Yeay()
    {
        var noise = new Noise(31);
        const double length = 1.5;
        var mix = new float[Samples(length)];
        for (var v = 0; v < 6; v++)
        {
            var start = noise.Range(0, 0.09);
            var seconds = noise.Range(0.85, 1.1);
            // The latest start plus the longest voice is 0.09 + 1.1 = 1.19 s, so no voice is cut
            // by the end of the buffer.
            Mix(mix, Voice(noise, noise.Range(270, 390), seconds), Samples(start), 1.0 / 3);
        }
        for (var clapper = 0; clapper < 2; clapper++)
        {
            for (var k = 0; k < 4; k++)
            {
                Mix(mix, Clap(noise), Samples(0.15 + k * 0.27 + noise.Range(0, 0.04)), 0.1);
            }
        }
        var room = new Room(0.72, 0.35);
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] += (float)(0.25 * room.Step(mix[i]));
        }
        return new Sound(mix);
    }

    private static float[] Voice(Noise noise, double f0, double seconds)
    {
        var vibratoRate = noise.Range(4.5, 6.5);
        return Voiced(noise, seconds, vibratoRate,
            // Pitch leaps up on the "ye" and falls away on the "ay".
            u => f0 * (u < 0.35 ? Lerp(0.9, 1.25, u / 0.35) : Lerp(1.25, 0.95, (u - 0.35) / 0.65)),
            Vowel,
            (t, u) => Swell(t, seconds, 0.06) * (u < 0.7 ? 1 : Lerp(1, 0.45, (u - 0.7) / 0.3)),
            (t, u) => 0.1);
    }

    /// <summary>
    /// A child's voiced sound: harmonics of the pitch (with a little vibrato) shaped by three
    /// formants, and breath through the second formant. Each function is given the time in
    /// seconds and the share of the sound gone (0 to 1); the breath level is relative to the voice.
    /// </summary>
    private static float[] Voiced(Noise noise, double seconds, double vibratoRate, Func<double, double> pitchAt,
        Func<double, double[]> formantsAt, Func<double, double, double> envelope, Func<double, double, double> breathAt)
    {
        var n = Samples(seconds);
        var result = new float[n];
        var breath = new Svf();
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var u = t / seconds;
            var pitch = pitchAt(u) * (1 + 0.02 * Math.Sin(Tau * vibratoRate * t));
            var formants = formantsAt(u);
            double s = 0;
            for (var k = 1; k * pitch < 5500; k++)
            {
                var f = k * pitch;
                double gain = 0.04;
                for (var j = 0; j < 3; j++)
                {
                    var x = (f - formants[j]) / (Bandwidths[j] / 2);
                    gain += Weights[j] / (1 + x * x);
                }
                s += gain / Math.Pow(k, 0.6) * Math.Sin(phase * k);
            }
            breath.Step(noise.Next(), formants[1], 2);
            result[i] = (float)((s + breath.Band * breathAt(t, u)) * 0.3 * envelope(t, u));
            phase += Tau * pitch / Rate;
        }
        return result;
    }

    /// <summary>
    /// A small warm giggle, "hehehe": five breathy syllables, quick at first, then slower, lower
    /// and softer as the breath runs out, in a little room.
    /// </summary>
    public static Sound Giggle()
    {
        var noise = new Noise(37);
        var mix = new float[Samples(1.05)];
        var at = 0.01;
        const int syllables = 5;
        for (var k = 0; k < syllables; k++)
        {
            var x = k / (double)(syllables - 1);
            var seconds = Lerp(0.085, 0.13, x);
            var f0 = Lerp(430, 330, x) * noise.Range(0.98, 1.02);
            Mix(mix, Syllable(noise, f0, seconds), Samples(at), Lerp(1, 0.55, x));
            at += seconds + Lerp(0.045, 0.07, x);
        }
        // Warm, not hissy: the breath's highs are rounded off before the little room.
        var soft = new Svf();
        var softer = new Svf();
        var room = new Room(0.6, 0.4);
        for (var i = 0; i < mix.Length; i++)
        {
            soft.Step(mix[i], 4200, 0.7);
            softer.Step(soft.Low, 4200, 0.7);
            var dry = softer.Low;
            mix[i] = (float)(dry + 0.22 * room.Step(dry));
        }
        return new Sound(mix);
    }

    /// <summary>One "he": an h of breath that the voice grows out of, its pitch dipping as it ends.</summary>
    private static float[] Syllable(Noise noise, double f0, double seconds)
    {
        var vibratoRate = noise.Range(5, 7);
        return Voiced(noise, seconds, vibratoRate,
            u => f0 * Lerp(1.06, 0.9, u),
            u => Blend(E, I, 0.3 + 0.3 * u),
            (t, u) => Math.Min(1, t / 0.012) * Math.Exp(-Math.Max(0, t - 0.02) / (seconds * 0.45)),
            (t, u) => 0.05 + 0.9 * Math.Exp(-t / 0.015));
    }

    /// <summary>The vowel path of "yeay": i → e (held) → a touch of a → i.</summary>
    private static double[] Vowel(double u)
    {
        if (u < 0.08)
        {
            return I;
        }
        if (u < 0.2)
        {
            return Blend(I, E, (u - 0.08) / 0.12);
        }
        if (u < 0.5)
        {
            // Reaches a blend of 0.4 at u = 0.5, where the last stage starts, so the vowel does
            // not jump.
            return Blend(E, A, (u - 0.2) / 0.3 * 0.4);
        }
        // At u = 0.7 the first formant is halfway from 800 to 320, at 560 Hz. From u = 0.9 Lerp
        // clamps and the vowel stays at I.
        return Blend(Blend(E, A, 0.4), I, (u - 0.5) / 0.4);
    }

    private static double[] Blend(double[] a, double[] b, double x) => [.. a.Zip(b, (p, q) => Lerp(p, q, x))];

    private static float[] Clap(Noise noise)
    {
        var clap = new float[Samples(0.12)];
        // A clap is a few bursts a few milliseconds apart, then a short ring.
        for (var burst = 0; burst < 3; burst++)
        {
            // Bursts start at samples 0, 353 and 706; the last decays more slowly and forms the
            // ring.
            Mix(clap, Instruments.NoiseBurst(noise, 0.1, 1300, 1.2, t => Pluck(t, 0.0005, burst == 2 ? 0.018 : 0.004)), Samples(burst * 0.008));
        }
        return clap;
    }
}
