/*
 * Paints the GUI pass's draw list front to back in list order, so a later entry covers an earlier
 * one where they overlap. An entry of kind Button or Box first gets a rounded background; any
 * other kind has none. Its text, if any, then comes as a texture from the text store and is placed
 * inside the entry's rectangle. The entry's tint multiplies into each colour used, so fading the
 * tint's alpha fades background, outline and text together.
 */
using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Draws what the immediate-mode GUI pass asked for, over everything else.</summary>
internal sealed class GuiDrawer
{
    private readonly Gui _gui;
    private readonly TextTextures _text;

    public GuiDrawer(Gui gui, TextTextures text)
    {
        _gui = gui;
        _text = text;
    }

    public void Draw()
    {
        foreach (var d in _gui.DrawList)
        {
            var rect = new Rectangle(d.Rect.X, d.Rect.Y, d.Rect.Width, d.Rect.Height);
            if (d.Kind == GuiDrawKind.Button)
            {
                // A hot button is darker but more opaque than a resting one.
                var face = d.Hot ? new TofiAR.Platform.Color(0.22f, 0.22f, 0.28f, 0.92f) : new TofiAR.Platform.Color(0.32f, 0.32f, 0.4f, 0.85f);
                Raylib.DrawRectangleRounded(rect, 0.25f, 6, Colors.ToRaylib(Multiply(face, d.Tint)));
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 6, 1.5f, Colors.ToRaylib(Multiply(new TofiAR.Platform.Color(1, 1, 1, 0.5f), d.Tint)));
            }
            else if (d.Kind == GuiDrawKind.Box)
            {
                Raylib.DrawRectangleRounded(rect, 0.3f, 6, Colors.ToRaylib(Multiply(new TofiAR.Platform.Color(0.1f, 0.08f, 0.06f, 0.78f), d.Tint)));
            }

            if (d.Text.Length == 0)
            {
                continue;
            }

            var texture = _text.Get(d.Text, d.FontSize, false, d.Rect.Width, d.Align);
            // With a 100-wide rectangle and a 40-wide texture, the offsets are 4 for left, 56 for
            // right and 30 for the centred default.
            var x = d.Align switch
            {
                TextAlign.Left => rect.X + 4,
                TextAlign.Right => rect.X + rect.Width - texture.Width - 4,
                _ => rect.X + ((rect.Width - texture.Width) / 2f),
            };
            // Text without a background hangs from the rectangle's top instead of being centred
            // vertically.
            var y = d.Kind is GuiDrawKind.Button or GuiDrawKind.Box ? rect.Y + ((rect.Height - texture.Height) / 2f) : rect.Y;
            Raylib.DrawTexture(texture, (int)MathF.Round(x), (int)MathF.Round(y), Colors.ToRaylib(Multiply(d.TextColor, d.Tint)));
        }
    }

    private static TofiAR.Platform.Color Multiply(TofiAR.Platform.Color a, TofiAR.Platform.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
