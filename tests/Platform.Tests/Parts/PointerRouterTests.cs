/*
 * Drives a headless engine with simulated fingers and checks who receives each one: a button,
 * another UI element, a world collider, a claimed area or a listener for unowned fingers. A test
 * sets touch or pointer state on Input, calls Step so that the engine delivers that frame's
 * moments, then reads what a PointerProbe recorded. The constructor sets up the camera and canvas,
 * and the helpers add targets at known screen positions. Input set between two Steps falls into
 * one frame, so the order of these calls decides which moments are expected.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

/// <summary>Writes down every pointer moment its object (or its claim or listening) receives.</summary>
internal sealed class PointerProbe : Script
{
    /// <summary>
    /// Holds the moments of different fingers together in arrival order, so an index such as
    /// Seen[1] in a test depends on the exact run of moments before it.
    /// </summary>
    public List<(string Moment, PointerEvent Pointer)> Seen = [];

    /// <summary>
    /// Built anew at each enumeration as text such as "down:2" for finger 2 going down, so one
    /// assertion can check the kind, the finger and the order together.
    /// </summary>
    public IEnumerable<string> Journal => Seen.Select(s => $"{s.Moment}:{s.Pointer.FingerId}");

    protected internal override void OnPointerDown(PointerEvent pointer) => Seen.Add(("down", pointer));

    protected internal override void OnPointerDrag(PointerEvent pointer) => Seen.Add(("drag", pointer));

    protected internal override void OnPointerUp(PointerEvent pointer) => Seen.Add(("up", pointer));
}

public class PointerRouterTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the engine, its touches and
    /// the recorded clicks start fresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = [];
    private readonly Camera _camera;
    private readonly SceneObject _canvas;

    public PointerRouterTests()
    {
        var cam = _host.Engine.CreateObject("Main Camera", Camera.MainCameraTag);
        // With the camera on the z axis, the world origin appears at the screen centre, (640,
        // 360), which is where the tests press to land on a box placed there.
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddPart(new Camera());
        _canvas = _host.Engine.CreateObject("Canvas");
        _canvas.AddPart(new Canvas { ReferenceResolution = new Vector2(1280, 720) });
    }

    private Input Input => _host.Engine.Input;

    private PointerRouter Router => _host.Engine.Service<PointerRouter>();

    /// <summary>
    /// Drops the third component of the projected point, so the result can be fed straight back in
    /// as a touch position.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = _camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private Button AddButton(string name, Vector2 centre, Vector2 size)
    {
        var obj = _canvas.AddChild(name);
        // Offset counts from the canvas centre, so half the 1280 by 720 reference size is taken
        // off: a centre of (200, 360) becomes an offset of (-440, 0). The helper relies on screen
        // and reference resolution being the same size.
        obj.AddPart(new RectArea { Size = size, Offset = centre - new Vector2(640, 360) });
        var b = obj.AddPart(new Button());
        b.OnClick.Listen(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The probe sits on the same object as the collider, which makes the box an owner for fingers
    /// that go down on it. A box with a collider alone leaves such a finger unowned.
    /// </summary>
    private (SceneObject Obj, PointerProbe Probe) AddWorldBox(float size = 4)
    {
        var obj = _host.Engine.CreateObject("Piece");
        obj.Transform.LocalScale = new Vector3(size);
        obj.AddPart(new BoxCollider());
        return (obj, obj.AddPart(new PointerProbe()));
    }

    /// <summary>
    /// Passes a zero delta, so the movement that a pointer event reports has to come from the
    /// change of position between frames.
    /// </summary>
    private void Touch(int finger, Vector2 at, TouchPhase phase = TouchPhase.Moved) => Input.SetTouch(finger, at, Vector2.Zero, phase);

    [Fact]
    public void Two_fingers_at_once_on_a_button_and_on_a_world_collider_each_reach_only_their_owner()
    {
        var (_, world) = AddWorldBox();
        var play = AddButton("Play", new Vector2(640, 360), new Vector2(100, 100));
        var onButton = play.Object.AddPart(new PointerProbe());
        // The box is 4 wide, so its near face lies at z = -2 and ends at x = 2. The point at x =
        // 1.6 is on that face and has to fall clear of the button, which covers 590 to 690 across
        // the screen.
        var onBox = ScreenOf(new Vector3(1.6f, 0, -2));
        // Checks the setup first: if the button were laid out elsewhere, the ownership assertions
        // below would fail for a misleading reason.
        Assert.True(play.GetPart<RectArea>()!.ScreenRect(_host.Engine.Screen).Contains(new Vector2(640, 360)));
        _host.Step();

        // The button lies over the box: the finger on it belongs to the button, not to the box behind.
        Touch(0, new Vector2(640, 360), TouchPhase.Began);
        Touch(2, onBox, TouchPhase.Began);
        _host.Step();
        Assert.True(play.IsHeld);
        // Still inside the button, so the lift that follows counts as a click.
        Touch(0, new Vector2(650, 370));
        Touch(2, onBox + new Vector2(-5, 0));
        _host.Step();
        Touch(0, new Vector2(650, 370), TouchPhase.Ended);
        Touch(2, onBox + new Vector2(-5, 0), TouchPhase.Ended);
        _host.Step();

        Assert.Equal(["Play"], _clicks);
        Assert.False(play.IsHeld);
        Assert.Equal(["down:0", "drag:0", "up:0"], onButton.Journal);
        Assert.Equal(["down:2", "drag:2", "up:2"], world.Journal);
        Assert.All(world.Seen, s => Assert.Same(world.GetPart<BoxCollider>(), s.Pointer.Collider));
        Assert.Equal(new Vector2(-5, 0), world.Seen[1].Pointer.Delta);
        // Once the frame with the lifts has run, the router must have let go of both fingers.
        Assert.Empty(Router.Fingers);
    }

    [Fact]
    public void A_finger_that_drags_off_its_button_does_not_click_nor_pass_to_what_it_lifts_over_but_a_tap_within_a_frame_clicks()
    {
        var (_, world) = AddWorldBox();
        var play = AddButton("Play", new Vector2(200, 360), new Vector2(100, 100));
        _host.Step();

        Touch(3, new Vector2(200, 360), TouchPhase.Began);
        _host.Step();
        Assert.True(play.IsHeld);
        Touch(3, new Vector2(640, 360));
        _host.Step();
        // Leaving the button, which spans 150 to 250 across, ends the held state but not the
        // ownership: the box now under the finger gets no moments from it, not even the lift.
        Assert.False(play.IsHeld);
        Touch(3, new Vector2(640, 360), TouchPhase.Ended);
        _host.Step();
        Assert.Empty(_clicks);
        Assert.Empty(world.Seen);

        // Pressed and released between two frames: that one frame still clicks.
        Input.PressPointer(new Vector2(200, 360));
        Input.ReleasePointer();
        _host.Step();
        Assert.Equal(["Play"], _clicks);
    }

    [Fact]
    public void A_drag_on_a_world_object_reports_positions_the_hit_point_and_the_texture_coordinate_under_the_finger()
    {
        var picture = _host.Engine.CreateObject("Picture");
        // Spans -2 to 2 on both axes, so (1, -1, 0) lies on it and (3, 0, 0) is past its right
        // edge.
        var collider = picture.AddPart(new MeshCollider { SharedMesh = Primitives.Quad(4, 4) });
        var probe = picture.AddPart(new PointerProbe());
        _host.Step();

        var centre = ScreenOf(Vector3.Zero);
        var corner = ScreenOf(new Vector3(1, -1, 0));
        var off = ScreenOf(new Vector3(3, 0, 0));
        Input.PressPointer(centre);
        _host.Step();
        Input.MovePointer(corner);
        _host.Step();
        Input.MovePointer(off);
        _host.Step();
        // Gives no new position, so the up moment has to report the last one, as the final
        // assertion checks.
        Input.ReleasePointer();
        _host.Step();

        Assert.Equal(["down:0", "drag:0", "drag:0", "up:0"], probe.Journal);
        var (down, drag, away) = (probe.Seen[0].Pointer, probe.Seen[1].Pointer, probe.Seen[2].Pointer);
        Assert.Same(collider, down.Collider);
        Assert.True(down.OverTarget);
        AssertNear(new Vector2(0.5f, 0.5f), down.TextureCoord!.Value);
        AssertNear(Vector3.Zero, down.WorldPoint);

        // The quad's corners carry (0,0) bottom-left to (1,1) top-right: (1,-1) on a 4-wide quad is (0.75, 0.25).
        Assert.Equal(corner, drag.Position);
        // Delta is measured from the previous frame, while PressPosition stays where the finger
        // went down.
        Assert.Equal(corner - centre, drag.Delta);
        Assert.Equal(centre, drag.PressPosition);
        AssertNear(new Vector2(0.75f, 0.25f), drag.TextureCoord!.Value);
        AssertNear(new Vector3(1, -1, 0), drag.WorldPoint);

        // Off the quad it is still the quad's finger, with no texture coordinate, at the depth it went down at.
        Assert.False(away.OverTarget);
        Assert.Null(away.TextureCoord);
        Assert.Equal(Vector3.Distance(down.Ray.Origin, down.WorldPoint), Vector3.Distance(away.Ray.Origin, away.WorldPoint), 3);
        Assert.Equal(off, probe.Seen[3].Pointer.Position);
    }

    [Fact]
    public void A_ui_element_with_pointer_moments_takes_drags_with_the_coordinate_across_it_and_keeps_them_from_the_world()
    {
        var (_, world) = AddWorldBox(size: 40);
        var sheet = _canvas.AddChild("Sheet");
        sheet.AddPart(new RectArea { Size = new Vector2(400, 200) });
        sheet.AddPart(new RawImage());
        var brush = sheet.AddPart(new PointerProbe());
        _host.Step();

        // The sheet spans x 440..840 and y 260..460.
        Input.PressPointer(new Vector2(540, 310));
        _host.Step();
        Input.MovePointer(new Vector2(740, 410));
        _host.Step();
        Input.ReleasePointer();
        _host.Step();

        Assert.Equal(["down:0", "drag:0", "up:0"], brush.Journal);
        // Position across the rect divided by its size: (540 - 440) / 400 and (310 - 260) / 200
        // both give 0.25. The second point gives 300 / 400 and 150 / 200, both 0.75.
        AssertNear(new Vector2(0.25f, 0.25f), brush.Seen[0].Pointer.TextureCoord!.Value);
        AssertNear(new Vector2(0.75f, 0.75f), brush.Seen[1].Pointer.TextureCoord!.Value);
        Assert.True(brush.Seen[0].Pointer.StartedOverUi);
        Assert.Empty(world.Seen);
    }

    [Fact]
    public void A_claimed_finger_stays_with_its_owner_while_two_other_fingers_pinch_for_the_listener()
    {
        // Neither this object nor the next is given a collider or a rect, so their moments have to
        // come through the claim and the listening registered below.
        var joystick = _host.Engine.CreateObject("Joystick").AddPart(new PointerProbe());
        var pinch = _host.Engine.CreateObject("Pinch").AddPart(new PointerProbe());
        AddButton("Back", new Vector2(100, 650), new Vector2(100, 100));
        _host.Step();
        var claim = Router.ClaimArea(joystick, p => p.X < 640);
        Router.ListenToUnowned(pinch);

        Touch(2, new Vector2(300, 200), TouchPhase.Began);
        _host.Step();
        Touch(2, new Vector2(320, 220));
        Touch(3, new Vector2(900, 360), TouchPhase.Began);
        Touch(4, new Vector2(1000, 360), TouchPhase.Began);
        _host.Step();
        Touch(2, new Vector2(340, 240));
        Touch(3, new Vector2(850, 360));
        Touch(4, new Vector2(1050, 360));
        _host.Step();
        // Finger 2 is not touched in this frame but is still down, which is why the joystick
        // records a third drag without any movement.
        Touch(3, new Vector2(850, 360), TouchPhase.Ended);
        Touch(4, new Vector2(1050, 360), TouchPhase.Ended);
        _host.Step();
        Touch(2, new Vector2(340, 240), TouchPhase.Ended);
        _host.Step();

        Assert.Equal(["down:2", "drag:2", "drag:2", "drag:2", "up:2"], joystick.Journal);
        Assert.Equal(["down:3", "down:4", "drag:3", "drag:4", "up:3", "up:4"], pinch.Journal);
        // Entries 2 and 3 are the drags of the pinch frame: 900 to 850 gives -50 and 1000 to 1050
        // gives 50.
        Assert.Equal(new Vector2(-50, 0), pinch.Seen[2].Pointer.Delta);
        Assert.Equal(new Vector2(50, 0), pinch.Seen[3].Pointer.Delta);

        // A button inside the claimed area still takes its finger; a finger there after the claim
        // is given up goes to the listener.
        Input.PressPointer(new Vector2(100, 650));
        Input.ReleasePointer();
        _host.Step();
        Assert.Equal(["Back"], _clicks);
        // Finger 5 then lands exactly where finger 2 did, yet the joystick stays at its five
        // moments because the claim has ended.
        claim.Dispose();
        Touch(5, new Vector2(300, 200), TouchPhase.Began);
        _host.Step();
        Assert.Equal(5, joystick.Seen.Count);
        Assert.Equal("down:5", pinch.Journal.Last());
    }

    [Fact]
    public void A_finger_on_an_overlay_button_is_the_gui_pass_s_and_a_destroyed_listener_hears_no_more()
    {
        var backdrop = _host.Engine.CreateObject("Backdrop");
        backdrop.Transform.LocalScale = new Vector3(40);
        backdrop.AddPart(new BoxCollider());
        var overlay = _host.Engine.CreateObject("Overlay").AddPart(new OverlayButtons());
        var listener = _host.Engine.CreateObject("Listener").AddPart(new PointerProbe());
        _host.Step();
        Router.ListenToUnowned(listener);

        Input.PressPointer(new Vector2(100, 670));
        _host.Step();
        Input.ReleasePointer();
        _host.Step();
        Assert.Equal(1, overlay.Presses);
        // A press taken by the overlay button counts as owned, so nothing of it reaches the
        // listener.
        Assert.Empty(listener.Seen);

        // The box has no pointer moments, so a finger on it is unowned, with the box it went down on.
        Input.PressPointer(new Vector2(640, 360));
        Input.ReleasePointer();
        _host.Step();
        Assert.Equal(["down:0", "up:0"], listener.Journal);
        Assert.NotNull(listener.Seen[0].Pointer.Collider);

        listener.Object.Destroy();
        _host.Step();
        Input.PressPointer(new Vector2(640, 360));
        _host.Step();
        // These are the down and up from before the destruction; the last press added nothing.
        Assert.Equal(2, listener.Seen.Count);
    }

    // The second tap goes down this long after the first lifted, this far from it.
    [Theory]
    [InlineData(0.1, 0f, 2)]
    [InlineData(0.25, 30f, 2)]
    [InlineData(0.5, 0f, 1)]
    [InlineData(0.1, 100f, 1)]
    public void A_tap_soon_after_and_near_the_last_one_counts_on(double after, float away, int count)
    {
        // The cases bracket both limits: a gap of 0.25 seconds and 30 pixels still counts on,
        // while 0.5 seconds or 100 pixels starts again at 1.
        var probe = _host.Engine.CreateObject("Sheet").AddPart(new PointerProbe());
        _host.Step();
        Router.ListenToUnowned(probe);
        Input.PressPointer(new Vector2(300, 300));
        Input.ReleasePointer();
        _host.Step();
        _host.RunFor(after);
        Input.PressPointer(new Vector2(300 + away, 300));
        _host.Step();

        Assert.Equal(count, Input.GetTouch(0).TapCount);
        Assert.Equal([1, count], probe.Seen.Where(s => s.Moment == "down").Select(s => s.Pointer.TapCount));

        // Two taps inside one frame are a double tap too, and each finger keeps the count it went down with.
        Input.ReleasePointer();
        // Waiting a full second ends the earlier run of taps, so the next press counts from 1.
        _host.RunFor(1);
        Input.PressPointer(new Vector2(600, 300));
        Input.ReleasePointer();
        Input.PressPointer(new Vector2(600, 300));
        _host.Step();
        Input.MovePointer(new Vector2(610, 300));
        _host.Step();
        Assert.Equal(2, Input.GetTouch(0).TapCount);
        // The first four entries are the downs and ups of the two earlier taps, so they are
        // skipped.
        Assert.Equal([1, 2], probe.Seen.Skip(4).Where(s => s.Moment == "down").Select(s => s.Pointer.TapCount));
    }

    /// <summary>
    /// Points pass through the camera's projection in single precision, so a distance under 0.001
    /// counts as equal.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
