/*
 * Produces the PNG pictures of the main menu and its pop-ups: backgrounds, banners, section tiles,
 * buttons, cards and playlist strips. Jobs is the way in: it yields one delegate per file, and
 * running a delegate renders that file through Png.Render with one of the drawing methods below or
 * a shared kit method. The tables of tiles, pills and cards decide which files exist, and their
 * names become part of the file names. Drawing methods paint from back to front and use literal
 * coordinates that match the sizes given in Jobs, so a size and its drawing have to change
 * together.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The main menu's pictures: the meadow behind it, the title banner, one picture tile per section,
/// blank word buttons and number keys the scene writes on, the "coming soon" sticker and the
/// menu's loading screen. The scene lays its own words over them, so they carry no text.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Tile derives its frame from these, but Picture uses fixed offsets that suit the window this
    /// size gives, so a much smaller tile would crop the pictures.
    /// </summary>
    public const int TileW = 480, TileH = 300;

    /// <summary>Each section's tile: file key and body colour.</summary>
    public static readonly (string Key, SKColor Color)[] Tiles =
    [
        ("doa", new(0xFF, 0x8F, 0x00)), ("doa_cover", new(0xE5, 0x39, 0x35)), ("hijaiyah", new(0x43, 0xA0, 0x47)),
        ("hijaiyah_cover", new(0x1E, 0x88, 0xE5)), ("shalat", new(0x7E, 0x57, 0xC2)), ("playlist", new(0x39, 0x49, 0xAB)),
        ("mewarnai", new(0xEC, 0x40, 0x7A)), ("puzzle", new(0x00, 0x97, 0xA7)), ("garden", new(0x66, 0xBB, 0x6A)),
    ];

    /// <summary>Blank pills and keys by colour name; greens go forward, reds stop, blues choose.</summary>
    public static readonly (string Name, SKColor Color)[] Pills =
    [
        ("green", new(0x43, 0xA0, 0x47)), ("red", new(0xE5, 0x39, 0x35)), ("blue", new(0x1E, 0x88, 0xE5)),
        ("orange", new(0xFF, 0x8F, 0x00)), ("yellow", new(0xF9, 0xA8, 0x25)), ("purple", new(0x7E, 0x57, 0xC2)),
        ("grey", new(0xB0, 0xBE, 0xC5)),
    ];

    /// <summary>
    /// W and H are pixel sizes, and Theme is an index into Palette.Themes that is looked up only
    /// when the job runs.
    /// </summary>
    private static readonly (string Name, int W, int H, int Theme)[] Cards =
    [
        ("guide", 1260, 720, 0), ("link", 940, 920, 4), ("gate", 1240, 600, 1), ("zoom", 1400, 800, 6), ("popup", 920, 220, 5),
        ("pendamping", 1240, 780, 2),
    ];

    /// <summary>
    /// This is a lazy iterator: listing the jobs draws nothing, and a failure inside a drawing
    /// shows up only when its delegate is invoked. Each delegate draws on a canvas of its own and
    /// shares no changing state with the others.
    /// </summary>
    public static IEnumerable<Action> Jobs(string dir)
    {
        yield return () => Png.Render(Path.Combine(dir, "menu_background.png"), 1920, 1080, Background);
        yield return () => Png.Render(Path.Combine(dir, "menu_title.png"), 1400, 240, Title);
        yield return () => Png.Render(Path.Combine(dir, "menu_loading.png"), 1920, 1080, Loading);
        yield return () => Png.Render(Path.Combine(dir, "badge_segera.png"), 300, 90, Sticker);
        yield return () => Png.Render(Path.Combine(dir, "field.png"), 300, 130, Field);
        yield return () => Png.Render(Path.Combine(dir, "guide_badge.png"), 320, 320, GuideBadge);
        // The loop variables are new on each pass, so a delegate invoked after the loop has ended
        // still holds its own key and colour. A key added to Tiles also needs a case in Picture,
        // or its job throws.
        foreach ((string key, SKColor color) in Tiles)
        {
            yield return () => Png.Render(Path.Combine(dir, $"tile_{key}.png"), TileW, TileH, c => Tile(c, key, color));
        }
        foreach ((string name, SKColor color) in Pills)
        {
            // Each colour gives three files: a pill, a wide pill and a number key. The pills leave
            // the radius out and get fully round ends, while the key passes 34 to stay a rounded
            // box.
            yield return () => Png.Render(Path.Combine(dir, $"pill_{name}.png"), 640, 200, c => Pill(c, 640, 200, color));
            yield return () => Png.Render(Path.Combine(dir, $"pill_wide_{name}.png"), 1240, 200, c => Pill(c, 1240, 200, color));
            yield return () => Png.Render(Path.Combine(dir, $"key_{name}.png"), 180, 130, c => Pill(c, 180, 130, color, 34));
        }
        // Cards drawn at the size each pop-up shows them, so their corner stars stay round.
        foreach ((string name, int w, int h, int theme) in Cards)
        {
            yield return () => Png.Render(Path.Combine(dir, $"card_{name}.png"), w, h, c => UiKit.Panel(c, w, h, Palette.Themes[theme]));
        }
        // These words are part of the picture, so changing the heading means rendering it again.
        yield return () => Png.Render(Path.Combine(dir, "playlist_title.png"), 1400, 240,
            c => PageKit.Banner(c, "Daftar Doa Harian", 700, 112, 1300, Palette.Themes[2], BannerStyle.Ribbon, 96));
        yield return () => Png.Render(Path.Combine(dir, "row_a.png"), 1500, 104, c => Row(c, Palette.Cream, new SKColor(0xFF, 0xA7, 0x26)));
        yield return () => Png.Render(Path.Combine(dir, "row_b.png"), 1500, 104, c => Row(c, new SKColor(0xE3, 0xF2, 0xFD), new SKColor(0x42, 0xA5, 0xF5)));
    }

    private static void Background(SKCanvas c)
    {
        var rng = new Rng("ui/menu");
        var p = new Painter(c);
        var r = new SKRect(0, 0, 1920, 1080);
        // Outdoors paints the setting and returns the ground height. The hills, trees and flowers
        // are placed relative to it, so it has to run first.
        float ground = Rooms.Outdoors(p, r, rng, new SKColor(0x81, 0xD4, 0xFA), 0.2f);
        Scenery.Sun(p, 1700, 130, 80);
        Scenery.Rainbow(p, 260, ground, 220);
        Hill(p, -300, ground + 40, 1300, 260, new SKColor(0x9C, 0xCC, 0x65));
        Hill(p, 900, ground + 60, 1300, 300, new SKColor(0x8B, 0xC3, 0x4A));
        Scenery.Tree(p, 330, ground + 60, 300, new SKColor(0x66, 0xBB, 0x6A));
        Scenery.Tree(p, 1590, ground + 70, 340, new SKColor(0x43, 0xA0, 0x47));
        // The first seven flowers fall between x 20 and 300 and the other seven between 1620 and
        // 1900, which keeps the middle of the meadow clear. The modulo wraps the colour index when
        // the palette is shorter than the row of flowers.
        for (int i = 0; i < 14; i++)
        {
            float x = i < 7 ? rng.Range(20, 300) : rng.Range(1620, 1900);
            Scenery.Flower(p, x, rng.Range(ground + 120, 1060), rng.Range(18, 30), Palette.Candy[i % Palette.Candy.Count]);
        }
        Scenery.Butterfly(p, 330, 420, 40, new SKColor(0xFF, 0xA7, 0x26));
        Scenery.Butterfly(p, 1560, 300, 36, new SKColor(0xAB, 0x47, 0xBC));
        // The children come last so that they stand in front of the scenery.
        Characters.Draw(p, Kid.Tofi, Pose.Wave, 150, 1070, 0.62f);
        Characters.Draw(p, Kid.Tofira, Pose.Wave, 1770, 1075, 0.6f, mirror: true);
    }

    private static void Hill(Painter p, float x, float y, float w, float h, SKColor color)
    {
        using var hill = new SKPath();
        hill.MoveTo(x, y + 400);
        hill.LineTo(x, y);
        // Both control points lie h above the ends, and a cubic curve of this form rises to three
        // quarters of that: a hill with h = 260 peaks 195 above y. The sides run 400 below y to
        // give the hill a body, and it has no outline, so it blends into the meadow.
        hill.CubicTo(x + (w * 0.25f), y - h, x + (w * 0.75f), y - h, x + w, y);
        hill.LineTo(x + w, y + 400);
        hill.Close();
        p.Fill(hill, color, outlined: false);
    }

    /// <summary>
    /// The name is drawn into the picture itself, unlike the labels the scene writes on tiles and
    /// buttons.
    /// </summary>
    private static void Title(SKCanvas c) =>
        PageKit.Banner(c, "Tofi & Tofira AR", 700, 112, 1300, Palette.Themes[0], BannerStyle.Ribbon, 104);

    /// <summary>The loading screen: the two children walk to the mosque under a cream card the scene writes on.</summary>
    private static void Loading(SKCanvas c)
    {
        var rng = new Rng("ui/menu_loading");
        var p = new Painter(c);
        var r = new SKRect(0, 0, 1920, 1080);
        float ground = Rooms.Outdoors(p, r, rng, new SKColor(0x81, 0xD4, 0xFA), 0.3f);
        Scenery.Mosque(p, 960, ground + 20, 520, new SKColor(0x26, 0xA6, 0x9A));
        Scenery.Sun(p, 1700, 160, 90);
        Characters.Draw(p, Kid.Tofi, Pose.Walk, 300, 1040, 0.9f);
        Characters.Draw(p, Kid.Tofira, Pose.Cheer, 1630, 1045, 0.86f, mirror: true);
        PageKit.Banner(c, "Tofi & Tofira", 960, 130, 1000, Palette.Themes[3], BannerStyle.Cloud, 100);
        var card = new SKRect(460, 260, 1460, 520);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 50), IsAntialias = true };
        // The shadow is the card's shape moved 6 right and 12 down. Drawn before the card, it
        // shows only along the right and bottom edges.
        c.DrawRoundRect(new SKRect(card.Left + 6, card.Top + 12, card.Right + 6, card.Bottom + 12), 50, 50, shadow);
        // A second Painter on the same canvas gives the card its own outline setting without
        // touching the one used for the scenery.
        new Painter(c, outline: 8).RoundRect(card, 50, Palette.Cream);
        // The slider's track sits on the grass; a cream strip keeps it clear of the mosque.
        new Painter(c, outline: 6).RoundRect(new SKRect(420, 880, 1500, 1000), 60, Palette.Cream);
    }

    private static void Tile(SKCanvas c, string key, SKColor color)
    {
        // The margins leave room for the shadow: the frame ends at x 470 and y 282, and the shadow
        // reaches 474 and 292 inside a picture of 480 by 300.
        var r = new SKRect(10, 8, TileW - 10, TileH - 18);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 10, r.Right + 4, r.Bottom + 10), 44, 44, shadow);
        var p = new Painter(c, outline: 7);
        p.RoundRect(r, 44, SKColors.White);
        // Shrinking the frame by 10 leaves a white rim around the coloured body, whose corner
        // radius drops from 44 to 36 to follow the outer curve.
        SKRect inner = SKRect.Inflate(r, -10, -10);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                [Palette.Lighter(color, 0.25f), Palette.Darker(color, 0.85f)], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(inner, 36, 36, body);
        // The picture window over the label band the scene writes the section's name in.
        var window = new SKRect(inner.Left + 12, inner.Top + 12, inner.Right - 12, inner.Bottom - 74);
        // With the present tile size the window spans x 32 to 448 and y 30 to 198, and the 74
        // units of body left below it form the label band.
        p.RoundRect(window, 26, Palette.Lighter(color, 0.75f));
        using var clip = new SKPath();
        clip.AddRoundRect(window, 26, 26);
        // Pictures may run past the window, as the grass does, so they are clipped to its rounded
        // shape. The Restore lifts the clip again before the edge is drawn.
        c.Save();
        c.ClipPath(clip, antialias: true);
        Picture(new Painter(c, outline: 5), key, window);
        c.Restore();
        // The picture has covered the inner half of the window's outline, so the edge is stroked
        // again on top. Under the clip its outer half would be cut away.
        using var edge = new SKPaint { Color = Palette.Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        c.DrawRoundRect(window, 26, 26, edge);
    }

    /// <summary>
    /// Positions are taken from the window's centre line, bottom and top, and the caller must
    /// already have clipped the canvas to the window. An unknown key throws an ArgumentException.
    /// </summary>
    private static void Picture(Painter p, string key, SKRect w)
    {
        SKCanvas c = p.Canvas;
        float cx = w.MidX, bottom = w.Bottom;
        var grass = new SKColor(0x9C, 0xCC, 0x65);
        switch (key)
        {
            case "doa":
                // The strip goes 10 past each side and 20 below the window, so the clip hides its
                // rounded lower corners and side ends.
                p.RoundRect(new SKRect(w.Left - 10, bottom - 30, w.Right + 10, bottom + 20), 10, grass, outlined: false);
                Characters.Draw(p, Kid.Tofi, Pose.Doa, cx - 80, bottom + 10, 0.27f);
                Bubble(p, cx + 100, w.Top + 80, "?");
                break;
            case "doa_cover":
                Book(p, cx, w.MidY + 6, new SKColor(0xE8, 0x5D, 0x3F), book => Characters.Draw(book, Kid.Tofira, Pose.Doa, 0, 92, 0.16f));
                break;
            case "hijaiyah":
                string[] letters = ["ا", "ب", "ت"];
                // The term (1 - i) * 120 puts letter 0 at cx + 120, letter 1 at cx and letter 2 at
                // cx - 120.
                for (int i = 0; i < 3; i++)
                {
                    // Arabic reads from the right: alif first, on the right.
                    float x = cx + ((1 - i) * 120);
                    // Each box is 104 square. The middle one is lifted by 10 and the outer two are
                    // lowered by 8, which makes the row look tossed instead of ruled.
                    var box = new SKRect(x - 52, w.MidY - 58 + (i == 1 ? -10 : 8), x + 52, w.MidY + 46 + (i == 1 ? -10 : 8));
                    p.RoundRect(box, 18, Palette.Candy[(i * 3) + 1]);
                    using var font = new SKFont(Fonts.ArabicBold, 96);
                    Text.Draw(c, letters[i], x, box.MidY + 30, font, SKColors.White, SKTextAlign.Center, Palette.Ink, 8);
                }
                break;
            case "hijaiyah_cover":
                Book(p, cx, w.MidY + 6, new SKColor(0x2F, 0x80, 0xC8), book =>
                {
                    using var font = new SKFont(Fonts.ArabicBold, 60);
                    Text.Draw(book.Canvas, "ا ب", -6, 30, font, SKColors.White, SKTextAlign.Center, Palette.Ink, 6);
                });
                break;
            case "shalat":
                Scenery.Mosque(p, cx + 110, bottom - 20, 170, new SKColor(0x26, 0xA6, 0x9A));
                Scenery.PrayerMat(p, new SKRect(cx - 170, bottom - 40, cx - 10, bottom - 8), new SKColor(0xE5, 0x39, 0x35), Palette.KokoTrim);
                Characters.Draw(p, Kid.Tofi, Pose.Takbir, cx - 90, bottom - 22, 0.25f);
                break;
            case "playlist":
                Characters.Draw(p, Kid.Tofira, Pose.Doa, cx - 100, bottom + 10, 0.27f);
                Note(p, cx + 40, w.Top + 110, new SKColor(0xEC, 0x40, 0x7A));
                Note(p, cx + 130, w.Top + 70, new SKColor(0x42, 0xA5, 0xF5));
                p.Circle(cx + 130, bottom - 50, 34, new SKColor(0x43, 0xA0, 0x47));
                // Icons are drawn around (0, 0) in a box of about 100 units, so the canvas is
                // moved to the disc and scaled to 0.4, making the icon about 40 across. The scale
                // also thins its outline, and Restore brings back the window's coordinates.
                c.Save();
                c.Translate(cx + 130, bottom - 50);
                c.Scale(0.4f);
                Icons.Draw(new Painter(c, outline: 6), "play");
                c.Restore();
                break;
            case "mewarnai":
                Scenery.Rainbow(p, cx, bottom + 20, 150);
                for (int i = 0; i < 5; i++)
                {
                    // Five crayons stand 70 apart, from cx - 140 to cx + 140, and their tilt goes
                    // from -14 to 14 degrees in steps of 7, so they open like a fan.
                    float x = cx - 140 + (i * 70);
                    Crayon(p, x, bottom - 16, Palette.Candy[i * 2 % Palette.Candy.Count], -14 + (i * 7));
                }
                break;
            case "puzzle":
                for (int i = 0; i < 4; i++)
                {
                    // i % 2 picks the column and i / 2 the row of a two by two grid. The last
                    // piece is moved 20 right and 12 up, so it looks not quite fitted yet: i = 3
                    // gives x = cx + 82 and y = MidY + 38.
                    float x = cx - 62 + (i % 2 * 124) + (i == 3 ? 20 : 0);
                    float y = w.MidY - 50 + (i / 2 * 100) + (i == 3 ? -12 : 0);
                    Piece(p, x, y, Palette.Candy[new[] { 0, 3, 5, 2 }[i]]);
                }
                break;
            case "garden":
                p.RoundRect(new SKRect(w.Left - 10, bottom - 40, w.Right + 10, bottom + 20), 10, grass, outlined: false);
                Scenery.Tree(p, cx - 130, bottom - 22, 140, new SKColor(0x43, 0xA0, 0x47));
                Scenery.Tree(p, cx + 140, bottom - 22, 120, new SKColor(0x66, 0xBB, 0x6A));
                for (int i = 0; i < 5; i++)
                {
                    // The colour index runs 1, 3, 5, 7, 9 without wrapping, so Palette.Candy must
                    // hold at least ten colours.
                    Scenery.Flower(p, cx - 60 + (i * 30), bottom - 22 + (i % 2 * 10), 16, Palette.Candy[(i * 2) + 1]);
                }
                Scenery.Butterfly(p, cx + 10, w.Top + 50, 30, new SKColor(0xFF, 0xA7, 0x26));
                break;
            default:
                throw new ArgumentException($"no tile {key}", nameof(key));
        }
    }

    private static void Bubble(Painter p, float x, float y, string text)
    {
        p.Circle(x, y, 52, SKColors.White);
        // The small circle stands just clear of the large one at its lower left, on the side where
        // the child is drawn.
        p.Circle(x - 44, y + 52, 10, SKColors.White);
        using var font = new SKFont(Fonts.LatinBold, 82);
        Text.Draw(p.Canvas, text, x, y + 28, font, new SKColor(0x42, 0xA5, 0xF5), SKTextAlign.Center, Palette.Ink, 8);
    }

    /// <summary>A closed picture book standing a little tilted, its cover drawn by <paramref name="cover"/> about (0, 0).</summary>
    private static void Book(Painter p, float x, float y, SKColor color, Action<Painter> cover)
    {
        SKCanvas c = p.Canvas;
        // The outer Save covers the whole tilted book and the inner one only the cover picture, so
        // each needs its own Restore.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(-6);
        // The cream block has the size of the cover but sits 8 right and 8 down, so the cover
        // drawn next leaves it showing as page edges.
        p.RoundRect(new SKRect(-92, -78, 104, 92), 12, Palette.Cream);
        p.RoundRect(new SKRect(-100, -86, 96, 84), 12, color);
        p.RoundRect(new SKRect(-100, -86, -78, 84), 8, Palette.Darker(color, 0.8f));
        p.RoundRect(new SKRect(-64, -70, 80, 68), 10, Palette.Lighter(color, 0.6f));
        using var clip = new SKPath();
        clip.AddRoundRect(new SKRect(-64, -70, 80, 68), 10, 10);
        c.Save();
        c.ClipPath(clip, antialias: true);
        // The cover's panel runs from x -64 to 80, so its middle is at 8. Moving the origin there
        // lets the callback draw around (0, 0). It must draw through the painter it is given,
        // whose canvas carries the tilt and the clip.
        c.Translate(8, 0);
        cover(p);
        c.Restore();
        using SKPath star = Patterns.Star8(60, -50, 14);
        p.Fill(star, new SKColor(0xFF, 0xCA, 0x28));
        c.Restore();
    }

    private static void Note(Painter p, float x, float y, SKColor color)
    {
        // The stem goes first so that the head and the flag cover its ends.
        p.Line(new SKPoint(x + 20, y + 40), new SKPoint(x + 20, y - 40), Palette.Ink, 10);
        p.Oval(x, y + 42, 24, 18, color);
        using var flag = new SKPath();
        flag.MoveTo(x + 20, y - 42);
        flag.QuadTo(x + 50, y - 26, x + 44, y);
        flag.QuadTo(x + 40, y - 18, x + 20, y - 20);
        flag.Close();
        p.Fill(flag, color);
    }

    private static void Crayon(Painter p, float x, float y, SKColor color, float tilt)
    {
        SKCanvas c = p.Canvas;
        c.Save();
        // Turning about (x, y), the middle of the crayon's foot, keeps a row of crayons level at
        // the bottom while their tips lean apart.
        c.RotateDegrees(tilt, x, y);
        p.RoundRect(new SKRect(x - 20, y - 130, x + 20, y), 8, color);
        using var tip = new SKPath();
        tip.MoveTo(x - 18, y - 130);
        tip.LineTo(x, y - 168);
        tip.LineTo(x + 18, y - 130);
        tip.Close();
        p.Fill(tip, Palette.Darker(color, 0.8f));
        p.RoundRect(new SKRect(x - 20, y - 100, x + 20, y - 82), 4, Palette.Cream, outlined: false);
        c.Restore();
    }

    private static void Piece(Painter p, float x, float y, SKColor color)
    {
        using var piece = new SKPath();
        // The body and its two knobs are overlapping contours of one path, and the shape that
        // Scenery.Union returns for them is filled in a single call. The knobs sit at the middle
        // of the right and top sides.
        piece.AddRoundRect(new SKRect(x - 46, y - 40, x + 46, y + 40), 10, 10);
        piece.AddCircle(x + 46, y, 16);
        piece.AddCircle(x, y - 40, 16);
        using SKPath whole = Scenery.Union(piece);
        p.Fill(whole, color);
    }

    /// <summary>One prayer's strip in the playlist: a soft card with a note at its start.</summary>
    private static void Row(SKCanvas c, SKColor back, SKColor note)
    {
        var p = new Painter(c, outline: 5);
        p.RoundRect(new SKRect(6, 6, 1494, 98), 40, back);
        c.Save();
        c.Translate(52, 48);
        // Scaling shrinks the whole note, strokes included: its stem of 80 becomes 60 tall and
        // fits the strip, which is 92 high.
        c.Scale(0.75f);
        Note(p, -14, -6, note);
        c.Restore();
    }

    /// <summary>A button with no word on it: a white-rimmed pill the scene writes its own label on.</summary>
    private static void Pill(SKCanvas c, int w, int h, SKColor color, float? radius = null)
    {
        var r = new SKRect(8, 6, w - 8, h - 16);
        // Without a radius the ends become half circles: a 640 by 200 picture gives a body 178
        // high and a radius of 89. The caller passes a radius when it wants flatter sides.
        float rr = radius ?? (r.Height / 2);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 9, r.Right + 3, r.Bottom + 9), rr, rr, shadow);
        new Painter(c, outline: 6).RoundRect(r, rr, SKColors.White);
        SKRect inner = SKRect.Inflate(r, -9, -9);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                [Palette.Lighter(color, 0.3f), Palette.Darker(color, 0.85f)], SKShaderTileMode.Clamp),
        };
        // The inset and the cut in radius are both 9, so the white rim keeps an even width around
        // the corners.
        c.DrawRoundRect(inner, rr - 9, rr - 9, body);
        using var gloss = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 60), IsAntialias = true };
        // The gloss is a faint white band over the upper part of the body, from 6 below its top to
        // 40 percent of its height. It starts half a radius in from each side to stay clear of the
        // round ends.
        c.DrawRoundRect(new SKRect(inner.Left + rr * 0.5f, inner.Top + 6, inner.Right - rr * 0.5f, inner.Top + inner.Height * 0.4f),
            inner.Height * 0.2f, inner.Height * 0.2f, gloss);
    }

    /// <summary>The "coming soon" sticker: a sunny tag with a star at each end.</summary>
    private static void Sticker(SKCanvas c)
    {
        var p = new Painter(c, outline: 6);
        var r = new SKRect(8, 8, 292, 78);
        p.RoundRect(r, 35, new SKColor(0xFF, 0xF3, 0xC4));
        // The stars stand at x 30 and 270, each 22 in from its end of the tag.
        foreach (float x in new[] { r.Left + 22, r.Right - 22 })
        {
            using SKPath star = Patterns.Star8(x, r.MidY, 14);
            p.Fill(star, new SKColor(0xFF, 0xA7, 0x26));
        }
    }

    /// <summary>The guide cards' medallion: the two children smiling out of a round window of sky.</summary>
    private static void GuideBadge(SKCanvas c)
    {
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawCircle(164, 170, 146, shadow);
        var p = new Painter(c, outline: 8);
        p.Circle(160, 160, 146, new SKColor(0xFF, 0xCA, 0x28));
        using var clip = new SKPath();
        clip.AddCircle(160, 160, 124);
        // Sky, sun and children are held inside a circle of radius 124, which leaves a gold rim of
        // 22 from the disc of 146. DrawColor fills the clipped area only.
        c.Save();
        c.ClipPath(clip, antialias: true);
        c.DrawColor(new SKColor(0x81, 0xD4, 0xFA));
        Scenery.Sun(new Painter(c, outline: 5), 250, 80, 26);
        var kids = new Painter(c, outline: 6);
        // The children are placed at y 385 and 390, below the 320-high picture, so the round
        // window crops them.
        Characters.Draw(kids, Kid.Tofi, Pose.Wave, 102, 385, 0.4f);
        Characters.Draw(kids, Kid.Tofira, Pose.WaveLeft, 222, 390, 0.38f);
        c.Restore();
        using var ring = new SKPaint { Color = Palette.Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 };
        // The ring is stroked after the Restore because half of its width lies outside the clip
        // circle.
        c.DrawCircle(160, 160, 124, ring);
    }

    /// <summary>The answer box of the parents' question: a cream well with a dashed edge.</summary>
    private static void Field(SKCanvas c)
    {
        var p = new Painter(c, outline: 6);
        var r = new SKRect(8, 8, 292, 122);
        p.RoundRect(r, 30, new SKColor(0xFF, 0xF8, 0xE7));
        using var dash = new SKPaint
        {
            Color = new SKColor(0xF9, 0x9E, 0x4C),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 5,
            PathEffect = SKPathEffect.CreateDash([18, 12], 0),
        };
        // The dashed line runs 12 inside the box, with dashes of 18 and gaps of 12.
        c.DrawRoundRect(SKRect.Inflate(r, -12, -12), 20, 20, dash);
    }
}
