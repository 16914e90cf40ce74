/*
 * Covers the screen side of the shell: Screen_Orientation turns a scene's two flags into an
 * orientation and a set of allowed rotations, and UPixelPerfectCamera sizes an orthographic
 * camera. Before a scene asks, the orientation follows the window's shape; afterwards the request
 * wins, over later resizes and scene changes alike. The flags take effect only once the world has
 * stepped or the scene has been entered.
 */
namespace TofiAR.Shell.Tests;

public class DisplayTests
{
    /// <summary>
    /// Exactly one flag locks the screen to that shape; both or neither give autorotation.
    /// Upside-down portrait stays off in all four cases.
    /// </summary>
    [Theory]
    [InlineData(true, false, "SCREEN IS POTRAIT", false, false, true, ScreenOrientation.Portrait)]
    [InlineData(false, true, "SCREEN IS LANDSCAPE", true, true, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(true, true, "SCREEN IS AUTOROTATION", true, true, true, ScreenOrientation.AutoRotation)]
    [InlineData(false, false, "SCREEN IS AUTOROTATION", true, true, true, ScreenOrientation.AutoRotation)]
    public void The_scene_flags_choose_the_orientation_and_allowed_rotations(
        bool potrait, bool landscape, string line, bool left, bool right, bool portrait, ScreenOrientation orientation)
    {
        var world = new World();
        var screen = world.Engine.Screen;
        world.Engine.CreateObject("Screen").AddPart(new Screen_Orientation { POTRAIT = potrait, LANDSCAPE = landscape });
        world.Step();

        Assert.Contains(line, world.Engine.Log.Texts);
        Assert.Equal((left, right, false, portrait, orientation), (screen.AutorotateToLandscapeLeft, screen.AutorotateToLandscapeRight, screen.AutorotateToPortraitUpsideDown, screen.AutorotateToPortrait, screen.Orientation));
    }

    [Fact]
    public void Until_a_scene_asks_the_orientation_is_the_window_shape_and_after_it_the_one_asked()
    {
        var world = new World();
        var screen = world.Engine.Screen;
        screen.SetSize(720, 1280);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        screen.SetSize(1280, 720);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);

        world.Engine.CreateObject("Screen").AddPart(new Screen_Orientation { POTRAIT = true });
        world.Step();
        screen.SetSize(1920, 1080);
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.ShapeOrientation);
    }

    [Fact]
    public void An_orientation_holds_after_its_scene_ends()
    {
        var world = new World()
            .Scene("Puzzle_Hijaiah", s =>
            {
                var o = new SceneObject("Screen");
                o.AddPart(new Screen_Orientation { LANDSCAPE = true });
                s.AddRoot(o);
            })
            .Scene("Garden");
        // Garden has no Screen_Orientation part, so nothing in it replaces the request made by the
        // scene before.
        world.Enter("Puzzle_Hijaiah");
        world.Enter("Garden");
        Assert.Equal(ScreenOrientation.LandscapeLeft, world.Engine.Screen.Orientation);
    }

    [Fact]
    public void The_pixel_perfect_camera_sizes_itself_once_from_the_screen_height()
    {
        var world = new World();
        var screen = world.Engine.Screen;
        screen.SetSize(1080, 1920);
        var o = world.Engine.CreateObject("UI Camera");
        var camera = o.AddPart(new Camera { Orthographic = true });
        o.AddPart(new UPixelPerfectCamera());
        // 1920 / 200 = 9.6. No step has run yet, so the size is set while the part is being added,
        // and the camera must already be on the object. Sizing again after the resize to 1080
        // would give 5.4.
        Assert.Equal(9.6f, camera.OrthographicSize, 5);

        screen.SetSize(1920, 1080);
        world.Step(3);
        Assert.Equal(9.6f, camera.OrthographicSize, 5);
    }
}
