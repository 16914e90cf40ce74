using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>What the window tests measure on screenshots: rectangles in pixels from the top-left.</summary>
internal static class Shots
{
    /// <summary>The share of pixels in the rectangle (top-left origin) that pass the test.</summary>
    public static double Share(Image image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                hits += test(image.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return (double)hits / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>Mean difference per channel between two pictures in a rectangle.</summary>
    public static double Difference(Image a, Image b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }

        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }
}
