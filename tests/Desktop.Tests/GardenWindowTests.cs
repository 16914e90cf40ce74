/*
 * Walks the garden as a child would, in the app's own window, and judges the run by what it leaves
 * behind. Headless scenes are laid out first, only to learn where the buttons stand; those points
 * go into a bash script that starts the app on a virtual display and clicks with xdotool. The log
 * joins the two sides: the script waits for its lines before each next step, and the test reads it
 * again after the app has quit. The points hold only while the headless screen and the window have
 * the same size.
 */
using System.Globalization;
using System.Numerics;
using TofiAR.Platform;
using TofiAR.SceneKit;

namespace TofiAR.Desktop.Tests;

/// <summary>
/// A child's way into the garden in the real window, with xdotool clicks and a held arrow key: the
/// main menu's Taman Bermain, Tofira chosen, and the walk up the path to the finish arch.
/// </summary>
public sealed class GardenWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The key goes down about 0.8 s after the first picture and the wait for the finish lasts at
    /// most 25 s, so it is up again by about 39.8 s, before the second picture at 42 s.
    /// </summary>
    private const double StartShotAt = 14;
    private const double FinishShotAt = 42;

    private readonly string _folder = Directory.CreateTempSubdirectory("garden-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Engine screen points count y from the bottom, xdotool from the top: (640.4, 100) becomes
    /// "640 620". The result is pasted into the script as two arguments.
    /// </summary>
    private static string Window(Vector2 screen) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(screen.X)} {MathF.Round(Height - screen.Y)}");

    /// <summary>
    /// Reads the layout as it is at this moment, so a panel that moves in must have come to rest
    /// first. The object needs a RectArea.
    /// </summary>
    private static Vector2 ButtonCentre(ScenePlay play, string path) =>
        play.Get(path).GetPart<RectArea>()!.ScreenRect(play.Engine.Screen).Centre;

    /// <summary>
    /// A log line starts with its time in brackets: "[12.34] ..." gives 12.34. A line without the
    /// closing bracket throws.
    /// </summary>
    private static double Seconds(string line) => double.Parse(line[1..line.IndexOf(']', StringComparison.Ordinal)], CultureInfo.InvariantCulture);

    [Fact]
    public void From_the_main_menu_Tofira_is_chosen_and_walked_with_the_arrow_key_to_the_finish()
    {
        var menu = new ScenePlay("MainMenu");
        var guideClose = ButtonCentre(menu, "Canvas/Panel_Panduan_1/Kartu/Button_Tutup");
        var tile = ButtonCentre(menu, "Canvas/Sections/Button_Garden");
        // The panel is opened and given a second to settle, otherwise Tofira's button would be
        // measured where the animation starts.
        menu.Anim("Canvas/Panel_PilihKarakter").SetBool("anim_pilih_karakter", true);
        menu.RunFor(1);
        var tofira = ButtonCentre(menu, "Canvas/Panel_PilihKarakter/Button_Tofira");
        var garden = new ScenePlay("Garden");
        garden.Anim("Canvas/Button_Selesai").SetBool("anim_button_lanjut", true);
        garden.RunFor(1);
        var finishButton = ButtonCentre(garden, "Canvas/Button_Selesai");

        var log = Path.Combine(_folder, "garden.log");
        var start = Path.Combine(_folder, "start.png");
        var finish = Path.Combine(_folder, "finish.png");
        // Double braces are filled in here, single ones stay for bash. The word after the script
        // becomes $0, so $1 is the app, $2 and $3 the pictures and $4 the log. The waiting loop
        // also ends when the app dies, and the last wait hands the app's exit code to the test.
        var script = $$"""
            dotnet "$1" --scene MainMenu --screenshot "{{StartShotAt.ToString(CultureInfo.InvariantCulture)}}:$2" --screenshot "{{FinishShotAt.ToString(CultureInfo.InvariantCulture)}}:$3" --quit-after {{(FinishShotAt + 0.5).ToString(CultureInfo.InvariantCulture)}} --log "$4" --trace &
            app=$!
            log="$4"
            until_logged() { while kill -0 $app 2>/dev/null && ! grep -q "$1" "$log" 2>/dev/null; do sleep 0.05; done; sleep 0.8; }
            until_finish() { timeout 25 bash -c 'until grep -q "TRIGGERD" "$1"; do sleep 0.05; done' finish "$log"; }
            until_logged "First frame drawn"
            w=$(timeout 20 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" | head -1)
            [ -n "$w" ] || { echo "the window never showed"; kill $app; exit 1; }
            xdotool windowfocus --sync "$w"
            tap() { xdotool mousemove --window "$w" $1 $2 mousedown 1 sleep 0.15 mouseup 1; }
            tap {{Window(guideClose)}}
            sleep 0.5
            tap {{Window(tile)}}
            sleep 1.2
            tap {{Window(tofira)}}
            until_logged "Scene activated: Garden"
            until_logged "Screenshot at"
            xdotool keydown --window "$w" Up
            until_finish
            xdotool keyup --window "$w" Up
            wait $app
            """;
        // A display number of its own; a display another test took first is tried once more on another.
        var (code, output) = (0, "");
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var display = Random.Shared.Next(200, 4000).ToString(CultureInfo.InvariantCulture);
            (code, output) = AppProcess.Start(
                ["xvfb-run", "-a", "-n", display, "-s", $"-screen 0 {Width}x{Height}x24", "bash", "-c", script, "bash", AppProcess.App, start, finish, log],
                new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config") });
            // Only a display failure earns the second try; any other failure goes straight to the
            // assertion below.
            if (code == 0 || !output.Contains("Failed to open display", StringComparison.Ordinal))
            {
                break;
            }

            // Old lines would satisfy the script's waits at once on the next try.
            File.Delete(log);
        }

        Assert.True(code == 0, $"the app ended with {code}:\n{output}");

        var lines = File.ReadAllLines(log);
        var opened = Assert.Single(lines, l => l.EndsWith("Scene activated: Garden", StringComparison.Ordinal));
        Assert.True(Seconds(opened) < StartShotAt, $"the garden opened only at {Seconds(opened)} s");
        Assert.Single(lines, l => l.EndsWith("is TRIGGERD!!!", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));

        // Tofira's trace goes up the path, metre by metre, from the start to the mat.
        var walk = lines.Where(l => l.Contains("Position Player_TOFIRA: position ", StringComparison.Ordinal))
            .Select(l => l[(l.LastIndexOf("position ", StringComparison.Ordinal) + 9)..].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .ToList();
        Assert.True(walk.Count >= 15, $"only {walk.Count} positions traced");
        Assert.True(walk[0][2] < 0 && walk[^1][2] > 19.5f, $"the walk went from z {walk[0][2]} to {walk[^1][2]}");
        Assert.All(walk, p => Assert.InRange(p[0], -1.5f, 1.5f));
        // Neighbouring positions are compared with 5 cm of slack: from z 10.00 to 9.96 passes, to
        // 9.94 fails.
        Assert.All(walk.Zip(walk.Skip(1)), pair => Assert.True(pair.Second[2] > pair.First[2] - 0.05f, "the walk went back"));

        // At the finish the green finish button has come in at the bottom right (its body beside the tick).
        var image = Png.Decode(File.ReadAllBytes(finish));
        var (r, g, b, _) = image.GetPixel((int)finishButton.X - 45, Height - (int)finishButton.Y);
        Assert.True(g > r + 30 && g > b + 30, $"no finish button at the bottom right: ({r},{g},{b})");
        Assert.True(File.Exists(start));
    }
}
