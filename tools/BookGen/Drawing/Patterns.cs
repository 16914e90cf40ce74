/*
 * Paints the decorative layers of a page: a patterned backdrop over an area, a frame in the margin
 * and loose confetti. Private helpers supply the positions, Grid for staggered rows and
 * PerimeterPoints for a walk around the margin, and the shape builders return paths that the
 * caller must dispose. Variation comes from the Rng passed in, whose values are used in drawing
 * order, so adding or moving a draw changes what the later shapes receive. Backdrop and Frame clip
 * while they work and restore the canvas before returning.
 */
using SkiaSharp;
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Drawing;

public enum Backdrop
{
    Dots,
    Stars,
    Tiles,
    Waves,
    Flowers,
    Stripes,
    Hexagons,
    /// <summary>
    /// Drawn by the default branch of the backdrop switch, so a value added here without its own
    /// case also comes out as hearts.
    /// </summary>
    Hearts,
}

public enum FrameStyle
{
    Scallops,
    Bunting,
    Beads,
    Geometric,
    /// <summary>
    /// Drawn by the default branch in Frame, which also catches any style that has no case there.
    /// </summary>
    Leaves,
}

/// <summary>
/// The textures that cover every page: backdrops, frames and scattered confetti. Each gets its
/// own random draw, so two pages with the same kind still differ in detail.
/// </summary>
public static class Patterns
{
    /// <summary>
    /// Alternates outer and inner corners, 180 / points degrees apart. Five points give ten corners
    /// 36 degrees apart, the first straight up at -90. With equal radii the result is a regular
    /// polygon of twice as many sides, which the hexagon backdrop relies on.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = (i & 1) == 0 ? outer : inner;
            float a = (rotation + (i * 180f / points)) * MathF.PI / 180;
            var pt = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(pt);
            }
            else
            {
                path.LineTo(pt);
            }
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// The radius runs from the centre to the corners, not to the sides. The default rotation puts
    /// the first corner at the top.
    /// </summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotation = -90)
    {
        var path = new SKPath();
        AddPolygon(path, cx, cy, r, sides, rotation);
        return path;
    }

    /// <summary>
    /// Adds a closed contour to an existing path without clearing it, so that Star8 can put two
    /// squares into one path.
    /// </summary>
    private static void AddPolygon(SKPath path, float cx, float cy, float r, int sides, float rotation)
    {
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation + (i * 360f / sides)) * MathF.PI / 180;
            var pt = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(pt);
            }
            else
            {
                path.LineTo(pt);
            }
        }
        path.Close();
    }

    /// <summary>The eight-pointed star of two squares, the book's recurring ornament.</summary>
    public static SKPath Star8(float cx, float cy, float r)
    {
        // Rotation 45 gives an upright square and 90 a diamond, so the eight tips all lie at
        // distance r. Both run the same way round, and winding fill keeps their overlap solid;
        // even-odd would leave a hole in the middle.
        var path = new SKPath { FillType = SKPathFillType.Winding };
        AddPolygon(path, cx, cy, r, 4, 45);
        AddPolygon(path, cx, cy, r, 4, 90);
        return path;
    }

    /// <summary>
    /// Two mirrored curves meet at the lower tip and the upper notch. With s = 20 the tip lies 18
    /// below the centre and the notch 7 above it.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float s)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy + (s * 0.9f));
        path.CubicTo(cx - (s * 1.4f), cy - (s * 0.1f), cx - (s * 0.6f), cy - (s * 1.1f), cx, cy - (s * 0.35f));
        path.CubicTo(cx + (s * 0.6f), cy - (s * 1.1f), cx + (s * 1.4f), cy - (s * 0.1f), cx, cy + (s * 0.9f));
        path.Close();
        return path;
    }

    /// <summary>
    /// Each petal's centre is 0.55 r out and its radius is 0.45 r, so the flower reaches exactly r.
    /// The petals overlap as separate circles, so a caller that strokes the outline should merge
    /// them first.
    /// </summary>
    public static SKPath Flower(float cx, float cy, float r, int petals)
    {
        var path = new SKPath();
        for (int i = 0; i < petals; i++)
        {
            float a = i * MathF.PI * 2 / petals;
            path.AddCircle(cx + (r * 0.55f * MathF.Cos(a)), cy + (r * 0.55f * MathF.Sin(a)), r * 0.45f);
        }
        return path;
    }

    public static void Backdrop(SKCanvas c, SKRect area, Palette.Theme theme, Backdrop kind, Rng rng)
    {
        // Also used below to paint the centres of tiles and flowers, which makes them look like
        // holes through to the background.
        using var back = new SKPaint { Color = theme.Back };
        c.DrawRect(area, back);
        using var a = new SKPaint { Color = theme.PatternA, IsAntialias = true };
        using var b = new SKPaint { Color = theme.PatternB, IsAntialias = true };
        // A thin darker edge on every motif: crisp corners for the tracker, a hand-drawn look for the child.
        using var edge = new SKPaint
        {
            Color = Palette.Darker(theme.PatternB, 0.72f).WithAlpha(210),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
        };
        void Put(SKPath path, SKPaint fill)
        {
            c.DrawPath(path, fill);
            c.DrawPath(path, edge);
        }
        void Dot(float x, float y, float r, SKPaint fill)
        {
            using var path = new SKPath();
            path.AddCircle(x, y, r);
            Put(path, fill);
        }
        c.Save();
        // The loops below start before the area's edges and run past them so that no border is
        // left bare; this clip cuts off the excess.
        c.ClipRect(area);
        // One spacing is drawn for the whole area, and each pattern derives its sizes or gaps from
        // it.
        float step = rng.Range(70, 110);
        switch (kind)
        {
            // The method named Backdrop hides the enum of the same name inside this class, hence
            // the longer Drawing.Backdrop in each case.
            case Drawing.Backdrop.Dots:
                // Every third dot takes the second colour. The largest radius of 20 is well under
                // half the smallest step of 70, so neighbours do not touch.
                Grid(area, step, (x, y, i) => Dot(x, y, rng.Range(8, 20), (i % 3 == 0) ? b : a));
                break;
            case Drawing.Backdrop.Stars:
                Grid(area, step, (x, y, i) =>
                {
                    using SKPath s = Star(x, y, rng.Range(14, 26), rng.Range(6, 10), 5, rng.Range(-110, -70));
                    Put(s, (i % 2 == 0) ? a : b);
                });
                break;
            case Drawing.Backdrop.Tiles:
                // Simplify merges the two squares into one outline; without it the edge stroke
                // would also trace their lines across the middle. If it yields null, a plain copy
                // is drawn instead.
                Grid(area, step, (x, y, i) =>
                {
                    using SKPath s = Star8(x, y, step * 0.36f);
                    using SKPath u = s.Simplify() ?? new SKPath(s);
                    Put(u, (i % 2 == 0) ? a : b);
                    Dot(x, y, step * 0.1f, back);
                });
                break;
            case Drawing.Backdrop.Waves:
                using (var wave = new SKPaint { Color = theme.PatternA, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10 })
                {
                    float amp = rng.Range(12, 22);
                    for (float y = area.Top; y < area.Bottom + step; y += step * 0.5f)
                    {
                        using var path = new SKPath();
                        path.MoveTo(area.Left, y);
                        // Each pass draws one full wave, a crest and then a trough, exactly one
                        // step long, so that the passes join smoothly. The curve reaches only half
                        // of amp.
                        for (float x = area.Left; x < area.Right; x += step)
                        {
                            path.QuadTo(x + (step / 4), y - amp, x + (step / 2), y);
                            path.QuadTo(x + (step * 3 / 4), y + amp, x + step, y);
                        }
                        // Rows are half a step apart, so the colour changes every second row: with
                        // a step of 100 and a top of 0, rows 0 and 50 share a colour and rows 100
                        // and 150 take the other.
                        wave.Color = ((int)(y / step) % 2 == 0) ? theme.PatternA : theme.PatternB;
                        c.DrawPath(path, wave);
                    }
                }
                break;
            case Drawing.Backdrop.Flowers:
                // Flowers alternate between five and six petals. The petals leave a gap of under 4
                // units at the centre even at the largest size, which the dot of radius 7 covers.
                Grid(area, step * 1.2f, (x, y, i) =>
                {
                    using SKPath f = Flower(x, y, rng.Range(18, 30), 5 + (i % 2));
                    using SKPath u = f.Simplify() ?? new SKPath(f);
                    Put(u, (i % 3 == 0) ? b : a);
                    Dot(x, y, 7, back);
                });
                break;
            case Drawing.Backdrop.Stripes:
                using (var stripe = new SKPaint { Color = theme.PatternA, IsAntialias = true, StrokeWidth = step * 0.28f })
                {
                    // Each stripe climbs at 45 degrees and ends area.Height further right than it
                    // began. Starting that far to the left is what fills the upper left corner.
                    for (float x = area.Left - area.Height; x < area.Right; x += step * 0.8f)
                    {
                        c.DrawLine(x, area.Bottom, x + area.Height, area.Top, stripe);
                    }
                }
                Grid(area, step * 1.6f, (x, y, _) => Dot(x, y, 9, b));
                break;
            case Drawing.Backdrop.Hexagons:
                using (var hex = new SKPaint { Color = theme.PatternA, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 })
                {
                    float r = step * 0.5f;
                    // The height of a hexagon with flat top and bottom. Rows lie half of it apart,
                    // odd rows move 1.5 r sideways and columns are 3 r apart, which makes the
                    // cells share their sides. A step of 80 gives r = 40, rows about 35 apart and
                    // columns 120 apart.
                    float h = r * MathF.Sqrt(3);
                    int row = 0;
                    for (float y = area.Top; y < area.Bottom + h; y += h / 2, row++)
                    {
                        for (float x = area.Left + ((row % 2) * r * 1.5f); x < area.Right + r; x += r * 3)
                        {
                            using SKPath s = Star(x, y, r, r, 3, 0);
                            hex.Color = ((row + (int)(x / r)) % 4 == 0) ? theme.PatternB : theme.PatternA;
                            c.DrawPath(s, hex);
                        }
                    }
                }
                break;
            default:
                Grid(area, step, (x, y, i) =>
                {
                    using SKPath s = Heart(x, y, rng.Range(12, 20));
                    Put(s, (i % 2 == 0) ? a : b);
                });
                break;
        }
        c.Restore();
    }

    /// <summary>
    /// Calls draw for staggered points, with i counting on across rows so that callers can
    /// alternate colours and shapes. The step must be above zero, or the loops would never end.
    /// </summary>
    private static void Grid(SKRect area, float step, Action<float, float, int> draw)
    {
        int i = 0;
        int row = 0;
        for (float y = area.Top + (step / 2); y < area.Bottom + step; y += step, row++)
        {
            float shift = (row % 2) * step / 2;
            // Starts a column early so that shifted rows still cover the left edge: with a left
            // edge of 0 and a step of 100, even rows begin at -50 and odd rows at 0.
            for (float x = area.Left + (step / 2) + shift - step; x < area.Right + step; x += step)
            {
                draw(x, y, i++);
            }
        }
    }

    /// <summary>A decorated frame in the page margin; <paramref name="inner"/> is left untouched.</summary>
    public static void Frame(SKCanvas c, SKRect page, SKRect inner, Palette.Theme theme, FrameStyle style, Rng rng)
    {
        using var band = new SKPaint { Color = theme.Accent, IsAntialias = true };
        using var dark = new SKPaint { Color = theme.AccentDark, IsAntialias = true };
        using var light = new SKPaint { Color = Palette.Cream, IsAntialias = true };
        c.Save();
        using (var hole = new SKPath())
        {
            hole.AddRoundRect(inner, 40, 40);
            // Cuts the inner area out of everything drawn until the restore, so the full-page band
            // and the ornaments only show in the margin.
            c.ClipPath(hole, SKClipOperation.Difference, antialias: true);
        }
        c.DrawRect(page, band);
        // The left margin sets the size of the ornaments and their distance from the edge on all
        // four sides, so the frame expects margins of equal width.
        float m = inner.Left - page.Left;
        IReadOnlyList<SKColor> candy = Palette.Candy;
        int offset = rng.Int(0, candy.Count);
        // The ornaments run along the middle of the margin. Flags are 0.8 m wide and get a spacing
        // of 1.1 m to leave gaps between them; the other styles sit closer.
        var along = PerimeterPoints(new SKRect(page.Left + (m / 2), page.Top + (m / 2), page.Right - (m / 2), page.Bottom - (m / 2)),
            style == FrameStyle.Bunting ? m * 1.1f : m * 0.8f);
        int n = 0;
        foreach ((SKPoint pt, float angle) in along)
        {
            using var paint = new SKPaint { Color = candy[(offset + n) % candy.Count], IsAntialias = true };
            switch (style)
            {
                case FrameStyle.Scallops:
                    // Even positions are cream, yet n still advances the candy index, so the
                    // coloured scallops use every second colour in turn.
                    c.DrawCircle(pt, m * 0.34f, (n % 2 == 0) ? light : paint);
                    break;
                case FrameStyle.Bunting:
                    c.Save();
                    // The flag is built for the top edge with its tip pointing down. Turning it by
                    // the edge's angle makes the tip point at the page's centre on all four sides.
                    c.RotateDegrees(angle, pt.X, pt.Y);
                    using (var flag = new SKPath())
                    {
                        flag.MoveTo(pt.X - (m * 0.4f), pt.Y - (m * 0.32f));
                        flag.LineTo(pt.X + (m * 0.4f), pt.Y - (m * 0.32f));
                        flag.LineTo(pt.X, pt.Y + (m * 0.36f));
                        flag.Close();
                        c.DrawPath(flag, paint);
                    }
                    c.Restore();
                    break;
                case FrameStyle.Beads:
                    c.DrawCircle(pt, m * 0.26f, paint);
                    c.DrawCircle(pt, m * 0.1f, light);
                    break;
                case FrameStyle.Geometric:
                    using (SKPath s = Star8(pt.X, pt.Y, m * 0.36f))
                    {
                        c.DrawPath(s, (n % 2 == 0) ? light : paint);
                    }
                    c.DrawCircle(pt, m * 0.1f, dark);
                    break;
                default:
                    c.Save();
                    // Leaves lean 45 degrees to one side of the edge's direction and then to the
                    // other, which gives a zigzag garland.
                    c.RotateDegrees(angle + ((n % 2) * 90) - 45, pt.X, pt.Y);
                    c.DrawOval(new SKRect(pt.X - (m * 0.4f), pt.Y - (m * 0.16f), pt.X + (m * 0.4f), pt.Y + (m * 0.16f)),
                        (n % 3 == 0) ? light : paint);
                    c.Restore();
                    break;
            }
            n++;
        }
        c.Restore();
        // Drawn after the restore because the line straddles the inner border, 4 units to each
        // side; the clip would have cut away its inner half.
        using var edge = new SKPaint { Color = theme.AccentDark, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
        c.DrawRoundRect(inner, 40, 40, edge);
        // The corner stars come last to cover the places where the rows of two sides meet.
        foreach (SKPoint corner in new[] { new SKPoint(page.Left + (m / 2), page.Top + (m / 2)), new SKPoint(page.Right - (m / 2), page.Top + (m / 2)),
            new SKPoint(page.Left + (m / 2), page.Bottom - (m / 2)), new SKPoint(page.Right - (m / 2), page.Bottom - (m / 2)) })
        {
            using SKPath s = Star8(corner.X, corner.Y, m * 0.62f);
            c.DrawPath(s, dark);
            using SKPath s2 = Star8(corner.X, corner.Y, m * 0.4f);
            c.DrawPath(s2, light);
        }
    }

    /// <summary>
    /// Walks clockwise from the top left corner, giving each point the direction of its edge as an
    /// angle so that ornaments can be turned to match.
    /// </summary>
    private static List<(SKPoint Point, float Angle)> PerimeterPoints(SKRect r, float step)
    {
        var list = new List<(SKPoint, float)>();
        void Edge(SKPoint a, SKPoint b, float angle)
        {
            float len = SKPoint.Distance(a, b);
            // Divides the edge into equal cells and puts a point in the middle of each, so corners
            // stay free and no point is doubled. An edge of 1000 with a step of 80 gives 12 cells
            // of about 83, the first point near 42. An edge shorter than the step still gets one
            // point.
            int count = Math.Max(1, (int)(len / step));
            for (int i = 0; i < count; i++)
            {
                float t = (i + 0.5f) / count;
                list.Add((new SKPoint(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t)), angle));
            }
        }
        Edge(new(r.Left, r.Top), new(r.Right, r.Top), 0);
        Edge(new(r.Right, r.Top), new(r.Right, r.Bottom), 90);
        Edge(new(r.Right, r.Bottom), new(r.Left, r.Bottom), 180);
        Edge(new(r.Left, r.Bottom), new(r.Left, r.Top), 270);
        return list;
    }

    /// <summary>Scattered stars, dots and hearts in an area, leaving the given boxes clear.</summary>
    public static void Confetti(SKCanvas c, SKRect area, Rng rng, int count, params SKRect[] keepClear)
    {
        using var edge = new SKPaint
        {
            Color = Palette.Ink.WithAlpha(190),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2.5f,
            StrokeJoin = SKStrokeJoin.Round,
        };
        // The count is the number of tries, not of pieces: one that lands in a kept-clear box is
        // dropped and not replaced.
        for (int i = 0; i < count; i++)
        {
            // Only the centre is held within the area. Nothing is clipped, so a piece near the
            // border can stick out beyond it.
            var pt = new SKPoint(rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom));
            float size = rng.Range(10, 26);
            SKColor color = rng.Pick(Palette.Candy);
            int kind = rng.Int(0, 4);
            // Each box grows by the piece's own size, so its body stays out and not just its
            // centre. For a box from 100 to 200 and a size of 20, centres between 80 and 220 are
            // refused.
            if (keepClear.Any(k => SKRect.Inflate(k, size, size).Contains(pt)))
            {
                continue;
            }
            using var paint = new SKPaint { Color = color, IsAntialias = true };
            using SKPath shape = kind switch
            {
                0 => Star(pt.X, pt.Y, size, size * 0.45f, 5, rng.Range(0, 360)),
                1 => Heart(pt.X, pt.Y, size * 0.7f),
                2 => Star(pt.X, pt.Y, size * 0.8f, size * 0.25f, 4, rng.Range(0, 90)),
                _ => Circle(pt, size * 0.5f),
            };
            c.DrawPath(shape, paint);
            c.DrawPath(shape, edge);
        }
    }

    /// <summary>
    /// Wraps a circle in a path so that all confetti shapes share one type and can be filled,
    /// outlined and disposed in the same way.
    /// </summary>
    private static SKPath Circle(SKPoint pt, float r)
    {
        var p = new SKPath();
        p.AddCircle(pt.X, pt.Y, r);
        return p;
    }
}
