/*
 * Assembles a demonstration scene in code and offers it to a scene catalog. AddTo registers
 * BuildDesktopCheck under the scene's name; that method creates the camera, shapes, figures,
 * sound, emitters and canvas, and adds them as roots. The helpers each return one configured
 * object: Shape and MainCamera leave adding it to the caller, while Area and Label attach theirs
 * to the parent they are given.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Scenes made in code that every build has, whatever scene files are present.</summary>
public static class BuiltInScenes
{
    /// <summary>Lit primitives, two jointed figures and text in Latin and Arabic: shows the window works.</summary>
    public const string DesktopCheck = "DesktopCheck";

    /// <summary>
    /// The vowel marks fall in the ranges TextLayout counts as right-to-left, and the spaces lie
    /// between such characters, so SplitRuns keeps the whole line as one run.
    /// </summary>
    public const string ArabicLine = "بِسْمِ اللَّهِ الرَّحْمَٰنِ الرَّحِيمِ";

    public static SceneCatalog AddTo(SceneCatalog catalog) => catalog.Add(DesktopCheck, BuildDesktopCheck, inBuildOrder: false);

    public static Scene BuildDesktopCheck()
    {
        var scene = new Scene(DesktopCheck);
        scene.AddRoot(MainCamera(new Vector3(0, 1.7f, -6.5f), new Vector3(0, 0.9f, 0), 45f));
        scene.AddRoot(Shape("Ground", "Plane", new Color(0.55f, 0.8f, 0.5f), Vector3.Zero, new Vector3(1.6f, 1, 1.2f)));

        var tofi = PrimitiveFigure.Build("Tofi", new Color(0.25f, 0.55f, 0.95f), new Color(0.96f, 0.8f, 0.66f), new Color(0.2f, 0.14f, 0.1f));
        tofi.Transform.LocalPosition = new Vector3(-1.1f, 0, 0);
        tofi.AddPart<FigureIdle>();
        scene.AddRoot(tofi);
        var tofira = PrimitiveFigure.Build("Tofira", new Color(0.95f, 0.45f, 0.6f), new Color(0.96f, 0.8f, 0.66f), new Color(0.55f, 0.3f, 0.55f));
        tofira.Transform.LocalPosition = new Vector3(1.1f, 0, 0);
        // FigureIdle adds Phase to the clock, so this figure runs 1.3 seconds ahead and the two do
        // not move in step.
        tofira.AddPart<FigureIdle>().Phase = 1.3f;
        scene.AddRoot(tofira);

        // For a mesh one unit high, a centre at half the scale puts the underside on y = 0: 0.35
        // for the 0.7 box, 0.45 for the 0.9 ball.
        scene.AddRoot(Shape("Box", "RoundedBox", new Color(1f, 0.75f, 0.2f), new Vector3(-2.6f, 0.35f, 1.2f), new Vector3(0.7f), Transform.Euler(0, 30, 0)));
        scene.AddRoot(Shape("Ball", "Sphere", new Color(0.95f, 0.3f, 0.25f), new Vector3(0, 0.45f, 1.6f), new Vector3(0.9f)));
        scene.AddRoot(Shape("Tower", "Cylinder", new Color(0.4f, 0.8f, 0.75f), new Vector3(2.6f, 0.5f, 1.2f), new Vector3(0.6f, 0.5f, 0.6f)));
        scene.AddRoot(Shape("Hat", "Cone", new Color(0.65f, 0.45f, 0.9f), new Vector3(2.6f, 1.25f, 1.2f), new Vector3(0.7f)));

        // The same picture on a 3D sign and on the canvas: both must read the right way up.
        var sign = SignPicture();
        // The scale keeps the picture's proportions: 1.1 / 0.44 = 2.5, as 250 / 100 is. The 200 by
        // 80 canvas area has the same ratio, so change all three together.
        var board = Shape("Sign", "Quad", Color.White, new Vector3(0, 1.45f, 2.5f), new Vector3(1.1f, 0.44f, 1f));
        board.GetPart<Renderer>()!.SharedTexture = sign;
        scene.AddRoot(board);

        var bell = new SceneObject("Bell_SFX");
        var sound = bell.AddPart<AudioSource>();
        sound.Clip = "Bell_SFX";
        sound.PlayOnAwake = true;
        sound.Volume = 0.6f;
        scene.AddRoot(bell);

        // The emitters share x and z with the ball, box and tower, so moving a shape means moving
        // its effect.
        scene.AddRoot(SampleEffects.Emitter("Particle_System_TWINKLE", SampleEffects.Twinkle, new Vector3(0, 0.5f, 1.6f)));
        scene.AddRoot(SampleEffects.Emitter("Particle_System_DOT", SampleEffects.Dots, new Vector3(-2.6f, 0.75f, 1.2f)));
        scene.AddRoot(SampleEffects.Emitter("Confetti", SampleEffects.Confetti, new Vector3(2.6f, 1.6f, 1.2f)));

        var canvas = new SceneObject("Canvas");
        canvas.AddPart<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        canvas.AddPart<KeysHint>();
        // The offsets of the three top labels follow from their heights: 40 + 40 takes -60 to
        // -140, and 40 + 25 takes that to -205. Making one box taller means moving the ones after
        // it.
        Label(canvas, "Title", "Tofi & Tofira AR", 54, new Color(0.18f, 0.2f, 0.35f), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 80), bold: true);
        Label(canvas, "Arabic", ArabicLine, 46, new Color(0.1f, 0.35f, 0.25f), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(900, 80));
        // The first letter is Latin, so the base direction is left-to-right. SplitRuns gives three
        // runs, with the spaces among the Arabic letters kept in the middle one.
        Label(canvas, "Mixed", "Hijaiyah: ا ب ت ث — alif, ba, ta, tsa", 30, new Color(0.25f, 0.2f, 0.2f), new Vector2(0.5f, 1), new Vector2(0, -205), new Vector2(900, 50));
        var picture = Area(canvas, "Picture", new Vector2(0, 0), new Vector2(130, 60), new Vector2(200, 80));
        picture.AddPart<RawImage>().Image = sign;
        var bar = Area(canvas, "Slider_Loading", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 28));
        bar.AddPart<Slider>().Value = 0.65f;
        var button = Area(canvas, "Button_Next", new Vector2(1, 0), new Vector2(-130, 60), new Vector2(200, 70));
        button.AddPart<Button>();
        // PressCounter looks for the Button on this same object and for a child named Text, so the
        // label added next must keep that name.
        button.AddPart<PressCounter>();
        Label(button, "Text", "Next", 34, new Color(0.25f, 0.18f, 0.05f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 70), bold: true);
        scene.AddRoot(canvas);
        return scene;
    }

    /// <summary>A card that says "UP ↑" with a red top edge, drawn in code.</summary>
    public static TofiAR.Platform.Image SignPicture()
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(250, 100, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(new SkiaSharp.SKColor(255, 244, 200));
            using var red = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(220, 60, 60) };
            canvas.DrawRect(0, 0, 250, 18, red);
            using var font = new SkiaSharp.SKFont(SkiaSharp.SKTypeface.Default, 56);
            using var ink = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(40, 40, 70), IsAntialias = true };
            canvas.DrawText("UP ^", 125, 84, SkiaSharp.SKTextAlign.Center, font, ink);
        }

        // The canvas is already disposed here, so drawing is finished. Bytes gives a managed copy
        // of the pixels, 250 * 100 * 4 = 100,000 bytes, which outlives the bitmap released on
        // return.
        return new TofiAR.Platform.Image(bitmap.Width, bitmap.Height, bitmap.Bytes);
    }

    public static SceneObject MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var obj = new SceneObject("Main Camera", Camera.MainCameraTag);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = LookRotation(lookAt - position);
        var camera = obj.AddPart<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = new Color(0.72f, 0.86f, 0.96f);
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        return obj;
    }

    /// <summary>The rotation that turns +z to face along a direction with y up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        // The direction must not be zero: normalizing it would give NaN, and so would every angle
        // below.
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        // The sign is flipped because a positive turn about x tips +z downwards. For the built-in
        // camera the direction is (0, -0.8, 6.5), so d.Y is about -0.122 and the pitch about 0.123
        // radians, or 7 degrees down.
        var pitch = -MathF.Asin(d.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    public static SceneObject Shape(string name, string mesh, Color tint, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = obj.AddPart<Renderer>();
        renderer.Mesh = mesh;
        renderer.Tint = tint;
        return obj;
    }

    public static SceneObject Area(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = parent.AddChild(name);
        var area = obj.AddPart<RectArea>();
        // Both anchors get the same point, so they span no distance themselves and size has to
        // carry the whole extent.
        area.AnchorMin = anchor;
        area.AnchorMax = anchor;
        area.Offset = offset;
        area.Size = size;
        return obj;
    }

    public static SceneObject Label(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 offset, Vector2 box, bool bold = false)
    {
        var obj = Area(parent, name, anchor, offset, box);
        var label = obj.AddPart<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        return obj;
    }
}
