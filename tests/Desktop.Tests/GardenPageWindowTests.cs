using System.Globalization;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>
/// The garden page in the real window with the virtual camera: the book lowered (H) turns the AR
/// view into the garden game, the arrow key walks it, and the book raised again brings the desk
/// and the page back.
/// </summary>
public sealed class GardenPageWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _folder = Directory.CreateTempSubdirectory("garden-page-window-").FullName;
    private bool _passed;

    /// <summary>The pictures and the log of a failed run stay for a look, in a folder the failure names.</summary>
    public void Dispose()
    {
        if (_passed)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static double Seconds(string line) => double.Parse(line[1..line.IndexOf(']', StringComparison.Ordinal)], CultureInfo.InvariantCulture);

    private static bool Grass((byte R, byte G, byte B, byte A) p) => p.G > p.R + 20 && p.G > p.B + 20;

    /// <summary>The desk's wood, darker than the garden's sand path.</summary>
    private static bool Desk((byte R, byte G, byte B, byte A) p) => p.R > p.G + 25 && p.G > p.B + 10 && p.R < 210;

    /// <summary>Shares of grass and desk between the header bar and the footer.</summary>
    private static (double Green, double Brown) Looks(string file)
    {
        var image = Png.Decode(File.ReadAllBytes(file));
        return (Shots.Share(image, 0, 90, Width, Height - 90, Grass), Shots.Share(image, 0, 90, Width, Height - 90, Desk));
    }

    [Fact]
    public void Lowering_the_book_shows_the_garden_game_the_arrow_key_walks_it_and_raising_it_brings_the_page_back()
    {
        var log = Path.Combine(_folder, "page.log");
        var (game, walked, back) = (Path.Combine(_folder, "game.png"), Path.Combine(_folder, "walked.png"), Path.Combine(_folder, "back.png"));
        const string script = """
            dotnet "$1" --scene MenuHijaiahAR_Cover --camera virtual --page page_game_garden --screenshot "12:$2" --screenshot "16:$3" --screenshot "30:$4" --quit-after 30.5 --log "$5" &
            app=$!
            log="$5"
            until_logged() { while kill -0 $app 2>/dev/null && ! grep -q "$1" "$log" 2>/dev/null; do sleep 0.05; done; }
            until_logged "page_game_garden found"
            w=$(timeout 20 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" | head -1)
            [ -n "$w" ] || { echo "the window never showed"; kill $app; exit 1; }
            xdotool windowfocus --sync "$w"
            sleep 1
            xdotool key --window "$w" h
            until_logged "Screenshot at 12"
            xdotool keydown --window "$w" Up
            until_logged "Screenshot at 16"
            xdotool keyup --window "$w" Up
            xdotool key --window "$w" h
            wait $app
            """;
        var config = Path.Combine(_folder, "config");
        AppProcess.SeedSettings(Path.Combine(config, AppFolders.DefaultAppName, "settings.json"));
        var (code, output) = AppProcess.Start(
            ["xvfb-run", "-a", "-s", $"-screen 0 {Width}x{Height}x24", "bash", "-c", script, "bash", AppProcess.App, game, walked, back, log],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config });
        Assert.True(code == 0, $"the app ended with {code} (its files: {_folder}):\n{output}");

        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));
        var lost = lines.Where(l => l.EndsWith("Tracker: page_game_garden lost", StringComparison.Ordinal)).Select(Seconds).ToList();
        Assert.True(lost.Count >= 1 && lost[0] < 11.5, $"the page was lost at {string.Join(", ", lost)} s");
        var found = lines.Where(l => l.EndsWith("Tracker: page_game_garden found", StringComparison.Ordinal)).Select(Seconds).ToList();
        Assert.True(found.Count >= 2 && found[^1] < 29.5, $"the page was found again at {string.Join(", ", found)} s");

        // Grass everywhere and no desk; the walk moves the view; the desk and the page again.
        var (gameGreen, gameBrown) = Looks(game);
        var (backGreen, backBrown) = Looks(back);
        Assert.True(gameGreen > 0.5 && gameBrown < 0.1, $"the game view is {gameGreen:P0} green and {gameBrown:P0} desk");
        var moved = Shots.Difference(Png.Decode(File.ReadAllBytes(game)), Png.Decode(File.ReadAllBytes(walked)), 0, 90, Width, Height - 90);
        Assert.True(moved > 15, $"the arrow key did not move the game view: {moved:0.0} apart");
        Assert.True(backBrown > 0.3 && backGreen < gameGreen / 2, $"raised again, the view is {backGreen:P0} green and {backBrown:P0} desk");
        _passed = true;
    }
}
