using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace TofiAR.BookGen.Core;

/// <summary>Latin and Arabic text: wrapping, fitting, outlined drawing; Arabic goes through HarfBuzz.</summary>
public static class Text
{
    [ThreadStatic] private static Dictionary<SKTypeface, SKShaper>? t_shapers;

    public static SKShaper ShaperFor(SKTypeface typeface)
    {
        t_shapers ??= [];
        if (!t_shapers.TryGetValue(typeface, out SKShaper? shaper))
        {
            shaper = new SKShaper(typeface);
            t_shapers[typeface] = shaper;
        }
        return shaper;
    }

    public static float MeasureArabic(string text, SKFont font) =>
        ShaperFor(font.Typeface).Shape(text, font).Width;

    public static float Measure(string text, SKFont font) =>
        IsArabic(text) ? MeasureArabic(text, font) : font.MeasureText(text);

    public static bool IsArabic(string text) => text.Any(ch => ch is >= '\u0600' and <= '\u06FF');

    /// <summary>Draws one line; fill over an optional outline so text stays readable on busy art.</summary>
    public static void Draw(SKCanvas canvas, string text, float x, float y, SKFont font, SKColor fill,
        SKTextAlign align = SKTextAlign.Center, SKColor? outline = null, float outlineWidth = 0)
    {
        bool arabic = IsArabic(text);
        if (outline is { } o && outlineWidth > 0)
        {
            using var stroke = new SKPaint
            {
                Color = o,
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = outlineWidth,
                StrokeJoin = SKStrokeJoin.Round,
            };
            DrawRaw(canvas, text, x, y, font, stroke, align, arabic);
        }
        using var paint = new SKPaint { Color = fill, IsAntialias = true };
        DrawRaw(canvas, text, x, y, font, paint, align, arabic);
    }

    private static void DrawRaw(SKCanvas canvas, string text, float x, float y, SKFont font, SKPaint paint,
        SKTextAlign align, bool arabic)
    {
        if (arabic)
        {
            canvas.DrawShapedText(ShaperFor(font.Typeface), text, x, y, align, font, paint);
        }
        else
        {
            canvas.DrawText(text, x, y, align, font, paint);
        }
    }

    /// <summary>
    /// Greedy word wrap; Arabic lines are measured shaped, so joined letters count right. A line
    /// break in the text always breaks (one reading to a line).
    /// </summary>
    public static List<string> Wrap(string text, SKFont font, float maxWidth) =>
        [.. text.Split('\n').SelectMany(paragraph => WrapParagraph(paragraph, font, maxWidth))];

    private static List<string> WrapParagraph(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        string current = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string trial = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Measure(trial, font) > maxWidth)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = trial;
            }
        }
        if (current.Length > 0)
        {
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>
    /// Largest size (down to <paramref name="minSize"/>) at which the wrapped text fits the box;
    /// returns the lines and the size chosen.
    /// </summary>
    public static (List<string> Lines, float Size) Fit(string text, SKTypeface typeface, float maxSize,
        float minSize, float maxWidth, float maxHeight, float lineHeight)
    {
        for (float size = maxSize; ; size -= 2)
        {
            using var font = new SKFont(typeface, size);
            List<string> lines = Wrap(text, font, maxWidth);
            bool fits = lines.Count * size * lineHeight <= maxHeight
                && lines.All(l => Measure(l, font) <= maxWidth);
            if (fits || size <= minSize)
            {
                return (lines, size);
            }
        }
    }

    /// <summary>Draws a fitted block centred on <paramref name="cx"/> from <paramref name="top"/>; returns its bottom.</summary>
    public static float Block(SKCanvas canvas, string text, SKTypeface typeface, float cx, float top,
        float maxWidth, float maxHeight, float maxSize, float minSize, SKColor color, float lineHeight = 1.3f,
        SKColor? outline = null, float outlineWidth = 0)
    {
        (List<string> lines, float size) = Fit(text, typeface, maxSize, minSize, maxWidth, maxHeight, lineHeight);
        using var font = new SKFont(typeface, size) { Subpixel = true };
        float y = top + (size * 0.95f);
        foreach (string line in lines)
        {
            Draw(canvas, line, cx, y, font, color, SKTextAlign.Center, outline, outlineWidth);
            y += size * lineHeight;
        }
        return top + (lines.Count * size * lineHeight);
    }

    /// <summary>Height a fitted block would take, for laying out before drawing.</summary>
    public static float BlockHeight(string text, SKTypeface typeface, float maxWidth, float maxHeight,
        float maxSize, float minSize, float lineHeight = 1.3f)
    {
        (List<string> lines, float size) = Fit(text, typeface, maxSize, minSize, maxWidth, maxHeight, lineHeight);
        return lines.Count * size * lineHeight;
    }

    /// <summary>
    /// The outline of shaped text with its baseline origin at (0, 0): for centring a letter on its
    /// ink rather than its advance, and for stroking slot outlines.
    /// </summary>
    public static SKPath ShapedPath(string text, SKFont font)
    {
        SKShaper.Result shaped = ShaperFor(font.Typeface).Shape(text, font);
        var path = new SKPath();
        for (int i = 0; i < shaped.Codepoints.Length; i++)
        {
            using SKPath? glyph = font.GetGlyphPath((ushort)shaped.Codepoints[i]);
            if (glyph is not null)
            {
                path.AddPath(glyph, shaped.Points[i].X, shaped.Points[i].Y);
            }
        }
        return path;
    }

    /// <summary>Fills shaped text so that its ink is centred on (cx, cy).</summary>
    public static void Centered(SKCanvas canvas, string text, SKFont font, float cx, float cy, SKPaint paint)
    {
        using SKPath path = ShapedPath(text, font);
        SKRect b = path.Bounds;
        path.Offset(cx - b.MidX, cy - b.MidY);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Picture-book lettering: each letter a little raised or turned, differently for every seed.
    /// Two headings that share a word then differ letter by letter, which keeps pages apart for the tracker.
    /// </summary>
    public static void Bouncy(SKCanvas canvas, string text, float cx, float baseline, SKFont font, SKColor fill,
        SKColor outline, float outlineWidth, Rng rng)
    {
        var letters = new List<(string Ch, float X, float Dy, float Turn)>();
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            float advance = font.MeasureText(text[..(i + 1)]) - font.MeasureText(text[..i]);
            float gap = text[i] == ' ' ? 0 : rng.Range(-0.02f, 0.08f) * font.Size;
            letters.Add((text[i].ToString(), x + (advance / 2), rng.Range(-0.13f, 0.13f) * font.Size, rng.Range(-10f, 10f)));
            x += advance + gap;
        }
        float left = cx - (x / 2);
        letters = [.. letters.Select(l => (l.Ch, l.X + left, l.Dy, l.Turn))];
        using var stroke = new SKPaint
        {
            Color = outline,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = outlineWidth,
            StrokeJoin = SKStrokeJoin.Round,
        };
        using var paint = new SKPaint { Color = fill, IsAntialias = true };
        // Outlines first, so no letter's outline cuts into its neighbour.
        foreach (SKPaint pass in new[] { stroke, paint })
        {
            foreach ((string ch, float lx, float dy, float turn) in letters)
            {
                canvas.Save();
                canvas.RotateDegrees(turn, lx, baseline - (font.Size * 0.35f));
                canvas.DrawText(ch, lx, baseline + dy, SKTextAlign.Center, font, pass);
                canvas.Restore();
            }
        }
    }
}
