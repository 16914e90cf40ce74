/*
 * Finds page targets in a grey frame with standard OpenCV steps. The constructor extracts the
 * features of each target once and keeps them in the pixels of the full page image; Detect
 * extracts the frame's features, matches them against each target in turn, and reports those whose
 * homography passes the inlier and shape checks. The extractor, the matcher and the target
 * descriptors are held between calls and released by Dispose.
 */
using OpenCvSharp;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Tests.Fixtures;

/// <summary>
/// The straightforward pipeline we measure against and never lose to: ORB with 1,000 features, a brute-force
/// Hamming matcher with the ratio test (0.75) and a RANSAC homography with at least 15 inliers against every
/// target, on every frame.
/// </summary>
public sealed class PlainPipeline : IDisposable
{
    private readonly ORB _orb = ORB.Create(1000);
    private readonly BFMatcher _matcher = new(NormTypes.Hamming);
    private readonly List<(ImageTarget Target, KeyPoint[] Points, Mat Descriptors)> _targets = [];

    public PlainPipeline(IEnumerable<ImageTarget> targets)
    {
        foreach (var target in targets)
        {
            using var gray = Cv2.ImRead(target.ImagePath, ImreadModes.Grayscale);
            using var small = new Mat();
            // ORB's own pyramid covers the range of sizes from a 640-pixel-wide copy of the page.
            var scale = 640.0 / gray.Width;
            Cv2.Resize(gray, small, new Size(640, (int)Math.Round(gray.Height * scale)), 0, 0, InterpolationFlags.Area);
            // Not in a using, because _targets keeps it until Dispose.
            var descriptors = new Mat();
            _orb.DetectAndCompute(small, null!, out var points, descriptors);
            for (var i = 0; i < points.Length; i++)
            {
                // Back to full page pixels, the units of the corners projected in Detect. On a
                // page 1240 pixels wide, x = 320 in the small copy becomes 620.
                points[i].Pt = new Point2f((float)(points[i].Pt.X / scale), (float)(points[i].Pt.Y / scale));
            }
            _targets.Add((target, points, descriptors));
        }
    }

    public List<Detection> Detect(Mat gray)
    {
        var found = new List<Detection>();
        using var descriptors = new Mat();
        _orb.DetectAndCompute(gray, null!, out var points, descriptors);
        // Fewer than 15 points can never give 15 inliers, and leaving here also keeps an empty
        // descriptor matrix away from the matcher.
        if (points.Length < 15)
        {
            return found;
        }
        foreach (var (target, targetPoints, targetDescriptors) in _targets)
        {
            var matches = _matcher.KnnMatch(descriptors, targetDescriptors, 2);
            var src = new List<Point2f>();
            var dst = new List<Point2f>();
            foreach (var m in matches)
            {
                // A target with a single descriptor gives no second neighbour to compare with,
                // hence the length check. A best distance of 30 against a second of 50 passes,
                // since 30 < 37.5; 40 against 50 does not.
                if (m.Length == 2 && m[0].Distance < 0.75f * m[1].Distance)
                {
                    // The target is the train side and the frame the query side, so the homography
                    // maps page to frame.
                    src.Add(targetPoints[m[0].TrainIdx].Pt);
                    dst.Add(points[m[0].QueryIdx].Pt);
                }
            }
            if (src.Count < 15)
            {
                continue;
            }
            using var srcMat = Mat.FromArray(src);
            using var dstMat = Mat.FromArray(dst);
            using var mask = new Mat();
            using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, 5.0, mask);
            // The matrix is empty when no homography was found. Otherwise the mask marks the pairs
            // that agree with it to within 5 pixels.
            if (h.Empty() || Cv2.CountNonZero(mask) < 15)
            {
                continue;
            }
            var homography = Recognizer.ToArray(h);
            var corners = Recognizer.Project(homography, target.Corners);
            if (Recognizer.PlausibleQuad(corners, gray.Size()))
            {
                found.Add(new Detection(target, homography, corners, Cv2.CountNonZero(mask), src.Count));
            }
        }
        return found;
    }

    public void Dispose()
    {
        _orb.Dispose();
        _matcher.Dispose();
        foreach (var t in _targets)
        {
            t.Descriptors.Dispose();
        }
    }
}
