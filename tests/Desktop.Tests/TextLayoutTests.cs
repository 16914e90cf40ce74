/*
 * Checks how text is split by direction, shaped, wrapped and drawn, for lines that mix Latin and
 * Arabic. Splitting and the choice of paragraph direction are tested on plain strings; the other
 * layout tests use the system's fonts and look at glyphs, positions and widths. The last class
 * replaces the font lookup with a function, to see what happens when fonts are missing.
 */
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public sealed class TextLayoutTests : IDisposable
{
    private readonly FontSet _fonts = FontSet.FromSystem(new DebugLog(() => 0));
    private readonly TextLayout _layout;

    public TextLayoutTests() => _layout = new TextLayout(_fonts);

    public void Dispose() => _fonts.Dispose();

    /// <summary>
    /// The flag is the line's own direction. The space between two Arabic letters stays in their
    /// run, but " — " stands between Arabic and Latin and so goes left to right with the line. In
    /// the right-to-left line the final "!" becomes a run of its own after "Tofi".
    /// </summary>
    [Theory]
    [InlineData("Tofi", false, new[] { "Tofi|L" })]
    [InlineData("بسم الله", true, new[] { "بسم الله|R" })]
    [InlineData("Hijaiyah: ا ب — alif", false, new[] { "Hijaiyah: |L", "ا ب|R", " — alif|L" })]
    [InlineData("مرحبا Tofi!", true, new[] { "مرحبا |R", "Tofi|L", "!|R" })]
    [InlineData(" (ب) ", false, new[] { " (|L", "ب|R", ") |L" })]
    public void Lines_split_into_runs_with_signs_between_directions_taking_the_line_direction(string line, bool rtl, string[] expected)
    {
        var runs = TextLayout.SplitRuns(line, rtl).Select(r => $"{r.Text}|{(r.RightToLeft ? "R" : "L")}");
        Assert.Equal(expected, runs);
    }

    /// <summary>
    /// Spaces, brackets and digits do not decide the direction; without any letter, as in "123 !",
    /// it is left to right.
    /// </summary>
    [Theory]
    [InlineData("Tofi بسم", false)]
    [InlineData("  (بسم) Tofi", true)]
    [InlineData("123 !", false)]
    public void A_paragraph_takes_the_direction_of_its_first_letter(string text, bool rtl) =>
        Assert.Equal(rtl, TextLayout.StartsRightToLeft(text));

    [Fact]
    public void Arabic_runs_from_the_right_in_the_Arabic_typeface()
    {
        var run = Assert.Single(Assert.Single(_layout.Lay("بسم", 40, false)).Runs);
        Assert.True(run.RightToLeft);
        Assert.Equal("Amiri", run.Typeface.FamilyName);
        // HarfBuzz gives glyphs left to right on the page: the first letter read is the rightmost.
        var first = Array.IndexOf(run.Clusters, 0u);
        // Clusters give each glyph's index in the source text, so cluster 0 is the first letter,
        // and it must have the largest x.
        Assert.Equal(run.Positions.Max(p => p.X), run.Positions[first].X);
    }

    [Fact]
    public void Arabic_letters_join_into_their_connected_forms()
    {
        var alone = Assert.Single(Assert.Single(_layout.Lay("ب", 40, false)).Runs).Glyphs;
        var joined = Assert.Single(Assert.Single(_layout.Lay("ببب", 40, false)).Runs).Glyphs;
        Assert.Equal(3, joined.Length);
        // The letter has different shapes at the start, middle and end of a word, so the three
        // joined glyphs differ from the lone one and from each other.
        Assert.DoesNotContain(alone[0], joined);
        Assert.Equal(3, joined.Distinct().Count());
    }

    [Fact]
    public void A_mixed_line_reads_Latin_then_Arabic_then_Latin_from_the_left()
    {
        var line = Assert.Single(_layout.Lay("Tofi بسم Tofira", 32, false));
        Assert.Equal([false, true, false], line.Runs.Select(r => r.RightToLeft));
        // Run positions grow from left to right on the page, also for the Arabic run in the
        // middle.
        Assert.True(line.Runs[0].X < line.Runs[1].X && line.Runs[1].X < line.Runs[2].X);
        Assert.Equal(line.Runs.Sum(r => r.Width), line.Width, 2);
    }

    [Fact]
    public void Long_text_wraps_between_words_within_the_width()
    {
        var lines = _layout.Lay("one two three four five six seven eight", 30, false, maxWidth: 200);
        Assert.True(lines.Count >= 3);
        Assert.All(lines, l => Assert.True(l.Width <= 200, $"a line is {l.Width} wide"));
    }

    [Fact]
    public void Rendered_text_has_ink_and_clear_background()
    {
        using var bitmap = _layout.Render(_layout.Lay(BuiltInScenes.ArabicLine, 40, false), 40, TextAlign.Center);
        var alphas = bitmap.Pixels.Select(p => p.Alpha).ToArray();
        Assert.Contains(alphas, a => a == 0);
        // Counting pixels more than half opaque leaves out the faint edges of smoothed letters.
        Assert.True(alphas.Count(a => a > 128) > 500, "too little ink for a line of Arabic");
    }
}

public class FontSetTests
{
    [Fact]
    public void A_missing_font_says_which_package_brings_it_and_text_falls_back()
    {
        var log = new DebugLog(() => 0);
        // Fontconfig answers every question with Noto Sans, as it does when Amiri is not installed.
        var (noto, _) = FontSet.Match("Noto Sans:style=Regular");
        // The lookup succeeds for every request but names another family, so a missing font has to
        // be noticed by comparing names, not by a null result.
        using var fonts = FontSet.FromSystem(log, _ => (noto, "Noto Sans"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Amiri Regular is missing (Debian package fonts-hosny-amiri)", StringComparison.Ordinal));
        Assert.Equal("Noto Sans", fonts.Arabic.FamilyName);

        var layout = new TextLayout(fonts);
        var run = Assert.Single(Assert.Single(layout.Lay("بسم", 40, false)).Runs);
        Assert.True(run.RightToLeft);
        // The fallback must still shape the Arabic text to a visible width, not just return an
        // empty run.
        Assert.True(run.Width > 0);
    }

    [Fact]
    public void Without_fontconfig_every_face_falls_back_to_the_default_and_says_so()
    {
        var log = new DebugLog(() => 0);
        // A lookup with neither file nor family behaves like a system without fontconfig.
        using var fonts = FontSet.FromSystem(log, _ => (null, null));
        // Noto Sans regular and bold, Amiri regular, Noto Sans Arabic in its place, Amiri bold.
        Assert.Equal(5, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("is missing", StringComparison.Ordinal)));
        Assert.NotNull(fonts.Latin);
        // Drawing has to work even though none of the requested faces was found.
        using var bitmap = new TextLayout(fonts).Render(new TextLayout(fonts).Lay("Tofi", 30, false), 30, TextAlign.Center);
        Assert.True(bitmap.Width > 10);
    }
}
