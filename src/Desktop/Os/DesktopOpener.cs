using System.Diagnostics;
using System.Text.RegularExpressions;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Hands links and files to the desktop: the opener for links, the mail program as the share
/// sheet. Programs start with an argument list, never through a shell, and only links of the
/// schemes a child's app has any business opening pass.
/// </summary>
public sealed partial class DesktopOpener
{
    public static readonly IReadOnlyList<string> AllowedSchemes = ["https", "http", "mailto", "market"];

    private readonly DebugLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts a program; false when it could not (tests record instead).</param>
    public DesktopOpener(DebugLog log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public static bool IsAllowedLink(string url)
    {
        var colon = url.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || url.Any(char.IsControl))
        {
            return false;
        }

        var scheme = url[..colon].ToLowerInvariant();
        if (!AllowedSchemes.Contains(scheme))
        {
            return false;
        }

        // A mail or store link has no host to check: it passes only in its one plain form, so no
        // "attach=", "body=", second address or other store page can ride along.
        return scheme switch
        {
            "mailto" => PlainMailLink().IsMatch(url),
            "market" => StorePageLink().IsMatch(url),
            _ => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0,
        };
    }

    /// <summary>"mailto:" and one plain address: letters, digits and . _ + - before the @, a dotted domain after it.</summary>
    [GeneratedRegex(@"^(?i:mailto):[A-Za-z0-9._+-]+@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex PlainMailLink();

    /// <summary>The store page of one app: "market://details?id=" and an app id (dotted names of letters, digits and _).</summary>
    [GeneratedRegex(@"^(?i:market)://details\?id=[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)*$")]
    private static partial Regex StorePageLink();

    public bool OpenLink(string url)
    {
        if (!IsAllowedLink(url))
        {
            _log.Warning($"Link not opened (only web links, one plain mail address and an app's store page are): {url}");
            return false;
        }

        var opened = _start(Program(Opener(), url));
        if (!opened)
        {
            _log.Warning($"Link could not be opened: no {Opener()} on this machine ({url})");
        }

        return opened;
    }

    /// <summary>Offers a file to the user's mail program; without one, opens the folder it is in.</summary>
    public bool Share(string file, string subject, string body)
    {
        var full = Path.GetFullPath(file);
        if (OperatingSystem.IsLinux())
        {
            var mail = Program("xdg-email", "--subject", subject, "--body", body, "--attach", full);
            if (_start(mail))
            {
                _log.Info($"Share: handed {full} to the mail program");
                return true;
            }
        }

        var folder = Path.GetDirectoryName(full) ?? full;
        var opened = _start(Program(Opener(), folder));
        _log.Info(opened ? $"Share: no mail program; opened the folder {folder}" : $"Share: could not hand {full} to any program");
        return opened;
    }

    private static string Opener() => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static ProcessStartInfo Program(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                return false;
            }

            // The opener hands over and ends; its output is not ours to show.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
