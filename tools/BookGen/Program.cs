using System.Diagnostics;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Pages;

// Draws the whole book and the app's 2D art from the committed data, the same bytes every run.
// Usage: BookGen [repository root] [--only <section>]
string root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindRoot();
string? only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
var clock = Stopwatch.StartNew();
BookData data = BookData.Load(Path.Combine(root, "content", "data"));
string content = Path.Combine(root, "content");

List<PageSpec> pages = [.. Book.Pages(data)];
Parallel.ForEach(pages.Where(p => only is null || p.Section == only), page =>
    Png.Render(Path.Combine(content, "book", page.File), PageKit.Width, PageKit.Height, page.Draw));
Console.WriteLine($"book: {pages.Count} pages in {clock.Elapsed.TotalSeconds:F1} s");

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "TofiAR.sln")))
        {
            return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
