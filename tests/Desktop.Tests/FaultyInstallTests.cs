/*
 * Runs the app as a separate process on a sandboxed install, after breaking one or more of its
 * files, and judges it by exit code, output, log and screenshots. Damage to a page, sound,
 * picture, settings or camera file must be reported while the app runs on and ends with 0. Damage
 * to the sound list or the build list must stop the start with 1 and one error line. A scene that
 * cannot be built lies between: a card leads back to the menu, yet the exit code is 1. Each test
 * damages the install first, then starts the app, then reads what it left behind.
 */
using OpenCvSharp;
using TofiAR.Tests.Faults;
using TofiAR.Vision.Cameras;

namespace TofiAR.Desktop.Tests;

/// <summary>The app on an install with one thing broken: it says what and goes on with the rest.</summary>
public sealed class FaultyInstallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets an install of its
    /// own and damage does not carry over.
    /// </summary>
    private readonly Sandbox _install = new();

    public void Dispose() => _install.Dispose();

    /// <summary>
    /// Exit code 0 alone does not show that the fault was noticed, so callers go on to look for the
    /// message naming it. The whole output goes into the failure text, as the process leaves no
    /// other trace in the test report.
    /// </summary>
    private static void AssertRanToTheEnd((int Code, string Output) run)
    {
        Assert.True(run.Code == 0, $"the app ended with {run.Code}:\n{run.Output}");
        Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Several faults are combined in one run to show that none hides another: a cut page picture,
    /// a target cache that cannot be written, settings with a doubled key and a list of the wrong
    /// type, and a page name that does not exist.
    /// </summary>
    [Fact]
    public void A_truncated_page_costs_that_page_only_on_the_virtual_camera_with_an_unwritable_cache_odd_settings_and_an_unknown_page_asked_for()
    {
        var page = _install.Truncate("book/doa/page_2.png", 3000);
        // The block is on the .tmp file, while the message expected below names targets.tvdb, the
        // file the save was meant to produce.
        Unwritable.DiskFull(Path.Combine(_install.Cache, "tofi-tofira-ar", "targets.tvdb.tmp"));
        Directory.CreateDirectory(Path.GetDirectoryName(_install.SettingsFile)!);
        File.WriteAllText(_install.SettingsFile, """{ "ints": { "FirstPlayed": 0, "FirstPlayed": 1 }, "texts": [] }""");

        // Of the four pages asked for, only page_3 and page_4 can be shown. At 3 seconds each they
        // need 6 of the 11 seconds, which leaves time for the start.
        var run = _install.RunWindow("--scene", "MenuBerdoaAR", "--camera", "virtual", "--page", "page_2,page_99,page_3,page_4", "--page-seconds", "3", "--quit-after", "11");

        AssertRanToTheEnd(run);
        Assert.Contains($"the picture of page_2, {page}, cannot be read", run.Output, StringComparison.Ordinal);
        Assert.Contains("Tracker: page_3 found", run.Output, StringComparison.Ordinal);
        Assert.Contains("Tracker: page_4 found", run.Output, StringComparison.Ordinal);
        // The damaged page_2 is treated like the unknown page_99: both are reported as missing,
        // and page_2 is gone from the list of the scene's pages.
        Assert.Contains("--page: scene MenuBerdoaAR has no page page_2, page_99; its pages are Cover, page_1, page_3, page_4", run.Output, StringComparison.Ordinal);
        Assert.Contains($"could not be saved to {Path.Combine(_install.Cache, "tofi-tofira-ar", "targets.tvdb")}", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Saved settings in {_install.SettingsFile} could not be read (\"texts\" is array", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_page_costs_that_page_only_on_a_video()
    {
        // The damaged page is not the one in the video, so page_3 must still be found from the
        // recorded frames.
        _install.Truncate("book/doa/page_2.png", 3000);
        var video = Path.Combine(_install.Folder, "page_3.avi");
        // The braces matter: the writer has to be disposed, which finishes the AVI, before the app
        // opens the file.
        using (var camera = new VirtualCamera([("page_3", _install.Content("book/doa/page_3.png"))]))
        using (var writer = new VideoWriter(video, FourCC.MJPG, VirtualCamera.Rate, camera.FrameSize))
        using (var frame = new Mat())
        {
            // Writes at most 60 frames and stops early if the camera gives none.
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

    [Fact]
    public void A_damaged_sound_controller_and_picture_are_each_named_and_every_other_picture_shows()
    {
        // The bytes start 0, 131, 11, so there is no RIFF header and the loader must refuse the
        // file by its content, not by its name or length.
        var sound = _install.Replace("audio/sfx/bell.wav", [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 131 % 251))]);
        var controller = _install.Replace("controllers/bar_header.controller.json", "{ not json"u8.ToArray());
        var picture = _install.Truncate("ui/button_back.png", 500);
        var shot = Path.Combine(_install.Folder, "shot.png");

        // The screenshot is due at 2.5 seconds, half a second before the app quits.
        var run = _install.RunWindow("--scene", "MenuBerdoaAR", "--camera", "virtual", "--quit-after", "3", "--screenshot", $"2.5:{shot}");

        AssertRanToTheEnd(run);
        Assert.Contains($"Content: {sound} cannot be read (not a RIFF WAVE file); it plays as silence", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Content: {controller} cannot be read (", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Content: {picture} cannot be read (", run.Output, StringComparison.Ordinal);
        var image = TofiAR.Platform.Png.Decode(File.ReadAllBytes(shot));
        // The help button on the header, a picture loaded after the damaged files: pink, not a blank white square.
        var (r, g, b, _) = image.GetPixel(1165, 32);
        // A white square would have equal channels and fail g < r - 40, so a picture that was
        // never loaded cannot pass for the pink button.
        Assert.True(r > 150 && g < r - 40 && b < r, $"the help button is drawn, not blank: ({r}, {g}, {b})");
    }

    [Theory]
    [InlineData("data/audio.json", "{ \"clips\": [ { \"name\": ", "audio.json: not valid JSON")]
    [InlineData("data/audio.json", "{ \"clips\": 3 }", "audio.json: no \"clips\" list")]
    public void A_damaged_sound_list_ends_the_start_with_one_line_naming_it(string file, string text, string line)
    {
        // The two texts fail at different stages: the first breaks off and is no JSON at all, the
        // second is valid JSON whose "clips" is a number instead of a list.
        var path = _install.Replace(file, System.Text.Encoding.UTF8.GetBytes(text));

        var run = _install.RunWindow("--scene", "MenuBerdoaAR", "--quit-after", "2");

        Assert.Equal(1, run.Code);
        // The expected line begins with the file name, so the name is cut from the full path
        // first: ".../data/audio.json" becomes ".../data/", and "audio.json: not valid JSON"
        // follows.
        Assert.Contains($"error: the app cannot start: {path[..^"audio.json".Length]}{line}", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_build_list_naming_a_scene_with_no_file_ends_the_start_with_one_line_naming_it()
    {
        // Returning null from the edit takes the scene file away, while build.json still names
        // MainMenu.
        _install.EditScene("MainMenu.scene.json", _ => null);

        var run = _install.RunWindow("--quit-after", "2");

        Assert.Equal(1, run.Code);
        Assert.Contains($"error: the app cannot start: {Path.Combine(_install.Scenes, "build.json")}: field 'scenes': the build list names 'MainMenu' but there is no MainMenu.scene.json", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_shows_a_card_with_a_way_back_to_the_menu_and_ends_with_1()
    {
        // One letter is dropped from a reference, so the JSON still parses and the failure comes
        // only when the scene is built. Should the text to replace ever change in the scene file,
        // nothing is broken and the exit code check below fails.
        var file = _install.EditScene("MenuBerdoaAR.scene.json", text => text.Replace("\"ref\": \"Canvas_UI/Header\"", "\"ref\": \"Canvas_UI/Headr\"", StringComparison.Ordinal));
        var shot = Path.Combine(_install.Folder, "failed.png");
        var log = Path.Combine(_install.Folder, "failed.log");
        // Once the card is on the screen and photographed, a click on its button.
        const string script = """
            dotnet "$1" --scene MenuBerdoaAR --camera virtual --screenshot "1:$2" --quit-after 4 --log "$3" &
            app=$!
            while kill -0 $app 2>/dev/null && ! grep -q "Screenshot at" "$3" 2>/dev/null; do sleep 0.05; done
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync mousemove --window %1 640 450 mousedown 1 sleep 0.2 mouseup 1 >/dev/null
            wait $app
            """;

        // The script gets the picture path as $2 and the log path as $3. It starts the app in the
        // background, polls the log until the screenshot is reported or the app has gone, clicks
        // at (640, 450), and waits for the app so that the app's exit code becomes the script's.
        var (code, output) = _install.RunScript(script, shot, log);

        // The code stays 1 even though the click led back to a working menu, so a caller can still
        // see that the scene failed.
        Assert.True(code == 1, $"the app ended with {code}, not 1:\n{output}");
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains($"Scene 'MenuBerdoaAR' could not be loaded: {file}: object 'Bars': field 'LibFunc_AR.ButtonHeader': reference 'Canvas_UI/Headr'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Scene activated: LoadFailed", StringComparison.Ordinal));
        // MainMenu was not asked for on the command line, so its activation shows that the click
        // on the card's button worked.
        Assert.Contains(lines, l => l.Contains("Scene activated: MainMenu", StringComparison.Ordinal));
        var image = TofiAR.Platform.Png.Decode(File.ReadAllBytes(shot));
        // This point lies 30 pixels above the click, in the same column, and shows that a button
        // was there to be hit.
        var (r, g, b, _) = image.GetPixel(640, 420);
        Assert.True(g > r + 40 && g > b, $"the green button is under the click: ({r}, {g}, {b})");
        (r, g, b, _) = image.GetPixel(300, 380);
        Assert.True(r > 240 && g > 230 && b > 200, $"the cream card is drawn: ({r}, {g}, {b})");
    }

    [Theory]
    [InlineData("notes.avi", "cannot be read as a video")]
    [InlineData("nowhere.avi", "there is no file")]
    public void A_camera_file_that_is_no_video_falls_back_to_the_virtual_camera_with_the_hint(string name, string line)
    {
        var file = Path.Combine(_install.Folder, name);
        // Only notes.avi is written; nowhere.avi stays absent, so the two cases tell an unreadable
        // file from a missing one.
        if (name == "notes.avi")
        {
            File.WriteAllText(file, "a shopping list, not a video");
        }

        var shot = Path.Combine(_install.Folder, "camera.png");

        var run = _install.RunWindow("--scene", "MenuBerdoaAR", "--camera", $"file:{file}", "--quit-after", "3", "--screenshot", $"2.5:{shot}");

        AssertRanToTheEnd(run);
        // The two messages are built in opposite order: the path comes before "cannot be read as a
        // video" but after "there is no file".
        Assert.Contains($"Camera: {(name == "notes.avi" ? file + " " + line : line + " " + file)}", run.Output, StringComparison.Ordinal);
        Assert.Contains("using the virtual camera", run.Output, StringComparison.Ordinal);
        Assert.Matches(@"Tracker: \d+ pages of scene MenuBerdoaAR registered", run.Output);
        // The hint's white words on their panel in the bottom-left corner; the desk beside it has none.
        var image = TofiAR.Platform.Png.Decode(File.ReadAllBytes(shot));
        // Both areas are 220 by 40 pixels in the same columns, the second 82 pixels higher.
        // Comparing them shows that the white belongs to the hint and not to a bright background.
        var (hint, desk) = (WhitePixels(image, 20, 612, 220, 40), WhitePixels(image, 20, 530, 220, 40));
        Assert.True(hint > 200 && desk < 20, $"the hint is on the screen: {hint} white pixels where it stands, {desk} on the desk above");
    }

    /// <summary>
    /// Counts pixels whose red, green and blue are all above 220, ignoring alpha. The rectangle is
    /// not clipped, so the caller must keep it inside the image.
    /// </summary>
    private static int WhitePixels(TofiAR.Platform.Image image, int x, int y, int width, int height)
    {
        var count = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var (r, g, b, _) = image.GetPixel(i, j);
                count += r > 220 && g > 220 && b > 220 ? 1 : 0;
            }
        }

        return count;
    }
}
