/*
 * Sends lines from a DebugLog through a LogWriter and reads the file back, to check how repeats
 * are folded into counts and how the file's size is capped. The log's clock returns the local
 * variable time, so a test moves the clock by assigning it before it logs.
 */
namespace TofiAR.Platform.Tests;

/// <summary>The log file stays small however often a line comes again, and keeps what a reader needs.</summary>
public sealed class LogWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "logwriter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// No test creates the logs folder, so the writer has to.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "logs", "app.log");

    [Fact]
    public void A_line_said_every_frame_is_written_once_with_its_count_when_another_line_comes_and_when_the_log_closes()
    {
        var time = 0.0;
        var log = new DebugLog(() => time);
        using (var writer = new LogWriter(FilePath))
        {
            log.AddSink(writer.Write);
            // The first line is written at 0.000 and the other 299 are counted. The clock stops at
            // 299 / 60 = 4.983, the time that the count and the three lines after it carry.
            for (var frame = 0; frame < 300; frame++)
            {
                time = frame / 60.0;
                log.Error("Assign a mesh in the inspector");
            }

            log.Info("Scene MenuHijaiahAR loaded");
            log.Info("Scene MenuHijaiahAR loaded");
            log.Warning("Tofi plays Stretch for a tap");

            // Said again now and then, it is an event each time: a wrong drop, another, another.
            for (var i = 1; i <= 3; i++)
            {
                // Gives 6.5, 8 and 9.5 s. With 1.5 s between them the equal lines are written out
                // in full, so folding depends on the gap in time as well as on the text.
                time = 5 + (i * 1.5);
                log.Info("NOPE");
            }
        }

        Assert.Equal(
            [
                "[    0.000] ERROR Assign a mesh in the inspector",
                "[    4.983] ERROR … repeated 299 times",
                "[    4.983] INFO  Scene MenuHijaiahAR loaded",
                "[    4.983] INFO  … repeated once",
                "[    4.983] WARN  Tofi plays Stretch for a tap",
                "[    6.500] INFO  NOPE",
                "[    8.000] INFO  NOPE",
                "[    9.500] INFO  NOPE",
            ],
            File.ReadAllLines(FilePath));
    }

    [Fact]
    public void A_run_of_repeats_that_goes_on_is_counted_every_ten_seconds_so_a_reader_of_the_file_sees_it_live()
    {
        var time = 0.0;
        var log = new DebugLog(() => time);
        // Stays open until the test ends, so the file is read while the writer still holds it, and
        // the counts must already be there.
        using var writer = new LogWriter(FilePath);
        log.AddSink(writer.Write);
        for (var frame = 0; frame <= 60 * 25; frame++)
        {
            time = frame / 60.0;
            log.Error("Failed to find camera.");
        }

        var lines = File.ReadAllLines(FilePath);
        // Frames 1 to 600 and 601 to 1200 give the two counts. The 300 repeats after 20 s are
        // still pending and have no line yet.
        Assert.Equal(3, lines.Length);
        Assert.Equal("[   10.000] ERROR … repeated 600 times", lines[1]);
        Assert.Equal("[   20.000] ERROR … repeated 600 times", lines[2]);
    }

    [Fact]
    public void Lines_that_differ_every_time_are_capped_by_moving_the_older_half_aside_so_the_two_files_stay_bounded()
    {
        var time = 0.0;
        var log = new DebugLog(() => time);
        const long cap = 64 * 1024;
        using (var writer = new LogWriter(FilePath, cap))
        {
            log.AddSink(writer.Write);
            // At roughly 37 bytes a line this is more than ten times the cap, so the file is moved
            // aside many times and the two files keep just the newest lines.
            for (var i = 0; i < 20_000; i++)
            {
                time = i / 60.0;
                log.Info($"Tofi walked {i} m");
            }
        }

        var rotated = LogWriter.RotatedPath(FilePath);
        Assert.True(File.Exists(rotated));
        Assert.InRange(new FileInfo(FilePath).Length, 1, cap);
        // A line is far shorter than 100 bytes, so a full file must end within that distance of
        // the cap without passing it.
        Assert.InRange(new FileInfo(rotated).Length, cap - 100, cap);

        // Nothing is lost at the seam: the rotated file ends just before the new one begins.
        var last = File.ReadAllLines(rotated)[^1];
        var first = File.ReadAllLines(FilePath)[0];
        // The line ends in "walked N m", so the number is the second piece from the end.
        var n = int.Parse(last.Split(' ')[^2]);
        Assert.EndsWith($"Tofi walked {n + 1} m", first);
        Assert.EndsWith("Tofi walked 19999 m", File.ReadAllLines(FilePath)[^1]);
    }
}
