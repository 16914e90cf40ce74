using System.Diagnostics;
using TofiAR.BookGen;

// Draws the whole book and the app's 2D art from content/data, the same bytes every run.
// Usage: BookGen [repository root] [--only book|art|ui|video]
string root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindRoot();
string? only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
var clock = Stopwatch.StartNew();
string content = Path.Combine(root, "content");
Generator.Run(Path.Combine(content, "data"), content, only, Console.Out);
Console.WriteLine($"bookgen: done in {clock.Elapsed.TotalSeconds:F1} s");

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
