using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>A rectangle in window pixels, from the bottom-left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a canvas's rectangles: the canvas is the whole window seen as a 1280 × 720 design
/// scaled to fit, each child anchored in its parent, and local scales shrink a subtree about its
/// pivot (a panel at scale 0 is hidden).
/// </summary>
public static class UiLayout
{
    public static readonly Vector2 DesignSize = new(1280, 720);

    /// <summary>Window pixels per design pixel: the design fits the window without cropping.</summary>
    public static float Scale(int width, int height) => MathF.Min(width / DesignSize.X, height / DesignSize.Y);

    public static UiRect Place(RectArea area, UiRect parent, float parentScale)
    {
        var anchorMin = new Vector2(parent.X, parent.Y) + (area.AnchorMin * new Vector2(parent.Width, parent.Height));
        var anchorMax = new Vector2(parent.X, parent.Y) + (area.AnchorMax * new Vector2(parent.Width, parent.Height));
        var size = (anchorMax - anchorMin) + (area.Size * parentScale);
        var reference = Vector2.Lerp(anchorMin, anchorMax, area.Pivot);
        var pivot = reference + (area.Offset * parentScale);
        var min = pivot - (area.Pivot * size);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Shrinks or grows a rectangle about its pivot.</summary>
    public static UiRect Scaled(UiRect rect, Vector2 pivot, Vector2 scale)
    {
        var p = new Vector2(rect.X + (pivot.X * rect.Width), rect.Y + (pivot.Y * rect.Height));
        var size = new Vector2(rect.Width, rect.Height) * scale;
        var min = p - (pivot * size);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
