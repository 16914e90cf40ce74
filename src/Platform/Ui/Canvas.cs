using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// The root of a screen-space UI; a disabled canvas draws none of its children and none of its
/// buttons can be pressed. Its rectangles are laid out in design pixels scaled to the screen.
/// </summary>
public class Canvas : Part
{
    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>0 scales design pixels with the screen's width, 1 with its height, between blends them.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per design pixel on a screen of this size.</summary>
    public float ScaleFactor(int width, int height)
    {
        var w = MathF.Log2(width / ReferenceResolution.X);
        var h = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, w + ((h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
    }

    protected internal override void OnAttachedToEngine(Engine engine) => engine.Service<UiSystem>().Register(this);

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<UiSystem>()?.Unregister(this);
}
