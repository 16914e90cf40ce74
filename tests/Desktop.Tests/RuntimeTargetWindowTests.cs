/*
 * Films a virtual camera that shows the panda picture, then runs the real app on that film in a
 * virtual display and presses "Add Target" part-way through. The film, the log and the click
 * marker lie in the sandbox folder, which goes when the test ends. The shell script notes how long
 * the log was just before the click, and the test splits the log there to tell finds before the
 * click from finds after it.
 */
using OpenCvSharp;
using TofiAR.Vision.Cameras;

namespace TofiAR.Desktop.Tests;

/// <summary>A page made while the app runs, found in a camera film of it only once "Add Target" was pressed.</summary>
public sealed class RuntimeTargetWindowTests : IDisposable
{
    private readonly Sandbox _install = new();

    public void Dispose() => _install.Dispose();

    [Fact]
    public void The_panda_on_the_desk_is_found_after_Add_Target_and_not_before()
    {
        var video = Path.Combine(_install.Folder, "panda.avi");
        // Both are disposed before the script starts, so the film is finished on disk when the app
        // opens it.
        using (var camera = new VirtualCamera([("panda", _install.Content("Panda.jpg"))]))
        using (var writer = new VideoWriter(video, FourCC.MJPG, VirtualCamera.Rate, camera.FrameSize))
        using (var frame = new Mat())
        {
            for (var i = 0; i < 8 * VirtualCamera.Rate && camera.Read(frame); i++)
            {
                writer.Write(frame);
            }
        }

        var log = Path.Combine(_install.Folder, "panda.log");
        var clicked = Path.Combine(_install.Folder, "clicked");
        // "Add Target" is the top overlay button at the right: 0.3 of the height wide, 0.1 high, 20 pixels down.
        const string script = """
            dotnet "$1" --scene TambahHalaman --camera "file:$2" --quit-after 30 --log "$3" &
            app=$!
            while kill -0 $app 2>/dev/null && ! grep -q "First frame drawn" "$3" 2>/dev/null; do sleep 0.05; done
            sleep 2.5
            wc -l < "$3" > "$4"
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync mousemove --window %1 1172 56 click 1 >/dev/null
            # A loaded machine takes longer to build the new page's features: wait for the find, not a fixed time.
            while kill -0 $app 2>/dev/null && ! grep -q "Tracker: ImageTarget1 found" "$3"; do sleep 0.1; done
            kill $app 2>/dev/null
            wait $app
            exit 0
            """;
        // RunScript puts the app first, so the video is $2, the log $3 and the marker $4. The
        // script ends with exit 0, so success here doesn't show a find; the log assertions do.
        var run = _install.RunScript(script, video, log, clicked);
        Assert.True(run.Code == 0, run.Output);

        var lines = File.ReadAllLines(log);
        var before = int.Parse(File.ReadAllText(clicked).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.DoesNotContain(lines[..before], l => l.Contains("found", StringComparison.Ordinal));
        Assert.Contains(lines[before..], l => l.Contains("Tracker: ImageTarget1 found", StringComparison.Ordinal));
    }
}
