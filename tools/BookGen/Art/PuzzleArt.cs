using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The puzzle's pieces and slots: "key.png" is the draggable letter tile, "key_slot.png" the
/// dashed place it snaps into, with the letter's outline as a hint. Both share one size and centre.
/// "group_NAME.png" is the face of a group's menu tile (its three letters, read from the right, with
/// their names) and "board.png" the panel the slots lie on.
/// </summary>
public static class PuzzleArt
{
    public const int Size = 360;

    public const int CardWidth = 960;
    public const int CardHeight = 500;

    public static void Write(string dir, BookData data)
    {
        var jobs = new List<Action>();
        for (int g = 0; g < data.Groups.Count; g++)
        {
            for (int k = 0; k < data.Groups[g].Letters.Count; k++)
            {
                Letter letter = data.Groups[g].Letters[k];
                SKColor color = Palette.Candy[((g * 3) + k) % Palette.Candy.Count];
                TileShape shape = (TileShape)((g + k) % 5);
                jobs.Add(() => Png.Render(Path.Combine(dir, letter.Key + ".png"), Size, Size, c => Piece(c, letter, shape, color)));
                jobs.Add(() => Png.Render(Path.Combine(dir, letter.Key + "_slot.png"), Size, Size, c => Slot(c, letter, shape)));
            }
            int group = g;
            jobs.Add(() => Png.Render(Path.Combine(dir, $"group_{data.Groups[group].Group}.png"), CardWidth, CardHeight, c => GroupCard(c, data.Groups[group], group)));
        }
        jobs.Add(() => Png.Render(Path.Combine(dir, "board.png"), 1600, 640, c => UiKit.Panel(c, 1600, 640, Palette.Themes[2])));
        Parallel.ForEach(jobs, j => j());
    }

    private static void GroupCard(SKCanvas c, LetterGroup group, int g)
    {
        Palette.Theme theme = Palette.Themes[g % Palette.Themes.Count];
        var rect = new SKRect(14, 14, CardWidth - 14, CardHeight - 22);
        var p = new Painter(c, outline: 8);
        p.RoundRect(rect, 64, theme.Accent);
        p.RoundRect(SKRect.Inflate(rect, -22, -22), 46, theme.Back);
        float r = 118;
        for (int k = 0; k < group.Letters.Count; k++)
        {
            // The first letter stands on the right, where Arabic starts.
            float cx = (CardWidth / 2f) + ((1 - k) * 292);
            SKColor color = Palette.Candy[((g * 3) + k) % Palette.Candy.Count];
            LetterTile.Draw(c, group.Letters[k], (TileShape)((g + k) % 5), cx, 200, r, color);
        }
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
