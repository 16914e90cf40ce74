/*
 * Checks that a target database whose cache file cannot be written still serves tracking from
 * memory. The write fault is set up first, then pages are added and saved twice, and finally a
 * virtual camera shows one page to a tracker built on that same database.
 */
using OpenCvSharp;
using TofiAR.Tests.Faults;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;
using TofiAR.Vision.Tracking;

namespace TofiAR.Vision.Tests;

public sealed class UnwritableCacheTests : IDisposable
{
    private readonly string _cacheFolder = Path.Combine(Path.GetTempPath(), $"tofi-cache-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Lifts the fault before the recursive delete, which would fail on a folder that still
        // refuses changes.
        Unwritable.Release(Path.Combine(_cacheFolder, "tofi-tofira-ar"));
        Directory.Delete(_cacheFolder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Unwritable.WriteFaults), MemberType = typeof(Unwritable))]
    public void Pages_are_tracked_from_memory_when_the_cache_cannot_be_saved(string fault)
    {
        var cache = Path.Combine(_cacheFolder, "tofi-tofira-ar", TargetDatabase.CacheFileName);
        Assert.True(Unwritable.BreakWrites(fault, cache), "this machine cannot make a read-only folder");

        using var pages = new PageFolder(2);
        var log = new List<string>();
        var database = new TargetDatabase(cache, log.Add);
        database.AddRange([.. pages.Pages.Select(p => (p, Path.GetFileNameWithoutExtension(p), TargetDatabase.DefaultWidthMeters))]);
        database.SaveCache();
        // A second change and save meets the same fault again, yet the log must still hold just
        // one line about it.
        database.AddRange([(pages.Pages[0], "again", TargetDatabase.DefaultWidthMeters)]);
        database.SaveCache();

        Assert.Single(log, l => l.Contains($"could not be saved to {cache}", StringComparison.Ordinal));
        Assert.False(File.Exists(cache + ".tmp"), "no temporary file is left");
        // The third target repeats the first page's picture under another name, so the camera is
        // given only the first two.
        using var camera = VirtualCamera.FromTargets(database.Targets.Take(2));
        camera.SelectPage(1);
        using var tracker = new ImageTracker(database);
        using var frame = new Mat();
        var found = new HashSet<string>();
        // Allows up to 30 frames for the page to be found, and stops early if the camera has no
        // more.
        for (var i = 0; i < 30 && camera.Read(frame); i++)
        {
            found.UnionWith(tracker.Process(frame, camera.TimeSeconds).Targets.Where(t => t.MissingFrames == 0).Select(t => t.Target.Name));
        }

        Assert.Contains(database.Targets[1].Name, found);
    }
}
