namespace TofiAR.Shell.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData(true, false, "SCREEN IS POTRAIT", false, false, true, ScreenOrientation.Portrait)]
    [InlineData(false, true, "SCREEN IS LANDSCAPE", true, true, false, ScreenOrientation.LandscapeLeft)]
    [InlineData(true, true, "SCREEN IS AUTOROTATION", true, true, true, ScreenOrientation.AutoRotation)]
    [InlineData(false, false, "SCREEN IS AUTOROTATION", true, true, true, ScreenOrientation.AutoRotation)]
    public void The_scene_flags_choose_the_orientation_and_allowed_rotations(
        bool potrait, bool landscape, string line, bool left, bool right, bool portrait, ScreenOrientation orientation)
    {
        var world = new World();
        var screen = Screen.Of(world.Engine);
        var order = new List<string>();
        screen.SettingChanged += order.Add;
        world.Engine.CreateObject("Screen").AddPart(new Screen_Orientation { POTRAIT = potrait, LANDSCAPE = landscape });
        world.Step();

        Assert.Contains(line, world.Engine.Log.Texts);
        Assert.Equal((left, right, false, portrait, orientation), (screen.AutorotateToLandscapeLeft, screen.AutorotateToLandscapeRight, screen.AutorotateToPortraitUpsideDown, screen.AutorotateToPortrait, screen.Orientation));
        Assert.Equal(
            [nameof(Screen.AutorotateToLandscapeLeft), nameof(Screen.AutorotateToLandscapeRight), nameof(Screen.AutorotateToPortraitUpsideDown), nameof(Screen.AutorotateToPortrait), nameof(Screen.Orientation)],
            order);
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
        world.Enter("Puzzle_Hijaiah");
        world.Enter("Garden");
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Of(world.Engine).Orientation);
    }

    [Fact]
    public void The_pixel_perfect_camera_sizes_itself_once_from_the_screen_height()
    {
        var world = new World();
        var screen = Screen.Of(world.Engine);
        screen.Height = 1920;
        var o = world.Engine.CreateObject("UI Camera");
        var camera = o.AddPart(new Camera { Orthographic = true });
        o.AddPart(new UPixelPerfectCamera());
        Assert.Equal(9.6f, camera.OrthographicSize, 5);

        screen.Height = 1080;
        world.Step(3);
        Assert.Equal(9.6f, camera.OrthographicSize, 5);
    }
}
