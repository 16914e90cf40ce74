using System.Diagnostics;
using System.Globalization;

namespace TofiAR.Desktop.Tests;

/// <summary>
/// A private X display for one window test. Xvfb picks the free display number itself
/// (<c>-displayfd</c>) and takes its lock in the same step, so tests started side by side never
/// share a display, as two "xvfb-run -a" can when both see the same number free.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const string DefaultScreen = "-screen 0 1280x1024x24";

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(string serverArguments = DefaultScreen)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", .. serverArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)])
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        // Xvfb writes the number once it listens; an end of output means it gave up.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            throw new InvalidOperationException($"Xvfb {serverArguments} gave no display: {errors.Result}");
        }

        var display = new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
        if (!display.Answers())
        {
            display.Dispose();
            throw new InvalidOperationException($"Xvfb {serverArguments} on {display.Name} took no client: {errors.Result}");
        }

        return display;
    }

    /// <summary>Whether a client can open the display, tried for a few seconds: the server may still be settling.</summary>
    private bool Answers()
    {
        for (var attempt = 0; attempt < 50 && !_server.HasExited; attempt++)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("getdisplaygeometry");
            start.Environment["DISPLAY"] = Name;
            using var probe = Process.Start(start)!;
            probe.StandardOutput.ReadToEnd();
            probe.StandardError.ReadToEnd();
            if (probe.WaitForExit(5000) && probe.ExitCode == 0)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>
    /// Splits an "xvfb-run [-a] [-n N] [-s ARGS] COMMAND..." line into the server's arguments and
    /// the command; null when the line does not start with xvfb-run.
    /// </summary>
    public static (string Server, List<string> Command)? ParseXvfbRun(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0] != "xvfb-run")
        {
            return null;
        }

        var server = DefaultScreen;
        var i = 1;
        for (; i < args.Count && args[i].StartsWith('-'); i++)
        {
            switch (args[i])
            {
                case "-a":
                    break;
                case "-n" or "-s" when i + 1 < args.Count:
                    if (args[i] == "-s")
                    {
                        server = args[i + 1];
                    }

                    i++;
                    break;
                default:
                    throw new ArgumentException($"xvfb-run option {args[i]} is not understood here");
            }
        }

        return (server, args.Skip(i).ToList());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill(entireProcessTree: true);
        }

        _server.WaitForExit();
        _server.Dispose();
    }
}
