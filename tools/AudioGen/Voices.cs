using System.Diagnostics;
using System.Globalization;

namespace TofiAR.Tools.AudioGen;

/// <summary>Where one spoken line sits in its finished clip, and which voice said it.</summary>
public sealed record SpokenSpan(
    [property: System.Text.Json.Serialization.JsonPropertyName("language")] string Language,
    [property: System.Text.Json.Serialization.JsonPropertyName("voice")] string Voice,
    [property: System.Text.Json.Serialization.JsonPropertyName("text")] string Text,
    [property: System.Text.Json.Serialization.JsonPropertyName("start")] double Start,
    [property: System.Text.Json.Serialization.JsonPropertyName("end")] double End);

/// <summary>
/// Voice clips: each line is spoken by the voice of its language (the Indonesian voice from Latin
/// text, the Arabic voice from Arabic script with harakat, so a prayer is heard with its own
/// sounds), made warmer by sox (a little higher, the edge taken off, in a small room), and the
/// lines follow each other with a short breath between them.
/// </summary>
public static class Voices
{
    /// <summary>The same speaker in both languages: espeak-ng's fourth female variant.</summary>
    public static string VoiceOf(string language) => language + "+f4";

    /// <summary>The pause between two lines of a clip, so a child hears where one ends.</summary>
    public const double LinePause = 0.45;

    private static readonly string[] Warmth =
    [
        "highpass", "80", "pitch", "180", "equalizer", "250", "1q", "+1.5", "equalizer", "3000", "1.5q", "+1",
        "lowpass", "7500", "reverb", "15", "50", "40",
    ];

    public static (Sound Sound, List<SpokenSpan> Spans) Speak(IReadOnlyList<SpokenLine> lines, string workDir)
    {
        var pieces = new List<float[]>();
        var spans = new List<SpokenSpan>();
        var at = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var samples = Quieted(Say(line, workDir));
            spans.Add(new SpokenSpan(line.Language, VoiceOf(line.Language), line.Text, (double)at / Dsp.Rate, (double)(at + samples.Length) / Dsp.Rate));
            pieces.Add(samples);
            at += samples.Length;
            if (i + 1 < lines.Count)
            {
                var pause = new float[Dsp.Samples(LinePause)];
                pieces.Add(pause);
                at += pause.Length;
            }
        }
        return (new Sound([.. pieces.SelectMany(p => p)]), spans);
    }

    /// <summary>
    /// A line without the voice's own silence before and after it (what is 45 dB under its peak),
    /// keeping 20 ms before the first sound and 80 ms of the room after the last, so the pause
    /// between lines is the one chosen here.
    /// </summary>
    private static float[] Quieted(float[] line)
    {
        var peak = line.Length == 0 ? 0 : line.Max(Math.Abs);
        var threshold = peak * Math.Pow(10, -45 / 20.0);
        var first = Array.FindIndex(line, s => Math.Abs(s) > threshold);
        var last = Array.FindLastIndex(line, s => Math.Abs(s) > threshold);
        if (first < 0)
        {
            throw new ClipException("a line came out silent");
        }
        var from = Math.Max(0, first - Dsp.Samples(0.02));
        var to = Math.Min(line.Length, last + 1 + Dsp.Samples(0.08));
        return line[from..to];
    }

    /// <summary>
    /// How fast each kind of line is spoken, in words a minute: a letter name or a single word
    /// slowly, so every sound of it is heard; Arabic slower than Indonesian, since a child repeats
    /// it after the voice.
    /// </summary>
    public static int Speed(SpokenLine line)
    {
        var words = line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        return (line.Language, words <= 2) switch
        {
            ("ar", true) => 105,
            ("ar", false) => 120,
            (_, true) => 120,
            _ => 142,
        };
    }

    /// <summary>
    /// The Arabic text as the Arabic voice reads it best, with the same letters and vowels: a
    /// doubled letter written out as the letter with sukun and the letter again with its vowel
    /// (from a shadda the voice drops a doubled waw or ya after u or i altogether and shortens the
    /// rest), except a sun letter just after the article, which the voice already doubles from the
    /// lam (there the shadda goes before its vowel); no vowel on the article's alif (so the lam
    /// meets a sun letter and melts into it: ar-rahmaani, not al-rahmaani); and no sukun on a ya or
    /// waw that only lengthens the vowel before it (read as a consonant after a doubled letter).
    /// </summary>
    public static string ReadingForm(string arabic)
    {
        var text = arabic.Normalize(System.Text.NormalizationForm.FormC);
        var b = new System.Text.StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var marksEnd = i + 1;
            while (ArabicScript.IsLetter(c) && marksEnd < text.Length && ArabicScript.IsMark(text[marksEnd]))
            {
                marksEnd++;
            }
            var marks = text[(i + 1)..marksEnd];
            if (marks.Contains(Shadda, StringComparison.Ordinal))
            {
                var afterArticle = b.Length >= 2 && b[^1] == '\u0644' && b[^2] is ('\u0627' or '\u0671');
                b.Append(c).Append(afterArticle ? $"{Shadda}" : $"{Sukun}{c}").Append(marks.Replace(Shadda, "", StringComparison.Ordinal));
                i = marksEnd - 1;
                continue;
            }
            var wordStart = i == 0 || !ArabicScript.IsLetter(text[i - 1]) && !ArabicScript.IsMark(text[i - 1]);
            if (c == '\u0627' && wordStart && i + 2 < text.Length && text[i + 1] == '\u064E' && text[i + 2] == '\u0644')
            {
                b.Append(c);
                i++;
                continue;
            }
            if (c == Sukun[0] && b.Length >= 2 && (b[^1], b[^2]) is ('\u064A', '\u0650') or ('\u0648', '\u064F'))
            {
                continue;
            }
            b.Append(c);
        }
        return b.ToString();
    }

    private const string Shadda = "\u0651";
    private const string Sukun = "\u0652";

    private static float[] Say(SpokenLine line, string workDir)
    {
        var raw = Path.Combine(workDir, $"{Guid.NewGuid():N}.wav");
        try
        {
            // -g: a little air between words; -p: a friendly, higher pitch.
            Run("espeak-ng", ["-v", VoiceOf(line.Language), "-s", Speed(line).ToString(CultureInfo.InvariantCulture), "-p", "56",
                "-g", line.Language == "ar" ? "3" : "1", "-w", raw, line.Language == "ar" ? ReadingForm(line.Text) : line.Text]);
            // -G keeps sox from clipping the louder vowels; the level is set again at the end.
            var bytes = Run("sox", ["-G", raw, "-t", "f32", "-r", "44100", "-c", "1", "-", .. Warmth]);
            var floats = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, floats, 0, floats.Length * 4);
            return floats;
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
            // Each entry arrives as one argument, so spaces and quotes in the text need no
            // escaping.
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new ClipException($"{tool} did not start");
        // Read in the background while standard output is drained below; a full error pipe could
        // otherwise block the tool and hang both sides.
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
