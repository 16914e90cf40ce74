/*
 * Checks the screen, quality and application services by the events they raise and the state they
 * leave behind. A repeated screen size or a quality step past the end raises no event, so the
 * lists of seen values also prove which calls did nothing. The application test goes through a
 * host, because frame rate, vertical sync and quitting end up on the engine and its clock.
 */
namespace TofiAR.Platform.Tests;

public class ServiceTests
{
    /// <summary>
    /// A square window counts as portrait, so landscape needs a width greater than the height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.Portrait)]
    public void The_window_shape_gives_the_orientation(int width, int height, ScreenOrientation expected)
    {
        var screen = new Screen(width, height);
        Assert.Equal(expected, screen.ShapeOrientation);
        Assert.Equal(expected, screen.Orientation);
        Assert.False(screen.AutorotateToPortraitUpsideDown);
    }

    [Fact]
    public void The_headless_screen_is_1280_by_720_and_tells_of_resizes()
    {
        var host = new HeadlessHost();
        var screen = host.Engine.Screen;
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        var seen = new List<(int, int)>();
        screen.Resized += (w, h) => seen.Add((w, h));
        screen.SetSize(1080, 1920);
        screen.SetSize(1080, 1920);
        Assert.Equal([(1080, 1920)], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 10));
    }

    [Fact]
    public void Quality_steps_down_and_up_by_one_and_stops_at_the_ends()
    {
        var quality = new Quality(["Low", "Medium", "High"], 1);
        var changes = new List<int>();
        quality.Changed += changes.Add;
        // Starting at level 1, the first call down reaches 0 and the second stays there silently.
        // Of the three calls up, the last is silent at level 2.
        quality.DecreaseLevel();
        quality.DecreaseLevel();
        Assert.Equal("Low", quality.LevelName);
        quality.IncreaseLevel();
        quality.IncreaseLevel();
        quality.IncreaseLevel();
        Assert.Equal(2, quality.Level);
        Assert.Equal([0, 1, 2], changes);
    }

    [Fact]
    public void Application_records_links_reaches_the_host_and_quits_through_the_engine()
    {
        var host = new HeadlessHost();
        var app = host.Engine.Application;
        var opened = new List<string>();
        app.LinkOpener = opened.Add;
        app.OpenUrl("https://example.org/book");
        app.TargetFrameRate = 60;
        app.VSyncCount = 0;
        app.Quit();
        Assert.Equal(["https://example.org/book"], app.OpenedLinks);
        Assert.Equal(["https://example.org/book"], opened);
        Assert.Equal(60, host.Engine.Clock.TargetFrameRate);
        Assert.Equal(0, host.Engine.Clock.VSyncCount);
        Assert.True(host.Engine.QuitRequested);
        // A headless host has no picture to read, and the capture service answers with null
        // instead of throwing.
        Assert.Null(host.Engine.Service<FrameCapture>().ReadFrame());
    }
}
