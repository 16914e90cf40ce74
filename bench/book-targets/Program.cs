using System.Diagnostics;
using System.Text.Json;
using OpenCvSharp;

// Rates the generated book pages as image targets, the way a feature tracker sees them:
// ORB corners at camera scale, how evenly they cover the page, whether a page is found again
// under a tilt, and how many consistent matches two different pages share.
// Prints `name: value` lines. Usage: bench/run book-targets [--content DIR] [--show PAGE PAGE]
string content = args.SkipWhile(a => a != "--content").Skip(1).FirstOrDefault() ?? Path.Combine(FindRoot(), "content");
// --show A B: writes the consistent matches between pages A and B to show.png, to see what they share.
string[] show = [.. args.SkipWhile(a => a != "--show").Skip(1).Take(2)];
// --points PAGE: writes the page's corners to points.png, to see where the tracker finds its grip.
string? pointsOf = args.SkipWhile(a => a != "--points").Skip(1).FirstOrDefault();
var clock = Stopwatch.StartNew();
using JsonDocument manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "book", "pages.json")));
var pages = manifest.RootElement.GetProperty("pages").EnumerateArray()
    .Select(p => (Name: $"{p.GetProperty("section").GetString()}/{p.GetProperty("name").GetString()}",
        File: Path.Combine(content, "book", p.GetProperty("file").GetString()!)))
    .ToList();

const int Width = 480;
const int Height = 679;
var features = new Target[pages.Count];
Parallel.For(0, pages.Count, i => features[i] = Target.Of(pages[i].Name, Load(pages[i].File)));

if (show.Length == 2)
{
    Target a = features.Single(f => f.Name == show[0]);
    Target b = features.Single(f => f.Name == show[1]);
    using Mat left = Load(pages.Single(p => p.Name == show[0]).File);
    using Mat right = Load(pages.Single(p => p.Name == show[1]).File);
    using var canvas = new Mat();
    Cv2.DrawMatches(left, a.Points, right, b.Points, a.InlierMatches(b), canvas);
    Cv2.ImWrite("show.png", canvas);
}

if (pointsOf is not null)
{
    using Mat page = Load(pages.Single(p => p.Name == pointsOf).File);
    using var canvas = new Mat();
    Cv2.DrawKeypoints(page, features.Single(f => f.Name == pointsOf).Points, canvas, Scalar.Red);
    Cv2.ImWrite("points.png", canvas);
}

(int Count, string Name) fewest = features.Min(f => (f.Points.Length, f.Name));
(int Cells, string Name) coverage = features.Min(f => (f.CoveredCells(4, 8), f.Name));
var self = new (int Inliers, string Name)[features.Length];
Parallel.For(0, features.Length, i =>
{
    using Mat page = Load(pages[i].File);
    using Mat tilted = Tilt(page);
    Target seen = Target.Of(features[i].Name, tilted);
    self[i] = (features[i].Inliers(seen), features[i].Name);
});
var pairs = new List<(int A, int B)>();
for (int i = 0; i < features.Length; i++)
{
    for (int j = i + 1; j < features.Length; j++)
    {
        pairs.Add((i, j));
    }
}
var cross = new (int Inliers, string Pair)[pairs.Count];
Parallel.For(0, pairs.Count, k =>
{
    (int a, int b) = pairs[k];
    cross[k] = (Math.Max(features[a].Inliers(features[b]), features[b].Inliers(features[a])), $"{features[a].Name} ~ {features[b].Name}");
});
var worst = cross.OrderByDescending(c => c.Inliers).ToList();

Console.WriteLine($"pages: {pages.Count}");
Console.WriteLine($"features_min: {fewest.Count} ({fewest.Name})");
Console.WriteLine($"covered_cells_min: {coverage.Cells}/16 ({coverage.Name})");
foreach (Target f in features.Where(f => f.CoveredCells(4, 8) < 12).OrderBy(f => f.CoveredCells(4, 8)))
{
    Console.WriteLine($"thin_page: {f.CoveredCells(4, 8)}/16 ({f.Name})");
}
Console.WriteLine($"self_inliers_min: {self.Min().Inliers} ({self.Min().Name})");
Console.WriteLine($"cross_inliers_max: {worst[0].Inliers} ({worst[0].Pair})");
Console.WriteLine($"cross_inliers_p95: {worst[worst.Count / 20].Inliers}");
foreach ((int inliers, string pair) in worst.Take(5))
{
    Console.WriteLine($"cross_pair: {inliers} ({pair})");
}
Console.WriteLine($"seconds: {clock.Elapsed.TotalSeconds:F1}");

static Mat Load(string file)
{
    using Mat page = Cv2.ImRead(file, ImreadModes.Grayscale);
    var small = new Mat();
    Cv2.Resize(page, small, new Size(Width, Height), 0, 0, InterpolationFlags.Area);
    return small;
}

// The page as a webcam might see it: smaller, turned and leaning back, a little blurred.
static Mat Tilt(Mat page)
{
    Point2f[] from = [new(0, 0), new(Width, 0), new(Width, Height), new(0, Height)];
    Point2f[] to = [new(70, 60), new(Width - 40, 90), new(Width - 80, Height - 50), new(50, Height - 90)];
    using Mat h = Cv2.GetPerspectiveTransform(from, to);
    var warped = new Mat();
    Cv2.WarpPerspective(page, warped, h, page.Size(), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(90));
    Cv2.GaussianBlur(warped, warped, new Size(3, 3), 0.8);
    return warped;
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "TofiAR.sln")))
        {
            return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException("run inside the repository or pass the content folder");
}

/// <summary>One page's ORB corners and descriptors.</summary>
internal sealed record Target(string Name, KeyPoint[] Points, Mat Descriptors, Size Size)
{
    public static Target Of(string name, Mat gray)
    {
        using var orb = ORB.Create(1000);
        var descriptors = new Mat();
        orb.DetectAndCompute(gray, null, out KeyPoint[] points, descriptors);
        return new Target(name, points, descriptors, gray.Size());
    }

    /// <summary>How many cells of an n × n grid hold at least <paramref name="least"/> corners.</summary>
    public int CoveredCells(int n, int least)
    {
        int[] cells = new int[n * n];
        foreach (KeyPoint k in Points)
        {
            int cx = Math.Min(n - 1, (int)(k.Pt.X * n / Size.Width));
            int cy = Math.Min(n - 1, (int)(k.Pt.Y * n / Size.Height));
            cells[(cy * n) + cx]++;
        }
        return cells.Count(c => c >= least);
    }

    /// <summary>Matches that pass the ratio test and agree on one homography.</summary>
    public int Inliers(Target other) => InlierMatches(other).Length;

    public DMatch[] InlierMatches(Target other)
    {
        using var matcher = new BFMatcher(NormTypes.Hamming);
        DMatch[][] knn = matcher.KnnMatch(Descriptors, other.Descriptors, 2);
        DMatch[] good = [.. knn.Where(m => m.Length == 2 && m[0].Distance < 0.75f * m[1].Distance).Select(m => m[0])];
        if (good.Length < 8)
        {
            return [];
        }
        Point2d[] src = [.. good.Select(m => new Point2d(Points[m.QueryIdx].Pt.X, Points[m.QueryIdx].Pt.Y))];
        Point2d[] dst = [.. good.Select(m => new Point2d(other.Points[m.TrainIdx].Pt.X, other.Points[m.TrainIdx].Pt.Y))];
        using var mask = new Mat();
        using Mat h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 4, mask);
        if (h.Empty())
        {
            return [];
        }
        mask.GetArray(out byte[] keep);
        return [.. good.Where((_, i) => keep[i] != 0)];
    }
}
