namespace TofiAR.Tools.AudioGen;

/// <summary>Small synthesis kit: every sound is built from these, sample by sample, at 44.1 kHz.</summary>
public static class Dsp
{
    public const int Rate = 44100;
    public const double Tau = 2 * Math.PI;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>0 → 1 over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Raised-cosine swell: 0 at the edges of [0, length], 1 in the middle part.</summary>
    public static double Swell(double t, double length, double edge)
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }
        var e = Math.Min(edge, length / 2);
        if (t < e)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / e);
        }
        if (t > length - e)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * (length - t) / e);
        }
        return 1;
    }

    public static double Lerp(double a, double b, double x) => a + (b - a) * Math.Clamp(x, 0, 1);

    /// <summary>Soft saturation that keeps small signals linear.</summary>
    public static double Soft(double x) => Math.Tanh(x);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="at"/>, cut at the end.</summary>
    public static void Mix(float[] target, float[] source, int at, double gain = 1)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = at + i;
            if (j >= 0 && j < target.Length)
            {
                target[j] += (float)(source[i] * gain);
            }
        }
    }

    /// <summary>Adds with wrap-around, so tails that run past the end sound again at the start of a loop.</summary>
    public static void MixWrapped(float[] target, float[] source, int at, double gain = 1)
    {
        var n = target.Length;
        for (var i = 0; i < source.Length; i++)
        {
            var j = ((at + i) % n + n) % n;
            target[j] += (float)(source[i] * gain);
        }
    }

    /// <summary>A tone whose frequency follows <paramref name="hz"/>(t), with harmonics of the given weights.</summary>
    public static float[] Tone(double seconds, Func<double, double> hz, Func<double, double> amp, params double[] harmonics)
    {
        var weights = harmonics.Length == 0 ? [1.0] : harmonics;
        var n = Samples(seconds);
        var result = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var f = hz(t);
            double s = 0;
            for (var h = 0; h < weights.Length; h++)
            {
                // Harmonics above the audible band only alias.
                if (f * (h + 1) < 18000)
                {
                    s += weights[h] * Math.Sin(phase * (h + 1));
                }
            }
            result[i] = (float)(s * amp(t));
            phase += Tau * f / Rate;
            if (phase > Tau * 1000)
            {
                phase -= Tau * 1000;
            }
        }
        return result;
    }
}

/// <summary>Deterministic white noise: the same seed gives the same clip on every machine.</summary>
public sealed class Noise(int seed)
{
    private uint _state = (uint)seed * 2654435761u + 1;

    public double Next()
    {
        // xorshift32: cheap, stable across runtimes, unlike System.Random's unseeded algorithm choice.
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }

    public double Range(double lo, double hi) => lo + (Next() + 1) / 2 * (hi - lo);
}

/// <summary>Two-pole state-variable filter; the cutoff may change every sample.</summary>
public sealed class Svf
{
    private double _low;
    private double _band;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Step(double input, double cutoffHz, double q)
    {
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoffHz, Dsp.Rate / 6.0) / Dsp.Rate);
        var damp = 1 / Math.Max(q, 0.5);
        _low += f * _band;
        var high = input - _low - damp * _band;
        _band += f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}

/// <summary>Small room: four damped combs and two all-passes per channel (Schroeder's layout).</summary>
public sealed class Room
{
    private readonly Comb[] _combs;
    private readonly AllPass[] _allPasses;

    public Room(double size, double damping, int spread = 0)
    {
        int[] combLengths = [1557, 1617, 1491, 1422];
        int[] allPassLengths = [556, 441];
        _combs = [.. combLengths.Select(l => new Comb(l + spread, size, damping))];
        _allPasses = [.. allPassLengths.Select(l => new AllPass(l + spread))];
    }

    public double Step(double input)
    {
        double sum = 0;
        foreach (var comb in _combs)
        {
            sum += comb.Step(input);
        }
        var s = sum * 0.25;
        foreach (var allPass in _allPasses)
        {
            s = allPass.Step(s);
        }
        return s;
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] _buffer = new double[length];
        private int _index;
        private double _store;

        public double Step(double input)
        {
            var output = _buffer[_index];
            _store = output * (1 - damping) + _store * damping;
            _buffer[_index] = input + _store * feedback;
            _index = (_index + 1) % _buffer.Length;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _buffer = new double[length];
        private int _index;

        public double Step(double input)
        {
            var delayed = _buffer[_index];
            var output = delayed - input;
            _buffer[_index] = input + delayed * 0.5;
            _index = (_index + 1) % _buffer.Length;
            return output;
        }
    }
}
