/*
 * Builds the hijaiyah pages as BookPage values with deferred drawing. All yields the cover, one
 * page for each letter group in the data, then the two game pages. LetterPage takes its look from
 * the group's index: backdrop, poses and tile positions come from tables with one row per page,
 * while theme, frame, banner, tile shape and colour come from modulo arithmetic. Cover, Choose and
 * Garden have fixed layouts. Each drawing method makes its own random generator from the page name
 * and paints from back to front.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Pages;

/// <summary>
/// The hijaiyah section: a cover, one page per letter group (letters read right to left in
/// alphabet order), the character-choice page and the garden game page.
/// </summary>
public static class HijaiyahPages
{
    private const string Section = "hijaiyah";

    /// <summary>
    /// Looked up by group index without a modulo, as are TofiPoses, TofiraPoses and Arrangements.
    /// The four tables have ten entries each, so an eleventh group needs a new row in every one of
    /// them, otherwise drawing its page throws.
    /// </summary>
    private static readonly Backdrop[] Backdrops =
        [Backdrop.Dots, Backdrop.Hexagons, Backdrop.Stars, Backdrop.Waves, Backdrop.Tiles,
         Backdrop.Hearts, Backdrop.Flowers, Backdrop.Stripes, Backdrop.Stars, Backdrop.Dots];

    // Every letter page gives each child a pose of its own, so no two pages share a figure.
    private static readonly Pose[] TofiPoses =
    [
        Pose.Point, Pose.Cheer, Pose.Wave, Pose.HandsOnHips, Pose.Walk, Pose.Doa, Pose.WaveLeft with { Face = Face.Grin, HeadTilt = 8 },
        Pose.Stand with { Face = Face.Grin, HeadTilt = -5 }, Pose.Stretch with { Face = Face.Happy },
        Pose.Point with { Face = Face.Happy, HeadTilt = -6, LeftArm = (30, 20) },
    ];

    /// <summary>
    /// Paired by index with TofiPoses, so the rows must be compared side by side when editing. In
    /// the eighth row both children use Pose.Stand and differ only in face and head tilt.
    /// </summary>
    private static readonly Pose[] TofiraPoses =
    [
        Pose.Wave, Pose.Point, Pose.Cheer, Pose.Doa, Pose.HandsOnHips, Pose.WaveLeft, Pose.Walk with { Face = Face.Grin },
        Pose.Stand with { Face = Face.Happy, HeadTilt = 6 }, Pose.Point with { HeadTilt = -5, Face = Face.Happy },
        Pose.Stretch with { Face = Face.Grin },
    ];

    /// <summary>Where a letter page puts its three tiles (first letter of the group first) and the two children.</summary>
    private sealed record Arrangement(SKPoint[] Spots, float Radius, (float X, float Scale) Tofi, (float X, float Scale) Tofira);

    // One arrangement per page, none repeated: reading goes right to left, then down.
    private static readonly Arrangement[] Arrangements =
    [
        new([new(984, 520), new(620, 860), new(256, 520)], 180, (230, 0.78f), (1000, 0.75f)),
        new([new(924, 560), new(316, 560), new(620, 1000)], 190, (1010, 0.74f), (210, 0.7f)),
        new([new(954, 470), new(620, 820), new(286, 1170)], 175, (600, 0.6f), (930, 0.62f)),
        new([new(850, 500), new(390, 760), new(850, 1020)], 190, (630, 0.6f), (230, 0.68f)),
        new([new(620, 470), new(920, 860), new(320, 860)], 175, (200, 0.62f), (1030, 0.6f)),
        new([new(900, 400), new(900, 810), new(900, 1220)], 140, (560, 0.72f), (260, 0.7f)),
        new([new(330, 400), new(330, 810), new(330, 1220)], 140, (720, 0.74f), (990, 0.72f)),
        new([new(984, 560), new(620, 560), new(256, 560)], 165, (420, 0.8f), (830, 0.8f)),
        new([new(960, 700), new(620, 520), new(280, 700)], 170, (900, 0.7f), (330, 0.7f)),
        new([new(980, 430), new(680, 770), new(380, 1110)], 150, (1010, 0.6f), (760, 0.58f)),
    ];

    /// <summary>
    /// Only the list is made here. Letters are read when a page is drawn, so a bad group shows up
    /// during rendering, not during enumeration.
    /// </summary>
    public static IEnumerable<BookPage> All(BookData data)
    {
        yield return new(Section, "Cover", c => Cover(c, data));
        for (int i = 0; i < data.Groups.Count; i++)
        {
            // The delegate runs after the loop has moved on, so it needs a copy of its own;
            // capturing i would make the pages share one variable and read past the last group.
            int n = i;
            yield return new(Section, $"page_{n + 1}", c => LetterPage(c, data.Groups[n], n));
        }
        yield return new(Section, "page_game", Choose);
        yield return new(Section, "page_game_garden", Garden);
    }

    /// <summary>
    /// The index is zero-based and picks the design, while the seed and the badge use index + 1.
    /// The group must have at least three letters, because the tile loop reads the first three.
    /// </summary>
    private static void LetterPage(SKCanvas c, LetterGroup group, int index)
    {
        var rng = new Rng($"{Section}/page_{index + 1}");
        // Steps of 3 keep neighbouring pages from using adjacent themes. With eight themes, for
        // example, indices 0, 1 and 2 give 5, 0 and 3.
        Palette.Theme theme = Palette.Themes[((index * 3) + 5) % Palette.Themes.Count];
        // The frame repeats every five pages and the banner below every four, so that pair recurs
        // only after twenty.
        SKRect inner = PageKit.Ground(c, theme, Backdrops[index], (FrameStyle)(index % 5), rng);
        var p = new Painter(c, detail: rng);
        // Scattered right after the background so that banner, children and tiles cover it.
        Patterns.Confetti(c, SKRect.Inflate(inner, -20, -20), rng, 70);

        // The names run left to right in the banner, whereas most arrangements place the first
        // letter's tile on the right.
        string title = string.Join(" - ", group.Letters.Select(l => l.Name));
        var shapes = Enum.GetValues<TileShape>();
        Arrangement a = Arrangements[index];
        PageKit.Banner(c, title, inner.MidX, inner.Top + 110, inner.Width - 120, theme, (BannerStyle)((index + 1) % 4), 66);

        // Children stand on a strip of floor at the bottom, placed differently on every page.
        using (var rug = new SKPath())
        {
            // The strip spans 130 to 24 above the inner bottom edge, so the children's feet, at 50
            // and 56, land on it. It has to be painted before them.
            rug.AddRoundRect(new SKRect(inner.Left + 30, inner.Bottom - 130, inner.Right - 30, inner.Bottom - 24), 60, 60);
            p.Fill(rug, Palette.Lighter(theme.PatternB, 0.2f));
        }
        // The x position is an absolute page coordinate from the arrangement, and a child in the
        // right half of the page is mirrored.
        Characters.Draw(p, Kid.Tofi, TofiPoses[index], a.Tofi.X, inner.Bottom - 50, a.Tofi.Scale, mirror: a.Tofi.X > PageKit.Width / 2);
        Characters.Draw(p, Kid.Tofira, TofiraPoses[index], a.Tofira.X, inner.Bottom - 56, a.Tofira.Scale, mirror: a.Tofira.X > PageKit.Width / 2);

        // Tiles come after the children so that no figure can hide a letter.
        for (int k = 0; k < 3; k++)
        {
            // Takes three consecutive shapes and moves the start by one per page: index 0 uses
            // shapes 0, 1, 2 and index 1 uses 1, 2, 3, wrapping at the end.
            TileShape shape = shapes[(index + k) % shapes.Length];
            // index * 3 + k is the letter's running number, so index 2, k 1 gives colour 7. The
            // cover uses the same modulo on its own letter count, so colours agree as long as
            // groups have three letters and AllLetters keeps their order.
            SKColor color = Palette.Candy[((index * 3) + k) % Palette.Candy.Count];
            LetterTile.Draw(c, group.Letters[k], shape, a.Spots[k].X, a.Spots[k].Y, a.Radius, color);
        }
        // Even indices put the badge on the right and odd ones on the left, so page_1 has it on
        // the right.
        PageKit.Badge(c, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            index % 2 == 0 ? inner.Right - 40 : inner.Left + 40, inner.Top + 40, theme);
    }

    /// <summary>
    /// Shows the whole alphabet as a grid of small tiles above the two children, filled from right
    /// to left.
    /// </summary>
    private static void Cover(SKCanvas c, BookData data)
    {
        var rng = new Rng($"{Section}/Cover");
        Palette.Theme theme = Palette.Themes[1];
        SKRect inner = PageKit.Ground(c, theme, Backdrop.Tiles, FrameStyle.Bunting, rng, 60);
        var p = new Painter(c, detail: rng);
        PageKit.Scene(c, SKRect.Inflate(inner, -26, -26), theme, (cc, r) =>
        {
            var pp = new Painter(cc, detail: rng);
            float ground = Rooms.Outdoors(pp, r, rng, new SKColor(0x4F, 0xC3, 0xF7), 0.24f);
            List<Letter> letters = [.. data.AllLetters];
            int cols = 6;
            // The 80 is a margin of 40 on each side. A scene 1040 wide gives cells of 160.
            float cell = (r.Width - 80) / cols;
            for (int i = 0; i < letters.Count; i++)
            {
                int row = i / cols;
                // Reverses the column so that reading starts on the right: letter 0 goes to column
                // 5, letter 5 to column 0, and letter 6 opens the next row at column 5 again.
                int col = cols - 1 - (i % cols);
                float x = r.Left + 40 + (cell * (col + 0.5f));
                // Rows are 0.86 of a cell apart and tiles have a radius of 0.4, so with a cell of
                // 160 the step is 137.6 against a tile of 128. The first row starts 400 down,
                // below the banners.
                float y = r.Top + 400 + (row * cell * 0.86f);
                using SKPath tile = LetterTile.Outline((TileShape)(i % 5), x, y, cell * 0.4f);
                pp.Fill(tile, Palette.Candy[i % Palette.Candy.Count]);
                // The disc must lie between tile and glyph: it gives the letter, drawn in a darker
                // shade of the tile colour, a pale ground.
                pp.Circle(x, y, cell * 0.29f, Palette.Cream, outlined: false);
                LetterTile.Glyph(cc, letters[i].Char, x, y, cell * 0.4f, Palette.Darker(Palette.Candy[i % Palette.Candy.Count], 0.7f));
            }
            Characters.Draw(pp, Kid.Tofi, Pose.Wave, r.MidX - 170, r.Bottom - 50, 0.7f);
            Characters.Draw(pp, Kid.Tofira, Pose.Cheer, r.MidX + 200, r.Bottom - 44, 0.6f);
            _ = ground;
        });
        // Both banners are painted after the scene so that sky and tiles cannot cover them.
        PageKit.Banner(c, "Belajar Huruf Hijaiyah", inner.MidX, inner.Top + 140, inner.Width - 60, theme, BannerStyle.Cloud, 84);
        PageKit.Banner(c, "bersama Tofi & Tofira", inner.MidX, inner.Top + 275, inner.Width - 240, Palette.Themes[5], BannerStyle.Tab, 48);
        _ = p;
    }

    /// <summary>
    /// Two podiums side by side, one per child, with the question on a text card at the bottom.
    /// </summary>
    private static void Choose(SKCanvas c)
    {
        var rng = new Rng($"{Section}/page_game");
        Palette.Theme theme = Palette.Themes[4];
        SKRect inner = PageKit.Ground(c, theme, Backdrop.Stars, FrameStyle.Scallops, rng);
        var p = new Painter(c, detail: rng);
        Patterns.Confetti(c, SKRect.Inflate(inner, -20, -20), rng, 90);
        PageKit.Banner(c, "Pilih Temanmu!", inner.MidX, inner.Top + 130, inner.Width - 100, theme, BannerStyle.Ribbon, 84);
        // xs and colors are parallel: entry 0 belongs to Tofi and entry 1 to Tofira, also in the
        // calls after the loop.
        float[] xs = [inner.Left + 290, inner.Right - 290];
        SKColor[] colors = [Palette.Koko, Palette.Hijab];
        // Both podiums are finished before either child is drawn, so the second glow cannot paint
        // over Tofi.
        for (int i = 0; i < 2; i++)
        {
            float x = xs[i];
            using (SKPath glow = Patterns.Star(x, 900, 400, 300, 12, i * 15))
            {
                p.Fill(glow, Palette.Lighter(colors[i], 0.5f), outlined: false);
            }
            // Two equal ovals 20 apart, the darker one first, make a disc with a visible edge. The
            // children's feet are at 1300, the centre of the upper oval.
            p.Oval(x, 1320, 230, 64, Palette.Darker(colors[i], 0.85f));
            p.Oval(x, 1300, 230, 64, colors[i]);
        }
        Characters.Draw(p, Kid.Tofi, Pose.HandsOnHips with { Face = Face.Grin }, xs[0], 1300, 0.95f);
        Characters.Draw(p, Kid.Tofira, Pose.Wave, xs[1], 1300, 0.95f, mirror: true);
        LetterTile.NamePlate(c, "Tofi", xs[0], 1470, Palette.Darker(Palette.Koko, 0.9f));
        LetterTile.NamePlate(c, "Tofira", xs[1], 1470, Palette.HijabShade);
        using SKPath heart = Patterns.Heart(inner.MidX, 760, 70);
        p.Fill(heart, new SKColor(0xEF, 0x53, 0x50));
        PageKit.StoryText(c, new SKRect(inner.Left + 90, inner.Bottom - 170, inner.Right - 90, inner.Bottom - 30),
            "Siapa yang menemanimu jalan-jalan?", theme, rng, 44);
    }

    /// <summary>
    /// A full-frame outdoor scene with a winding path; only the banner lies outside it.
    /// </summary>
    private static void Garden(SKCanvas c)
    {
        var rng = new Rng($"{Section}/page_game_garden");
        Palette.Theme theme = Palette.Themes[2];
        SKRect inner = PageKit.Ground(c, theme, Backdrop.Flowers, FrameStyle.Leaves, rng);
        PageKit.Scene(c, SKRect.Inflate(inner, -24, -24), theme, (cc, r) =>
        {
            var p = new Painter(cc, detail: rng);
            float ground = Rooms.Outdoors(p, r, rng, new SKColor(0x81, 0xD4, 0xFA), 0.5f);
            using (var path = new SKPath())
            {
                // The path starts 120 wide at the ground line and ends 460 wide at the bottom
                // edge, which gives depth. The second curve runs back upwards so that Close joins
                // the two ends at the horizon.
                path.MoveTo(r.MidX - 60, ground);
                path.CubicTo(r.MidX - 300, ground + 300, r.MidX + 350, ground + 450, r.MidX - 200, r.Bottom);
                path.LineTo(r.MidX + 260, r.Bottom);
                path.CubicTo(r.MidX + 600, ground + 450, r.MidX - 80, ground + 300, r.MidX + 60, ground);
                path.Close();
                p.Fill(path, new SKColor(0xFF, 0xE0, 0xB2));
            }
            // Nine stones with t from 0 to 1, because 8 is the last index. They sway with the sine
            // and grow towards the viewer: the first is 36 by 14 at ground + 60, the last 66 by 24
            // at r.Bottom - 20.
            for (int i = 0; i < 9; i++)
            {
                float t = i / 8f;
                p.Oval(r.MidX - 40 + (MathF.Sin(t * 5) * 140), ground + 60 + (t * (r.Bottom - ground - 80)), 36 + (t * 30), 14 + (t * 10),
                    new SKColor(0xBC, 0xAA, 0xA4));
            }
            Scenery.Tree(p, r.Left + 150, ground + 80, 300, new SKColor(0x43, 0xA0, 0x47));
            Scenery.Tree(p, r.Right - 160, ground + 40, 260, new SKColor(0x66, 0xBB, 0x6A));
            Scenery.Tree(p, r.MidX + 80, ground - 10, 160, new SKColor(0x9C, 0xCC, 0x65));
            Scenery.Sun(p, r.Right - 170, r.Top + 290, 70);
            Scenery.Butterfly(p, r.Right - 300, r.Top + 320, 44, new SKColor(0xAB, 0x47, 0xBC));
            Scenery.Butterfly(p, r.Left + 420, r.Top + 420, 36, new SKColor(0xFF, 0x70, 0x43));
            for (int i = 0; i < 12; i++)
            {
                // Base positions are 95 apart and shift by up to 20 either way, so neighbours stay
                // at least 55 apart. Candy needs ten entries here; flowers 10 and 11 reuse the
                // first two colours.
                Scenery.Flower(p, r.Left + 60 + (i * 95) + rng.Range(-20, 20), rng.Range(ground + 120, r.Bottom - 40), rng.Range(18, 28), Palette.Candy[i % 10]);
            }
            // Drawn after the flowers so that the children walk in front of them.
            Characters.Draw(p, Kid.Tofi, Pose.Walk, r.Left + 280, r.Bottom - 70, 0.72f);
            Characters.Draw(p, Kid.Tofira, Pose.Walk with { Face = Face.Grin }, r.Right - 250, r.Bottom - 110, 0.7f, mirror: true);
        });
        PageKit.Banner(c, "Jalan-jalan di Taman", inner.MidX, inner.Top + 130, inner.Width - 100, theme, BannerStyle.Scroll, 76);
    }
}
