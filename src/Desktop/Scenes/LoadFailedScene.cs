using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// What the window shows when a scene could not be built (a damaged or half-copied install): a
/// calm card that a child and a parent can read, and one big button back to the menu, or one that
/// closes the app when the menu itself is what failed. The log already names the file, object and
/// field; the card only names the part of the app.
/// </summary>
public static class LoadFailedScene
{
    public const string Name = "LoadFailed";

    public const string Title = "Maaf, bagian ini tidak bisa dibuka";

    public const string Advice = "Ada berkas aplikasi yang rusak. Ajak ayah atau ibu memasang ulang aplikasi ini, ya.";

    public const string BackToMenu = "Kembali ke Menu";

    public const string Close = "Tutup";

    private static readonly Color Ink = new(0.24f, 0.16f, 0.1f);
    private static readonly Color Cream = new(1f, 0.97f, 0.88f);
    private static readonly Color Coral = new(0.91f, 0.38f, 0.3f);
    private static readonly Color Green = new(0.22f, 0.62f, 0.38f);

    /// <param name="failedScene">The scene that could not open, named small at the bottom for whoever helps.</param>
    /// <param name="menu">The scene the button goes back to; null when there is none to go to, and the button closes the app.</param>
    public static Scene Build(string failedScene, string? menu)
    {
        var scene = new Scene(Name);
        var camera = BuiltInScenes.MainCamera(new Vector3(0, 1, -10), Vector3.Zero, 45f);
        camera.GetPart<Camera>()!.Background = new Color(0.98f, 0.84f, 0.55f);
        scene.AddRoot(camera);

        var canvas = new SceneObject("Canvas");
        canvas.AddPart<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        var centre = new Vector2(0.5f, 0.5f);
        Panel(canvas, "Card_Border", Coral, centre, new Vector2(0, 20), new Vector2(820, 460));
        var card = Panel(canvas, "Card", Cream, centre, new Vector2(0, 20), new Vector2(790, 430));
        BuiltInScenes.Label(card, "Text_Title", Title, 38, Ink, centre, new Vector2(0, 140), new Vector2(770, 60), bold: true);
        BuiltInScenes.Label(card, "Text_Advice", Advice, 30, Ink, centre, new Vector2(0, 30), new Vector2(700, 110));

        var button = Panel(card, "Button_Menu", Green, centre, new Vector2(0, -110), new Vector2(420, 96));
        button.AddPart<Button>();
        button.AddPart<LeaveLoadFailed>().Menu = menu;
        BuiltInScenes.Label(button, "Text", menu != null ? BackToMenu : Close, 38, Color.White, centre, Vector2.Zero, new Vector2(420, 96), bold: true);

        BuiltInScenes.Label(canvas, "Text_Scene", $"({failedScene})", 20, new Color(0.45f, 0.35f, 0.25f), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(800, 30));
        scene.AddRoot(canvas);
        return scene;
    }

    private static SceneObject Panel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var panel = BuiltInScenes.Area(parent, name, anchor, offset, size);
        panel.AddPart<RawImage>().Tint = color;
        return panel;
    }
}

/// <summary>The failure card's button, and the Back key: to the menu, or out of the app when there is no menu.</summary>
public sealed class LeaveLoadFailed : Script
{
    public string? Menu;

    protected override void Awake() => GetPart<Button>()?.OnClick.Listen(Leave, Object);

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Back))
        {
            Leave();
        }
    }

    private void Leave()
    {
        if (Menu != null)
        {
            Engine.Scenes.Load(Menu);
        }
        else
        {
            Engine.Application.Quit();
        }
    }
}
