using System.Numerics;

namespace TofiAR.Platform;

public enum Key
{
    None,
    Escape,
    Back = Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
    F11,
    A,
    D,
    H,
    R,
    S,
    W,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    LeftControl,
    LeftShift,
    Other,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions in pixels from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);

/// <summary>
/// This frame's input, as the host (or a test) fed it before the frame. Pointer and touch
/// positions are in pixels from the bottom-left of the screen.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public int TouchCount => _touches.Count;

    public IReadOnlyList<Touch> Touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Any key or pointer button held this frame.</summary>
    public bool AnyKey => _held.Count > 0 || PointerHeld;

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Ends the edges of the frame just run.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerDown = false;
        PointerUp = false;
        _axes.Clear();
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
            }
            else
            {
                _touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }
    }

    public void PressKey(Key key)
    {
        if (_held.Add(key))
        {
            _down.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key))
        {
            _up.Add(key);
        }
    }

    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Moves the primary pointer; it is also touch 0 while held.</summary>
    public void MovePointer(Vector2 position)
    {
        var delta = position - PointerPosition;
        PointerPosition = position;
        if (PointerHeld)
        {
            SetTouch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
    }

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerDown = true;
            SetTouch(0, position, Vector2.Zero, TouchPhase.Began);
        }
    }

    public void ReleasePointer()
    {
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerUp = true;
            SetTouch(0, PointerPosition, Vector2.Zero, TouchPhase.Ended);
        }
    }

    /// <summary>Sets a finger other than the pointer's (touch screens, emulated gestures).</summary>
    public void SetTouch(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase, int tapCount = 1)
    {
        var touch = new Touch(fingerId, position, delta, phase, tapCount);
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                _touches[i] = touch;
                return;
            }
        }

        _touches.Add(touch);
    }

    /// <summary>
    /// Joins the engine. Input fed between two frames is seen by the next frame; its edges
    /// (down, up, wheel, touch phases) end with that frame.
    /// </summary>
    public static Input Attach(Engine engine)
    {
        var existing = engine.GetService<Input>();
        if (existing != null)
        {
            return existing;
        }

        var input = engine.AddService(new Input());
        engine.Hook(FramePhase.EndOfFrame, input.BeginFrame);
        return input;
    }
}
