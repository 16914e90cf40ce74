/*
 * Draws the chequered pictures for the end of the garden walk and saves them as PNG files in the
 * given folder. Write lists one job per picture and runs the jobs in parallel, each handing
 * Png.Render a size and a drawing callback. Chequer serves both pictures: it covers the whole flag
 * and the two ends of the banner.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The garden walk's pictures on its set pieces: the finish banner over the arch ("FINIS!" between
/// chequered ends, so a child who cannot read yet still knows the goal) and the chequered flags on
/// its posts.
/// </summary>
public static class GardenArt
{
    public const int BannerWidth = 1400;
    public const int BannerHeight = 200;

    public static void Write(string dir)
    {
        var jobs = new List<Action>
        {
            () => Png.Render(Path.Combine(dir, "finish_banner.png"), BannerWidth, BannerHeight, Banner),
            () => Png.Render(Path.Combine(dir, "finish_flag.png"), 240, 168, c => Chequer(c, new SKRect(0, 0, 240, 168), 6, 4)),
        };
        Parallel.ForEach(jobs, j => j());
    }

    private static void Banner(SKCanvas c)
    {
        using var green = new SKPaint { Color = new SKColor(0x43, 0xA0, 0x47), IsAntialias = true };
        c.DrawRect(0, 0, BannerWidth, BannerHeight, green);
        Chequer(c, new SKRect(0, 0, 200, BannerHeight), 4, 4);
        Chequer(c, new SKRect(BannerWidth - 200, 0, BannerWidth, BannerHeight), 4, 4);
        using var font = new SKFont(Fonts.LatinBold, 150);
        using var outline = new SKPaint { Color = Palette.Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { Color = new SKColor(0xFF, 0xEB, 0x3B), IsAntialias = true };
        // The stroke goes down first. It is 14 wide and centred on the letter edges, so the fill
        // then covers its inner half and about 7 units of ink stay visible around each letter.
        Text.Centered(c, "FINIS!", font, BannerWidth / 2f, BannerHeight / 2f, outline);
        Text.Centered(c, "FINIS!", font, BannerWidth / 2f, BannerHeight / 2f, fill);
    }

    private static void Chequer(SKCanvas c, SKRect area, int across, int down)
    {
        using var white = new SKPaint { Color = SKColors.White };
        using var dark = new SKPaint { Color = new SKColor(0x2E, 0x3B, 0x4E) };
        // Cells take their size from the area: each banner end gets squares of 50 by 50 (200 / 4),
        // the flag gets cells of 40 by 42.
        var (w, h) = (area.Width / across, area.Height / down);
        for (var y = 0; y < down; y++)
        {
            for (var x = 0; x < across; x++)
            {
                c.DrawRect(area.Left + (x * w), area.Top + (y * h), w, h, (x + y) % 2 == 0 ? white : dark);
            }
        }
    }
}
