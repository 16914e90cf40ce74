/*
 * Drives InputTranslator without a window: each test edits a shared snapshot of device state, has
 * the translator write it into the engine's Input, and checks what a game would read there. Feed
 * does the first half of a frame and EndFrame steps the headless host to finish it, so the two
 * must alternate. Checks on phases and down or up flags therefore sit between a Feed and its
 * EndFrame. The snapshot keeps its values from frame to frame, and a test states only what
 * changes.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public class InputTranslatorTests
{
    private readonly HeadlessHost _host = new();
    private readonly InputTranslator _translator = new();
    /// <summary>
    /// Kept across feeds: a button, key or modifier set in one frame stays set until a later change
    /// clears it.
    /// </summary>
    private readonly InputSnapshot _devices = new();

    private Input Input => _host.Engine.Input;

    // Feeds the devices' state, as the host does before each frame, and runs the frame's input step.
    private void Feed(Action<InputSnapshot>? change = null)
    {
        // The change comes before Apply, so it counts in this frame. With no change, the same
        // device state is applied again, as for a hand that keeps still.
        change?.Invoke(_devices);
        _translator.Apply(_devices, Input);
    }

    private void EndFrame() => _host.Step();

    /// <summary>
    /// Single makes a missing finger, or two touches with the same id, fail the test by throwing.
    /// </summary>
    private Touch Finger(int id) => Input.Touches.Single(t => t.FingerId == id);

    [Fact]
    public void The_mouse_is_the_pointer_and_touch_0()
    {
        Feed(d => d.Mouse = new Vector2(100, 50));
        Assert.Equal(new Vector2(100, 50), Input.PointerPosition);
        Assert.Equal(0, Input.TouchCount);
        EndFrame();
        Feed(d => d.MouseHeld = true);
        Assert.True(Input.PointerDown);
        Assert.Equal(TouchPhase.Began, Finger(0).Phase);
        EndFrame();
        Feed(d => d.Mouse = new Vector2(120, 50));
        // The third value is the movement since the last frame: 120 - 100 = 20 across and nothing
        // up or down.
        Assert.Equal(new Touch(0, new Vector2(120, 50), new Vector2(20, 0), TouchPhase.Moved), Finger(0));
        EndFrame();
        Feed(d => d.MouseHeld = false);
        Assert.True(Input.PointerUp);
        Assert.Equal(TouchPhase.Ended, Finger(0).Phase);
        EndFrame();
        // The ended touch was still listed in its last frame; one more frame with unchanged
        // devices must drop it.
        Feed();
        Assert.Equal(0, Input.TouchCount);
    }

    // Each frame is a list of edges (true a press, false a release) and whether the button is held
    // when the frame is read; a window that reports no edges gives only the held state.
    public static TheoryData<string, bool[][], bool[], int> Clicks => new()
    {
        { "press and release inside one frame", [[true, false]], [false], 1 },
        { "two taps inside one frame", [[true, false, true, false]], [false], 2 },
        { "a press over two frames", [[true], [false]], [true, false], 1 },
        { "held state only", [[], []], [true, false], 1 },
        { "released, then pressed again before the frame", [[true], [false, true], [false]], [true, true, false], 2 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Every_press_and_release_reaches_the_button_however_short(string what, bool[][] edges, bool[] held, int clicks)
    {
        var canvas = _host.Engine.CreateObject("Canvas");
        canvas.AddPart(new Canvas { ReferenceResolution = new Vector2(1280, 720) });
        var play = canvas.AddChild("Play");
        play.AddPart(new RectArea { Size = new Vector2(200, 100) });
        var pressed = 0;
        play.AddPart(new Button()).OnClick.Listen(() => pressed++);
        // The middle of the 1280 x 720 reference. The 200 x 100 button has to lie under this point
        // for its clicks to count.
        var centre = new Vector2(640, 360);
        for (var frame = 0; frame < edges.Length; frame++)
        {
            var (frameEdges, heldNow) = (edges[frame], held[frame]);
            Feed(d =>
            {
                d.Mouse = centre;
                d.MouseHeld = heldNow;
                // The snapshot is reused, so the last frame's edges are taken out before this
                // frame's go in; otherwise one press could be counted again.
                d.MouseEdges.Clear();
                d.MouseEdges.AddRange(frameEdges.Select(p => new MouseEdge(p, centre)));
            });
            EndFrame();
        }

        // In the last case the frames carry a press, then a release and a press, then a release:
        // two full clicks, though the held state reads true, true, false and shows only one.
        Assert.True(clicks == pressed, $"{what}: {pressed} clicks, not {clicks}");
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void Ctrl_drag_pinches_two_fingers_about_the_press_point()
    {
        var anchor = new Vector2(400, 300);
        Feed(d =>
        {
            d.Mouse = anchor;
            d.MouseHeld = true;
            d.Ctrl = true;
        });
        Assert.Equal(2, Input.TouchCount);
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        // The distance at the moment of the press is the measure for both later drags, one wider
        // and one narrower.
        var start = Vector2.Distance(Finger(0).Position, Finger(1).Position);
        EndFrame();

        Feed(d => d.Mouse = anchor + new Vector2(60, 0));
        var spread = Vector2.Distance(Finger(0).Position, Finger(1).Position);
        Assert.True(spread > start + 50, $"fingers {start} apart became {spread}, not wider");
        // The fingers move symmetrically, so the point halfway between them stays on the press
        // point while the distance changes.
        Assert.Equal(anchor, (Finger(0).Position + Finger(1).Position) / 2);
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        EndFrame();

        // Measured from the press point, not from the last position: 120 to the left must bring
        // the fingers closer than they began.
        Feed(d => d.Mouse = anchor - new Vector2(120, 0));
        Assert.True(Vector2.Distance(Finger(0).Position, Finger(1).Position) < start);
        EndFrame();

        Feed(d => d.MouseHeld = false);
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        EndFrame();
        Feed();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Shift_drag_twists_the_fingers_by_the_angle_swept_round_the_press_point_without_changing_their_distance()
    {
        var anchor = new Vector2(400, 300);
        Feed(d =>
        {
            d.Mouse = anchor;
            d.MouseHeld = true;
            d.Shift = true;
        });
        var before = Finger(1).Position - Finger(0).Position;
        // Signed angle from the first finger-to-finger line to the current one, as atan2 of cross
        // and dot product. It lies between -π and π, so turns past a half come out negative. Each
        // call also checks that the distance is unchanged to three decimals.
        float Turned()
        {
            var after = Finger(1).Position - Finger(0).Position;
            Assert.Equal(before.Length(), after.Length(), 3);
            return MathF.Atan2((before.X * after.Y) - (before.Y * after.X), Vector2.Dot(before, after));
        }

        // Straight out from the press point turns nothing; a quarter round it, anticlockwise, a quarter.
        foreach (var (to, angle) in new[] { (new Vector2(5, 0), 0f), (new Vector2(100, 0), 0f), (new Vector2(70, 70), MathF.PI / 4), (new Vector2(0, 100), MathF.PI / 2) })
        {
            // The frame before is still open here, the press frame on the first round, so it is
            // ended before the next drag is fed.
            EndFrame();
            Feed(d => d.Mouse = anchor + to);
            Assert.Equal(angle, Turned(), 3);
            Assert.Equal(anchor, (Finger(0).Position + Finger(1).Position) / 2);
        }

        // On round past the half, where the drag's direction jumps from +180° to -180°: the
        // fingers go on turning the same way, to five eighths of a turn.
        foreach (var to in new[] { new Vector2(-100, 10), new Vector2(-100, -10), new Vector2(-70, -70) })
        {
            EndFrame();
            Feed(d => d.Mouse = anchor + to);
        }

        // The drag ends at (-70, -70), 225° round from the start. Turned reports that as -135°,
        // and adding a full turn gives 225°, or 5π/4.
        Assert.Equal(5 * MathF.PI / 4, Turned() + (2 * MathF.PI), 3);
    }

    [Fact]
    public void Keys_go_down_and_up_once_and_Escape_is_the_Back_key()
    {
        // Pressed as Escape but read as Back, and further down released and read as Escape: both
        // names must answer for the one key.
        Feed(d => d.Held.Add(Key.Escape));
        Assert.True(Input.GetKeyDown(Key.Back));
        Assert.True(Input.AnyKey);
        EndFrame();
        // The key is still held, so only the down flag goes; GetKey stays true.
        Feed();
        Assert.False(Input.GetKeyDown(Key.Back));
        Assert.True(Input.GetKey(Key.Back));
        EndFrame();
        Feed(d => d.Held.Clear());
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.AnyKey);
    }

    [Fact]
    public void The_wheel_lasts_one_frame_on_the_scroll_axis()
    {
        Feed(d => d.Wheel = 2);
        Assert.Equal(2f, Input.GetAxis(Input.ScrollWheelAxis));
        EndFrame();
        Feed(d => d.Wheel = 0);
        Assert.Equal(0f, Input.GetAxis(Input.ScrollWheelAxis));
    }

    /// <summary>
    /// Each row gives the held keys, the stick's x and y, then the expected x and y. A stick at
    /// (0.1, 0.05) is near enough to rest to give zero, (0.5, -0.5) passes unchanged, and (1, 1),
    /// about 1.41 long, is cut to length 1, or 0.7071 each way. Left with the stick at 0.9 gives
    /// -1, not the sum of -0.1.
    /// </summary>
    public static TheoryData<Key[], float, float, float, float> Joystick => new()
    {
        { [Key.Right], 0, 0, 1, 0 },
        { [Key.A], 0, 0, -1, 0 },
        { [Key.Up, Key.Right], 0, 0, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.W, Key.S], 0, 0, 0, 0 },
        { [], 0.1f, 0.05f, 0, 0 },
        { [], 0.5f, -0.5f, 0.5f, -0.5f },
        { [], 1f, 1f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.Left], 0.9f, 0, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Joystick))]
    public void Arrows_WASD_and_the_stick_give_a_joystick_direction_of_at_most_length_1(Key[] keys, float stickX, float stickY, float x, float y)
    {
        Feed(d =>
        {
            // xUnit makes a new instance of the class for each row, so no keys are left over from
            // the row before.
            d.Held.UnionWith(keys);
            d.Stick = new Vector2(stickX, stickY);
        });
        Assert.Equal(x, Input.GetAxis(InputTranslator.HorizontalAxis), 4);
        Assert.Equal(y, Input.GetAxis(InputTranslator.VerticalAxis), 4);
    }
}
