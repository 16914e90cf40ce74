/*
 * Checks how AutoQualityGraphics moves the quality level with the frame rate and when it stops
 * adapting. Adapter puts the script on a headless engine and runs frames of a fixed length until
 * the next evaluation, which it recognises by a new log line. The tests feed it one frame rate per
 * interval and compare level, Adapting flag and log. A release build writes no such lines, so its
 * test watches the level and the flag instead.
 */
namespace TofiAR.Shell.Tests;

public class AutoQualityTests
{
    private const string Evaluated = "Current Average Framerate is: ";
    private const string Stable = "Framerate is stable now, removing automatic adaptation.";

    /// <summary>An AR scene's quality adapter on the headless engine, stepped one evaluation at a time.</summary>
    private sealed class Adapter
    {
        private readonly World _world = new();

        public Adapter(int startLevel, bool development = true)
        {
            // Level and build kind are set before the script is added, so it starts out with them.
            Engine.Quality.Level = startLevel;
            Engine.Application.IsDevelopmentBuild = development;
            Script = Engine.CreateObject("Menu").AddPart(new AutoQualityGraphics());
        }

        public Engine Engine => _world.Engine;

        public HeadlessHost Host => _world.Host;

        public AutoQualityGraphics Script { get; }

        public int Evaluations => Engine.Log.Texts.Count(t => t.StartsWith(Evaluated, StringComparison.Ordinal));

        /// <summary>Runs frames at <paramref name="fps"/> until the next evaluation; false when none came within the interval.</summary>
        public bool Evaluate(double fps)
        {
            // Equal frames make the interval's average the given rate. The half second beyond the
            // interval leaves room for the frame that crosses it.
            Host.FrameDelta = 1.0 / fps;
            var before = Evaluations;
            return Host.RunUntil(() => Evaluations > before, Script.TimeIntervalToAdaptQualitySettings + 0.5);
        }
    }

    /// <summary>
    /// Frame rates of successive intervals, the level after each evaluation, and after which evaluation
    /// adaptation ends (0: it goes on) with the line it ends on.
    /// </summary>
    public static TheoryData<string, int, double[], int[], int, string?> Timelines => new()
    {
        { "band bounds are inside; four in a row end it", 3, [25, 40, 25, 40], [3, 3, 3, 3], 4, Stable },
        { "a change costs one more in-band evaluation", 3, [20, 30, 30, 30, 30, 30], [2, 2, 2, 2, 2, 2], 6, Stable },
        { "down, up, down stops at the third change", 3, [20, 50, 20], [2, 3, 2], 3, "Flickering detected, staying at Medium to stabilise." },
        { "up, down, up, down stops at the fourth", 2, [50, 20, 50, 20], [3, 2, 3, 2], 4, "Flickering detected, staying at Medium to stabilise." },
        { "only going down never counts a second reversal", 3, [20, 20, 20, 20, 20], [2, 1, 0, 0, 0], 0, null },
        { "at the lowest level a low rate asks again and again", 0, [10, 10, 10, 10, 10, 10], [0, 0, 0, 0, 0, 0], 0, null },
        { "at the highest level a steady 60 asks again and again", 5, [60, 60, 60, 60, 60, 60], [5, 5, 5, 5, 5, 5], 0, null },
    };

    /// <summary>
    /// With start 3 and rates 20, 50, 20 the level goes 2, 3, 2 and the second reversal ends
    /// adaptation at the third evaluation. Rates from 25 to 40 leave the level alone; four such
    /// evaluations in a row end it, or five after a change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void The_level_follows_the_frame_rate_until_adaptation_ends(string why, int start, double[] fps, int[] levels, int endsAfter, string? endLine)
    {
        var adapter = new Adapter(start);
        for (var i = 0; i < fps.Length; i++)
        {
            Assert.True(adapter.Evaluate(fps[i]), $"{why}: evaluation {i + 1} came");
            Assert.Equal((i + 1, levels[i]), (i + 1, adapter.Engine.Quality.Level));
            // With endsAfter 4 the flag must be true after evaluations 1 to 3 and false after the
            // fourth; 0 means it stays true throughout. The index in the tuples makes a failure
            // name its evaluation.
            Assert.Equal((i + 1, endsAfter == 0 || i + 1 < endsAfter), (i + 1, adapter.Script.Adapting));
        }

        if (endsAfter == 0)
        {
            Assert.DoesNotContain(adapter.Engine.Log.Texts, t => t == Stable || t.StartsWith("Flickering", StringComparison.Ordinal));
            return;
        }

        Assert.Equal(endLine, adapter.Engine.Log.Texts.Last());
        Assert.False(adapter.Evaluate(10), "no evaluation after adaptation ended");
        Assert.Equal(levels[^1], adapter.Engine.Quality.Level);
    }

    [Fact]
    public void Each_evaluation_logs_the_average_of_its_own_frames_and_the_level_now_in_force()
    {
        var adapter = new Adapter(3);
        adapter.Evaluate(20);
        Assert.Equal(10, adapter.Engine.Clock.Time, 0.1);
        // The second interval must average its own frames only: 200 frames at 20 and 500 at 50
        // over 20 s would give 35, which is in the band and would change nothing.
        adapter.Evaluate(50);
        Assert.Equal(20, adapter.Engine.Clock.Time, 0.1);
        Assert.Equal(
            ["Current Average Framerate is: 20", "Reducing Quality Level, now Medium", "Current Average Framerate is: 50", "Increasing Quality Level, now High"],
            adapter.Engine.Log.Texts.TakeLast(4));
    }

    [Fact]
    public void A_release_build_adapts_the_same_without_a_line()
    {
        var adapter = new Adapter(3, development: false);
        var host = adapter.Host;
        host.FrameDelta = 1.0 / 16;
        Assert.True(host.RunUntil(() => adapter.Engine.Quality.Level == 2, 11));

        // One change, then five evaluations in the band end it.
        var changed = host.Time;
        host.FrameDelta = 1.0 / 32;
        Assert.True(host.RunUntil(() => !adapter.Script.Adapting, 60));
        // Five evaluations 10 s apart make the 50 s; the limit of 60 above leaves one interval to
        // spare.
        Assert.Equal(changed + 50, host.Time, 0.2);
        Assert.Equal(2, adapter.Engine.Quality.Level);
        Assert.DoesNotContain(adapter.Engine.Log.Texts, t => t.Contains("Framerate", StringComparison.Ordinal) || t.Contains("Quality Level", StringComparison.Ordinal));
    }
}
