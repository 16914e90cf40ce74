using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>A picture of the AR view taken in the real window, with the key a child's grown-up would press.</summary>
public sealed class CaptureWindowTests : IDisposable
{
    private readonly Sandbox _install = new();

    public void Dispose() => _install.Dispose();

    private string Pictures => Path.Combine(_install.Folder, "Bilder");

    [Fact]
    public void A_capture_writes_an_RGB_picture_of_the_view_with_the_watermark_and_without_the_buttons()
    {
        // The desktop's own pictures folder, as xdg-user-dir reads it.
        File.WriteAllText(Path.Combine(_install.Config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{Pictures}\"\n");
        var shown = Path.Combine(_install.Folder, "shown.png");
        var log = Path.Combine(_install.Folder, "capture.log");
        const string script = """
            dotnet "$1" --scene MenuBerdoaAR --camera virtual --page page_2 --screenshot "2:$2" --quit-after 6 --log "$3" &
            app=$!
            while kill -0 $app 2>/dev/null && ! grep -q "Screenshot at" "$3" 2>/dev/null; do sleep 0.05; done
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync key c >/dev/null
            wait $app
            """;
        var run = _install.RunScript(script, shown, log);
        Assert.True(run.Code == 0, run.Output);

        var folder = Path.Combine(Pictures, "Tofi_Tofira_Media", "ARCapture");
        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"^Kawanda_Tofi_Tofira\d{4}-\d{2}-\d{2}-\d{6}\.png$", Path.GetFileName(file));
        Assert.Contains($"Screenshot ({file}) saved!", File.ReadAllText(log), StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(2, bytes[25]);
        var picture = Png.Decode(bytes);
        var screen = Png.Decode(File.ReadAllBytes(shown));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // The watermark's yellow pill at the bottom right is in the picture and not on the screen before.
        Assert.True(Shots.Share(picture, 960, 630, 1240, 690, Yellow) > 0.4, "the watermark is in the picture");
        Assert.True(Shots.Share(screen, 960, 630, 1240, 690, Yellow) < 0.1, "the watermark is not on the screen");
        // The capture button (right, middle) and the back button (top left) are on the screen, not in the picture.
        Assert.True(Shots.Share(screen, 1195, 335, 1245, 385, Purple) > 0.3, "the capture button is on the screen");
        Assert.True(Shots.Share(picture, 1195, 335, 1245, 385, Purple) < 0.05, "the capture button is not in the picture");
        Assert.True(Shots.Difference(screen, picture, 15, 10, 60, 55) > 40, "the back button is not in the picture");
    }

    private static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 140 && p.B < 130;

    private static bool Purple((byte R, byte G, byte B, byte A) p) => p.B > p.G + 30 && p.R > p.G;
}
