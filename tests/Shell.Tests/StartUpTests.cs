/*
 * Covers what the app does as it starts: the app-load hooks, and the splash object that fits the
 * camera and plays its clip. Splash puts a renderer, a player and the script on one object and
 * adds it to the engine. Tests that need a camera, a screen size or a known clip set it up before
 * calling Splash, then step the world.
 */
namespace TofiAR.Shell.Tests;

public class StartUpTests
{
    private const string SplashClip = "video/splash.mp4";

    [Fact]
    public void Start_up_turns_vsync_off_caps_at_60_logs_its_name()
    {
        var world = new World();

        var ran = AppLoadAttribute.RunAll(world.Engine, typeof(AppParts).Assembly);

        // A lower bound, so further start-up hooks can be added without breaking this test.
        Assert.True(ran >= 1);
        Assert.Equal(0, world.Engine.Clock.VSyncCount);
        Assert.Equal(60, world.Engine.Clock.TargetFrameRate);
        Assert.Contains("TrackerBridge", world.Engine.Log.Texts);
    }

    /// <summary>
    /// Portrait and square screens keep 2.6. A wide one is scaled by height over width: 2.6 * 1080
    /// / 1920 = 1.4625.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2.6f)]
    [InlineData(1920, 1080, 1.4625f)]
    [InlineData(1200, 1200, 2.6f)]
    public void The_splash_fits_the_main_camera_to_the_screen_shape(int width, int height, float size)
    {
        var world = new World();
        var screen = world.Engine.Screen;
        screen.SetSize(width, height);
        var camera = world.Engine.CreateObject("Main Camera", Camera.MainCameraTag).AddPart(new Camera { Orthographic = true });
        Splash(world);

        world.Step();

        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Fact]
    public void The_splash_plane_stays_hidden_until_the_video_is_ready_and_stays_visible_after_its_end()
    {
        var world = new World();
        VideoService.Of(world.Engine).Backend = new HeadlessVideoBackend().Describe(SplashClip, 90, 30, 1080, 1920);
        var (plane, player) = Splash(world);
        var ends = 0;
        player.RegisterListener(TrackerEventKind.End, _ => ends++);

        Assert.False(plane.Enabled);
        world.Step();
        Assert.True(player.IsPrepared);
        Assert.True(plane.Enabled);

        // Long enough to pass the end of the clip. Counting the events shows that the end is
        // reported once, not again and again.
        world.RunFor(3.5);
        Assert.Equal(1, ends);
        Assert.True(plane.Enabled);
    }

    [Fact]
    public void A_splash_video_that_cannot_be_opened_leaves_the_plane_hidden()
    {
        // No clip is described to a backend here. World rethrows script errors, so the failure has
        // to reach the log, naming the clip, and not escape as an exception.
        var world = new World();
        var (plane, _) = Splash(world);
        world.RunFor(1);
        Assert.False(plane.Enabled);
        Assert.Contains(world.Engine.Log.Texts, t => t.Contains(SplashClip, StringComparison.Ordinal));
    }

    private static (Renderer Plane, TrackerVideoPlayer Player) Splash(World world)
    {
        var o = new SceneObject("Plane_Video");
        var plane = o.AddPart(new Renderer { Mesh = "plane" });
        var player = o.AddPart(new TrackerVideoPlayer { Source = SplashClip });
        o.AddPart(new SplashVideoScript());
        world.Engine.AddRoot(o);
        return (plane, player);
    }
}
