using OpenCvSharp;

namespace TofiAR.Vision.Recognition;

/// <summary>Binary features of one picture: point positions and 256-bit descriptors, packed as four words each.</summary>
public sealed class FeatureSet
{
    public FeatureSet(Point2f[] points, ulong[] descriptors)
    {
        if (descriptors.Length != points.Length * 4)
        {
            throw new ArgumentException("each point needs one 256-bit descriptor", nameof(descriptors));
        }
        Points = points;
        Descriptors = descriptors;
    }

    public Point2f[] Points { get; }

    public ulong[] Descriptors { get; }

    public int Count => Points.Length;

    public static FeatureSet Empty { get; } = new([], []);
}

/// <summary>ORB (oriented FAST + rotated BRIEF) extraction for targets and camera frames.</summary>
public static class OrbFeatures
{
    // Target widths, in pixels, at which features are taken: a page seen from 130 px to 640 px wide
    // finds a scale within a factor of about 1.4 of its own.
    public static readonly int[] TargetWidths = [640, 452, 320, 226, 160];

    public static FeatureSet ExtractTarget(Mat gray)
    {
        var points = new List<Point2f>();
        var words = new List<ulong>();
        foreach (var width in TargetWidths)
        {
            var scale = (double)width / gray.Width;
            if (scale > 1.0)
            {
                continue;
            }
            using var scaled = new Mat();
            Cv2.Resize(gray, scaled, new Size(width, (int)Math.Round(gray.Height * scale)), 0, 0, InterpolationFlags.Area);
            var budget = Math.Max(150, (int)(900 * scale * gray.Width / TargetWidths[0]));
            using var orb = ORB.Create(budget, 1.2f, 1, 15, 0, 2, ORBScoreType.Harris, 31, 12);
            var found = Detect(orb, scaled, null);
            foreach (var p in found.Points)
            {
                points.Add(new Point2f((float)(p.X / scale), (float)(p.Y / scale)));
            }
            words.AddRange(found.Descriptors);
        }
        return new FeatureSet([.. points], [.. words]);
    }

    public static FeatureSet Detect(ORB orb, Mat gray, Mat? mask)
    {
        using var descriptors = new Mat();
        orb.DetectAndCompute(gray, mask!, out var keyPoints, descriptors);
        if (keyPoints.Length == 0 || descriptors.Empty())
        {
            return FeatureSet.Empty;
        }
        var points = new Point2f[keyPoints.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = keyPoints[i].Pt;
        }
        var words = new ulong[keyPoints.Length * 4];
        unsafe
        {
            fixed (ulong* dst = words)
            {
                Buffer.MemoryCopy((void*)descriptors.Data, dst, words.Length * 8L, keyPoints.Length * 32L);
            }
        }
        return new FeatureSet(points, words);
    }

    public static int Hamming(ulong[] a, int ia, ulong[] b, int ib) =>
        System.Numerics.BitOperations.PopCount(a[ia] ^ b[ib])
        + System.Numerics.BitOperations.PopCount(a[ia + 1] ^ b[ib + 1])
        + System.Numerics.BitOperations.PopCount(a[ia + 2] ^ b[ib + 2])
        + System.Numerics.BitOperations.PopCount(a[ia + 3] ^ b[ib + 3]);
}
