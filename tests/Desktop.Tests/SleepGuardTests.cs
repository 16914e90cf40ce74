using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class SleepGuardTests
{
    [Fact]
    public void The_screen_is_kept_awake_only_while_a_watched_scene_asks_never_to_sleep_and_let_go_after()
    {
        var log = new DebugLog(() => 0);
        var nudges = new List<double>();
        var guard = new SleepGuard(() => nudges.Add(0), log);
        // (seconds, never sleep asked, watched, nudges so far)
        (double Now, bool NeverSleep, bool Watched, int Nudges)[] timeline =
        [
            (0, true, false, 0),   // a menu: the system's time-out applies
            (1, true, true, 1),    // an AR scene opens: held at once
            (10, true, true, 1),
            (1 + SleepGuard.NudgeEverySeconds, true, true, 2),
            (30, false, true, 2),  // the app lets the screen sleep again
            (31, true, false, 2),  // back in a menu
            (32, true, true, 3),   // a video: held again at once
        ];
        foreach (var (now, neverSleep, watched, expected) in timeline)
        {
            guard.Update(now, neverSleep, watched);
            Assert.Equal((now, neverSleep && watched, expected), (now, guard.Holding, nudges.Count));
        }

        Assert.Equal(
            ["Screen saver held off while the scene is watched", "Screen saver released", "Screen saver held off while the scene is watched"],
            log.Texts.Where(t => t.StartsWith("Screen saver", StringComparison.Ordinal)));
    }
}
