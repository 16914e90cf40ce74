using System.Security.Cryptography;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>The frame capture in the real window: `--screenshot`, a frame read at once and a stream of frames.</summary>
public sealed class FrameCaptureWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("capture-").FullName;

    private string Out => Path.Combine(_folder, "out");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_screenshot_a_frame_read_at_once_and_the_streamed_frame_are_the_same_pixels_and_the_mixed_sound_is_heard()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "TofiAR.WindowProbe.dll");
        // A home whose sound device swallows the sound: the mixed output is still tapped.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (code, output) = AppProcess.Start(
            ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", probe, Path.Combine(_folder, "out")],
            new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(code == 0, $"the probe ended with {code}:\n{output}");

        var shot = Png.Decode(File.ReadAllBytes(Path.Combine(Out, "screenshot.png")));
        var read = Png.Decode(File.ReadAllBytes(Path.Combine(Out, "readframe.png")));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Equal((shot.Width, shot.Height), (read.Width, read.Height));
        var differing = Enumerable.Range(0, shot.Pixels.Length).Count(i => shot.Pixels[i] != read.Pixels[i]);
        Assert.True(differing == 0, $"{differing} bytes differ between the screenshot and the frame read at once");

        // The scene moves, so the same pixels mean the same frame; the stream has every frame once, in order.
        var frame = long.Parse(File.ReadAllText(Path.Combine(Out, "readframe.txt")), System.Globalization.CultureInfo.InvariantCulture);
        var stream = File.ReadAllLines(Path.Combine(Out, "stream.txt")).Select(l => l.Split(' ')).ToList();
        var numbers = stream.Select(s => long.Parse(s[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(numbers.Count > 10, $"only {numbers.Count} frames streamed");
        Assert.Equal(Enumerable.Range(0, numbers.Count).Select(i => numbers[0] + i), numbers);
        var streamed = Assert.Single(stream, s => s[0] == frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Convert.ToHexString(SHA256.HashData(read.Pixels)), streamed[1]);
        var previous = stream[numbers.IndexOf(frame) - 1][1];
        Assert.NotEqual(previous, streamed[1]);

        // The check scene rings its bell at the start: the tap hears it, at the device's rate.
        var sound = File.ReadAllText(Path.Combine(Out, "sound.txt")).Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var (rate, channels, heard, loudest) = (sound[0], sound[1], sound[2], sound[3]);
        Assert.True(rate >= 8000 && channels >= 1, $"rate {rate}, channels {channels}");
        Assert.True(heard / (rate * channels) > 0.5, $"only {heard / (rate * channels):0.00} s of sound heard");
        Assert.True(loudest > 0.01, $"the loudest sample heard is {loudest}: the bell was not in the mix");

        var log = File.ReadAllText(Path.Combine(Out, "run.log"));
        Assert.DoesNotContain("] ERROR ", log, StringComparison.Ordinal);
    }
}
