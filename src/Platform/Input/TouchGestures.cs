using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// Marks an object that gestures may ask for: a gesture script given a selectable acts only while
/// it is selected. It has no pointer moments of its own, so fingers on its object stay free for gestures.
/// </summary>
public class Selectable : Script
{
    public bool IsSelected;

    public void Select() => IsSelected = true;

    public void Deselect() => IsSelected = false;
}

/// <summary>
/// Finger tracking for gesture scripts on the pointer router's unowned fingers (those no button,
/// UI element, claimed area or collider with pointer moments took), and the measures a gesture
/// takes of them this frame: movement, twist, pinch and centre, in screen pixels from the bottom-left.
/// </summary>
public sealed class TouchGestures
{
    private readonly Engine _engine;
    private readonly List<Finger> _fingers = [];

    public TouchGestures(Engine engine) => _engine = engine;

    /// <summary>Fingers nearer their centre than this (squared, in pixels) give no twist or pinch: their angle and ratio are noise.</summary>
    private const float MinimumSpread = 1f;

    /// <summary>
    /// The unowned fingers down now that pass the filters, in the order they went down; empty unless
    /// <paramref name="requiredSelectable"/> (when given) is selected, and unless exactly
    /// <paramref name="requiredFingerCount"/> pass when it is above 0. The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Finger> GetFingers(bool ignoreStartedOverGui, bool ignoreIsOverGui, int requiredFingerCount = 0, Selectable? requiredSelectable = null)
    {
        _fingers.Clear();
        if (requiredSelectable != null && !requiredSelectable.IsSelected)
        {
            return _fingers;
        }

        var router = _engine.Service<PointerRouter>();
        for (var fi = 0; fi < router.Fingers.Count; fi++)
        {
            var f = router.Fingers[fi];
            if (f.OwnerKind != FingerOwnerKind.None
                || (ignoreStartedOverGui && f.StartedOverUi)
                || (ignoreIsOverGui && router.IsOverUi(f.Position)))
            {
                continue;
            }

            _fingers.Add(f);
        }

        if (requiredFingerCount > 0 && _fingers.Count != requiredFingerCount)
        {
            _fingers.Clear();
        }

        return _fingers;
    }

    /// <summary>The fingers' average movement since the last frame; false (and zero) when there are none.</summary>
    public static bool TryGetScreenDelta(IReadOnlyList<Finger> fingers, out Vector2 delta)
    {
        delta = Vector2.Zero;
        if (fingers.Count == 0)
        {
            return false;
        }

        for (var fi = 0; fi < fingers.Count; fi++)
        {
            var f = fingers[fi];
            delta += f.Delta;
        }

        delta /= fingers.Count;
        return true;
    }

    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers)
    {
        TryGetScreenDelta(fingers, out var delta);
        return delta;
    }

    /// <summary>The fingers' average position now; false (and zero) when there are none.</summary>
    public static bool TryGetScreenCenter(IReadOnlyList<Finger> fingers, out Vector2 center)
    {
        center = Vector2.Zero;
        if (fingers.Count == 0)
        {
            return false;
        }

        for (var fi = 0; fi < fingers.Count; fi++)
        {
            var f = fingers[fi];
            center += f.Position;
        }

        center /= fingers.Count;
        return true;
    }

    /// <summary>
    /// How far the fingers turned about their centre since the last frame, in radians,
    /// anticlockwise on screen positive; 0 with fewer than two fingers.
    /// </summary>
    public static float GetTwistRadians(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count < 2)
        {
            return 0f;
        }

        var (now, before) = Centres(fingers);
        var sum = 0f;
        var counted = 0;
        for (var fi = 0; fi < fingers.Count; fi++)
        {
            var f = fingers[fi];
            var a = f.Position - now;
            var b = f.Position - f.Delta - before;
            if (a.LengthSquared() < MinimumSpread || b.LengthSquared() < MinimumSpread)
            {
                continue;
            }

            // The signed angle from b to a.
            sum += MathF.Atan2((b.X * a.Y) - (b.Y * a.X), Vector2.Dot(b, a));
            counted++;
        }

        return counted == 0 ? 0f : sum / counted;
    }

    /// <summary>
    /// The factor by which the fingers' spread changed since the last frame, 1 for none; the mouse
    /// wheel adds a factor of (1 + sensitivity) per notch up and its inverse per notch down.
    /// </summary>
    public float GetPinchScale(IReadOnlyList<Finger> fingers, float wheelSensitivity = 0f)
    {
        var scale = 1f;
        if (fingers.Count >= 2)
        {
            var (now, before) = Centres(fingers);
            var spreadNow = 0f;
            var spreadBefore = 0f;
            for (var fi = 0; fi < fingers.Count; fi++)
            {
                var f = fingers[fi];
                spreadNow += Vector2.Distance(f.Position, now);
                spreadBefore += Vector2.Distance(f.Position - f.Delta, before);
            }

            if (spreadBefore >= MinimumSpread && spreadNow >= MinimumSpread)
            {
                scale = spreadNow / spreadBefore;
            }
        }

        var wheel = _engine.Input.GetAxis(Input.ScrollWheelAxis);
        if (wheel != 0f && wheelSensitivity != 0f && 1f + wheelSensitivity > 0f)
        {
            scale *= MathF.Pow(1f + wheelSensitivity, wheel);
        }

        return scale;
    }

    /// <summary>The camera a gesture works through: the one it was given, else one on its object, else the main camera.</summary>
    public Camera? FindCamera(Camera? given, SceneObject obj) => given ?? obj.GetPart<Camera>() ?? Camera.Main(_engine);

    private static (Vector2 Now, Vector2 Before) Centres(IReadOnlyList<Finger> fingers)
    {
        var now = Vector2.Zero;
        var before = Vector2.Zero;
        for (var fi = 0; fi < fingers.Count; fi++)
        {
            var f = fingers[fi];
            now += f.Position;
            before += f.Position - f.Delta;
        }

        return (now / fingers.Count, before / fingers.Count);
    }
}
