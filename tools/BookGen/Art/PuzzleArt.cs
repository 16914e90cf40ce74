/*
 * Renders two PNGs per letter, a coloured tile and the dashed slot it belongs in. Write walks the
 * groups, fixes each letter's colour and shape from its position, queues two jobs and runs the
 * queue in parallel. Piece and Slot receive the same TileShape and compute the same centre and
 * radius separately, so a change to one's geometry has to be repeated in the other or the tile no
 * longer covers its slot.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The puzzle's pieces and slots: "key.png" is the draggable letter tile, "key_slot.png" the
/// dashed place it snaps into, with the letter's outline as a hint. Both share one size and centre.
/// </summary>
public static class PuzzleArt
{
    public const int Size = 360;

    public static void Write(string dir, BookData data)
    {
        var jobs = new List<Action>();
        for (int g = 0; g < data.Groups.Count; g++)
        {
            for (int k = 0; k < data.Groups[g].Letters.Count; k++)
            {
                // Locals declared inside the loop give each lambda its own values; capturing g or
                // k would let the queued jobs see the counters' final values.
                Letter letter = data.Groups[g].Letters[k];
                // Zero-based group 1, letter 2 takes candy index 5, before the wrap, and shape 3.
                SKColor color = Palette.Candy[((g * 3) + k) % Palette.Candy.Count];
                TileShape shape = (TileShape)((g + k) % 5);
                jobs.Add(() => Png.Render(Path.Combine(dir, letter.Key + ".png"), Size, Size, c => Piece(c, letter, shape, color)));
                jobs.Add(() => Png.Render(Path.Combine(dir, letter.Key + "_slot.png"), Size, Size, c => Slot(c, letter, shape)));
            }
        }
        Parallel.ForEach(jobs, j => j());
    }

    private static void Piece(SKCanvas c, Letter letter, TileShape shape, SKColor color) =>
        LetterTile.Draw(c, letter, shape, Size / 2f, (Size / 2f) - 6, (Size / 2f) - 26, color, withName: false);

    private static void Slot(SKCanvas c, Letter letter, TileShape shape)
    {
        float cx = Size / 2f;
        float cy = cx - 6;
        using SKPath outline = LetterTile.Outline(shape, cx, cy, cx - 26);
        using var fill = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 110), IsAntialias = true };
        c.DrawPath(outline, fill);
        using var dash = new SKPaint
        {
            Color = new SKColor(0x5D, 0x40, 0x37, 220),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 9,
            StrokeCap = SKStrokeCap.Round,
            PathEffect = SKPathEffect.CreateDash([24, 18], 0),
        };
        c.DrawPath(outline, dash);
        using var font = new SKFont(Fonts.ArabicBold, (cx - 26) * 0.95f);
        using SKPath shaped = Text.ShapedPath(letter.Char, font);
        // Overlapping contours of a ligature would show as lines inside the outline.
        using SKPath glyph = shaped.Simplify() ?? new SKPath(shaped);
        // The target is about 153.6, so ink of 100 by 120 is scaled by 1.28. Small ink stops at
        // 1.8, and Max keeps an empty glyph from dividing by zero.
        float fit = Math.Min(font.Size * 1.05f / Math.Max(glyph.Bounds.Width, 1), font.Size * 1.05f / Math.Max(glyph.Bounds.Height, 1));
        glyph.Transform(SKMatrix.CreateScale(Math.Min(fit, 1.8f), Math.Min(fit, 1.8f)));
        // Scaling about the origin moves the ink, so centring comes after it and reads the new
        // bounds.
        glyph.Offset(cx - glyph.Bounds.MidX, cy - glyph.Bounds.MidY);
        using var ghost = new SKPaint
        {
            Color = new SKColor(0x5D, 0x40, 0x37, 140),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 5,
            StrokeJoin = SKStrokeJoin.Round,
        };
        c.DrawPath(glyph, ghost);
    }
}
