/*
 * Turns the argument list into either the app window, started with a filled HostOptions, or a
 * subcommand; the int that either gives back becomes the exit code. Run has Build make the command
 * tree, parses against it and starts an action only when parsing left no errors. Custom option
 * values pass through the Parsed helpers, which turn a FormatException into one of those errors.
 * Tools is static state that Build copies into the tree, so a tool added afterwards is not in a
 * tree already built.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace TofiAR.Desktop;

/// <summary>
/// A subcommand that parses its own arguments (the tracker's verbs): it is handed every argument
/// from its own name on and gives the exit code.
/// </summary>
public sealed record ToolCommand(string Name, string Description, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> Run);

/// <summary>The program's command line: the window and its options, and the tool subcommands.</summary>
public static class CommandLine
{
    /// <summary>
    /// Given by Run when parsing fails; once an action starts, the exit code is that action's own.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>Subcommands other projects add ("track", "targets rate"); they must be named before <see cref="Run"/>.</summary>
    public static List<ToolCommand> Tools { get; } = [];

    /// <summary>Parses and runs; bad arguments print the message and the usage and give exit code 2.</summary>
    public static int Run(string[] args, Func<HostOptions, int> runWindow, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = Build(runWindow, output, error);
        // Errors that the option parsers add are collected here, so several bad values are
        // reported in one go.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"error: {e.Message}");
            }

            error.WriteLine();
            // The innermost command that was matched, so a mistake after a subcommand's name
            // prints that subcommand's usage rather than the window's.
            var command = result.CommandResult.Command;
            var help = command.Parse([.. CommandPath(command), "--help"]);
            // Both streams are the error writer, so usage printed for a mistake never mixes with
            // the normal output. The exit code of the help itself is dropped.
            help.Invoke(new InvocationConfiguration { Output = error, Error = error });
            return BadArguments;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Walks from the command up through its parents and puts each name in front, which gives
    /// outermost-first order. The root is left out: a command directly under it gives one name, the
    /// root itself none.
    /// </summary>
    private static IEnumerable<string> CommandPath(Command command)
    {
        var names = new List<string>();
        for (Command? c = command; c != null && c is not RootCommand; c = c.Parents.OfType<Command>().FirstOrDefault())
        {
            names.Insert(0, c.Name);
        }

        return names;
    }

    /// <summary>
    /// Only describes the commands: the actions set here run later, when the parse result is
    /// invoked.
    /// </summary>
    public static RootCommand Build(Func<HostOptions, int> runWindow, TextWriter output, TextWriter error)
    {
        var scene = new Option<string?>("--scene") { Description = "start in this scene", HelpName = "NAME" };
        var camera = new Option<CameraChoice?>("--camera")
        {
            Description = "the picture behind AR scenes: virtual (the book's own pages, the default), webcam[:INDEX] or file:PATH",
            HelpName = "virtual|webcam[:INDEX]|file:PATH",
            CustomParser = r => Parsed<CameraChoice?>(r, t => CameraChoice.Parse(t), null),
        };
        var page = new Option<IReadOnlyList<string>>("--page")
        {
            Description = "the virtual camera's pages, the first shown first",
            HelpName = "NAME[,NAME...]",
            CustomParser = r => Parsed<IReadOnlyList<string>>(r, HostOptions.ParsePages, []),
        };
        // Null means not given, which is not the same as giving the default: VirtualCameraKeys
        // starts a tour for a single page only when this is set, and otherwise just selects that
        // page.
        var pageSeconds = new Option<double?>("--page-seconds")
        {
            Description = "how long the virtual camera stays on each page",
            HelpName = "S",
            CustomParser = r => Parsed<double?>(r, t => HostOptions.ParseSeconds(t, "--page-seconds"), null),
        };
        var openBook = new Option<bool>("--open-book") { Description = "the virtual camera films the book lying open: the chosen page and the next (B switches)" };
        // Stays null when not given, so the user of the seed picks its own default; VisionFeed
        // takes 7.
        var seed = new Option<int?>("--seed")
        {
            Description = "seed of all random draws",
            HelpName = "N",
            CustomParser = r => Parsed<int?>(r, t => HostOptions.ParseSeed(t), null),
        };
        var size = new Option<(int, int)?>("--size")
        {
            Description = $"window size (default {HostOptions.DefaultWidth}x{HostOptions.DefaultHeight})",
            HelpName = "WxH",
            CustomParser = r => Parsed<(int, int)?>(r, t => HostOptions.ParseSize(t), null),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start full screen (F11 switches)" };
        // Each token becomes its own request through the four-argument Parsed, unlike the other
        // options, which read one token. A bad token adds its error and leaves a default entry,
        // which Run never passes on because it stops at errors.
        var screenshot = new Option<List<ScreenshotRequest>>("--screenshot")
        {
            Description = "write a PNG of the window when game time reaches SECONDS; may repeat",
            HelpName = "SECONDS:PATH",
            CustomParser = r => r.Tokens.Select(t => Parsed(r, t.Value, ScreenshotRequest.Parse, default)).ToList(),
            Arity = ArgumentArity.ZeroOrMore,
        };
        var quitAfter = new Option<double?>("--quit-after")
        {
            Description = "close the app after this much game time",
            HelpName = "SECONDS",
            CustomParser = r => Parsed<double?>(r, t => HostOptions.ParseSeconds(t, "--quit-after"), null),
        };
        var log = new Option<string?>("--log") { Description = "also write the log to this file", HelpName = "PATH" };
        var trace = new Option<bool>("--trace") { Description = "write the engine's trace of parameters, states and sounds to the log" };

        var root = new RootCommand(
            "Tofi & Tofira AR: the book's pages come alive in front of the camera.\n" +
            "Keys in the window: F11 full screen, Escape back, C takes a picture of the AR view, V starts and stops a video of it.")
        {
            scene, camera, page, pageSeconds, openBook, seed, size, fullscreen, screenshot, quitAfter, log, trace,
        };
        root.SetAction(r =>
        {
            // Width and height come as a pair: without a size, both defaults apply together.
            var (w, h) = r.GetValue(size) ?? (HostOptions.DefaultWidth, HostOptions.DefaultHeight);
            return runWindow(new HostOptions
            {
                Scene = r.GetValue(scene),
                // A page tour asks for the virtual camera; otherwise the webcam, falling back to it.
                Camera = r.GetValue(camera) ?? (r.GetValue(page) is { Count: > 0 } || r.GetValue(pageSeconds) != null ? new CameraChoice(CameraKind.Virtual) : CameraChoice.Default),
                Pages = r.GetValue(page) ?? [],
                PageSeconds = r.GetValue(pageSeconds),
                OpenBook = r.GetValue(openBook),
                Seed = r.GetValue(seed),
                Width = w,
                Height = h,
                Fullscreen = r.GetValue(fullscreen),
                Screenshots = r.GetValue(screenshot) ?? [],
                QuitAfter = r.GetValue(quitAfter),
                LogPath = r.GetValue(log),
                Trace = r.GetValue(trace),
            });
        });

        root.Add(SceneCheck.Command(output));
        foreach (var tool in Tools)
        {
            var rest = new Argument<string[]>("arguments") { Arity = ArgumentArity.ZeroOrMore, Description = "passed to the command as they are" };
            var command = new Command(tool.Name, tool.Description) { rest };
            // A token the parser cannot place would otherwise count as an error, and Run would
            // return before the tool could judge its own arguments.
            command.TreatUnmatchedTokensAsErrors = false;
            // The first token is the subcommand's name; it is dropped and tool.Name put in its
            // place. For "track a b" the tool gets track, a, b.
            command.SetAction(r => tool.Run([tool.Name, .. r.Tokens.Skip(1).Select(t => t.Value)], output, error));
            root.Add(command);
        }

        return root;
    }

    /// <summary>
    /// Reads the last token only, so a list such as "A,B" has to arrive as one token. With no token
    /// the fallback stands, and no error is added.
    /// </summary>
    private static T Parsed<T>(ArgumentResult result, Func<string, T> parse, T fallback) =>
        result.Tokens.Count == 0 ? fallback : Parsed(result, result.Tokens[^1].Value, parse, fallback);

    /// <summary>
    /// The parse function must report bad input as a FormatException, since its message is what the
    /// user reads; other exception types are not caught here.
    /// </summary>
    private static T Parsed<T>(ArgumentResult result, string token, Func<string, T> parse, T fallback)
    {
        try
        {
            return parse(token);
        }
        catch (FormatException e)
        {
            // The fallback only satisfies the return type: the recorded error is what makes Run
            // stop.
            result.AddError(e.Message);
            return fallback;
        }
    }
}
