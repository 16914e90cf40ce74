/*
 * Drives picture zooming and dragging by feeding touch, pointer and wheel input into a running
 * scene and reading back two transforms. Every test starts from Open, which loads the scene, picks
 * a picture and returns the holder with its parent pivot. The scale is read on the pivot and the
 * position on the holder. Pinch plays a two-finger gesture frame by frame with the pointer held,
 * while tests that must keep dragging out set touches 2 and 3 themselves. Input is set before
 * Host.Step, because it is the step that lets the scene react to it.
 */
using System.Numerics;
using TofiAR.App.Activities.Zoom;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>PinchZoom on the coloring scene's picture holder "Halaman", scaled through "DRAW".</summary>
public class PinchZoomTests
{
    /// <summary>
    /// In screen pixels. A pinch about this point leaves the picture's position alone, which the
    /// test without a held pointer relies on.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private static (ScenePlay Play, Transform P, Transform D) Open()
    {
        // The picture is chosen and given 0.3 seconds before the transforms are fetched, so the
        // tests begin with the holder already under its pivot.
        var play = new ScenePlay("MenuMewarnai");
        play.Press("Canvas_Pilih/Button_Gambar_2");
        play.RunFor(0.3);
        return (play, play.Get("DRAW/Halaman").Transform, play.Get("DRAW").Transform);
    }

    /// <summary>Both fingers down about the centre, then moved apart (or together) by this many pixels each frame.</summary>
    private static void Pinch(ScenePlay play, float pixelsPerFrame, int frames, bool lift = false, Vector2? drag = null)
    {
        var input = play.Engine.Input;
        // Half the gap between the fingers, so they start 200 pixels apart. Adding pixelsPerFrame
        // / 2 to it widens the gap by pixelsPerFrame: at -30 the first frame goes from 200 to 170.
        var half = 100f;
        // The first finger goes down as the pointer, which is what allows a drag; the second is
        // plain touch 1.
        input.PressPointer(Centre - new Vector2(half, 0));
        input.SetTouch(1, Centre + new Vector2(half, 0), Vector2.Zero, TouchPhase.Began);
        // One frame passes with both fingers just down, so the first Moved frame has an earlier
        // distance to compare with.
        play.Host.Step();
        var move = drag ?? Vector2.Zero;
        var at = Centre;
        for (var i = 0; i < frames; i++)
        {
            half += pixelsPerFrame / 2;
            at += move;
            // The delta has to agree with the change of position: the shared drag plus this
            // finger's half of the spread, with opposite signs for the two fingers.
            input.SetTouch(0, at - new Vector2(half, 0), move - new Vector2(pixelsPerFrame / 2, 0), TouchPhase.Moved);
            input.SetTouch(1, at + new Vector2(half, 0), move + new Vector2(pixelsPerFrame / 2, 0), TouchPhase.Moved);
            play.Host.Step();
        }

        if (lift)
        {
            // The second finger leaves first, in a frame of its own, and the pointer is released
            // in the next, so the gesture passes through a one-finger state.
            input.SetTouch(1, at + new Vector2(half, 0), Vector2.Zero, TouchPhase.Ended);
            play.Host.Step();
            input.ReleasePointer();
            play.Host.Step();
        }
    }

    [Fact]
    public void Before_the_first_frame_the_pivot_takes_the_picture_and_the_screen_corner_is_measured()
    {
        var (play, p, d) = Open();
        var zoom = p.Object.GetPart<PinchZoom>()!;
        Assert.Same(d, p.Parent);
        Assert.Equal(Vector3.Zero, p.Position);
        Assert.Equal(Vector3.One, d.LocalScale);
        // Half extents in world units, measured from the centre to the corner. The drag limits in
        // the tests below are these numbers times the scale minus one.
        Assert.Equal(new Vector2(9.6f, 5.4f), zoom.Screen_Size);
        Assert.Equal((0.07f, 6f, 0.6f), (zoom.Scale_Factor, zoom.MaxScale, zoom.MinScale));
        Assert.Equal("Halaman", play.Get("DRAW").Transform.Children.Single().Object.Name);
    }

    /// <summary>
    /// The step is 0.07 whatever the size of the spread, so 30 and 400 pixels both give 1.07. The
    /// last four rows hit the limits: 5.96 + 0.07 = 6.03 is held at 6, and 0.65 - 0.07 = 0.58 is
    /// held at 0.6.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 30f, 1.07f)]
    [InlineData(1.0f, -30f, 0.93f)]
    [InlineData(1.0f, 400f, 1.07f)]
    [InlineData(5.96f, 10f, 6.0f)]
    [InlineData(6.0f, 10f, 6.0f)]
    [InlineData(0.65f, -10f, 0.6f)]
    [InlineData(0.6f, -10f, 0.6f)]
    public void Each_frame_of_pinching_changes_the_scale_by_one_step_within_the_limits(float from, float spread, float expected)
    {
        var (play, _, d) = Open();
        d.LocalScale = new Vector3(from, from, 1);
        Pinch(play, spread, 1);
        Assert.Equal(expected, d.LocalScale.X, 4);
        Assert.Equal(expected, d.LocalScale.Y, 4);
    }

    [Fact]
    public void Spreading_zooms_around_the_point_between_the_fingers()
    {
        var (play, p, d) = Open();
        var camera = Camera.Main(play.Engine)!;
        // Away from the screen centre, so that zooming about the centre instead of the fingers
        // would shift the result.
        var under = new Vector2(900, 500);
        var world = camera.ScreenToWorld(new Vector3(under, 0));
        // The spot of the picture under the fingers, in the holder's own space. It stays fixed to
        // the picture while the scale changes.
        var local = Vector3.Transform(new Vector3(world.X, world.Y, 0), Matrix4x4.Invert(p.LocalToWorld, out var inv) ? inv : default);

        // Touches of a touch screen that the pointer does not mirror, so no drag mixes in.
        var input = play.Engine.Input;
        input.SetTouch(2, under - new Vector2(50, 0), Vector2.Zero, TouchPhase.Began);
        input.SetTouch(3, under + new Vector2(50, 0), Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        // Ten frames, each widening the gap by 10 pixels, give ten steps: 1 + 10 × 0.07 = 1.7.
        for (var i = 1; i <= 10; i++)
        {
            input.SetTouch(2, under - new Vector2(50 + (5 * i), 0), new Vector2(-5, 0), TouchPhase.Moved);
            input.SetTouch(3, under + new Vector2(50 + (5 * i), 0), new Vector2(5, 0), TouchPhase.Moved);
            play.Host.Step();
        }

        Assert.Equal(1.7f, d.LocalScale.X, 3);
        // Mapping the same local spot through the new matrix must land on the old world point, to
        // three decimals.
        var after = Vector3.Transform(local, p.LocalToWorld);
        Assert.Equal(world.X, after.X, 3);
        Assert.Equal(world.Y, after.Y, 3);
    }

    /// <summary>
    /// At 0.8 both scale and position are reset. At 1.5 the position is limited to 9.6 × 0.5 = 4.8
    /// and 5.4 × 0.5 = 2.7, so (9, -9) ends at (4.8, -2.7).
    /// </summary>
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(1.5f, false)]
    public void Letting_go_below_normal_size_puts_the_picture_back_and_above_it_only_keeps_it_on_screen(float scale, bool reset)
    {
        var (play, p, d) = Open();
        d.LocalScale = new Vector3(scale, scale, 1);
        p.Position = new Vector3(9, -9, 0);
        // With no spread the scale stays as set, which leaves the lifting of the fingers as the
        // thing under test.
        Pinch(play, 0, 1, lift: true);

        if (reset)
        {
            Assert.Equal(Vector3.One, d.LocalScale);
            Assert.Equal(Vector3.Zero, p.Position);
        }
        else
        {
            Assert.Equal(scale, d.LocalScale.X);
            Assert.Equal(9.6f * 0.5f, p.Position.X, 3);
            Assert.Equal(-5.4f * 0.5f, p.Position.Y, 3);
        }
    }

    /// <summary>
    /// The limit is the half screen times the scale minus one: 9.6 × 2 = 19.2 at scale 3, and 0 at
    /// scale 1, where even the starting offset is pulled back.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(3f, 19.2f, 10.8f)]
    public void A_two_finger_drag_moves_the_picture_within_limits_that_grow_with_the_zoom(float scale, float limitX, float limitY)
    {
        var (play, p, d) = Open();
        d.LocalScale = new Vector3(scale, scale, 1);
        p.Position = new Vector3(0.5f, 0.3f, 0);
        // Sixty frames of (40, 30) add up to 2400 by 1800 pixels, far enough to run into both
        // limits.
        Pinch(play, 0, 60, drag: new Vector2(40, 30));
        Assert.Equal(limitX, p.Position.X, 3);
        Assert.Equal(limitY, p.Position.Y, 3);
    }

    [Fact]
    public void Two_fingers_without_the_pointer_held_zoom_but_do_not_drag()
    {
        var (play, p, d) = Open();
        d.LocalScale = new Vector3(2, 2, 1);
        var input = play.Engine.Input;
        input.SetTouch(2, Centre - new Vector2(60, 0), Vector2.Zero, TouchPhase.Began);
        input.SetTouch(3, Centre + new Vector2(60, 0), Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        input.SetTouch(2, Centre - new Vector2(80, 0), new Vector2(-20, 0), TouchPhase.Moved);
        input.SetTouch(3, Centre + new Vector2(80, 0), new Vector2(20, 0), TouchPhase.Moved);
        play.Host.Step();
        Assert.Equal(2.07f, d.LocalScale.X, 4);
        // The fingers are centred, so zooming about them moves nothing and any offset would have
        // to come from a drag.
        Assert.True(p.Position.Length() < 1e-4f, $"the picture was dragged to {p.Position}");
    }

    [Fact]
    public void A_double_tap_puts_the_picture_back_at_any_zoom()
    {
        var (play, p, d) = Open();
        // Twenty steps give 1 + 20 × 0.07 = 2.4. Being above normal size, the picture is not reset
        // by the lift, so the double tap has something to undo.
        Pinch(play, 40, 20, lift: true, drag: new Vector2(3, 2));
        Assert.True(d.LocalScale.X > 2);
        Assert.NotEqual(Vector3.Zero, p.Position);

        var input = play.Engine.Input;
        // Press and release each get their own frame, so the second press follows the first by two
        // frames at the same spot.
        input.PressPointer(Centre);
        play.Host.Step();
        input.ReleasePointer();
        play.Host.Step();
        input.PressPointer(Centre);
        play.Host.Step();
        input.ReleasePointer();
        play.Host.Step();
        Assert.Equal(Vector3.One, d.LocalScale);
        Assert.Equal(Vector3.Zero, p.Position);
    }

    [Fact]
    public void The_wheel_zooms_around_the_pointer_and_never_below_normal_size()
    {
        var (play, _, d) = Open();
        var input = play.Engine.Input;
        input.MovePointer(new Vector2(800, 400));
        input.SetAxis(Input.ScrollWheelAxis, 2);
        play.Host.Step();
        Assert.Equal(1 + (2 * PinchZoom.WheelStep), d.LocalScale.X, 4);
        // Ten notches back from 1 + 2 × WheelStep would pass below 1. The wheel stops at exactly
        // 1, whereas a pinch may go down to 0.6.
        input.SetAxis(Input.ScrollWheelAxis, -10);
        play.Host.Step();
        Assert.Equal(1f, d.LocalScale.X);
    }
}
