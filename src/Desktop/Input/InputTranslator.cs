using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Turns the window's devices into the engine's input: the mouse is the pointer and touch 0;
/// Ctrl + drag pinches and Shift + drag twists with a second, emulated finger about the point
/// where the drag began (a twist by the angle the drag sweeps round that point); arrows, WASD and a gamepad's stick give the joystick axes.
/// </summary>
public sealed class InputTranslator
{
    public const string HorizontalAxis = Input.HorizontalAxis;
    public const string VerticalAxis = Input.VerticalAxis;

    /// <summary>Half the distance between the emulated fingers when a gesture begins, in pixels.</summary>
    public const float GestureRadius = 100f;

    /// <summary>How far a twisting drag goes from the press point before its direction counts, in pixels.</summary>
    public const float TwistDeadZone = 10f;

    private const float StickDeadZone = 0.15f;
    private const int EmulatedFinger = 1;

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<int> _realTouches = [];
    private Gesture _gesture;
    private Vector2 _anchor;
    private Vector2 _fingerA;
    private Vector2 _fingerB;

    /// <summary>The twist so far (radians, anticlockwise on screen) and the drag's direction when last seen.</summary>
    private float _twist;
    private float? _twistDirection;

    private enum Gesture
    {
        None,
        Pinch,
        Twist,
    }

    public void Apply(InputSnapshot now, Input input)
    {
        ApplyKeys(now, input);
        ApplyPointer(now, input);
        ApplyRealTouches(now, input);
        if (now.Wheel != 0)
        {
            input.SetAxis(Input.ScrollWheelAxis, now.Wheel);
        }

        var stick = JoystickDirection(now);
        input.SetAxis(HorizontalAxis, stick.X);
        input.SetAxis(VerticalAxis, stick.Y);
    }

    private void ApplyKeys(InputSnapshot now, Input input)
    {
        foreach (var key in _held.ToArray())
        {
            if (!now.Held.Contains(key))
            {
                _held.Remove(key);
                input.ReleaseKey(key);
            }
        }

        foreach (var key in now.Held)
        {
            if (_held.Add(key))
            {
                input.PressKey(key);
            }
        }
    }

    private void ApplyPointer(InputSnapshot now, Input input)
    {
        // The button's edges in the order they came, so a press and release inside one frame
        // still reach the frame; then the held state closes whatever the edges did not say.
        foreach (var edge in now.MouseEdges)
        {
            if (edge.Pressed)
            {
                Press(edge.Position, now, input);
            }
            else
            {
                input.MovePointer(edge.Position);
                Release(input);
            }
        }

        if (now.MouseHeld && !input.PointerHeld)
        {
            Press(now.Mouse, now, input);
            return;
        }

        if (!now.MouseHeld && input.PointerHeld)
        {
            Release(input);
        }

        input.MovePointer(now.Mouse);
        if (input.PointerHeld && _gesture != Gesture.None)
        {
            var (a, b) = Fingers(now.Mouse);
            input.SetTouch(0, a, a - _fingerA, a == _fingerA ? TouchPhase.Stationary : TouchPhase.Moved);
            input.SetTouch(EmulatedFinger, b, b - _fingerB, b == _fingerB ? TouchPhase.Stationary : TouchPhase.Moved);
            (_fingerA, _fingerB) = (a, b);
        }
    }

    private void Press(Vector2 at, InputSnapshot now, Input input)
    {
        if (input.PointerHeld)
        {
            return;
        }

        input.PressPointer(at);
        _anchor = at;
        _twist = 0;
        _twistDirection = null;
        _gesture = now.Ctrl ? Gesture.Pinch : now.Shift ? Gesture.Twist : Gesture.None;
        if (_gesture != Gesture.None)
        {
            // Both fingers go down where the drag began, so both belong to what is under the
            // mouse, and then spread in the same frame.
            (_fingerA, _fingerB) = Fingers(at);
            input.SetTouch(EmulatedFinger, at, Vector2.Zero, TouchPhase.Began);
            input.SetTouch(0, _fingerA, Vector2.Zero, TouchPhase.Began);
            input.SetTouch(EmulatedFinger, _fingerB, Vector2.Zero, TouchPhase.Began);
        }
    }

    private void Release(Input input)
    {
        if (!input.PointerHeld)
        {
            return;
        }

        input.ReleasePointer();
        if (_gesture != Gesture.None)
        {
            input.SetTouch(EmulatedFinger, _fingerB, Vector2.Zero, TouchPhase.Ended);
        }

        _gesture = Gesture.None;
    }

    /// <summary>The two fingers of the gesture for the pointer's place in the drag.</summary>
    private (Vector2 A, Vector2 B) Fingers(Vector2 pointer)
    {
        var drag = pointer - _anchor;
        Vector2 half;
        if (_gesture == Gesture.Pinch)
        {
            // Dragging right or up spreads the fingers (zoom in), left or down closes them.
            half = new Vector2(MathF.Max(4f, GestureRadius + ((drag.X + drag.Y) / 2f)), 0f);
        }
        else
        {
            // The fingers turn by the angle the drag sweeps round the press point, from the way it
            // first went out; going round more than once keeps counting.
            if (drag.Length() >= TwistDeadZone)
            {
                var direction = MathF.Atan2(drag.Y, drag.X);
                if (_twistDirection is { } last)
                {
                    var step = direction - last;
                    _twist += step > MathF.PI ? step - (2 * MathF.PI) : step < -MathF.PI ? step + (2 * MathF.PI) : step;
                }

                _twistDirection = direction;
            }

            half = new Vector2(MathF.Cos(_twist), MathF.Sin(_twist)) * GestureRadius;
        }

        return (_anchor - half, _anchor + half);
    }

    private void ApplyRealTouches(InputSnapshot now, Input input)
    {
        var seen = new HashSet<int>();
        foreach (var (id, position) in now.Touches)
        {
            // The mouse is finger 0 (the system mirrors the first touch onto it); the emulated
            // finger is 1; real extra fingers follow from 2.
            if (id == 0)
            {
                continue;
            }

            var finger = id + EmulatedFinger;
            seen.Add(finger);
            var began = _realTouches.Add(finger);
            var previous = input.Touches.FirstOrDefault(t => t.FingerId == finger);
            var delta = began ? Vector2.Zero : position - previous.Position;
            input.SetTouch(finger, position, delta, began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }

        foreach (var finger in _realTouches.ToArray())
        {
            if (!seen.Contains(finger))
            {
                _realTouches.Remove(finger);
                var last = input.Touches.FirstOrDefault(t => t.FingerId == finger);
                input.SetTouch(finger, last.Position, Vector2.Zero, TouchPhase.Ended);
            }
        }
    }

    private static Vector2 JoystickDirection(InputSnapshot now)
    {
        var keys = Vector2.Zero;
        if (now.Held.Contains(Key.Left) || now.Held.Contains(Key.A))
        {
            keys.X -= 1;
        }

        if (now.Held.Contains(Key.Right) || now.Held.Contains(Key.D))
        {
            keys.X += 1;
        }

        if (now.Held.Contains(Key.Up) || now.Held.Contains(Key.W))
        {
            keys.Y += 1;
        }

        if (now.Held.Contains(Key.Down) || now.Held.Contains(Key.S))
        {
            keys.Y -= 1;
        }

        var direction = keys != Vector2.Zero ? keys : now.Stick.Length() < StickDeadZone ? Vector2.Zero : now.Stick;
        var length = direction.Length();
        return length > 1f ? direction / length : direction;
    }
}
