/*
 * Runs the real app on the virtual camera, presses the record key twice, and checks the video file
 * that results. A shell script starts the app and sends the keys, timed by lines in the app's log;
 * the checks begin once the app has exited. They read the pictures through OpenCV and the sound
 * through the AVI chunks, then compare a video frame with a screenshot to show that the buttons
 * were left out.
 */
using OpenCvSharp;

namespace TofiAR.Desktop.Tests;

/// <summary>A video of the AR view recorded in the real window with the record key.</summary>
public sealed class RecordWindowTests : IDisposable
{
    private readonly Sandbox _install = new();

    public void Dispose() => _install.Dispose();

    [Fact]
    public void Seconds_of_recording_give_a_video_of_the_view_without_the_buttons_that_OpenCV_reads_back()
    {
        var videos = Path.Combine(_install.Folder, "Filme");
        // Points the user's video folder into the sandbox, so the recording lands where the test
        // looks for it.
        File.WriteAllText(Path.Combine(_install.Config, "user-dirs.dirs"), $"XDG_VIDEOS_DIR=\"{videos}\"\n");
        var shown = Path.Combine(_install.Folder, "shown.png");
        var log = Path.Combine(_install.Folder, "record.log");
        // A home whose sound device swallows the sound, so the app's sound is tapped with no speaker.
        var home = Path.Combine(_install.Folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        const string script = """
            # The camera turns to page_3 at 5 s of game time, and its rise and voice play once it is found:
            # well inside the recording, however long a loaded machine takes to press the key.
            HOME="$4" dotnet "$1" --scene MenuBerdoaAR --camera virtual --page page_2,page_3 --page-seconds 5 --screenshot "4:$2" --screenshot "12:$2.later.png" --quit-after 14 --log "$3" &
            app=$!
            while kill -0 $app 2>/dev/null && ! grep -q "First frame drawn" "$3" 2>/dev/null; do sleep 0.05; done
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync key v >/dev/null
            # Stopped at 12 s of game time, not after a wall-clock while: a slow machine's frames take longer than their game time.
            while kill -0 $app 2>/dev/null && ! grep -q "later.png" "$3"; do sleep 0.1; done
            timeout 30 xdotool search --sync --onlyvisible --name "Tofi & Tofira AR" windowfocus --sync key v >/dev/null
            wait $app
            """;
        var run = _install.RunScript(script, shown, log, home);
        Assert.True(run.Code == 0, run.Output);
        var lines = File.ReadAllText(log);
        Assert.DoesNotContain("] ERROR ", lines, StringComparison.Ordinal);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(videos, "Tofi_Tofira_Media", "ARVideo"), "*.avi"));
        Assert.Contains($"Video {file} saved:", lines, StringComparison.Ordinal);
        using var video = new VideoCapture(file);
        Assert.True(video.IsOpened());
        var frames = 0;
        using var frame = new Mat();
        using var middle = new Mat();
        while (video.Read(frame) && !frame.Empty())
        {
            Assert.Equal((1280, 720), (frame.Width, frame.Height));
            // Counting from zero, frame 75 is 2.5 s into a video of 30 frames a second. It is
            // copied because the next Read writes into the same Mat.
            if (frames++ == 75)
            {
                frame.CopyTo(middle);
            }
        }

        // At least 3.3 s of video, which also guarantees that the frame kept for the picture
        // checks was reached.
        Assert.True(frames >= 100, $"only {frames} frames read back");

        // The app's sound is in the same file, as long as the pictures, and not silence: the page's voice plays.
        Assert.Contains("Sound: audio device open", lines, StringComparison.Ordinal);
        var avi = AviChunks.Read(file);
        Assert.Equal(["vids", "auds"], avi.Streams.Select(s => s.Type));
        // The length the sound stream declares must match the pictures within 0.02 s; the next
        // check holds the bytes really stored to that same length.
        Assert.Equal(frames / 30.0, avi.Streams[1].Seconds, 0.02);
        Assert.Equal(avi.Streams[1].Seconds, avi.SoundBytes / (double)avi.Streams[1].Rate, 0.001);
        Assert.True(avi.Loudest > 0.02, $"the loudest sound is {avi.Loudest:0.000}");

        // The screen had the header bar and the REC button over the view; the video has the view only.
        using var screen = Cv2.ImRead(shown);
        // The same area is cut from the screenshot and the video frame. The bar covers the top 60
        // rows only on screen, so the two must differ clearly there.
        Assert.True(MeanDifference(screen, middle, new Rect(0, 0, 1280, 60)) > 25, "the header bar is not in the video");
        Assert.True(MeanDifference(screen, middle, new Rect(5, 638, 86, 72)) > 25, "the REC button is not in the video");
        // An evenly coloured frame would also differ from the screenshot, so the spread of the
        // first colour channel has to show real picture content.
        Cv2.MeanStdDev(middle, out _, out var spread);
        Assert.True(spread.Val0 > 20, "the video shows the page on the desk, not an empty frame");
    }

    /// <summary>
    /// Mean absolute difference per colour channel within the area, averaged over the three
    /// channels: 0 for identical pictures, 255 at most for 8-bit ones. Both pictures must contain
    /// the whole area.
    /// </summary>
    private static double MeanDifference(Mat a, Mat b, Rect area)
    {
        using var diff = new Mat();
        Cv2.Absdiff(new Mat(a, area), new Mat(b, area), diff);
        var mean = Cv2.Mean(diff);
        return (mean.Val0 + mean.Val1 + mean.Val2) / 3;
    }
}
