using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>Starts the built app in a virtual display and looks at what its window showed.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh folder, and Dispose removes
    /// it with the screenshots and logs inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Code, string Output) Start(IEnumerable<string> command, IDictionary<string, string?>? environment = null) =>
        AppProcess.Start(command, environment);

    private static string App => AppProcess.App;

    [Fact]
    public void The_window_shows_the_lit_test_scene_with_its_text_and_logs_no_error()
    {
        var shot = Path.Combine(_folder, "shot.png");
        var log = Path.Combine(_folder, "run.log");
        var (code, output) = Start(
        [
            "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", App,
            "--scene", BuiltInScenes.DesktopCheck, "--screenshot", $"2:{shot}", "--quit-after", "3", "--log", log,
        ]);
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));
        // Looking for a webcam that is not there is an expected answer, said once in the app's own words,
        // not an error from the camera library on the terminal.
        Assert.DoesNotContain("[ERROR:", output, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("Scene activated: DesktopCheck", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("First frame drawn", StringComparison.Ordinal));

        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        var darkInTitle = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y);
                colours.Add((r << 16) | (g << 8) | b);
                if (y < 100 && r + g + b < 240)
                {
                    darkInTitle++;
                }
            }
        }

        // Shading gives a lit scene hundreds of colours; a blank or flat frame has a handful.
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame looks blank");
        // The title is dark ink at the top, on the light sky: text drawn the right way up.
        Assert.True(darkInTitle > 300, $"only {darkInTitle} dark pixels where the title should be");
        var (sr, sg, sb, _) = image.GetPixel(640, 250);
        Assert.True(sb > sr && sb > 200, $"the sky behind the figures is ({sr},{sg},{sb}), not light blue");
        var (gr, gg, gb, _) = image.GetPixel(640, 600);
        Assert.True(gg > gr && gg > gb, $"the ground at the bottom is ({gr},{gg},{gb}), not green");

        // The sign's picture has its red edge on top, on the canvas and on the 3D board alike.
        AssertRedAboveCream(image, x: 130, top: 626, bottom: 690, "canvas picture");
        AssertRedAboveCream(image, x: 640, top: 260, bottom: 292, "3D sign");
    }

    /// <summary>
    /// Compares one pixel near the picture's top with one lower in the same column, so an image
    /// drawn upside down fails at the first check.
    /// </summary>
    private static void AssertRedAboveCream(TofiAR.Platform.Image image, int x, int top, int bottom, string what)
    {
        var (r, g, b, _) = image.GetPixel(x, top);
        // Red must be over twice each other channel: (200, 60, 50) passes, while (200, 110, 50)
        // fails because 2 x 110 is 220.
        Assert.True(r > 2 * g && r > 2 * b, $"the {what} is not red at its top: ({r},{g},{b})");
        (r, g, b, _) = image.GetPixel(x, bottom);
        // Cream is bright in red and green with less blue, so pure white fails, its blue being
        // equal to its green.
        Assert.True(r > 150 && g > 150 && b < g, $"the {what} is not cream below its edge: ({r},{g},{b})");
    }

    [Fact]
    public void Sounds_stream_to_the_sound_device()
    {
        // A home whose ALSA default device swallows the sound, so the test needs no speaker.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var bell = Path.Combine(Repository.Content.Content, "audio", "sfx", "bell.wav");
        Assert.True(File.Exists(bell), $"{bell} is missing: run tools/make-content");
        var log = Path.Combine(_folder, "sound.log");
        var (code, output) = Start(
            ["xvfb-run", "-a", "dotnet", App, "--scene", BuiltInScenes.DesktopCheck, "--quit-after", "1", "--log", log],
            new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains("Sound: audio device open", StringComparison.Ordinal));
        // The device's own measure of the stream agrees with the file's header.
        var length = new TofiAR.Platform.ContentLibrary().AddSoundFile("Bell_SFX", bell).Length;
        Assert.Contains(lines, l => l.Contains("Sound: Bell_SFX streams from", StringComparison.Ordinal) && l.Contains($"({length:0.00} s)", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void F11_fills_the_screen_and_Escape_is_Back_not_close()
    {
        var shot = Path.Combine(_folder, "full.png");
        var log = Path.Combine(_folder, "full.log");
        // The keys go to the window as soon as it exists; the screenshot comes 2 s of game time later.
        const string script = """
            dotnet "$1" --scene DesktopCheck --screenshot "2:$2" --quit-after 2.5 --log "$3" &
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync key --clearmodifiers Escape F11 >/dev/null
            wait $!
            """;
        var (code, output) = Start(["xvfb-run", "-a", "-s", "-screen 0 1600x900x24", "bash", "-c", script, "bash", App, shot, log]);
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");
        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1600, 900), (image.Width, image.Height));
        Assert.Contains(File.ReadAllLines(log), l => l.Contains("Quitting after 2.5 s", StringComparison.Ordinal));
    }

    // Presses on the "Next" button's middle (window pixels from the top-left) once the scene is
    // drawn: one that lasts longer than a frame, and quick taps whose press and release arrive
    // between two frames, as a touchpad's tap-to-click does.
    [Theory]
    [InlineData("mousedown 1 sleep 0.2 mouseup 1", 1)]
    [InlineData("mousedown 1 mouseup 1 sleep 0.15 mousedown 1 mouseup 1 sleep 0.15 mousedown 1 mouseup 1 sleep 0.15 mousedown 1 mouseup 1", 4)]
    public void A_click_in_the_window_presses_the_button_under_it_however_short(string clicks, int presses)
    {
        var shot = Path.Combine(_folder, "click.png");
        var log = Path.Combine(_folder, "click.log");
        var script = $$"""
            dotnet "$1" --scene DesktopCheck --screenshot "5:$2" --quit-after 6 --log "$3" &
            app=$!
            while kill -0 $app 2>/dev/null && ! grep -q "First frame drawn" "$3" 2>/dev/null; do sleep 0.05; done
            kill -0 $app 2>/dev/null && timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync mousemove --window %1 1150 660 {{clicks}} >/dev/null
            wait $app
            """;
        var (code, output) = Start(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script, "bash", App, shot, log]);
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");
        var pressed = File.ReadAllLines(log).Where(l => l.Contains("Button_Next pressed", StringComparison.Ordinal)).ToList();
        Assert.True(pressed.Count == presses && pressed[^1].Contains($"pressed {presses} time(s)", StringComparison.Ordinal), $"{presses} presses, but the log says:\n{string.Join('\n', pressed)}");
    }

    [Fact]
    public void A_window_taller_than_wide_reports_portrait_to_the_scenes()
    {
        var shot = Path.Combine(_folder, "portrait.png");
        var log = Path.Combine(_folder, "portrait.log");
        var (code, output) = Start(
        [
            "xvfb-run", "-a", "-s", "-screen 0 720x1280x24", "dotnet", App,
            "--scene", BuiltInScenes.DesktopCheck, "--size", "600x1000", "--screenshot", $"1:{shot}", "--quit-after", "1.5", "--log", log,
        ]);
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");
        Assert.Contains(File.ReadAllLines(log), l => l.Contains("Window 600x1000 open (portrait)", StringComparison.Ordinal));
        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((600, 1000), (image.Width, image.Height));
        // The scene fills the tall window: sky above, ground below, not a landscape picture squeezed in.
        var (sr, _, sb, _) = image.GetPixel(300, 150);
        Assert.True(sb > sr && sb > 200, $"the top of the window is {image.GetPixel(300, 150)}, not sky");
        var (gr, gg, gb, _) = image.GetPixel(300, 960);
        Assert.True(gg > gr && gg > gb, $"the bottom of the window is ({gr},{gg},{gb}), not ground");
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_1()
    {
        // There is no xvfb-run here, as it would supply a display of its own.
        var (code, output) = Start(["dotnet", App, "--quit-after", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("The window cannot open: no display", output, StringComparison.Ordinal);
    }
}
