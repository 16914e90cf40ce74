/*
 * Draws one named pictogram onto the canvas of a Painter supplied by the caller. Draw picks the
 * shape by name and builds the simple ones in place, while the torch, the speaker and the jigsaw
 * piece have helpers of their own. Coordinates are fixed around (0, 0), so the caller moves and
 * scales the canvas beforehand to place an icon. Within an icon later shapes cover earlier ones,
 * so the order of the calls is part of the drawing.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Art;

/// <summary>The button pictograms, drawn white with a dark edge in a 100-unit box centred on (0, 0).</summary>
public static class Icons
{
    /// <summary>
    /// Names are matched exactly, case included, and an unknown one throws an ArgumentException
    /// instead of leaving a button blank. Paths are disposed here as soon as they are drawn.
    /// </summary>
    public static void Draw(Painter p, string name)
    {
        SKColor w = SKColors.White;
        switch (name)
        {
            case "home":
                using (var house = new SKPath())
                {
                    house.MoveTo(0, -52);
                    house.LineTo(56, -2);
                    house.LineTo(40, -2);
                    house.LineTo(40, 46);
                    house.LineTo(12, 46);
                    house.LineTo(12, 14);
                    house.LineTo(-12, 14);
                    house.LineTo(-12, 46);
                    house.LineTo(-40, 46);
                    house.LineTo(-40, -2);
                    house.LineTo(-56, -2);
                    house.Close();
                    p.Fill(house, w);
                }
                break;
            case "back":
            case "next":
                // One arrow serves both directions: s multiplies each x, so the tip at 54 for
                // "next" lands at -54 for "back", while the y values stay the same.
                float s = name == "back" ? -1 : 1;
                using (var arrow = new SKPath())
                {
                    arrow.MoveTo(s * 54, 0);
                    arrow.LineTo(s * 4, -48);
                    arrow.LineTo(s * 4, -20);
                    arrow.LineTo(s * -46, -20);
                    arrow.LineTo(s * -46, 20);
                    arrow.LineTo(s * 4, 20);
                    arrow.LineTo(s * 4, 48);
                    arrow.Close();
                    p.Fill(arrow, w);
                }
                break;
            case "finish":
                using (var check = new SKPath())
                {
                    check.MoveTo(-50, 0);
                    check.LineTo(-18, 34);
                    check.LineTo(50, -38);
                    // The tick is stroked twice, ink at 40 and then white at 26, which leaves a
                    // dark edge of (40 - 26) / 2 = 7 units on each side.
                    p.Line(check, Palette.Ink, 40);
                    p.Line(check, w, 26);
                }
                break;
            case "play":
                using (SKPath tri = Patterns.Polygon(10, 0, 56, 3, 0))
                {
                    p.Fill(tri, w);
                }
                break;
            case "pause":
                p.RoundRect(new SKRect(-40, -44, -10, 44), 8, w);
                p.RoundRect(new SKRect(10, -44, 40, 44), 8, w);
                break;
            case "replay":
                using (var ring = new SKPath())
                {
                    // Angles run clockwise from the right, so the arc starts at -60 and ends at
                    // 240 degrees, leaving a 60-degree gap at the top. Its start lies near (20,
                    // -35), which is where the arrowhead below is placed.
                    ring.AddArc(new SKRect(-40, -40, 40, 40), -60, 300);
                    p.Line(ring, Palette.Ink, 30);
                    p.Line(ring, w, 18);
                }
                using (SKPath head = Patterns.Polygon(24, -36, 24, 3, 20))
                {
                    p.Fill(head, w);
                }
                break;
            case "torch_on":
            case "torch_off":
                Torch(p, name == "torch_on");
                break;
            case "camera":
                p.RoundRect(new SKRect(-54, -30, 54, 42), 16, w);
                p.RoundRect(new SKRect(-22, -46, 22, -26), 6, w);
                // Both lens circles sit at y 6, the middle of the body, which spans -30 to 42.
                p.Circle(0, 6, 26, new SKColor(0x90, 0xA4, 0xAE));
                p.Circle(0, 6, 14, w);
                break;
            case "share":
                // The links come before the discs, so the discs cover their ends.
                p.Line(new SKPoint(-30, 0), new SKPoint(30, -32), w, 12);
                p.Line(new SKPoint(-30, 0), new SKPoint(30, 32), w, 12);
                p.Circle(-30, 0, 18, w);
                p.Circle(30, -32, 18, w);
                p.Circle(30, 32, 18, w);
                break;
            case "close":
                // Both diagonals are drawn in ink before either is drawn in white. Finishing one
                // diagonal at a time would lay the second one's dark edge across the white of the
                // first.
                foreach (float width in new[] { 40f, 26f })
                {
                    SKColor color = width > 30 ? Palette.Ink : w;
                    p.Line(new SKPoint(-38, -38), new SKPoint(38, 38), color, width);
                    p.Line(new SKPoint(-38, 38), new SKPoint(38, -38), color, width);
                }
                break;
            case "guide":
                using (var font = new SKFont(Fonts.LatinBold, 120))
                {
                    Text.Draw(p.Canvas, "?", 0, 42, font, w, SKTextAlign.Center, Palette.Ink, 14);
                }
                break;
            case "sound_on":
            case "sound_off":
                Speaker(p, name == "sound_on");
                break;
            case "puzzle":
                using (SKPath piece = PuzzlePiece())
                {
                    p.Fill(piece, w);
                }
                break;
            default:
                throw new ArgumentException($"no icon {name}", nameof(name));
        }
    }

    /// <summary>A jigsaw piece: a square with a knob on its top and its right side.</summary>
    private static SKPath PuzzlePiece()
    {
        // Each knob is centred on its side of the body and sinks 12 units into it: the top circle
        // reaches down to y -16 while the body starts at -28. The unions turn the three shapes
        // into one contour, so no edge runs through the joins. The caller owns the returned path
        // and must dispose it.
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(-46, -28, 32, 50), 8, 8);
        using var top = new SKPath();
        top.AddCircle(-7, -34, 18);
        using var side = new SKPath();
        side.AddCircle(38, 11, 18);
        using SKPath withTop = body.Op(top, SKPathOp.Union);
        return withTop.Op(side, SKPathOp.Union);
    }

    /// <summary>
    /// Both states share the handle and head. Being on adds rays and a lit lens, being off greys
    /// the lens and button and adds a red bar.
    /// </summary>
    private static void Torch(Painter p, bool on)
    {
        SKColor w = SKColors.White;
        SKColor light = new(0xFF, 0xEB, 0x3B);
        if (on)
        {
            for (int i = -1; i <= 1; i++)
            {
                // The rays fan out because their outer ends are spread wider than their inner
                // ones: i = -1 runs from x -18 to -34, i = 0 goes straight up, and i = 1 mirrors
                // the first.
                p.Capsule(new SKPoint(i * 18, -44), new SKPoint(i * 34, -62), 12, light);
            }
        }
        p.RoundRect(new SKRect(-15, 0, 15, 58), 8, w);
        using (var head = new SKPath())
        {
            head.MoveTo(-34, -34);
            head.LineTo(34, -34);
            head.LineTo(18, 4);
            head.LineTo(-18, 4);
            head.Close();
            p.Fill(head, w);
        }
        p.RoundRect(new SKRect(-30, -42, 30, -28), 6, on ? light : new SKColor(0x90, 0xA4, 0xAE));
        p.Circle(0, 24, 7, on ? new SKColor(0x43, 0xA0, 0x47) : new SKColor(0x90, 0xA4, 0xAE));
        if (!on)
        {
            // The bar has to come last, or the torch would cover it.
            p.Capsule(new SKPoint(-46, -46), new SKPoint(46, 46), 14, new SKColor(0xE5, 0x39, 0x35));
        }
    }

    private static void Speaker(Painter p, bool on)
    {
        SKColor w = SKColors.White;
        using (var body = new SKPath())
        {
            body.MoveTo(-52, -18);
            body.LineTo(-30, -18);
            body.LineTo(0, -44);
            body.LineTo(0, 44);
            body.LineTo(-30, 18);
            body.LineTo(-52, 18);
            body.Close();
            p.Fill(body, w);
        }
        if (on)
        {
            for (int i = 1; i <= 2; i++)
            {
                using var wave = new SKPath();
                // Each arc is centred on the right-hand direction, from -50 to 50 degrees. The box
                // grows by 18 on each side per step, so the half-widths are 38 for the first wave
                // and 56 for the second.
                wave.AddArc(new SKRect(-20 - (i * 18), -16 - (i * 18), 20 + (i * 18), 16 + (i * 18)), -50, 100);
                p.Line(wave, Palette.Ink, 20);
                p.Line(wave, w, 10);
            }
        }
        else
        {
            p.Capsule(new SKPoint(16, -20), new SKPoint(52, 20), 12, new SKColor(0xE5, 0x39, 0x35));
            p.Capsule(new SKPoint(16, 20), new SKPoint(52, -20), 12, new SKColor(0xE5, 0x39, 0x35));
        }
    }
}
