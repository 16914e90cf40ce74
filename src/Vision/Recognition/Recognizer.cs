using OpenCvSharp;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Recognition;

/// <summary>A target found in a frame: its homography from target pixels to frame pixels and how well it fits.</summary>
public sealed record Detection(ImageTarget Target, double[] Homography, Point2f[] Corners, int Inliers, int Matches)
{
    /// <summary>Correlation of the frame with the page rendered in place, -1 to 1; NaN when not measured.</summary>
    public double Similarity { get; init; } = double.NaN;
}

/// <summary>Why a target of the last frame was or was not found, for measuring the recogniser's misses.</summary>
public enum CandidateVerdict
{
    /// <summary>Fewer votes than <see cref="Recognizer.MinVotes"/>.</summary>
    FewVotes,
    /// <summary>Enough votes, but more than <see cref="Recognizer.MaxCandidates"/> pages had more.</summary>
    NotTried,
    /// <summary>The robust homography kept too few inliers.</summary>
    FewInliers,
    /// <summary>The inliers lie in one small patch of the page.</summary>
    Bunched,
    /// <summary>The homography puts the page in an unbelievable outline.</summary>
    Implausible,
    /// <summary>Aligned, the frame does not look like the page there.</summary>
    Unlike,
    /// <summary>Found, then dropped for a better-supported page in the same place.</summary>
    Overlapped,
    Found,
}

/// <summary>What the last frame said of one target: its votes, the inliers and likeness it reached, the verdict.</summary>
public readonly record struct CandidateOutcome(int TargetId, int Votes, int Inliers, double Similarity, double PartSimilarity, CandidateVerdict Verdict);

/// <summary>
/// Finds registered targets in one gray frame: ORB features, one nearest-neighbour query per feature against
/// the index of all targets, votes by target, then a robust homography per voted target that must pass
/// <see cref="PlausibleQuad"/> before it counts.
/// </summary>
public sealed class Recognizer : IDisposable
{
    public int MaxFeatures { get; }
    public int MaxDistance { get; init; } = 72;
    public float Ratio { get; init; } = 0.9f;
    public int MinVotes { get; init; } = 6;
    public int MinInliers { get; init; } = 12;

    /// <summary>
    /// A small or steeply tilted page gives few matches; with fewer than <see cref="MinInliers"/> but at least
    /// this many, the page still counts when, once aligned, it looks like the picture beyond doubt.
    /// </summary>
    public int MinWeakInliers { get; init; } = 5;

    public double MinWeakSimilarity { get; init; } = 0.6;
    public int MaxCandidates { get; init; } = 8;
    public double MinSimilarity { get; init; } = 0.45;

    /// <summary>
    /// A page with its full number of inliers also counts when the parts of it that show look like the picture
    /// this much, though a hand hides the rest (<see cref="Alignment.PartSimilarity"/>).
    /// </summary>
    public double MinPartSimilarity { get; init; } = 0.55;

    /// <summary>
    /// So many inliers that the geometry alone is beyond doubt (a wrong page gets a handful): then the parts that
    /// show need only look like the page this much, as when a hand covers nearly half of it.
    /// </summary>
    public int StrongInliers { get; init; } = 40;

    public double MinStrongPartSimilarity { get; init; } = 0.3;

    /// <summary>Milliseconds the last call spent on features and on matching them, for the benchmark.</summary>
    public double LastExtractMs { get; private set; }

    public double LastMatchMs { get; private set; }

    public double LastAlignMs { get; private set; }

    /// <summary>Keep <see cref="LastOutcomes"/> for every target with a vote (off in the app: it costs a little).</summary>
    public bool RecordOutcomes { get; set; }

    /// <summary>With <see cref="RecordOutcomes"/>, the verdict of the last frame on each target that got a vote.</summary>
    public IReadOnlyDictionary<int, CandidateOutcome> LastOutcomes => _outcomes;

    private readonly Dictionary<int, CandidateOutcome> _outcomes = [];

    /// <summary>Refine each found page's outline against the picture itself (a millisecond or so per page).</summary>
    public bool Align { get; init; } = true;

    private readonly ORB _orb;
    private readonly ORB _zoomOrb;
    private readonly Alignment _alignment = new();
    private int[] _votes = [];
    private bool[] _claimed = [];
    // Vote is false for the second place of a repeated motif: one feature, one vote.
    private readonly List<(int Target, int Point, int Query, bool Vote)> _matches = new(1024);

    public Recognizer(int maxFeatures = 1000, int levels = 3, float scaleFactor = 1.5f, int fastThreshold = 10)
    {
        MaxFeatures = maxFeatures;
        _orb = ORB.Create(maxFeatures, scaleFactor, levels, 15, 0, 2, ORBScoreType.Harris, 31, fastThreshold);
        // The magnified square is a third of a frame, the page most of it: half the features are plenty.
        _zoomOrb = ORB.Create(ZoomFeatures, scaleFactor, levels, 15, 0, 2, ORBScoreType.Harris, 31, fastThreshold);
    }

    /// <summary>Every target of <paramref name="set"/> found in <paramref name="gray"/>, skipping those in <paramref name="skip"/>.</summary>
    /// <param name="gray">The frame.</param>
    /// <param name="set">The targets to look for.</param>
    /// <param name="skip">Ids of targets not to look for (already tracked).</param>
    /// <param name="mask">Where to look (non-zero); null for the whole frame.</param>
    public List<Detection> Detect(Mat gray, TargetSet set, ISet<int>? skip = null, Mat? mask = null)
    {
        var scale = Math.Min(1.0, (double)MaxSearchSide / Math.Max(gray.Width, gray.Height));
        if (scale >= 1.0)
        {
            return DetectAtSize(gray, set, skip, mask);
        }
        // A photo of a page several times larger than any view of it the targets hold: searched at a webcam's
        // size, where the page's scale is among the target's, and the outline taken back to the photo's pixels.
        var size = new Size((int)Math.Round(gray.Width * scale), (int)Math.Round(gray.Height * scale));
        Cv2.Resize(gray, _reduced, size, 0, 0, InterpolationFlags.Area);
        if (mask is not null)
        {
            Cv2.Resize(mask, _reducedMask, size, 0, 0, InterpolationFlags.Nearest);
        }
        var found = DetectAtSize(_reduced, set, skip, mask is null ? null : _reducedMask);
        var (sx, sy) = ((double)gray.Width / size.Width, (double)gray.Height / size.Height);
        return [.. found.Select(d =>
        {
            var h = d.Homography;
            double[] back = [h[0] * sx, h[1] * sx, h[2] * sx, h[3] * sy, h[4] * sy, h[5] * sy, h[6], h[7], h[8]];
            return d with { Homography = back, Corners = Project(back, d.Target.Corners) };
        })];
    }

    /// <summary>Frames with a longer side than this are searched reduced to it.</summary>
    public const int MaxSearchSide = 1280;

    private readonly Mat _reduced = new();
    private readonly Mat _reducedMask = new();

    private List<Detection> DetectAtSize(Mat gray, TargetSet set, ISet<int>? skip, Mat? mask, bool zoomed = false)
    {
        var found = new List<Detection>();
        if (!zoomed)
        {
            _outcomes.Clear();
        }
        if (set.Targets.Count == 0)
        {
            return found;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = OrbFeatures.Detect(zoomed ? _zoomOrb : _orb, gray, mask);
        LastExtractMs = clock.Elapsed.TotalMilliseconds;
        if (frame.Count < MinVotes)
        {
            return found;
        }
        var index = set.Index;
        if (_votes.Length < set.Targets.Count)
        {
            _votes = new int[set.Targets.Count];
        }
        Array.Clear(_votes);
        _matches.Clear();
        // A pipeline of three queries: the buckets of the one two ahead and the descriptors of the next are on
        // their way from memory while this one is scanned.
        Span<int> keys = stackalloc int[DescriptorIndex.Tables];
        Span<int> next = stackalloc int[DescriptorIndex.Tables];
        Span<int> after = stackalloc int[DescriptorIndex.Tables];
        index.Prefetch(frame.Descriptors, 0, keys);
        index.PrefetchDescriptors(keys);
        if (frame.Count > 1)
        {
            index.Prefetch(frame.Descriptors, 1, next);
        }
        for (var q = 0; q < frame.Count; q++)
        {
            if (q + 2 < frame.Count)
            {
                index.Prefetch(frame.Descriptors, q + 2, after);
            }
            if (q + 1 < frame.Count)
            {
                index.PrefetchDescriptors(next);
            }
            var n = index.Nearest(frame.Descriptors, q, keys);
            var swap = keys;
            keys = next;
            next = after;
            after = swap;
            if (n.Entry < 0 || n.Best > MaxDistance || n.Best > Ratio * n.OtherTarget)
            {
                continue;
            }
            var t = index.TargetOf(n.Entry);
            _votes[t]++;
            _matches.Add((t, index.PointOf(n.Entry), q, true));
            // A motif repeated on the page: both places go to the homography, which keeps the consistent one.
            if (n.SameTargetEntry >= 0 && n.SameTarget <= MaxDistance && n.Best > Ratio * n.SameTarget)
            {
                _matches.Add((t, index.PointOf(n.SameTargetEntry), q, false));
            }
        }
        LastMatchMs = clock.Elapsed.TotalMilliseconds - LastExtractMs;
        LastAlignMs = 0;
        if (_claimed.Length < frame.Count)
        {
            _claimed = new bool[frame.Count];
        }
        Array.Clear(_claimed);
        var tried = new Dictionary<int, int>();
        // Pages side by side take each other's look-alike features as votes. Once a page is found, the features
        // on it are its own: the other candidates are counted and checked again without them.
        for (var round = 0; round < 2; round++)
        {
            if (round > 0)
            {
                Array.Clear(_votes);
                foreach (var m in _matches)
                {
                    if (m.Vote && !_claimed[m.Query])
                    {
                        _votes[m.Target]++;
                    }
                }
            }
            var candidates = Enumerable.Range(0, set.Targets.Count)
                .Where(t => _votes[t] >= MinVotes && (skip is null || !skip.Contains(set.Targets[t].Id))
                    && !found.Any(d => d.Target == set.Targets[t])
                    && (!tried.TryGetValue(t, out var votes) || votes != _votes[t]))
                .OrderByDescending(t => _votes[t])
                .Take(MaxCandidates)
                .ToList();
            if (RecordOutcomes)
            {
                for (var t = 0; t < set.Targets.Count; t++)
                {
                    if (_votes[t] > 0 && !found.Any(d => d.Target == set.Targets[t]))
                    {
                        var verdict = _votes[t] < MinVotes ? CandidateVerdict.FewVotes : CandidateVerdict.NotTried;
                        var id = set.Targets[t].Id;
                        if (!_outcomes.TryGetValue(id, out var seen) || seen.Verdict is CandidateVerdict.FewVotes or CandidateVerdict.NotTried)
                        {
                            _outcomes[id] = new CandidateOutcome(id, _votes[t], 0, double.NaN, double.NaN, verdict);
                        }
                    }
                }
            }
            var before = found.Count;
            foreach (var t in candidates)
            {
                tried[t] = _votes[t];
                if (Candidate(set.Targets[t], t, frame, gray) is { } detection)
                {
                    found.Add(detection);
                    Claim(detection.Corners, frame);
                }
            }
            if (found.Count == before)
            {
                break;
            }
        }
        if (!zoomed)
        {
            // Only a frame where nothing was found looks closer: once a page is found, the votes gathered
            // elsewhere are the clutter's, and the look would cost every tracked frame's search its time.
            LastZoomRegion = Zoom && found.Count == 0 ? ZoomRegion(set, frame, gray.Size()) : null;
            if (LastZoomRegion is { } region)
            {
                found.AddRange(Zoomed(gray, region, set, skip));
            }
        }
        var kept = Strongest(found);
        if (RecordOutcomes)
        {
            foreach (var d in found)
            {
                _outcomes[d.Target.Id] = new CandidateOutcome(d.Target.Id, d.Matches, d.Inliers, d.Similarity, double.NaN,
                    kept.Contains(d) ? CandidateVerdict.Found : CandidateVerdict.Overlapped);
            }
        }
        return kept;
    }

    /// <summary>
    /// Look again, magnified, where a page's votes gather when no page was found: a page a sixth of the frame
    /// wide or less leaves too few features among the frame's 1000 for its homography.
    /// </summary>
    public bool Zoom { get; init; } = true;

    /// <summary>Side of the frame square looked at again, magnified <see cref="ZoomFactor"/> times.</summary>
    public const int ZoomSide = 224;

    public const double ZoomFactor = 2;

    /// <summary>The square of the last frame looked at again, in its pixels; null when there was no closer look.</summary>
    public Rect? LastZoomRegion { get; private set; }

    // Votes a missed page must have, gathered within a small page's reach, before a closer look is worth it.
    private const int MinZoomVotes = 3;

    // The page is a third of the square or less, and text or foliage around it has the stronger corners: with
    // 500 features a small page kept a few dozen, with 800 it keeps about half again as many matches.
    private const int ZoomFeatures = 800;

    private readonly Mat _zoomed = new();

    /// <summary>The square around the tightest gathering of a candidate's matches; null when none gathers.</summary>
    private Rect? ZoomRegion(TargetSet set, FeatureSet frame, Size size)
    {
        if (size.Width < ZoomSide * 2 || size.Height < ZoomSide)
        {
            return null;
        }
        var best = 0;
        var centre = default(Point2f);
        var points = new List<Point2f>();
        // Within reach of each other: a page up to about a sixth of the frame wide.
        const float reach = ZoomSide * 0.35f;
        var candidates = Enumerable.Range(0, set.Targets.Count).Where(t => _votes[t] >= MinZoomVotes);
        foreach (var t in candidates)
        {
            points.Clear();
            foreach (var m in _matches)
            {
                if (m.Target == t && m.Vote)
                {
                    points.Add(frame.Points[m.Query]);
                }
            }
            foreach (var p in points)
            {
                var near = 0;
                float sx = 0, sy = 0;
                foreach (var o in points)
                {
                    if (Math.Abs(o.X - p.X) <= reach && Math.Abs(o.Y - p.Y) <= reach)
                    {
                        near++;
                        sx += o.X;
                        sy += o.Y;
                    }
                }
                if (near > best)
                {
                    best = near;
                    centre = new Point2f(sx / near, sy / near);
                }
            }
        }
        if (best < MinZoomVotes)
        {
            return null;
        }
        var x = Math.Clamp((int)Math.Round(centre.X) - ZoomSide / 2, 0, size.Width - ZoomSide);
        var y = Math.Clamp((int)Math.Round(centre.Y) - ZoomSide / 2, 0, size.Height - ZoomSide);
        return new Rect(x, y, ZoomSide, ZoomSide);
    }

    private IEnumerable<Detection> Zoomed(Mat gray, Rect region, TargetSet set, ISet<int>? skip)
    {
        var (extract, match, align) = (LastExtractMs, LastMatchMs, LastAlignMs);
        using (var crop = new Mat(gray, region))
        {
            Cv2.Resize(crop, _zoomed, new Size((int)(region.Width * ZoomFactor), (int)(region.Height * ZoomFactor)), 0, 0, InterpolationFlags.Linear);
        }
        var more = DetectAtSize(_zoomed, set, skip, null, zoomed: true);
        (LastExtractMs, LastMatchMs, LastAlignMs) = (extract + LastExtractMs, match + LastMatchMs, align + LastAlignMs);
        var k = 1 / ZoomFactor;
        foreach (var d in more)
        {
            // Zoomed pixels back to the frame's: x = x' / k + left.
            var h = d.Homography;
            double[] back =
            [
                h[0] * k + h[6] * region.X, h[1] * k + h[7] * region.X, h[2] * k + h[8] * region.X,
                h[3] * k + h[6] * region.Y, h[4] * k + h[7] * region.Y, h[5] * k + h[8] * region.Y,
                h[6], h[7], h[8],
            ];
            var corners = Project(back, d.Target.Corners);
            if (PlausibleQuad(corners, gray.Size()))
            {
                yield return d with { Homography = back, Corners = corners };
            }
        }
    }

    private void Record(ImageTarget target, int t, int inliers, CandidateVerdict verdict, bool aligned)
    {
        if (RecordOutcomes)
        {
            _outcomes[target.Id] = new CandidateOutcome(target.Id, _votes[t], inliers,
                aligned ? _alignment.Similarity : double.NaN, aligned ? _alignment.PartSimilarity : double.NaN, verdict);
        }
    }

    /// <summary>One voted target checked in full: its homography, then its likeness to the picture.</summary>
    private Detection? Candidate(ImageTarget target, int t, FeatureSet frame, Mat gray)
    {
        var src = new List<Point2f>(_votes[t]);
        var dst = new List<Point2f>(_votes[t]);
        foreach (var m in _matches)
        {
            if (m.Target == t && !_claimed[m.Query])
            {
                src.Add(target.Features.Points[m.Point]);
                dst.Add(frame.Points[m.Query]);
            }
        }
        var detection = Verify(target, src, dst, gray.Size(), Align ? MinWeakInliers : MinInliers, out var failed, out var kept);
        if (detection is null || !Align)
        {
            if (detection is { Inliers: var n } && n >= MinInliers)
            {
                return detection;
            }
            Record(target, t, kept, detection is null ? failed : CandidateVerdict.FewInliers, aligned: false);
            return null;
        }
        var weak = detection.Inliers < MinInliers;
        var alignClock = System.Diagnostics.Stopwatch.StartNew();
        var refined = _alignment.Refine(target, detection.Homography, gray, judgeBelow: weak ? double.PositiveInfinity : MinSimilarity);
        LastAlignMs += alignClock.Elapsed.TotalMilliseconds;
        // Features leave a pixel or two of error, which costs a detailed page much of its likeness: once the
        // picture itself has put the page in place, that is the better judge.
        var similarity = refined is null || double.IsNaN(_alignment.RefinedSimilarity)
            ? _alignment.Similarity
            : Math.Max(_alignment.Similarity, _alignment.RefinedSimilarity);
        // A hand or a glare spot over part of the page costs the whole page its likeness, not the parts that show.
        var parts = _alignment.PartSimilarity;
        var accepted = weak
            ? refined is not null && _alignment.RefinedSimilarity >= MinWeakSimilarity && similarity >= MinSimilarity
            : similarity >= MinSimilarity || parts >= MinPartSimilarity
                || (detection.Inliers >= StrongInliers && parts >= MinStrongPartSimilarity);
        if (!accepted)
        {
            Record(target, t, detection.Inliers, CandidateVerdict.Unlike, aligned: true);
            return null;
        }
        detection = detection with { Similarity = weak ? similarity : Math.Max(similarity, parts) };
        if (refined is { } aligned)
        {
            var corners = Project(aligned, target.Corners);
            if (PlausibleQuad(corners, gray.Size()))
            {
                detection = detection with { Homography = aligned, Corners = corners };
            }
        }
        return detection;
    }

    private void Claim(Point2f[] corners, FeatureSet frame)
    {
        for (var q = 0; q < frame.Count; q++)
        {
            if (!_claimed[q] && Cv2.PointPolygonTest(corners, frame.Points[q], false) >= 0)
            {
                _claimed[q] = true;
            }
        }
    }

    /// <summary>
    /// Pages of one book share borders and characters, so a wrong page can fit part of the right one. Two pages
    /// cannot lie in the same place: where outlines overlap, only the best-supported one stays.
    /// </summary>
    public static List<Detection> Strongest(List<Detection> found)
    {
        if (found.Count < 2)
        {
            return found;
        }
        var kept = new List<Detection>();
        foreach (var d in found.OrderByDescending(d => d.Inliers))
        {
            if (!kept.Any(k => Overlap(k.Corners, d.Corners) > 0.2))
            {
                kept.Add(d);
            }
        }
        return kept;
    }

    /// <summary>Area shared by two convex outlines, as a part of the smaller one.</summary>
    public static double Overlap(Point2f[] a, Point2f[] b)
    {
        var shared = Cv2.IntersectConvexConvex(a, b, out _);
        var smaller = Math.Min(Math.Abs(Cv2.ContourArea(a)), Math.Abs(Cv2.ContourArea(b)));
        return smaller <= 0 ? 0 : shared / smaller;
    }

    /// <summary>Robust homography from matched points, kept only when the page it implies is believable.</summary>
    public static Detection? Verify(ImageTarget target, List<Point2f> src, List<Point2f> dst, Size frame, int minInliers) =>
        Verify(target, src, dst, frame, minInliers, out _, out _);

    private static Detection? Verify(ImageTarget target, List<Point2f> src, List<Point2f> dst, Size frame, int minInliers,
        out CandidateVerdict failed, out int inliers)
    {
        failed = CandidateVerdict.FewInliers;
        inliers = 0;
        if (src.Count < minInliers)
        {
            return null;
        }
        using var srcMat = Mat.FromArray(src);
        using var dstMat = Mat.FromArray(dst);
        using var mask = new Mat();
        // Target points are in source pixels, a few times larger than the frame, so the threshold is in frame pixels.
        using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.USAC_MAGSAC, 4.0, mask, 2000, 0.999);
        if (h.Empty())
        {
            return null;
        }
        inliers = Cv2.CountNonZero(mask);
        if (inliers < minInliers)
        {
            return null;
        }
        var inSrc = new List<Point2f>(inliers);
        var inDst = new List<Point2f>(inliers);
        for (var i = 0; i < src.Count; i++)
        {
            if (mask.At<byte>(i) != 0)
            {
                inSrc.Add(src[i]);
                inDst.Add(dst[i]);
            }
        }
        if (!Spread(inSrc, target.ImageSize) || inliers < 0.2 * src.Count)
        {
            failed = CandidateVerdict.Bunched;
            return null;
        }
        var homography = Refine(inSrc, inDst) ?? ToArray(h);
        var corners = Project(homography, target.Corners);
        if (!PlausibleQuad(corners, frame))
        {
            failed = CandidateVerdict.Implausible;
            return null;
        }
        return new Detection(target, homography, corners, inliers, src.Count);
    }

    /// <summary>Inliers bunched in one small patch of the page are a shared motif, not the page.</summary>
    internal static bool Spread(List<Point2f> points, Size page)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        return (maxX - minX) * (maxY - minY) >= MinSpread * page.Width * page.Height;
    }

    public const double MinSpread = 0.06;

    /// <summary>Least-squares homography on the inliers alone: steadier corners than the sampled model.</summary>
    internal static double[]? Refine(List<Point2f> src, List<Point2f> dst)
    {
        if (src.Count < 8)
        {
            return null;
        }
        using var s = Mat.FromArray(src);
        using var d = Mat.FromArray(dst);
        using var h = Cv2.FindHomography(s, d, HomographyMethods.None);
        return h.Empty() ? null : ToArray(h);
    }

    public static double[] ToArray(Mat h)
    {
        var a = new double[9];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                a[r * 3 + c] = h.At<double>(r, c);
            }
        }
        return a;
    }

    public static Point2f[] Project(double[] h, Point2f[] points)
    {
        var result = new Point2f[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = Project(h, points[i]);
        }
        return result;
    }

    public static Point2f Project(double[] h, Point2f p)
    {
        var w = h[6] * p.X + h[7] * p.Y + h[8];
        return new Point2f((float)((h[0] * p.X + h[1] * p.Y + h[2]) / w), (float)((h[3] * p.X + h[4] * p.Y + h[5]) / w));
    }

    /// <summary>
    /// A page seen through a camera is a convex quad, not folded or tiny, not far bigger than the frame,
    /// with no side collapsed against another: anything else is a homography fitted to noise.
    /// </summary>
    public static bool PlausibleQuad(Point2f[] c, Size frame)
    {
        double sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var d = c[(i + 2) % 4];
            var cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (!double.IsFinite(cross) || Math.Abs(cross) < 1e-6)
            {
                return false;
            }
            if (sign == 0)
            {
                sign = Math.Sign(cross);
            }
            else if (Math.Sign(cross) != sign)
            {
                return false;
            }
        }
        double area = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            area += a.X * b.Y - b.X * a.Y;
        }
        area = Math.Abs(area) / 2;
        var frameArea = (double)frame.Width * frame.Height;
        if (area < frameArea * 0.01 || area > frameArea * 6)
        {
            return false;
        }
        // Opposite sides of a page tilted up to about 70 degrees stay within a factor of 6 of each other.
        var sides = new double[4];
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            sides[i] = Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
            if (sides[i] < 12)
            {
                return false;
            }
        }
        return sides[0] / sides[2] is > 1 / 6.0 and < 6 && sides[1] / sides[3] is > 1 / 6.0 and < 6;
    }

    public void Dispose()
    {
        _orb.Dispose();
        _zoomOrb.Dispose();
        _alignment.Dispose();
        _reduced.Dispose();
        _reducedMask.Dispose();
        _zoomed.Dispose();
    }
}
