/*
 * Supplies the render jobs for the coloring screen's images: a button per entry in the Tools
 * table, and one swatch. Jobs only hands out actions; an image is drawn when the caller runs its
 * action. The icon methods draw around the origin, within about 60 units each way, and
 * UiKit.Button combines them with the button colour. Swatch skips UiKit and paints straight onto
 * its own 200-pixel canvas.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The coloring screen's kit: a paint blob the scene tints for each colour swatch, and round tool
/// buttons (three brush sizes, fill bucket, eraser, undo, redo, clear, save, bring to life).
/// </summary>
public static class ColoringUi
{
    /// <summary>
    /// The name becomes part of the file name, coloring_{name}.png, so renaming an entry renames
    /// its image. A new tool needs just a row here and an icon method.
    /// </summary>
    private static readonly (string Name, SKColor Color, Action<Painter> Icon)[] Tools =
    [
        ("brush_1", new(0x5C, 0x6B, 0xC0), p => Brush(p, 10)),
        ("brush_2", new(0x5C, 0x6B, 0xC0), p => Brush(p, 20)),
        ("brush_3", new(0x5C, 0x6B, 0xC0), p => Brush(p, 34)),
        ("fill", new(0x26, 0xA6, 0x9A), Bucket),
        ("eraser", new(0xEC, 0x40, 0x7A), Eraser),
        ("undo", new(0xFF, 0x8F, 0x00), p => Turn(p, -1)),
        ("redo", new(0xFF, 0x8F, 0x00), p => Turn(p, 1)),
        ("clear", new(0xE5, 0x39, 0x35), Bin),
        ("save", new(0x43, 0xA0, 0x47), Disk),
        ("hidupkan", new(0x7E, 0x57, 0xC2), Star),
    ];

    /// <summary>
    /// A lazy iterator: the table is walked as the caller enumerates, and each action captures its
    /// own name, colour and icon.
    /// </summary>
    public static IEnumerable<Action> Jobs(string dir)
    {
        foreach ((string name, SKColor color, Action<Painter> icon) in Tools)
        {
            yield return () => Png.Render(Path.Combine(dir, $"coloring_{name}.png"), UiKit.ButtonSize, UiKit.ButtonSize, c => UiKit.Button(c, color, icon));
        }
        yield return () => Png.Render(Path.Combine(dir, "coloring_swatch.png"), 200, 200, Swatch);
    }

    // White so the scene's tint gives it its colour; the dark rim and the gloss keep their look under any tint.
    private static void Swatch(SKCanvas c)
    {
        // Painted back to front. The shadow sits 3 right and 8 down, reaching y = 194, still
        // inside the canvas; the paint's radius is 10 less than the rim's, which leaves the dark
        // ring.
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawCircle(103, 108, 86, shadow);
        using var rim = new SKPaint { Color = Palette.Ink, IsAntialias = true };
        c.DrawCircle(100, 100, 88, rim);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawCircle(100, 100, 78, paint);
        using var gloss = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 150), IsAntialias = true };
        c.DrawOval(new SKRect(52, 40, 112, 76), gloss);
    }

    /// <summary>
    /// The handle is the same for each size; only the bristles and the paint dot grow with tip. A
    /// tip of 10 gives radii of about 8.2 and 5, a tip of 34 about 18.2 and 17.
    /// </summary>
    private static void Brush(Painter p, float tip)
    {
        using var handle = new SKPath();
        handle.MoveTo(30, -50);
        handle.LineTo(44, -36);
        handle.LineTo(6, 6);
        handle.LineTo(-8, -8);
        handle.Close();
        p.Fill(handle, SKColors.White);
        p.Circle(-14, 14, 4 + (tip / 2.4f), SKColors.White);
        p.Circle(-30, 34, tip / 2, SKColors.White);
    }

    private static void Bucket(Painter p)
    {
        using var pail = new SKPath();
        pail.MoveTo(-36, -14);
        pail.LineTo(24, -14);
        pail.LineTo(16, 44);
        pail.LineTo(-28, 44);
        pail.Close();
        p.Fill(pail, SKColors.White);
        using var drop = new SKPath();
        drop.MoveTo(38, -6);
        drop.QuadTo(54, 20, 42, 30);
        drop.QuadTo(30, 20, 38, -6);
        p.Fill(drop, SKColors.White);
        using var arc = new SKPath();
        arc.MoveTo(-30, -14);
        // The control point is at -60, but a quadratic curve goes only halfway to it, so the
        // handle peaks at y = -37.
        arc.QuadTo(-6, -60, 18, -14);
        p.Line(arc, SKColors.White, 8);
    }

    private static void Eraser(Painter p)
    {
        using var block = new SKPath();
        block.MoveTo(-44, 18);
        block.LineTo(0, -38);
        block.LineTo(40, -6);
        block.LineTo(-4, 50);
        block.Close();
        p.Fill(block, SKColors.White);
        // Runs parallel to the block's short sides, from one long side to the other, and marks off
        // the sleeve.
        p.Line(new SKPoint(-24, -6), new SKPoint(16, 26), SKColors.White, 6);
    }

    /// <summary>
    /// side must be -1 (head on the left) or 1 (head on the right), as it mirrors the head's x
    /// coordinates.
    /// </summary>
    private static void Turn(Painter p, float side)
    {
        using var arc = new SKPath();
        // Angles are in degrees, clockwise from the right. Both cases cover the same arc through
        // the bottom, open at the top from 200 to 340; each starts at the end where its head sits.
        arc.AddArc(new SKRect(-34, -30, 34, 38), side < 0 ? 200 : -20, side < 0 ? -220 : 220);
        p.Line(arc, SKColors.White, 14);
        using var head = new SKPath();
        float x = side * 30;
        head.MoveTo(x - (side * 6), -34);
        head.LineTo(x + (side * 28), -4);
        head.LineTo(x - (side * 22), 6);
        head.Close();
        p.Fill(head, SKColors.White);
    }

    private static void Bin(Painter p)
    {
        // Body, lid and knob, from the bottom up; the lid overhangs the body by 10 on each side.
        p.RoundRect(new SKRect(-30, -22, 30, 48), 8, SKColors.White);
        p.RoundRect(new SKRect(-40, -38, 40, -24), 6, SKColors.White);
        p.RoundRect(new SKRect(-12, -50, 12, -38), 4, SKColors.White);
    }

    /// <summary>
    /// A downward arrow over a flat bar, with its tip at y = 24, 6 above the bar.
    /// </summary>
    private static void Disk(Painter p)
    {
        using var arrow = new SKPath();
        arrow.MoveTo(-12, -48);
        arrow.LineTo(12, -48);
        arrow.LineTo(12, -6);
        arrow.LineTo(30, -6);
        arrow.LineTo(0, 24);
        arrow.LineTo(-30, -6);
        arrow.LineTo(-12, -6);
        arrow.Close();
        p.Fill(arrow, SKColors.White);
        p.RoundRect(new SKRect(-44, 30, 44, 46), 6, SKColors.White);
    }

    private static void Star(Painter p)
    {
        using var star = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 50 : 22;
            // Ten corners, 36 degrees apart, alternate between radius 50 and 22 to make five
            // points. Since y grows downward, the quarter turn back puts the first at the top, (0,
            // -50); the next is near (12.9, -17.8).
            float a = (MathF.PI / 5 * i) - (MathF.PI / 2);
            if (i == 0)
            {
                star.MoveTo(r * MathF.Cos(a), r * MathF.Sin(a));
            }
            else
            {
                star.LineTo(r * MathF.Cos(a), r * MathF.Sin(a));
            }
        }
        star.Close();
        p.Fill(star, new SKColor(0xFF, 0xE0, 0x66));
    }
}
