/*
 * Draws the app's interface images and saves each as a PNG. Write gathers one action per image,
 * adds those supplied by SceneUi, MenuArt and ColoringUi, and then runs the whole list in
 * parallel. Each action passes a canvas to a drawing method, which layers shapes from back to
 * front using paints and painters of its own. Because the actions overlap in time, they must not
 * share mutable state. Button, Panel and ScanHint are public and are also used by the other art
 * classes.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The app's 2D kit under content/ui: round picture buttons a child can read without words,
/// panels, the scanning hint, the loading screen and bar, the question panel and the app icon.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Sets both the image size and the circle sizes in Button. The gloss and gradient there also
    /// use fixed offsets, so changing this value means checking those too.
    /// </summary>
    public const int ButtonSize = 256;

    /// <summary>Each button and the colour of its body; greens go forward, reds stop or close.</summary>
    public static readonly IReadOnlyList<(string Name, SKColor Color)> Buttons =
    [
        ("home", new(0xFF, 0x8F, 0x00)), ("back", new(0x42, 0xA5, 0xF5)), ("next", new(0x43, 0xA0, 0x47)),
        ("finish", new(0x43, 0xA0, 0x47)), ("play", new(0x43, 0xA0, 0x47)), ("pause", new(0xFF, 0xA0, 0x00)),
        ("replay", new(0x7E, 0x57, 0xC2)), ("torch_on", new(0xFF, 0xB3, 0x00)), ("torch_off", new(0x78, 0x90, 0x9C)),
        ("camera", new(0xEC, 0x40, 0x7A)), ("share", new(0x26, 0xA6, 0x9A)), ("close", new(0xE5, 0x39, 0x35)),
        ("guide", new(0x5C, 0x6B, 0xC0)), ("sound_on", new(0x29, 0xB6, 0xF6)), ("sound_off", new(0x78, 0x90, 0x9C)),
    ];

    /// <summary>
    /// Building the list is sequential and cheap; rendering starts at Parallel.ForEach, which
    /// returns once the jobs have finished and reports their failures as an AggregateException. No
    /// job may depend on another's file, since the order of completion is not fixed.
    /// </summary>
    public static void Write(string dir)
    {
        var jobs = new List<Action>();
        foreach ((string name, SKColor color) in Buttons)
        {
            jobs.Add(() => Png.Render(Path.Combine(dir, $"button_{name}.png"), ButtonSize, ButtonSize, c => Button(c, name, color)));
        }
        jobs.Add(() => Png.Render(Path.Combine(dir, "panel.png"), 1200, 800, c => Panel(c, 1200, 800, Palette.Themes[0])));
        jobs.Add(() => Png.Render(Path.Combine(dir, "panel_small.png"), 800, 500, c => Panel(c, 800, 500, Palette.Themes[1])));
        jobs.Add(() => Png.Render(Path.Combine(dir, "panel_wide.png"), 1300, 440, c => Panel(c, 1300, 440, Palette.Themes[1])));
        jobs.Add(() => Png.Render(Path.Combine(dir, "scan_hint.png"), 700, 700, ScanHint));
        jobs.Add(() => Png.Render(Path.Combine(dir, "loading_screen.png"), 1920, 1080, Loading));
        // Both bar images use one canvas size and one base rectangle, so the fill lines up inside
        // the back when they are laid over each other.
        jobs.Add(() => Png.Render(Path.Combine(dir, "loading_bar_back.png"), 1000, 90, c => Bar(c, false)));
        jobs.Add(() => Png.Render(Path.Combine(dir, "loading_bar_fill.png"), 1000, 90, c => Bar(c, true)));
        jobs.Add(() => Png.Render(Path.Combine(dir, "question_panel.png"), 1100, 640, QuestionPanel));
        jobs.Add(() => Png.Render(Path.Combine(dir, "app_icon.png"), 512, 512, AppIcon));
        jobs.Add(() => Png.Render(Path.Combine(dir, "joystick_pad.png"), 320, 320, JoystickPad));
        jobs.Add(() => Png.Render(Path.Combine(dir, "joystick_knob.png"), 160, 160, JoystickKnob));
        // AddRange enumerates the sequence at once, so the actions are created here but still run
        // below with the others.
        jobs.AddRange(SceneUi.Jobs(dir));
        jobs.AddRange(MenuArt.Jobs(dir));
        jobs.AddRange(ColoringUi.Jobs(dir));
        Parallel.ForEach(jobs, j => j());
    }

    /// <summary>
    /// Wraps the named pictogram in a callback, so it is drawn under the shift and scale the other
    /// overload sets up.
    /// </summary>
    public static void Button(SKCanvas c, string name, SKColor color) => Button(c, color, p => Icons.Draw(p, name));

    /// <summary>A round button of this colour with its pictogram drawn in a 100-unit box centred on (0, 0).</summary>
    public static void Button(SKCanvas c, SKColor color, Action<Painter> icon)
    {
        // With m = 128 the discs have radii 116, 108 and 96. Painting them from largest to
        // smallest leaves an 8-pixel dark rim and a 12-pixel white ring around the body.
        float m = ButtonSize / 2f;
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawCircle(m + 4, m + 10, m - 14, shadow);
        using var rim = new SKPaint { Color = Palette.Ink, IsAntialias = true };
        c.DrawCircle(m, m, m - 12, rim);
        using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawCircle(m, m, m - 20, ring);
        // The gradient runs from y = 30 to 226 while the body spans 32 to 224, so nearly the full
        // range from light to dark shows.
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, ButtonSize - 30),
                [Palette.Lighter(color, 0.3f), Palette.Darker(color, 0.85f)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(m, m, m - 32, body);
        using var gloss = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 70), IsAntialias = true };
        c.DrawOval(new SKRect(m - 70, 46, m + 70, 110), gloss);
        // Moving the origin before scaling keeps the icon's own (0, 0) at (128, 132), and its
        // 100-unit box becomes 110 pixels wide. The icon comes after the gloss so the highlight
        // does not wash over it.
        c.Save();
        c.Translate(m, m + 4);
        c.Scale(1.1f);
        icon(new Painter(c, outline: 6));
        c.Restore();
    }

    /// <summary>The thumb pad: a see-through cream ring with four arrow notches, so the garden shows through.</summary>
    public static void JoystickPad(SKCanvas c)
    {
        const float m = 160;
        using var fill = new SKPaint { Color = new SKColor(0xFF, 0xF8, 0xE7, 110), IsAntialias = true };
        c.DrawCircle(m, m, m - 8, fill);
        using var rim = new SKPaint { Color = new SKColor(0x4A, 0x2C, 0x2A, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
        c.DrawCircle(m, m, m - 12, rim);
        using var notch = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 230), IsAntialias = true };
        // The same upward arrow is turned about the pad's centre by 0, 90, 180 and 270 degrees.
        // Save and Restore make every turn start from upright instead of adding to the previous
        // one.
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            c.RotateDegrees(90 * i, m, m);
            using var arrow = new SKPath();
            arrow.MoveTo(m, 30);
            arrow.LineTo(m - 22, 62);
            arrow.LineTo(m + 22, 62);
            arrow.Close();
            c.DrawPath(arrow, notch);
            c.Restore();
        }
    }

    /// <summary>The knob under the thumb: a glossy orange ball with a dark rim.</summary>
    public static void JoystickKnob(SKCanvas c)
    {
        const float m = 80;
        using var rim = new SKPaint { Color = Palette.Ink, IsAntialias = true };
        c.DrawCircle(m, m, m - 6, rim);
        // The light sits up and left of the middle, at (60, 56). The far edge of the 66-radius
        // ball is about 97 from there, beyond the gradient's 80, so Clamp holds the deep orange
        // along the lower right.
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(m - 20, m - 24), m, [new SKColor(0xFF, 0xD5, 0x80), new SKColor(0xF5, 0x7C, 0x00)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(m, m, m - 14, body);
        using var gloss = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 110), IsAntialias = true };
        c.DrawOval(new SKRect(m - 36, 26, m + 20, 56), gloss);
    }

    /// <summary>
    /// Lays out the frame from w and h, which must match the canvas. The insets and radii are
    /// fixed, so panels of different sizes keep the same border thickness and only the middle
    /// grows.
    /// </summary>
    public static void Panel(SKCanvas c, int w, int h, Palette.Theme theme)
    {
        // The bottom margin is 24 against 16 elsewhere because the shadow reaches 10 below the
        // frame, to h - 14.
        var rect = new SKRect(16, 16, w - 16, h - 24);
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
        c.DrawRoundRect(new SKRect(rect.Left + 6, rect.Top + 12, rect.Right + 6, rect.Bottom + 10), 56, 56, shadow);
        var p = new Painter(c, outline: 8);
        p.RoundRect(rect, 56, theme.Accent);
        SKRect inner = SKRect.Inflate(rect, -26, -26);
        p.RoundRect(inner, 40, Palette.Cream);
        using var dash = new SKPaint
        {
            Color = theme.PatternB,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 6,
            PathEffect = SKPathEffect.CreateDash([26, 16], 0),
        };
        // This sits 18 inside the cream area and 44 inside the outer frame, so content placed on
        // the panel has to stay within that inset to clear the dashes.
        c.DrawRoundRect(SKRect.Inflate(inner, -18, -18), 28, 28, dash);
        // The stars come last so they lie over the frame's borders at its four rounded corners.
        foreach (SKPoint corner in new SKPoint[] { new(rect.Left + 30, rect.Top + 30), new(rect.Right - 30, rect.Top + 30),
            new(rect.Left + 30, rect.Bottom - 30), new(rect.Right - 30, rect.Bottom - 30) })
        {
            using SKPath star = Patterns.Star8(corner.X, corner.Y, 34);
            p.Fill(star, theme.AccentDark);
            p.Circle(corner.X, corner.Y, 12, Palette.Cream, outlined: false);
        }
    }

    /// <summary>A book page held up to the camera by a child's hand, with the scan corners around it.</summary>
    public static void ScanHint(SKCanvas c)
    {
        var p = new Painter(c, outline: 8);
        using var corners = new SKPaint
        {
            Color = SKColors.White,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 18,
            StrokeCap = SKStrokeCap.Round,
        };
        var frame = new SKRect(70, 50, 630, 650);
        // Each entry holds a corner and the signs pointing inward from it. For (630, 650, -1, -1)
        // the stroke runs from (630, 560) to the corner and on to (540, 650), so one path recipe
        // serves all four.
        foreach ((float x, float y, float dx, float dy) in new[] { (frame.Left, frame.Top, 1f, 1f), (frame.Right, frame.Top, -1f, 1f),
            (frame.Left, frame.Bottom, 1f, -1f), (frame.Right, frame.Bottom, -1f, -1f) })
        {
            using var path = new SKPath();
            path.MoveTo(x, y + (dy * 90));
            path.LineTo(x, y);
            path.LineTo(x + (dx * 90), y);
            c.DrawPath(path, corners);
        }
        // Only the page and its picture tilt, by 8 degrees anticlockwise about the image centre.
        // The hand is drawn after Restore and so keeps untilted coordinates.
        c.Save();
        c.RotateDegrees(-8, 350, 350);
        p.RoundRect(new SKRect(200, 130, 500, 560), 24, Palette.Cream);
        p.RoundRect(new SKRect(230, 170, 470, 330), 14, new SKColor(0x81, 0xD4, 0xFA));
        Scenery.Sun(p, 420, 220, 30);
        p.Oval(300, 300, 60, 26, new SKColor(0x9C, 0xCC, 0x65));
        for (int i = 0; i < 4; i++)
        {
            // Bars start at y = 360 and step by 44, the last ending at 512 inside the page. The
            // fourth stops at x = 380 instead of 460, like the short last line of a paragraph.
            p.RoundRect(new SKRect(240, 360 + (i * 44), i == 3 ? 380 : 460, 380 + (i * 44)), 10, new SKColor(0xFF, 0xB7, 0x4D), outlined: false);
        }
        c.Restore();
        // The hand: a palm and four fingers round the lower edge, the thumb in front.
        p.Oval(470, 600, 90, 70, Palette.Skin);
        for (int i = 0; i < 4; i++)
        {
            p.Capsule(new SKPoint(400 + (i * 34), 560), new SKPoint(392 + (i * 36), 500 - (MathF.Abs(i - 1.5f) * 8)), 32, Palette.Skin);
        }
        // Drawn after the fingers and palm so the thumb covers them where they meet; the sleeve
        // then covers the lower part of the palm.
        p.Capsule(new SKPoint(420, 610), new SKPoint(360, 560), 36, Palette.Skin);
        p.RoundRect(new SKRect(480, 630, 620, 700), 20, Palette.Koko);
    }

    private static void Loading(SKCanvas c)
    {
        // The fixed seed makes the generator produce the same sequence in every run, so the random
        // part of the scenery does not change between builds.
        var rng = new Rng("ui/loading");
        var p = new Painter(c);
        var r = new SKRect(0, 0, 1920, 1080);
        // The backdrop has to be painted first: it fills the scene, and the ground height it
        // returns positions the mosque.
        float ground = Rooms.Outdoors(p, r, rng, new SKColor(0x81, 0xD4, 0xFA), 0.32f);
        Scenery.Mosque(p, 1300, ground + 20, 420, new SKColor(0x26, 0xA6, 0x9A));
        Scenery.Sun(p, 220, 200, 90);
        Characters.Draw(p, Kid.Tofi, Pose.Wave, 520, 1020, 0.95f);
        Characters.Draw(p, Kid.Tofira, Pose.Cheer, 900, 1030, 0.9f);
        PageKit.Banner(c, "Tofi & Tofira", 960, 170, 1100, Palette.Themes[3], BannerStyle.Cloud, 110);
        using var font = new SKFont(Fonts.LatinBold, 60);
        Text.Draw(c, "Tunggu sebentar, ya...", 960, 340, font, SKColors.White, SKTextAlign.Center, Palette.Themes[1].AccentDark, 12);
    }

    /// <summary>
    /// Draws either the empty trough or the coloured fill, on the 1000 by 90 canvas both jobs use.
    /// </summary>
    private static void Bar(SKCanvas c, bool fill)
    {
        // The radii are half the heights, which makes true pill ends: 74 high with radius 37 for
        // the back, and 54 high with radius 27 for the fill after its inset of 10.
        var r = new SKRect(8, 8, 992, 82);
        var p = new Painter(c, outline: 6);
        if (!fill)
        {
            p.RoundRect(r, 37, new SKColor(0xFF, 0xF8, 0xE7));
            return;
        }
        using var path = new SKPath();
        path.AddRoundRect(SKRect.Inflate(r, -10, -10), 27, 27);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1000, 0),
                [new SKColor(0xFF, 0xCA, 0x28), new SKColor(0xFF, 0x8F, 0x00), new SKColor(0xEC, 0x40, 0x7A)], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, paint);
        c.Save();
        // Keeps the slanted stripes within the pill. The clip lasts until Restore, so it has to
        // come after Save and before the stripes.
        c.ClipPath(path, antialias: true);
        using var stripe = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 70), StrokeWidth = 22, IsAntialias = true };
        // Each stripe leans 70 to the right over the height of the bar. Starting at -100 and
        // running past 1000 lets the slant cover both ends without a bare wedge.
        for (float x = -100; x < 1100; x += 60)
        {
            c.DrawLine(x, 90, x + 70, 0, stripe);
        }
        c.Restore();
    }

    private static void QuestionPanel(SKCanvas c)
    {
        Panel(c, 1100, 640, Palette.Themes[5]);
        var p = new Painter(c, outline: 7);
        // The badge spans y = 24 to 152, so it overlaps the panel's top border and must be painted
        // after the panel.
        p.Circle(550, 88, 64, new SKColor(0x42, 0xA5, 0xF5));
        using var font = new SKFont(Fonts.LatinBold, 92);
        Text.Draw(c, "?", 550, 120, font, SKColors.White, SKTextAlign.Center, Palette.Ink, 10);
        using var scan = new SKFont(Fonts.LatinBold, 40);
        Text.Draw(c, "Cari halaman doa ini di bukumu!", 550, 575, scan, Palette.Themes[5].AccentDark);
    }

    private static void AppIcon(SKCanvas c)
    {
        var p = new Painter(c, outline: 6);
        using var clip = new SKPath();
        clip.AddRoundRect(new SKRect(0, 0, 512, 512), 110, 110);
        c.Save();
        c.ClipPath(clip, antialias: true);
        Patterns.Backdrop(c, new SKRect(0, 0, 512, 512), Palette.Themes[5], Backdrop.Stars, new Rng("ui/icon"));
        // The figures are anchored at y = 690, well below the 512-pixel icon, so the lower part
        // falls outside and the faces fill the space. The with expression changes a copy, leaving
        // the shared pose as it was for jobs running alongside.
        Characters.Draw(p, Kid.Tofi, Pose.Stand with { Face = Face.Grin }, 150, 690, 0.82f);
        Characters.Draw(p, Kid.Tofira, Pose.Stand with { Face = Face.Grin }, 365, 690, 0.8f);
        c.Restore();
        // Half of the 12-wide stroke lies on each side of its path. Inset by 6 with radius 104,
        // its outer edge meets the image border at radius 110, the same curve as the clip.
        using var edge = new SKPaint { Color = Palette.Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        c.DrawRoundRect(new SKRect(6, 6, 506, 506), 104, 104, edge);
    }
}
