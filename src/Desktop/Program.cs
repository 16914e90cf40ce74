/*
 * Registers two vision tools, then lets the command line choose what runs; the window opens only
 * through the callback handed to it, and the result becomes the process's exit code.
 */
using System.Diagnostics;
using TofiAR.Desktop;
using TofiAR.Platform;

// Started first, so the time the host is given also covers the handling of the command line.
var sinceStart = Stopwatch.StartNew();
CommandLine.Tools.Add(new ToolCommand("track", "print the pages found in each frame of a video or pictures, as JSON lines", RunVision));
CommandLine.Tools.Add(new ToolCommand("targets", "targets rate DIR: how well each page picture can be tracked", RunVision));
return CommandLine.Run(args, options => App.RunWindow(options, sinceStart));

// Only a null from TryRun turns into the bad-arguments code; a result of 0 passes through.
static int RunVision(IReadOnlyList<string> a, TextWriter output, TextWriter errors) =>
    TofiAR.Vision.Commands.VisionCommands.TryRun(a, output, errors) ?? CommandLine.BadArguments;

internal static class App
{
    public static int RunWindow(HostOptions options, Stopwatch sinceStart)
    {
        DesktopHost host;
        // Only construction is guarded: an IOException from the camera or the run below disposes
        // the host and goes on up.
        try
        {
            host = new DesktopHost(options, sinceStart);
        }
        catch (Exception e) when (e is InvalidDataException or SceneFileException)
        {
            // A damaged sound list or build list: the install is broken, and the line says which file.
            Console.Error.WriteLine($"error: the app cannot start: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot start the app: {e.Message}");
            return CommandLine.BadArguments;
        }

        using (host)
        {
            host.CameraFeed = CameraFeeds.Open(options, host.Engine);
            return host.Run();
        }
    }
}
