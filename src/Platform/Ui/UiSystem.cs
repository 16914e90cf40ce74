using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// The canvases that exist, and the clicks on their buttons: a press goes down on the top-most
/// picture or button under the pointer (highest canvas order, then the later in the hierarchy)
/// and clicks the button it belongs to when released over the same button.
/// </summary>
public sealed class UiSystem
{
    private readonly PartList<Canvas> _canvases = new();
    private readonly Engine _engine;
    private Button? _pressed;

    public UiSystem(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Input, Dispatch);
    }

    /// <summary>The button the held pointer went down on, or null.</summary>
    public Button? Pressed => _pressed;

    /// <summary>Enabled canvases on active objects, lowest order first (the order they draw in).</summary>
    public List<Canvas> ActiveCanvases()
    {
        var found = new List<Canvas>();
        foreach (var c in _canvases.Snapshot())
        {
            if (c != null && c.IsActiveAndEnabled)
            {
                found.Add(c);
            }
        }

        found.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return found;
    }

    /// <summary>The button a pointer at this screen point would press, or null.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        var screen = _engine.Screen;
        RectArea? top = null;
        var topOrder = int.MinValue;
        foreach (var canvas in _canvases.Snapshot())
        {
            if (canvas == null || !canvas.IsActiveAndEnabled || canvas.SortOrder < topOrder)
            {
                continue;
            }

            var hit = TopmostIn(canvas.Transform, point, screen);
            if (hit != null)
            {
                top = hit;
                topOrder = canvas.SortOrder;
            }
        }

        // A click on a button's picture or label belongs to the button.
        for (var t = top?.Transform; t != null; t = t.Parent)
        {
            if (t.Object.GetPart<Button>() is { } b)
            {
                return b.Interactable && b.IsActiveAndEnabled ? b : null;
            }

            if (t.Object.GetPart<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    internal void Register(Canvas c) => _canvases.Add(c);

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private static RectArea? TopmostIn(Transform t, Vector2 point, Screen screen)
    {
        if (!t.Object.ActiveSelf || (t.Object.GetPart<Canvas>() is { Enabled: false }))
        {
            return null;
        }

        var s = t.LocalScale;
        if (s.X == 0 || s.Y == 0)
        {
            return null;
        }

        RectArea? found = null;
        var rect = t.Object.GetPart<RectArea>();
        if (rect != null && IsTarget(t.Object) && rect.ScreenRect(screen).Contains(point))
        {
            found = rect;
        }

        // Later children draw over earlier ones and over their parent.
        for (var i = 0; i < t.ChildCount; i++)
        {
            var hit = TopmostIn(t.GetChild(i), point, screen);
            if (hit != null)
            {
                found = hit;
            }
        }

        return found;
    }

    private static bool IsTarget(SceneObject o) =>
        o.GetPart<Button>() is { Enabled: true } || o.GetPart<RawImage>() is { Enabled: true };

    private void Dispatch()
    {
        var input = _engine.Input;
        if (input.PointerDown)
        {
            _pressed = ButtonAt(input.PointerPosition);
        }

        if (input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && ButtonAt(input.PointerPosition) == pressed)
            {
                pressed.Press();
            }
        }
    }
}
