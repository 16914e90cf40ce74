/*
 * Starts the clock, passes the arguments to the command line and, when that calls back with
 * options, runs the window and returns its result as the exit code.
 */
using System.Diagnostics;
using TofiAR.Desktop;

var sinceStart = Stopwatch.StartNew();
return CommandLine.Run(args, options => App.RunWindow(options, sinceStart));

internal static class App
{
    public static int RunWindow(HostOptions options, Stopwatch sinceStart)
    {
        DesktopHost host;
        try
        {
            host = new DesktopHost(options, sinceStart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot start the app: {e.Message}");
            return CommandLine.BadArguments;
        }

        using (host)
        {
            // The feed is given the host's engine log, so it opens after the host exists.
            host.CameraFeed = CameraFeeds.Open(options, host.Engine.Log);
            return host.Run();
        }
    }
}
