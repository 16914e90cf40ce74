/*
 * Measures how well and how fast the recognizer finds book pages, and prints the figures to the
 * console. The options pick the parts: memory use, synthetic frames, realistic frames and live
 * tracking. Pages are written to a temporary folder and indexed in one database that the last
 * three parts share. The two frame parts pass lazily made frames, each with the targets truly in
 * it, through an Evaluation that runs the recognizer and, unless switched off, a plain pipeline
 * for comparison. Summary then prints the scores of each, and the folder is deleted at the end.
 */
using OpenCvSharp;
using TofiAR.Bench.Tracker;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;

// Usage: bench/run tracker [--threads N|default] [--per-page N] [--empty N] [--per-bucket N] [--pages N] [--seed N]
//   [--track-pages N] [--only memory,synthetic,realistic,tracking] [--bucket NAME,...] [--no-baseline] [--verbose] [--dump DIR]
var options = Options.Parse(args);
// The app runs OpenCV on one thread (its frame loop and renderer need the cores); "default" is OpenCV's own choice.
if (options.Threads is { } threads)
{
    Cv2.SetNumThreads(threads);
}

// First, while nothing else is in memory: what the tracker keeps for each part of the book.
if (options.Runs("memory"))
{
    SceneMemory.Print();
}

// The process id keeps two benchmarks running at the same time out of each other's folder.
var work = Path.Combine(Path.GetTempPath(), $"tofi-bench-tracker-{Environment.ProcessId}");
var book = FixturePages.BookPages();
// An explicit --pages wins, then the size of the book; with no book on disk, 12 pages are used.
var pageCount = options.Pages ?? (book.Count > 0 ? book.Count : 12);
var paths = FixturePages.WritePages(work, pageCount);
try
{
    var database = TargetDatabase.FromDirectory(work);
    // A real photographed object besides the pages: a plain pipeline finds it among clutter, so must we.
    var box = database.Add(Photographs.PathOf(Photographs.Box), "box", 0.2f);
    // Keeps the order of paths, so a frame's page number picks the image here and the file name in
    // paths alike.
    var colour = paths.Select(p => Cv2.ImRead(p)).ToList();
    var photos = Photographs.LoadAll();
    Console.WriteLine($"pages: {pageCount} ({(book.Count > 0 ? "book" : "drawn")}), plus one photographed box");
    Console.WriteLine($"descriptors indexed: {database.Current.Index.Count}");
    Console.WriteLine($"opencv threads: {Cv2.GetNumThreads()}");

    using var ours = new Recognizer();
    // A factory rather than an instance: Evaluation decides when to build the plain pipeline, and
    // null tells it there is none.
    Func<PlainPipeline>? plain = options.Baseline ? () => new PlainPipeline(database.Targets) : null;
    var dumped = 0;
    void Dump(Mat image, string label)
    {
        // One counter serves both frame parts, so a run writes at most 400 images, and the
        // synthetic frames, which come first, can use them all up. Without --dump the counter does
        // not move.
        if (options.Dump is not null && dumped++ < 400)
        {
            Directory.CreateDirectory(options.Dump);
            // Labels hold spaces and percent signs; "tilt 20% 007" becomes "tilt_20p_007.png".
            Cv2.ImWrite(Path.Combine(options.Dump, $"{label.Replace(' ', '_').Replace('%', 'p')}.png"), image);
        }
    }

    var missed = 0;
    if (options.Runs("synthetic"))
    {
        // The seeded mix of hard views the tracker was first measured on.
        var strangers = Enumerable.Range(0, 8).Select(i => FixturePages.Draw(900_000 + i)).ToList();
        // The strangers are pages that were not added to the database, so recognizing one is a
        // mistake.
        var set = new SyntheticSet(colour, strangers, new Size(640, 480));
        var run = new Evaluation(ours, plain, _ => database.Current) { Verbose = options.Verbose };
        run.Run(set.Generate(options.PerPage, options.Empty, options.Seed).Select(f =>
        {
            // A negative page number means that no known page is shown, so the truth is empty.
            // Otherwise the page number leads through its path to the database id, which is what
            // results are compared by.
            var truth = f.Page >= 0 ? new[] { (database.Find(paths[f.Page])!.Id, (Point2f[]?)f.Corners) } : [];
            Dump(f.Image, $"synthetic_{f.Index:D4}");
            return new JudgedFrame(["all", .. SyntheticBuckets(f)], f.Image, truth, $"synthetic frame {f.Index} ({f.Kind})");
        }));
        Summary("synthetic", run);
        missed += run.PlainFoundOursMissed;
        // Released only after Run has gone through the frames, because the sequence given to it is
        // lazy and may still be drawing from these images.
        foreach (var m in strangers)
        {
            m.Dispose();
        }
    }

    if (options.Runs("realistic"))
    {
        var set = new RealisticSet(colour, photos, new Size(640, 480));
        var run = new Evaluation(ours, plain, _ => database.Current) { Verbose = options.Verbose };
        // Bucket names that the set does not know are dropped without an error; "object" is
        // checked separately, in ObjectFrames.
        var buckets = options.Bucket is null ? RealisticSet.Buckets : options.Bucket.Split(',').Where(RealisticSet.Buckets.Contains).ToArray();
        run.Run(buckets.SelectMany(bucket =>
        {
            // Photographs get five frames each, whatever --per-bucket says; the other buckets take
            // the option.
            var count = bucket == "photographs" ? photos.Count * 5 : options.PerBucket;
            return set.Generate(bucket, count, options.Seed).Select(f =>
            {
                var label = $"{f.Bucket} {f.Index:D3}";
                Dump(f.Image, label);
                // A realistic frame may show several pages, so its truth is a list with an id and
                // corners for each.
                var truth = f.Pages.Select(p => (database.Find(paths[p.Page])!.Id, p.Corners)).ToList();
                return new JudgedFrame([f.Bucket], f.Image, truth, label);
            });
        }).Concat(ObjectFrames(set, box.Id, options.Bucket)));
        Summary("realistic", run);
        missed += run.PlainFoundOursMissed;
        run.Print("realistic ");
        if (run.Missed.Count > 0)
        {
            Console.WriteLine($"realistic plain found, ours missed: {string.Join(", ", run.Missed.Take(40))}");
        }
    }
    Console.WriteLine($"plain found, ours missed (frames): {missed}");

    if (options.Runs("tracking"))
    {
        using var baseline = options.Baseline ? new PlainPipeline(database.Targets) : null;
        TrackingRun.Run(database, paths, baseline, options.TrackPages);
    }
    foreach (var m in colour.Concat(photos))
    {
        m.Dispose();
    }

    void Summary(string name, Evaluation run)
    {
        // Synthetic frames sit in "all" and in their condition buckets too, so adding up buckets
        // would count them several times; "all" is read alone. Realistic frames carry one bucket
        // each and have no "all", so their total is the sum.
        var pageFrames = run.Buckets.TryGetValue("all", out var whole) ? whole : Total(run);
        Console.WriteLine($"{name} frames: {run.OursMs.Count}");
        Console.WriteLine($"{name} recall %: {pageFrames.Ours.Recall} (plain {pageFrames.Plain.Recall})");
        Console.WriteLine($"{name} false-page frames: {pageFrames.Ours.FalsePages} (plain {pageFrames.Plain.FalsePages})");
        Console.WriteLine($"{name} corner error median px: {Evaluation.Median(pageFrames.Ours.CornerErrors):F2} (plain {Evaluation.Median(pageFrames.Plain.CornerErrors):F2})");
        Console.WriteLine($"{name} corner error p95 px: {Evaluation.Percentile(pageFrames.Ours.CornerErrors, 95):F2} (plain {Evaluation.Percentile(pageFrames.Plain.CornerErrors, 95):F2})");
        Console.WriteLine($"{name} detection median ms: {Evaluation.Median(run.OursMs):F2} (p95 {Evaluation.Percentile(run.OursMs, 95):F2})");
        Console.WriteLine($"{name} detection stages median ms: features {Evaluation.Median(run.ExtractMs):F2}, matching {Evaluation.Median(run.MatchMs):F2}, alignment mean {run.AlignMs.Average():F2}");
        // The speed ratio uses our times on the frames the plain pipeline was also timed on, so
        // both medians cover the same images: 40 ms against 8 ms prints 5.0.
        if (run.PlainMs.Count > 0)
        {
            Console.WriteLine($"{name} plain detection median ms: {Evaluation.Median(run.PlainMs):F2} on {run.PlainMs.Count} frames; ours on the same frames {Evaluation.Median(run.OursMsOnTimedFrames):F2}");
            Console.WriteLine($"{name} speed ratio detection (same frames): {Evaluation.Median(run.PlainMs) / Evaluation.Median(run.OursMsOnTimedFrames):F1}");
        }
        Console.WriteLine($"{name} plain found, ours missed (frames): {run.PlainFoundOursMissed}");
        if (name == "synthetic")
        {
            run.Print("synthetic ");
        }
        if (options.Verbose)
        {
            Console.WriteLine($"{name} similarity of right pages p1/p5/p50: {Evaluation.Percentile(run.Similarities, 1):F2}/{Evaluation.Percentile(run.Similarities, 5):F2}/{Evaluation.Median(run.Similarities):F2}");
        }
    }
}
finally
{
    // Runs also when a part throws, so the written pages do not pile up in the temporary folder.
    Directory.Delete(work, recursive: true);
}

// Adds raw counts and joins the error lists, so large buckets weigh more than small ones: 9 found
// of 10 and 15 of 30 give 24 of 40. This is right only while each frame belongs to a single
// bucket.
static (BucketScore Ours, BucketScore Plain) Total(Evaluation run)
{
    var o = new BucketScore();
    var p = new BucketScore();
    foreach (var (a, b) in run.Buckets.Values)
    {
        foreach (var (from, to) in new[] { (a, o), (b, p) })
        {
            to.Frames += from.Frames;
            to.Shown += from.Shown;
            to.Found += from.Found;
            to.FalsePages += from.FalsePages;
            to.CornerErrors.AddRange(from.CornerErrors);
        }
    }
    return (o, p);
}

// Names the groups a synthetic frame is scored in: one by kind when it shows no page, otherwise
// one for each of five conditions. Frames are grouped by these exact texts.
static string[] SyntheticBuckets(SyntheticFrame frame)
{
    if (frame.Page < 0)
    {
        return [$"no page: {frame.Kind}"];
    }
    // Corners run around the page, so 0-1 and 3-2 are opposite edges. Their mean length over the
    // image width is the page width: edges of 300 and 340 px in a 640 px image give 0.5.
    var c = frame.Corners!;
    var width = (Math.Sqrt((c[1].X - c[0].X) * (c[1].X - c[0].X) + (c[1].Y - c[0].Y) * (c[1].Y - c[0].Y))
        + Math.Sqrt((c[2].X - c[3].X) * (c[2].X - c[3].X) + (c[2].Y - c[3].Y) * (c[2].Y - c[3].Y))) / 2 / frame.Image.Width;
    // Steps of 20%: 0.5 gives 2, so "40-60%". The cap at 4 puts pages wider than the image into
    // "80-100%".
    var low = Math.Min(4, (int)(width * 5)) * 20;
    // Tilt and cover are rounded down to their step: a tilt of 35 falls in "20-40", a cover of
    // 0.25 in "20-30%". Brightness goes to the nearest of three levels, split at 0.75 and 1.25.
    var (tilt, blur, brightness, covered) = frame.Conditions;
    return
    [
        $"page width {low}-{low + 20}%", $"tilt {(int)(tilt / 20) * 20}-{(int)(tilt / 20) * 20 + 20}", $"blur {blur}px",
        $"brightness {(brightness < 0.75 ? "0.5" : brightness < 1.25 ? "1.0" : "1.5")}",
        $"covered {(int)(covered * 10) * 10}-{(int)(covered * 10) * 10 + 10}%",
    ];
}

// The photographed box among other packets, turned, cropped and taken in the conditions a webcam meets.
static IEnumerable<JudgedFrame> ObjectFrames(RealisticSet set, int boxId, string? only)
{
    if (only is not null && !only.Split(',').Contains("object"))
    {
        yield break;
    }
    using var scene = Photographs.Load(Photographs.BoxInScene);
    // A fixed seed of its own, so --seed does not change these views.
    var random = new Random(5);
    for (var i = 0; i < 24; i++)
    {
        // The corners are null because the box's outline in the photograph is not given; only its
        // id can be checked.
        yield return new JudgedFrame(["object among clutter"], set.Photograph(scene, random), [(boxId, null)], $"object {i:D2}");
    }
}

/// <summary>
/// Null means no restriction for Only and Bucket, no images for Dump, the default page count for
/// Pages, and OpenCV's own choice for Threads.
/// </summary>
internal sealed record Options(int PerPage, int Empty, int PerBucket, int? Pages, int Seed, bool Baseline, string? Dump, int TrackPages,
    bool Verbose, string? Only, string? Bucket, int? Threads)
{
    /// <summary>
    /// Names must match exactly, including case and with no spaces around the commas; an unknown
    /// name simply runs nothing.
    /// </summary>
    public bool Runs(string part) => Only is null || Only.Split(',').Contains(part);

    public static Options Parse(string[] args)
    {
        var o = new Options(25, 300, 74, null, 20261224, true, null, 12, false, null, null, 1);
        for (var i = 0; i < args.Length; i++)
        {
            // The option is read before its arm runs, so ++i inside an arm steps to the value and
            // the loop then moves past it. A repeated option takes its last value, and an option
            // whose value is missing ends in an index exception.
            o = args[i] switch
            {
                "--per-page" => o with { PerPage = int.Parse(args[++i]) },
                "--empty" => o with { Empty = int.Parse(args[++i]) },
                "--per-bucket" => o with { PerBucket = int.Parse(args[++i]) },
                "--pages" => o with { Pages = int.Parse(args[++i]) },
                "--seed" => o with { Seed = int.Parse(args[++i]) },
                "--no-baseline" => o with { Baseline = false },
                "--verbose" => o with { Verbose = true },
                "--dump" => o with { Dump = args[++i] },
                "--track-pages" => o with { TrackPages = int.Parse(args[++i]) },
                "--only" => o with { Only = args[++i] },
                "--bucket" => o with { Bucket = args[++i] },
                "--threads" => o with { Threads = args[++i] == "default" ? null : int.Parse(args[i]) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
