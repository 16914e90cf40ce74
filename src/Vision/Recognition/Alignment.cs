using OpenCvSharp;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Recognition;

/// <summary>
/// Sharpens a homography by rendering the page where it is believed to be and letting optical flow say where
/// its strong points really are in the frame: features put corners within a pixel or two, this within a fraction.
/// </summary>
internal sealed class Alignment : IDisposable
{
    private readonly Mat _rendered = new();
    private readonly Mat _view = new();
    private readonly Mat _smallFrame = new();
    private readonly Mat _smallRendered = new();
    private readonly Mat _smallMask = new();
    private readonly Mat _a = new();
    private readonly Mat _b = new();
    private readonly Mat _homography = new(3, 3, MatType.CV_64FC1);
    private double _frameMean;
    private double _frameDeviation;
    private double _renderedMean;
    private double _renderedDeviation;

    /// <summary>
    /// How much the frame, where the page is believed to be, looks like the page rendered there: normalised
    /// cross-correlation at quarter size. A wrong page that shares a
    /// character or a border with the right one fits the features but not the picture.
    /// </summary>
    public double Similarity { get; private set; }

    /// <summary>
    /// The likeness of the page's parts that show: the page is cut into a grid, each textured cell correlated on
    /// its own, and the worst <see cref="HiddenShare"/> of the cells left out, as a hand or a glare spot would
    /// hide them. Measured with <see cref="Similarity"/>.
    /// </summary>
    public double PartSimilarity { get; private set; }

    public const double HiddenShare = 0.4;
    private const int Cells = 5;
    private readonly List<double> _cellLikeness = new(Cells * Cells);

    /// <summary>The same likeness measured again on the refined homography; NaN when there is none.</summary>
    public double RefinedSimilarity { get; private set; } = double.NaN;

    // A page wider or taller than this is followed at half size: finer adds time, not accuracy.
    private const int FlowSide = 360;

    /// <param name="judgeBelow">Also measure <see cref="RefinedSimilarity"/> (a second small rendering) when the first
    /// likeness is under this.</param>
    public double[]? Refine(ImageTarget target, double[] homography, Mat gray, double judgeBelow = double.NegativeInfinity)
    {
        RefinedSimilarity = double.NaN;
        Similarity = 0;
        PartSimilarity = 0;
        if (Region(target, homography, gray.Size()) is not { } roi)
        {
            return null;
        }
        using var crop = new Mat(gray, roi);
        Similarity = Likeness(target, homography, crop, roi);
        if (Similarity <= 0)
        {
            return null;
        }
        // A large page is followed at half size: pyrDown is cheap and keeps x' = x / 2 exactly.
        var half = Math.Max(roi.Width, roi.Height) > FlowSide;
        var k = half ? 0.5 : 1.0;
        Mat view = crop;
        if (half)
        {
            Cv2.PyrDown(crop, _view);
            view = _view;
        }
        var size = view.Size();
        Render(target, homography, roi, k, 0, size, _rendered);
        // Optical flow wants equal brightness: give the rendering the frame's light and contrast on the page.
        var gain = _frameDeviation / _renderedDeviation;
        _rendered.ConvertTo(_rendered, -1, gain, _frameMean - gain * _renderedMean);
        var margin = 8 * k;
        var src = new List<Point2f>(target.TrackPoints.Length);
        var from = new List<Point2f>(target.TrackPoints.Length);
        var stride = Math.Max(1, target.TrackPoints.Length / 160);
        for (var i = 0; i < target.TrackPoints.Length; i += stride)
        {
            var p = target.TrackPoints[i];
            var q = Recognizer.Project(homography, p);
            var x = (q.X - roi.X) * k;
            var y = (q.Y - roi.Y) * k;
            if (x >= margin && y >= margin && x < size.Width - margin && y < size.Height - margin)
            {
                src.Add(p);
                from.Add(new Point2f((float)x, (float)y));
            }
        }
        if (src.Count < 12)
        {
            return null;
        }
        var to = new Point2f[from.Count];
        var window = k < 1 ? 11 : 13;
        Cv2.CalcOpticalFlowPyrLK(_rendered, view, from.ToArray(), ref to, out var status, out _, new Size(window, window), 1,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.01));
        var keptSrc = new List<Point2f>(src.Count);
        var keptDst = new List<Point2f>(src.Count);
        var reach = 6 * k;
        for (var i = 0; i < to.Length; i++)
        {
            var dx = to[i].X - from[i].X;
            var dy = to[i].Y - from[i].Y;
            if (status[i] != 0 && dx * dx + dy * dy < reach * reach)
            {
                keptSrc.Add(src[i]);
                keptDst.Add(new Point2f((float)(to[i].X / k + roi.X), (float)(to[i].Y / k + roi.Y)));
            }
        }
        if (keptSrc.Count < Math.Max(12, src.Count / 3))
        {
            return null;
        }
        using var s1 = Mat.FromArray(keptSrc);
        using var d1 = Mat.FromArray(keptDst);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(s1, d1, HomographyMethods.Ransac, 1.5, mask, 200, 0.995);
        if (h.Empty() || Cv2.CountNonZero(mask) < Math.Max(12, keptSrc.Count / 2))
        {
            return null;
        }
        var inSrc = new List<Point2f>();
        var inDst = new List<Point2f>();
        for (var i = 0; i < keptSrc.Count; i++)
        {
            if (mask.At<byte>(i) != 0)
            {
                inSrc.Add(keptSrc[i]);
                inDst.Add(keptDst[i]);
            }
        }
        var refined = Recognizer.Refine(inSrc, inDst) ?? Recognizer.ToArray(h);
        if (Similarity < judgeBelow && Region(target, refined, gray.Size()) is { } after)
        {
            using var again = new Mat(gray, after);
            RefinedSimilarity = Likeness(target, refined, again, after);
        }
        return refined;
    }

    /// <summary>The part of the frame the page covers, with a little room; null when it is too small to judge.</summary>
    private static Rect? Region(ImageTarget target, double[] homography, Size size)
    {
        var corners = Recognizer.Project(homography, target.Corners);
        if (corners.Any(c => !float.IsFinite(c.X) || !float.IsFinite(c.Y)))
        {
            return null;
        }
        var left = Math.Max(0, (int)Math.Max(-1e6f, corners.Min(c => c.X)) - 8);
        var top = Math.Max(0, (int)Math.Max(-1e6f, corners.Min(c => c.Y)) - 8);
        var right = Math.Min(size.Width, (int)Math.Min(1e6f, corners.Max(c => c.X)) + 8);
        var bottom = Math.Min(size.Height, (int)Math.Min(1e6f, corners.Max(c => c.Y)) + 8);
        return right - left < 40 || bottom - top < 40 ? null : new Rect(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Normalised cross-correlation of the crop with the page rendered by <paramref name="homography"/>, both at a
    /// quarter of the crop's size, where blur and a pixel of error vanish; it also keeps the light and contrast
    /// of both for the flow. 0 when there is too little to compare.
    /// </summary>
    private double Likeness(ImageTarget target, double[] homography, Mat crop, Rect roi)
    {
        var small = new Size(Math.Max(8, roi.Width / 4), Math.Max(8, roi.Height / 4));
        var k = (double)small.Width / roi.Width;
        Render(target, homography, roi, k, Centre(k), small, _smallRendered);
        Cv2.Resize(crop, _smallFrame, small, 0, 0, InterpolationFlags.Area);
        Cv2.Threshold(_smallRendered, _smallMask, 0, 255, ThresholdTypes.Binary);
        if (Cv2.CountNonZero(_smallMask) < 64)
        {
            return 0;
        }
        Cv2.MeanStdDev(_smallRendered, out var renderedMean, out var renderedDeviation, _smallMask);
        Cv2.MeanStdDev(_smallFrame, out var frameMean, out var frameDeviation, _smallMask);
        if (renderedDeviation.Val0 < 1 || frameDeviation.Val0 < 1)
        {
            return 0;
        }
        (_renderedMean, _renderedDeviation, _frameMean, _frameDeviation) =
            (renderedMean.Val0, renderedDeviation.Val0, frameMean.Val0, frameDeviation.Val0);
        _smallRendered.ConvertTo(_a, MatType.CV_32F, 1, -_renderedMean);
        _smallFrame.ConvertTo(_b, MatType.CV_32F, 1, -_frameMean);
        Cv2.Multiply(_a, _b, _a);
        PartSimilarity = Math.Max(PartSimilarity, Parts(small));
        return Cv2.Mean(_a, _smallMask).Val0 / (_renderedDeviation * _frameDeviation);
    }

    private double Parts(Size small)
    {
        _cellLikeness.Clear();
        var box = Cv2.BoundingRect(_smallMask);
        for (var cy = 0; cy < Cells; cy++)
        {
            for (var cx = 0; cx < Cells; cx++)
            {
                var x0 = box.X + box.Width * cx / Cells;
                var y0 = box.Y + box.Height * cy / Cells;
                var cell = new Rect(x0, y0, box.X + box.Width * (cx + 1) / Cells - x0, box.Y + box.Height * (cy + 1) / Cells - y0);
                if (cell.Width < 3 || cell.Height < 3)
                {
                    continue;
                }
                using var mask = new Mat(_smallMask, cell);
                if (Cv2.CountNonZero(mask) < cell.Width * cell.Height / 2)
                {
                    continue;
                }
                using var rendered = new Mat(_smallRendered, cell);
                using var frame = new Mat(_smallFrame, cell);
                Cv2.MeanStdDev(rendered, out var rm, out var rd, mask);
                Cv2.MeanStdDev(frame, out var fm, out var fd, mask);
                // A plain patch of colour says nothing either way.
                if (rd.Val0 < 6)
                {
                    continue;
                }
                using var product = new Mat(_a, cell);
                // _a holds (rendered - its mean) (frame - its mean) over the whole page; the cell's own means differ.
                var mean = Cv2.Mean(product, mask).Val0 - (rm.Val0 - _renderedMean) * (fm.Val0 - _frameMean);
                _cellLikeness.Add(fd.Val0 < 1 ? 0 : mean / (rd.Val0 * fd.Val0));
            }
        }
        if (_cellLikeness.Count < 8)
        {
            return 0;
        }
        _cellLikeness.Sort();
        var skip = (int)(_cellLikeness.Count * HiddenShare);
        double sum = 0;
        for (var i = skip; i < _cellLikeness.Count; i++)
        {
            sum += _cellLikeness[i];
        }
        return sum / (_cellLikeness.Count - skip);
    }

    /// <summary>
    /// Draws the page into <paramref name="output"/>: frame pixels of <paramref name="roi"/> scaled by
    /// <paramref name="k"/> and moved by <paramref name="o"/>, from the level of the page's pyramid nearest that size so nothing aliases.
    /// </summary>
    private void Render(ImageTarget target, double[] homography, Rect roi, double k, double o, Size size, Mat output)
    {
        var corners = Recognizer.Project(homography, target.Corners);
        var drawnWidth = Math.Max(Distance(corners[0], corners[1]), Distance(corners[3], corners[2])) * k;
        var level = 0;
        var pyramid = target.TrackPyramid;
        var widths = target.TrackPyramidWidths;
        while (level + 1 < widths.Length && widths[level + 1] >= drawnWidth)
        {
            level++;
        }
        // Page pixels of this level to source pixels (u = a p + b, centres kept), then to the frame, the crop and
        // its scale.
        var a = (double)widths[0] / widths[level] / target.TrackScale;
        var b = 0.5 * a - 0.5;
        for (var c = 0; c < 3; c++)
        {
            var w = c < 2 ? a * homography[6 + c] : homography[8] + b * (homography[6] + homography[7]);
            var x = c < 2 ? a * homography[c] : homography[2] + b * (homography[0] + homography[1]);
            var y = c < 2 ? a * homography[3 + c] : homography[5] + b * (homography[3] + homography[4]);
            _homography.Set(0, c, k * (x - roi.X * w) + o * w);
            _homography.Set(1, c, k * (y - roi.Y * w) + o * w);
            _homography.Set(2, c, w);
        }
        Cv2.WarpPerspective(pyramid[level], output, _homography, size, InterpolationFlags.Linear, BorderTypes.Constant);
    }

    // Scaling by k moves pixel centres: x' = k (x + 1/2) - 1/2.
    private static double Centre(double k) => 0.5 * (k - 1);

    private static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    public void Dispose()
    {
        _smallFrame.Dispose();
        _smallRendered.Dispose();
        _smallMask.Dispose();
        _a.Dispose();
        _b.Dispose();
        _rendered.Dispose();
        _view.Dispose();
        _homography.Dispose();
    }
}
