using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// The on-screen thumb pad. A finger that goes down on the pad, or near it, is the stick's until it
/// lifts; the knob follows it within the pad and springs back to the middle when it lets go. The
/// arrow keys, WASD and a gamepad's stick move it too while no finger holds it, so the game
/// plays at a desk. <see cref="Direction"/> is all a game reads.
/// </summary>
public class Joystick : Script
{
    /// <summary>The knob: a child rectangle whose offset is moved with the stick.</summary>
    public RectArea? Knob;

    /// <summary>Share of the pad's radius the stick must leave before it gives a direction.</summary>
    public float DeadZone = 0.15f;

    /// <summary>How far from the pad's middle a finger going down still takes the stick, in pad radii.</summary>
    public float Reach = 1.6f;

    /// <summary>Seconds the knob takes to settle back in the middle.</summary>
    public float ReturnSeconds = 0.12f;

    private IDisposable? _claim;
    private int _finger = -1;
    private Vector2 _held;
    private Vector2 _knobVelocity;

    /// <summary>Right and up are positive, length at most 1; zero when untouched or within the dead zone.</summary>
    public Vector2 Direction
    {
        get
        {
            var raw = _finger >= 0 ? _held : Keys();
            return raw.LengthSquared() < DeadZone * DeadZone ? Vector2.Zero : raw;
        }
    }

    /// <summary>A finger holds the stick.</summary>
    public bool IsHeld => _finger >= 0;

    protected internal override void Start() =>
        _claim = Engine.Service<PointerRouter>().ClaimArea(this, p => Enabled && Object.ActiveInHierarchy && Pad() is { } pad && Vector2.Distance(p, pad.Centre) <= pad.Radius * Reach);

    protected internal override void OnDestroy() => _claim?.Dispose();

    protected internal override void OnPointerDown(PointerEvent pointer)
    {
        if (_finger >= 0)
        {
            return;
        }

        _finger = pointer.FingerId;
        Follow(pointer.Position);
    }

    protected internal override void OnPointerDrag(PointerEvent pointer)
    {
        if (pointer.FingerId == _finger)
        {
            Follow(pointer.Position);
        }
    }

    protected internal override void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.FingerId == _finger)
        {
            _finger = -1;
            _held = Vector2.Zero;
        }
    }

    protected internal override void Update()
    {
        if (Knob == null || Pad() is not { } pad)
        {
            return;
        }

        // The knob shows the stick in the canvas's own units; it eases home once let go.
        var scale = pad.Radius / MathF.Max(Knob.Canvas?.ScaleFactor(Engine.Screen.Width, Engine.Screen.Height) ?? 1f, 1e-6f);
        var goal = (_finger >= 0 ? _held : Keys()) * scale;
        Knob.Offset = _finger >= 0 ? goal : SmoothDamp.Step(Knob.Offset, goal, ref _knobVelocity, ReturnSeconds, (float)Time.DeltaTime);
    }

    private void Follow(Vector2 position)
    {
        if (Pad() is not { } pad)
        {
            return;
        }

        var v = (position - pad.Centre) / pad.Radius;
        var length = v.Length();
        _held = length > 1f ? v / length : v;
    }

    private Vector2 Keys()
    {
        var input = Engine.Input;
        var v = new Vector2(input.GetAxis(Input.HorizontalAxis), input.GetAxis(Input.VerticalAxis));
        var length = v.Length();
        return length > 1f ? v / length : v;
    }

    private (Vector2 Centre, float Radius)? Pad()
    {
        if (GetPart<RectArea>() is not { IsShown: true } area)
        {
            return null;
        }

        var r = area.ScreenRect(Engine.Screen);
        return (r.Centre, MathF.Max(1f, MathF.Min(r.Width, r.Height) / 2));
    }
}
