/*
 * Paints the backgrounds that scenes stand on, an indoor room or a landscape, back to front over
 * the given rectangle. Both methods return the height where wall or sky meets the ground, which
 * callers use to place arches, buildings and other objects. Both draw random positions from the
 * caller's Rng, so their place in the page's sequence matters. Some strokes and shapes run past
 * the rectangle; PageKit.Scene clips them.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Pages;

/// <summary>Scene grounds shared by the sections: a room with wallpaper and floor, or the outdoors.</summary>
public static class Rooms
{
    /// <summary>Wall and floor; returns the floor line.</summary>
    public static float Room(SKCanvas c, SKRect r, Palette.Theme wall, Backdrop paper, Rng rng, SKColor floor, float floorShare = 0.24f)
    {
        float floorY = r.Bottom - (r.Height * floorShare);
        Patterns.Backdrop(c, new SKRect(r.Left, r.Top, r.Right, floorY), wall, paper, rng);
        using var skirting = new SKPaint { Color = wall.AccentDark };
        // The floor is painted next and covers the lowest 4 units, so no seam shows and 16 units
        // of skirting remain.
        c.DrawRect(new SKRect(r.Left, floorY - 16, r.Right, floorY + 4), skirting);
        using var f = new SKPaint { Color = floor };
        c.DrawRect(new SKRect(r.Left, floorY, r.Right, r.Bottom), f);
        using var line = new SKPaint { Color = Palette.Darker(floor, 0.82f), StrokeWidth = 5, IsAntialias = true };
        for (float y = floorY + 40; y < r.Bottom; y += 46)
        {
            c.DrawLine(r.Left, y, r.Right, y, line);
        }
        int row = 0;
        // Boards repeat every 46 units, and each joint is 40 long, ending on the line below it.
        // Odd rows start 90 further right, half the joint spacing, plus a random shift per row.
        for (float y = floorY; y < r.Bottom; y += 46, row++)
        {
            for (float x = r.Left + ((row % 2) * 90) + rng.Range(0, 60); x < r.Right; x += 180)
            {
                c.DrawLine(x, y, x, y + 40, line);
            }
        }
        return floorY;
    }

    /// <summary>Sky, hills and grass; returns the ground line.</summary>
    public static float Outdoors(Painter p, SKRect r, Rng rng, SKColor sky, float groundShare = 0.3f)
    {
        SKCanvas c = p.Canvas;
        using var skyPaint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [sky, Palette.Lighter(sky, 0.7f)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(r, skyPaint);
        float groundY = r.Bottom - (r.Height * groundShare);
        for (int i = 0; i < 3; i++)
        {
            // The horizontal range needs a rectangle wider than 340 units.
            Scenery.Cloud(p, r.Left + rng.Range(40, r.Width - 300), r.Top + rng.Range(60, r.Height * 0.35f), rng.Range(180, 280));
        }
        // A few birds give the open sky something to see.
        int birds = (int)(r.Width * (groundY - r.Top) / 90000);
        // One bird for every 90000 square units of sky: 1000 wide and 900 high gives 10.
        for (int i = 0; i < birds; i++)
        {
            float bx = r.Left + rng.Range(30, r.Width - 30);
            float by = r.Top + rng.Range(40, (groundY - r.Top) * 0.8f);
            float s = rng.Range(12, 22);
            using var bird = new SKPath();
            bird.MoveTo(bx - s, by - (s * 0.3f));
            bird.QuadTo(bx - (s * 0.5f), by - (s * 0.8f), bx, by);
            bird.QuadTo(bx + (s * 0.5f), by - (s * 0.8f), bx + s, by - (s * 0.3f));
            p.Line(bird, Palette.Ink, 4);
        }
        using var hill = new SKPath();
        hill.MoveTo(r.Left, groundY + 20);
        float x = r.Left;
        // Each hump starts and ends 20 below the ground line. A curve rises only halfway to its
        // control point, so one set 110 above the line peaks 45 above it. The last hump may
        // overshoot the right edge, leaving no gap there.
        while (x < r.Right)
        {
            float w = rng.Range(260, 420);
            hill.QuadTo(x + (w / 2), groundY - rng.Range(70, 150), x + w, groundY + 20);
            x += w;
        }
        hill.LineTo(r.Right, r.Bottom);
        hill.LineTo(r.Left, r.Bottom);
        hill.Close();
        p.Fill(hill, new SKColor(0x9C, 0xCC, 0x65));
        // Starting at the ground line hides the hills' feet, and the overhang keeps the grass
        // edges out of view.
        Scenery.Grass(p, new SKRect(r.Left - 20, groundY, r.Right + 20, r.Bottom + 10), new SKColor(0x7C, 0xB3, 0x42));
        // The step is drawn anew after each flower, so their number varies with the generator.
        for (float fx = r.Left + rng.Range(20, 80); fx < r.Right; fx += rng.Range(70, 140))
        {
            float fy = rng.Range(groundY + 40, r.Bottom - 10);
            Scenery.Flower(p, fx, fy, rng.Range(12, 20), rng.Pick(Palette.Candy));
        }
        return groundY;
    }
}
