using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;

namespace TofiAR.Bench.Tracker;

/// <summary>
/// What the tracker holds for each part of the book as the app registers a scene's pages: the managed memory
/// its targets and their index keep, and what building them allocated on the way.
/// </summary>
internal static class SceneMemory
{
    public static void Print()
    {
        var root = FixturePages.RepositoryRoot();
        var book = root is null ? null : Path.Combine(root, "content", "book");
        if (book is null || !Directory.Exists(book))
        {
            return;
        }
        foreach (var folder in Directory.GetDirectories(book).Order(StringComparer.Ordinal))
        {
            var pages = TargetDatabase.ImageFiles(folder).ToList();
            if (pages.Count == 0)
            {
                continue;
            }
            Measure(Path.GetFileName(folder), pages);
        }
    }

    // A method of its own, so each part's database is gone before the next is measured.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Measure(string name, List<string> pages)
    {
        const double mb = 1024 * 1024;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var database = new TargetDatabase(cachePath: null);
        database.AddRange([.. pages.Select(p => (p, Path.GetFileNameWithoutExtension(p), TargetDatabase.DefaultWidthMeters))]);
        var built = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        var kept = GC.GetTotalMemory(forceFullCollection: true) - before;
        Console.WriteLine($"tracker memory {name}: pages {pages.Count}, descriptors {database.Current.Index.Count}, "
            + $"kept managed MB {kept / mb:F1}, allocated while built MB {built / mb:F1}");
        GC.KeepAlive(database);
    }
}
