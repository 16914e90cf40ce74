/*
 * Turns a stream of frames into found, followed and lost targets, each with its corners and pose.
 * Process first follows the existing tracks from the previous grey frame, then realigns those that
 * are due, searches for the rest when needed, and last settles events, smoothing and poses. The
 * stages talk through a track's UpdatedThisFrame: a good flow fit or a seed sets it, a failed
 * alignment clears it, and what is still unset at the end counts as a missing frame. Nothing here
 * is locked, so Process, Reset and Dispose must not overlap.
 */
using System.Diagnostics;
using OpenCvSharp;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;

namespace TofiAR.Vision.Tracking;

/// <summary>
/// Detect-then-track over a stream of frames: a page once recognised is followed by pyramidal optical flow
/// on strong points of the page and a re-estimated homography, and searched for again only when the flow
/// loses too many points. One call per frame, on one thread; the worker runs it off the main thread.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    /// <summary>Frames a target may be missing before it is reported lost: one bad frame must not flicker.</summary>
    public int LostAfterFrames { get; init; } = 5;

    /// <summary>While some target is tracked, the others are searched for on every n-th frame only.</summary>
    public int DetectEveryFrames { get; init; } = 4;

    /// <summary>
    /// Counts faltering tracks too: with three healthy and one missing, a fifth page has to wait
    /// until the missing one returns or is dropped.
    /// </summary>
    public int MaxTracked { get; init; } = 4;

    /// <summary>
    /// Null assumes a 60 degree horizontal view at each frame's size. Only the pose depends on it,
    /// not finding or following.
    /// </summary>
    public CameraIntrinsics? Intrinsics { get; set; }

    private const int PointsPerTarget = 120;
    private const int MinFlowInliers = 12;

    private readonly TargetDatabase _database;
    private readonly Recognizer _recognizer;
    /// <summary>
    /// Keyed by target id.
    /// </summary>
    private readonly Dictionary<int, Track> _tracks = [];
    private readonly List<TargetEvent> _events = [];
    private readonly HashSet<int> _healthy = [];
    /// <summary>
    /// The two grey frames change places at the end of each Process, so the next call has its flow
    /// source without a copy and overwrites the older buffer.
    /// </summary>
    private Mat _previous = new();
    private Mat _gray = new();
    private readonly Mat _mask = new();
    private readonly Alignment _alignment = new();
    private long _frameIndex = -1;

    /// <summary>
    /// The tracker owns the recognizer, even one passed in, and disposes it; the database stays
    /// with the caller.
    /// </summary>
    public ImageTracker(TargetDatabase database, Recognizer? recognizer = null)
    {
        _database = database;
        _recognizer = recognizer ?? new Recognizer();
    }

    /// <summary>
    /// The time must rise from call to call: for the same or an earlier time the corner filters
    /// return their last value, and the smoothed corners and pose would stand still.
    /// </summary>
    public TrackerResult Process(Mat frame, double timeSeconds)
    {
        var clock = Stopwatch.StartNew();
        _frameIndex++;
        _events.Clear();
        if (frame.Channels() == 1)
        {
            // A copy, because this picture must outlive the call as the next frame's flow source
            // while the frame belongs to the caller.
            frame.CopyTo(_gray);
        }
        else
        {
            Cv2.CvtColor(frame, _gray, frame.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        }
        var size = _gray.Size();
        var intrinsics = Intrinsics ?? CameraIntrinsics.FromFieldOfView(size.Width, size.Height);
        // Read once, so the whole frame works on one snapshot even if the database publishes
        // another meanwhile.
        var set = _database.Current;
        DropRemoved(set);
        foreach (var track in _tracks.Values)
        {
            track.UpdatedThisFrame = false;
        }
        // Flow needs a previous picture of the same size. After a change of size no track is
        // updated here, which makes the search below run at once.
        if (_tracks.Count > 0 && !_previous.Empty() && _previous.Size() == size)
        {
            Follow(size);
        }
        // Runs before the healthy tracks are counted, so a page that fails its alignment is left
        // unmasked and searched for in this same frame.
        Realign(size);
        _healthy.Clear();
        foreach (var track in _tracks.Values)
        {
            // A track updated by flow has at least 0.6 here and a freshly seeded one 1, so the
            // limit turns away a seed that put no point inside the frame: it is still reported,
            // but also searched for.
            if (track.UpdatedThisFrame && track.Quality >= 0.5)
            {
                _healthy.Add(track.Target.Id);
            }
        }
        var searching = set.Targets.Count > _healthy.Count && _healthy.Count < MaxTracked;
        var faltering = _tracks.Values.Any(t => !t.UpdatedThisFrame);
        // With nothing healthy, or any track faltering, the search runs on every frame; otherwise,
        // at the default of 4, on frames 0, 4, 8 and so on.
        var detect = searching && (_healthy.Count == 0 || faltering || _frameIndex % DetectEveryFrames == 0);
        if (detect)
        {
            // Pages already followed are masked out, so the feature budget goes to the rest of the view.
            Mat? mask = null;
            if (_healthy.Count > 0)
            {
                _mask.Create(size, MatType.CV_8UC1);
                _mask.SetTo(Scalar.All(255));
                foreach (var id in _healthy)
                {
                    var quad = _tracks[id].Corners.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray();
                    Cv2.FillConvexPoly(_mask, quad, Scalar.All(0));
                }
                mask = _mask;
            }
            foreach (var detection in _recognizer.Detect(_gray, set, _healthy, mask))
            {
                if (!_tracks.TryGetValue(detection.Target.Id, out var track))
                {
                    if (_tracks.Count >= MaxTracked)
                    {
                        continue;
                    }
                    track = new Track(detection.Target);
                    _tracks.Add(detection.Target.Id, track);
                }
                track.Seed(detection.Homography, detection.Inliers, size, detected: true);
                // A detection counts as an alignment, so the first realignment comes
                // RealignEveryFrames later.
                track.AlignedAt = _frameIndex;
            }
        }
        var targets = new List<TrackedTarget>(_tracks.Count);
        // Walks a copy, as lost tracks are removed on the way.
        foreach (var track in _tracks.Values.ToList())
        {
            if (track.UpdatedThisFrame)
            {
                track.Missing = 0;
                if (!track.Found)
                {
                    track.Found = true;
                    _events.Add(new TargetEvent(TargetEventKind.Found, track.Target, _frameIndex));
                }
                track.Smooth(timeSeconds);
                track.Pose = Pose.FromCorners(track.Smoothed, track.Target.WidthMeters, track.Target.HeightMeters, intrinsics);
            }
            else if (++track.Missing >= LostAfterFrames || !track.Found)
            {
                // With the default of 5, a page missing for one to four frames is still reported
                // at its last corners and pose; the fifth frame drops it.
                _tracks.Remove(track.Target.Id);
                if (track.Found)
                {
                    _events.Add(new TargetEvent(TargetEventKind.Lost, track.Target, _frameIndex));
                }
                continue;
            }
            // Smoothed is copied because the track overwrites it in place on later frames, whereas
            // Corners is replaced as a whole.
            targets.Add(new TrackedTarget(track.Target, [.. track.Smoothed], track.Corners, track.Pose, track.Inliers, track.Missing,
                track.DetectedThisFrame));
        }
        (_previous, _gray) = (_gray, _previous);
        return new TrackerResult(_frameIndex, timeSeconds, targets, [.. _events], detect, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Forgets every target, reporting each found one as lost (a new scene, a new camera).</summary>
    public IReadOnlyList<TargetEvent> Reset()
    {
        // The list is filled before the tracks are cleared, as a lazy query would find none. These
        // events go only to the caller; the next Process does not repeat them.
        var lost = _tracks.Values.Where(t => t.Found).Select(t => new TargetEvent(TargetEventKind.Lost, t.Target, _frameIndex)).ToList();
        _tracks.Clear();
        _previous.Dispose();
        // An empty picture keeps the next Process from running flow against the old view.
        _previous = new Mat();
        return lost;
    }

    /// <summary>
    /// Flow drifts a little every frame; now and then each page is aligned against its own picture again, which
    /// also catches a track that slid onto something else.
    /// </summary>
    private void Realign(Size size)
    {
        foreach (var track in _tracks.Values)
        {
            if (!track.UpdatedThisFrame || track.DetectedThisFrame || _frameIndex - track.AlignedAt < RealignEveryFrames)
            {
                continue;
            }
            // Set whatever the outcome, so an attempt without a usable result also waits its turn:
            // aligned at frame 20, tried at 30, tried again at 40.
            track.AlignedAt = _frameIndex;
            var refined = _alignment.Refine(track.Target, track.Homography, _gray);
            // A track fails only when both measures are too low. If it passes but the refined fit
            // is missing or implausible, the homography from the flow stays.
            if (_alignment.Similarity < _recognizer.MinSimilarity && _alignment.PartSimilarity < _recognizer.MinPartSimilarity)
            {
                track.Fail();
            }
            else if (refined is not null && Recognizer.PlausibleQuad(Recognizer.Project(refined, track.Target.Corners), size))
            {
                track.Seed(refined, track.Inliers, size, detected: false);
            }
        }
    }

    public int RealignEveryFrames { get; init; } = 10;

    /// <summary>
    /// Ids are not reused, so a picture removed and added again ends its old track here and is
    /// found anew.
    /// </summary>
    private void DropRemoved(TargetSet set)
    {
        foreach (var id in _tracks.Keys.ToList())
        {
            if (!set.Targets.Any(t => t.Id == id))
            {
                var track = _tracks[id];
                _tracks.Remove(id);
                if (track.Found)
                {
                    _events.Add(new TargetEvent(TargetEventKind.Lost, track.Target, _frameIndex));
                }
            }
        }
    }

    // One optical-flow call for the points of every tracked target: the pyramid is built once per frame.
    private void Follow(Size size)
    {
        var all = new List<Point2f>();
        foreach (var track in _tracks.Values)
        {
            all.AddRange(track.FramePoints);
        }
        if (all.Count == 0)
        {
            return;
        }
        var next = new Point2f[all.Count];
        Cv2.CalcOpticalFlowPyrLK(_previous, _gray, all.ToArray(), ref next, out var status, out var error,
            new Size(15, 15), 3, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03));
        // The results lie in the order the points were gathered, so both loops must walk the
        // tracks alike. With 120 and 80 points, the second track reads 120 to 199.
        var at = 0;
        foreach (var track in _tracks.Values)
        {
            var n = track.FramePoints.Count;
            var src = new List<Point2f>(n);
            var dst = new List<Point2f>(n);
            for (var i = 0; i < n; i++)
            {
                var p = next[at + i];
                if (status[at + i] != 0 && error[at + i] < 30 && p.X >= 0 && p.Y >= 0 && p.X < size.Width && p.Y < size.Height)
                {
                    // Pairs the point on the page, not its place in the last frame, with the new
                    // position: the fit maps page to frame directly instead of chaining
                    // frame-to-frame motions.
                    src.Add(track.TargetPoints[i]);
                    dst.Add(p);
                }
            }
            // Uses the count taken before Update, which changes the track's lists.
            at += n;
            track.Update(src, dst, size);
        }
    }

    public void Dispose()
    {
        _previous.Dispose();
        _gray.Dispose();
        _mask.Dispose();
        _alignment.Dispose();
        _recognizer.Dispose();
    }

    private sealed class Track(ImageTarget target)
    {
        private readonly OneEuroFilter[] _filters = [.. Enumerable.Range(0, 8).Select(_ => new OneEuroFilter(1.0, 0.02))];

        public ImageTarget Target { get; } = target;
        /// <summary>
        /// Paired by index with FramePoints: the same point on the page and in the latest frame, so
        /// the two lists must change together.
        /// </summary>
        public List<Point2f> TargetPoints { get; } = [];
        public List<Point2f> FramePoints { get; } = [];
        public double[] Homography { get; private set; } = [];
        public Point2f[] Corners { get; private set; } = [];
        public Point2f[] Smoothed { get; } = new Point2f[4];
        public Pose? Pose { get; set; }
        /// <summary>
        /// Support of the last fit, from the detector or the flow; a reseed carries it over, so it
        /// can differ from the number of points held.
        /// </summary>
        public int Inliers { get; private set; }
        public int Seeded { get; private set; }
        /// <summary>
        /// Share of the seeded points still followed: 90 left of 120 gives 0.75.
        /// </summary>
        public double Quality => Seeded == 0 ? 0 : (double)TargetPoints.Count / Seeded;
        public bool Found { get; set; }
        public int Missing { get; set; }
        public bool UpdatedThisFrame { get; set; }
        public bool DetectedThisFrame { get; private set; }

        /// <summary>
        /// Frame of the last detection or alignment attempt; a reseed from flow leaves it alone.
        /// </summary>
        public long AlignedAt { get; set; }

        /// <summary>
        /// Without points flow cannot revive the track, only a detection can. Homography and
        /// Corners stay, so the page is still reported where it was until it counts as lost.
        /// </summary>
        public void Fail()
        {
            UpdatedThisFrame = false;
            TargetPoints.Clear();
            FramePoints.Clear();
        }

        /// <summary>Starts the flow afresh on the page's strong points where <paramref name="homography"/> puts them.</summary>
        public void Seed(double[] homography, int inliers, Size frame, bool detected)
        {
            Homography = homography;
            Corners = Recognizer.Project(homography, Target.Corners);
            Inliers = inliers;
            TargetPoints.Clear();
            FramePoints.Clear();
            var candidates = Target.TrackPoints;
            // Spreads the choice over the list, with about twice the candidates needed to make up
            // for those out of view: 1000 give a stride of 4, so 250 are tried for 120 places.
            // Below 240 the division gives 0, which would never advance.
            var stride = Math.Max(1, candidates.Length / (PointsPerTarget * 2));
            for (var i = 0; i < candidates.Length && TargetPoints.Count < PointsPerTarget; i += stride)
            {
                var p = Recognizer.Project(homography, candidates[i]);
                // The 15 pixel flow window reaches 7 pixels each way, so this margin keeps it
                // inside the frame.
                if (p.X >= 8 && p.Y >= 8 && p.X < frame.Width - 8 && p.Y < frame.Height - 8)
                {
                    TargetPoints.Add(candidates[i]);
                    FramePoints.Add(p);
                }
            }
            Seeded = TargetPoints.Count;
            UpdatedThisFrame = true;
            DetectedThisFrame = detected;
        }

        /// <summary>
        /// Fits the page to the points that survived the flow. Each early return leaves
        /// UpdatedThisFrame unset, so the frame counts as missing, and keeps the last accepted
        /// homography and corners.
        /// </summary>
        public void Update(List<Point2f> src, List<Point2f> dst, Size frame)
        {
            DetectedThisFrame = false;
            if (src.Count < MinFlowInliers)
            {
                TargetPoints.Clear();
                FramePoints.Clear();
                return;
            }
            using var s = Mat.FromArray(src);
            using var d = Mat.FromArray(dst);
            using var mask = new Mat();
            using var h = Cv2.FindHomography(s, d, HomographyMethods.Ransac, 2.5, mask, 200, 0.995);
            if (h.Empty())
            {
                return;
            }
            TargetPoints.Clear();
            FramePoints.Clear();
            for (var i = 0; i < src.Count; i++)
            {
                if (mask.At<byte>(i) != 0)
                {
                    TargetPoints.Add(src[i]);
                    FramePoints.Add(dst[i]);
                }
            }
            if (TargetPoints.Count < MinFlowInliers)
            {
                return;
            }
            // RANSAC has sorted out the outliers; the fit is then redone on the inliers, falling
            // back to its own matrix if that yields nothing.
            var homography = Recognizer.Refine(TargetPoints, FramePoints) ?? Recognizer.ToArray(h);
            var corners = Recognizer.Project(homography, Target.Corners);
            if (!Recognizer.PlausibleQuad(corners, frame))
            {
                TargetPoints.Clear();
                FramePoints.Clear();
                return;
            }
            Homography = homography;
            Corners = corners;
            Inliers = TargetPoints.Count;
            UpdatedThisFrame = true;
            // Points that fell away are replaced from the page itself while the fit is still good.
            if (Quality < 0.6)
            {
                // Reached with fewer than 72 of 120 points left.
                var inliers = Inliers;
                Seed(homography, inliers, frame, detected: false);
            }
        }

        /// <summary>
        /// Corner i has filters 2i for x and 2i + 1 for y. They live as long as the track, so a
        /// short gap continues the old curve and a page found again after being lost starts fresh.
        /// </summary>
        public void Smooth(double time)
        {
            for (var i = 0; i < 4; i++)
            {
                Smoothed[i] = new Point2f((float)_filters[i * 2].Filter(Corners[i].X, time), (float)_filters[i * 2 + 1].Filter(Corners[i].Y, time));
            }
        }
    }
}
