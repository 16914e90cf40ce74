using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A rectangle in screen pixels from the bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Centre => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// A rectangle of a canvas, anchored to its parent rectangle (or to the whole screen under the
/// canvas), so it follows the window's size. The object's local scale scales it about its pivot.
/// </summary>
public class RectArea : Part
{
    /// <summary>Anchor corners as fractions of the parent (0,0 bottom-left to 1,1 top-right).</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>Size in design pixels added to the anchored span.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Offset in design pixels from the anchor point.</summary>
    public Vector2 Offset;

    /// <summary>The point of the rectangle placed on the anchor (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>
    /// A card's backdrop that wants the whole attention: while it is shown, the immediate GUI's
    /// buttons under it are neither drawn nor pressed (the GUI otherwise draws over every canvas).
    /// </summary>
    public bool CoversGui;

    /// <summary>The canvas this rectangle belongs to: the nearest one above it, itself included.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.Object.GetPart<Canvas>() is { } c)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Where the rectangle is on a screen of this size, in pixels from the bottom-left. Its own
    /// scale and every parent rectangle's scale it about their pivots, as a panel grows or shrinks.
    /// </summary>
    public ScreenRect ScreenRect(int width, int height)
    {
        var scale = Canvas?.ScaleFactor(width, height) ?? 1f;
        var r = LayoutRect(width, height, scale);
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.Object.GetPart<RectArea>() is { } area)
            {
                var pivot = area.PivotPoint(width, height, scale);
                var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                var min = pivot + ((r.Min - pivot) * s);
                var max = pivot + ((r.Max - pivot) * s);
                var lo = Vector2.Min(min, max);
                var hi = Vector2.Max(min, max);
                r = new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
            }

            if (t.Object.GetPart<Canvas>() != null)
            {
                break;
            }
        }

        return r;
    }

    public ScreenRect ScreenRect(Screen screen) => ScreenRect(screen.Width, screen.Height);

    /// <summary>Shown: its own scale and every parent's are non-zero (panels hide by scale 0).</summary>
    public bool IsShown
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var s = t.LocalScale;
                if (s.X == 0 || s.Y == 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    // Where anchors, size, offset and pivot put the rectangle, before any scale.
    private ScreenRect LayoutRect(int width, int height, float scale)
    {
        var parent = ParentLayout(width, height, scale);
        var anchorMin = parent.Min + (new Vector2(parent.Width, parent.Height) * AnchorMin);
        var anchorMax = parent.Min + (new Vector2(parent.Width, parent.Height) * AnchorMax);
        var size = anchorMax - anchorMin + (Size * scale);
        var min = Vector2.Lerp(anchorMin, anchorMax, Pivot) + (Offset * scale) - (size * Pivot);
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    private Vector2 PivotPoint(int width, int height, float scale)
    {
        var r = LayoutRect(width, height, scale);
        return r.Min + (new Vector2(r.Width, r.Height) * Pivot);
    }

    private ScreenRect ParentLayout(int width, int height, float scale)
    {
        if (GetPart<Canvas>() == null)
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.Object.GetPart<RectArea>() is { } r)
                {
                    return r.LayoutRect(width, height, scale);
                }

                if (t.Object.GetPart<Canvas>() != null)
                {
                    break;
                }
            }
        }

        return new ScreenRect(0, 0, width, height);
    }
}
