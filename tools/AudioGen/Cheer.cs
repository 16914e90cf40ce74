/*
 * Builds a 1.5 second cheer from six synthetic voices and two clappers. Yeay draws start, length
 * and pitch from one seeded Noise, mixes the results of Voice and Clap into a buffer, then adds
 * room echo. Voice sums harmonics shaped by the formants that Vowel gives for each moment. The
 * noise source is shared, so adding or reordering a draw changes whatever is drawn after it.
 */
using static TofiAR.Tools.AudioGen.Dsp;

namespace TofiAR.Tools.AudioGen;

/// <summary>A few children shouting "yeay", made by formant synthesis, with claps.</summary>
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
        var n = Samples(seconds);
        var result = new float[n];
        var vibratoRate = noise.Range(4.5, 6.5);
        var breath = new Svf();
        // Phase is accumulated from the current pitch, so the waveform stays continuous while the
        // pitch glides.
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var u = t / seconds;
            // Pitch leaps up on the "ye" and falls away on the "ay".
            var pitch = f0 * (u < 0.35 ? Lerp(0.9, 1.25, u / 0.35) : Lerp(1.25, 0.95, (u - 0.35) / 0.65))
                * (1 + 0.02 * Math.Sin(Tau * vibratoRate * t));
            var formants = Vowel(u);
            double s = 0;
            // The number of harmonics follows the pitch: at 300 Hz the last is k = 18, at 5400 Hz.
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
            var env = Swell(t, seconds, 0.06) * (u < 0.7 ? 1 : Lerp(1, 0.45, (u - 0.7) / 0.3));
            result[i] = (float)((s * 0.3 + breath.Band * 0.03) * env);
            phase += Tau * pitch / Rate;
        }
        return result;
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
