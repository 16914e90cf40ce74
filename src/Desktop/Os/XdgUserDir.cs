using System.Diagnostics;

namespace TofiAR.Desktop;

/// <summary>
/// The user's own folders ("PICTURES", "VIDEOS") as the desktop names them, asked of xdg-user-dir
/// with an argument list. Null when the program is missing, fails or says nothing in time.
/// </summary>
public static class XdgUserDir
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    public static string? Query(string kind) => Query("xdg-user-dir", kind);

    public static string? Query(string program, string kind)
    {
        try
        {
            using var process = Process.Start(DesktopOpener.Program(program, kind));
            if (process == null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                return null;
            }

            var line = output.Result.Trim();
            return process.ExitCode == 0 && line.Length > 0 ? line : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
