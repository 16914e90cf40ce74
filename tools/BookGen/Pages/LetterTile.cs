/*
 * Builds letter tiles: a filled shape with a soft shadow, a cream disc, the Arabic letter and, if
 * asked, a name plate below. Draw runs the layers back to front, taking its contour from Outline
 * and handing the letter to Glyph and the name to NamePlate. Nothing is kept between calls, and
 * sizes follow from the centre and radius passed in.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Pages;

public enum TileShape
{
    Circle,
    Rounded,
    Flower,
    Star,
    Hexagon,
}

/// <summary>A big letter on a coloured tile, the shape the letter pages and the puzzle share.</summary>
public static class LetterTile
{
    /// <summary>
    /// The caller owns the returned path and must dispose it, as Draw does.
    /// </summary>
    public static SKPath Outline(TileShape shape, float cx, float cy, float r)
    {
        var path = new SKPath();
        switch (shape)
        {
            case TileShape.Circle:
                path.AddCircle(cx, cy, r);
                break;
            case TileShape.Rounded:
                path.AddRoundRect(new SKRect(cx - r, cy - r, cx + r, cy + r), r * 0.3f, r * 0.3f);
                break;
            case TileShape.Flower:
                path.AddCircle(cx, cy, r * 0.82f);
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.PI / 5;
                    path.AddCircle(cx + (r * 0.8f * MathF.Cos(a)), cy + (r * 0.8f * MathF.Sin(a)), r * 0.22f);
                }
                // The ten petals, 36 degrees apart, overlap the core, so they are merged before
                // the result replaces the contents of the path being returned.
                using (SKPath u = Scenery.Union(path))
                {
                    path.Reset();
                    path.AddPath(u);
                }
                break;
            case TileShape.Star:
                using (SKPath star = Patterns.Star8(cx, cy, r * 1.02f))
                using (SKPath u = Scenery.Union(star))
                {
                    path.AddPath(u);
                }
                break;
            // Hexagon lands here, as does an undeclared value. Three points with equal outer and
            // inner radii put six corners on one circle.
            default:
                using (SKPath hex = Patterns.Star(cx, cy, r, r, 3, 0))
                {
                    path.AddPath(hex);
                }
                break;
        }
        return path;
    }

    public static void Draw(SKCanvas c, Letter letter, TileShape shape, float cx, float cy, float r, SKColor color, bool withName = true)
    {
        var p = new Painter(c, outline: 7);
        using SKPath outline = Outline(shape, cx, cy, r);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 45), IsAntialias = true };
        c.Save();
        c.Translate(10, 14);
        c.DrawPath(outline, shadow);
        c.Restore();
        p.Fill(outline, color);
        p.Circle(cx, cy, r * 0.74f, Palette.Cream);
        Glyph(c, letter.Char, cx, cy, r * 0.95f, Palette.Darker(color, 0.75f));
        if (withName)
        {
            // The plate is 88 high, so it starts 14 below the radius and needs 102 free units
            // there.
            NamePlate(c, letter.Name, cx, cy + r + 58, color);
        }
    }

    /// <summary>The letter itself, scaled to fit a box of <paramref name="size"/> and centred on its ink.</summary>
    public static void Glyph(SKCanvas c, string ch, float cx, float cy, float size, SKColor color)
    {
        using var font = new SKFont(Fonts.ArabicBold, size);
        using SKPath probe = Text.ShapedPath(ch, font);
        // The tighter side decides, and Max keeps an empty outline from dividing by zero. At size
        // 100, ink of 50 by 42 gives 2.1, capped to 1.8, so the font becomes 180.
        float fit = Math.Min(size * 1.05f / Math.Max(probe.Bounds.Width, 1), size * 1.05f / Math.Max(probe.Bounds.Height, 1));
        font.Size = size * Math.Min(fit, 1.8f);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        Text.Centered(c, ch, font, cx, cy, paint);
    }

    public static void NamePlate(SKCanvas c, string name, float cx, float cy, SKColor color)
    {
        using var font = new SKFont(Fonts.LatinBold, 60);
        float w = font.MeasureText(name) + 70;
        var p = new Painter(c, outline: 6);
        p.RoundRect(new SKRect(cx - (w / 2), cy - 44, cx + (w / 2), cy + 44), 44, SKColors.White);
        Text.Draw(c, name, cx, cy + 21, font, Palette.Darker(color, 0.7f));
    }
}
