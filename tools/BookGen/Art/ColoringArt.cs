/*
 * Renders four line-art scenes to PNG, and for the two scenes with characters a second image in
 * which the garments take flat key colours. Write pairs each scene method with a file number,
 * queues one render job per image and runs the jobs in parallel. Each job has its own canvas and
 * Painter, so a scene method must keep no shared state. Within a scene, call order is paint order:
 * sky first, then Ground, then whatever stands on it, with Frame last.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The four coloring pictures: black outlines on white, every shape closed so a flood fill
/// stays inside it. Drawn by the same code as the book, in line-art mode.
/// </summary>
public static class ColoringArt
{
    /// <summary>
    /// Ground and Frame follow this size, but the scenes place their objects at literal pixel
    /// positions, so a new size means moving those too.
    /// </summary>
    public const int Width = 1600;
    public const int Height = 1200;

    /// <summary>
    /// The garments of the pictures with Tofi and Tofira, each with its flat colour in the region
    /// maps ("Gambar_1_regions.png", "Gambar_4_regions.png"); the app reads them by these colours.
    /// </summary>
    public static readonly IReadOnlyDictionary<SKColor, SKColor> Garments = new Dictionary<SKColor, SKColor>
    {
        [Palette.Peci] = new(0xFF, 0x00, 0x00),
        [Palette.Koko] = new(0x00, 0xFF, 0x00),
        [Palette.Pants] = new(0x00, 0x00, 0xFF),
        [Palette.Hijab] = new(0xFF, 0xFF, 0x00),
        [Palette.Dress] = new(0xFF, 0x00, 0xFF),
    };

    public static void Write(string dir)
    {
        // Position sets the file number: Friends becomes Gambar_1 and Home Gambar_4, the names the
        // region maps are read by.
        Action<Painter>[] pictures = [Friends, MosqueView, GardenView, Home];
        var jobs = new List<Action>();
        for (int i = 0; i < pictures.Length; i++)
        {
            // Copied inside the loop because the jobs run after it ends; a lambda that captured i
            // would see its final value.
            Action<Painter> draw = pictures[i];
            string name = $"Gambar_{i + 1}";
            jobs.Add(() => Png.Render(Path.Combine(dir, $"{name}.png"), Width, Height, c =>
            {
                c.Clear(SKColors.White);
                draw(new Painter(c, lineArt: true, outline: 7));
                Frame(c);
            }));
            if (draw == Friends || draw == Home)
            {
                jobs.Add(() => Png.Render(Path.Combine(dir, $"{name}_regions.png"), Width, Height, c =>
                {
                    c.Clear(SKColors.White);
                    // Outline width, size and frame repeat the line-art job, so a pixel here
                    // matches the same pixel in the picture.
                    draw(new Painter(c, lineArt: true, outline: 7, regions: Garments));
                    Frame(c);
                }));
            }
        }
        Parallel.ForEach(jobs, j => j());
    }

    private static void Frame(SKCanvas c)
    {
        // The stroke is centred on its path, so the line covers 9 to 19 pixels in from each edge.
        using var edge = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 10, IsAntialias = true };
        c.DrawRoundRect(new SKRect(14, 14, Width - 14, Height - 14), 40, 40, edge);
    }

    private static float Ground(Painter p, float y)
    {
        // Sides and bottom lie 20 pixels off the canvas, so just the two crests show. For y = 860
        // they reach about 832 near x = 395 and 820 near x = 1205.
        using var hill = new SKPath();
        hill.MoveTo(-20, y + 40);
        hill.QuadTo(Width * 0.25f, y - 80, Width * 0.5f, y + 10);
        hill.QuadTo(Width * 0.75f, y - 100, Width + 20, y + 30);
        hill.LineTo(Width + 20, Height + 20);
        hill.LineTo(-20, Height + 20);
        hill.Close();
        p.Fill(hill, SKColors.White);
        return y;
    }

    private static void Friends(Painter p)
    {
        Scenery.Sun(p, 1360, 200, 90);
        Scenery.Cloud(p, 160, 170, 300);
        Scenery.Cloud(p, 700, 120, 240);
        Ground(p, 860);
        Scenery.Flower(p, 200, 1120, 26, SKColors.White);
        Scenery.Flower(p, 1420, 1100, 26, SKColors.White);
        Characters.Draw(p, Kid.Tofi, Pose.Wave, 560, 1130, 1.15f);
        Characters.Draw(p, Kid.Tofira, Pose.WaveLeft, 1060, 1130, 1.15f);
    }

    private static void MosqueView(Painter p)
    {
        Scenery.Cloud(p, 120, 160, 280);
        Scenery.Cloud(p, 1180, 120, 300);
        Ground(p, 900);
        Scenery.Mosque(p, 420, 960, 760, SKColors.White);
        Scenery.Tree(p, 160, 1100, 300, SKColors.White);
        Scenery.Tree(p, 1450, 1100, 280, SKColors.White);
    }

    private static void GardenView(Painter p)
    {
        Scenery.Sun(p, 220, 210, 100);
        Scenery.Cloud(p, 900, 140, 300);
        Ground(p, 760);
        Scenery.Tree(p, 1250, 1000, 380, SKColors.White);
        Scenery.Butterfly(p, 700, 420, 70, SKColors.White);
        Scenery.Butterfly(p, 1000, 560, 50, SKColors.White);
        for (int i = 0; i < 6; i++)
        {
            // Flowers run from x = 140 to 890, even ones at y = 1080 and odd ones at 1020.
            Scenery.Flower(p, 140 + (i * 150), 1080 - ((i % 2) * 60), 40, SKColors.White);
        }
    }

    private static void Home(Painter p)
    {
        Scenery.Cloud(p, 1000, 150, 300);
        Scenery.Sun(p, 1400, 180, 80);
        Ground(p, 880);
        Scenery.House(p, 160, 960, 560);
        Characters.Draw(p, Kid.Tofira, Pose.Doa, 1020, 1140, 0.95f);
        Characters.Draw(p, Kid.Tofi, Pose.Walk, 1330, 1140, 0.95f);
    }
}
