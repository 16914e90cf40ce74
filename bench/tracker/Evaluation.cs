/*
 * Scores a recogniser, and optionally a plain pipeline to compare it with, against frames whose
 * true targets are known. Run cuts the frames into batches; RunBatch collects both detectors'
 * findings, then Judge passes them to Score once for each bucket of the frame. With Verbose on,
 * Explain reports each miss straight after the detection, while the recogniser's records still
 * describe that frame. Results pile up in the public fields and are not reset, so several runs add
 * together, and Print reads them at the end. Run disposes the images it is given.
 */
using System.Diagnostics;
using OpenCvSharp;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;

namespace TofiAR.Bench.Tracker;

/// <summary>One frame to judge: the buckets it counts in, the picture and the targets truly in it.</summary>
public sealed record JudgedFrame(string[] Buckets, Mat Image, IReadOnlyList<(int Id, Point2f[]? Corners)> Truth, string Label);

/// <summary>What one bucket gave one detector.</summary>
public sealed class BucketScore
{
    /// <summary>
    /// Frames counts pictures, while Shown and Found count targets: a frame with two targets, one
    /// of them found, adds 1, 2 and 1.
    /// </summary>
    public int Frames;
    public int Shown;
    public int Found;
    public int FramesAllFound;
    /// <summary>
    /// Counts frames with more than one true target and is the divisor for FramesAllFound, which
    /// ignores single-target frames.
    /// </summary>
    public int FramesWithTwo;
    /// <summary>
    /// Frames with at least one wrong detection, so three wrong ones in a single frame still add 1.
    /// </summary>
    public int FalsePages;
    public readonly List<double> CornerErrors = [];
    /// <summary>
    /// Filled for our recogniser only; the plain pipeline's times go to PlainMs.
    /// </summary>
    public readonly List<double> DetectionMs = [];

    /// <summary>
    /// 45 found of 50 shown gives 90.0; the dash avoids dividing by zero in buckets without
    /// targets.
    /// </summary>
    public string Recall => Shown == 0 ? "-" : (100.0 * Found / Shown).ToString("F1");
}

/// <summary>
/// Runs our recogniser and the plain pipeline on the same frames. Ours runs first, alone on one core and timed
/// on every frame; the plain pipeline is timed on every <see cref="TimedEvery"/>-th frame right after ours, on the
/// same core, and run on all the others in parallel afterwards, untimed, for its findings.
/// </summary>
public sealed class Evaluation(Recognizer ours, Func<PlainPipeline>? makeBaseline, Func<Mat, Vision.Targets.TargetSet> set)
{
    public bool Verbose { get; init; }
    /// <summary>
    /// Used as a divisor when there is a plain pipeline, so it must not be zero.
    /// </summary>
    public int TimedEvery { get; init; } = 8;
    /// <summary>
    /// The pair holds references, so scores fetched from the dictionary can be updated without
    /// storing them back.
    /// </summary>
    public readonly SortedDictionary<string, (BucketScore Ours, BucketScore Plain)> Buckets = new(StringComparer.Ordinal);
    public readonly List<double> OursMs = [];
    /// <summary>
    /// Grows in step with PlainMs: entries at the same index belong to the same frame, which allows
    /// a fair comparison.
    /// </summary>
    public readonly List<double> OursMsOnTimedFrames = [];
    public readonly List<double> PlainMs = [];
    public readonly List<double> ExtractMs = [];
    public readonly List<double> MatchMs = [];
    public readonly List<double> AlignMs = [];
    public readonly List<double> Similarities = [];

    /// <summary>Frames where the plain pipeline found a target that is truly there and ours did not.</summary>
    public int PlainFoundOursMissed;

    public readonly List<string> Missed = [];

    /// <summary>With <see cref="Verbose"/>: per bucket, how many of the pages ours missed died of each cause.</summary>
    public readonly SortedDictionary<string, SortedDictionary<string, int>> MissCauses = new(StringComparer.Ordinal);
    /// <summary>
    /// Gives each worker thread its own pipeline, so none is shared between threads; null when
    /// there is nothing to compare with.
    /// </summary>
    private readonly ThreadLocal<PlainPipeline>? _baselines = makeBaseline is null ? null : new(makeBaseline, trackAllValues: true);
    /// <summary>
    /// Runs on across batches, so the spacing of the timed frames does not restart with each one.
    /// </summary>
    private int _frameNumber;

    /// <summary>
    /// The chunk limits how many images are held at once when the frames are produced lazily,
    /// because a batch is disposed before the next is drawn. The last call takes the remainder, and
    /// an empty batch does nothing.
    /// </summary>
    public void Run(IEnumerable<JudgedFrame> frames, int chunk = 48)
    {
        var batch = new List<JudgedFrame>(chunk);
        foreach (var frame in frames)
        {
            batch.Add(frame);
            if (batch.Count == chunk)
            {
                RunBatch(batch);
                batch.Clear();
            }
        }
        RunBatch(batch);
    }

    private void RunBatch(List<JudgedFrame> batch)
    {
        var grays = batch.Select(f => f.Image.CvtColor(ColorConversionCodes.BGR2GRAY)).ToList();
        var oursFound = new List<Detection>[batch.Count];
        var plainFound = new List<Detection>?[batch.Count];
        var oursMs = new double[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            ours.RecordOutcomes = Verbose;
            var clock = Stopwatch.StartNew();
            // The target set is chosen inside the timed span, so its cost counts as ours; the
            // conversion to gray does not.
            oursFound[i] = ours.Detect(grays[i], set(grays[i]));
            var ms = clock.Elapsed.TotalMilliseconds;
            // Copied after the time is taken, so it does not add to the measurement.
            var why = Verbose ? ours.LastOutcomes.ToDictionary() : null;
            OursMs.Add(ms);
            oursMs[i] = ms;
            // These values describe the latest Detect call and must be read before the next one.
            ExtractMs.Add(ours.LastExtractMs);
            MatchMs.Add(ours.LastMatchMs);
            AlignMs.Add(ours.LastAlignMs);
            if (why is not null)
            {
                Explain(batch[i], oursFound[i], why, ours.LastZoomRegion);
            }
            // With 8, frames 0, 8, 16 and so on are timed, which makes 6 in a batch of 48.
            if (_baselines is not null && _frameNumber++ % TimedEvery == 0)
            {
                clock.Restart();
                plainFound[i] = _baselines.Value!.Detect(grays[i]);
                PlainMs.Add(clock.Elapsed.TotalMilliseconds);
                OursMsOnTimedFrames.Add(ms);
            }
        }
        if (_baselines is not null)
        {
            // Uses half the processors, but at least one. Each index writes only its own slot, so
            // no lock is needed, and frames already detected in the timed pass are skipped.
            Parallel.For(0, batch.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
            {
                plainFound[i] ??= _baselines.Value!.Detect(grays[i]);
            });
        }
        // Judging starts once the parallel work is over and stays on one thread, because the lists
        // and dictionaries it fills are not synchronised. The images are released here, after both
        // detectors have read them.
        for (var i = 0; i < batch.Count; i++)
        {
            Judge(batch[i], oursFound[i], plainFound[i], oursMs[i]);
            grays[i].Dispose();
            batch[i].Image.Dispose();
        }
    }

    /// <summary>
    /// Here "ours" is the list of detections and hides the recogniser of the same name. A frame in
    /// three buckets is scored three times, but enters the totals below the loop once.
    /// </summary>
    private void Judge(JudgedFrame frame, List<Detection> ours, List<Detection>? plain, double oursMs)
    {
        foreach (var bucket in frame.Buckets)
        {
            if (!Buckets.TryGetValue(bucket, out var scores))
            {
                scores = (new BucketScore(), new BucketScore());
                Buckets[bucket] = scores;
            }
            Score(frame, ours, scores.Ours);
            scores.Ours.DetectionMs.Add(oursMs);
            if (plain is not null)
            {
                Score(frame, plain, scores.Plain);
            }
        }
        // Adds one per frame, even when several of its targets were missed this way.
        if (plain is not null && frame.Truth.Any(t => plain.Any(d => d.Target.Id == t.Id) && !ours.Any(d => d.Target.Id == t.Id)))
        {
            PlainFoundOursMissed++;
            Missed.Add(frame.Label);
        }
        // Keeps the similarity of correct detections only, so false pages do not distort the
        // spread.
        foreach (var d in ours.Where(d => frame.Truth.Any(t => t.Id == d.Target.Id)))
        {
            Similarities.Add(d.Similarity);
        }
        if (Verbose)
        {
            foreach (var wrong in ours.Where(d => frame.Truth.All(t => t.Id != d.Target.Id)))
            {
                Console.Error.WriteLine($"ours false page: {frame.Label} saw {wrong.Target.Name} with {wrong.Inliers}/{wrong.Matches} inliers, similarity {wrong.Similarity:F2}");
            }
        }
    }

    private void Explain(JudgedFrame frame, List<Detection> found, Dictionary<int, CandidateOutcome> why, Rect? zoom)
    {
        foreach (var (id, corners) in frame.Truth.Where(t => found.All(d => d.Target.Id != t.Id)))
        {
            // A target without a recorded outcome is counted under "NoVotes".
            var cause = why.TryGetValue(id, out var o) ? o.Verdict.ToString() : "NoVotes";
            // Whether the closer look held the page: a small page missed there failed to match, elsewhere it was not looked for.
            var looked = zoom is not { } z ? "no closer look"
                : corners is null ? $"closer look at {z.X},{z.Y}"
                : corners.All(c => z.Contains(new Point((int)c.X, (int)c.Y))) ? "closer look held the page"
                : corners.Any(c => z.Contains(new Point((int)c.X, (int)c.Y))) ? "closer look held part of the page" : "closer look elsewhere";
            Console.Error.WriteLine($"ours missed: {frame.Label} target {id}: {cause}, votes {o.Votes}, inliers {o.Inliers}, similarity {o.Similarity:F2}, parts {o.PartSimilarity:F2}; {looked}");
            foreach (var bucket in frame.Buckets)
            {
                if (!MissCauses.TryGetValue(bucket, out var causes))
                {
                    MissCauses[bucket] = causes = new SortedDictionary<string, int>(StringComparer.Ordinal);
                }
                // The miss is counted in each of the frame's buckets, so sums across buckets can
                // exceed the number of misses.
                causes[cause] = causes.GetValueOrDefault(cause) + 1;
            }
        }
    }

    private static void Score(JudgedFrame frame, List<Detection> found, BucketScore score)
    {
        score.Frames++;
        // With no true targets, All holds for every detection, so anything found in an empty
        // picture is false.
        if (found.Any(d => frame.Truth.All(t => t.Id != d.Target.Id)))
        {
            score.FalsePages++;
        }
        var all = true;
        foreach (var (id, corners) in frame.Truth)
        {
            score.Shown++;
            // Only the first detection of a target counts, so duplicates do not raise the recall.
            var hit = found.FirstOrDefault(d => d.Target.Id == id);
            if (hit is null)
            {
                all = false;
                continue;
            }
            score.Found++;
            if (corners is not null)
            {
                score.CornerErrors.Add(SyntheticSet.CornerError(hit.Corners, corners));
            }
        }
        if (frame.Truth.Count > 1)
        {
            score.FramesWithTwo++;
            score.FramesAllFound += all ? 1 : 0;
        }
    }

    /// <summary>One line per bucket: recall, false pages and corner error, ours and (in brackets) the plain pipeline's.</summary>
    public void Print(string prefix)
    {
        foreach (var (bucket, (o, p)) in Buckets)
        {
            var line = $"{prefix}{bucket}: recall % {o.Recall}, false pages {o.FalsePages}, corner error median px {Median(o.CornerErrors):F2}";
            if (o.FramesWithTwo > 0)
            {
                line += $", frames with both pages % {100.0 * o.FramesAllFound / o.FramesWithTwo:F1}";
            }
            // Stays zero when no plain pipeline was run, and the bracket is then left out.
            if (p.Frames > 0)
            {
                line += $" (plain: recall % {p.Recall}, false pages {p.FalsePages}, corner error median px {Median(p.CornerErrors):F2})";
            }
            Console.WriteLine($"{line}; detection median ms {Median(o.DetectionMs):F2}; frames {o.Frames}");
            if (MissCauses.TryGetValue(bucket, out var causes))
            {
                Console.WriteLine($"{prefix}{bucket} missed by cause: {string.Join(", ", causes.Select(c => $"{c.Key} {c.Value}"))}");
            }
        }
    }

    public static double Median(List<double> values) => Percentile(values, 50);

    public static double Percentile(List<double> values, double p)
    {
        // An empty list gives NaN, which Print shows as it is, for example for a bucket without
        // known corners.
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        // Takes the nearest rank without interpolating: for 10 values, p 95 gives 8.55, rounded to
        // index 9, the largest. Halves round to even, so the median's 4.5 becomes index 4.
        return sorted[(int)Math.Clamp(Math.Round(p / 100 * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
