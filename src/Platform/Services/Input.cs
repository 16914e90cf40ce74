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
    B,
    C,
    D,
    H,
    R,
    S,
    V,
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

public enum FingerAction
{
    Down,
    Move,
    Up,
    Cancel,
}

/// <summary>
/// One change of one finger, in the order the host saw them. A frame can hold several for one
/// finger: a tap shorter than a frame is a down and an up in the same frame.
/// </summary>
public readonly record struct FingerEvent(int FingerId, FingerAction Action, Vector2 Position, int TapCount = 1);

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
    private readonly List<FingerEvent> _fingerEvents = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    private readonly Func<double> _now;

    // Touch 0 follows the pointer until the host places it itself (an emulated gesture).
    private bool _pointerMovesFinger0;
    private (double Time, Vector2 Position, int Count)? _lastTap;

    /// <summary>A tap counts on from the one before when it goes down this soon after that one lifted...</summary>
    public const double TapSeconds = 0.3;

    /// <summary>...and this near to where it lifted, in pixels.</summary>
    public const float TapSlop = 40f;

    /// <param name="now">Game time, which tells a double tap from two taps.</param>
    public Input(Func<double>? now = null) => _now = now ?? (() => 0);

    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>The keys' and gamepad stick's direction, each -1 to 1: right and up are positive.</summary>
    public const string HorizontalAxis = "Horizontal";

    public const string VerticalAxis = "Vertical";

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public int TouchCount => _touches.Count;

    public IReadOnlyList<Touch> Touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>This frame's finger changes in arrival order: the stream the pointer router reads.</summary>
    public IReadOnlyList<FingerEvent> FingerEvents => _fingerEvents;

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
        _fingerEvents.Clear();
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
        if (PointerHeld && _pointerMovesFinger0)
        {
            SetFinger(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, 1);
        }
    }

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerDown = true;
            _pointerMovesFinger0 = true;
            SetFinger(0, position, Vector2.Zero, TouchPhase.Began, 1);
        }
    }

    /// <summary>Lifts the pointer; pressed and released before a frame, that frame sees both edges.</summary>
    public void ReleasePointer()
    {
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerUp = true;
            var at = _pointerMovesFinger0 || IndexOf(0) < 0 ? PointerPosition : _touches[IndexOf(0)].Position;
            SetFinger(0, at, Vector2.Zero, TouchPhase.Ended, 1);
        }
    }

    /// <summary>
    /// Sets a finger other than the pointer's (touch screens, emulated gestures). Setting touch 0
    /// while the pointer is held detaches it from the pointer until the pointer is released.
    /// </summary>
    public void SetTouch(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase, int tapCount = 1)
    {
        if (fingerId == 0 && PointerHeld)
        {
            _pointerMovesFinger0 = false;
        }

        SetFinger(fingerId, position, delta, phase, tapCount);
    }

    // Keeps the frame's touch state and adds the change to the finger stream: a finger not yet
    // down goes down, one set again in the frame it went down stays "began", an end ends it.
    private void SetFinger(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase, int tapCount)
    {
        var index = IndexOf(fingerId);
        var down = index >= 0 && _touches[index].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (down)
            {
                _fingerEvents.Add(new FingerEvent(fingerId, phase == TouchPhase.Ended ? FingerAction.Up : FingerAction.Cancel, position));
            }
        }
        else if (!down)
        {
            phase = TouchPhase.Began;
            tapCount = Math.Max(tapCount, TapCountAt(position));
            _fingerEvents.Add(new FingerEvent(fingerId, FingerAction.Down, position, tapCount));
        }
        else
        {
            if (_touches[index].Position != position)
            {
                _fingerEvents.Add(new FingerEvent(fingerId, FingerAction.Move, position));
            }

            if (_touches[index].Phase == TouchPhase.Began)
            {
                phase = TouchPhase.Began;
            }
        }

        // A finger keeps the tap count it went down with.
        if (index >= 0 && down)
        {
            tapCount = Math.Max(tapCount, _touches[index].TapCount);
        }

        if (down && phase is TouchPhase.Ended)
        {
            _lastTap = (_now(), position, tapCount);
        }

        var touch = new Touch(fingerId, position, delta, phase, tapCount);
        if (index >= 0)
        {
            _touches[index] = touch;
        }
        else
        {
            _touches.Add(touch);
        }
    }

    private int TapCountAt(Vector2 position) =>
        _lastTap is { } last && _now() - last.Time <= TapSeconds && Vector2.Distance(last.Position, position) <= TapSlop ? last.Count + 1 : 1;

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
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

        var input = engine.AddService(new Input(() => engine.Clock.Time));
        engine.Hook(FramePhase.EndOfFrame, input.BeginFrame);
        return input;
    }
}
