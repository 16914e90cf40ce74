/*
 * Drives the drag, twist and pinch scripts by injecting touches into the engine's Input and
 * stepping the host, then reads the model's transform or the UI element's offset. The constructor
 * sets up the camera, Model places an object with the script under test, and Gesture plays a full
 * touch from Began to Ended. Input must be set before each step, since a step is what lets the
 * scripts see it. Expected places are mostly worked out by projecting world points through the
 * same camera.
 */
using System.Numerics;
using TofiAR.App.Activities.Touch;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Activities;

/// <summary>The gesture scripts on injected fingers, seen through a perspective camera.</summary>
public class TouchGestureTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no touches, objects or log
    /// lines carry over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public TouchGestureTests()
    {
        var cam = _host.Engine.CreateObject("Main Camera", Camera.MainCameraTag);
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddPart(new Camera());
    }

    private Input Input => _host.Engine.Input;

    /// <summary>
    /// Drops the depth that WorldToScreen returns in Z; a test that checks depth calls the camera
    /// directly.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = _camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private T Model<T>(Vector3 at, T script)
        where T : Script
    {
        var obj = _host.Engine.CreateObject("Tofi");
        obj.Transform.Position = at;
        obj.AddPart(script);
        // One frame runs with the script in place before the test changes its settings or sends
        // touches.
        _host.Step();
        return script;
    }

    /// <summary>Puts fingers down at the first points, then moves them in even steps to the last, a frame each.</summary>
    private void Gesture(Vector2[] from, Vector2[] to, int steps = 4)
    {
        // All fingers go down before the one step, so the script sees them begin in the same
        // frame.
        for (var f = 0; f < from.Length; f++)
        {
            Input.SetTouch(f, from[f], Vector2.Zero, TouchPhase.Began);
        }

        _host.Step();
        // The cast keeps the division fractional; whole-number division would hold the fingers at
        // the start until the last step. With 4 steps they stand at 0.25, 0.5, 0.75 and 1 of the
        // way, so they end exactly on the target.
        for (var i = 1; i <= steps; i++)
        {
            for (var f = 0; f < from.Length; f++)
            {
                Input.SetTouch(f, Vector2.Lerp(from[f], to[f], i / (float)steps), Vector2.Zero, TouchPhase.Moved);
            }

            _host.Step();
        }

        for (var f = 0; f < from.Length; f++)
        {
            Input.SetTouch(f, to[f], Vector2.Zero, TouchPhase.Ended);
        }

        // The Ended phase gets a frame of its own, so a gesture takes steps + 2 frames in all.
        _host.Step();
    }

    /// <summary>
    /// Half distances are measured from the centre, so the expected scale factor is toHalf /
    /// fromHalf: 50 to 100 doubles the model, 150 to 100 gives two thirds.
    /// </summary>
    private void Pinch(Vector2 centre, float fromHalf, float toHalf, int steps = 4) =>
        Gesture([centre - new Vector2(fromHalf, 0), centre + new Vector2(fromHalf, 0)], [centre - new Vector2(toHalf, 0), centre + new Vector2(toHalf, 0)], steps);

    [Fact]
    public void A_drag_moves_the_model_under_the_finger_at_its_own_depth_and_a_required_second_finger_or_a_missing_camera_holds_it()
    {
        var drag = Model(new Vector3(1, 0.5f, 2), new GestureTranslate());
        var start = ScreenOf(drag.Transform.Position);
        var depth = _camera.WorldToScreen(drag.Transform.Position).Z;

        Gesture([start], [start + new Vector2(120, -40)]);
        var moved = _camera.WorldToScreen(drag.Transform.Position);
        Assert.Equal(start.X + 120, moved.X, 0.01f);
        Assert.Equal(start.Y - 40, moved.Y, 0.01f);
        Assert.Equal(depth, moved.Z, 0.001f);

        // One finger against a required two must leave the model where the first drag put it.
        drag.RequiredFingerCount = 2;
        var held = drag.Transform.Position;
        Gesture([start], [start + new Vector2(200, 0)]);
        Assert.Equal(held, drag.Transform.Position);

        // The finger rule is lifted again, so that only the missing camera can hold the model in
        // the last drag.
        drag.RequiredFingerCount = 0;
        _camera.Object.Destroy();
        _host.Step();
        Gesture([start], [start + new Vector2(200, 0)], steps: 3);
        Assert.Equal(held, drag.Transform.Position);
        // Three lines for three Moved frames: the Began and Ended frames and the step without
        // fingers log nothing.
        Assert.Equal(3, _host.Engine.Log.Texts.Count(t => t == GestureScript.NoCameraLine));
    }

    [Fact]
    public void A_drag_moves_a_ui_element_across_its_scaled_canvas_and_a_finger_that_started_over_the_ui_is_ignored_by_default()
    {
        var canvas = _host.Engine.CreateObject("Canvas");
        canvas.AddPart(new Canvas { ReferenceResolution = new Vector2(640, 360) });
        var card = canvas.AddChild("Card");
        var area = card.AddPart(new RectArea { Size = new Vector2(100, 100) });
        card.AddPart(new RawImage());
        var drag = card.AddPart(new GestureTranslate());
        _host.Step();
        var centre = new Vector2(640, 360);

        // The finger starts on the card itself, which counts as UI, so the default setting ignores
        // the whole drag.
        Gesture([centre], [centre + new Vector2(100, 60)]);
        Assert.Equal(Vector2.Zero, area.Offset);

        drag.IgnoreStartedOverGui = false;
        Gesture([centre], [centre + new Vector2(100, 60)]);
        var rect = area.ScreenRect(_host.Engine.Screen);
        // The offset is in canvas units and the finger moves in pixels. At two pixels per unit,
        // (100, 60) pixels become (50, 30) units, and the card's centre goes from (640, 360) to
        // (740, 420) on screen.
        Assert.Equal(new Vector2(50, 30), area.Offset);
        Assert.Equal(740f, rect.X + (rect.Width / 2), 0.01f);
        Assert.Equal(420f, rect.Y + (rect.Height / 2), 0.01f);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void A_twist_turns_the_model_by_its_angle_about_the_axis_in_its_own_or_the_world_s_axes(Space space)
    {
        // The model starts tilted by 90 degrees so that its own axes differ from the world's;
        // untilted, both spaces would give the same result and the test could not tell them apart.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var turn = Model(Vector3.Zero, new GestureRotate { Space = space });
        turn.Transform.LocalRotation = tilt;
        var c = new Vector2(640, 360);
        var angle = 30f * MathF.PI / 180f;
        var end = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 100;

        // Two fingers turned by 30 degrees anticlockwise about their centre, a few degrees a frame.
        Input.SetTouch(0, c + new Vector2(100, 0), Vector2.Zero, TouchPhase.Began);
        Input.SetTouch(1, c - new Vector2(100, 0), Vector2.Zero, TouchPhase.Began);
        _host.Step();
        for (var i = 1; i <= 6; i++)
        {
            var a = angle * i / 6;
            var r = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100;
            Input.SetTouch(0, c + r, Vector2.Zero, TouchPhase.Moved);
            Input.SetTouch(1, c - r, Vector2.Zero, TouchPhase.Moved);
            _host.Step();
        }

        // The right-hand factor of a quaternion product acts first, so tilt * about turns about
        // the model's own axis and about * tilt about the world's.
        var about = Quaternion.CreateFromAxisAngle(new Vector3(0, -1, 0), angle);
        var expected = space == Space.Self ? tilt * about : about * tilt;
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared with 1 and its sign is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turn.Transform.LocalRotation)) > 0.99999f, $"{turn.Transform.LocalRotation} is not {expected}");
        Assert.Equal(c + end, Input.GetTouch(0).Position);
    }

    [Fact]
    public void A_pinch_scales_about_the_pivot_or_keeps_the_point_under_the_fingers_there_and_the_wheel_counts_by_its_sensitivity()
    {
        var scale = Model(new Vector3(1, 0, 0), new GestureScale());
        // The fingers' centre lies over (2, 1, 0), away from the model's pivot at (1, 0, 0), so
        // scaling about one or the other gives different positions.
        var centre = ScreenOf(new Vector3(2, 1, 0));
        Pinch(centre, 50, 100);
        Assert.Equal(2f, scale.Transform.LocalScale.X, 0.001f);
        Assert.Equal(new Vector3(1, 0, 0), scale.Transform.Position);

        // Relative: the world point under the fingers' centre, (2, 1, 0), is still under it.
        scale.Transform.LocalScale = Vector3.One;
        scale.Relative = true;
        Pinch(centre, 50, 100);
        // The point as an offset from the pivot at scale 1: (2, 1, 0) - (1, 0, 0). At scale 2 the
        // model must therefore have moved to about (0, -1, 0) for the point to stay put.
        var local = new Vector3(1, 1, 0);
        var underCentre = scale.Transform.Position + (local * scale.Transform.LocalScale);
        var s = ScreenOf(underCentre);
        Assert.Equal(centre.X, s.X, 0.05f);
        Assert.Equal(centre.Y, s.Y, 0.05f);

        scale.Relative = false;
        scale.Transform.LocalScale = Vector3.One;
        scale.WheelSensitivity = 0.1f;
        Input.SetAxis(Input.ScrollWheelAxis, 2);
        _host.Step();
        // The axis keeps the value it was given, so it is set back to 0; the further frame must
        // then leave the scale alone.
        Input.SetAxis(Input.ScrollWheelAxis, 0);
        _host.Step();
        // Wheel steps compound: 2 at a sensitivity of 0.1 gives 1.1 * 1.1 = 1.21, not 1.2.
        Assert.Equal(1.21f, scale.Transform.LocalScale.X, 0.0001f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shrunk_to_its_smallest_a_clamped_model_goes_back_to_its_place_on_every_pinch_in(bool clamp)
    {
        var scale = Model(new Vector3(3, 1, 0), new GestureScale
        {
            ScaleClamp = clamp,
            ScaleMin = new Vector3(0.5f),
            ScaleMax = new Vector3(2f),
            default_pos_x = 0,
            default_pos_y = -1,
            default_pos_z = 2,
        });
        scale.Transform.LocalScale = new Vector3(0.6f);
        var centre = new Vector2(640, 360);

        // The pinch asks for 0.6 * 100 / 150 = 0.4. The clamp stops at 0.5 and sends the model to
        // its default position; without it the scale is 0.4 and the place is kept.
        Pinch(centre, 150, 100);
        Assert.Equal(clamp ? 0.5f : 0.4f, scale.Transform.LocalScale.X, 0.0001f);
        Assert.Equal(clamp ? new Vector3(0, -1, 2) : new Vector3(3, 1, 0), scale.Transform.LocalPosition);

        // The model is moved away by hand to show that the return happens again when the scale
        // already is at its minimum. Unclamped, this pinch gives 0.4 * 120 / 150 = 0.32.
        scale.Transform.LocalPosition = new Vector3(3, 1, 0);
        Pinch(centre, 150, 120);
        Assert.Equal(clamp ? 0.5f : 0.32f, scale.Transform.LocalScale.X, 0.0001f);
        Assert.Equal(clamp ? new Vector3(0, -1, 2) : new Vector3(3, 1, 0), scale.Transform.LocalPosition);

        // Grown past the top the clamp holds it there, and its place is left alone.
        Pinch(centre, 50, 400);
        // The pinch asks for 8 times the size: 0.5 * 8 is held at 2, while 0.32 * 8 = 2.56 goes
        // through unclamped.
        Assert.Equal(clamp ? 2f : 2.56f, scale.Transform.LocalScale.X, 0.001f);
    }
}
