/*
 * Builds the daily-prayer pages as BookPage values whose drawing is deferred to a delegate. All
 * lists them in reading order through two factories, Prayed and Story, which differ in the text
 * they put on the card and in the card's share of the page. Both end in Compose, which lays out
 * scene, banner, card and page badge and calls one of the scene methods for the picture; Cover
 * draws its page by itself. Scene methods place things relative to the rectangle they are given
 * and to the floor or ground height returned by Rooms. Painting order is stacking order
 * throughout, so moving a call can hide a figure.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Pages;

/// <summary>
/// The daily-prayer section: a cover, seven prayer pages and three story pages of one morning.
/// Every page has its own theme, backdrop, frame, layout and poses, so no two look alike to the tracker.
/// </summary>
public static class DoaPages
{
    /// <summary>
    /// Goes into each page and, through Compose, into the random seed, so changing it also changes
    /// the seeds of the inner pages. Cover spells its seed out and would keep it.
    /// </summary>
    private const string Section = "doa";

    /// <summary>
    /// Says where the picture goes relative to the banner and the text card; Compose turns it into
    /// rectangles.
    /// </summary>
    private enum Layout
    {
        /// <summary>
        /// Picture, then banner, then card.
        /// </summary>
        SceneTop,
        /// <summary>
        /// Banner, then card, then picture.
        /// </summary>
        SceneBottom,
        /// <summary>
        /// Banner, then picture, then card. Without a title the banner takes no height, so this
        /// gives the same rectangles as SceneTop.
        /// </summary>
        SceneMiddle,
    }

    /// <summary>
    /// The number after the name or prayer is an index into Palette.Themes; it also decides the
    /// banner style and the badge side in Compose. Indices run up to 7 here, so the palette needs
    /// at least eight themes.
    /// </summary>
    public static IEnumerable<BookPage> All(BookData data)
    {
        // Single throws when a page has no prayer or more than one, so the data must hold exactly
        // one for each name asked for below. The throw comes while the pages are enumerated,
        // before anything is drawn.
        Prayer Of(string page) => data.Prayers.Single(p => p.Page == page);

        yield return new(Section, "Cover", Cover);
        yield return Story("page_1", 2, Backdrop.Flowers, FrameStyle.Leaves, Layout.SceneTop,
            "Assalamu'alaikum! Kenalkan, ini Tofi dan Tofira. Yuk, ikuti pagi mereka yang ceria!", Intro);
        yield return Prayed("page_2", Of("page_2"), 4, Backdrop.Stars, FrameStyle.Scallops, Layout.SceneTop, WakeUp);
        yield return Prayed("page_3", Of("page_3"), 1, Backdrop.Tiles, FrameStyle.Beads, Layout.SceneBottom, BathroomDoor);
        yield return Prayed("page_4", Of("page_4"), 6, Backdrop.Waves, FrameStyle.Bunting, Layout.SceneMiddle, Bathroom);
        yield return Story("page_5", 5, Backdrop.Dots, FrameStyle.Geometric, Layout.SceneBottom,
            "Tofi dan Tofira menggosok gigi, lalu merapikan tempat tidur bersama-sama.", Brushing);
        yield return Prayed("page_6", Of("page_6"), 3, Backdrop.Hearts, FrameStyle.Leaves, Layout.SceneTop, Dressing);
        yield return Prayed("page_7", Of("page_7"), 0, Backdrop.Hexagons, FrameStyle.Geometric, Layout.SceneBottom, Breakfast);
        yield return Prayed("page_8", Of("page_8"), 7, Backdrop.Stripes, FrameStyle.Scallops, Layout.SceneMiddle, AfterMeal);
        yield return Story("page_9", 2, Backdrop.Hexagons, FrameStyle.Bunting, Layout.SceneMiddle,
            "Sudah jam tujuh! Tofira dan Tofi memakai sepatu, lalu berpamitan kepada Ibu.", Shoes);
        yield return Prayed("page_10", Of("page_10"), 6, Backdrop.Flowers, FrameStyle.Leaves, Layout.SceneTop, LeaveHouse);
    }

    // Prayers that share their opening words (Alhamdu lillaahil ladzii ...) each get their own Arabic
    // face, so the same words on two pages do not match each other for the tracker; the second
    // "Alhamdu lillaahil ladzii" page also swaps its Latin faces.
    private static SKTypeface ArabicFor(Prayer prayer) => prayer.Page switch
    {
        "page_4" => Fonts.ArabicSans,
        "page_7" => Fonts.ArabicNaskh,
        "page_8" => Fonts.ArabicNaskhBold,
        _ => Fonts.Arabic,
    };

    /// <summary>
    /// The prayer is already resolved when this runs, while fonts and card size are worked out each
    /// time the page is drawn. A meaning of 151 characters or more gets 0.6 of the free height
    /// instead of 0.5, which shrinks the scene by the same amount.
    /// </summary>
    private static BookPage Prayed(string name, Prayer prayer, int theme, Backdrop backdrop, FrameStyle frame, Layout layout,
        Action<Painter, SKRect, Rng> scene) =>
        new(Section, name, c => Compose(c, name, prayer.Title, theme, backdrop, frame, layout, scene,
            (card, t, rng) => PageKit.PrayerText(c, card, prayer, t, rng, ArabicFor(prayer),
                prayer.Page == "page_8" ? Fonts.LatinRegular : null, prayer.Page == "page_8" ? Fonts.LatinItalic : null), cardShare: prayer.Meaning.Length > 150 ? 0.6f : 0.5f));

    /// <summary>
    /// Passing a null title makes Compose drop the banner and give its height to the scene and
    /// card. The short text needs only 0.24 of the height, so the picture dominates these pages.
    /// </summary>
    private static BookPage Story(string name, int theme, Backdrop backdrop, FrameStyle frame, Layout layout, string text,
        Action<Painter, SKRect, Rng> scene) =>
        new(Section, name, c => Compose(c, name, null, theme, backdrop, frame, layout, scene,
            (card, t, rng) => PageKit.StoryText(c, card, text, t, rng), cardShare: 0.24f));

    /// <summary>
    /// Splits the page height between banner, card and scene, then paints from back to front. With
    /// a body 1000 high, a title and a share of 0.5, the banner takes 150, the card (1000 - 150) *
    /// 0.5 = 425, and the scene the remaining 425 less a gap of 30, so 395. For a story at 0.24 the
    /// card is 240 and the scene 730.
    /// </summary>
    private static void Compose(SKCanvas c, string name, string? title, int themeIndex, Backdrop backdrop, FrameStyle frame,
        Layout layout, Action<Painter, SKRect, Rng> scene, Action<SKRect, Palette.Theme, Rng> text, float cardShare)
    {
        // A generator per call, seeded from the page's own name, means that pages rendered in
        // parallel share no random state. Ground, scene and text are all handed this one.
        var rng = new Rng(Section + name);
        Palette.Theme theme = Palette.Themes[themeIndex];
        // Must come first: it paints the background and returns the area inside the frame, from
        // which the other positions are derived.
        SKRect inner = PageKit.Ground(c, theme, backdrop, frame, rng);
        // Negative amounts shrink the rectangle, leaving a margin of 30 inside the frame.
        SKRect body = SKRect.Inflate(inner, -30, -30);
        float bannerH = title is null ? 0 : 150;
        float cardH = (body.Height - bannerH) * cardShare;
        // The 30 taken off here is the gap that keeps the scene and its neighbour apart.
        float sceneH = body.Height - bannerH - cardH - 30;
        SKRect sceneRect, cardRect;
        float bannerY;
        switch (layout)
        {
            // Scene and card are pinned to opposite ends, leaving bannerH + 30 between them. In
            // the 1000-high example the scene ends at 395, the banner is centred at 480 and the
            // card starts at 575.
            case Layout.SceneTop:
                sceneRect = new SKRect(body.Left, body.Top, body.Right, body.Top + sceneH);
                bannerY = sceneRect.Bottom + (bannerH / 2) + 10;
                cardRect = new SKRect(body.Left + 20, body.Bottom - cardH, body.Right - 20, body.Bottom);
                break;
            // The card follows the banner directly and the scene is pinned to the bottom, so the
            // gap falls between them: card 150 to 575, scene 605 to 1000 in the same example.
            case Layout.SceneBottom:
                bannerY = body.Top + (bannerH / 2);
                cardRect = new SKRect(body.Left + 20, body.Top + bannerH, body.Right - 20, body.Top + bannerH + cardH);
                sceneRect = new SKRect(body.Left, body.Bottom - sceneH, body.Right, body.Bottom);
                break;
            // Handles SceneMiddle: the scene fills 150 to 545 and the card 575 to 1000 in the same
            // example.
            default:
                bannerY = body.Top + (bannerH / 2);
                sceneRect = new SKRect(body.Left, body.Top + bannerH, body.Right, body.Top + bannerH + sceneH);
                cardRect = new SKRect(body.Left + 20, body.Bottom - cardH, body.Right - 20, body.Bottom);
                break;
        }
        if (title is null)
        {
            bannerY = 0;
        }
        // The painter is built on the canvas that Scene hands back, and the scene method gets the
        // rectangle from the same callback, so pictures should use those and not c or sceneRect.
        PageKit.Scene(c, sceneRect, theme, (cc, r) => scene(new Painter(cc, detail: rng), r, rng));
        if (title is not null)
        {
            // Drawn after the scene so that it lies on top. The width matches the card, which is
            // inset by 20 on each side, and the modulo maps the theme to style values 0 to 3, for
            // example theme 6 to 2.
            PageKit.Banner(c, title, body.MidX, bannerY, body.Width - 40, theme,
                (BannerStyle)(themeIndex % 4), 68);
        }
        text(cardRect, theme, rng);
        // Leaves the digits only, "page_10" becoming "10"; names passed in must follow that
        // pattern or the badge shows the whole name.
        string number = name.Replace("page_", "");
        // Parity of digit count plus theme picks the side. page_2 with theme 4 gives 1 + 4 = 5, so
        // right; page_10 with theme 6 gives 2 + 6 = 8, so left.
        bool left = (number.Length + themeIndex) % 2 == 0;
        // The badge goes to the bottom corner when the scene is there, otherwise to the top one.
        PageKit.Badge(c, number, left ? inner.Left + 40 : inner.Right - 40, layout == Layout.SceneBottom ? inner.Bottom - 40 : inner.Top + 40, theme);
    }

    /// <summary>
    /// Does not go through Compose because the picture fills the whole frame and two banners lie
    /// over it, with no text card.
    /// </summary>
    private static void Cover(SKCanvas c)
    {
        var rng = new Rng("doa/Cover");
        Palette.Theme theme = Palette.Themes[3];
        SKRect inner = PageKit.Ground(c, theme, Backdrop.Stars, FrameStyle.Geometric, rng, 60);
        var p = new Painter(c, detail: rng);
        PageKit.Scene(c, SKRect.Inflate(inner, -26, -26), theme, (cc, r) =>
        {
            var pp = new Painter(cc, detail: rng);
            // Outdoors paints sky and land and returns the height of the ground line. Canvas y
            // grows downwards, so ground + 20 stands a little in front of the horizon and ground -
            // 420 is up in the sky.
            float ground = Rooms.Outdoors(pp, r, rng, new SKColor(0x81, 0xD4, 0xFA), 0.26f);
            Scenery.Rainbow(pp, r.MidX - 60, ground + 10, 560);
            Scenery.Sun(pp, r.Right - 170, r.Top + 380, 80);
            Scenery.Cloud(pp, r.Left + 40, ground - 420, 260);
            Scenery.Cloud(pp, r.MidX + 200, ground - 250, 220);
            Scenery.Mosque(pp, r.Left + 150, ground + 20, 360, new SKColor(0x26, 0xA6, 0x9A));
            Scenery.Tree(pp, r.Right - 130, ground + 40, 260, new SKColor(0x66, 0xBB, 0x6A));
            // Starts 300 below the top because the two banners are painted over the band above,
            // and ends 200 above the ground line.
            Patterns.Confetti(cc, new SKRect(r.Left, r.Top + 300, r.Right, ground - 200), rng, 40);
            // Both children come after the scenery, and Tofi after Tofira, so he is in front
            // wherever they overlap.
            Characters.Draw(pp, Kid.Tofira, Pose.Doa, r.MidX + 150, r.Bottom - 70, 1.05f);
            Characters.Draw(pp, Kid.Tofi, Pose.Wave, r.MidX - 230, r.Bottom - 90, 0.82f, mirror: true);
        });
        // The banners are placed from inner, not from the scene rectangle, and painted last so
        // that nothing in the picture covers them. Their centres are 150 apart.
        PageKit.Banner(c, "Doa Harian Anak", inner.MidX, inner.Top + 140, inner.Width - 60, theme, BannerStyle.Cloud, 92);
        PageKit.Banner(c, "bersama Tofi & Tofira", inner.MidX, inner.Top + 290, inner.Width - 200, Palette.Themes[4], BannerStyle.Ribbon, 54);
        _ = p;
    }

    /// <summary>
    /// Feet are measured from r.Bottom and scenery from the ground line, so changing the scene
    /// height moves the two apart.
    /// </summary>
    private static void Intro(Painter p, SKRect r, Rng rng)
    {
        float ground = Rooms.Outdoors(p, r, rng, new SKColor(0x4F, 0xC3, 0xF7));
        Scenery.Sun(p, r.Left + 150, r.Top + 140, 70);
        Scenery.House(p, r.Right - 480, ground + 30, 400);
        Scenery.Butterfly(p, r.MidX - 40, r.Top + 200, 40, new SKColor(0xFF, 0x70, 0x43));
        Characters.Draw(p, Kid.Tofi, Pose.Wave, r.Left + 250, r.Bottom - 40, 0.86f);
        Characters.Draw(p, Kid.Tofira, Pose.WaveLeft, r.Left + 580, r.Bottom - 30, 0.86f);
    }

    /// <summary>
    /// Furniture hangs from the floor height returned by Room, while the children stand near the
    /// bottom edge, which puts them in front of the bed.
    /// </summary>
    private static void WakeUp(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[1], Backdrop.Dots, rng, new SKColor(0xD7, 0xA8, 0x6E));
        Scenery.Window(p, new SKRect(r.MidX - 120, r.Top + 60, r.MidX + 200, r.Top + 300), new SKColor(0xFF, 0xCC, 0x80));
        // The clocks read 5 here, 6.5 on page_8 and 7 on page_9, so their order must keep
        // following the page order.
        Scenery.Clock(p, r.Right - 120, r.Top + 120, 60, 5);
        Scenery.Bed(p, r.Left + 50, floor + 70, 360);
        Characters.Draw(p, Kid.Tofi, Pose.Stretch, r.Left + 560, r.Bottom - 30, 0.74f);
        Characters.Draw(p, Kid.Tofira, Pose.Doa, r.Right - 200, r.Bottom - 24, 0.7f);
    }

    private static void BathroomDoor(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[6], Backdrop.Tiles, rng, new SKColor(0xB0, 0xBE, 0xC5), 0.2f);
        // The bottom edge is the floor height itself, so the door stands on the floor however tall
        // the scene is. The sign and the mat below are placed from this rectangle and move with
        // it.
        var door = new SKRect(r.MidX - 150, r.Top + 60, r.MidX + 150, floor);
        Scenery.Door(p, door, new SKColor(0x4D, 0xB6, 0xAC));
        // The sign must follow the door and precede its lettering; the text height of door.Top +
        // 92 falls inside the plate, which spans 40 to 110.
        p.RoundRect(new SKRect(door.MidX - 70, door.Top + 40, door.MidX + 70, door.Top + 110), 16, SKColors.White);
        using var font = new SKFont(Fonts.LatinBold, 46);
        Text.Draw(p.Canvas, "WC", door.MidX, door.Top + 92, font, new SKColor(0x00, 0x79, 0x6B));
        // The doormat in front of the bathroom door.
        var mat = new SKRect(door.Left - 20, floor + 14, door.Right + 20, floor + 56);
        p.RoundRect(mat, 16, new SKColor(0xFF, 0xB7, 0x4D));
        // The mat is 340 wide, so stripes start at 24 and step by 28 while below 330. That gives
        // eleven, the last at 304.
        for (float x = mat.Left + 24; x < mat.Right - 10; x += 28)
        {
            p.Line(new SKPoint(x, mat.Top + 8), new SKPoint(x, mat.Bottom - 8), new SKColor(0xE6, 0x51, 0x00), 6);
        }
        Characters.Draw(p, Kid.Tofi, Pose.Doa, r.Left + 200, r.Bottom - 24, 0.72f);
        Characters.Draw(p, Kid.Tofira, Pose.Point, r.Right - 190, r.Bottom - 30, 0.7f, mirror: true);
    }

    private static void Bathroom(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[1], Backdrop.Hexagons, rng, new SKColor(0x90, 0xCA, 0xF9), 0.22f);
        // Same colour as the door on page_3, so that it reads as the same door from the inside;
        // change both together.
        Scenery.Door(p, new SKRect(r.Left + 60, r.Top + 60, r.Left + 300, floor), new SKColor(0x4D, 0xB6, 0xAC));
        Scenery.Tub(p, r.Right - 330, floor + 50, 230);
        Scenery.Towel(p, r.Right - 230, r.Top + 50, new SKColor(0xF0, 0x62, 0x92));
        Characters.Draw(p, Kid.Tofira, Pose.Doa, r.Left + 470, r.Bottom - 20, 0.66f);
        Characters.Draw(p, Kid.Tofi, Pose.HandsOnHips, r.Left + 740, r.Bottom - 30, 0.62f);
    }

    private static void Brushing(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[5], Backdrop.Stars, rng, new SKColor(0xBC, 0xAA, 0xA4));
        Scenery.Bed(p, r.Left + 60, floor + 80, 380);
        // The mirror is two nested shapes: the glass is inset by 24 on each side, which leaves the
        // rim. Radii of 150 on a width of 310 and 130 on 262 are almost half the width, so both
        // look nearly oval.
        p.RoundRect(new SKRect(r.Right - 420, r.Top + 80, r.Right - 110, r.Top + 400), 150, new SKColor(0xFF, 0xB7, 0x4D));
        p.RoundRect(new SKRect(r.Right - 396, r.Top + 104, r.Right - 134, r.Top + 376), 130, new SKColor(0xE1, 0xF5, 0xFE));
        p.Line(new SKPoint(r.Right - 330, r.Top + 170), new SKPoint(r.Right - 270, r.Top + 130), SKColors.White, 14);
        p.RoundRect(new SKRect(r.Right - 440, r.Top + 430, r.Right - 90, r.Top + 460), 10, new SKColor(0xA1, 0x6A, 0x3F));
        // Toothbrush and glass use r.Top + 430, the top edge of the shelf drawn just above, and
        // must move with it.
        Scenery.Toothbrush(p, r.Right - 330, r.Top + 430);
        Scenery.Glass(p, r.Right - 190, r.Top + 430, 80, new SKColor(0xB3, 0xE5, 0xFC));
        Characters.Draw(p, Kid.Tofira, Pose.Cheer, r.MidX - 30, r.Bottom - 30, 0.86f);
        // The with expression makes a changed copy, so Pose.Eat stays as it is for other pages.
        Characters.Draw(p, Kid.Tofi, Pose.Eat with { Held = Held.Toothbrush }, r.Right - 200, r.Bottom - 20, 0.84f, mirror: true);
        // Painted last and limited to the upper left, away from the mirror on the right.
        Patterns.Confetti(p.Canvas, new SKRect(r.Left, r.Top, r.MidX, r.Top + 300), rng, 18);
    }

    private static void Dressing(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[4], Backdrop.Flowers, rng, new SKColor(0xD7, 0xA8, 0x6E));
        Scenery.Wardrobe(p, new SKRect(r.Right - 380, r.Top + 60, r.Right - 60, floor + 40));
        // The shirts hang at different heights, 110 and 90, and are painted before the children,
        // who stand in front of them.
        Scenery.HangingShirt(p, r.Left + 170, r.Top + 110, Palette.Koko);
        Scenery.HangingShirt(p, r.Left + 420, r.Top + 90, Palette.Dress);
        Characters.Draw(p, Kid.Tofi, Pose.Doa, r.MidX + 20, r.Bottom - 26, 0.7f);
        Characters.Draw(p, Kid.Tofira, Pose.Wave, r.Left + 240, r.Bottom - 20, 0.62f, mirror: true);
    }

    private static void Breakfast(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[0], Backdrop.Stripes, rng, new SKColor(0xA1, 0x88, 0x7F), 0.2f);
        Scenery.Window(p, new SKRect(r.MidX - 150, r.Top + 50, r.MidX + 150, r.Top + 260), new SKColor(0xB3, 0xE5, 0xFC));
        // The children must be drawn before the table: their feet are at floor + 110, and the
        // table painted over them makes them appear to sit behind it.
        Characters.Draw(p, Kid.Tofi, Pose.Doa, r.Left + 250, floor + 110, 0.66f);
        Characters.Draw(p, Kid.Tofira, Pose.Doa, r.Right - 260, floor + 110, 0.66f);
        Scenery.Table(p, r.Left + 80, floor - 40, r.Width - 160);
        // Plates and glasses come after the table so that they lie on it; their heights are tied
        // to its floor - 40.
        Scenery.Plate(p, r.Left + 300, floor - 56, 90, full: true);
        Scenery.Plate(p, r.Right - 300, floor - 56, 90, full: true);
        Scenery.Glass(p, r.MidX - 60, floor - 40, 90, new SKColor(0xFF, 0xB7, 0x4D));
        Scenery.Glass(p, r.MidX + 60, floor - 40, 90, new SKColor(0xE1, 0xF5, 0xFE));
    }

    private static void AfterMeal(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[2], Backdrop.Dots, rng, new SKColor(0xFF, 0xCC, 0x80), 0.22f);
        Scenery.Clock(p, r.Left + 140, r.Top + 120, 64, 6.5f);
        Scenery.Table(p, r.MidX - 260, floor + 10, 520);
        // Empty plates, where Breakfast has full ones, show that the meal is over. Here the table
        // comes before the children, so they stand in front of it.
        Scenery.Plate(p, r.MidX - 120, floor - 6, 80, full: false);
        Scenery.Plate(p, r.MidX + 120, floor - 6, 80, full: false);
        Characters.Draw(p, Kid.Tofira, Pose.Doa, r.Left + 170, r.Bottom - 20, 0.62f);
        Characters.Draw(p, Kid.Tofi, Pose.Cheer with { Face = Face.Grin }, r.Right - 170, r.Bottom - 24, 0.62f);
        Patterns.Confetti(p.Canvas, new SKRect(r.MidX - 200, r.Top + 40, r.Right - 40, r.Top + 220), rng, 16);
    }

    private static void Shoes(Painter p, SKRect r, Rng rng)
    {
        float floor = Rooms.Room(p.Canvas, r, Palette.Themes[7], Backdrop.Hearts, rng, new SKColor(0xA1, 0x88, 0x7F));
        // The 7 agrees with the page text, "Sudah jam tujuh"; change the two together.
        Scenery.Clock(p, r.MidX - 40, r.Top + 120, 64, 7);
        Scenery.Window(p, new SKRect(r.Left + 70, r.Top + 70, r.Left + 300, r.Top + 270), new SKColor(0xB3, 0xE5, 0xFC));
        var door = new SKRect(r.Right - 330, r.Top + 60, r.Right - 80, floor);
        Scenery.Door(p, door, new SKColor(0x8D, 0x6E, 0x63));
        // The doormat where the shoes go on before stepping out.
        var mat = new SKRect(door.Left - 30, floor + 20, door.Right + 30, floor + 64);
        p.RoundRect(mat, 16, new SKColor(0x66, 0xBB, 0x6A));
        // Each stripe leans 10 to the right, so stopping at mat.Right - 10 keeps its lower end on
        // the mat. On this 310-wide mat the last one runs from 282 to 292.
        for (float x = mat.Left + 22; x < mat.Right - 10; x += 26)
        {
            p.Line(new SKPoint(x, mat.Top + 8), new SKPoint(x + 10, mat.Bottom - 8), new SKColor(0x2E, 0x7D, 0x32), 6);
        }
        Scenery.ShoeRack(p, r.Left + 60, floor + 60, 220, new SKColor(0x42, 0xA5, 0xF5), new SKColor(0xEC, 0x40, 0x7A));
        Scenery.Bag(p, r.Left + 170, floor - 150, new SKColor(0xEF, 0x53, 0x50));
        Characters.Draw(p, Kid.Tofi, Pose.Wave, r.Left + 430, r.Bottom - 20, 0.8f);
        Characters.Draw(p, Kid.Tofira, Pose.Wave, r.MidX + 140, r.Bottom - 30, 0.78f, mirror: true);
        // A spare pair waits on the mat for whoever is last.
        Scenery.Shoe(p, door.MidX - 50, mat.MidY + 8, 40, new SKColor(0xFF, 0xCA, 0x28));
        Scenery.Shoe(p, door.MidX + 50, mat.MidY + 8, 40, new SKColor(0xFF, 0xCA, 0x28));
    }

    private static void LeaveHouse(Painter p, SKRect r, Rng rng)
    {
        float ground = Rooms.Outdoors(p, r, rng, new SKColor(0x81, 0xD4, 0xFA), 0.28f);
        Scenery.House(p, r.Left + 60, ground + 20, 420);
        Scenery.Tree(p, r.Right - 120, ground + 30, 230, new SKColor(0x43, 0xA0, 0x47));
        Scenery.Sun(p, r.Right - 300, r.Top + 110, 60);
        Characters.Draw(p, Kid.Tofira, Pose.Doa, r.MidX + 60, r.Bottom - 20, 0.64f);
        // The bag stands on the ground between the house and Tofira, drawn after her so that it
        // stays visible if they overlap.
        Scenery.Bag(p, r.MidX - 130, r.Bottom - 40, new SKColor(0x42, 0xA5, 0xF5));
        Characters.Draw(p, Kid.Tofi, Pose.Walk, r.Right - 320, r.Bottom - 24, 0.62f);
    }
}
