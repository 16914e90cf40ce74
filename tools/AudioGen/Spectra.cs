namespace TofiAR.Tools.AudioGen;

/// <summary>
/// How different two spoken clips sound: each becomes a row of cepstra (25 ms frames every 10 ms,
/// 26 mel bands from 100 Hz to 8 kHz, coefficients 1 to 12, so the level does not count), and the
/// two rows are lined up by dynamic time warping, so a slower or faster sound is not a different
/// one. The distance is the mean cost along the best path.
/// </summary>
public static class Spectra
{
    private const int Bands = 26;
    private const int Coefficients = 12;

    public static (double Mean, double Peak) Distance(float[] a, float[] b, int rate) => Warp(Cepstra(a, rate), Cepstra(b, rate));

    /// <summary>The cepstra of the frames louder than 40 dB under the loudest one.</summary>
    public static double[][] Cepstra(float[] x, int rate)
    {
        var frame = (int)Math.Round(0.025 * rate);
        var hop = (int)Math.Round(0.010 * rate);
        var size = 1;
        while (size < frame)
        {
            size *= 2;
        }
        var filters = MelFilters(size, rate, 100, 8000);
        var window = Enumerable.Range(0, frame).Select(i => 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (frame - 1)))).ToArray();
        var frames = new List<(double Energy, double[] Bands)>();
        var re = new double[size];
        var im = new double[size];
        for (var start = 0; start + frame <= x.Length; start += hop)
        {
            Array.Clear(re);
            Array.Clear(im);
            double energy = 0;
            for (var i = 0; i < frame; i++)
            {
                re[i] = x[start + i] * window[i];
                energy += re[i] * re[i];
            }
            Fft(re, im);
            var bands = new double[Bands];
            for (var band = 0; band < Bands; band++)
            {
                double sum = 0;
                foreach (var (bin, weight) in filters[band])
                {
                    sum += weight * ((re[bin] * re[bin]) + (im[bin] * im[bin]));
                }
                bands[band] = Math.Log(sum + 1e-10);
            }
            frames.Add((energy, bands));
        }
        if (frames.Count == 0)
        {
            return [];
        }
        var loudest = frames.Max(f => f.Energy);
        return [.. frames.Where(f => f.Energy > loudest * 1e-4).Select(f => Dct(f.Bands))];
    }

    private static double[] Dct(double[] bands)
    {
        var c = new double[Coefficients];
        for (var k = 1; k <= Coefficients; k++)
        {
            double sum = 0;
            for (var n = 0; n < bands.Length; n++)
            {
                sum += bands[n] * Math.Cos(Math.PI * k * (n + 0.5) / bands.Length);
            }
            c[k - 1] = sum * Math.Sqrt(2.0 / bands.Length);
        }
        return c;
    }

    /// <summary>
    /// The two rows lined up by the cheapest monotonic path from their first frames to their last;
    /// returns the mean cost along the path and the largest mean over <paramref name="span"/>
    /// consecutive steps of it, which finds one changed sound in a word that is otherwise the same.
    /// </summary>
    public static (double Mean, double Peak) Warp(double[][] a, double[][] b, int span = 5)
    {
        if (a.Length == 0 || b.Length == 0)
        {
            return (double.PositiveInfinity, double.PositiveInfinity);
        }
        var local = new double[a.Length, b.Length];
        var cost = new double[a.Length, b.Length];
        for (var i = 0; i < a.Length; i++)
        {
            for (var j = 0; j < b.Length; j++)
            {
                double sum = 0;
                for (var k = 0; k < Coefficients; k++)
                {
                    sum += (a[i][k] - b[j][k]) * (a[i][k] - b[j][k]);
                }
                local[i, j] = Math.Sqrt(sum);
                var before = i == 0 && j == 0 ? 0
                    : Math.Min(i > 0 && j > 0 ? cost[i - 1, j - 1] : double.PositiveInfinity,
                        Math.Min(i > 0 ? cost[i - 1, j] : double.PositiveInfinity, j > 0 ? cost[i, j - 1] : double.PositiveInfinity));
                cost[i, j] = before + local[i, j];
            }
        }

        // Back along the path from the last frames to the first.
        var path = new List<double>();
        int x = a.Length - 1, y = b.Length - 1;
        path.Add(local[x, y]);
        while (x > 0 || y > 0)
        {
            var diagonal = x > 0 && y > 0 ? cost[x - 1, y - 1] : double.PositiveInfinity;
            var up = x > 0 ? cost[x - 1, y] : double.PositiveInfinity;
            var left = y > 0 ? cost[x, y - 1] : double.PositiveInfinity;
            if (diagonal <= up && diagonal <= left)
            {
                (x, y) = (x - 1, y - 1);
            }
            else if (up <= left)
            {
                x--;
            }
            else
            {
                y--;
            }
            path.Add(local[x, y]);
        }
        var width = Math.Min(span, path.Count);
        double peak = 0;
        for (var start = 0; start + width <= path.Count; start++)
        {
            peak = Math.Max(peak, path.Skip(start).Take(width).Average());
        }
        return (path.Average(), peak);
    }

    private static List<(int Bin, double Weight)>[] MelFilters(int size, int rate, double low, double high)
    {
        static double Mel(double hz) => 2595 * Math.Log10(1 + (hz / 700));
        static double Hz(double mel) => 700 * (Math.Pow(10, mel / 2595) - 1);
        var edges = Enumerable.Range(0, Bands + 2).Select(i => Hz(Mel(low) + ((Mel(high) - Mel(low)) * i / (Bands + 1)))).ToArray();
        var filters = new List<(int, double)>[Bands];
        for (var band = 0; band < Bands; band++)
        {
            filters[band] = [];
            for (var bin = 1; bin < size / 2; bin++)
            {
                var f = (double)bin * rate / size;
                var w = f < edges[band] || f > edges[band + 2] ? 0
                    : f <= edges[band + 1] ? (f - edges[band]) / (edges[band + 1] - edges[band])
                    : (edges[band + 2] - f) / (edges[band + 2] - edges[band + 1]);
                if (w > 0)
                {
                    filters[band].Add((bin, w));
                }
            }
        }
        return filters;
    }

    // In-place radix-2 transform; the length is a power of two.
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var (wr, wi) = (Math.Cos(angle * k), Math.Sin(angle * k));
                    var (xr, xi) = (re[i + k + (len / 2)], im[i + k + (len / 2)]);
                    var (tr, ti) = ((xr * wr) - (xi * wi), (xr * wi) + (xi * wr));
                    (re[i + k + (len / 2)], im[i + k + (len / 2)]) = (re[i + k] - tr, im[i + k] - ti);
                    (re[i + k], im[i + k]) = (re[i + k] + tr, im[i + k] + ti);
                }
            }
        }
    }
}
