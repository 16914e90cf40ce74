using OpenCvSharp;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Commands;

public sealed record TargetScore(ImageTarget Target, int Stars, int Features, double Spread);

public sealed record AlikePair(ImageTarget A, ImageTarget B, int SharedFeatures);

public sealed record RatingReport(IReadOnlyList<TargetScore> Ratings, IReadOnlyList<AlikePair> TooAlike);

/// <summary>
/// How well each target can be tracked: many features spread over the whole page track well; few, or all in
/// one corner, track badly. Two targets sharing a geometrically consistent set of features get confused.
/// </summary>
public static class TargetRating
{
    private const int Grid = 8;
    public const int AlikeInliers = 25;

    // Pages of one book share borders and characters, which the tracker tells apart; sharing a fiftieth of
    // all features in one consistent layout is a large common picture, and a risk.
    public const double AlikeShare = 0.02;

    public static RatingReport Rate(IReadOnlyList<ImageTarget> targets)
    {
        var ratings = targets.Select(Score).ToList();
        var alike = new List<AlikePair>();
        for (var a = 0; a < targets.Count; a++)
        {
            var others = targets.Where((_, i) => i > a).ToArray();
            if (others.Length == 0)
            {
                continue;
            }
            var set = new TargetSet(others);
            var features = targets[a].Features;
            var matches = new Dictionary<int, (List<Point2f> Src, List<Point2f> Dst)>();
            for (var q = 0; q < features.Count; q++)
            {
                var (entry, best, second, _, _) = set.Index.Nearest(features.Descriptors, q);
                if (entry < 0 || best > 64 || best > 0.9 * second)
                {
                    continue;
                }
                var t = set.Index.TargetOf(entry);
                if (!matches.TryGetValue(t, out var m))
                {
                    matches[t] = m = ([], []);
                }
                m.Src.Add(others[t].Features.Points[set.Index.PointOf(entry)]);
                m.Dst.Add(features.Points[q]);
            }
            foreach (var (t, m) in matches)
            {
                var inliers = Consistent(m.Src, m.Dst);
                var needed = Math.Max(AlikeInliers, AlikeShare * Math.Min(features.Count, others[t].Features.Count));
                if (inliers >= needed)
                {
                    alike.Add(new AlikePair(targets[a], others[t], inliers));
                }
            }
        }
        return new RatingReport(ratings, alike);
    }

    public static TargetScore Score(ImageTarget target)
    {
        var cells = new int[Grid * Grid];
        foreach (var p in target.Features.Points)
        {
            var cx = Math.Clamp((int)(p.X * Grid / target.ImageSize.Width), 0, Grid - 1);
            var cy = Math.Clamp((int)(p.Y * Grid / target.ImageSize.Height), 0, Grid - 1);
            cells[cy * Grid + cx]++;
        }
        var spread = cells.Count(c => c >= 3) / (double)cells.Length;
        var count = target.Features.Count;
        var stars = (int)Math.Round(5 * Math.Min(1.0, count / 1500.0) * spread);
        return new TargetScore(target, stars, count, spread);
    }

    private static int Consistent(List<Point2f> src, List<Point2f> dst)
    {
        if (src.Count < AlikeInliers)
        {
            return 0;
        }
        using var s = Mat.FromArray(src);
        using var d = Mat.FromArray(dst);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(s, d, HomographyMethods.USAC_MAGSAC, 6.0, mask);
        return h.Empty() ? 0 : Cv2.CountNonZero(mask);
    }
}
