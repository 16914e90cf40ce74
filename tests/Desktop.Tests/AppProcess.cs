using System.Diagnostics;
using TofiAR.App.Shell;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

/// <summary>Starts the built app (or a command around it) and gives its exit code and everything it wrote.</summary>
internal static class AppProcess
{
    public static string App => Path.Combine(AppContext.BaseDirectory, "TofiAR.dll");

    private static readonly Lazy<string> SharedConfig = new(() =>
    {
        var config = Path.Combine(Path.GetTempPath(), "tofiar-test-config");
        SeedSettings(Path.Combine(config, AppFolders.DefaultAppName, "settings.json"));
        return config;
    });

    /// <summary>Settings as on a computer where the app was used before: the grown-up's word has been read.</summary>
    public static void SeedSettings(string file) => SavedSettings.Open(file).SetInt(GrownUpWord.SavedKey, 1);

    /// <summary>
    /// Runs the command; a command that starts with xvfb-run runs in its own <see cref="VirtualDisplay"/>
    /// with the same server arguments, so window tests side by side never meet on one display.
    /// </summary>
    public static (int Code, string Output) Start(IEnumerable<string> command, IDictionary<string, string?>? environment = null)
    {
        var args = command.ToList();
        if (VirtualDisplay.ParseXvfbRun(args) is not var (server, inner))
        {
            return StartOnce(args, environment);
        }

        var run = (Code: 0, Output: "");
        // A display that answered its probe can still refuse the app under a heavy load; a new
        // display is tried then, as the machine's fault and not the app's.
        for (var attempt = 0; attempt < 3 && (attempt == 0 || run.Output.Contains("Failed to open display", StringComparison.Ordinal)); attempt++)
        {
            using var display = VirtualDisplay.Start(server);
            var withDisplay = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["DISPLAY"] = display.Name };
            run = StartOnce(inner, withDisplay);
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
        start.Environment["XDG_CONFIG_HOME"] = SharedConfig.Value;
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
