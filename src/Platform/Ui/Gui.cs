using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A rectangle in GUI pixels: from the top-left of the screen, y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

public sealed class GuiStyle
{
    public float FontSize { get; set; } = 14;

    public Color TextColor { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public GuiStyle Copy() => new() { FontSize = FontSize, TextColor = TextColor, Align = Align };
}

public enum GuiDrawKind
{
    Button,
    Label,

    /// <summary>A label on a panel of its own, readable over any picture; it takes no clicks.</summary>
    Box,
}

/// <summary>One thing the GUI pass asked to draw, with the style and colour in force then.</summary>
public readonly record struct GuiDraw(GuiDrawKind Kind, GuiRect Rect, string Text, float FontSize, Color TextColor, TextAlign Align, Color Tint, bool Hot);

/// <summary>
/// The immediate-mode GUI of the OnGui pass: buttons and labels at pixel rectangles from the
/// top-left, a shared button style and label style, a GUI colour. Each pass records a draw list
/// that the host draws after the scene; a button reports a click released over it in this frame.
/// </summary>
public sealed class Gui
{
    private readonly Engine _engine;
    private readonly List<GuiDraw> _draws = [];
    private Vector2? _pressedAt;

    public Gui(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Render, BeginPass);
    }

    public GuiStyle ButtonStyle { get; } = new() { FontSize = 14, TextColor = Color.White };

    public GuiStyle LabelStyle { get; } = new() { FontSize = 14, TextColor = Color.White, Align = TextAlign.Left };

    /// <summary>Tints everything drawn after it is set, until it is set again.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>What this frame's pass drew, in order.</summary>
    public IReadOnlyList<GuiDraw> DrawList => _draws;

    /// <summary>The pointer in GUI pixels (from the top-left).</summary>
    public Vector2 PointerPosition => ToGui(_engine.Input.PointerPosition);

    /// <summary>
    /// Draws a button; true in the pass where a click went down and came up inside it. A button
    /// under a shown card backdrop (<see cref="RectArea.CoversGui"/>) is neither drawn nor pressed.
    /// </summary>
    public bool Button(GuiRect rect, string text)
    {
        var centre = new Vector2(rect.X + (rect.Width / 2), _engine.Screen.Height - (rect.Y + (rect.Height / 2)));
        if (_engine.Service<UiSystem>().CoversGuiAt(centre))
        {
            return false;
        }

        var input = _engine.Input;
        var pointer = PointerPosition;
        var hot = rect.Contains(pointer);
        _draws.Add(new GuiDraw(GuiDrawKind.Button, rect, text, ButtonStyle.FontSize, ButtonStyle.TextColor, ButtonStyle.Align, Color, hot && input.PointerHeld));
        return input.PointerUp && hot && _pressedAt is { } down && rect.Contains(down);
    }

    /// <summary>Whether the last pass drew a button under this screen point (pixels from the bottom-left).</summary>
    public bool ButtonAt(Vector2 screenPoint)
    {
        var p = ToGui(screenPoint);
        foreach (var d in _draws)
        {
            if (d.Kind == GuiDrawKind.Button && d.Rect.Contains(p))
            {
                return true;
            }
        }

        return false;
    }

    public void Label(GuiRect rect, string text) =>
        _draws.Add(new GuiDraw(GuiDrawKind.Label, rect, text, LabelStyle.FontSize, LabelStyle.TextColor, LabelStyle.Align, Color, false));

    /// <summary>Text on a panel of its own, centred in the rectangle, in the label style's colour.</summary>
    public void Box(GuiRect rect, string text, float? fontSize = null) =>
        _draws.Add(new GuiDraw(GuiDrawKind.Box, rect, text, fontSize ?? LabelStyle.FontSize, LabelStyle.TextColor, TextAlign.Center, Color, false));

    private Vector2 ToGui(Vector2 screen) => new(screen.X, _engine.Screen.Height - screen.Y);

    private void BeginPass()
    {
        _draws.Clear();
        var input = _engine.Input;
        if (input.PointerDown)
        {
            _pressedAt = PointerPosition;
        }
        else if (!input.PointerHeld && !input.PointerUp)
        {
            _pressedAt = null;
        }
    }
}
