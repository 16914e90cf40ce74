/*
 * Checks that Arabic text is shaped with the book's own font and shaper: letters joined, glyphs
 * laid out right to left, and each prayer drawable. The codepoints in a shaping result are glyph
 * ids of the font, not Unicode characters.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Tests;

public class ShapingTests
{
    private static SKShaper.Result Shape(string text) =>
        Text.ShaperFor(Fonts.Arabic).Shape(text, new SKFont(Fonts.Arabic, 60));

    [Fact]
    public void Letters_join_into_their_connected_forms()
    {
        // The lone letter gives the unjoined glyph. In a word of three, the first, middle and last
        // letters each need another form, so this id must not appear.
        uint isolated = Shape("ب").Codepoints.Single();
        SKShaper.Result word = Shape("ببب");
        Assert.Equal(3, word.Codepoints.Length);
        Assert.DoesNotContain(isolated, word.Codepoints);
    }

    [Fact]
    public void Glyphs_come_out_right_to_left()
    {
        SKShaper.Result word = Shape("بات");
        // Visual order: the leftmost glyph is the last letter written.
        Assert.True(word.Clusters[0] > word.Clusters[^1]);
        Assert.True(word.Points[0].X < word.Points[^1].X);
    }

    [Fact]
    public void Every_prayer_shapes_to_ink()
    {
        foreach (Prayer prayer in BookData.Load(Repo.DataDir).Prayers)
        {
            using var font = new SKFont(Fonts.Arabic, 60);
            using SKPath path = Text.ShapedPath(prayer.Arabic, font);
            Assert.True(Shape(prayer.Arabic).Codepoints.Length > 10, prayer.Key);
            // Glyph 0 is what a font gives for a character it lacks.
            Assert.DoesNotContain(0u, Shape(prayer.Arabic).Codepoints);
            Assert.True(path.Bounds.Width > 300, $"{prayer.Key} has no ink");
        }
    }
}
