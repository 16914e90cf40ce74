using System.Globalization;
using System.Security.Cryptography;
using TofiAR.Desktop;
using TofiAR.Platform;

// The app's window on its check scene with `--screenshot` at 2 s, and two more readers of the
// same frame capture: every frame streamed (frame number and a hash of its pixels, one line
// each, in "stream.txt") and, at the end of the frame the screenshot is taken of, the frame read
// at once ("readframe.png", its frame number in "readframe.txt"). The mixed sound is kept too:
// "sound.txt" holds its rate, channels, samples heard and loudest sample. The window tests compare them.
//
//   TofiAR.WindowProbe OUTPUT_FOLDER
const double ShotSeconds = 2.0;
var output = args.Length == 1 ? Path.GetFullPath(args[0]) : throw new ArgumentException("usage: TofiAR.WindowProbe OUTPUT_FOLDER");
Directory.CreateDirectory(output);

using var host = new DesktopHost(new HostOptions
{
    Scene = BuiltInScenes.DesktopCheck,
    Screenshots = [new ScreenshotRequest(ShotSeconds, Path.Combine(output, "screenshot.png"))],
    // A fallback only: the probe quits itself once enough frames streamed past the one read (below),
    // however slowly a loaded machine draws its first frames.
    QuitAfter = ShotSeconds + 30,
    LogPath = Path.Combine(output, "run.log"),
});

var capture = host.Engine.Service<FrameCapture>();
var streamed = new List<string>();
IDisposable? stream = null;
SoundCapture? sound = null;
var heard = Array.Empty<float>();
var loudest = 0f;
var readAt = -1L;
// A device that swallows the sound takes it far faster than it plays, so the bell the scene rang
// on opening is long mixed by the end of the first frame: open the tap first, then ring it again,
// with room for all the device takes in a frame.
host.Engine.Hook(FramePhase.Input, () =>
{
    if (sound == null && host.Engine.Service<AudioSystem>().Output is { } output)
    {
        sound = output.Capture(bufferSeconds: 60);
        host.Engine.Find("Bell_SFX")?.GetPart<AudioSource>()?.Play();
    }
});
host.Engine.Hook(FramePhase.EndOfFrame, () =>
{
    if (sound != null)
    {
        // Read once a frame, as a recorder would.
        if (heard.Length != sound.Capacity)
        {
            heard = new float[sound.Capacity];
        }

        var n = sound.Read(heard);
        for (var i = 0; i < n; i++)
        {
            loudest = Math.Max(loudest, Math.Abs(heard[i]));
        }
    }

    stream ??= capture.Stream(frame =>
    {
        using (frame)
        {
            streamed.Add(string.Create(CultureInfo.InvariantCulture, $"{frame.Frame} {Convert.ToHexString(SHA256.HashData(frame.Image.Pixels))}"));
        }
    });
    if (readAt >= 0 && streamed.Count >= 30 && host.Engine.Clock.FrameCount >= readAt + 3)
    {
        host.Engine.Quit();
    }

    if (readAt < 0 && host.Engine.Clock.Time + 1e-9 >= ShotSeconds)
    {
        readAt = host.Engine.Clock.FrameCount;
        var image = capture.ReadFrame() ?? throw new InvalidOperationException("no frame to read");
        File.WriteAllBytes(Path.Combine(output, "readframe.png"), Png.Encode(image));
        File.WriteAllText(Path.Combine(output, "readframe.txt"), readAt.ToString(CultureInfo.InvariantCulture));
    }
});

var code = host.Run();
stream?.Dispose();
File.WriteAllLines(Path.Combine(output, "stream.txt"), streamed);
if (sound != null)
{
    sound.Dispose();
    File.WriteAllText(Path.Combine(output, "sound.txt"), string.Create(CultureInfo.InvariantCulture, $"{sound.SampleRate} {sound.Channels} {sound.Written} {loudest}"));
}
return code;
