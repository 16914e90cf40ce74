using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>Play without a page in the real window, on the virtual camera filming its desk.</summary>
public sealed class MarkerlessWindowTests : IDisposable
{
    private readonly Sandbox _install = new();

    public void Dispose() => _install.Dispose();

    [Fact]
    public void Start_stands_Tofi_and_Tofira_in_the_middle_of_the_view_and_they_stay_there_as_the_camera_comes_closer()
    {
        var before = Path.Combine(_install.Folder, "before.png");
        var log = Path.Combine(_install.Folder, "markerless.log");
        var pictures = Path.Combine(_install.Folder, "Bilder");
        File.WriteAllText(Path.Combine(_install.Config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{pictures}\"\n");
        // "Start" is the overlay button at the top right, pressed again while the camera has given no
        // picture yet (a loaded machine starts it late); the wheel brings the virtual camera closer; C
        // takes a picture of the view. Every wait is for the log, never a fixed time, and bounded within the run's two minutes.
        const string script = """
            log="$3"
            dotnet "$1" --scene BermainDiMeja --camera virtual --screenshot "2:$2" --quit-after 600 --log "$log" &
            app=$!
            waitfor() { for i in $(seq 1 $(( $2 * 10 ))); do kill -0 $app 2>/dev/null || return 1; grep -q "$1" "$log" 2>/dev/null && return 0; sleep 0.1; done; return 1; }
            window() { timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync "$@" >/dev/null; }
            waitfor "Screenshot at" 40 || { kill $app; exit 3; }
            for try in 1 2 3 4 5 6; do
              window mousemove --window %1 1172 56 click 1
              waitfor "Markerless: started" 3 && break
            done
            waitfor "Tracker: InstantTarget found" 30
            for k in 1 2; do window mousemove --window %1 640 400 click 4; sleep 1; done
            # A loaded machine can lose the view for a moment as the camera moves: the picture is taken once it is found again.
            for i in $(seq 1 200); do grep "InstantTarget" "$log" | tail -n 1 | grep -q "found" && break; sleep 0.1; done
            window key c
            waitfor "saved!" 15
            kill $app 2>/dev/null
            wait $app
            exit 0
            """;
        var run = _install.RunScript(script, before, log);
        Assert.True(run.Code == 0, run.Output);
        var lines = File.ReadAllLines(log);
        var started = Array.FindIndex(lines, l => l.Contains("Markerless: started on the middle of the view", StringComparison.Ordinal));
        var found = Array.FindIndex(lines, l => l.Contains("Tracker: InstantTarget found", StringComparison.Ordinal));
        Assert.True(started >= 0 && found > started, string.Join('\n', lines));
        Assert.DoesNotContain(lines, l => l.Contains("] ERROR ", StringComparison.Ordinal));

        // Left of and below the scanning hint (whose hand has a teal cuff and bobs), before Start, the middle is the desk and the panda.
        Assert.True(Shots.Share(Png.Decode(File.ReadAllBytes(before)), 300, 500, 600, 720, Teal) < 0.01, "no one stands there before Start");
        // After it, in a picture of the view with the camera closer, Tofi stands a little left of the middle.
        var after = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Tofi_Tofira_Media", "ARCapture")));
        Assert.True(Shots.Share(Png.Decode(File.ReadAllBytes(after)), 300, 500, 600, 720, Teal) > 0.03, "Tofi stands in the middle after Start");
    }

    private static bool Teal((byte R, byte G, byte B, byte A) p) => p.G > p.R + 40 && p.B > p.R + 20 && p.G > 120;
}
