/*
 * Checks CommandLine.Run from outside: arguments go in; the exit code, the options handed to the
 * window callback and the text written to two writers come out. The option tests go through one
 * helper whose callback only records what it is given, so no window opens. Help and bad arguments
 * must end before that callback, which shows as null options. The tool test instead registers a
 * command in the static CommandLine.Tools list and checks that its name as first argument leads
 * there.
 */
namespace TofiAR.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Options is null when the callback was not called, so a test can tell a refused command line
    /// from one that would have opened the window. The callback answers 0, which is the code a good
    /// command line is expected to return.
    /// </summary>
    private static (int Code, HostOptions? Options, string Output, string Error) Run(params string[] args)
    {
        HostOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, error);
        return (code, seen, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_window()
    {
        // The space after the comma in the page list must be trimmed away, and the second
        // --screenshot must add to the first, not replace it. The fractions 2.5 and 4.5 cover
        // seconds that are not whole.
        var (code, o, _, error) = Run(
            "--scene", "MainMenu", "--camera", "webcam:1", "--page", "page_2, page_3", "--page-seconds", "2.5",
            "--open-book", "--seed", "42", "--size", "800x600", "--fullscreen", "--screenshot", "2:a.png", "--screenshot", "4.5:dir/b.png",
            "--quit-after", "6", "--log", "run.log", "--trace");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.NotNull(o);
        Assert.Equal("MainMenu", o.Scene);
        Assert.Equal(new CameraChoice(CameraKind.Webcam, 1), o.Camera);
        Assert.Equal(["page_2", "page_3"], o.Pages);
        Assert.Equal(2.5, o.PageSeconds);
        Assert.True(o.OpenBook);
        Assert.Equal(42, o.Seed);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal([new ScreenshotRequest(2, "a.png"), new ScreenshotRequest(4.5, "dir/b.png")], o.Screenshots);
        Assert.Equal(6, o.QuitAfter);
        Assert.Equal("run.log", o.LogPath);
        Assert.True(o.Trace);
    }

    [Fact]
    public void Without_options_the_window_opens_at_its_defaults()
    {
        var (code, o, _, _) = Run();
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(CameraChoice.Default, o.Camera);
        Assert.Null(o.Scene);
        Assert.Empty(o.Screenshots);
        Assert.Empty(o.Pages);
        Assert.Null(o.QuitAfter);
        Assert.False(o.Fullscreen || o.Trace);
    }

    /// <summary>
    /// A webcam without a number means index 0. The path after "file:" keeps its space, since it
    /// arrives as one argument.
    /// </summary>
    [Theory]
    [InlineData("virtual", CameraKind.Virtual, 0, null)]
    [InlineData("webcam", CameraKind.Webcam, 0, null)]
    [InlineData("webcam:3", CameraKind.Webcam, 3, null)]
    [InlineData("file:/tmp/a b.png", CameraKind.File, 0, "/tmp/a b.png")]
    public void Camera_choices(string text, CameraKind kind, int index, string? path) =>
        Assert.Equal(new CameraChoice(kind, index, path), Run("--camera", text).Options!.Camera);

    /// <summary>
    /// The first value is a fragment of the expected message, the rest are the arguments. The cases
    /// cover values of the wrong form (big, soon, 1.5), values of the right form but out of range
    /// (12x7, -1, -3), a page list with a gap and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("'12x7' is not a window size", "--size", "12x7")]
    [InlineData("'big' is not a window size", "--size", "big")]
    [InlineData("'-1' is not a webcam number", "--camera", "webcam:-1")]
    [InlineData("'phone' is not a camera", "--camera", "phone")]
    [InlineData("is not SECONDS:PATH", "--screenshot", "shot.png")]
    [InlineData("'soon' is not a number of seconds", "--screenshot", "soon:shot.png")]
    [InlineData("'-3' is not a number of seconds", "--quit-after", "-3")]
    [InlineData("empty page name", "--page", "page_1,,page_2")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed: 'many' is not a whole number", "--seed", "many")]
    [InlineData("--seed: '1.5' is not a whole number", "--seed", "1.5")]
    public void Bad_arguments_say_what_is_wrong_show_the_usage_and_exit_2(string message, params string[] args)
    {
        var (code, options, _, error) = Run(args);
        Assert.Equal(CommandLine.BadArguments, code);
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // A .NET type or exception name in the text would contain "System.", so this keeps the
        // message in the user's terms.
        Assert.DoesNotContain("System.", error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
        Assert.Contains("--screenshot <SECONDS:PATH>", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options_and_the_scene_check()
    {
        var (code, options, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Null(options);
        Assert.Contains("--quit-after <SECONDS>", output, StringComparison.Ordinal);
        Assert.Contains("check-scenes", output, StringComparison.Ordinal);
    }
}

public class ToolCommandTests
{
    [Fact]
    public void A_tool_subcommand_gets_its_arguments_as_they_are_and_gives_the_exit_code()
    {
        IReadOnlyList<string>? seen = null;
        CommandLine.Tools.Add(new ToolCommand("track", "follow pages in a video", (args, output, _) =>
        {
            seen = args;
            output.WriteLine("tracked");
            return 3;
        }));
        // Tools is static and outlives the test, so the finally block empties it even after a
        // failed assertion; a leftover "track" would otherwise stay registered for later calls of
        // CommandLine.Run.
        try
        {
            var output = new StringWriter();
            // The window callback returns 0, so the 3 expected below can only have come from the
            // tool.
            var code = CommandLine.Run(["track", "--targets", "content/book", "--video", "a b.avi"], _ => 0, output, new StringWriter());
            Assert.Equal(3, code);
            // The tool's own name stays as the first argument, and "--targets" reaches it unparsed
            // although it is no option of the window.
            Assert.Equal(["track", "--targets", "content/book", "--video", "a b.avi"], seen);
            Assert.Equal("tracked", output.ToString().Trim());
        }
        finally
        {
            CommandLine.Tools.Clear();
        }
    }
}
