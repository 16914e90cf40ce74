using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Pages;

/// <summary>The shalat section: a cover and one page per movement, Tofi showing it on his mat.</summary>
public static class ShalatPages
{
    /// <summary>
    /// Part of both the output path and every page's random seed, so a new value also changes the
    /// pictures.
    /// </summary>
    private const string Section = "shalat";

    /// <summary>How a movement page shows Tofi: the pose, where he stands, which way he faces.</summary>
    private sealed record Figure(string Page, Pose Pose, float ShiftX, bool Mirror = false);

    /// <summary>A movement page: its words (from the book's data) and its figure.</summary>
    private sealed record Movement(MovementText Text, Figure Figure)
    {
        public string Page => Text.Page;
        public Pose Pose => Figure.Pose;

        /// <summary>The readings, one to a line.</summary>
        public string? Arabic => Text.Arabic.Count == 0 ? null : string.Join("\n", Text.Arabic);
        public string? Latin => Text.Latin.Count == 0 ? null : string.Join("\n", Text.Latin);
    }

    private static readonly Figure[] Figures =
    [
        new("Shalat_Niat", Pose.Qiyam with { Face = Face.Happy }, -150),
        new("Shalat_Takbiratul Ihram", Pose.Takbir, 0),
        new("Shalat_Al-Fatihah", Pose.Sedekap, 140),
        new("Shalat_Ruku", Pose.Ruku, -150),
        new("Shalat_I'tidal", Pose.Qiyam with { Face = Face.Smile, LeftArm = (8, 4), RightArm = (8, 4) }, 160),
        new("Shalat_Sujud", Pose.Sujud, 0, Mirror: true),
        new("Shalat_Duduk2Sujud", Pose.Duduk, -140),
        new("Shalat_TahiyatAwal", Pose.Tasyahud, 80),
        new("Shalat_TahiyatAkhir", Pose.Tasyahud with { Face = Face.Calm, HeadAngle = 14 }, 60, Mirror: true),
        new("Shalat_Salam", Pose.SalamRight, 0),
        new("Shalat_11", Pose.SeatedDoa, 130),
        new("Shalat_12", Pose.Cheer, 0),
    ];

    public static IEnumerable<BookPage> All(BookData data)
    {
        yield return new(Section, "Cover", Cover);
        if (data.Movements.Count != Figures.Length)
        {
            throw new InvalidDataException($"shalat.json lists {data.Movements.Count} movements; the book draws {Figures.Length}");
        }
        for (int i = 0; i < Figures.Length; i++)
        {
            int n = i;
            MovementText text = data.Movements[n];
            if (text.Page != Figures[n].Page)
            {
                throw new InvalidDataException($"shalat.json: movement {n + 1} is \"{text.Page}\", the book draws \"{Figures[n].Page}\" there");
            }
            var movement = new Movement(text, Figures[n]);
            yield return new(Section, movement.Page, c => MovementPage(c, movement, n));
        }
    }

    /// <summary>
    /// Indexed directly by movement, so it needs at least as many entries as Movements. Mats is
    /// read modulo its length and may be shorter.
    /// </summary>
    private static readonly Backdrop[] Backdrops =
        [Backdrop.Tiles, Backdrop.Stars, Backdrop.Hexagons, Backdrop.Dots, Backdrop.Waves, Backdrop.Flowers,
         Backdrop.Stripes, Backdrop.Tiles, Backdrop.Hearts, Backdrop.Waves, Backdrop.Stripes, Backdrop.Flowers];

    private static readonly SKColor[] Mats =
        [new(0xC6, 0x28, 0x28), new(0x2E, 0x7D, 0x32), new(0x15, 0x65, 0xC0), new(0x6A, 0x1B, 0x9A),
         new(0xEF, 0x6C, 0x00), new(0x00, 0x83, 0x8F), new(0xAD, 0x14, 0x57), new(0x55, 0x8B, 0x2F)];

    private static void MovementPage(SKCanvas c, Movement m, int index)
    {
        var rng = new Rng($"{Section}/{m.Page}");
        Palette.Theme theme = Palette.Themes[((index * 3) + 2) % Palette.Themes.Count];
        SKRect inner = PageKit.Ground(c, theme, Backdrops[index], (FrameStyle)((index + 2) % 5), rng);
        SKRect body = SKRect.Inflate(inner, -30, -30);
        // Themes come round again after eight pages; the layout flips so no two pages share both.
        bool sceneFirst = (index % 2 == 0) ^ (index >= Palette.Themes.Count);
        float cardH = m.Arabic is null ? 300 : 480;
        float bannerH = 160;
        SKRect scene = sceneFirst
            ? new SKRect(body.Left, body.Top + bannerH, body.Right, body.Bottom - cardH - 30)
            : new SKRect(body.Left, body.Top + bannerH + cardH + 30, body.Right, body.Bottom);
        SKRect card = sceneFirst
            ? new SKRect(body.Left + 20, body.Bottom - cardH, body.Right - 20, body.Bottom)
            : new SKRect(body.Left + 20, body.Top + bannerH, body.Right - 20, body.Top + bannerH + cardH);

        PageKit.Scene(c, scene, theme, (cc, r) =>
        {
            var p = new Painter(cc, detail: rng);
            MosqueRoom(p, r, theme, rng, index);
            SKColor mat = Mats[index % Mats.Length];
            float floorY = r.Bottom - 70;
            if (m.Page == "Shalat_12")
            {
                Order(p, r, floorY);
                return;
            }

            float room = r.Height / 760;
            float scale = (m.Pose.Side ? 1.2f : 1.12f) * Math.Clamp(room, 0.85f, 1.15f);
            if (m.Pose.Seated)
            {
                scale *= 1.12f;
            }
            // Keep the peci inside the scene: the figure's height above the feet, in body units.
            float tall = m.Pose.Side ? 150 - m.Pose.Head.Y : m.Pose.Seated ? 500 : 650;
            scale = Math.Min(scale, (floorY - 20 - r.Top - 30) / tall);
            // Each page puts Tofi somewhere else on the floor, so no two pages share a figure in one place.
            float x = r.MidX + (m.Figure.ShiftX * scale);
            float matW = m.Pose.Side ? 720 : 520;
            float matX = m.Pose.Side ? x + ((m.Figure.Mirror ? -60 : 60) * scale) : x;
            if (m.Pose.Side)
            {
                // The whole figure sits on the mat, toes and knees well inside its ends: a mat
                // that leaves them at or past an edge moves (and grows) under them.
                (float left, float right) = SideExtent(m.Pose);
                float from = x + ((m.Figure.Mirror ? -right : left) * scale);
                float to = x + ((m.Figure.Mirror ? -left : right) * scale);
                const float Margin = 110;
                float matLeft = Math.Min(matX - (matW / 2), from - Margin);
                float matRight = Math.Max(matX + (matW / 2), to + Margin);
                if (matRight - matLeft > matW)
                {
                    // Keep the mat's own length where it can; it reaches the side the figure faces.
                    bool facesRight = !m.Figure.Mirror;
                    matW = Math.Max(matW, to - from + (2 * Margin));
                    matLeft = facesRight ? from - Margin : to + Margin - matW;
                    matRight = matLeft + matW;
                }
                matX = (matLeft + matRight) / 2;
            }
            Scenery.PrayerMat(p, new SKRect(matX - (matW / 2), floorY - 90, matX + (matW / 2), floorY + 30), mat, new SKColor(0xFF, 0xD5, 0x4F), index);
            Characters.Draw(p, Kid.Tofi, m.Pose, x, floorY - 20, scale, m.Figure.Mirror);
        });
        PageKit.Banner(c, m.Text.Title, body.MidX, body.Top + 70, body.Width - 80, theme, (BannerStyle)(index % 4), 72);
        PageKit.Badge(c, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            index % 3 == 0 ? inner.Left + 40 : inner.Right - 40, sceneFirst ? inner.Top + 40 : inner.Bottom - 40, theme);
        Say(c, card, m, theme, rng);
    }

    private static void Say(SKCanvas c, SKRect card, Movement m, Palette.Theme theme, Rng rng)
    {
        PageKit.Card(c, card, theme, rng);
        SKRect inner = SKRect.Inflate(card, -50, -36);
        float lineH = m.Arabic is null ? inner.Height : inner.Height * 0.42f;
        float used = Text.BlockHeight(m.Text.Line, Fonts.LatinBold, inner.Width, lineH, 48, 28, 1.25f);
        float top = m.Arabic is null ? inner.Top + ((inner.Height - used) / 2) : inner.Top;
        float y = Text.Block(c, m.Text.Line, Fonts.LatinBold, inner.MidX, top, inner.Width, lineH, 48, 28, Palette.Ink, 1.25f);
        if (m.Arabic is null || m.Latin is null)
        {
            return;
        }
        float rest = inner.Bottom - y;
        // Ruku, sujud and the zikr share words; their faces differ so the cards do not match each other.
        SKTypeface arabic = m.Page is "Shalat_Sujud" or "Shalat_11" ? Fonts.ArabicNaskh : Fonts.Arabic;
        SKTypeface latin = m.Page == "Shalat_Sujud" ? Fonts.LatinRegular : Fonts.LatinItalic;
        float arabicLh = m.Text.Arabic.Count > 1 ? PageKit.ArabicLineHeight : 1.4f;
        float arabicH = Text.BlockHeight(m.Arabic, arabic, inner.Width, rest * 0.62f, 88, 44, arabicLh);
        float latinH = Text.BlockHeight(m.Latin, latin, inner.Width, rest * 0.3f, 46, 26, 1.2f);
        float gap = Math.Max(0, (rest - arabicH - latinH) / 3);
        y += gap;
        Text.Block(c, m.Arabic, arabic, inner.MidX, y, inner.Width, rest * 0.62f, 88, 44, theme.AccentDark, arabicLh);
        y += arabicH + (gap * 0.6f);
        Text.Block(c, m.Latin, latin, inner.MidX, y, inner.Width, rest * 0.3f, 46, 26, Palette.Ink, 1.2f);
    }

    /// <summary>The prayer room: patterned wall, a mihrab arch, hanging lanterns; all varied by page.</summary>
    private static void MosqueRoom(Painter p, SKRect r, Palette.Theme theme, Rng rng, int index)
    {
        // Page themes come round again after eight pages; the wall steps on further so it does not come round with them.
        int turn = index + (index / Palette.Themes.Count * 3);
        // With eight themes, index 0 takes wall theme 6 while index 8 has turn 11 and takes theme
        // 1, although both pages share theme 2.
        Palette.Theme wall = Palette.Themes[(turn + 6) % Palette.Themes.Count];
        float floor = Rooms.Room(p.Canvas, r, wall, (Backdrop)((turn + 3) % 8), rng, new SKColor(0xD7, 0xCC, 0xC8), 0.22f);
        // Cycles through 2, 3 and 4 arches. Only a row of 3 has a middle one, which becomes the
        // wider and taller mihrab.
        int arches = 2 + (index % 3);
        float aw = r.Width / (arches + 1);
        for (int i = 0; i < arches; i++)
        {
            float x = r.Left + (aw * (i + 1));
            bool mihrab = i == arches / 2 && arches % 2 == 1;
            float w = mihrab ? aw * 0.7f : aw * 0.46f;
            // Two arches with a common foot: the cream one is 22 narrower per side and 35 lower,
            // leaving the tinted one as a border.
            Scenery.Arch(p, new SKRect(x - (w / 2), r.Top + (mihrab ? 150 : 220), x + (w / 2), floor - 4), Palette.Lighter(theme.Accent, 0.35f));
            Scenery.Arch(p, new SKRect(x - (w / 2) + 22, r.Top + (mihrab ? 185 : 255), x + (w / 2) - 22, floor - 4), Palette.Cream);
        }
        int lamps = 1 + (index % 3);
        for (int i = 0; i < lamps; i++)
        {
            float x = r.Left + rng.Range(100, r.Width - 100);
            Scenery.Lantern(p, x, r.Top + rng.Range(130, 200), Palette.Candy[(index + i) % Palette.Candy.Count]);
        }
        Patterns.Confetti(p.Canvas, new SKRect(r.Left, r.Top, r.Right, r.Top + 140), rng, 16);
        // Four evenly spaced places, from 80 units inside the left edge to 80 inside the right.
        Scenery.Crescent(p, r.Left + 80 + ((index % 4) * (r.Width - 160) / 3), r.Top + 70, 34);
    }

    /// <summary>How far a side-view figure reaches left and right of its feet, in body units.</summary>
    private static (float Left, float Right) SideExtent(Pose pose)
    {
        float[] xs = [pose.Hip.X, pose.Knee.X, pose.Ankle.X, pose.Shoulder.X, pose.Elbow.X, pose.Hand.X];
        float toes = pose.ToesBack ? pose.Ankle.X - 54 : pose.Ankle.X + 66;
        return (Math.Min(Math.Min(xs.Min() - 36, toes), pose.Head.X - 100), Math.Max(Math.Max(xs.Max() + 36, toes), pose.Head.X + 100));
    }

    /// <summary>The last page shows the whole prayer as a row of small Tofis, numbered in order.</summary>
    private static void Order(Painter p, SKRect r, float floorY)
    {
        Pose[] order = [Pose.Takbir, Pose.Sedekap, Pose.Ruku, Pose.Qiyam, Pose.Sujud, Pose.Duduk, Pose.Tasyahud, Pose.SalamRight];
        float[] widths = [1f, 1f, 1.7f, 1f, 1.7f, 1.3f, 1.3f, 1.1f];
        float total = widths.Sum();
        float rowW = r.Width - 80;
        float[] rows = [r.Top + ((r.Height - 40) * 0.52f), floorY];
        int perRow = 4;
        // The top row stands on a raised floor of its own, a step of the same stone with a carpet
        // along its edge, so it does not float in front of the wall.
        var step = new SKRect(r.Left + 20, rows[0] - 50, r.Right - 20, rows[0] + 44);
        p.RoundRect(step, 14, new SKColor(0xD7, 0xCC, 0xC8));
        p.RoundRect(new SKRect(step.Left, step.Top, step.Right, step.Top + 22), 10, new SKColor(0xAD, 0x14, 0x57));
        for (int row = 0; row < 2; row++)
        {
            float sum = widths.Skip(row * perRow).Take(perRow).Sum();
            float x = r.Left + 40;
            for (int k = 0; k < perRow; k++)
            {
                int i = (row * perRow) + k;
                float w = rowW * widths[i] / sum;
                float cx = x + (w / 2) - (order[i].Side ? w * 0.12f : 0);
                Characters.Draw(p, Kid.Tofi, order[i], cx, rows[row] - 40, 0.46f);
                p.Circle(x + (w / 2), rows[row] + 6, 30, Palette.Candy[i]);
                using var font = new SKFont(Fonts.LatinBold, 36);
                Text.Draw(p.Canvas, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + (w / 2), rows[row] + 19, font, SKColors.White);
                x += w;
            }
        }
        _ = total;
    }

    private static void Cover(SKCanvas c)
    {
        var rng = new Rng($"{Section}/Cover");
        Palette.Theme theme = Palette.Themes[6];
        SKRect inner = PageKit.Ground(c, theme, Backdrop.Hexagons, FrameStyle.Leaves, rng, 66);
        PageKit.Scene(c, SKRect.Inflate(inner, -26, -26), theme, (cc, r) =>
        {
            var p = new Painter(cc, detail: rng);
            float ground = Rooms.Outdoors(p, r, rng, new SKColor(0xFF, 0xCC, 0x80), 0.3f);
            // Painted from far to near: mosque, sun, mat, then the children, with the mosque's
            // base 10 below the ground line so it does not float.
            Scenery.Mosque(p, r.MidX - 300, ground + 10, 600, new SKColor(0x00, 0x89, 0x7B));
            Scenery.Sun(p, r.Left + 140, r.Top + 420, 60);
            // The mat is centred on MidX - 120, the same x as Tofi, so the two must move together.
            Scenery.PrayerMat(p, new SKRect(r.MidX - 330, r.Bottom - 200, r.MidX + 90, r.Bottom - 40), Mats[0], new SKColor(0xFF, 0xD5, 0x4F));
            Characters.Draw(p, Kid.Tofi, Pose.Takbir with { Face = Face.Smile }, r.MidX - 120, r.Bottom - 90, 0.95f);
            Characters.Draw(p, Kid.Tofira, Pose.Wave, r.Right - 220, r.Bottom - 60, 0.7f, mirror: true);
            Patterns.Confetti(cc, new SKRect(r.Left, r.Top + 330, r.Right, ground - 300), rng, 30);
        });
        // The banners overlap the scene and so come after it. At their starting sizes they are
        // about 153 and 88 high, which leaves roughly 19 units between them; the confetti starts
        // below the second.
        PageKit.Banner(c, "Ayo Belajar Shalat", inner.MidX, inner.Top + 140, inner.Width - 60, theme, BannerStyle.Cloud, 90);
        PageKit.Banner(c, "bersama Tofi dan Tofira", inner.MidX, inner.Top + 280, inner.Width - 240, Palette.Themes[0], BannerStyle.Scroll, 52);
    }
}
