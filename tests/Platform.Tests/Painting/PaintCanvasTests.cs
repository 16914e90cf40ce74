/*
 * Tests PaintCanvas on a generated picture: Ring supplies line art with known distances, so a test
 * can work out which pixels should hold paint. Paint is read in two ways, PaintAt for the colour
 * under the lines and Picture for what shows with the lines on top. The history tests copy the
 * paint with Snapshot and compare whole arrays, so one stray pixel fails them. A stroke runs
 * BeginStroke, StrokeTo, then EndStroke to keep it or CancelStroke to drop it.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests.Painting;

public class PaintCanvasTests
{
    private const int Size = 64;
    private static readonly uint Red = PaintCanvas.Pack(229, 57, 53);
    private static readonly uint Blue = PaintCanvas.Pack(30, 99, 214);

    /// <summary>
    /// A ring drawn as a painter draws it: 3 px of black line with a soft edge of grey pixels on
    /// both sides, inside a one-pixel black frame. Inside, ring and outside are three shapes.
    /// </summary>
    private static Image Ring(out Func<int, int, float> distance)
    {
        const float centre = Size / 2f;
        const float radius = 18f;
        const float halfWidth = 1.5f;
        // Measured from the pixel's middle, hence the added 0.5: pixel (32, 32) lies about 0.71
        // from the centre, not 0.
        distance = (x, y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(centre, centre));
        var image = new Image(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Works out as 2 - |distance - 18|, held to 0 to 1: full black up to 1 px from the
                // circle, grey from 1 to 2 px, white beyond. At distance 16.5 the ink is 0.5.
                var ink = Math.Clamp(halfWidth + 0.5f - MathF.Abs(distance(x, y) - radius), 0f, 1f);
                var frame = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                var v = frame ? (byte)0 : (byte)Math.Round(255 * (1 - ink));
                image.SetPixel(x, y, v, v, v);
            }
        }

        return image;
    }

    /// <summary>
    /// ToArray copies, so a later stroke or undo cannot change a state already kept for comparison.
    /// </summary>
    private static uint[] Snapshot(PaintCanvas canvas) => canvas.Paint.ToArray();

    [Fact]
    public void A_fill_inside_an_anti_aliased_ring_reaches_under_its_soft_edge_and_stops_at_the_line()
    {
        var art = Ring(out var distance);
        var canvas = new PaintCanvas(art);
        Assert.True(canvas.Fill(Size / 2, Size / 2, Red));

        for (var y = 1; y < Size - 1; y++)
        {
            for (var x = 1; x < Size - 1; x++)
            {
                var d = distance(x, y);
                var paint = canvas.PaintAt(x, y);
                if (art.GetPixel(x, y).R == 0)
                {
                    // The line's black middle shows black whatever lies under it.
                    continue;
                }

                // The circle at 18 splits the two grey edges: the one at 16 to 17 must hold paint,
                // the one at 19 to 20 must not.
                if (d < 18f)
                {
                    // The soft grey pixels inside the line are painted too, so no white rim shows.
                    Assert.True(paint == Red, $"({x}, {y}) at {d:F2} from the centre is not painted");
                    var (r, g, b, _) = canvas.Picture.GetPixel(x, y);
                    Assert.True(g <= 57 && b <= 53 && r <= 229, $"({x}, {y}) shows ({r}, {g}, {b}), lighter than the paint");
                }
                else
                {
                    Assert.True(paint == PaintCanvas.White, $"({x}, {y}) at {d:F2} lies outside the ring and was painted");
                }
            }
        }
    }

    [Fact]
    public void Lines_stay_on_top_of_the_paint()
    {
        var canvas = new PaintCanvas(Ring(out _));
        canvas.BeginStroke(new Vector2(0, Size / 2f), Blue, 6);
        canvas.StrokeTo(new Vector2(Size, Size / 2f));
        canvas.EndStroke();

        // The middle of the line, painted under: the paint is there, and what shows is the black line.
        var (x, y) = ((Size / 2) + 18, Size / 2);
        Assert.Equal(Blue, canvas.PaintAt(x, y));
        Assert.Equal((0, 0, 0, 255), ((int, int, int, int))canvas.Picture.GetPixel(x, y));
        // Two pixels in, at distance 16.51, the ink is about half, so each channel must come out
        // darker than plain Blue.
        var (r, g, b, _) = canvas.Picture.GetPixel(x - 2, y);
        Assert.True(r < 30 && g < 99 && b < 214, $"the line's soft edge over blue shows ({r}, {g}, {b})");
    }

    [Fact]
    public void A_fast_stroke_sampled_twice_leaves_no_gap_and_is_one_undo_step()
    {
        var canvas = new PaintCanvas(new Image(200, 40, Enumerable.Repeat((byte)255, 200 * 40 * 4).ToArray()));
        var before = Snapshot(canvas);
        canvas.BeginStroke(new Vector2(10, 20), Red, 4);
        // One jump of 180 px: the canvas has to fill in the path between the two samples.
        canvas.StrokeTo(new Vector2(190, 20));
        canvas.EndStroke();

        for (var x = 10; x < 190; x++)
        {
            // Rows 17 to 22 have their middles at most 2.5 px from the path at y = 20: -3 gives
            // 17.5 and 2 gives 22.5.
            for (var dy = -3; dy <= 2; dy++)
            {
                Assert.Equal(Red, canvas.PaintAt(x, 20 + dy));
            }
        }

        Assert.Equal(PaintCanvas.White, canvas.PaintAt(100, 30));
        Assert.True(canvas.Undo());
        Assert.Equal(before, Snapshot(canvas));
    }

    [Fact]
    public void Undo_and_redo_give_back_the_exact_pixels_of_every_step_twenty_deep()
    {
        var canvas = new PaintCanvas(Ring(out _));
        // states[i] is the paint after i steps, with the blank canvas at 0, so 24 steps leave 25
        // entries.
        var states = new List<uint[]> { Snapshot(canvas) };
        for (var i = 0; i < 24; i++)
        {
            if (i % 3 == 0)
            {
                // Fills fall on i = 0, 3, 6 and so on, alternating Red and Blue, so each has
                // something to change and counts as a step.
                canvas.Fill(i % 2 == 0 ? 2 : Size / 2, 2, i % 2 == 0 ? Red : Blue);
            }
            else
            {
                canvas.BeginStroke(new Vector2(5 + i, 5), i % 2 == 0 ? Red : Blue, 2 + (i % 4));
                canvas.StrokeTo(new Vector2(40, 10 + i));
                canvas.StrokeTo(new Vector2(20 + i, 58));
                canvas.EndStroke();
            }

            states.Add(Snapshot(canvas));
        }

        for (var i = 23; i >= 0; i--)
        {
            Assert.True(canvas.Undo(), $"undo {24 - i}");
            Assert.Equal(states[i], Snapshot(canvas));
        }

        Assert.False(canvas.Undo());
        for (var i = 1; i <= 24; i++)
        {
            Assert.True(canvas.Redo());
            Assert.Equal(states[i], Snapshot(canvas));
        }

        Assert.False(canvas.Redo());
    }

    [Fact]
    public void A_new_change_after_undo_ends_redo_and_a_stroke_taken_back_leaves_nothing()
    {
        var canvas = new PaintCanvas(Ring(out _));
        canvas.Fill(Size / 2, Size / 2, Red);
        var filled = Snapshot(canvas);
        canvas.BeginStroke(new Vector2(10, 10), Blue, 5);
        canvas.StrokeTo(new Vector2(50, 50));
        canvas.CancelStroke();
        Assert.Equal(filled, Snapshot(canvas));

        // Takes back the fill, so the cancelled stroke left no step of its own; otherwise paint
        // would remain and the Clear below would return true.
        Assert.True(canvas.Undo());
        Assert.False(canvas.Clear());
        Assert.True(canvas.Fill(2, 2, Blue));
        Assert.False(canvas.Redo());
        Assert.False(canvas.Fill(2, 2, Blue));
        Assert.True(canvas.Clear());
        Assert.True(canvas.Undo());
        Assert.Equal(Blue, canvas.PaintAt(2, 2));
    }
}
