/*
 * Describes the lesson-scene textures as a sequence of deferred drawing actions, one PNG each.
 * UiKit.Write pulls the sequence into its own job list and runs it in parallel, so the drawing
 * methods here keep their state in locals and only read the shared tables. Each takes a canvas of
 * the size its job names and paints from back to front: shadow, body, then icon, text or ornament.
 * Two of the jobs reuse UiKit's round button and scanning hint.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The textures the lesson scenes name: header and footer bars, word buttons, the prayer card,
/// the scanning hint and the question-panel book. Drawn at twice the size the scenes show them.
/// </summary>
public static class SceneUi
{
    /// <summary>Word buttons: file name, word, icon and colour; each carries its icon so a child who cannot read still knows it.</summary>
    private static readonly (string File, string Word, string Icon, SKColor Color, int W, int H)[] WordButtons =
    [
        ("button_lanjut", "Lanjut", "next", new(0x43, 0xA0, 0x47), 440, 192),
        ("button_selesai", "Selesai", "finish", new(0xFF, 0x8F, 0x00), 440, 192),
        ("button_main_lagi", "Main lagi", "replay", new(0x7E, 0x57, 0xC2), 560, 220),
        ("button_menu", "Menu", "home", new(0x42, 0xA5, 0xF5), 480, 220),
        ("button_tutup", "Tutup", "close", new(0xE5, 0x39, 0x35), 640, 240),
        ("button_huruf_lain", "Huruf lain", "puzzle", new(0xEC, 0x40, 0x7A), 560, 220),
    ];

    /// <summary>
    /// Nothing is drawn while this is enumerated; each yielded action renders when it is invoked.
    /// The files land in the same folder as UiKit.Write's own and may be written at the same
    /// moment, so every name must stay distinct across both lists.
    /// </summary>
    public static IEnumerable<Action> Jobs(string dir)
    {
        foreach ((string file, string word, string icon, SKColor color, int w, int h) in WordButtons)
        {
            // The deconstructed loop variables are new on each pass, so a job that runs later
            // still sees its own word, colour and size.
            yield return () => Png.Render(Path.Combine(dir, file + ".png"), w, h, c => WordButton(c, w, h, word, icon, color));
        }
        yield return () => Png.Render(Path.Combine(dir, "button_question.png"), UiKit.ButtonSize, UiKit.ButtonSize,
            c => UiKit.Button(c, "guide", new SKColor(0xEC, 0x40, 0x7A)));
        // The size is given twice because the drawing method lays itself out from its arguments,
        // not from the canvas; both pairs must agree.
        yield return () => Png.Render(Path.Combine(dir, "bar_header.png"), 1920, 192, c => Bar(c, 1920, 192, top: true));
        yield return () => Png.Render(Path.Combine(dir, "bar_footer.png"), 1920, 144, c => Bar(c, 1920, 144, top: false));
        yield return () => Png.Render(Path.Combine(dir, "card_doa.png"), 1800, 400, PrayerCard);
        yield return () => Png.Render(Path.Combine(dir, "hud_scan.png"), 700, 700, UiKit.ScanHint);
        yield return () => Png.Render(Path.Combine(dir, "question_book.png"), 640, 440, QuestionBook);
    }

    private static void WordButton(SKCanvas c, int w, int h, string word, string icon, SKColor color)
    {
        // The wider margin below leaves room for the shadow: it drops 10 from h - 18 and so ends
        // at h - 8, still inside the image.
        var r = new SKRect(10, 8, w - 10, h - 18);
        float radius = r.Height / 2;
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 10, r.Right + 4, r.Bottom + 10), radius, radius, shadow);
        var p = new Painter(c, outline: 7);
        p.RoundRect(r, radius, SKColors.White);
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [Palette.Lighter(color, 0.3f), Palette.Darker(color, 0.85f)], SKShaderTileMode.Clamp),
        };
        SKRect inner = SKRect.Inflate(r, -10, -10);
        c.DrawRoundRect(inner, inner.Height / 2, inner.Height / 2, body);
        // For a 192-high button the inner pill is 146 high, giving an icon size of about 114.
        // Dividing by 130 scales the icon's 100-unit box to about 88 pixels, which leaves air
        // around it.
        float iconSize = inner.Height * 0.78f;
        float iconX = inner.Left + (inner.Height / 2) + 6;
        c.Save();
        c.Translate(iconX, inner.MidY);
        c.Scale(iconSize / 130);
        Icons.Draw(new Painter(c, outline: 6), icon);
        c.Restore();
        float textLeft = iconX + (iconSize / 2) + 10;
        float textW = inner.Right - (inner.Height * 0.3f) - textLeft;
        using var font = new SKFont(Fonts.LatinBold, inner.Height * 0.5f);
        // Long words shrink in steps of 2 until they fit beside the icon. The test runs before
        // each step, so a start of 73 can end at 19, and a word still too wide then is drawn as it
        // is.
        while (font.MeasureText(word) > textW && font.Size > 20)
        {
            font.Size -= 2;
        }
        // The word is centred in the space right of the icon, not on the whole button, and the
        // vertical shift uses the final font size, so it must follow the shrinking.
        Text.Draw(c, word, textLeft + (textW / 2), inner.MidY + (font.Size * 0.36f), font, SKColors.White, SKTextAlign.Center,
            Palette.Darker(color, 0.6f), 9);
    }

    private static void Bar(SKCanvas c, int w, int h, bool top)
    {
        Palette.Theme theme = Palette.Themes[top ? 3 : 4];
        var p = new Painter(c, outline: 6);
        // The band overshoots the canvas by 10 on three sides. With radius 30 its corner arc is
        // centred at (20, 20), about 28.3 from the canvas corner, so the band still covers that
        // corner. The 36 pixels left on the inner side hold the 30-pixel flags.
        var band = top ? new SKRect(-10, -10, w + 10, h - 36) : new SKRect(-10, 36, w + 10, h + 10);
        p.RoundRect(band, 30, theme.Accent);
        using var dots = new SKPaint { Color = theme.PatternA, IsAntialias = true };
        for (float x = 40; x < w; x += 80)
        {
            using SKPath star = Patterns.Star8(x, band.MidY, 14);
            c.DrawPath(star, dots);
        }
        // Bunting along the inner edge, hanging down from the header or standing up on the footer.
        float edge = top ? band.Bottom : band.Top;
        for (float x = 30; x < w; x += 70)
        {
            using var flag = new SKPath();
            flag.MoveTo(x - 26, edge);
            flag.LineTo(x + 26, edge);
            flag.LineTo(x, edge + (top ? 30 : -30));
            flag.Close();
            // Centres start at 30 and step by 70, so x / 70 truncates to 0, 1, 2 and so on, and
            // neighbouring flags take successive colours.
            p.Fill(flag, Palette.Candy[(int)(x / 70) % Palette.Candy.Count]);
        }
    }

    private static void PrayerCard(SKCanvas c)
    {
        // These edges assume the 1800 by 400 canvas set in Jobs; a new size there needs new
        // numbers here.
        var r = new SKRect(14, 14, 1786, 380);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 50), IsAntialias = true };
        c.DrawRoundRect(new SKRect(r.Left + 6, r.Top + 10, r.Right + 6, r.Bottom + 8), 60, 60, shadow);
        PageKit.Card(c, r, Palette.Themes[5]);
    }

    /// <summary>The question panel's picture: the open book with a big question mark and the two children peeking.</summary>
    private static void QuestionBook(SKCanvas c)
    {
        var p = new Painter(c, outline: 6);
        // The children are placed in doubled coordinates: (200, 1000) at half scale becomes (100,
        // 500), below the 440-high canvas. They are drawn before the book so that its pages
        // overlap them.
        c.Save();
        c.Scale(0.5f);
        Characters.Draw(p, Kid.Tofi, Pose.Point, 200, 1000, 0.9f);
        Characters.Draw(p, Kid.Tofira, Pose.Wave, 1080, 1000, 0.9f, mirror: true);
        c.Restore();
        // One set of offsets serves both pages: side flips them about the spine at x = 320, giving
        // outer edges at 110 and 530.
        foreach (float side in new[] { -1f, 1f })
        {
            using var page = new SKPath();
            page.MoveTo(320, 150);
            page.QuadTo(320 + (side * 100), 110, 320 + (side * 210), 140);
            page.LineTo(320 + (side * 210), 420);
            page.QuadTo(320 + (side * 100), 390, 320, 430);
            page.Close();
            p.Fill(page, Palette.Cream);
            for (int i = 0; i < 5; i++)
            {
                float y = 200 + (i * 40);
                p.Line(new SKPoint(320 + (side * 40), y), new SKPoint(320 + (side * 170), y - 10), new SKColor(0xFF, 0xB7, 0x4D), 8);
            }
        }
        p.Circle(320, 120, 80, new SKColor(0x42, 0xA5, 0xF5));
        using var font = new SKFont(Fonts.LatinBold, 120);
        Text.Draw(c, "?", 320, 162, font, SKColors.White, SKTextAlign.Center, Palette.Ink, 12);
    }
}
