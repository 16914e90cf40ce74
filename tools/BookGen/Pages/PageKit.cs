/*
 * Draws the shared parts of a book page straight onto the canvas it is given. A page calls Ground
 * first and lays out its scene, banner, badge and cards inside the rectangle that comes back;
 * later calls paint over earlier ones. PrayerText and StoryText draw a Card and then fit their
 * text inside it. Nothing is kept between calls, but the caller's Rng moves on with each draw, so
 * the order of calls is part of how a page looks.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;

namespace TofiAR.BookGen.Pages;

/// <summary>One page of the book: where it goes and how it is drawn.</summary>
public sealed record BookPage(string Section, string Name, Action<SKCanvas> Draw)
{
    /// <summary>
    /// Relative to the book folder, for example "shalat/Cover.png". Section and Name together must
    /// be unique, because pages render in parallel and equal pairs would write to one file.
    /// </summary>
    public string File => $"{Section}/{Name}.png";
}

/// <summary>
/// The order matters: shalat pages pick a style by casting index % 4, so index 5 gives Cloud.
/// Moving or inserting a value changes the banners of existing pages.
/// </summary>
public enum BannerStyle
{
    Ribbon,
    Cloud,
    Tab,
    Scroll,
}

/// <summary>The parts every page is built from: frame, title banner, text card, badge.</summary>
public static class PageKit
{
    /// <summary>
    /// Page size in pixels. Over the printed width of 0.148 m, 1240 pixels come to about 213 per
    /// inch. Offsets and font sizes in the page code are plain pixels, so they do not scale with a
    /// change here.
    /// </summary>
    public const int Width = 1240;
    public const int Height = 1754;

    public static SKRect PageRect => new(0, 0, Width, Height);

    /// <summary>Backdrop and frame; returns the area inside the frame.</summary>
    public static SKRect Ground(SKCanvas c, Palette.Theme theme, Backdrop backdrop, FrameStyle frame, Rng rng, float margin = 56)
    {
        // A negative inflate shrinks: the default margin of 56 leaves 1128 by 1642.
        SKRect inner = SKRect.Inflate(PageRect, -margin, -margin);
        Patterns.Backdrop(c, PageRect, theme, backdrop, rng);
        Patterns.Frame(c, PageRect, inner, theme, frame, rng);
        return inner;
    }

    public static void Banner(SKCanvas c, string text, float cx, float cy, float maxWidth, Palette.Theme theme,
        BannerStyle style, float fontSize = 72)
    {
        using var font = new SKFont(Fonts.LatinBold, fontSize);
        // Shrinks the font two units at a time until the text fits with 60 pixels of padding at
        // either end. It stops at about 30, so a title that is still too long widens the banner
        // past maxWidth instead of becoming unreadable.
        while (font.MeasureText(text) > maxWidth - 120 && font.Size > 30)
        {
            font.Size -= 2;
        }
        float w = font.MeasureText(text) + 120;
        float h = font.Size * 1.7f;
        var r = new SKRect(cx - (w / 2), cy - (h / 2), cx + (w / 2), cy + (h / 2));
        var p = new Painter(c, outline: 6);
        switch (style)
        {
            case BannerStyle.Ribbon:
                // One tail per side, mirrored by the sign: it starts 20 pixels inside the banner,
                // reaches 70 outside and is notched back to 40. The tails come before the body,
                // which covers their inner ends.
                foreach (float side in new[] { -1f, 1f })
                {
                    float x0 = side < 0 ? r.Left : r.Right;
                    using var tail = new SKPath();
                    tail.MoveTo(x0 - (side * 20), r.Top + 24);
                    tail.LineTo(x0 + (side * 70), r.Top + 24);
                    tail.LineTo(x0 + (side * 40), r.MidY + 24);
                    tail.LineTo(x0 + (side * 70), r.Bottom + 24);
                    tail.LineTo(x0 - (side * 20), r.Bottom + 24);
                    tail.Close();
                    p.Fill(tail, theme.AccentDark);
                }
                p.RoundRect(r, 16, theme.Accent);
                break;
            case BannerStyle.Cloud:
                using (var cloud = new SKPath())
                {
                    cloud.AddRoundRect(r, h / 2, h / 2);
                    // Puts circles along the top edge and, half a step further on, along the
                    // bottom, so the bumps alternate. The loop bound stops them short of the right
                    // end.
                    for (float x = r.Left + (h * 0.5f); x + (h * 0.35f) < r.Right - (h * 0.3f); x += h * 0.7f)
                    {
                        cloud.AddCircle(x, r.Top + 6, h * 0.36f);
                        cloud.AddCircle(x + (h * 0.35f), r.Bottom - 6, h * 0.32f);
                    }
                    using SKPath u = Scenery.Union(cloud);
                    p.Fill(u, theme.Accent);
                }
                break;
            case BannerStyle.Tab:
                // The cream rim grows the banner by 14 on each side and its radius by the same 14,
                // which keeps the rim equally wide round the ends.
                p.RoundRect(SKRect.Inflate(r, 14, 14), (h / 2) + 14, Palette.Cream);
                p.RoundRect(r, h / 2, theme.Accent);
                break;
            // Draws Scroll, and also catches a number cast to BannerStyle that has no name.
            default:
                foreach (float side in new[] { -1f, 1f })
                {
                    float x0 = side < 0 ? r.Left : r.Right;
                    p.Oval(x0, r.MidY, 34, (h / 2) + 8, theme.AccentDark);
                }
                p.RoundRect(r, 10, theme.Accent);
                break;
        }
        // Text hangs from its baseline, so it is dropped by 0.36 of the final font size to look
        // centred: about 26 pixels at size 72.
        float baseline = cy + (font.Size * 0.36f);
        // The seed comes from the words, place and requested size, so the banner does not use up
        // numbers from the page's own Rng.
        Text.Bouncy(c, text, cx, baseline, font, SKColors.White, theme.AccentDark, 10, new Rng($"{text}|{cx}|{cy}|{fontSize}"));
    }

    /// <summary>
    /// Without a texture the card is plain: no speckles, look 0, dash phase 0 and no turn. With
    /// one, the Rng is read in a fixed order (speckles, look, dash phase, turn), and a read added
    /// early shifts what follows.
    /// </summary>
    public static void Card(SKCanvas c, SKRect r, Palette.Theme theme, Rng? texture = null)
    {
        var p = new Painter(c, outline: 6);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 40), IsAntialias = true };
        c.DrawRoundRect(new SKRect(r.Left + 10, r.Top + 14, r.Right + 10, r.Bottom + 14), 36, 36, shadow);
        p.RoundRect(r, 36, Palette.Cream);
        if (texture is not null)
        {
            Speckle(c, SKRect.Inflate(r, -8, -8), theme, texture);
        }
        // A textured card is a page's own: its dashes and corner marks change with the page, so cards of the same
        // size in the same place on two pages do not read as one shared picture.
        int look = texture?.Int(0, 4) ?? 0;
        // Lengths alternate between drawn and skipped. Look 1 has round caps on a 7 pixel line,
        // which add 3.5 at each end, so its 8 and 12 show as dashes of 15 with gaps of 5.
        float[] dashes = look switch
        {
            1 => [8, 12],
            2 => [34, 10, 6, 10],
            3 => [16, 20],
            _ => [22, 14],
        };
        using var dash = new SKPaint
        {
            Color = theme.PatternB,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = look == 1 ? 7 : 5,
            StrokeCap = look == 1 ? SKStrokeCap.Round : SKStrokeCap.Butt,
            PathEffect = SKPathEffect.CreateDash(dashes, texture?.Range(0, 30) ?? 0),
        };
        float inset = 16 + (look * 3);
        c.DrawRoundRect(SKRect.Inflate(r, -inset, -inset), 26, 26, dash);
        // Corner marks give the tracker something to hold on to beside the text.
        using var star = new SKPaint { Color = theme.Accent, IsAntialias = true };
        using var dot = new SKPaint { Color = Palette.Cream, IsAntialias = true };
        // Only looks 2 and 3 use the turn, but it is read for every textured card, so the Rng
        // moves on equally whichever look was chosen.
        float turn = texture?.Range(0, 45) ?? 0;
        foreach (SKPoint corner in new SKPoint[] { new(r.Left + 16, r.Top + 16), new(r.Right - 16, r.Top + 16),
            new(r.Left + 16, r.Bottom - 16), new(r.Right - 16, r.Bottom - 16) })
        {
            using SKPath s = look switch
            {
                1 => Patterns.Flower(corner.X, corner.Y, 24, 6),
                2 => Patterns.Star(corner.X, corner.Y, 28, 12, 5, turn - 90),
                3 => Patterns.Polygon(corner.X, corner.Y, 24, 6, turn),
                _ => Patterns.Star8(corner.X, corner.Y, 24),
            };
            c.DrawPath(s, star);
            c.DrawCircle(corner, look == 2 ? 6 : 8, dot);
        }
    }

    /// <summary>
    /// A faint scatter of small shapes behind the text, drawn afresh for every page: the same words
    /// on two pages then no longer look the same to a feature matcher, and the text stays easy to read.
    /// </summary>
    private static void Speckle(SKCanvas c, SKRect r, Palette.Theme theme, Rng rng)
    {
        // Shapes are centred anywhere in the rectangle and may stick out, so a rounded clip trims
        // them; Restore lifts it again for the dashes and corner marks.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(r, 30, 30);
            c.ClipPath(clip, antialias: true);
        }
        // One shape per 2600 square pixels, so density stays the same whatever the card size. An
        // area of 1012 by 464 gets 180.
        int count = (int)(r.Width * r.Height / 2600);
        SKColor[] tints = [theme.PatternA.WithAlpha(120), theme.PatternB.WithAlpha(80), Palette.Lighter(theme.Accent, 0.55f).WithAlpha(110)];
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(r.Left, r.Right);
            float y = rng.Range(r.Top, r.Bottom);
            float s = rng.Range(5, 15);
            using var paint = new SKPaint { Color = tints[rng.Int(0, tints.Length)], IsAntialias = true };
            using SKPath shape = rng.Int(0, 3) switch
            {
                0 => Patterns.Star(x, y, s, s * 0.45f, 5, rng.Range(0, 360)),
                1 => Patterns.Polygon(x, y, s * 0.8f, rng.Int(3, 7), rng.Range(0, 360)),
                _ => Patterns.Heart(x, y, s * 0.6f),
            };
            c.DrawPath(shape, paint);
        }
        c.Restore();
    }

    /// <summary>A rounded window onto an illustrated scene.</summary>
    public static void Scene(SKCanvas c, SKRect r, Palette.Theme theme, Action<SKCanvas, SKRect> draw)
    {
        // The same path clips the scene and draws its edge. The edge is stroked after Restore
        // because half of its 10 pixels lie outside the path and the clip would cut them off.
        using var clip = new SKPath();
        clip.AddRoundRect(r, 40, 40);
        c.Save();
        c.ClipPath(clip, antialias: true);
        draw(c, r);
        c.Restore();
        using var edge = new SKPaint { Color = theme.AccentDark, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10 };
        c.DrawPath(clip, edge);
    }

    /// <summary>
    /// Up to two characters are drawn at size 40 and longer text at 26, to suit the disc of radius
    /// 40.
    /// </summary>
    public static void Badge(SKCanvas c, string text, float x, float y, Palette.Theme theme)
    {
        var p = new Painter(c, outline: 5);
        using SKPath star = Patterns.Star8(x, y, 62);
        p.Fill(star, theme.AccentDark);
        p.Circle(x, y, 40, Palette.Cream);
        using var font = new SKFont(Fonts.LatinBold, text.Length > 2 ? 26 : 40);
        Text.Draw(c, text, x, y + (font.Size * 0.36f), font, theme.AccentDark);
    }

    /// <summary>Line height of Arabic with harakat over several lines, in font sizes: room for the marks above and below.</summary>
    public const float ArabicLineHeight = 1.8f;

    /// <summary>The prayer block: Arabic, transliteration and meaning, each fitted to its share of the card.</summary>
    public static void PrayerText(SKCanvas c, SKRect card, Prayer prayer, Palette.Theme theme, Rng texture, SKTypeface arabic,
        SKTypeface? latinFace = null, SKTypeface? meaningFace = null)
    {
        SKTypeface latin = latinFace ?? Fonts.LatinItalic;
        SKTypeface plain = meaningFace ?? Fonts.LatinRegular;
        Card(c, card, theme, texture);
        SKRect inner = SKRect.Inflate(card, -54, -44);
        string meaning = "Artinya: " + prayer.Meaning;
        // Three lines or more at the usual spacing bring a line's kasra row onto the next line's
        // fatha and shadda: such prayers stand further apart, in a larger share of the card.
        int arabicLines = Text.Fit(prayer.Arabic, arabic, 86, 40, inner.Width, inner.Height * 0.44f, 1.55f).Lines.Count;
        // The line count was measured with the tighter setting. Three lines or more switch to 1.8
        // spacing and 52% of the height. With 22% for the transliteration and 26% for the meaning
        // that adds up to the full height, so space for the rule and gaps then comes from blocks
        // that do not fill their share.
        float arabicLh = arabicLines > 2 ? ArabicLineHeight : 1.55f;
        float arabicShare = arabicLines > 2 ? 0.52f : 0.44f;
        // Each height is measured with the same face, limits and spacing as the Block call that
        // draws it below. Change both together, or the blocks after it land in the wrong place.
        float arabicH = Text.BlockHeight(prayer.Arabic, arabic, inner.Width, inner.Height * arabicShare, 86, 40, arabicLh);
        float latinH = Text.BlockHeight(prayer.Latin, latin, inner.Width, inner.Height * 0.22f, 44, 24, 1.25f);
        float meaningH = Text.BlockHeight(meaning, plain, inner.Width, inner.Height * 0.26f, 40, 22, 1.25f);
        const float RuleH = 30;
        // Four gaps share the spare height: above the Arabic, half on each side of the rule, above
        // the meaning, and below it. With 700 inside and blocks of 250, 90 and 130, 200 is left
        // and each gap is 50. Zero is the floor, so blocks never move up into each other.
        float gap = Math.Max(0, (inner.Height - arabicH - latinH - meaningH - RuleH) / 4);
        float y = inner.Top + gap;
        Text.Block(c, prayer.Arabic, arabic, inner.MidX, y, inner.Width, inner.Height * arabicShare, 86, 40, Palette.Ink, arabicLh);
        y += arabicH + (gap / 2) + (RuleH / 2);
        using (var rule = new SKPaint { Color = theme.PatternB, StrokeWidth = 4, IsAntialias = true })
        {
            c.DrawLine(inner.MidX - 200, y, inner.MidX + 200, y, rule);
        }
        using (SKPath dot = Patterns.Star8(inner.MidX, y, 14))
        using (var accent = new SKPaint { Color = theme.Accent, IsAntialias = true })
        {
            c.DrawPath(dot, accent);
        }
        y += (RuleH / 2) + (gap / 2);
        Text.Block(c, prayer.Latin, latin, inner.MidX, y, inner.Width, inner.Height * 0.22f, 44, 24,
            theme.AccentDark, 1.25f);
        y += latinH + gap;
        Text.Block(c, meaning, plain, inner.MidX, y, inner.Width, inner.Height * 0.26f, 40, 22, Palette.Ink, 1.25f);
    }

    /// <summary>A short story line on its own little card.</summary>
    public static void StoryText(SKCanvas c, SKRect card, string text, Palette.Theme theme, Rng texture, float maxSize = 52)
    {
        Card(c, card, theme, texture);
        SKRect inner = SKRect.Inflate(card, -50, -36);
        // Measured first so that the block can be centred: in a card 300 high the inside is 228,
        // and text 130 high starts 49 below its top.
        float h = Text.BlockHeight(text, Fonts.LatinBold, inner.Width, inner.Height, maxSize, 26, 1.3f);
        Text.Block(c, text, Fonts.LatinBold, inner.MidX, inner.Top + ((inner.Height - h) / 2), inner.Width, inner.Height,
            maxSize, 26, Palette.Ink, 1.3f);
    }
}
