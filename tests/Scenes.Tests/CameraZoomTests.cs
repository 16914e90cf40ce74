/*
 * Checks pan and zoom by feeding touches, pointer moves and wheel turns to a running scene and
 * reading the camera afterwards. Each test gets its scene from PuzzleMenu or Viewer, which run one
 * frame before they hand out the camera. Pinch and Pan then play a whole gesture, writing the
 * input for a frame and stepping the host once for it. Limits are read from or written to the zoom
 * part itself, so a test can narrow or widen them before its gesture.
 */
using System.Numerics;
using TofiAR.App.Activities.Touch;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>
/// The camera zooms: PanAndZoom on the puzzle menu's orthographic view, CameraPinchZoom on the
/// character viewer's perspective camera, with fingers injected frame by frame.
/// </summary>
public class CameraZoomTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>On the puzzle menu: the sky below the tiles, where a press takes no tile.</summary>
    private static readonly Vector2 Sky = new(640, 150);

    /// <summary>Two touch-screen fingers (ids the pointer does not mirror) about a point, spread by this many pixels in each frame.</summary>
    private static void Pinch(ScenePlay play, Vector2 at, float pixelsPerFrame, int frames)
    {
        var input = play.Engine.Input;
        // Distance of each finger from the point, so the gap starts at 200 pixels and grows by
        // pixelsPerFrame, half of it on each side.
        var half = 100f;
        input.SetTouch(2, at - new Vector2(half, 0), Vector2.Zero, TouchPhase.Began);
        input.SetTouch(3, at + new Vector2(half, 0), Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        for (var i = 0; i < frames; i++)
        {
            // Position and delta change by the same half, so they tell the same story to whichever
            // code reads them. A spread of -200 in one frame takes half from 100 to 0, where the
            // fingers meet.
            half += pixelsPerFrame / 2;
            input.SetTouch(2, at - new Vector2(half, 0), new Vector2(-pixelsPerFrame / 2, 0), TouchPhase.Moved);
            input.SetTouch(3, at + new Vector2(half, 0), new Vector2(pixelsPerFrame / 2, 0), TouchPhase.Moved);
            play.Host.Step();
        }

        // The lift has a frame of its own with no movement, so it adds nothing to the zoom and
        // ends the gesture before another one reuses these ids.
        input.SetTouch(2, at - new Vector2(half, 0), Vector2.Zero, TouchPhase.Ended);
        input.SetTouch(3, at + new Vector2(half, 0), Vector2.Zero, TouchPhase.Ended);
        play.Host.Step();
    }

    /// <summary>
    /// The step comes before the camera is looked up, so what the scene sets in its first frame is
    /// in place and a test may overwrite it.
    /// </summary>
    private static (ScenePlay Play, Camera Camera, PanAndZoom Zoom) PuzzleMenu()
    {
        var play = new ScenePlay("MenuPuzzle");
        play.Host.Step();
        var camera = Camera.Main(play.Engine)!;
        return (play, camera, camera.Object.GetPart<PanAndZoom>()!);
    }

    [Fact]
    public void The_puzzle_menu_is_an_orthographic_view_fitted_to_the_window_that_a_pinch_leaves_as_it_made_it()
    {
        var (play, camera, zoom) = PuzzleMenu();
        Assert.True(camera.Orthographic);
        Assert.Equal(3.64f, camera.OrthographicSize, 3);
        Assert.Equal((1.5f, 3.64f), (zoom.zoomOutMin, zoom.zoomOutMax));

        Pinch(play, Sky, 20, 5);
        // Five frames of 20 pixels spread the fingers by 100, which takes the size from 3.64 to
        // 2.64. The idle second after it shows that the fit to the window is not applied again
        // over the child's zoom.
        Assert.Equal(3.64f - (5 * 20 * PanAndZoom.PinchSpeed), camera.OrthographicSize, 3);
        play.RunFor(1);
        Assert.Equal(2.64f, camera.OrthographicSize, 3);

        // The whole picture zooms: the backdrop stays while the view moves within it, and slides
        // along once the view reaches past its edge.
        var latar = play.Get("Latar").Transform;
        var fitted = (latar.Position, latar.LocalScale);
        play.Engine.Input.SetAxis(Input.ScrollWheelAxis, 1);
        play.Host.Step();
        // A small move inside the zoomed view: the backdrop must keep both its place and its scale
        // and still cover the view.
        camera.Transform.Position += new Vector3(2, -1, 0);
        play.Host.Step();
        Assert.Equal(fitted, (latar.Position, latar.LocalScale));
        AssertCovers(latar, camera);
        camera.Transform.Position += new Vector3(30, 12, 0);
        play.Host.Step();
        AssertCovers(latar, camera);
        // Covering could also be reached by enlarging the backdrop, so its shift is checked too.
        // The camera has gone 32 units right in all, and the backdrop must have followed by more
        // than 20.
        Assert.True(latar.Position.X > fitted.Position.X + 20, $"{latar.Position}");
    }

    private static void AssertCovers(Transform backdrop, Camera camera)
    {
        // The orthographic size is half the height of the view, and times the aspect it is half
        // the width: a size of 1.8 at 16:9 gives 3.2 by 1.8. The backdrop's world scale is taken
        // as its full size, so it is halved before the four edges are compared.
        var half = new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        var at = camera.Transform.Position;
        var b = backdrop.Position;
        var bh = new Vector2(backdrop.LossyScale.X, backdrop.LossyScale.Y) / 2;
        Assert.True(
            b.X - bh.X <= at.X - half.X && b.X + bh.X >= at.X + half.X && b.Y - bh.Y <= at.Y - half.Y && b.Y + bh.Y >= at.Y + half.Y,
            $"a backdrop of {bh * 2} at {b} for a view of {half * 2} at {at}");
    }

    /// <summary>
    /// With limits 1 and 8, a spread of 100 takes 8 to 7, while pinching together by 100 would give
    /// 9 and is held at 8. Ten frames of 50 would take 2 down to -3 and stop at 1. Still fingers
    /// leave 4 as it is.
    /// </summary>
    [Theory]
    [InlineData(8f, 100f, 1, 7f)]
    [InlineData(8f, -100f, 1, 8f)]
    [InlineData(2f, 50f, 10, 1f)]
    [InlineData(4f, 0f, 3, 4f)]
    public void Two_fingers_change_the_orthographic_size_by_a_hundredth_of_their_spread_within_its_limits(float from, float spread, int frames, float expected)
    {
        var (play, camera, zoom) = PuzzleMenu();
        (zoom.zoomOutMin, zoom.zoomOutMax) = (1f, 8f);
        camera.OrthographicSize = from;
        Pinch(play, Sky, spread, frames);
        Assert.Equal(expected, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_drag_keeps_the_point_first_touched_under_the_finger_and_the_wheel_zooms()
    {
        var (play, camera, _) = PuzzleMenu();
        var input = play.Engine.Input;

        var from = Sky;
        // The world point is taken before the press, and every later frame is compared with it and
        // not with the frame before, so a small slip that adds up over the eight frames would
        // show.
        var touched = camera.ScreenToWorld(new Vector3(from, 0));
        input.PressPointer(from);
        play.Host.Step();
        var at = from;
        for (var i = 0; i < 8; i++)
        {
            at += new Vector2(-25, -10);
            input.MovePointer(at);
            play.Host.Step();
            var under = camera.ScreenToWorld(new Vector3(at, 0));
            Assert.Equal(touched.X, under.X, 3);
            Assert.Equal(touched.Y, under.Y, 3);
        }

        input.ReleasePointer();
        play.Host.Step();
        // Letting go after a drag must not count as choosing a tile, which would have left this
        // scene.
        Assert.Equal("MenuPuzzle", play.Engine.ActiveScene.Name);
        var panned = camera.Transform.Position;
        // The finger went left and down, so the camera has to go right and up to keep the point
        // beneath it.
        Assert.True(panned.X > 0.5f && panned.Y > 0.1f, $"{panned}");

        // A wheel value of 1 takes 1 off the size, from 3.64 to 2.64. Two more would give 0.64, so
        // the lower limit of 1.5 holds it. The position must not change, as the wheel zooms about
        // the middle of the view.
        input.SetAxis(Input.ScrollWheelAxis, 1);
        play.Host.Step();
        Assert.Equal(2.64f, camera.OrthographicSize, 3);
        input.SetAxis(Input.ScrollWheelAxis, 1);
        play.Host.Step();
        input.SetAxis(Input.ScrollWheelAxis, 1);
        play.Host.Step();
        Assert.Equal(1.5f, camera.OrthographicSize, 3);
        Assert.Equal(panned, camera.Transform.Position);
    }

    private static (ScenePlay Play, Camera Camera, CameraPinchZoom Zoom) Viewer()
    {
        var play = new ScenePlay("CharacterViewer");
        play.Host.Step();
        var camera = Camera.Main(play.Engine)!;
        return (play, camera, camera.Object.GetPart<CameraPinchZoom>()!);
    }

    /// <summary>One finger down, moved by <paramref name="step"/> in each of a few frames, and lifted.</summary>
    private static void Pan(ScenePlay play, Vector2 step, int frames)
    {
        // Only the Moved frames carry a delta, so the finger travels exactly frames times step,
        // and the first and last frames add nothing.
        var input = play.Engine.Input;
        var at = Centre;
        input.SetTouch(2, at, Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        for (var i = 0; i < frames; i++)
        {
            at += step;
            input.SetTouch(2, at, step, TouchPhase.Moved);
            play.Host.Step();
        }

        input.SetTouch(2, at, Vector2.Zero, TouchPhase.Ended);
        play.Host.Step();
    }

    [Fact]
    public void On_the_character_viewer_one_finger_moves_the_view_with_it_and_stops_at_the_pan_limits()
    {
        var (play, camera, zoom) = Viewer();
        var start = camera.Transform.Position;
        Assert.Equal((new Vector2(-0.9f, 0.3f), new Vector2(0.9f, 1.1f)), (zoom.panLimitMin, zoom.panLimitMax));

        // 3 frames of 6 pixels to the right at 60 frames a second: the camera goes 0.3 units left.
        Pan(play, new Vector2(6, 0), 3);
        Assert.Equal(start.X - (3 * 6 / 60f), camera.Transform.Position.X, 3);
        Assert.Equal(start.Y, camera.Transform.Position.Y, 3);
        // 900 pixels at 60 to the unit would be 15 units left and up, far beyond the limits, so
        // the camera rests in the corner (-0.9, 1.1). The opposite drag ends in the other corner,
        // and Z stays as it was.
        Pan(play, new Vector2(30, -30), 30);
        Assert.Equal(new Vector3(-0.9f, 1.1f, start.Z), camera.Transform.Position);
        Pan(play, new Vector2(-60, 60), 30);
        Assert.Equal(new Vector3(0.9f, 0.3f, start.Z), camera.Transform.Position);
    }

    [Fact]
    public void With_the_pan_limits_left_at_zero_the_first_pan_puts_the_camera_at_the_origin_and_keeps_it_there()
    {
        // Equal limits leave the clamp a single value for X and for Y, so a pan of any size lands
        // on 0, while Z is not limited.
        var (play, camera, zoom) = Viewer();
        (zoom.panLimitMin, zoom.panLimitMax) = (Vector2.Zero, Vector2.Zero);
        var z = camera.Transform.Position.Z;
        Pan(play, new Vector2(40, 25), 1);
        Assert.Equal(new Vector3(0, 0, z), camera.Transform.Position);
        Pan(play, new Vector2(-80, 90), 10);
        Assert.Equal(new Vector3(0, 0, z), camera.Transform.Position);
    }

    /// <summary>
    /// The field of view starts at 38 and changes by half a degree per pixel: 40 gives 18 and -40
    /// gives 58, while 200 and -200 would give -62 and 138 and stop at 14 and 60. The orthographic
    /// size follows the same rate from 7.5: 2 pixels give 6.5, and the larger pinches stop at 5 and
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(false, 40f, 1, 38f - 20f)]
    [InlineData(false, 200f, 1, 14f)]
    [InlineData(false, -40f, 1, 38f + 20f)]
    [InlineData(false, -200f, 1, 60f)]
    [InlineData(true, 2f, 1, 6.5f)]
    [InlineData(true, 40f, 1, 5f)]
    [InlineData(true, -40f, 2, 20f)]
    public void Two_fingers_zoom_the_field_of_view_or_the_orthographic_size_within_their_limits(bool orthographic, float spread, int frames, float expected)
    {
        var (play, camera, zoom) = Viewer();
        if (orthographic)
        {
            camera.Orthographic = true;
            camera.OrthographicSize = 7.5f;
            (zoom.minOrthoZoom, zoom.maxOrthoZoom) = (5f, 20f);
        }

        Pinch(play, Centre, spread, frames);
        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 3);
        // In the orthographic cases the field of view must still be 38, so a pinch changes only
        // the measure in use.
        Assert.Equal(orthographic ? 38f : expected, camera.FieldOfView, 3);
    }

    [Fact]
    public void With_zoom_off_two_fingers_do_nothing_and_with_pan_off_one_finger_does_nothing()
    {
        var (play, camera, zoom) = Viewer();
        var start = camera.Transform.Position;
        zoom.zoomEnabled = false;
        Pinch(play, Centre, 40, 5);
        Assert.Equal(38f, camera.FieldOfView, 4);
        // Panning is still on here, so this also shows that two fingers are not taken for a pan.
        Assert.Equal(start, camera.Transform.Position);

        zoom.zoomEnabled = true;
        zoom.panEnabled = false;
        Pan(play, new Vector2(30, 30), 5);
        Assert.Equal(start, camera.Transform.Position);
        // With panning still off, a pinch of 10 pixels takes 38 to 33, so the two switches work
        // independently.
        Pinch(play, Centre, 10, 1);
        Assert.Equal(33f, camera.FieldOfView, 3);
    }
}
