using System.Globalization;
using System.Numerics;
using TofiAR.Platform;
using TofiAR.SceneKit;

namespace TofiAR.Desktop.Tests;

/// <summary>
/// A child's way through the letter puzzle in the real window, clicked and dragged with xdotool
/// at the places the real scenes put things: the main menu, the puzzle menu, one wrong drop and
/// the three letters home.
/// </summary>
public sealed class PuzzleWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double ShotAt = 32;

    private readonly string _folder = Directory.CreateTempSubdirectory("puzzle-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A point of the engine's screen (pixels from the bottom-left) as window pixels from the top-left.</summary>
    private static string Window(Vector2 screen) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(screen.X)} {MathF.Round(Height - screen.Y)}");

    private static Vector2 ButtonCentre(ScenePlay play, string path) =>
        play.Get(path).GetPart<RectArea>()!.ScreenRect(play.Engine.Screen).Centre;

    private static Vector2 OnScreen(ScenePlay play, string path)
    {
        var s = Camera.Main(play.Engine)!.WorldToScreen(play.Get(path).Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void From_the_main_menu_a_child_drags_the_three_letters_home_after_one_wrong_drop()
    {
        var menu = new ScenePlay("MainMenu");
        var puzzleMenu = new ScenePlay("MenuPuzzle");
        var puzzle = new ScenePlay("Puzzle_Hijaiah");
        Assert.Equal((Width, Height), (puzzle.Engine.Screen.Width, puzzle.Engine.Screen.Height));
        const string group = "Puzzle/PUZZLE_sajimha";
        string Piece(string key) => Window(OnScreen(puzzle, $"{group}/DragImage/Huruf_{key}"));
        string Slot(string key) => Window(OnScreen(puzzle, $"{group}/Slots/Slot_{key}"));

        var shot = Path.Combine(_folder, "done.png");
        var log = Path.Combine(_folder, "puzzle.log");
        // Each step waits for what a child would wait for: the screen it needs, then a moment.
        var script = $$"""
            dotnet "$1" --scene MainMenu --screenshot "{{ShotAt.ToString(CultureInfo.InvariantCulture)}}:$2" --quit-after {{(ShotAt + 0.5).ToString(CultureInfo.InvariantCulture)}} --log "$3" &
            app=$!
            log="$3"
            until_logged() { while kill -0 $app 2>/dev/null && ! grep -q "$1" "$log" 2>/dev/null; do sleep 0.05; done; sleep 0.8; }
            until_logged "First frame drawn"
            w=$(timeout 20 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" | head -1)
            [ -n "$w" ] || { echo "the window never showed"; kill $app; exit 1; }
            xdotool windowfocus --sync "$w"
            tap() { xdotool mousemove --window "$w" $1 $2 mousedown 1 sleep 0.15 mouseup 1; }
            drag() {
              xdotool mousemove --window "$w" $1 $2 mousedown 1 sleep 0.15
              for i in 1 2 3 4 5 6 7 8 9 10; do
                xdotool mousemove --window "$w" $(( $1 + ($3 - $1) * i / 10 )) $(( $2 + ($4 - $2) * i / 10 )) sleep 0.04
              done
              xdotool sleep 0.4 mouseup 1 sleep 0.8
            }
            tap {{Window(ButtonCentre(menu, "Canvas/Panel_Panduan_1/Kartu/Button_Tutup"))}}
            sleep 0.5
            tap {{Window(ButtonCentre(menu, "Canvas/Sections/Button_MenuPuzzle"))}}
            until_logged "Scene activated: MenuPuzzle"
            tap {{Window(OnScreen(puzzleMenu, "Tiles/Tile_PUZZLE_sajimha"))}}
            until_logged "Scene activated: Puzzle_Hijaiah"
            drag {{Piece("tsa")}} {{Slot("jim")}}
            drag {{Piece("tsa")}} {{Slot("tsa")}}
            drag {{Piece("jim")}} {{Slot("jim")}}
            drag {{Piece("ha")}} {{Slot("ha")}}
            wait $app
            """;
        // A display number of its own, so the window tests that start together do not race for one.
        var display = Random.Shared.Next(200, 4000).ToString(CultureInfo.InvariantCulture);
        var (code, output) = AppProcess.Start(
            ["xvfb-run", "-a", "-n", display, "-s", $"-screen 0 {Width}x{Height}x24", "bash", "-c", script, "bash", AppProcess.App, shot, log],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config") });
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");

        var lines = File.ReadAllLines(log);
        var verdicts = lines.Where(l => l.EndsWith(" NOPE", StringComparison.Ordinal) || l.EndsWith(" DONE", StringComparison.Ordinal)).Select(l => l[^4..]);
        Assert.True(verdicts.SequenceEqual(["NOPE", "NOPE", "NOPE", "DONE"]), $"the puzzle said {string.Join(", ", verdicts)}:\n{string.Join('\n', lines)}");
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));

        // The three letters fill their slots: the tile's coloured body shows where the slot's dashes were.
        var image = Png.Decode(File.ReadAllBytes(shot));
        foreach (var key in new[] { "tsa", "jim", "ha" })
        {
            var centre = OnScreen(puzzle, $"{group}/Slots/Slot_{key}");
            var (r, g, b, _) = image.GetPixel((int)centre.X - 80, Height - (int)centre.Y);
            Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 40, $"no coloured letter tile in the slot of {key}: ({r},{g},{b})");
        }
    }
}
