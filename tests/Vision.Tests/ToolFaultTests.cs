/*
 * Runs the vision commands in process through VisionCommands.TryRun and judges them by exit code
 * and by the text they write to two string writers. Each test spoils one input, either the targets
 * folder or the frames folder, and Invoke collects what the command made of it. xUnit builds a new
 * instance for each test case, so both folders start fresh and Dispose clears them away
 * afterwards.
 */
using System.Text.Json;
using OpenCvSharp;
using TofiAR.Tests.Faults;
using TofiAR.Vision.Commands;
using TofiAR.Vision.Tests.Fixtures;

namespace TofiAR.Vision.Tests;

/// <summary>The tracker's commands on bad targets and frames: one line naming what is at fault, never a stack trace.</summary>
public sealed class ToolFaultTests : IDisposable
{
    private readonly PageFolder _targets = new(2);
    private readonly PageFolder _frames = new(0);

    public void Dispose()
    {
        // Comes before the folders are disposed, since files in a folder that still refuses writes
        // could not be deleted.
        Unwritable.Release(_targets.Directory);
        _targets.Dispose();
        _frames.Dispose();
    }

    /// <summary>
    /// Fresh writers on each call keep one command's messages out of the checks on the next. A null
    /// code equals neither 0 nor 1, so it fails the tests.
    /// </summary>
    private static (int? Code, string Output, string Errors) Invoke(params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var code = VisionCommands.TryRun(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The result is a valid image that decodes, so it exercises the size check and not the
    /// decoder.
    /// </summary>
    private static void WriteTiny(string path)
    {
        using var tiny = new Mat(1, 1, MatType.CV_8UC3, Scalar.All(128));
        Cv2.ImWrite(path, tiny);
    }

    [Theory]
    [InlineData("truncated", "page_9.png")]
    [InlineData("text", "page_9.png")]
    [InlineData("1x1", "page_9.png is only 1x1 pixels")]
    public void A_target_picture_that_cannot_be_read_is_named_on_one_line_and_both_commands_fail(string damage, string named)
    {
        var bad = Path.Combine(_targets.Directory, "page_9.png");
        switch (damage)
        {
            // The first 3000 bytes keep the file's header but lose the rest of its data. A page
            // shorter than that would make the range throw.
            case "truncated": File.WriteAllBytes(bad, File.ReadAllBytes(_targets.Pages[0])[..3000]); break;
            case "text": File.WriteAllText(bad, "not a picture"); break;
            default: WriteTiny(bad); break;
        }
        // A good frame is supplied so that a failure of "track" comes from the bad target and not
        // from a lack of frames.
        File.Copy(_targets.Pages[0], Path.Combine(_frames.Directory, "frame.png"));

        foreach (var args in new[] { new[] { "track", "--targets", _targets.Directory, "--frames", Path.Combine(_frames.Directory, "*.png") }, ["targets", "rate", _targets.Directory] })
        {
            var (code, _, errors) = Invoke(args);
            Assert.Equal(1, code);
            // Exactly one line may hold the phrase, though other lines may surround it. The file
            // name must then be on that same line.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be read", StringComparison.Ordinal));
            Assert.Contains(named, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_frame_that_cannot_be_searched_gets_an_error_entry_and_the_run_goes_on()
    {
        WriteTiny(Path.Combine(_frames.Directory, "a_tiny.png"));
        File.WriteAllText(Path.Combine(_frames.Directory, "b_note.png"), "not a picture");
        // The good frame sorts last, so its entry in the output shows that the run got past both
        // bad ones.
        File.Copy(_targets.Pages[1], Path.Combine(_frames.Directory, "c_page.png"));

        var (code, output, errors) = Invoke("track", "--targets", _targets.Directory, "--frames", Path.Combine(_frames.Directory, "*.png"));

        Assert.Equal(1, code);
        var frames = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["a_tiny.png", "b_note.png", "c_page.png"], frames.Select(f => Path.GetFileName(f.GetProperty("frame").GetString())));
        // A missing "error" property is mapped to null, which is what the good frame must give.
        Assert.Equal(["only 1x1 pixels", "not a picture that can be read", null], frames.Select(f => f.TryGetProperty("error", out var e) ? e.GetString() : null));
        Assert.Equal(2, errors.Split('\n').Count(l => l.StartsWith("track: frame ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Rating_an_empty_folder_fails_as_tracking_with_it_does()
    {
        var empty = _frames.Directory;
        System.IO.Directory.CreateDirectory(empty);

        var rate = Invoke("targets", "rate", empty);
        var track = Invoke("track", "--targets", empty, "--frames", Path.Combine(empty, "*.png"));

        // Only the last line is compared, so earlier messages are allowed. Trim removes the final
        // line break, which would otherwise leave an empty last element.
        Assert.Equal((1, $"targets rate: no PNG or JPEG targets in {empty}"), (rate.Code, rate.Errors.Trim().Split('\n')[^1]));
        Assert.Equal((1, $"track: no PNG or JPEG targets in {empty}"), (track.Code, track.Errors.Trim().Split('\n')[^1]));
    }

    [Fact]
    public void A_read_only_targets_folder_is_tracked_from_memory_with_one_line()
    {
        // The bytes are read first because the callback below deletes the files before writing
        // them again.
        var pages = _targets.Pages.Select(File.ReadAllBytes).ToList();
        Assert.True(Unwritable.TryMakeReadOnly(_targets.Directory, folder =>
        {
            foreach (var file in System.IO.Directory.GetFiles(folder))
            {
                File.Delete(file);
            }
            for (var i = 0; i < pages.Count; i++)
            {
                File.WriteAllBytes(Path.Combine(folder, $"page_{i + 1}.png"), pages[i]);
            }
        }), "this machine cannot make a read-only folder");

        var (code, output, errors) = Invoke("targets", "rate", _targets.Directory);

        // A failed save only earns a notice: the command still succeeds and rates the pages.
        Assert.Equal(0, code);
        Assert.Single(errors.Split('\n'), l => l.Contains("could not be saved to", StringComparison.Ordinal));
        Assert.Contains("page_2: ", output, StringComparison.Ordinal);
    }
}
