using System.Text.Json;

namespace TofiAR.Tools.AudioGen.Tests;

/// <summary>
/// What the voices say, read from the record the generator writes beside the clips, against the
/// book's own texts; and how the letter clips and the voices sound, measured.
/// </summary>
public sealed class VoiceTests
{
    private static readonly IReadOnlyDictionary<string, IReadOnlyList<SpokenSpan>> Spoken =
        SpokenLines.Read(Path.Combine(ContentAudio.Directory, SpokenLines.FileName));

    private static readonly JsonElement Data = ReadData();

    private static IReadOnlyList<SpokenSpan> LinesOf(ClipEntry clip)
    {
        Assert.True(Spoken.TryGetValue(clip.File, out var lines), $"{clip.File} has no record of what it says");
        return lines;
    }

    private static string[] Arabic(IReadOnlyList<SpokenSpan> lines)
    {
        Assert.All(lines.Where(l => l.Language == "ar"), l => Assert.Equal(Voices.VoiceOf("ar"), l.Voice));
        Assert.All(lines.Where(l => l.Language == "id"), l => Assert.Equal(Voices.VoiceOf("id"), l.Voice));
        return [.. lines.Where(l => l.Language == "ar").Select(l => l.Text)];
    }

    [Fact]
    public void Every_prayer_is_spoken_from_its_arabic_text_by_the_arabic_voice_with_the_meaning_the_page_prints()
    {
        foreach (var prayer in Data.GetProperty("prayers").EnumerateArray())
        {
            var key = prayer.GetProperty("key").GetString()!;
            var clip = ContentAudio.Manifest.Clips.Single(c => c.Group == "playlist" && c.Text == key);
            var lines = LinesOf(clip);
            // The prayer may be split where it takes a breath, but all of it is said, in order.
            Assert.Equal(prayer.GetProperty("arabic").GetString(), string.Join(" ", Arabic(lines)));
            var meaning = prayer.GetProperty("meaning").GetString()!;
            Assert.Contains(lines, l => l.Language == "id" && l.Text.Contains(meaning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_letter_is_named_in_arabic_by_the_arabic_voice()
    {
        foreach (var group in Data.GetProperty("groups").EnumerateArray())
        {
            foreach (var letter in group.GetProperty("letters").EnumerateArray())
            {
                var ch = letter.GetProperty("char").GetString()!;
                var clip = ContentAudio.Manifest.Clips.Single(c => c.Letter == ch);
                var lines = LinesOf(clip);
                Assert.All(lines, l => Assert.Equal("ar", l.Language));
                var name = Assert.Single(Arabic(lines));
                Assert.True(ArabicScript.IsVocalised(name), $"{clip.Name}: \"{name}\" lacks its harakat");
                // The name begins with its letter (lam alif: with lam; hamzah's name is written with ha).
                Assert.Equal(ch == "ء" ? 'ه' : ch[0], ArabicScript.Bare(name)[0] is 'أ' ? 'ا' : ArabicScript.Bare(name)[0]);
            }
        }
    }

    [Fact]
    public void Every_reading_on_a_shalat_page_is_spoken_in_arabic_in_that_pages_sound()
    {
        foreach (var movement in Data.GetProperty("movements").EnumerateArray())
        {
            var page = movement.GetProperty("page").GetString()!;
            var clip = ContentAudio.Manifest.Clips.Single(c => c.Group == "shalat" && c.Page == page);
            var spoken = Arabic(LinesOf(clip));
            foreach (var reading in movement.GetProperty("arabic").EnumerateArray())
            {
                Assert.Contains(reading.GetString()!, spoken);
            }
        }
    }

    [Fact]
    public void Each_line_is_heard_where_the_record_puts_it()
    {
        foreach (var (file, lines) in Spoken)
        {
            var wav = ContentAudio.Wav(file);
            foreach (var line in lines)
            {
                Assert.InRange(line.Start, 0, line.End);
                Assert.InRange(line.End, line.Start, wav.Seconds + 0.001);
                var part = wav.Samples[0][(int)(line.Start * wav.SampleRate)..(int)(line.End * wav.SampleRate)];
                var rmsDb = 20 * Math.Log10(Math.Sqrt(part.Average(s => (double)s * s)) / 32768);
                Assert.True(rmsDb > -35, $"{file}: \"{line.Text}\" is too quiet where it should be ({rmsDb:0.0} dBFS)");
            }
        }
    }

    /// <summary>
    /// A doubled letter is said, and held longer than the same word with the letter once: the voice
    /// used to leave a doubled waw or ya out of قُوَّةَ and إِيَّاكَ, as if the letter were single.
    /// </summary>
    [Theory]
    [InlineData("قُوَّةَ", "قُوَةَ", "w")]
    [InlineData("إِيَّاكَ", "إِيَاكَ", "j")]
    [InlineData("رَبَّنَا", "رَبَنَا", "bb")]
    public void A_doubled_letter_is_said_and_held_longer_than_the_letter_once(string doubled, string once, string phoneme)
    {
        var said = Phonemes(Voices.ReadingForm(doubled));
        Assert.Contains(phoneme, said, StringComparison.Ordinal);
        var work = Directory.CreateTempSubdirectory("tofi-voice").FullName;
        try
        {
            double Seconds(string text)
            {
                var line = Voices.Speak([new SpokenLine("ar", text)], work).Spans[0];
                return line.End - line.Start;
            }

            var (longer, shorter) = (Seconds(doubled), Seconds(once));
            Assert.True(longer - shorter > 0.015, $"{doubled} ({said}) lasts {longer:0.000} s, {once} {shorter:0.000} s");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Phonemes(string arabic)
    {
        var start = new System.Diagnostics.ProcessStartInfo("espeak-ng") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", Voices.VoiceOf("ar"), "-q", "-x", arabic })
        {
            start.ArgumentList.Add(a);
        }

        using var espeak = System.Diagnostics.Process.Start(start)!;
        var output = espeak.StandardOutput.ReadToEnd();
        espeak.WaitForExit();
        return output.Trim();
    }

    /// <summary>Letters whose sounds a child hears as one unless the voice makes them differ.</summary>
    public static TheoryData<string, string> Confusable() => new()
    {
        { "ح", "ه" }, { "س", "ص" }, { "س", "ث" }, { "ص", "ث" }, { "ت", "ط" }, { "د", "ض" },
        { "ز", "ظ" }, { "ز", "ذ" }, { "ظ", "ذ" }, { "ك", "ق" }, { "ع", "ء" },
    };

    /// <summary>
    /// The bar two letters must clear: half the distance between the closest of some plainly
    /// different letter names of the same shape (a consonant and a long a, or a short name).
    /// </summary>
    private static readonly Lazy<double> Threshold = new(() =>
        0.5 * new[] { ("ب", "ف"), ("ب", "ت"), ("ف", "ي"), ("ر", "ي"), ("ل", "م") }.Min(p => Distance(p.Item1, p.Item2)));

    [Theory]
    [MemberData(nameof(Confusable))]
    public void Easily_confused_letters_sound_measurably_different(string a, string b)
    {
        var distance = Distance(a, b);
        Assert.True(distance > Threshold.Value, $"{a} and {b} differ by {distance:0.00}, under {Threshold.Value:0.00}");
    }

    [Theory]
    [InlineData("ح")]
    [InlineData("ك")]
    [InlineData("ط")]
    public void The_same_letter_said_a_little_faster_and_higher_stays_under_the_bar(string letter)
    {
        // What the measure must not count as a different sound: the clip played 5 % faster.
        var clip = Samples(letter);
        var faster = new float[(int)(clip.Length / 1.05)];
        for (var i = 0; i < faster.Length; i++)
        {
            var at = i * 1.05;
            var j = (int)at;
            faster[i] = j + 1 < clip.Length ? (float)(clip[j] + ((at - j) * (clip[j + 1] - clip[j]))) : clip[^1];
        }
        var distance = Spectra.Distance(clip, faster, 44100).Peak;
        Assert.True(distance < Threshold.Value, $"{letter} against itself 5 % faster: {distance:0.00}, over {Threshold.Value:0.00}");
    }

    public static TheoryData<string> VoiceFiles() => ContentAudio.Files(c => c.Kind == "voice");

    [Theory]
    [MemberData(nameof(VoiceFiles))]
    public void Every_voice_clip_is_within_2_lu_of_the_voice_loudness_and_never_clips(string file)
    {
        var wav = ContentAudio.Wav(file);
        var lufs = Loudness.Integrated([.. wav.Samples.Select(c => c.Select(s => s / 32768f).ToArray())], wav.SampleRate);
        Assert.InRange(lufs, ContentAudio.Manifest.VoiceLufs - 2, ContentAudio.Manifest.VoiceLufs + 2);
        var peak = wav.Samples.SelectMany(c => c).Max(s => Math.Abs((int)s));
        Assert.InRange(20 * Math.Log10(peak / 32768.0), -30, ContentAudio.Manifest.PeakDbfs + 0.1);
    }

    public static TheoryData<double, double, double, double> Tones() => new()
    {
        // A 997 Hz sine at full scale reads -3.01 LUFS; at -20 dBFS, -23.01.
        { 1.0, 0, -3.01, 0.05 },
        { 0.1, 0, -23.01, 0.05 },
        // Silence around a sound does not make it quieter (ungated, 5 s in 21 s would read 6 LU
        // lower): the gate leaves it out, all but the blocks that straddle the tone's edges.
        { 0.1, 8, -23.01, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void The_loudness_meter_reads_the_reference_tone(double amplitude, double silenceSeconds, double lufs, double tolerance)
    {
        var tone = Enumerable.Range(0, 44100 * 5).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * 997 * i / 44100.0)));
        var quiet = new float[(int)(44100 * silenceSeconds)];
        Assert.Equal(lufs, Loudness.Integrated([.. quiet, .. tone, .. quiet], 44100), tolerance);
    }

    private static double Distance(string a, string b) => Spectra.Distance(Samples(a), Samples(b), 44100).Peak;

    private static float[] Samples(string letter)
    {
        var clip = ContentAudio.Manifest.Clips.Single(c => c.Letter == letter);
        return [.. ContentAudio.Wav(clip.File).Samples[0].Select(s => s / 32768f)];
    }

    private static JsonElement ReadData()
    {
        // One element holding the prayers, the letter groups and the shalat movements.
        var merged = new Dictionary<string, JsonElement>();
        foreach (var name in new[] { "prayers.json", "letters.json", "shalat.json" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentAudio.Root, "content", "data", name)));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                merged[p.Name] = p.Value.Clone();
            }
        }
        return JsonSerializer.SerializeToElement(merged);
    }
}
