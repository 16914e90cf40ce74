/*
 * Makes a busy panda picture as a JPEG and a small panda-face texture as a PNG. Write is the way
 * in: it paints the picture on a surface of its own through Draw, encodes and saves it, then has
 * Png.Render draw the texture with Pattern. Draw works from back to front, with stalks, leaves and
 * dots first, then the panda, then the frame. The scattered shapes take their places from one
 * random generator, so adding, removing or reordering a draw also shifts the shapes after it.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The panda picture a page can be made of while the app runs ("Panda.jpg"), and the pattern the
/// cube on it wears. Bamboo stalks, leaves and dots of many sizes and angles around the panda give
/// the tracker corners everywhere, none repeating, so it rates as a good target.
/// </summary>
public static class PandaArt
{
    public const int Width = 1200;
    public const int Height = 900;

    /// <summary>
    /// The two outputs go to different folders. The content folder is created here when it is
    /// missing, and an existing Panda.jpg is overwritten.
    /// </summary>
    public static void Write(string contentDir, string artDir)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The block closes the file and frees the surface and encoded image before the texture is
        // rendered.
        using (var surface = SKSurface.Create(info))
        {
            Draw(surface.Canvas);
            using var image = surface.Snapshot();
            using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 92);
            Directory.CreateDirectory(contentDir);
            using var file = File.Create(Path.Combine(contentDir, "Panda.jpg"));
            jpeg.SaveTo(file);
        }

        Png.Render(Path.Combine(artDir, "dynamicMaterial.png"), 256, 256, Pattern);
    }

    private static void Draw(SKCanvas c)
    {
        var rng = new Rng("panda");
        // An opaque colour is laid over the whole surface first, because JPEG cannot store
        // transparency.
        c.Clear(new SKColor(0xE4, 0xF4, 0xD6));
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0x2E, 0x4A, 0x22) };
        SKColor[] greens = [new(0x5D, 0xA0, 0x3A), new(0x8C, 0xC6, 0x3F), new(0x3B, 0x7D, 0x2B), new(0xB5, 0xD9, 0x6A)];
        SKColor[] dots = [new(0xF2, 0x9E, 0x4C), new(0xE8, 0x5D, 0x75), new(0x4F, 0x9D, 0xDE), new(0xF6, 0xD3, 0x4A)];

        // Bamboo stalks, each with its own joints and tilt.
        for (var i = 0; i < 9; i++)
        {
            // Stalks stand about 135 apart with up to 30 of drift either way: the first lies
            // between x 10 and 70, the last between 1090 and 1150.
            var x = 40 + (i * 135) + rng.Range(-30, 30);
            var tilt = rng.Range(-0.12f, 0.12f);
            var width = rng.Range(26, 44);
            fill.Color = rng.Pick(greens);
            c.Save();
            c.RotateRadians(tilt, x, Height / 2f);
            // The joints start above the picture and go on below it, so a stalk tilted by up to
            // 0.12 radians still crosses the full height. The step (90 to 150) and the segment
            // length (80 to 140) are picked separately, so neighbouring joints may overlap or
            // leave a gap.
            for (var y = -60f; y < Height + 60; y += rng.Range(90, 150))
            {
                var segment = new SKRect(x - (width / 2), y, x + (width / 2), y + rng.Range(80, 140));
                c.DrawRoundRect(segment, 10, 10, fill);
                c.DrawRoundRect(segment, 10, 10, line);
            }

            c.Restore();
        }

        // Leaves and dots scattered over them.
        for (var i = 0; i < 140; i++)
        {
            var (x, y) = (rng.Range(0, Width), rng.Range(0, Height));
            c.Save();
            c.RotateDegrees(rng.Range(0, 360), x, y);
            fill.Color = rng.Pick(greens);
            var length = rng.Range(40, 110);
            using var leaf = new SKPath();
            leaf.MoveTo(x, y);
            // Two curves between the same end points, one bulging up and one down, make a pointed
            // leaf. Each control point is a quarter of the length away, so the leaf is about a
            // quarter as wide as it is long.
            leaf.QuadTo(x + (length / 2), y - (length / 4), x + length, y);
            leaf.QuadTo(x + (length / 2), y + (length / 4), x, y);
            c.DrawPath(leaf, fill);
            c.DrawPath(leaf, line);
            c.Restore();
        }

        for (var i = 0; i < 90; i++)
        {
            fill.Color = rng.Pick(dots);
            c.DrawCircle(rng.Range(0, Width), rng.Range(0, Height), rng.Range(6, 22), fill);
        }

        // Coming after the scatter, the panda hides whatever lies behind it and its face stays
        // whole.
        Panda(c, Width / 2f, (Height / 2f) + 40, 250);
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 24, Color = new SKColor(0x6A, 0x4C, 0x93) };
        // The stroke is 24 wide and its path lies 12 inside, so the frame's outer edge meets the
        // edge of the picture.
        c.DrawRoundRect(new SKRect(12, 12, Width - 12, Height - 12), 36, 36, frame);
    }

    /// <summary>
    /// Measures are fractions of r, so the panda scales as a whole except for its 8-wide edge line.
    /// With r = 250 the ears sit 195 out and 195 up from the centre, with a radius of 85.
    /// </summary>
    private static void Panda(SKCanvas c, float x, float y, float r)
    {
        using var black = new SKPaint { IsAntialias = true, Color = new SKColor(0x22, 0x22, 0x2A) };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var pink = new SKPaint { IsAntialias = true, Color = new SKColor(0xF4, 0x9A, 0xB0) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0x22, 0x22, 0x2A) };
        // The ears come before the head, which then covers their inner parts.
        c.DrawCircle(x - (r * 0.78f), y - (r * 0.78f), r * 0.34f, black);
        c.DrawCircle(x + (r * 0.78f), y - (r * 0.78f), r * 0.34f, black);
        c.DrawOval(x, y, r * 1.05f, r * 0.92f, white);
        c.DrawOval(x, y, r * 1.05f, r * 0.92f, edge);
        // side mirrors the features about the centre line. The patches turn in opposite
        // directions, so their lower ends point outwards.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            c.RotateDegrees(side * -25, x + (side * r * 0.38f), y - (r * 0.08f));
            c.DrawOval(x + (side * r * 0.38f), y - (r * 0.08f), r * 0.2f, r * 0.3f, black);
            c.Restore();
            c.DrawCircle(x + (side * r * 0.36f), y - (r * 0.14f), r * 0.08f, white);
            // The pupil sits slightly closer to the nose and lower than the white of the eye: 85
            // out against 90 when r is 250.
            c.DrawCircle(x + (side * r * 0.34f), y - (r * 0.12f), r * 0.04f, black);
            c.DrawCircle(x + (side * r * 0.62f), y + (r * 0.28f), r * 0.1f, pink);
        }

        c.DrawOval(x, y + (r * 0.22f), r * 0.14f, r * 0.09f, black);
        using var smile = new SKPath();
        smile.MoveTo(x - (r * 0.16f), y + (r * 0.36f));
        smile.QuadTo(x, y + (r * 0.5f), x + (r * 0.16f), y + (r * 0.36f));
        c.DrawPath(smile, edge);
    }

    private static void Pattern(SKCanvas c)
    {
        c.Clear(new SKColor(0xE4, 0xF4, 0xD6));
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x5D, 0xA0, 0x3A) };
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x22, 0x22, 0x2A) };
        for (var i = 0; i < 4; i++)
        {
            // Stripes are 30 wide and repeat each 60, from x 20 to 50 up to x 200 to 230. They
            // fill the height of the 256-pixel square that Write asks for.
            c.DrawRoundRect(new SKRect(20 + (i * 60), 0, 50 + (i * 60), 256), 8, 8, fill);
        }

        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(128, 128, 56, white);
        c.DrawCircle(104, 118, 14, dark);
        c.DrawCircle(152, 118, 14, dark);
        c.DrawOval(128, 150, 12, 8, dark);
    }
}
