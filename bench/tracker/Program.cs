using System.Diagnostics;
using OpenCvSharp;
using TofiAR.Bench.Tracker;
using TofiAR.Vision.Recognition;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tests.Synthetic;

// Usage: bench/run tracker [--threads N|default] [--per-page N] [--empty N] [--pages N] [--seed N] [--track-pages N] [--no-baseline] [--verbose] [--dump DIR]
var options = Options.Parse(args);
// The app runs OpenCV on one thread (its frame loop and renderer need the cores); "default" is OpenCV's own choice.
if (options.Threads is { } threads)
{
    Cv2.SetNumThreads(threads);
}

Console.WriteLine($"opencv threads: {Cv2.GetNumThreads()}");

var work = Path.Combine(Path.GetTempPath(), $"tofi-bench-tracker-{Environment.ProcessId}");
var book = FixturePages.BookPages();
var pageCount = options.Pages ?? (book.Count > 0 ? book.Count : 12);
var paths = FixturePages.WritePages(work, pageCount);
try
{
    var database = TargetDatabase.FromDirectory(work);
    var colour = paths.Select(p => Cv2.ImRead(p)).ToList();
    var strangers = Enumerable.Range(0, 8).Select(i => FixturePages.Draw(900_000 + i)).ToList();
    var set = new SyntheticSet(colour, strangers, new Size(640, 480));
    Console.WriteLine($"pages: {pageCount} ({(book.Count > 0 ? "book" : "drawn")})");
    Console.WriteLine($"descriptors indexed: {database.Current.Index.Count}");

    using var ours = new Recognizer();
    using var baseline = options.Baseline ? new Baseline(database.Targets) : null;
    var oursScore = new Score("ours") { Verbose = options.Verbose };
    var baseScore = new Score("baseline") { Verbose = options.Verbose };
    using var gray = new Mat();
    var frames = 0;
    var extractMs = new List<double>();
    var matchMs = new List<double>();
    var alignMs = new List<double>();
    foreach (var frame in set.Generate(options.PerPage, options.Empty, options.Seed))
    {
        using (frame)
        {
            Cv2.CvtColor(frame.Image, gray, ColorConversionCodes.BGR2GRAY);
            var truth = frame.Page >= 0 ? database.Find(paths[frame.Page])!.Id : -1;
            if (options.Dump is not null && frames < 24)
            {
                Directory.CreateDirectory(options.Dump);
                Cv2.ImWrite(Path.Combine(options.Dump, $"frame_{frames:D3}.png"), frame.Image);
            }
            oursScore.Add(frame, truth, gray, g => ours.Detect(g, database.Current));
            extractMs.Add(ours.LastExtractMs);
            matchMs.Add(ours.LastMatchMs);
            alignMs.Add(ours.LastAlignMs);
            if (baseline is not null)
            {
                baseScore.Add(frame, truth, gray, baseline.Detect);
            }
            frames++;
        }
    }
    Console.WriteLine($"frames: {frames}");
    oursScore.Print(baseline is null ? null : baseScore);
    Console.WriteLine($"detection features median ms: {Score.Percentile(extractMs, 50):F2}");
    Console.WriteLine($"detection matching median ms: {Score.Percentile(matchMs, 50):F2}");
    Console.WriteLine($"detection alignment mean ms: {alignMs.Average():F2}");
    if (options.Verbose)
    {
        Console.WriteLine($"similarity of right pages p1/p5/p50: {Score.Percentile(oursScore.Similarities, 1):F2}/{Score.Percentile(oursScore.Similarities, 5):F2}/{Score.Percentile(oursScore.Similarities, 50):F2}");
    }
    TrackingRun.Run(database, paths, baseline, options.TrackPages);
    foreach (var m in colour.Concat(strangers))
    {
        m.Dispose();
    }
}
finally
{
    Directory.Delete(work, recursive: true);
}

internal sealed record Options(int PerPage, int Empty, int? Pages, int Seed, bool Baseline, string? Dump, int TrackPages, bool Verbose, int? Threads)
{
    public static Options Parse(string[] args)
    {
        var o = new Options(25, 300, null, 20261224, true, null, 12, false, 1);
        for (var i = 0; i < args.Length; i++)
        {
            o = args[i] switch
            {
                "--per-page" => o with { PerPage = int.Parse(args[++i]) },
                "--empty" => o with { Empty = int.Parse(args[++i]) },
                "--pages" => o with { Pages = int.Parse(args[++i]) },
                "--seed" => o with { Seed = int.Parse(args[++i]) },
                "--no-baseline" => o with { Baseline = false },
                "--verbose" => o with { Verbose = true },
                "--dump" => o with { Dump = args[++i] },
                "--track-pages" => o with { TrackPages = int.Parse(args[++i]) },
                "--threads" => o with { Threads = args[++i] == "default" ? null : int.Parse(args[i]) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}

internal sealed class Score(string name)
{
    public string Name { get; } = name;
    public bool Verbose { get; init; }
    public int PageFrames;
    public int Found;
    public int FalsePositiveFrames;
    public readonly List<double> CornerErrors = [];
    public readonly List<double> DetectMs = [];
    public readonly List<double> Similarities = [];
    public readonly SortedDictionary<string, (int Seen, int Found)> Buckets = [];

    public void Add(SyntheticFrame frame, int truth, Mat gray, Func<Mat, List<Detection>> detect)
    {
        var clock = Stopwatch.StartNew();
        var found = detect(gray);
        DetectMs.Add(clock.Elapsed.TotalMilliseconds);
        if (found.Any(d => d.Target.Id != truth))
        {
            FalsePositiveFrames++;
            if (Verbose)
            {
                var wrong = found.First(d => d.Target.Id != truth);
                Console.Error.WriteLine($"{Name} false positive: frame {frame.Index} ({frame.Kind}) saw {wrong.Target.Name} with {wrong.Inliers}/{wrong.Matches} inliers, similarity {wrong.Similarity:F2}");
            }
        }
        if (truth < 0)
        {
            return;
        }
        PageFrames++;
        var hit = found.FirstOrDefault(d => d.Target.Id == truth);
        var c = frame.Corners!;
        var width = (Math.Sqrt((c[1].X - c[0].X) * (c[1].X - c[0].X) + (c[1].Y - c[0].Y) * (c[1].Y - c[0].Y))
            + Math.Sqrt((c[2].X - c[3].X) * (c[2].X - c[3].X) + (c[2].Y - c[3].Y) * (c[2].Y - c[3].Y))) / 2 / gray.Width;
        var low = Math.Min(4, (int)(width * 5)) * 20;
        var bucket = $"page width {low}-{low + 20}%";
        Buckets.TryGetValue(bucket, out var b);
        Buckets[bucket] = (b.Seen + 1, b.Found + (hit is null ? 0 : 1));
        var (tilt, blur, brightness, covered) = frame.Conditions;
        foreach (var key in new[] { $"tilt {(int)(tilt / 20) * 20}-{(int)(tilt / 20) * 20 + 20}", $"blur {blur}px", $"brightness {(brightness < 0.75 ? "0.5" : brightness < 1.25 ? "1.0" : "1.5")}", $"covered {(int)(covered * 10) * 10}-{(int)(covered * 10) * 10 + 10}%" })
        {
            Buckets.TryGetValue(key, out var k);
            Buckets[key] = (k.Seen + 1, k.Found + (hit is null ? 0 : 1));
        }
        if (hit is not null)
        {
            Similarities.Add(hit.Similarity);
            Found++;
            CornerErrors.Add(SyntheticSet.CornerError(hit.Corners, frame.Corners!));
        }
    }

    public void Print(Score? other)
    {
        void Line(string key, Func<Score, string> value) =>
            Console.WriteLine(other is null ? $"{key}: {value(this)}" : $"{key}: {value(this)} (baseline {value(other)})");
        Line("recall %", s => (100.0 * s.Found / Math.Max(1, s.PageFrames)).ToString("F1"));
        Line("false-positive frames", s => s.FalsePositiveFrames.ToString());
        Line("corner error median px", s => Percentile(s.CornerErrors, 50).ToString("F2"));
        Line("corner error p95 px", s => Percentile(s.CornerErrors, 95).ToString("F2"));
        Line("detection median ms", s => Percentile(s.DetectMs, 50).ToString("F2"));
        Line("detection p95 ms", s => Percentile(s.DetectMs, 95).ToString("F2"));
        foreach (var key in Buckets.Keys)
        {
            Line($"recall % at {key}", s => s.Buckets.TryGetValue(key, out var b) ? (100.0 * b.Found / b.Seen).ToString("F0") : "-");
        }
        if (other is not null)
        {
            Console.WriteLine($"speed ratio detection: {Percentile(other.DetectMs, 50) / Percentile(DetectMs, 50):F1}");
        }
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Clamp(Math.Round(p / 100 * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
