/*
 * Films pages with a virtual camera and feeds the frames to an ImageTracker, to measure speed,
 * accuracy and steadiness. Run visits a sample of the pages, showing each for 75 frames and then
 * hiding it until the tracker reports it lost. It collects times, corner errors and frame counts
 * over all visited pages and prints them together. Jitter follows with a fresh camera and tracker
 * on an unmoving view, and Spread turns the corners it gathered into one number. In each loop the
 * camera's time is read before the frame, and both go to the tracker.
 */
using System.Diagnostics;
using OpenCvSharp;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;
using TofiAR.Vision.Tracking;

namespace TofiAR.Bench.Tracker;

/// <summary>The whole detect-and-track loop on the virtual camera: time per tracked frame, accuracy, stillness.</summary>
public static class TrackingRun
{
    /// <summary>
    /// Each path must already be in the database, and pages must be above zero because it divides
    /// the page count. A null baseline leaves out the comparison figures.
    /// </summary>
    public static void Run(TargetDatabase database, IReadOnlyList<string> paths, PlainPipeline? baseline, int pages)
    {
        var named = paths.Select(p => (database.Find(p)!.Name, p)).ToList();
        using var camera = new VirtualCamera(named);
        // One tracker serves all pages, as in a live session, so its state carries over from one
        // page to the next.
        using var tracker = new ImageTracker(database);
        using var frame = new Mat();
        using var gray = new Mat();
        var trackMs = new List<double>();
        var firstDetectMs = new List<double>();
        var baselineMs = new List<double>();
        var errors = new List<double>();
        var toFind = new List<int>();
        var toLose = new List<int>();
        // Whole-number division spreads the visits over the book and can give a few more than
        // asked: 50 paths and 12 pages make a step of 4, so 13 visits. The minimum of 1 keeps the
        // loop moving when there are fewer paths than pages.
        var step = Math.Max(1, paths.Count / pages);
        for (var p = 0; p < paths.Count; p += step)
        {
            camera.SelectPage(p);
            camera.ResetView();
            // The previous visit ended with the page hidden.
            camera.PageHidden = false;
            var name = named[p].Name;
            var foundAt = -1;
            for (var i = 0; i < 75; i++)
            {
                // The hand turns the page slowly while it sways.
                camera.Tilt(0.3 * Math.Sin(i / 9.0), 0.25);
                var time = camera.TimeSeconds;
                camera.Read(frame);
                var result = tracker.Process(frame, time);
                // The frame that first reports the page goes to the detection times. Later frames
                // count as tracking only if no detection ran in them, so the tracking median is
                // not mixed with the cost of searching.
                if (foundAt < 0 && result.Events.Any(e => e.Kind == TargetEventKind.Found && e.Target.Name == name))
                {
                    foundAt = i;
                    firstDetectMs.Add(result.Milliseconds);
                }
                else if (foundAt >= 0 && !result.RanDetection)
                {
                    trackMs.Add(result.Milliseconds);
                }
                // Only a target seen in this very frame counts, not one the tracker is still
                // holding on to after missing it.
                var mine = result.Targets.FirstOrDefault(t => t.Target.Name == name && t.MissingFrames == 0);
                // The first frames after the find are left out: found at frame 4, errors count
                // from frame 7.
                if (mine is not null && camera.TrueCorners is not null && i > foundAt + 2)
                {
                    errors.Add(SyntheticSet.CornerError(mine.Corners, camera.TrueCorners));
                }
                // Every fifth frame is enough for a median, 15 for each page. The grey conversion
                // stays outside the clock, so only detection is timed.
                if (baseline is not null && i % 5 == 0)
                {
                    Cv2.CvtColor(frame, gray, ColorConversionCodes.BGR2GRAY);
                    var clock = Stopwatch.StartNew();
                    baseline.Detect(gray);
                    baselineMs.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            // Counts from one, so a page found in its first frame scores 1. The 999 stands for
            // never found and shows up plainly in the maximum.
            toFind.Add(foundAt < 0 ? 999 : foundAt + 1);
            if (foundAt < 0)
            {
                Console.Error.WriteLine($"virtual camera: {name} never found");
            }
            camera.PageHidden = true;
            // Stays 999 if 30 hidden frames pass without a Lost event for this page.
            var lostAt = 999;
            for (var i = 0; i < 30; i++)
            {
                var time = camera.TimeSeconds;
                camera.Read(frame);
                if (tracker.Process(frame, time).Events.Any(e => e.Kind == TargetEventKind.Lost && e.Target.Name == name))
                {
                    lostAt = i + 1;
                    break;
                }
            }
            toLose.Add(lostAt);
        }
        var trackMedian = Evaluation.Percentile(trackMs, 50);
        Console.WriteLine($"virtual camera pages: {toFind.Count}");
        Console.WriteLine($"frames to find median: {Evaluation.Percentile([.. toFind.Select(f => (double)f)], 50)} (max {toFind.Max()})");
        Console.WriteLine($"frames to lose median: {Evaluation.Percentile([.. toLose.Select(f => (double)f)], 50)} (max {toLose.Max()})");
        Console.WriteLine($"first detection frame median ms: {Evaluation.Percentile(firstDetectMs, 50):F2}");
        Console.WriteLine($"tracking median ms: {trackMedian:F2}");
        Console.WriteLine($"tracking p95 ms: {Evaluation.Percentile(trackMs, 95):F2}");
        Console.WriteLine($"tracking corner error median px: {Evaluation.Percentile(errors, 50):F2}");
        Console.WriteLine($"tracking corner error p95 px: {Evaluation.Percentile(errors, 95):F2}");
        if (baselineMs.Count > 0)
        {
            Console.WriteLine($"baseline per frame on the same video median ms: {Evaluation.Percentile(baselineMs, 50):F2}");
            // Compares the baseline's full detection with our frames that needed none: 30 ms
            // against 3 ms prints 10.0.
            Console.WriteLine($"speed ratio tracking: {Evaluation.Percentile(baselineMs, 50) / trackMedian:F1}");
        }
        Jitter(database, named, baseline);
    }

    // A page held perfectly still in front of a noisy sensor: how far do the reported corners wander?
    private static void Jitter(TargetDatabase database, List<(string Name, string Path)> named, PlainPipeline? baseline)
    {
        // With the sway off and no tilt set, corner movement comes from noise rather than from the
        // camera. No page is selected, so the camera shows the one it starts with.
        using var camera = new VirtualCamera(named) { Sway = false };
        using var tracker = new ImageTracker(database);
        using var frame = new Mat();
        using var gray = new Mat();
        var ours = new List<Point2f[]>();
        var theirs = new List<Point2f[]>();
        for (var i = 0; i < 90; i++)
        {
            var time = camera.TimeSeconds;
            camera.Read(frame);
            var result = tracker.Process(frame, time);
            // The first 15 frames let the tracker find the page and settle. Frames with no target
            // or several are skipped, since Spread compares the same four corners throughout.
            if (i >= 15 && result.Targets.Count == 1)
            {
                ours.Add(result.Targets[0].Corners);
            }
            // Every third frame after the same settling time, so at most 25 samples against our
            // 75.
            if (baseline is not null && i >= 15 && i % 3 == 0)
            {
                Cv2.CvtColor(frame, gray, ColorConversionCodes.BGR2GRAY);
                var found = baseline.Detect(gray);
                if (found.Count == 1)
                {
                    theirs.Add(found[0].Corners);
                }
            }
        }
        Console.WriteLine(baseline is null
            ? $"jitter still page px: {Spread(ours):F3}"
            : $"jitter still page px: {Spread(ours):F3} (baseline {Spread(theirs):F3})");
    }

    /// <summary>Root-mean-square distance of each corner from its mean position.</summary>
    private static double Spread(List<Point2f[]> frames)
    {
        // A single frame would give 0 and read as perfect stillness, so too few frames give NaN
        // instead.
        if (frames.Count < 2)
        {
            return double.NaN;
        }
        double sum = 0;
        // Each corner is measured from its own mean, so a constant offset does not count but slow
        // drift does. If in two frames each corner's X is 10 and then 12, the mean is 11, the
        // squares add up to 8, and 8 over 2 × 4 gives 1 px.
        for (var c = 0; c < 4; c++)
        {
            var mx = frames.Average(f => f[c].X);
            var my = frames.Average(f => f[c].Y);
            sum += frames.Sum(f => (f[c].X - mx) * (f[c].X - mx) + (f[c].Y - my) * (f[c].Y - my));
        }
        return Math.Sqrt(sum / (frames.Count * 4));
    }
}
