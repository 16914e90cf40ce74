/*
 * Checks that the audio generator refuses bad input with a message that tells which clip is at
 * fault, and that a full run leaves the right files behind. The refusal tests call ClipMaker or
 * Manifest.Validate directly with entries built in memory. The last test writes a manifest to a
 * temporary folder and runs the tool as a separate process, so its exit code and error output are
 * covered too.
 */
using System.Diagnostics;
using System.Text.Json;

namespace TofiAR.Tools.AudioGen.Tests;

public sealed class GeneratorTests
{
    /// <summary>
    /// The default range of 0 to 5 seconds is wide, so a clip fails on its length only where a test
    /// narrows it.
    /// </summary>
    private static ClipEntry Entry(string name, string kind, string? make = null, SpokenLine[]? lines = null, double min = 0, double max = 5) =>
        new(name, $"test/{name}.wav", kind, make, lines, [min, max], "test clip");

    /// <summary>
    /// Each row breaks one thing: an unknown recipe, a voice without lines, an unknown kind, and a
    /// tap that is shorter than the 1 second it is asked to last.
    /// </summary>
    public static TheoryData<ClipEntry, string> Unmakeable() => new()
    {
        { Entry("Odd_SFX", "sfx", make: "kazoo"), "no recipe \"kazoo\"" },
        { Entry("Odd_Voice", "voice"), "needs \"lines\"" },
        { Entry("Odd_Kind", "video", make: "tap"), "unknown kind \"video\"" },
        { Entry("Long_Tap", "sfx", make: "tap", min: 1, max: 2), "outside its design of 1–2 s" },
    };

    [Theory]
    [MemberData(nameof(Unmakeable))]
    public void A_clip_it_cannot_make_fails_naming_the_clip(ClipEntry entry, string reason)
    {
        var error = Assert.Throws<ClipException>(() => ClipMaker.Make(entry, -1, Path.GetTempPath()));
        Assert.Contains($"\"{entry.Name}\"", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Two entries may share a file only if they are made the same way, since otherwise the file's
    /// content would depend on which was made last. Here "pop" and "bell" compete for one file.
    /// </summary>
    public static TheoryData<ClipEntry[], string> BadManifests() => new()
    {
        { [Entry("Button_Tap", "sfx", make: "tap"), Entry("Button_Tap", "sfx", make: "pop")], "clip \"Button_Tap\" is listed 2 times" },
        {
            [Entry("Pop_A", "sfx", make: "pop"), Entry("Pop_B", "sfx", make: "bell") with { File = "test/Pop_A.wav" }],
            "clips \"Pop_A\" and \"Pop_B\" share test/Pop_A.wav but are made differently"
        },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void A_manifest_that_contradicts_itself_is_refused(ClipEntry[] clips, string reason)
    {
        var error = Assert.Throws<ClipException>(() => new Manifest(44100, 16, -1, clips).Validate());
        Assert.Equal(reason, error.Message);
    }

    /// <summary>
    /// The rows cover a language without a voice, Arabic script inside an Indonesian line, Arabic
    /// written in Latin letters, Arabic without vowel marks, and a line of only a space.
    /// </summary>
    public static TheoryData<SpokenLine, string> BadLines() => new()
    {
        { new("en", "Hello"), "no voice for the language \"en\"" },
        { new("id", "Ucapkan: اَللّٰهُ أَكْبَرُ"), "holds Arabic script" },
        { new("ar", "Allahu akbar"), "needs Arabic script with its harakat" },
        { new("ar", "الله اكبر"), "needs Arabic script with its harakat" },
        { new("ar", " "), "an empty \"ar\" line" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_the_voices_cannot_say_rightly_is_refused(SpokenLine line, string reason)
    {
        // The line is wrapped in an otherwise valid voice entry, so the line alone can be the
        // cause of the refusal.
        var error = Assert.Throws<ClipException>(() => new Manifest(44100, 16, -1, [Entry("Odd_Voice", "voice", lines: [line])]).Validate());
        Assert.Contains("\"Odd_Voice\"", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Run_writes_the_listed_clips_removes_strays_and_stops_with_an_error_on_a_bad_entry()
    {
        var dir = Directory.CreateTempSubdirectory("audiogen-test-").FullName;
        try
        {
            var outDir = Path.Combine(dir, "audio");
            Directory.CreateDirectory(Path.Combine(outDir, "old"));
            // No manifest entry lists this file, so the run must delete it, even from a subfolder.
            File.WriteAllText(Path.Combine(outDir, "old", "gone.wav"), "stale");
            var manifest = Path.Combine(dir, "audio.json");

            // Both entries use the same recipe and the same file, which is the permitted form of
            // sharing, so the run has to succeed.
            Write(manifest, Entry("Button_Tap", "sfx", make: "tap"), Entry("Other_Tap", "sfx", make: "tap") with { File = "test/Button_Tap.wav" });
            var ok = Run(manifest, outDir);
            Assert.Equal(0, ok.Code);
            Assert.True(File.Exists(Path.Combine(outDir, "test", "Button_Tap.wav")));
            Assert.False(File.Exists(Path.Combine(outDir, "old", "gone.wav")));

            // The first entry is good and the second has no recipe, so one bad entry is enough to
            // make the whole run end with code 1.
            Write(manifest, Entry("Button_Tap", "sfx", make: "tap"), Entry("Odd_SFX", "sfx", make: "kazoo"));
            var failed = Run(manifest, outDir);
            Assert.Equal(1, failed.Code);
            Assert.Contains("error: clip \"Odd_SFX\": no recipe \"kazoo\"", failed.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Write(string path, params ClipEntry[] clips) =>
        File.WriteAllText(path, JsonSerializer.Serialize(new Manifest(44100, 16, -1, clips)));

    private static (int Code, string Error) Run(string manifest, string outDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The assembly that contains ClipMaker is the tool itself, so its own path is what dotnet
        // is asked to run.
        start.ArgumentList.Add(typeof(ClipMaker).Assembly.Location);
        start.ArgumentList.Add(manifest);
        start.ArgumentList.Add(outDir);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        // ExitCode can only be read once the process has ended.
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
