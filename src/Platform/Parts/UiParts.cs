using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A rectangle of a canvas, anchored to its parent rectangle.</summary>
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
}

/// <summary>A horizontal bar whose fill shows a value from 0 to 1.</summary>
public class Slider : Part
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, 0f, 1f);
    }

    public Color Fill = new(0.36f, 0.78f, 0.42f);
}

/// <summary>A picture on a canvas.</summary>
public class RawImage : Part
{
    /// <summary>The texture asset's name, or empty for a plain rectangle.</summary>
    public string Texture = "";

    public Color Tint = Color.White;
}

/// <summary>Text on a canvas, in any script; Arabic is shaped and runs right to left.</summary>
public class TextLabel : Part
{
    public string Text = "";

    public float FontSize = 32;

    public Color Color = Color.Black;

    public TextAlign Align = TextAlign.Center;

    public bool Bold;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A pressable area of a canvas with operations bound in the scene.</summary>
public class Button : Part
{
    public bool Interactable = true;

    public SceneEvent OnClick { get; } = new();

    /// <summary>Presses the button as a click would, if it can be pressed.</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }
}
