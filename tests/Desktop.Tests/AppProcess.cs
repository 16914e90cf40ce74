using System.Diagnostics;

namespace TofiAR.Desktop.Tests;

/// <summary>Starts the built app (or a command around it) and gives its exit code and everything it wrote.</summary>
internal static class AppProcess
{
    public static string App => Path.Combine(AppContext.BaseDirectory, "TofiAR.dll");

    public static (int Code, string Output) Start(IEnumerable<string> command, IDictionary<string, string?>? environment = null)
    {
        var args = command.ToList();
        var run = StartOnce(args, environment);
        // Two "xvfb-run -a" started at once can pick the same display number, and the loser's app
        // finds no display to open its window on; that is the test machine's race, so run again.
        for (var again = 0; again < 2 && args[0] == "xvfb-run" && run.Output.Contains("Failed to open display", StringComparison.Ordinal); again++)
        {
            run = StartOnce(args, environment);
        }

        return run;
    }

    private static (int Code, string Output) StartOnce(List<string> args, IDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        // The app's saved settings go to the test's folder, not the user's.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "tofiar-test-config");
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', args)} did not end within 2 minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
