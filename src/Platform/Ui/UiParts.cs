namespace TofiAR.Platform;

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

    /// <summary>Fills the rect keeping the picture's shape, cropping what overflows: for full-screen backdrops.</summary>
    public bool Cover;

    /// <summary>A picture held directly (a capture, a decoded preview); wins over <see cref="Texture"/>.</summary>
    public Image? Image { get; set; }
}

/// <summary>Text on a canvas, in any script; Arabic is shaped and runs right to left.</summary>
public class TextLabel : Part
{
    public string Text = "";

    public float FontSize = 32;

    public Color Color = Color.Black;

    public TextAlign Align = TextAlign.Center;

    public bool Bold;

    /// <summary>Whether the text holds right-to-left script (Arabic, Hebrew), which runs from the right.</summary>
    public bool IsRightToLeft
    {
        get
        {
            foreach (var ch in Text)
            {
                if (ch is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
                {
                    return true;
                }
            }

            return false;
        }
    }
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

    /// <summary>A finger that went down on the button is held over it now (a release would click).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Presses the button as a click would, if it can be pressed.</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }
}
