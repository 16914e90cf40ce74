using System.Diagnostics;
using TofiAR.Bench.Frame;

// The real scenes in the real window at 1280 × 720 in a virtual display, one process each so each
// scene's memory is its own: an AR scene on the virtual camera with its page tracked and both
// characters animating, and the main menu, drawn as fast as they go.
//
//   bench/run frame [SCENE[:PAGE] ...] [--frames N] [--quality LEVEL] [--shots DIR] [--readback] [--record] [--lower] [--paced]
//
// --lower lowers the page once its characters have risen: the garden page is measured as its game.
// --paced keeps the app's own cap of 60 frames a second (with --record: the rate a child sees while recording).
const string XvfbMark = "TOFI_BENCH_IN_XVFB";

var options = BenchOptions.Parse(args);
if (Environment.GetEnvironmentVariable(XvfbMark) != null)
{
    return SceneRun.Run(options);
}

var failed = 0;
foreach (var scene in options.Scenes)
{
    // A virtual display now and then fails to come up while others start theirs: once more then.
    var code = RunInDisplay(scene);
    if (code == SceneRun.NoWindow)
    {
        code = RunInDisplay(scene);
    }

    failed += code == 0 ? 0 : 1;
}

return failed == 0 ? 0 : 1;

int RunInDisplay(SceneChoice scene)
{
    var self = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", typeof(SceneRun).Assembly.Location }
        .Concat(options.ForOneScene(scene)))
    {
        self.ArgumentList.Add(a);
    }

    self.Environment[XvfbMark] = "1";
    // The page features are cached where no other build of the app rewrites them between two runs,
    // so each run measures the app as a family has it after the first start, not a rebuild.
    self.Environment["XDG_CACHE_HOME"] = Path.Combine(AppContext.BaseDirectory, "cache");
    using var child = Process.Start(self)!;
    child.WaitForExit();
    return child.ExitCode;
}
