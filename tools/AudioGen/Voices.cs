using System.Diagnostics;

namespace TofiAR.Tools.AudioGen;

/// <summary>
/// Indonesian voice clips: espeak-ng speaks the text, sox makes it friendlier (a little higher,
/// brighter, in a small room) and hands back 44.1 kHz float samples.
/// </summary>
public static class Voices
{
    public const string Voice = "id+f4";

    public static Sound Speak(string text, string workDir)
    {
        // Single words (letter names) are said more slowly, so a child hears every sound of them.
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        var speed = words <= 2 ? 120 : 150;
        var raw = Path.Combine(workDir, $"{Guid.NewGuid():N}.wav");
        try
        {
            Run("espeak-ng", ["-v", Voice, "-s", speed.ToString(), "-p", "58", "-w", raw, text]);
            var samples = Run("sox", [raw, "-t", "f32", "-r", "44100", "-c", "1", "-",
                "highpass", "90", "pitch", "220", "equalizer", "3200", "1q", "+2", "bass", "-2", "lowpass", "9000",
                "reverb", "12", "50", "35"]);
            var floats = new float[samples.Length / 4];
            Buffer.BlockCopy(samples, 0, floats, 0, floats.Length * 4);
            return new Sound(floats);
        }
        finally
        {
            File.Delete(raw);
        }
    }

    public static void RequireTools()
    {
        foreach (var tool in new[] { "espeak-ng", "sox" })
        {
            if (!OnPath(tool))
            {
                throw new ClipException($"{tool} is needed for the voice clips: tools/setup.sh lists its package, and ./test installs it");
            }
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static byte[] Run(string tool, string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new ClipException($"{tool} did not start");
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new ClipException($"{tool} failed ({process.ExitCode}): {error.Result.Trim()}");
        }
        return output.ToArray();
    }
}
