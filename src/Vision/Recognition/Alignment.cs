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
    private readonly Mat _smallFrame = new();
    private readonly Mat _smallRendered = new();
    private readonly Mat _smallMask = new();
    private readonly Mat _a = new();
    private readonly Mat _b = new();
    private readonly Mat _homography = new(3, 3, MatType.CV_64FC1);

    /// <summary>
    /// How much the frame, where the page is believed to be, looks like the page rendered there: normalised
    /// cross-correlation at quarter size. A wrong page that shares a
    /// character or a border with the right one fits the features but not the picture.
    /// </summary>
    public double Similarity { get; private set; }

    public double[]? Refine(ImageTarget target, double[] homography, Mat gray)
    {
        Similarity = 0;
        var size = gray.Size();
        // Only the part of the frame the page covers is rendered and searched.
        var corners = Recognizer.Project(homography, target.Corners);
        var left = Math.Max(0, (int)corners.Min(c => c.X) - 8);
        var top = Math.Max(0, (int)corners.Min(c => c.Y) - 8);
        var right = Math.Min(size.Width, (int)corners.Max(c => c.X) + 8);
        var bottom = Math.Min(size.Height, (int)corners.Max(c => c.Y) + 8);
        if (right - left < 40 || bottom - top < 40)
        {
            return null;
        }
        var roi = new Rect(left, top, right - left, bottom - top);
        // The page image is kept reduced; fold that scale and the crop into the homography used to render it.
        var s = target.TrackScale;
        for (var r = 0; r < 3; r++)
        {
            var shift = r == 0 ? -left : r == 1 ? -top : 0;
            _homography.Set(r, 0, (homography[r * 3] + shift * homography[6]) / s);
            _homography.Set(r, 1, (homography[r * 3 + 1] + shift * homography[7]) / s);
            _homography.Set(r, 2, homography[r * 3 + 2] + shift * homography[8]);
        }
        Cv2.WarpPerspective(target.TrackImage, _rendered, _homography, roi.Size, InterpolationFlags.Linear, BorderTypes.Constant);
        using var crop = new Mat(gray, roi);
        // Light, contrast and likeness are measured at quarter size, where blur and a pixel of error vanish.
        var small = new Size(Math.Max(8, roi.Width / 4), Math.Max(8, roi.Height / 4));
        Cv2.Resize(crop, _smallFrame, small, 0, 0, InterpolationFlags.Linear);
        Cv2.Resize(_rendered, _smallRendered, small, 0, 0, InterpolationFlags.Linear);
        Cv2.Threshold(_smallRendered, _smallMask, 0, 255, ThresholdTypes.Binary);
        if (Cv2.CountNonZero(_smallMask) < 64)
        {
            return null;
        }
        Cv2.MeanStdDev(_smallRendered, out var renderedMean, out var renderedDeviation, _smallMask);
        Cv2.MeanStdDev(_smallFrame, out var frameMean, out var frameDeviation, _smallMask);
        if (renderedDeviation.Val0 < 1 || frameDeviation.Val0 < 1)
        {
            return null;
        }
        Similarity = Correlation(renderedMean.Val0, frameMean.Val0) / (renderedDeviation.Val0 * frameDeviation.Val0);
        // Optical flow wants equal brightness: give the rendering the frame's light and contrast on the page.
        var gain = frameDeviation.Val0 / renderedDeviation.Val0;
        _rendered.ConvertTo(_rendered, -1, gain, frameMean.Val0 - gain * renderedMean.Val0);
        var src = new List<Point2f>(target.TrackPoints.Length);
        var from = new List<Point2f>(target.TrackPoints.Length);
        var stride = Math.Max(1, target.TrackPoints.Length / 160);
        for (var i = 0; i < target.TrackPoints.Length; i += stride)
        {
            var p = target.TrackPoints[i];
            var q = Recognizer.Project(homography, p);
            if (q.X >= left + 8 && q.Y >= top + 8 && q.X < right - 8 && q.Y < bottom - 8)
            {
                src.Add(p);
                from.Add(new Point2f(q.X - left, q.Y - top));
            }
        }
        if (src.Count < 12)
        {
            return null;
        }
        var to = new Point2f[from.Count];
        Cv2.CalcOpticalFlowPyrLK(_rendered, crop, from.ToArray(), ref to, out var status, out _, new Size(13, 13), 1,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.01));
        var keptSrc = new List<Point2f>(src.Count);
        var keptDst = new List<Point2f>(src.Count);
        for (var i = 0; i < to.Length; i++)
        {
            var dx = to[i].X - from[i].X;
            var dy = to[i].Y - from[i].Y;
            if (status[i] != 0 && dx * dx + dy * dy < 36)
            {
                keptSrc.Add(src[i]);
                keptDst.Add(new Point2f(to[i].X + left, to[i].Y + top));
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
        return Recognizer.Refine(inSrc, inDst) ?? Recognizer.ToArray(h);
    }

    private double Correlation(double renderedMean, double frameMean)
    {
        _smallRendered.ConvertTo(_a, MatType.CV_32F, 1, -renderedMean);
        _smallFrame.ConvertTo(_b, MatType.CV_32F, 1, -frameMean);
        Cv2.Multiply(_a, _b, _a);
        return Cv2.Mean(_a, _smallMask).Val0;
    }

    public void Dispose()
    {
        _smallFrame.Dispose();
        _smallRendered.Dispose();
        _smallMask.Dispose();
        _a.Dispose();
        _b.Dispose();
        _rendered.Dispose();
        _homography.Dispose();
    }
}
