namespace TofiAR.Tools.AudioGen;

/// <summary>
/// Integrated loudness as broadcast meters measure it: K-weighting (a high shelf of +4 dB above
/// about 1.5 kHz and a high-pass at 38 Hz), mean square over 400 ms blocks that overlap by 75 %,
/// blocks under -70 LUFS dropped, then blocks more than 10 LU under the mean of the rest dropped.
/// A 997 Hz sine at full scale reads -3.01 LUFS.
/// </summary>
public static class Loudness
{
    /// <summary>Integrated loudness in LUFS of a mono or multichannel sound (channels summed with weight 1).</summary>
    public static double Integrated(float[][] channels, int rate)
    {
        var weighted = channels.Select(c => KWeight(c, rate)).ToArray();
        var block = (int)Math.Round(0.4 * rate);
        var hop = block / 4;
        var powers = new List<double>();
        for (var start = 0; start + block <= weighted[0].Length; start += hop)
        {
            double sum = 0;
            foreach (var channel in weighted)
            {
                double s = 0;
                for (var i = start; i < start + block; i++)
                {
                    s += channel[i] * channel[i];
                }
                sum += s / block;
            }
            powers.Add(sum);
        }
        if (powers.Count == 0)
        {
            // A sound shorter than one block is measured as one block of itself.
            powers.Add(weighted.Sum(c => c.Length == 0 ? 0 : c.Sum(v => v * v) / c.Length));
        }

        var absolute = powers.Where(p => Lufs(p) > -70).ToList();
        if (absolute.Count == 0)
        {
            return double.NegativeInfinity;
        }
        var relativeGate = Lufs(absolute.Average()) - 10;
        var gated = absolute.Where(p => Lufs(p) > relativeGate).ToList();
        return Lufs(gated.Average());
    }

    public static double Integrated(float[] mono, int rate) => Integrated([mono], rate);

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);

    private static double[] KWeight(float[] x, int rate)
    {
        // The two stages of the weighting, designed for the given rate by the bilinear transform.
        var shelf = Biquad.HighShelf(rate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = Biquad.HighPass(rate, 38.13547087602444, 0.5003270373238773);
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            y[i] = highPass.Next(shelf.Next(x[i]));
        }
        return y;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }

        public static Biquad HighShelf(double rate, double f0, double gainDb, double q)
        {
            var k = Math.Tan(Math.PI * f0 / rate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad(
                (vh + (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - vh) / a0,
                (vh - (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - 1) / a0,
                (1 - (k / q) + (k * k)) / a0);
        }

        public static Biquad HighPass(double rate, double f0, double q)
        {
            var k = Math.Tan(Math.PI * f0 / rate);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }
    }
}
