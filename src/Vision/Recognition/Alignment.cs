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
    private readonly Mat _homography = new(3, 3, MatType.CV_64FC1);

    public double[]? Refine(ImageTarget target, double[] homography, Mat gray)
    {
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

    public void Dispose()
    {
        _rendered.Dispose();
        _homography.Dispose();
    }
}
