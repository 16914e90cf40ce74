using System.Diagnostics;
using TofiAR.Desktop;

var sinceStart = Stopwatch.StartNew();
return CommandLine.Run(args, options => App.RunWindow(options, sinceStart));

internal static class App
{
    public static int RunWindow(HostOptions options, Stopwatch sinceStart)
    {
        using var host = new DesktopHost(options, sinceStart);
        host.CameraFeed = CameraFeeds.Open(options, host.Engine.Log);
        return host.Run();
    }
}
