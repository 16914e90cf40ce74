using System.Numerics;
using Raylib_cs;
using TofiAR.Platform;
using Transform = TofiAR.Platform.Transform;

namespace TofiAR.Desktop;

/// <summary>
/// Draws the enabled canvases over the 3D picture, lowest sort order first: pictures, bars,
/// buttons and text of each shown object in tree order, where the engine's layout puts them.
/// </summary>
internal sealed class UiRenderer
{
    private readonly Engine _engine;
    private readonly GpuAssets _assets;
    private readonly TextTextures _text;
    private readonly UiSystem _ui;

    public UiRenderer(Engine engine, GpuAssets assets, TextTextures text)
    {
        _engine = engine;
        _assets = assets;
        _text = text;
        _ui = engine.Service<UiSystem>();
    }

    public int DrawnElements { get; private set; }

    public void Draw(int width, int height)
    {
        DrawnElements = 0;
        foreach (var canvas in _ui.ActiveCanvases())
        {
            // A canvas inside another is drawn as part of the outer one.
            if (canvas.Transform.Parent is { } parent && CanvasAbove(parent) != null)
            {
                continue;
            }

            DrawObject(canvas.Transform, canvas, canvas.ScaleFactor(width, height), width, height);
        }
    }

    /// <summary>
    /// The steps that draw canvases of a scene about to open once, each element on one point: their
    /// pictures uploaded, their texts laid out and made at the size they will show. A canvas's own
    /// parts are a step and each of its children with what lies under it another: a panel of many
    /// texts takes a while to lay out.
    /// </summary>
    public IEnumerable<string> WarmUp(IReadOnlyList<Canvas> canvases, int width, int height)
    {
        foreach (var canvas in canvases)
        {
            var root = canvas.Transform;
            var scale = canvas.ScaleFactor(width, height);
            if (root.LocalScale.X == 0 || root.LocalScale.Y == 0)
            {
                continue;
            }

            OnOnePoint(() => DrawObject(root, canvas, scale, width, height, withChildren: false));
            yield return "canvas";
            for (var i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                OnOnePoint(() => DrawObject(child, canvas, scale, width, height));
                yield return "canvas part";
            }
        }
    }

    private void OnOnePoint(Action draw)
    {
        var drawn = DrawnElements;
        try
        {
            OnePointDraw.Run(draw);
        }
        finally
        {
            DrawnElements = drawn;
        }
    }

    /// <summary>
    /// The search includes t itself, so the caller passes the canvas's parent. A canvas found here
    /// counts even when it is disabled.
    /// </summary>
    private static Canvas? CanvasAbove(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.Object.GetPart<Canvas>() is { } c)
            {
                return c;
            }
        }

        return null;
    }

    private void DrawObject(Transform t, Canvas root, float scale, int width, int height, bool withChildren = true)
    {
        var obj = t.Object;
        if (!obj.ActiveSelf || obj.IsDestroyed || (obj.GetPart<Canvas>() is { Enabled: false } && obj.GetPart<Canvas>() != root))
        {
            return;
        }

        var local = t.LocalScale;
        if (local.X == 0 || local.Y == 0)
        {
            return;
        }

        if (t != root.Transform)
        {
            scale *= MathF.Min(MathF.Abs(local.X), MathF.Abs(local.Y));
        }

        if (obj.GetPart<RectArea>() is { } area)
        {
            DrawParts(obj, area.ScreenRect(width, height), scale, height);
        }

        for (var i = 0; withChildren && i < t.ChildCount; i++)
        {
            DrawObject(t.GetChild(i), root, scale, width, height);
        }
    }

    private void DrawParts(SceneObject obj, ScreenRect rect, float scale, int windowHeight)
    {
        var screen = new Rectangle(rect.X, windowHeight - rect.Y - rect.Height, rect.Width, rect.Height);
        var image = obj.GetPart<RawImage>();
        if (image is { Enabled: true })
        {
            DrawImage(image, screen);
        }

        // A button shows its own picture or its children's (the torch's on and off icons); only a
        // button with neither gets the plain face.
        var button = obj.GetPart<Button>();
        if (button is { Enabled: true } && image == null && !HasPictureChild(obj.Transform))
        {
            var face = button.Interactable ? new Raylib_cs.Color(255, 214, 102, 255) : new Raylib_cs.Color(200, 200, 200, 255);
            if (button.IsHeld)
            {
                face = new Raylib_cs.Color(235, 190, 80, 255);
            }

            Raylib.DrawRectangleRounded(screen, 0.35f, 8, face);
            DrawnElements++;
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

            DrawnElements++;
        }

        var label = obj.GetPart<TextLabel>();
        if (label is { Enabled: true } && label.Text.Length > 0)
        {
            DrawLabel(label, screen, scale);
        }
    }

    /// <summary>
    /// Looks at direct children alone, not at deeper descendants, and accepts inactive ones.
    /// </summary>
    private static bool HasPictureChild(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).Object.GetPart<RawImage>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawImage(RawImage image, Rectangle screen)
    {
        var tint = Colors.ToRaylib(image.Tint);
        // A picture set directly wins over a texture name.
        var picture = image.Image ?? (image.Texture.Length > 0 ? _engine.Assets.Texture(image.Texture) : null);
        DrawnElements++;
        if (picture == null)
        {
            if (image.Texture.Length > 0)
            {
                _engine.Log.Once($"texture:{image.Texture}", LogLevel.Warning, $"RawImage on '{image.Transform.Path}': no texture named '{image.Texture}'");
            }

            // With no picture the tint fills the rect, so a RawImage can serve as a plain coloured
            // panel.
            Raylib.DrawRectangleRec(screen, tint);
            return;
        }

        var texture = _assets.Texture(picture);
        var source = image.Cover ? CoverSource(texture.Width, texture.Height, screen) : new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, screen, Vector2.Zero, 0f, tint);
    }

    /// <summary>The middle part of a picture that has the screen rect's shape.</summary>
    internal static Rectangle CoverSource(float width, float height, Rectangle screen)
    {
        // With both sides zero the scale would be 0 and the divisions below would give NaN, so the
        // whole picture is returned.
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return new Rectangle(0, 0, width, height);
        }

        // A 640 × 480 picture on a 1280 × 720 rect has scale 2, so the source is 640 × 360
        // starting at y 60, cutting 60 rows at top and bottom.
        var scale = MathF.Max(screen.Width / width, screen.Height / height);
        var w = screen.Width / scale;
        var h = screen.Height / scale;
        return new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
    }

    private void DrawLabel(TextLabel label, Rectangle screen, float scale)
    {
        // The scale goes into the requested font size because the texture is then drawn at its own
        // size, without stretching.
        var texture = _text.Get(label.Text, label.FontSize * scale, label.Bold, screen.Width, label.Align);
        var x = label.Align switch
        {
            TextAlign.Left => screen.X,
            TextAlign.Right => screen.X + screen.Width - texture.Width,
            _ => screen.X + ((screen.Width - texture.Width) / 2f),
        };
        // Text taller than its rect gets a negative margin and sticks out equally above and below.
        var y = screen.Y + ((screen.Height - texture.Height) / 2f);
        Raylib.DrawTexture(texture, (int)MathF.Round(x), (int)MathF.Round(y), Colors.ToRaylib(label.Color));
        DrawnElements++;
    }
}
