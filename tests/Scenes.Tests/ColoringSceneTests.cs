/*
 * Plays the colouring scene from the choice of a picture to painting, undoing, saving and zooming.
 * Open presses a picture's button and waits until the picture is there; Tap, Stroke and direct
 * touch input then act on it at screen points, which ScreenOf works out from picture pixels. The
 * scene moves between two canvases, one for choosing and one for colouring, and the picture itself
 * comes and goes separately, slightly later than its canvas. Results are read from the paint
 * canvas, the saved file and the state of the scene's objects.
 */
using System.Numerics;
using TofiAR.App.Activities.Coloring;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class ColoringSceneTests
{
    private const string Scene = "MenuMewarnai";

    private static readonly string[] Pictures = ["Halaman/Gambar_1", "Halaman/Gambar_2", "Halaman/Gambar_3", "Halaman/Gambar_4"];

    private static Script_Mewarnai Coloring(ScenePlay play) => play.Get("Mewarnai").GetPart<Script_Mewarnai>()!;

    private static PaintingTools Tools(ScenePlay play) => play.Get("Mewarnai").GetPart<PaintingTools>()!;

    private static List<string> ShownPictures(ScenePlay play) => [.. Pictures.Where(p => play.Get(p).ActiveSelf)];

    /// <summary>
    /// Looks at both canvases, so a scene that shows both or neither counts as neither choosing nor
    /// colouring.
    /// </summary>
    private static bool Choosing(ScenePlay play) => play.Get("Canvas_Pilih").ActiveSelf && !play.Get("Canvas_Mewarnai").ActiveSelf;

    private static bool Coloring_Screen(ScenePlay play) => !play.Get("Canvas_Pilih").ActiveSelf && play.Get("Canvas_Mewarnai").ActiveSelf;

    /// <summary>The screen point over a pixel of the shown picture (pixels from the picture's top-left).</summary>
    private static Vector2 ScreenOf(ScenePlay play, string picture, float px, float py)
    {
        var p = play.Get(picture).Transform;
        // Maps a pixel of the 1600 by 1200 picture to the range -0.5 to 0.5. Y is turned round
        // because pixel rows count downwards: pixel (500, 800) becomes (-0.1875, -0.167). The
        // transform and the camera then take it to the screen, so the point stays right if the
        // picture is moved or scaled.
        var local = new Vector3((px / 1600f) - 0.5f, 0.5f - (py / 1200f), 0);
        var world = Vector3.Transform(local, p.LocalToWorld);
        var s = Camera.Main(play.Engine)!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private static void Tap(ScenePlay play, Vector2 at)
    {
        play.Engine.Input.PressPointer(at);
        // Press and release each get a frame, otherwise the scene would never see the pointer
        // down.
        play.Host.Step();
        play.Engine.Input.ReleasePointer();
        play.Host.Step();
    }

    /// <summary>
    /// Needs at least one point, where the press happens; each further point takes one frame.
    /// </summary>
    private static void Stroke(ScenePlay play, params Vector2[] points)
    {
        var input = play.Engine.Input;
        input.PressPointer(points[0]);
        play.Host.Step();
        foreach (var p in points.Skip(1))
        {
            input.MovePointer(p);
            play.Host.Step();
        }

        input.ReleasePointer();
        play.Host.Step();
    }

    /// <summary>
    /// A test that saves files passes its own folders, so that it finds only what it has saved
    /// itself.
    /// </summary>
    private static ScenePlay Open(string picture, AppFolders? folders = null)
    {
        var play = new ScenePlay(Scene, folders: folders);
        play.Press($"Canvas_Pilih/Button_{picture}");
        play.RunFor(0.3);
        return play;
    }

    [Fact]
    public void The_scene_opens_on_the_choice_of_four_pictures_with_none_shown()
    {
        var play = new ScenePlay(Scene);
        Assert.True(Choosing(play));
        Assert.Empty(ShownPictures(play));
        foreach (var name in Script_Mewarnai.PictureNames)
        {
            Assert.Equal($"art/coloring/{name}.png", play.Get($"Canvas_Pilih/Button_{name}").GetPart<RawImage>()!.Texture);
        }
    }

    [Theory]
    [InlineData("Gambar_1", 0)]
    [InlineData("Gambar_3", 2)]
    [InlineData("Gambar_4", 3)]
    public void A_chosen_picture_shows_the_coloring_screen_at_once_and_the_picture_a_fifth_of_a_second_later(string name, int index)
    {
        var play = new ScenePlay(Scene);
        play.Press($"Canvas_Pilih/Button_{name}");
        Assert.True(Coloring_Screen(play));
        Assert.Empty(ShownPictures(play));

        // Stops two frames short of the fifth of a second, and the next run ends one frame past
        // it, so the picture may be neither early nor late by more than that.
        play.RunFor(0.2 - (2 * play.Host.FrameDelta));
        Assert.Empty(ShownPictures(play));
        play.RunFor(3 * play.Host.FrameDelta);
        Assert.Equal([Pictures[index]], ShownPictures(play));
    }

    [Theory]
    [InlineData("Gambar_5")]
    [InlineData("gambar_2")]
    [InlineData("")]
    public void A_name_that_is_none_of_the_four_shows_the_first_picture(string name)
    {
        var play = new ScenePlay(Scene);
        // Called directly, since no button carries such a name. Names are matched with their case:
        // gambar_2 gives the first picture and not the second.
        Coloring(play).Click_Pilih_Gambar(name);
        play.RunFor(0.25);
        Assert.Equal([Pictures[0]], ShownPictures(play));
    }

    [Fact]
    public void Back_to_the_choice_keeps_the_last_picture_until_the_next_choice_hides_it()
    {
        var play = Open("Gambar_2");
        play.Press("Canvas_Mewarnai/Button_Back");
        Assert.True(Choosing(play));
        Assert.Equal([Pictures[1]], ShownPictures(play));

        play.Press("Canvas_Pilih/Button_Gambar_4");
        // Read straight after the press: the old picture goes at once, and the new one comes after
        // the delay, so the two are never shown together.
        Assert.Empty(ShownPictures(play));
        play.RunFor(0.25);
        Assert.Equal([Pictures[3]], ShownPictures(play));
    }

    [Fact]
    public void The_menu_tile_opens_coloring_with_its_music_at_seven_tenths_and_the_back_button_returns()
    {
        var play = new ScenePlay("MainMenu");
        Assert.False(play.Get("Canvas/Sections/Button_MenuMewarnai/Badge_Segera").ActiveSelf);
        play.Get("Canvas/Sections/Button_MenuMewarnai").GetPart<Button>()!.Press();
        // Loading takes an unknown number of frames, so the test waits for the scene's name, for
        // five seconds at most.
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == Scene, 5));
        play.Host.Step(2);
        // The music's object is looked up after the change of scene, as it outlives the menu that
        // started it.
        Assert.Equal(0.7f, play.Engine.Find("DontDestroySession")!.GetPart<AudioSource>()!.Volume);

        play.Press("Canvas_Pilih/Button_Back");
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }

    [Fact]
    public void A_child_fills_the_shirt_red_draws_a_stroke_takes_it_back_and_saves_a_picture_with_only_the_fill()
    {
        var root = Directory.CreateTempSubdirectory("coloring-").FullName;
        var play = Open("Gambar_1", AppFolders.Under(root, AppFolders.DefaultAppName));
        var picture = "Halaman/Gambar_1";
        var canvas = play.Get(picture).GetPart<PaintingSurface>()!.Canvas!;
        // The sprite shows the very texture the canvas paints into, so a stroke is visible without
        // being copied over.
        Assert.Same(canvas.Picture, play.Get(picture).GetPart<SpriteRenderer>()!.SharedTexture);

        play.Press("Canvas_Mewarnai/Panel_Warna/Warna_1");
        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Ember");
        var shirt = (X: 500f, Y: 800f);
        Tap(play, ScreenOf(play, picture, shirt.X, shirt.Y));
        var red = PaintCanvas.Pack(Tools(play).Colors[0]);
        Assert.Equal(red, canvas.PaintAt((int)shirt.X, (int)shirt.Y));
        // A copy and not a reference, since the canvas goes on changing the same paint.
        var filled = canvas.Paint.ToArray();

        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Kuas_Besar");
        Stroke(play, ScreenOf(play, picture, 200, 300), ScreenOf(play, picture, 900, 350), ScreenOf(play, picture, 1400, 1000));
        Assert.NotEqual(filled, canvas.Paint.ToArray());
        // The stroke took several frames, yet a single undo must remove all of it and leave the
        // fill untouched.
        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Urung");
        Assert.Equal(filled, canvas.Paint.ToArray());

        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Simpan");
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(root, "Pictures", "Tofi_Tofira_Media", "Mewarnai")));
        var image = Png.Decode(File.ReadAllBytes(saved));
        // The file has to match the picture with its line art, pixel for pixel, and not just the
        // paint layer.
        Assert.Equal(canvas.Picture.Pixels, image.Pixels);
        Assert.Equal((229, 57, 53, 255), ((int, int, int, int))image.GetPixel((int)shirt.X, (int)shirt.Y));
        Assert.Equal(PaintingTools.SavedText, play.Get("Canvas_Mewarnai/Text_Pesan").GetPart<TextLabel>()!.Text);
    }

    [Fact]
    public void Two_fingers_on_the_picture_zoom_and_paint_nothing()
    {
        var play = Open("Gambar_2");
        var canvas = play.Get("Halaman/Gambar_2").GetPart<PaintingSurface>()!.Canvas!;
        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Kuas_Sedang");
        var before = canvas.Paint.ToArray();
        var input = play.Engine.Input;
        var centre = new Vector2(640, 360);
        // The pointer plays the first finger and touch 1 the second, so a brush is already pressed
        // on the picture when the pinch begins.
        input.PressPointer(centre);
        input.SetTouch(1, centre, Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            // Each finger moves 20 pixels a frame away from the centre, so they end 200 pixels
            // apart.
            var spread = new Vector2(20 * i, 0);
            input.SetTouch(0, centre - spread, new Vector2(-20, 0), TouchPhase.Moved);
            input.SetTouch(1, centre + spread, new Vector2(20, 0), TouchPhase.Moved);
            play.Host.Step();
        }

        // Both fingers are lifted in the same frame; a frame with only one left could be taken for
        // a brush stroke.
        input.SetTouch(1, centre + new Vector2(100, 0), Vector2.Zero, TouchPhase.Ended);
        input.ReleasePointer();
        play.Host.Step();
        Assert.Equal(before, canvas.Paint.ToArray());
        Assert.True(play.Get("DRAW").Transform.LocalScale.X > 1.2f);
    }
}
