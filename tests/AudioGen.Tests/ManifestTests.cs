/*
 * Checks the clip manifest against lists written out in the tests and against the audio folder on
 * disk. The name, page, group and playlist tests read only the manifest entries, while the last
 * two also open or list the clip files, so they need generated audio. The tests share one
 * read-only clip list and change nothing, so they can run in any order.
 */
using System.Security.Cryptography;

namespace TofiAR.Tools.AudioGen.Tests;

public sealed class ManifestTests
{
    private static readonly IReadOnlyList<ClipEntry> Clips = ContentAudio.Manifest.Clips;

    [Fact]
    public void Every_sound_the_scenes_name_has_an_entry()
    {
        string[] sceneSounds =
        [
            "Rise_SFX", "Loading_SFX", "VO_Benar_1", "VO_Benar_2", "VO_Salah_1", "VO_Salah_2",
            "Button_Lanjut", "Button_Selesai", "Win_SFX", "Yeay_SFX", "SFX_Salah", "SFX_SoundDrag",
            "Confetti_Pop_SFX", "SFX_Pop_Confetti", "SFX_VO_Berhasil", "Light_sfx_on", "Light_sfx_off",
            "Snap_sfx", "Splash_SFX", "BG_Music", "Button_Tap", "Bell_SFX",
        ];
        // Checks one way only: a scene sound without an entry fails, while entries for other
        // sounds are allowed. Names must match in case too.
        Assert.Empty(sceneSounds.Except(Clips.Select(c => c.Name)));
    }

    [Fact]
    public void Each_entry_says_what_it_is_and_how_long_it_may_last()
    {
        Assert.All(Clips, c => Assert.False(string.IsNullOrWhiteSpace(c.Description), c.Name));
        // The pair is a minimum and a maximum in seconds. The length is tested first so that a
        // short array fails with the clip's name instead of an index error; equal bounds such as 2
        // and 2 fail as well.
        Assert.All(Clips, c => Assert.True(c.Seconds.Length == 2 && c.Seconds[0] < c.Seconds[1], c.Name));
    }

    [Fact]
    public void Every_shalat_page_has_its_page_sound()
    {
        string[] pages =
        [
            "Cover", "Shalat_Niat", "Shalat_Takbiratul Ihram", "Shalat_Al-Fatihah", "Shalat_Ruku", "Shalat_I'tidal",
            "Shalat_Sujud", "Shalat_Duduk2Sujud", "Shalat_TahiyatAwal", "Shalat_TahiyatAkhir", "Shalat_Salam",
            "Shalat_11", "Shalat_12",
        ];
        var shalat = Clips.Where(c => c.Group == "shalat").ToList();
        // Both sides are sorted but not made distinct, so manifest order is free while a missing
        // page, an extra page or two clips for one page all fail.
        Assert.Equal(pages.Order(StringComparer.Ordinal), shalat.Select(c => c.Page!).Order(StringComparer.Ordinal));
        Assert.All(shalat, c => Assert.Equal("voice", c.Kind));
    }

    [Fact]
    public void Every_puzzle_group_has_three_letters_and_the_thirty_differ()
    {
        string[] groups =
        [
            "PUZZLE_abata", "PUZZLE_sajimha", "PUZZLE_khadalzal", "PUZZLE_razaisin", "PUZZLE_syinsaddad",
            "PUZZLE_tazaain", "PUZZLE_gainfaqaf", "PUZZLE_kaflammim", "PUZZLE_nunwauha", "PUZZLE_lamalifhamzahya",
        ];
        // Comparing with true drops the clips that have no group, since the null-conditional call
        // gives null for them.
        var letters = Clips.Where(c => c.Group?.StartsWith("PUZZLE_", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(groups.Order(StringComparer.Ordinal), letters.Select(c => c.Group!).Distinct().Order(StringComparer.Ordinal));
        // Ten groups of three make the 30 letters counted below, so a letter or file used twice
        // lowers a distinct count and fails.
        Assert.All(letters.GroupBy(c => c.Group), g => Assert.Equal(3, g.Count()));
        Assert.Equal(30, letters.Select(c => c.Letter).Distinct().Count());
        Assert.Equal(30, letters.Select(c => c.File).Distinct().Count());
    }

    [Fact]
    public void The_playlist_holds_the_seven_quiz_prayers_in_page_order()
    {
        string[] texts =
        [
            "Text_Bangun_Tidur", "Text_Masuk_Kamar_Mandi", "Text_Keluar_Kamar_Mandi", "Text_Sebelum_Berpakaian",
            "Text_Sebelum_Makan", "Text_Sesudah_Makan", "Text_Keluar_Rumah",
        ];
        // Neither side is sorted, so the order of the playlist entries in the manifest is itself
        // under test.
        Assert.Equal(texts, Clips.Where(c => c.Group == "playlist").Select(c => c.Text));
    }

    [Fact]
    public void No_two_clips_sound_the_same()
    {
        // Two letters spoken alike, or a recipe copied for another sound, would make two files equal.
        var files = ContentAudio.Manifest.DistinctFiles().Select(c => c.File).ToList();
        // The hash covers the whole file, so only byte-identical clips are grouped; clips that
        // merely sound close pass.
        var same = files.GroupBy(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(ContentAudio.Directory, f)))))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g));
        Assert.Empty(same);
    }

    [Fact]
    public void Every_entry_has_its_clip_and_no_clip_is_left_over()
    {
        Assert.True(Directory.Exists(ContentAudio.Directory), $"{ContentAudio.Directory} is missing: run tools/AudioGen/generate");
        var listed = Clips.Select(c => c.File).ToHashSet();
        // Paths are made relative with forward slashes so that they match the manifest on Windows
        // too. The spoken-lines record is left out because it lies in the same folder without
        // being a clip.
        var present = Directory.EnumerateFiles(ContentAudio.Directory, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentAudio.Directory, f).Replace('\\', '/'))
            .Where(f => f != SpokenLines.FileName)
            .ToHashSet();
        Assert.Empty(listed.Except(present));
        Assert.Empty(present.Except(listed));
    }
}
