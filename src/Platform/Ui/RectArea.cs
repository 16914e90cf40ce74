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

    /// <summary>Where the rectangle is on a screen of this size, in pixels from the bottom-left.</summary>
    public ScreenRect ScreenRect(int width, int height)
    {
        var canvas = Canvas;
        var scale = canvas?.ScaleFactor(width, height) ?? 1f;
        var parent = ParentRect(width, height);
        var anchorMin = parent.Min + (new Vector2(parent.Width, parent.Height) * AnchorMin);
        var anchorMax = parent.Min + (new Vector2(parent.Width, parent.Height) * AnchorMax);
        var size = anchorMax - anchorMin + (Size * scale);
        var local = Transform.LocalScale;
        size *= new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y));
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + (Offset * scale);
        var min = pivotPoint - (size * Pivot);
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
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

    private ScreenRect ParentRect(int width, int height)
    {
        if (GetPart<Canvas>() == null)
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.Object.GetPart<RectArea>() is { } r)
                {
                    return r.ScreenRect(width, height);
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
