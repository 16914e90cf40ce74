using System.Globalization;
using System.Text.RegularExpressions;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>
/// A letter page in the real window with the virtual camera: once the page has played, Shift with
/// a drag round Tofi turns him by the angle dragged, Ctrl with a drag up makes him bigger, and a click
/// on him makes him wave and giggle, all with the mouse as a child at a desk has it.
/// </summary>
public sealed partial class HandsOnWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _folder = Directory.CreateTempSubdirectory("hands-on-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [GeneratedRegex(@"Tofi was handled: turned (\d+)°, sized ([0-9.]+)×")]
    private static partial Regex HandledLine();

    [GeneratedRegex(@"Hands Tofi: (ready|handled) (\d+) (\d+)$")]
    private static partial Regex WhereLine();

    /// <summary>The share of pixels in a box round a point that differ between two screenshots.</summary>
    private static double ChangedAround(string a, string b, int x, int y)
    {
        var (one, two) = (Png.Decode(File.ReadAllBytes(a)), Png.Decode(File.ReadAllBytes(b)));
        var (changed, all) = (0, 0);
        for (var py = Math.Max(0, y - 150); py < Math.Min(Height, y + 150); py += 2)
        {
            for (var px = Math.Max(0, x - 90); px < Math.Min(Width, x + 90); px += 2)
            {
                var (p, q) = (one.GetPixel(px, py), two.GetPixel(px, py));
                all++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }

        return (double)changed / all;
    }

    [Fact]
    public void After_the_page_has_played_Shift_and_a_drag_turn_Tofi_Ctrl_and_a_drag_size_him_and_a_click_makes_him_wave_and_giggle()
    {
        var log = Path.Combine(_folder, "hands.log");
        var (before, turned, sized) = (Path.Combine(_folder, "before.png"), Path.Combine(_folder, "turned.png"), Path.Combine(_folder, "sized.png"));

        // Where Tofi stands comes from the trace: the last "ready" or "handled" point of him. Each
        // gesture has six seconds before the next screenshot, for a loaded machine.
        const string script = """
            dotnet "$1" --scene MenuHijaiahAR --camera virtual --page page_7 --trace --screenshot "10:$2" --screenshot "16:$3" --screenshot "22:$4" --quit-after 27 --log "$5" &
            app=$!
            log="$5"
            until_logged() { while kill -0 $app 2>/dev/null && ! grep -q "$1" "$log" 2>/dev/null; do sleep 0.05; done; }
            tofi() { grep -E "Hands Tofi: (ready|handled) " "$log" | awk 'END { print $(NF-1), $NF }' > "$log.at"; read x y < "$log.at"; }
            until_logged "Hands Tofi: ready"
            w=$(timeout 20 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" | head -1)
            [ -n "$w" ] || { echo "the window never showed"; kill $app; exit 1; }
            xdotool windowfocus --sync "$w"

            until_logged "Screenshot at 10"
            tofi
            xdotool mousemove --window "$w" $x $y keydown shift mousedown 1 sleep 0.1
            # Out from the press point, held there so a frame sees the way the drag went out.
            xdotool mousemove --window "$w" $(( $x + 70 )) $y sleep 0.4
            # A quarter round the press point, anticlockwise on the screen.
            for c in "69 12" "66 24" "61 35" "54 45" "45 54" "35 61" "24 66" "12 69" "0 70"; do
              set -- $c
              xdotool mousemove --window "$w" $(( $x + $1 )) $(( $y - $2 )) sleep 0.08
            done
            xdotool sleep 0.2 mouseup 1 keyup shift
            until_logged "Tofi was handled"

            until_logged "Screenshot at 16"
            tofi
            xdotool mousemove --window "$w" $x $y keydown ctrl mousedown 1 sleep 0.1
            for i in 1 2 3 4 5 6 7 8 9 10; do
              xdotool mousemove --window "$w" $x $(( $y - 10 * $i )) sleep 0.05
            done
            xdotool sleep 0.2 mouseup 1 keyup ctrl
            until_logged "turned 0°"

            until_logged "Screenshot at 22"
            tofi
            xdotool mousemove --window "$w" $x $y click 1
            wait $app
            """;
        var config = Path.Combine(_folder, "config");
        AppProcess.SeedSettings(Path.Combine(config, AppFolders.DefaultAppName, "settings.json"));
        var (code, output) = AppProcess.Start(
            ["xvfb-run", "-a", "-s", $"-screen 0 {Width}x{Height}x24", "bash", "-c", script, "bash", AppProcess.App, before, turned, sized, log],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config });
        Assert.True(code == 0, $"the app ended with {code}:\n{output}");

        var lines = File.ReadAllLines(log);
        var all = string.Join('\n', lines);
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));
        var handled = lines.Select(l => HandledLine().Match(l)).Where(m => m.Success).ToList();
        Assert.True(handled.Count == 2, $"Tofi was handled {handled.Count} times:\n{all}");

        // The drag went a quarter round: he turned about as far, and was not made bigger by it.
        var degrees = int.Parse(handled[0].Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(degrees is >= 75 and <= 105 && handled[0].Groups[2].Value == "1.00", $"{handled[0].Value}:\n{all}");

        // Ctrl and a drag 100 pixels up spread the fingers from 200 to 300 pixels apart: half as big again.
        var sizedBy = double.Parse(handled[1].Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(handled[1].Groups[1].Value == "0" && sizedBy is >= 1.4 and <= 1.6, $"{handled[1].Value}:\n{all}");

        // The click after that: he stretches and waves, and giggles.
        var sizedAt = Array.FindIndex(lines, l => l.Contains("Tofi was handled: turned 0°", StringComparison.Ordinal));
        var after = lines.Skip(sizedAt).ToList();
        Assert.True(
            after.Any(l => l.EndsWith("Tofi plays Stretch for a tap", StringComparison.Ordinal)) && after.Any(l => l.EndsWith("Sound Tofi: Giggle_SFX", StringComparison.Ordinal)),
            $"no wave and giggle for the click:\n{all}");

        // The screenshots show him turned, then bigger, where he stands.
        var ready = lines.Select(l => WhereLine().Match(l)).First(m => m.Success);
        var (x, y) = (int.Parse(ready.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(ready.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.True(ChangedAround(before, turned, x, y) > 0.05, $"turning him changed {ChangedAround(before, turned, x, y):P0} round {x}, {y}:\n{all}");
        Assert.True(ChangedAround(turned, sized, x, y) > 0.1, $"sizing him changed {ChangedAround(turned, sized, x, y):P0} round {x}, {y}:\n{all}");
    }
}
