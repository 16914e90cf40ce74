using OpenCvSharp;

namespace TofiAR.Vision.Tests.Fixtures;

/// <summary>
/// Pages to track: the book's own pages when they have been generated, otherwise busy picture-book-like
/// pages drawn here from a seed, so no image ever needs to be kept in the repository.
/// </summary>
public static class FixturePages
{
    public static readonly Size PageSize = new(1240, 1754);

    /// <summary>Repository root, found by walking up to the solution file; null outside a checkout.</summary>
    public static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TofiAR.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>The PNGs under content/book, in a stable order; empty when the book has not been made.</summary>
    public static IReadOnlyList<string> BookPages()
    {
        var root = RepositoryRoot();
        var book = root is null ? null : Path.Combine(root, "content", "book");
        if (book is null || !Directory.Exists(book))
        {
            return [];
        }
        return [.. Directory.EnumerateFiles(book, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
    }

    /// <summary>Writes <paramref name="count"/> pages into <paramref name="directory"/>: book pages when there are enough, else drawn ones.</summary>
    public static List<string> WritePages(string directory, int count, int seed = 1)
    {
        Directory.CreateDirectory(directory);
        var book = BookPages();
        var paths = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var path = Path.Combine(directory, $"page_{i + 1}.png");
            if (i < book.Count)
            {
                File.Copy(book[i], path, overwrite: true);
            }
            else
            {
                using var page = Draw(seed * 7919 + i);
                Cv2.ImWrite(path, page);
            }
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>A colourful page of shapes, strokes and words, different for every seed.</summary>
    public static Mat Draw(int seed)
    {
        var random = new Random(seed);
        var page = new Mat(PageSize, MatType.CV_8UC3, RandomColor(random, 200, 255));
        using (var wash = new Mat(new Size(31, 44), MatType.CV_8UC3))
        {
            Cv2.Randu(wash, new Scalar(150, 150, 150), new Scalar(255, 255, 255));
            using var big = new Mat();
            Cv2.Resize(wash, big, PageSize, 0, 0, InterpolationFlags.Cubic);
            Cv2.AddWeighted(page, 0.5, big, 0.5, 0, page);
        }
        for (var i = 0; i < 70; i++)
        {
            var color = RandomColor(random, 0, 230);
            var center = new Point(random.Next(PageSize.Width), random.Next(PageSize.Height));
            switch (random.Next(4))
            {
                case 0:
                    Cv2.Circle(page, center, random.Next(15, 140), color, random.Next(2) == 0 ? -1 : random.Next(3, 12), LineTypes.AntiAlias);
                    break;
                case 1:
                    Cv2.Rectangle(page, new Rect(center.X, center.Y, random.Next(20, 260), random.Next(20, 200)), color, random.Next(2) == 0 ? -1 : 6);
                    break;
                case 2:
                    var polygon = Enumerable.Range(0, random.Next(3, 7))
                        .Select(_ => new Point(center.X + random.Next(-160, 160), center.Y + random.Next(-160, 160))).ToArray();
                    Cv2.FillPoly(page, [polygon], color, LineTypes.AntiAlias);
                    break;
                default:
                    Cv2.Ellipse(page, center, new Size(random.Next(20, 180), random.Next(10, 90)), random.Next(180), 0, 360, color, -1, LineTypes.AntiAlias);
                    break;
            }
        }
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        for (var line = 0; line < 26; line++)
        {
            var word = new string(Enumerable.Range(0, random.Next(4, 14)).Select(_ => letters[random.Next(letters.Length)]).ToArray());
            Cv2.PutText(page, word, new Point(random.Next(40, 800), random.Next(60, PageSize.Height - 30)),
                (HersheyFonts)random.Next(0, 8), 1.0 + random.NextDouble() * 2.2, RandomColor(random, 0, 120), random.Next(2, 6), LineTypes.AntiAlias);
        }
        return page;
    }

    private static Scalar RandomColor(Random random, int low, int high) =>
        new(random.Next(low, high), random.Next(low, high), random.Next(low, high));
}
