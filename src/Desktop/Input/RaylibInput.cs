/*
 * Polls Raylib once per Read and gathers the result into one InputSnapshot that is reused, so the
 * returned object holds good only until the next Read. Open is meant to run after the window
 * exists, because it hooks the mouse button callback whose queued edges Read drains. When the hook
 * fails, the edge list stays empty and MouseHeld alone tells of the button. Raylib measures y from
 * the top, so each position is turned over to count from the bottom.
 */
using System.Numerics;
using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Reads the window's mouse, keyboard, touch screen and gamepad into a snapshot.</summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Several Raylib keys may lead to one platform key: both Ctrl keys give LeftControl and the
    /// keypad's Enter gives Enter. A Raylib key may stand here only once, since building the
    /// dictionary below throws on a duplicate.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.F11, Key.F11), (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C),
        (KeyboardKey.D, Key.D), (KeyboardKey.H, Key.H), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.V, Key.V),
        (KeyboardKey.W, Key.W), (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9), (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.LeftControl), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.LeftShift),
    ];

    private static readonly Dictionary<KeyboardKey, Key> Mapped = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    /// <summary>
    /// Unmapped keys that went down and are still down. They must outlive a frame, because the key
    /// queue reports the press and the KeyMap poll never asks about them.
    /// </summary>
    private readonly HashSet<KeyboardKey> _otherHeld = [];
    private readonly InputSnapshot _snapshot = new();
    private readonly List<MouseEdge> _edges = [];

    /// <summary>Starts taking the mouse button's presses and releases as events, once the window is open.</summary>
    public void Open(DebugLog log)
    {
        var failure = MouseButtonEvents.TryInstall();
        if (failure == null)
        {
            log.Info("Mouse presses and releases are read as events");
        }
        else
        {
            log.Warning($"Mouse presses and releases are read once a frame, so a click shorter than a frame is lost: {failure}");
        }
    }

    public InputSnapshot Read()
    {
        var s = _snapshot;
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // In a window 720 high, a mouse 20 pixels from the top gets y = 700.
        s.Mouse = new Vector2(mouse.X, height - mouse.Y);
        s.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseEdges.Clear();
        // Drain appends and empties the callback's queue; the list is cleared after copying, or
        // old edges would come again next frame.
        MouseButtonEvents.Drain(_edges);
        foreach (var edge in _edges)
        {
            s.MouseEdges.Add(edge with { Position = new Vector2(edge.Position.X, height - edge.Position.Y) });
        }

        _edges.Clear();
        s.Wheel = Raylib.GetMouseWheelMove();
        s.Held.Clear();
        s.Pressed.Clear();
        foreach (var (raylib, key) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylib))
            {
                s.Held.Add(key);
            }
        }

        // Each call takes one key off Raylib's queue, and 0 means it is empty.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (Mapped.TryGetValue((KeyboardKey)k, out var key))
            {
                // A tap released within the frame is held for this one frame.
                s.Pressed.Add(key);
                s.Held.Add(key);
            }
            else
            {
                _otherHeld.Add((KeyboardKey)k);
                s.Pressed.Add(Key.Other);
            }
        }

        // Released keys leave first. A short tap of an unmapped key is already gone by the test
        // below, so Pressed is what keeps Other held for this frame.
        _otherHeld.RemoveWhere(k => !Raylib.IsKeyDown(k));
        if (_otherHeld.Count > 0 || s.Pressed.Contains(Key.Other))
        {
            s.Held.Add(Key.Other);
        }

        // Read after the key queue, so a Ctrl or Shift tapped within the frame counts too.
        s.Ctrl = s.Held.Contains(Key.LeftControl);
        s.Shift = s.Held.Contains(Key.LeftShift);
        s.Touches.Clear();
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            s.Touches.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
        }

        // Raylib's stick y grows downwards, hence the minus.
        s.Stick = Raylib.IsGamepadAvailable(0)
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        return s;
    }
}
