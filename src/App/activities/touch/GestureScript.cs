using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>Which axes a gesture turns an object in: the world's, or the object's own.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// What the gesture scripts share: the finger filters they hand the touch-gesture package, and how
/// they find and move their object's point on screen, through a camera or on a canvas.
/// </summary>
public abstract class GestureScript : Script
{
    public const string NoCameraLine = "Failed to find camera. Either tag your cameras MainCamera, or set one in this component.";

    /// <summary>Ignore fingers that went down over a UI element.</summary>
    public bool IgnoreStartedOverGui;

    /// <summary>Ignore fingers that are over a UI element now.</summary>
    public bool IgnoreIsOverGui;

    /// <summary>Above 0: act only while exactly this many fingers are down.</summary>
    public int RequiredFingerCount;

    /// <summary>When set: act only while this marker is selected.</summary>
    public Selectable? RequiredSelectable;

    protected TouchGestures Gestures => Engine.Service<TouchGestures>();

    /// <summary>A UI element (a canvas rectangle) moves on its canvas, not through a camera.</summary>
    protected bool IsUiElement => GetPart<RectArea>() != null;

    protected override void Start() => RequiredSelectable ??= GetPart<Selectable>();

    protected IReadOnlyList<Finger> GetFingers() =>
        Gestures.GetFingers(IgnoreStartedOverGui, IgnoreIsOverGui, RequiredFingerCount, RequiredSelectable);

    /// <summary>
    /// Moves the object so that its screen point (x, y and depth through the camera) becomes what
    /// <paramref name="move"/> makes of it; logs the missing camera and leaves the object otherwise.
    /// </summary>
    protected void MoveOnScreen(Camera? given, Func<Vector2, Vector2> move)
    {
        var camera = Gestures.FindCamera(given, Object);
        if (camera == null)
        {
            Log.Error(NoCameraLine);
            return;
        }

        var s = camera.WorldToScreen(Transform.Position);
        var moved = move(new Vector2(s.X, s.Y));
        Transform.Position = camera.ScreenToWorld(new Vector3(moved, s.Z));
    }

    /// <summary>
    /// The same for a UI element: its pivot's screen point is moved within its parent rectangle's
    /// plane by changing its offset; without a canvas to measure by it stays where it is.
    /// </summary>
    protected void MoveOnCanvas(Func<Vector2, Vector2> move)
    {
        var area = GetPart<RectArea>();
        var canvas = area?.Canvas;
        var screen = Engine.Screen;
        if (area == null || canvas == null)
        {
            return;
        }

        // A pixel of offset is the canvas's scale times every parent rectangle's scale on screen.
        var perOffset = new Vector2(canvas.ScaleFactor(screen.Width, screen.Height));
        for (var t = Transform.Parent; t != null && t.Object.GetPart<Canvas>() == null; t = t.Parent)
        {
            perOffset *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        }

        if (perOffset.X == 0f || perOffset.Y == 0f)
        {
            return;
        }

        var rect = area.ScreenRect(screen);
        var pivot = new Vector2(rect.X + (rect.Width * area.Pivot.X), rect.Y + (rect.Height * area.Pivot.Y));
        area.Offset += (move(pivot) - pivot) / perOffset;
    }
}
