using OpenCvSharp;

namespace TofiAR.Vision.Recognition;

/// <summary>Binary features of one picture: point positions and 256-bit descriptors, packed as four words each.</summary>
public sealed class FeatureSet
{
    public FeatureSet(Point2f[] points, ulong[] descriptors)
    {
        // Three points need twelve words; zero points with zero words passes, which Empty relies
        // on. The arrays are kept, not copied, so later writes by the caller show through.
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
    // Target widths, in pixels, at which features are taken: a page seen from 70 px to 640 px wide finds a
    // scale within a factor of about 1.4 of its own, and a small one, whose few features are all it has, within 1.2.
    public static readonly int[] TargetWidths = [640, 452, 320, 226, 190, 160, 134, 113, 95, 80];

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
            var budget = Math.Max(400, (int)(900 * scale * gray.Width / TargetWidths[0]));
            using var orb = ORB.Create(budget, 1.2f, 1, 15, 0, 2, ORBScoreType.Harris, 31, 12);
            var found = Detect(orb, scaled, null);
            foreach (var p in found.Points)
            {
                points.Add(new Point2f((float)(p.X / scale), (float)(p.Y / scale)));
            }
            words.AddRange(found.Descriptors);
            if (Array.IndexOf(BrightWidths, width) >= 0)
            {
                // An over-exposed camera clips the page's light colours to white and moves its corners.
                using var bright = new Mat();
                scaled.ConvertTo(bright, -1, 1.45, 0);
                using var brightOrb = ORB.Create(budget / 2, 1.2f, 1, 15, 0, 2, ORBScoreType.Harris, 31, 12);
                var more = Detect(brightOrb, bright, null);
                foreach (var p in more.Points)
                {
                    points.Add(new Point2f((float)(p.X / scale), (float)(p.Y / scale)));
                }
                words.AddRange(more.Descriptors);
            }
            if (Array.IndexOf(BlurWidths, width) >= 0)
            {
                using var blurred = new Mat();
                Cv2.GaussianBlur(scaled, blurred, new Size(0, 0), BlurSigma);
                // Blurred corners are weaker: a lower FAST threshold still finds them.
                using var blurOrb = ORB.Create(budget / 2, 1.2f, 1, 15, 0, 2, ORBScoreType.Harris, 31, 8);
                var more = Detect(blurOrb, blurred, null);
                foreach (var p in more.Points)
                {
                    points.Add(new Point2f((float)(p.X / scale), (float)(p.Y / scale)));
                }
                words.AddRange(more.Descriptors);
            }
            if (Array.IndexOf(TiltedWidths, width) >= 0)
            {
                foreach (var angle in TiltDirections)
                {
                    AddTilted(scaled, scale, angle, Math.Max(200, budget / 2), points, words);
                }
            }
        }
        return new FeatureSet([.. points], [.. words]);
    }

    // Views of the page leaning back by about 55 degrees in four directions: ORB is not affine-invariant,
    // and a child holds the book at a slant more often than square to the camera.
    public static readonly int[] BrightWidths = [452, 320, 226, 160];

    // A page moved during the exposure loses its fine corners; blurred views keep the coarse ones it still has.
    public static readonly int[] BlurWidths = [320, 226, 160];
    private const double BlurSigma = 2.5;

    // Views of the page leaning back by about 55 degrees in four directions: ORB is not affine-invariant,
    // and a child holds the book at a slant more often than square to the camera.
    public static readonly int[] TiltedWidths = [452, 320, 226, 160, 113, 80];
    /// <summary>
    /// Degrees. Squeezing along 180 equals squeezing along 0, so the half turn is enough.
    /// </summary>
    private static readonly double[] TiltDirections = [0, 45, 90, 135];
    private const double TiltFactor = 0.55;

    private static void AddTilted(Mat scaled, double scale, double angleDegrees, int budget, List<Point2f> points, List<ulong> words)
    {
        var a = angleDegrees * Math.PI / 180;
        var (c, s) = (Math.Cos(a), Math.Sin(a));
        // A = R(-a) * diag(t, 1) * R(a): squeezes the page along direction a.
        var t = TiltFactor;
        // At 0 degrees this gives diag(0.55, 1), narrowing a 452-pixel copy to 249; at 90 the
        // height shrinks instead.
        var m00 = c * c * t + s * s;
        var m01 = c * s * t - c * s;
        var m10 = s * c * t - s * c;
        var m11 = s * s * t + c * c;
        Point2f[] corners = [new(0, 0), new(scaled.Cols, 0), new(scaled.Cols, scaled.Rows), new(0, scaled.Rows)];
        var xs = corners.Select(p => m00 * p.X + m01 * p.Y).ToArray();
        var ys = corners.Select(p => m10 * p.X + m11 * p.Y).ToArray();
        // At 45 degrees m01 is -0.225, so a bottom-left corner at y = 400 lands at x = -90; the
        // offset brings the view back to start at zero.
        var (ox, oy) = (-xs.Min(), -ys.Min());
        var size = new Size((int)Math.Ceiling(xs.Max() + ox), (int)Math.Ceiling(ys.Max() + oy));
        using var affine = Mat.FromArray(new double[,] { { m00, m01, ox }, { m10, m11, oy } });
        using var view = new Mat();
        Cv2.WarpAffine(scaled, view, affine, size, InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(0));
        using var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(p => new Point((int)(m00 * p.X + m01 * p.Y + ox), (int)(m10 * p.X + m11 * p.Y + oy))).ToArray(), Scalar.All(255));
        // Keeps keypoints about 8 pixels inside slanted page edges, where the black fill would
        // create false corners.
        Cv2.Erode(mask, mask, null!, null, 8);
        using var orb = ORB.Create(budget, 1.2f, 1, 15, 0, 2, ORBScoreType.Harris, 31, 12);
        var found = Detect(orb, view, mask);
        // Equals TiltFactor at any angle, so the inverse below exists. Points lose the offset
        // first, then the squeeze, then the scale.
        var det = m00 * m11 - m01 * m10;
        foreach (var p in found.Points)
        {
            var (x, y) = (p.X - ox, p.Y - oy);
            var u = (m11 * x - m01 * y) / det;
            var v = (-m10 * x + m00 * y) / det;
            points.Add(new Point2f((float)(u / scale), (float)(v / scale)));
        }
        words.AddRange(found.Descriptors);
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
                // Each descriptor row is 32 bytes, exactly four words. Frames and targets are
                // packed alike, so their bits compare directly.
                Buffer.MemoryCopy((void*)descriptors.Data, dst, words.Length * 8L, keyPoints.Length * 32L);
            }
        }
        return new FeatureSet(points, words);
    }

    /// <summary>
    /// ia and ib are word offsets, not feature numbers: feature 3 starts at 12. The result runs
    /// from 0 to 256 differing bits.
    /// </summary>
    public static int Hamming(ulong[] a, int ia, ulong[] b, int ib) =>
        System.Numerics.BitOperations.PopCount(a[ia] ^ b[ib])
        + System.Numerics.BitOperations.PopCount(a[ia + 1] ^ b[ib + 1])
        + System.Numerics.BitOperations.PopCount(a[ia + 2] ^ b[ib + 2])
        + System.Numerics.BitOperations.PopCount(a[ia + 3] ^ b[ib + 3]);
}
