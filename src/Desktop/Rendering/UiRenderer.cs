using System.Numerics;
using Raylib_cs;
using TofiAR.Platform;
using Transform = TofiAR.Platform.Transform;

namespace TofiAR.Desktop;

/// <summary>
/// Draws the enabled canvases over the 3D picture, lowest sort order first: pictures, bars,
/// buttons and text of each active object in tree order. A press and release inside a button
/// clicks it.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Engine _engine;
    private readonly ContentLibrary _content;
    private readonly GpuAssets _assets;
    private readonly TextTextures _text;
    private Button? _pressed;

    public UiRenderer(Engine engine, ContentLibrary content, GpuAssets assets, TextTextures text)
    {
        _engine = engine;
        _content = content;
        _assets = assets;
        _text = text;
    }

    public void Draw(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var window = new UiRect(0, 0, width, height);
        var canvases = _engine.FindParts<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
        foreach (var canvas in canvases)
        {
            // A canvas inside another canvas is drawn as part of the outer one.
            if (canvas.Transform.Parent != null && HasCanvasAbove(canvas.Transform.Parent))
            {
                continue;
            }

            DrawObject(canvas.Object, window, scale, height, isCanvas: true);
        }
    }

    private static bool HasCanvasAbove(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.Object.GetPart<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawObject(SceneObject obj, UiRect parent, float scale, int windowHeight, bool isCanvas = false)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var nested = obj.GetPart<Canvas>();
        if (!isCanvas && nested != null && !nested.Enabled)
        {
            return;
        }

        var area = obj.GetPart<RectArea>();
        var rect = isCanvas || area == null ? parent : UiLayout.Place(area, parent, scale);
        var local = obj.Transform.LocalScale;
        if (!isCanvas && local != Vector3.One)
        {
            if (local.X == 0 || local.Y == 0)
            {
                return;
            }

            rect = UiLayout.Scaled(rect, area?.Pivot ?? new Vector2(0.5f), new Vector2(local.X, local.Y));
            scale *= MathF.Min(MathF.Abs(local.X), MathF.Abs(local.Y));
        }

        DrawParts(obj, rect, scale, windowHeight);
        foreach (var child in obj.Transform.Children)
        {
            DrawObject(child.Object, rect, scale, windowHeight);
        }
    }

    private void DrawParts(SceneObject obj, UiRect rect, float scale, int windowHeight)
    {
        var screen = new Rectangle(rect.X, windowHeight - rect.Y - rect.Height, rect.Width, rect.Height);
        var image = obj.GetPart<RawImage>();
        if (image is { Enabled: true })
        {
            DrawImage(image, screen);
        }

        var button = obj.GetPart<Button>();
        if (button is { Enabled: true })
        {
            if (image == null)
            {
                var face = button.Interactable ? new Raylib_cs.Color(255, 214, 102, 255) : new Raylib_cs.Color(200, 200, 200, 255);
                Raylib.DrawRectangleRounded(screen, 0.35f, 8, face);
            }

            Click(button, rect);
        }

        var slider = obj.GetPart<Slider>();
        if (slider is { Enabled: true })
        {
            Raylib.DrawRectangleRounded(screen, 0.5f, 8, new Raylib_cs.Color(255, 255, 255, 200));
            var inset = MathF.Min(screen.Height * 0.15f, 6f);
            var fill = new Rectangle(screen.X + inset, screen.Y + inset, (screen.Width - (2 * inset)) * slider.Value, screen.Height - (2 * inset));
            if (fill.Width > 0)
            {
                Raylib.DrawRectangleRounded(fill, 0.5f, 8, Colors.ToRaylib(slider.Fill));
            }
        }

        var label = obj.GetPart<TextLabel>();
        if (label is { Enabled: true } && label.Text.Length > 0)
        {
            DrawLabel(label, screen, scale);
        }
    }

    private void DrawImage(RawImage image, Rectangle screen)
    {
        var tint = Colors.ToRaylib(image.Tint);
        var picture = image.Texture.Length > 0 ? _content.Texture(image.Texture) : null;
        if (picture == null)
        {
            if (image.Texture.Length > 0)
            {
                _engine.Log.Once($"texture:{image.Texture}", LogLevel.Warning, $"RawImage on '{image.Transform.Path}': no texture named '{image.Texture}'");
            }

            Raylib.DrawRectangleRec(screen, tint);
            return;
        }

        var texture = _assets.Texture(picture);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), screen, Vector2.Zero, 0f, tint);
    }

    private void DrawLabel(TextLabel label, Rectangle screen, float scale)
    {
        var pixelSize = label.FontSize * scale;
        var texture = _text.Get(label.Text, pixelSize, label.Bold, screen.Width, label.Align);
        var x = label.Align switch
        {
            TextAlign.Left => screen.X,
            TextAlign.Right => screen.X + screen.Width - texture.Width,
            _ => screen.X + ((screen.Width - texture.Width) / 2f),
        };
        var y = screen.Y + ((screen.Height - texture.Height) / 2f);
        Raylib.DrawTexture(texture, (int)MathF.Round(x), (int)MathF.Round(y), Colors.ToRaylib(label.Color));
    }

    private void Click(Button button, UiRect rect)
    {
        var input = _engine.Input;
        if (input.PointerDown && rect.Contains(input.PointerPosition))
        {
            _pressed = button;
        }
        else if (input.PointerUp && _pressed == button)
        {
            _pressed = null;
            if (rect.Contains(input.PointerPosition))
            {
                button.Press();
            }
        }
    }
}
