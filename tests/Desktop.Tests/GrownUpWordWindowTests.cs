using TofiAR.App.Shell;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>The word for the grown-up in the real window of a computer where the app never ran.</summary>
public sealed class GrownUpWordWindowTests : IDisposable
{
    private readonly Sandbox _install = new(grownUpWordSeen: false);

    public void Dispose() => _install.Dispose();

    [Fact]
    public void The_first_AR_scene_shows_the_card_until_Mengerti_is_clicked_and_that_is_saved()
    {
        var shown = Path.Combine(_install.Folder, "shown.png");
        var after = Path.Combine(_install.Folder, "after.png");
        var log = Path.Combine(_install.Folder, "word.log");
        // "Mengerti" is at the card's bottom: the middle of the window, 300 design pixels down at 2/3 scale.
        const string script = """
            dotnet "$1" --scene MenuBerdoaAR --camera virtual --page page_2 --screenshot "2:$2" --screenshot "5:$3" --quit-after 5.5 --log "$4" &
            app=$!
            while kill -0 $app 2>/dev/null && ! grep -q "Screenshot at" "$4" 2>/dev/null; do sleep 0.05; done
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync mousemove --window %1 640 560 click 1 >/dev/null
            wait $app
            """;
        var run = _install.RunScript(script, shown, after, log);
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("Grown-up word shown", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Equal(1, SavedSettings.Open(_install.SettingsFile).GetInt(GrownUpWord.SavedKey));

        // The card's first blue number stands at its left, and is gone once the card is closed.
        var before = Png.Decode(File.ReadAllBytes(shown));
        var then = Png.Decode(File.ReadAllBytes(after));
        Assert.True(Shots.Share(before, 276, 238, 292, 258, Blue) > 0.5, "the card's first number is on the screen");
        Assert.True(Shots.Share(then, 276, 238, 292, 258, Blue) < 0.1, "the card is gone after Mengerti");
    }

    private static bool Blue((byte R, byte G, byte B, byte A) p) => p.B > p.R + 60 && p.B > p.G + 20;
}
