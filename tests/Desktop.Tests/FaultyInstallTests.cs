using OpenCvSharp;
using TofiAR.Tests.Faults;
using TofiAR.Vision.Cameras;

namespace TofiAR.Desktop.Tests;

/// <summary>The app on an install with one thing broken: it says what and goes on with the rest.</summary>
public sealed class FaultyInstallTests : IDisposable
{
    private readonly Sandbox _install = new();

    public void Dispose() => _install.Dispose();

    private static void AssertRanToTheEnd((int Code, string Output) run)
    {
        Assert.True(run.Code == 0, $"the app ended with {run.Code}:\n{run.Output}");
        Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_page_costs_that_page_only_on_the_virtual_camera_with_an_unwritable_cache_and_settings()
    {
        var page = _install.Truncate("book/doa/page_2.png", 3000);
        Unwritable.DiskFull(Path.Combine(_install.Cache, "tofi-tofira-ar", "targets.tvdb.tmp"));
        Directory.CreateDirectory(Path.GetDirectoryName(_install.SettingsFile)!);
        File.WriteAllText(_install.SettingsFile, """{ "ints": { "FirstPlayed": 0, "FirstPlayed": 1 }, "texts": [] }""");

        var run = _install.RunWindow("--scene", "MenuBerdoaAR", "--camera", "virtual", "--page", "page_2,page_3,page_4", "--page-seconds", "3", "--quit-after", "11");

        AssertRanToTheEnd(run);
        Assert.Contains($"the picture of page_2, {page}, cannot be read", run.Output, StringComparison.Ordinal);
        Assert.Contains("Tracker: page_3 found", run.Output, StringComparison.Ordinal);
        Assert.Contains("Tracker: page_4 found", run.Output, StringComparison.Ordinal);
        Assert.Contains($"could not be saved to {Path.Combine(_install.Cache, "tofi-tofira-ar", "targets.tvdb")}", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Saved settings in {_install.SettingsFile} could not be read (\"texts\" is array", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_page_costs_that_page_only_on_a_video()
    {
        _install.Truncate("book/doa/page_2.png", 3000);
        var video = Path.Combine(_install.Folder, "page_3.avi");
        using (var camera = new VirtualCamera([("page_3", _install.Content("book/doa/page_3.png"))]))
        using (var writer = new VideoWriter(video, FourCC.MJPG, VirtualCamera.Rate, camera.FrameSize))
        using (var frame = new Mat())
        {
            for (var i = 0; i < 60 && camera.Read(frame); i++)
            {
                writer.Write(frame);
            }
        }

        var run = _install.RunWindow("--scene", "MenuBerdoaAR", "--camera", $"file:{video}", "--quit-after", "6");

        AssertRanToTheEnd(run);
        Assert.Contains("the picture of page_2", run.Output, StringComparison.Ordinal);
        Assert.Contains("Tracker: page_3 found", run.Output, StringComparison.Ordinal);
    }
}
