/*
 * Builds picture props from filled shapes and strokes sent to a painter, with y growing downward.
 * Shapes are sent back to front, so the order of calls inside a method decides what covers what.
 * Larger props reuse smaller ones: House draws Door and Window, Window draws Sun and Cloud, Mosque
 * draws Crescent and Arch, and ShoeRack draws Shoe. The class keeps no state, but Window and Bed
 * narrow the canvas clip for a while and must restore it before drawing on. Many sizes scale with
 * a width or radius argument while others are fixed units, so the look changes with scale.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Drawing;

/// <summary>The props of the book's scenes, drawn with a <see cref="Painter"/> so they also make line art.</summary>
public static class Scenery
{
    /// <summary>
    /// The disc is centred on (x, y) with radius r, but the rays reach 1.65 r, so leave that much
    /// room. The eyes and mouth stroke have fixed sizes and look heavier on a small sun.
    /// </summary>
    public static void Sun(Painter p, float x, float y, float r)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Even rays are long and odd ones short: with r = 100 they start at 110 and end at 165
            // or 148.
            float len = (i % 2 == 0) ? 0.55f : 0.38f;
            p.Capsule(new SKPoint(x + (r * 1.1f * MathF.Cos(a)), y + (r * 1.1f * MathF.Sin(a))),
                new SKPoint(x + (r * (1.1f + len) * MathF.Cos(a)), y + (r * (1.1f + len) * MathF.Sin(a))), r * 0.16f,
                new SKColor(0xFF, 0xB3, 0x00));
        }
        p.Circle(x, y, r, new SKColor(0xFF, 0xD5, 0x4F));
        p.ShadeCircle(x - (r * 0.3f), y - (r * 0.3f), r * 0.25f, new SKColor(0xFF, 0xF1, 0xA8));
        // The control point lies below both ends, which makes a smile. The curve dips only halfway
        // to it, to y + 0.3 r.
        p.Line(Curve(x - (r * 0.35f), y + (r * 0.15f), x, y + (r * 0.45f), x + (r * 0.35f), y + (r * 0.15f)), Palette.Ink, 5);
        p.Circle(x - (r * 0.3f), y - (r * 0.12f), 6, Palette.Ink, outlined: false);
        p.Circle(x + (r * 0.3f), y - (r * 0.12f), 6, Palette.Ink, outlined: false);
    }

    /// <summary>
    /// baseY is the centre of the circles, so only their upper halves show, standing on that line.
    /// </summary>
    public static void Rainbow(Painter p, float cx, float baseY, float r)
    {
        SKColor[] bands =
        [
            new(0xEF, 0x53, 0x50), new(0xFF, 0xA7, 0x26), new(0xFF, 0xEE, 0x58), new(0x66, 0xBB, 0x6A),
            new(0x42, 0xA5, 0xF5), new(0xAB, 0x47, 0xBC),
        ];
        float w = r * 0.07f;
        for (int i = 0; i < bands.Length; i++)
        {
            // Each band moves inward by one band width: r = 100 gives w = 7 and radii 100, 93,
            // down to 65. The stroke is one unit wider than this step, so neighbours overlap and
            // no gap shows.
            float rr = r - (i * w);
            using var arc = new SKPath();
            // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 runs from
            // the left end over the top to the right end.
            arc.AddArc(new SKRect(cx - rr, baseY - rr, cx + rr, baseY + rr), 180, 180);
            p.Line(arc, bands[i], w + 1);
        }
    }

    /// <summary>
    /// (x, y) is the centre of the left puff, not of the cloud, which spans x - 0.22 w to x + 0.7
    /// w.
    /// </summary>
    public static void Cloud(Painter p, float x, float y, float w)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, w * 0.22f);
        path.AddCircle(x + (w * 0.25f), y - (w * 0.08f), w * 0.26f);
        path.AddCircle(x + (w * 0.5f), y + (w * 0.02f), w * 0.2f);
        path.AddRoundRect(new SKRect(x - (w * 0.1f), y, x + (w * 0.6f), y + (w * 0.2f)), w * 0.1f, w * 0.1f);
        using SKPath union = Union(path);
        // Filling the merged path keeps the outline of each puff from showing inside the cloud.
        p.Fill(union, SKColors.White);
    }

    /// <summary>
    /// r is the glass only. The frame adds 18 on each side and the curtains reach 30 beyond r,
    /// whatever its size, so callers must leave that margin.
    /// </summary>
    public static void Window(Painter p, SKRect r, SKColor sky, bool night = false)
    {
        p.RoundRect(SKRect.Inflate(r, 18, 18), 16, new SKColor(0xC6, 0x8B, 0x59));
        p.RoundRect(r, 8, sky);
        // The clip keeps the sky contents inside the glass. Its matching Restore has to come
        // before the curtains, since they lie partly outside r and would be cut off.
        p.Canvas.Save();
        p.Canvas.ClipRect(r);
        if (night)
        {
            p.Circle(r.Right - (r.Width * 0.28f), r.Top + (r.Height * 0.3f), r.Width * 0.14f, new SKColor(0xFF, 0xF5, 0x9D));
            // Stars step right by 0.13 of the width while i % 3 cycles their height through 0.2,
            // 0.42 and 0.64, which scatters them without random numbers.
            for (int i = 0; i < 5; i++)
            {
                using SKPath s = Patterns.Star(r.Left + (r.Width * (0.15f + (i * 0.13f))), r.Top + (r.Height * (0.2f + ((i % 3) * 0.22f))), 12, 5, 5);
                p.Fill(s, new SKColor(0xFF, 0xF5, 0x9D), outlined: false);
            }
        }
        else
        {
            Sun(p, r.Left + (r.Width * 0.7f), r.Top + (r.Height * 0.35f), r.Width * 0.14f);
            Cloud(p, r.Left + (r.Width * 0.12f), r.Top + (r.Height * 0.62f), r.Width * 0.45f);
        }
        p.Canvas.Restore();
        // The glazing bars come after the view so that they cross in front of it.
        p.Line(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), new SKColor(0xC6, 0x8B, 0x59), 14);
        p.Line(new SKPoint(r.Left, r.MidY), new SKPoint(r.Right, r.MidY), new SKColor(0xC6, 0x8B, 0x59), 14);
        foreach (float side in new[] { -1f, 1f })
        {
            // The sign mirrors one set of offsets for both curtains. With r.Left = 100 and a width
            // of 200, the left one hangs from x0 = 70 and its inner edge goes from 122 at the top
            // to 110 at the bottom.
            float x0 = side < 0 ? r.Left - 30 : r.Right + 30;
            using var curtain = new SKPath();
            curtain.MoveTo(x0, r.Top - 30);
            curtain.LineTo(x0 - (side * r.Width * 0.26f), r.Top - 30);
            curtain.QuadTo(x0 - (side * r.Width * 0.08f), r.MidY, x0 - (side * r.Width * 0.2f), r.Bottom + 30);
            curtain.LineTo(x0, r.Bottom + 30);
            curtain.Close();
            p.Fill(curtain, new SKColor(0xFF, 0x8A, 0x80));
        }
    }

    /// <summary>
    /// (x, y) is the left end at floor level. The headboard is on the left and rises 90 above the
    /// mattress top, the footboard only 30.
    /// </summary>
    public static void Bed(Painter p, float x, float y, float w)
    {
        float h = w * 0.42f;
        p.RoundRect(new SKRect(x - 14, y - h - 90, x + 40, y), 14, new SKColor(0xA1, 0x6A, 0x3F));
        p.RoundRect(new SKRect(x, y - h, x + w, y - (h * 0.45f)), 20, new SKColor(0xFF, 0xF3, 0xE0));
        using var blanket = new SKPath();
        blanket.AddRoundRect(new SKRect(x + (w * 0.3f), y - (h * 0.92f), x + w + 12, y - (h * 0.3f)), 26, 26);
        p.Fill(blanket, new SKColor(0x64, 0xB5, 0xF6));
        p.Canvas.Save();
        // The star grid below starts above the blanket and runs past its right end, so the pattern
        // fills it to the edges; the clip trims the overhang.
        p.Canvas.ClipPath(blanket);
        for (float xx = x + (w * 0.3f); xx < x + w + 20; xx += 44)
        {
            for (float yy = y - h; yy < y; yy += 44)
            {
                using SKPath s = Patterns.Star(xx + 22, yy + 22, 11, 5, 5);
                p.Shade(s, new SKColor(0xFF, 0xF5, 0x9D));
            }
        }
        p.Canvas.Restore();
        // The pillow spans 0.03 w to 0.27 w, just short of the blanket, which starts at 0.3 w.
        p.Oval(x + (w * 0.15f), y - (h * 0.78f), w * 0.12f, h * 0.16f, SKColors.White);
        p.RoundRect(new SKRect(x + w - 30, y - h - 30, x + w + 30, y), 14, new SKColor(0xA1, 0x6A, 0x3F));
        // Drawn last, the rail hides the lower edge of the mattress and the hem of the blanket,
        // which hangs to 0.3 h.
        p.RoundRect(new SKRect(x - 10, y - (h * 0.45f), x + w + 20, y - (h * 0.25f)), 8, new SKColor(0xC6, 0x8B, 0x59));
    }

    /// <summary>
    /// The panel insets are fixed, so r must be wider than 60 and taller than 100 for both panels
    /// to have a positive size. The frame extends 16 beyond the sides and 10 above and below.
    /// </summary>
    public static void Door(Painter p, SKRect r, SKColor color)
    {
        p.RoundRect(SKRect.Inflate(r, 16, 10), 24, new SKColor(0xC6, 0x8B, 0x59));
        p.RoundRect(r, 18, color);
        p.RoundRect(new SKRect(r.Left + 30, r.Top + 30, r.Right - 30, r.MidY - 20), 14, Palette.Lighter(color, 0.3f));
        p.RoundRect(new SKRect(r.Left + 30, r.MidY + 20, r.Right - 30, r.Bottom - 30), 14, Palette.Lighter(color, 0.3f));
        p.Circle(r.Right - 40, r.MidY + 6, 14, new SKColor(0xFF, 0xCA, 0x28));
    }

    /// <summary>The water tub and dipper of a home bathroom.</summary>
    public static void Tub(Painter p, float x, float y, float w)
    {
        // y is the floor and the body rises 0.7 w from it. The dipper handle ends 40 past the
        // right side, so the prop is wider than w.
        float h = w * 0.7f;
        p.RoundRect(new SKRect(x, y - h, x + w, y), 22, new SKColor(0x4F, 0xC3, 0xF7));
        p.RoundRect(new SKRect(x - 10, y - h - 16, x + w + 10, y - h + 14), 14, new SKColor(0x81, 0xD4, 0xFA));
        // The water has a half height of 10 around y - h, so it stays within the rim, which covers
        // 16 above to 14 below that line.
        p.Oval(x + (w * 0.5f), y - h, w * 0.42f, 10, new SKColor(0xB3, 0xE5, 0xFC), outlined: false);
        p.Oval(x + (w * 0.62f), y - h - 24, w * 0.2f, w * 0.12f, new SKColor(0xFF, 0x70, 0x43));
        p.Capsule(new SKPoint(x + (w * 0.78f), y - h - 30), new SKPoint(x + w + 40, y - h - 80), 18, new SKColor(0xFF, 0x70, 0x43));
    }

    /// <summary>
    /// The size is fixed: x is the middle and y the rod, with the cloth hanging 170 below it.
    /// </summary>
    public static void Towel(Painter p, float x, float y, SKColor color)
    {
        p.Capsule(new SKPoint(x - 90, y), new SKPoint(x + 90, y), 14, new SKColor(0xB0, 0xBE, 0xC5));
        // The cloth starts 6 above the rod's centre line and is painted over it, so it looks
        // draped.
        p.RoundRect(new SKRect(x - 70, y - 6, x + 70, y + 170), 14, color);
        for (int i = 0; i < 3; i++)
        {
            p.Line(new SKPoint(x - 70, y + 120 + (i * 16)), new SKPoint(x + 70, y + 120 + (i * 16)), Palette.Lighter(color, 0.5f), 6);
        }
    }

    public static void Wardrobe(Painter p, SKRect r)
    {
        p.RoundRect(r, 20, new SKColor(0xB0, 0x76, 0x4A));
        // The doors stop 40 above the bottom but only 20 below the top, leaving a plinth. The 6 on
        // either side of the middle makes the gap between them.
        p.RoundRect(new SKRect(r.Left + 20, r.Top + 20, r.MidX - 6, r.Bottom - 40), 12, new SKColor(0xD7, 0x9B, 0x6A));
        p.RoundRect(new SKRect(r.MidX + 6, r.Top + 20, r.Right - 20, r.Bottom - 40), 12, new SKColor(0xD7, 0x9B, 0x6A));
        p.Circle(r.MidX - 24, r.MidY, 10, new SKColor(0xFF, 0xCA, 0x28));
        p.Circle(r.MidX + 24, r.MidY, 10, new SKColor(0xFF, 0xCA, 0x28));
    }

    /// <summary>A shirt on a hanger, ready to put on.</summary>
    public static void HangingShirt(Painter p, float x, float y, SKColor color)
    {
        using var hook = new SKPath();
        // The arc starts at the left, goes over the top and ends at the bottom, (x, y - 12), where
        // the hanger's arms meet. The lower left quarter stays open as the hook's mouth.
        hook.AddArc(new SKRect(x - 14, y - 40, x + 14, y - 12), 180, 270);
        p.Line(hook, Palette.Ink, 6);
        p.Line(new SKPoint(x - 80, y + 20), new SKPoint(x, y - 10), Palette.Ink, 6);
        p.Line(new SKPoint(x + 80, y + 20), new SKPoint(x, y - 10), Palette.Ink, 6);
        using var shirt = new SKPath();
        shirt.MoveTo(x - 50, y + 10);
        shirt.LineTo(x - 110, y + 60);
        shirt.LineTo(x - 84, y + 96);
        shirt.LineTo(x - 60, y + 80);
        shirt.LineTo(x - 60, y + 200);
        shirt.LineTo(x + 60, y + 200);
        shirt.LineTo(x + 60, y + 80);
        shirt.LineTo(x + 84, y + 96);
        shirt.LineTo(x + 110, y + 60);
        shirt.LineTo(x + 50, y + 10);
        // The neckline sags halfway to its control point, to y + 25 in the middle, so the trim
        // that starts at y + 30 sits just below it.
        shirt.QuadTo(x, y + 40, x - 50, y + 10);
        shirt.Close();
        p.Fill(shirt, color);
        p.Line(new SKPoint(x, y + 30), new SKPoint(x, y + 200), Palette.KokoTrim, 12);
    }

    /// <summary>
    /// (x, y) is the left end near the table top, whose upper face is at y - 20; things standing on
    /// it belong there. The legs have a fixed length of 150 and go first so the top covers their
    /// upper ends.
    /// </summary>
    public static void Table(Painter p, float x, float y, float w)
    {
        p.Capsule(new SKPoint(x + 40, y), new SKPoint(x + 40, y + 150), 26, new SKColor(0xA1, 0x6A, 0x3F));
        p.Capsule(new SKPoint(x + w - 40, y), new SKPoint(x + w - 40, y + 150), 26, new SKColor(0xA1, 0x6A, 0x3F));
        p.RoundRect(new SKRect(x, y - 20, x + w, y + 30), 14, new SKColor(0xC6, 0x8B, 0x59));
        using var cloth = new SKPath();
        cloth.MoveTo(x + 10, y - 18);
        cloth.LineTo(x + w - 10, y - 18);
        cloth.LineTo(x + w - 10, y + 40);
        // Scallops run from right to left, 40 wide, and hang to y + 52. A w that is 20 more than a
        // multiple of 40, such as 420, ends them flush with the cloth's left edge.
        for (float xx = x + w - 10; xx > x + 10; xx -= 40)
        {
            cloth.QuadTo(xx - 20, y + 64, xx - 40, y + 40);
        }
        cloth.Close();
        p.Fill(cloth, new SKColor(0xFF, 0xEB, 0xEE));
    }

    /// <summary>
    /// r is half the width; the ovals are flattened to suggest a view from the side.
    /// </summary>
    public static void Plate(Painter p, float x, float y, float r, bool full)
    {
        p.Oval(x, y, r, r * 0.36f, SKColors.White);
        p.Oval(x, y, r * 0.7f, r * 0.24f, new SKColor(0xE3, 0xF2, 0xFD));
        if (full)
        {
            // This oval reaches 0.4 r above the centre, past the rim at 0.36 r, so the food looks
            // heaped. The two smaller ones follow to lie on top of it.
            p.Oval(x - (r * 0.12f), y - (r * 0.12f), r * 0.42f, r * 0.28f, new SKColor(0xFF, 0xFD, 0xF5));
            p.Oval(x + (r * 0.36f), y - (r * 0.08f), r * 0.2f, r * 0.14f, new SKColor(0xFF, 0x8F, 0x00));
            p.Oval(x - (r * 0.45f), y - (r * 0.02f), r * 0.16f, r * 0.1f, new SKColor(0x66, 0xBB, 0x6A));
        }
    }

    /// <summary>
    /// y is the base. The sides taper from 0.6 h wide at the rim to 0.48 h at the bottom.
    /// </summary>
    public static void Glass(Painter p, float x, float y, float h, SKColor drink)
    {
        using var glass = new SKPath();
        glass.MoveTo(x - (h * 0.3f), y - h);
        glass.LineTo(x + (h * 0.3f), y - h);
        glass.LineTo(x + (h * 0.24f), y);
        glass.LineTo(x - (h * 0.24f), y);
        glass.Close();
        p.Fill(glass, new SKColor(0xE1, 0xF5, 0xFE));
        using var water = new SKPath();
        // The drink fills the lower 60 percent. There the glass is 0.276 h from centre to side, so
        // 0.27 h keeps the surface just inside; change both tapers together.
        water.MoveTo(x - (h * 0.27f), y - (h * 0.6f));
        water.LineTo(x + (h * 0.27f), y - (h * 0.6f));
        water.LineTo(x + (h * 0.24f), y);
        water.LineTo(x - (h * 0.24f), y);
        water.Close();
        p.Fill(water, drink);
    }

    /// <summary>
    /// y is the ground. With w = 500 the walls are 350 high and the roof peaks at 560, overhanging
    /// 40 on each side. The window curtains and door frame have fixed margins, so below a w of
    /// about 460 they start to overlap.
    /// </summary>
    public static void House(Painter p, float x, float y, float w)
    {
        float h = w * 0.7f;
        p.RoundRect(new SKRect(x, y - h, x + w, y), 12, new SKColor(0xFF, 0xE0, 0xB2));
        using var roof = new SKPath();
        roof.MoveTo(x - 40, y - h + 10);
        roof.LineTo(x + (w / 2), y - h - (w * 0.42f));
        roof.LineTo(x + w + 40, y - h + 10);
        roof.Close();
        p.Fill(roof, new SKColor(0xE5, 0x73, 0x73));
        Door(p, new SKRect(x + (w * 0.38f), y - (h * 0.62f), x + (w * 0.62f), y - 8), new SKColor(0x8D, 0x6E, 0x63));
        Window(p, new SKRect(x + (w * 0.08f), y - (h * 0.7f), x + (w * 0.28f), y - (h * 0.4f)), new SKColor(0xB3, 0xE5, 0xFC));
        Window(p, new SKRect(x + (w * 0.72f), y - (h * 0.7f), x + (w * 0.92f), y - (h * 0.4f)), new SKColor(0xB3, 0xE5, 0xFC));
    }

    /// <summary>
    /// y is the foot of the trunk. The tree is 1.47 s tall and reaches 0.62 s to either side.
    /// </summary>
    public static void Tree(Painter p, float x, float y, float s, SKColor leaves)
    {
        p.RoundRect(new SKRect(x - (s * 0.1f), y - (s * 0.7f), x + (s * 0.1f), y), 10, new SKColor(0x8D, 0x6E, 0x63));
        using var crown = new SKPath();
        // The middle circle comes down to 0.63 s above the ground while the trunk goes up to 0.7
        // s, so the crown covers the trunk's end.
        crown.AddCircle(x, y - (s * 1.05f), s * 0.42f);
        crown.AddCircle(x - (s * 0.32f), y - (s * 0.78f), s * 0.3f);
        crown.AddCircle(x + (s * 0.32f), y - (s * 0.78f), s * 0.3f);
        using SKPath union = Union(crown);
        p.Fill(union, leaves);
        for (int i = 0; i < 5; i++)
        {
            // i % 2 alternates the height between 0.8 s and 1.1 s, giving a zigzag of five dots
            // across the crown.
            p.Circle(x + ((i - 2) * s * 0.16f), y - (s * (0.8f + ((i % 2) * 0.3f))), s * 0.05f, new SKColor(0xEF, 0x53, 0x50));
        }
    }

    public static void Flower(Painter p, float x, float y, float s, SKColor color)
    {
        // The stem stops at 2.2 s, short of the flower's centre at 2.4 s, and is drawn first so
        // the petals cover its tip.
        p.Line(new SKPoint(x, y), new SKPoint(x, y - (s * 2.2f)), new SKColor(0x43, 0xA0, 0x47), s * 0.25f);
        p.Oval(x + (s * 0.4f), y - (s * 0.9f), s * 0.45f, s * 0.2f, new SKColor(0x66, 0xBB, 0x6A));
        using SKPath petals = Patterns.Flower(x, y - (s * 2.4f), s, 5);
        using SKPath union = Union(petals);
        p.Fill(union, color);
        p.Circle(x, y - (s * 2.4f), s * 0.3f, new SKColor(0xFF, 0xEB, 0x3B));
    }

    /// <summary>
    /// The tufts peak at r.Top + 10, because the curve goes only halfway to its control point. They
    /// are 60 wide, so a width that is a multiple of 60 ends the last one on the right edge.
    /// </summary>
    public static void Grass(Painter p, SKRect r, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(r.Left, r.Bottom);
        path.LineTo(r.Left, r.Top + 30);
        for (float x = r.Left; x < r.Right; x += 60)
        {
            path.QuadTo(x + 30, r.Top - 10, x + 60, r.Top + 30);
        }
        path.LineTo(r.Right, r.Bottom);
        path.Close();
        p.Fill(path, color);
    }

    /// <summary>
    /// x and w describe the hall only. The towers stand outside it, so the whole drawing spans x -
    /// 0.145 w to x + 1.145 w and is about 1.06 w high.
    /// </summary>
    public static void Mosque(Painter p, float x, float y, float w, SKColor dome)
    {
        float h = w * 0.45f;
        foreach (float mx in new[] { x - (w * 0.08f), x + (w * 1.08f) })
        {
            p.RoundRect(new SKRect(mx - (w * 0.045f), y - (h * 2.1f), mx + (w * 0.045f), y), 8, new SKColor(0xFF, 0xF8, 0xE1));
            using var cap = new SKPath();
            cap.MoveTo(mx - (w * 0.065f), y - (h * 2.1f));
            cap.QuadTo(mx, y - (h * 2.6f), mx + (w * 0.065f), y - (h * 2.1f));
            cap.Close();
            p.Fill(cap, dome);
            p.RoundRect(new SKRect(mx - (w * 0.065f), y - (h * 1.5f), mx + (w * 0.065f), y - (h * 1.4f)), 4, dome);
        }
        p.RoundRect(new SKRect(x, y - h, x + w, y), 10, new SKColor(0xFF, 0xF8, 0xE1));
        using var domePath = new SKPath();
        domePath.MoveTo(x + (w * 0.18f), y - h);
        // With both control points at 2.1 h the dome tops out near 1.825 h, which is why the spire
        // starts at 1.82 h. Changing one means changing the other.
        domePath.CubicTo(x + (w * 0.1f), y - (h * 2.1f), x + (w * 0.9f), y - (h * 2.1f), x + (w * 0.82f), y - h);
        domePath.Close();
        p.Fill(domePath, dome);
        p.Line(new SKPoint(x + (w / 2), y - (h * 1.82f)), new SKPoint(x + (w / 2), y - (h * 2.1f)), Palette.Ink, 6);
        // The radius of 0.05 w equals about 0.11 h, so the moon's lowest point meets the spire's
        // end at 2.1 h.
        Crescent(p, x + (w / 2), y - (h * 2.22f), w * 0.05f);
        for (int i = 0; i < 3; i++)
        {
            float ax = x + (w * (0.2f + (i * 0.3f)));
            Arch(p, new SKRect(ax - (w * 0.08f), y - (h * 0.75f), ax + (w * 0.08f), y), dome);
        }
    }

    /// <summary>
    /// Cuts a smaller circle, shifted right and up, out of a full disc. The opening faces the upper
    /// right and the thickest part is at the lower left.
    /// </summary>
    public static void Crescent(Painter p, float x, float y, float r)
    {
        using var moon = new SKPath();
        moon.AddCircle(x, y, r);
        using var bite = new SKPath();
        bite.AddCircle(x + (r * 0.45f), y - (r * 0.2f), r * 0.85f);
        using SKPath shape = moon.Op(bite, SKPathOp.Difference);
        p.Fill(shape, new SKColor(0xFF, 0xCA, 0x28));
    }

    /// <summary>
    /// The tip rises above r by 0.15 of its width. For a width of 100 the sides are straight up to
    /// r.Top + 50 and the tip is at r.Top - 15.
    /// </summary>
    public static void Arch(Painter p, SKRect r, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(r.Left, r.Bottom);
        path.LineTo(r.Left, r.Top + (r.Width * 0.5f));
        path.QuadTo(r.Left, r.Top, r.MidX, r.Top - (r.Width * 0.15f));
        path.QuadTo(r.Right, r.Top, r.Right, r.Top + (r.Width * 0.5f));
        path.LineTo(r.Right, r.Bottom);
        path.Close();
        p.Fill(path, color);
    }

    /// <summary>
    /// The size is fixed: the cord starts 200 above y and the body reaches 100 below it. The cord
    /// runs 10 into the body, which is painted over its end.
    /// </summary>
    public static void Lantern(Painter p, float x, float y, SKColor color)
    {
        p.Line(new SKPoint(x, y - 200), new SKPoint(x, y - 50), Palette.Ink, 4);
        using var body = new SKPath();
        body.MoveTo(x, y - 60);
        body.LineTo(x + 40, y);
        body.LineTo(x + 30, y + 70);
        body.LineTo(x, y + 100);
        body.LineTo(x - 30, y + 70);
        body.LineTo(x - 40, y);
        body.Close();
        p.Fill(body, color);
        p.Oval(x, y + 30, 14, 24, new SKColor(0xFF, 0xF5, 0x9D));
    }

    /// <summary>A prayer mat with its arch, seen from above at a slant.</summary>
    /// <summary>A prayer mat; <paramref name="motif"/> picks the row of shapes woven along it.</summary>
    public static void PrayerMat(Painter p, SKRect r, SKColor color, SKColor trim, int motif = 0)
    {
        p.RoundRect(r, 18, color);
        p.RoundRect(SKRect.Inflate(r, -22, -22), 12, Palette.Darker(color, 0.85f));
        // Height picks the design: above 200 the mat gets one large arch and motif changes only
        // the fringe; at 200 or less it gets a row of shapes along the middle.
        if (r.Height > 200)
        {
            Arch(p, new SKRect(r.MidX - (r.Width * 0.22f), r.Top + (r.Height * 0.3f), r.MidX + (r.Width * 0.22f), r.Bottom - 40), trim);
        }
        else
        {
            // Shape and spacing both follow motif % 4, with steps of 70, 78, 86 and 94.
            float step = 70 + ((motif % 4) * 8);
            for (float x = r.Left + 60; x < r.Right - 40; x += step)
            {
                using SKPath shape = (motif % 4) switch
                {
                    1 => Patterns.Polygon(x, r.MidY, 17, 4, 0),
                    2 => Patterns.Flower(x, r.MidY, 18, 5),
                    3 => Patterns.Star(x, r.MidY, 19, 8, 5),
                    _ => Patterns.Star8(x, r.MidY, 16),
                };
                p.Fill(shape, trim, outlined: false);
            }
        }
        // The fringe cycles by 3 (30, 36, 42) and the shapes by 4, so on a low mat the combination
        // repeats only after 12 motifs. The threads stick out 22 above and below r.
        float fringe = 30 + ((motif % 3) * 6);
        for (float x = r.Left + 20; x < r.Right - 10; x += fringe)
        {
            p.Line(new SKPoint(x, r.Bottom), new SKPoint(x, r.Bottom + 22), trim, 6);
            p.Line(new SKPoint(x, r.Top), new SKPoint(x, r.Top - 22), trim, 6);
        }
    }

    public static void Butterfly(Painter p, float x, float y, float s, SKColor color)
    {
        p.Oval(x - (s * 0.55f), y - (s * 0.3f), s * 0.55f, s * 0.45f, color);
        p.Oval(x + (s * 0.55f), y - (s * 0.3f), s * 0.55f, s * 0.45f, color);
        p.Oval(x - (s * 0.4f), y + (s * 0.35f), s * 0.38f, s * 0.3f, Palette.Lighter(color, 0.3f));
        p.Oval(x + (s * 0.4f), y + (s * 0.35f), s * 0.38f, s * 0.3f, Palette.Lighter(color, 0.3f));
        // The upper wings touch at x, and the body goes last to cover that joint.
        p.Oval(x, y, s * 0.12f, s * 0.6f, Palette.Ink);
    }

    public static void Bag(Painter p, float x, float y, SKColor color)
    {
        using var strap = new SKPath();
        // The strap's ends are at y - 145, 5 below the bag's top edge, so the bag painted
        // afterwards hides them.
        strap.AddArc(new SKRect(x - 50, y - 190, x + 50, y - 100), 180, 180);
        p.Line(strap, Palette.Ink, 12);
        p.RoundRect(new SKRect(x - 80, y - 150, x + 80, y), 30, color);
        p.RoundRect(new SKRect(x - 56, y - 80, x + 56, y - 20), 16, Palette.Lighter(color, 0.3f));
    }

    /// <summary>One shoe seen from the side, toe to the right; <paramref name="y"/> is the sole.</summary>
    public static void Shoe(Painter p, float x, float y, float s, SKColor color)
    {
        using var upper = new SKPath();
        upper.MoveTo(x - s, y);
        upper.LineTo(x - s, y - (s * 0.75f));
        upper.QuadTo(x - (s * 0.3f), y - (s * 0.85f), x + (s * 0.1f), y - (s * 0.45f));
        upper.QuadTo(x + s, y - (s * 0.4f), x + s, y);
        upper.Close();
        p.Fill(upper, color);
        // The sole reaches 0.08 s below y and is drawn over the lower edge of the upper.
        p.RoundRect(new SKRect(x - s - 4, y - (s * 0.16f), x + s + 4, y + (s * 0.08f)), s * 0.1f, SKColors.White);
        for (int i = 0; i < 3; i++)
        {
            // Each lace moves 0.16 s toward the toe and 0.1 s down, following the slope of the
            // shoe.
            float lx = x - (s * 0.35f) + (i * s * 0.16f);
            p.Line(new SKPoint(lx, y - (s * 0.68f) + (i * s * 0.1f)), new SKPoint(lx + (s * 0.12f), y - (s * 0.62f) + (i * s * 0.1f)), SKColors.White, 5);
        }
    }

    /// <summary>A low wooden shoe rack with a pair of shoes on each shelf.</summary>
    public static void ShoeRack(Painter p, float x, float floorY, float w, params SKColor[] pairs)
    {
        var wood = new SKColor(0xA1, 0x6A, 0x3F);
        float shelf = 100;
        // The rack grows by 100 for each colour given. With no colours it shrinks to a 16 high
        // frame without shoes.
        float h = shelf * pairs.Length;
        p.RoundRect(new SKRect(x, floorY - h - 16, x + 18, floorY), 6, wood);
        p.RoundRect(new SKRect(x + w - 18, floorY - h - 16, x + w, floorY), 6, wood);
        for (int i = 0; i < pairs.Length; i++)
        {
            // The first colour goes on the lowest shelf: for three pairs the boards lie 16, 116
            // and 216 above the floor. Shoes grow by 4 per shelf, from 34.
            float y = floorY - (i * shelf) - 16;
            p.RoundRect(new SKRect(x - 6, y, x + w + 6, y + 16), 6, Palette.Lighter(wood, 0.15f));
            float s = 34 + (i * 4);
            Shoe(p, x + (w * 0.3f), y - 2, s, pairs[i]);
            Shoe(p, x + (w * 0.7f), y - 2, s, pairs[i]);
        }
        p.RoundRect(new SKRect(x - 6, floorY - h - 16, x + w + 6, floorY - h), 6, Palette.Lighter(wood, 0.15f));
    }

    public static void Toothbrush(Painter p, float x, float y)
    {
        p.RoundRect(new SKRect(x - 40, y - 90, x + 40, y), 14, new SKColor(0x80, 0xDE, 0xEA));
        // Both sticks start 10 below the cup's rim and are painted over its front. y is the base
        // of the cup.
        p.Capsule(new SKPoint(x - 14, y - 80), new SKPoint(x - 24, y - 170), 14, new SKColor(0xEC, 0x40, 0x7A));
        p.Capsule(new SKPoint(x + 14, y - 80), new SKPoint(x + 26, y - 160), 14, new SKColor(0x42, 0xA5, 0xF5));
    }

    public static void Clock(Painter p, float x, float y, float r, float hour)
    {
        p.Circle(x, y, r + 10, new SKColor(0xFF, 0x8A, 0x65));
        p.Circle(x, y, r, SKColors.White);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            p.Circle(x + (r * 0.8f * MathF.Cos(a)), y + (r * 0.8f * MathF.Sin(a)), 4, Palette.Ink, outlined: false);
        }
        // Subtracting a quarter turn puts 12 at the top, as angle 0 points right: hour 3 gives 0
        // and hour 12 points up, the same as 0.
        float ha = ((hour / 12) * MathF.PI * 2) - (MathF.PI / 2);
        p.Line(new SKPoint(x, y), new SKPoint(x + (r * 0.45f * MathF.Cos(ha)), y + (r * 0.45f * MathF.Sin(ha))), Palette.Ink, 8);
        // The long hand points straight up whatever the hour, so the face reads correctly for
        // whole hours.
        p.Line(new SKPoint(x, y), new SKPoint(x, y - (r * 0.7f)), Palette.Ink, 6);
    }

    /// <summary>
    /// Returns a new path on each call. The curve passes through both end points but only bends
    /// toward (cx, cy).
    /// </summary>
    public static SKPath Curve(float x1, float y1, float cx, float cy, float x2, float y2)
    {
        var path = new SKPath();
        path.MoveTo(x1, y1);
        path.QuadTo(cx, cy, x2, y2);
        return path;
    }

    /// <summary>One outline around overlapping circles, so a cloud is a single closed region.</summary>
    public static SKPath Union(SKPath path)
    {
        // Simplify gives null when it fails. The fallback is a copy rather than the argument
        // itself, so callers can dispose the result and their own path separately.
        return path.Simplify() ?? new SKPath(path);
    }
}
