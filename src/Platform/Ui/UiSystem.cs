using System.Numerics;

namespace TofiAR.Platform;

/// <summary>What a point of the screen lands on in the UI.</summary>
/// <param name="Top">The top-most picture, button or drag-taking element there; null when the point is over no UI.</param>
/// <param name="Owner">The element that takes a finger going down there: the button the top-most rectangle belongs to, or
/// the nearest element with pointer moments; null over a plain picture or a button that cannot be pressed.</param>
/// <param name="Button">The owner's button, when the owner is one.</param>
public readonly record struct UiHit(RectArea? Top, SceneObject? Owner, Button? Button);

/// <summary>
/// The canvases that exist, and what a point of the screen lands on: the top-most picture, button
/// or element with pointer moments (highest canvas order, then the later in the hierarchy), and
/// the element that owns it (a picture or label under a button belongs to the button). The
/// pointer router hit-tests fingers here and keeps the buttons' click rules.
/// </summary>
public sealed class UiSystem
{
    private readonly PartList<Canvas> _canvases = new();
    private readonly Engine _engine;

    public UiSystem(Engine engine) => _engine = engine;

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

    /// <summary>The button a finger going down at this screen point would press, or null.</summary>
    public Button? ButtonAt(Vector2 point) => HitAt(point).Button;

    /// <summary>What a finger going down at this screen point lands on.</summary>
    public UiHit HitAt(Vector2 point)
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

        // A click on a button's picture or label belongs to the button; a drag on a picture
        // belongs to the nearest element that takes pointer moments.
        for (var t = top?.Transform; t != null; t = t.Parent)
        {
            if (t.Object.GetPart<Button>() is { } b)
            {
                return b.Interactable && b.IsActiveAndEnabled ? new UiHit(top, b.Object, b) : new UiHit(top, null, null);
            }

            if (PointerRouter.TakesPointer(t.Object))
            {
                return new UiHit(top, t.Object, null);
            }

            if (t.Object.GetPart<Canvas>() != null)
            {
                break;
            }
        }

        return new UiHit(top, null, null);
    }

    /// <summary>Whether a shown backdrop that covers the immediate GUI lies under this screen point.</summary>
    public bool CoversGuiAt(Vector2 point)
    {
        var screen = _engine.Screen;
        foreach (var canvas in _canvases.Snapshot())
        {
            if (canvas != null && canvas.IsActiveAndEnabled && CoversIn(canvas.Transform, point, screen))
            {
                return true;
            }
        }

        return false;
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

    private static bool CoversIn(Transform t, Vector2 point, Screen screen)
    {
        var s = t.LocalScale;
        if (!t.Object.ActiveSelf || t.Object.GetPart<Canvas>() is { Enabled: false } || s.X == 0 || s.Y == 0)
        {
            return false;
        }

        if (t.Object.GetPart<RectArea>() is { CoversGui: true } rect && rect.ScreenRect(screen).Contains(point))
        {
            return true;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (CoversIn(t.GetChild(i), point, screen))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsTarget(SceneObject o) =>
        o.GetPart<Button>() is { Enabled: true } || o.GetPart<RawImage>() is { Enabled: true } || PointerRouter.TakesPointer(o);
}
