using SkiaSharp;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Drawing;

/// <summary>
/// Fills shapes either in colour with a warm outline (the book) or white with black outlines
/// (the coloring pictures), so one drawing serves both. Line art with <paramref name="regions"/>
/// fills the shapes of those colours with their own flat colour instead of white: the coloring
/// pictures' region maps, which tell the app where each garment lies.
/// </summary>
public sealed class Painter(SKCanvas canvas, bool lineArt = false, float outline = 5f, Rng? detail = null,
    IReadOnlyDictionary<SKColor, SKColor>? regions = null)
{
    /// <summary>
    /// When set, small details (stitches, dots) shift a little with every drawing, so the same
    /// child on two pages is not the same patch of pixels to a feature matcher.
    /// </summary>
    public Rng? Detail { get; } = detail;

    public float Jitter(float min, float max, float plain) => Detail is null ? plain : Detail.Range(min, max);

    public SKCanvas Canvas { get; } = canvas;

    public bool LineArt { get; } = lineArt;

    public float Outline { get; } = outline;

    private SKColor OutlineColor => LineArt ? SKColors.Black : Palette.Ink;

    public SKColor Tone(SKColor color) =>
        !LineArt ? color : regions != null && regions.TryGetValue(color, out var region) ? region : SKColors.White;

    public void Fill(SKPath path, SKColor color, bool outlined = true)
    {
        // Unoutlined dark details (eyes, buttons) stay black in line art, or they would vanish.
        bool detail = LineArt && !outlined && color.Red + color.Green + color.Blue < 240;
        using var paint = new SKPaint { IsAntialias = true, Color = detail ? SKColors.Black : Tone(color) };
        Canvas.DrawPath(path, paint);
        if (outlined)
        {
            using var stroke = OutlinePaint(Outline);
            Canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>A plain fill with no outline, skipped in line art (shading, highlights, textures).</summary>
    public void Shade(SKPath path, SKColor color)
    {
        if (LineArt)
        {
            return;
        }
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        Canvas.DrawPath(path, paint);
    }

    public void ShadeCircle(float x, float y, float r, SKColor color)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, r);
        Shade(path, color);
    }

    public void Circle(float x, float y, float r, SKColor color, bool outlined = true)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, r);
        Fill(path, color, outlined);
    }

    public void Oval(float cx, float cy, float rx, float ry, SKColor color, bool outlined = true)
    {
        using var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Fill(path, color, outlined);
    }

    public void RoundRect(SKRect rect, float radius, SKColor color, bool outlined = true)
    {
        using var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        Fill(path, color, outlined);
    }

    /// <summary>A thick round-ended limb: outline stroke underneath, colour on top.</summary>
    public void Capsule(SKPoint a, SKPoint b, float width, SKColor color)
    {
        using var under = OutlinePaint(width + (2 * Outline));
        Canvas.DrawLine(a, b, under);
        using var over = StrokePaint(Tone(color), width);
        Canvas.DrawLine(a, b, over);
    }

    /// <summary>A capsule through several joints, joined smoothly (an arm through its elbow).</summary>
    public void Limb(SKColor color, float width, params SKPoint[] joints)
    {
        using var path = new SKPath();
        path.MoveTo(joints[0]);
        foreach (SKPoint p in joints.Skip(1))
        {
            path.LineTo(p);
        }
        using var under = OutlinePaint(width + (2 * Outline));
        Canvas.DrawPath(path, under);
        using var over = StrokePaint(Tone(color), width);
        Canvas.DrawPath(path, over);
    }

    /// <summary>A detail line (mouth, fold, seam); black in line art.</summary>
    public void Line(SKPath path, SKColor color, float width)
    {
        using var paint = StrokePaint(LineArt ? SKColors.Black : color, width);
        Canvas.DrawPath(path, paint);
    }

    public void Line(SKPoint a, SKPoint b, SKColor color, float width)
    {
        using var paint = StrokePaint(LineArt ? SKColors.Black : color, width);
        Canvas.DrawLine(a, b, paint);
    }

    private SKPaint OutlinePaint(float width) => StrokePaint(OutlineColor, width);

    private static SKPaint StrokePaint(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        Color = color,
    };
}
