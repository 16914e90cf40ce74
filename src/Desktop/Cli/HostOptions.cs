/*
 * Turns command-line text into the typed settings of one run, which the host then reads while it
 * opens the window and runs its frame loop. The small parsers are pure functions: they return a
 * value or throw a FormatException whose message shows the form expected. Numbers are read with
 * the invariant culture, so the same command line means the same thing on every machine. Checks
 * cover the text alone; whether a scene, file or webcam exists is left to later code.
 */
using System.Globalization;

namespace TofiAR.Desktop;

/// <summary>Where the picture behind an AR scene comes from.</summary>
public enum CameraKind
{
    Virtual,
    Webcam,
    File,
}

/// <summary>
/// Index has meaning only for Webcam and Path only for File. The language's default value is
/// Virtual, the first kind, and so differs from Default, which is webcam 0.
/// </summary>
public readonly record struct CameraChoice(CameraKind Kind, int Index = 0, string? Path = null)
{
    public static readonly CameraChoice Default = new(CameraKind.Webcam);

    /// <summary>Reads "virtual", "webcam", "webcam:INDEX" or "file:PATH".</summary>
    public static CameraChoice Parse(string text)
    {
        if (text == "virtual")
        {
            return new CameraChoice(CameraKind.Virtual);
        }

        if (text == "webcam")
        {
            return new CameraChoice(CameraKind.Webcam);
        }

        if (text.StartsWith("webcam:", StringComparison.Ordinal))
        {
            var index = text["webcam:".Length..];
            // NumberStyles.None takes digits only, so "webcam:2" gives index 2 while "webcam:-1",
            // "webcam: 1" and "webcam:" are refused.
            if (int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out var i))
            {
                return new CameraChoice(CameraKind.Webcam, i);
            }

            throw new FormatException($"'{index}' is not a webcam number (try webcam:0)");
        }

        if (text.StartsWith("file:", StringComparison.Ordinal) && text.Length > "file:".Length)
        {
            return new CameraChoice(CameraKind.File, Path: text["file:".Length..]);
        }

        throw new FormatException($"'{text}' is not a camera; use virtual, webcam, webcam:INDEX or file:PATH");
    }

    /// <summary>
    /// Gives text that Parse reads back to an equal value; a plain "webcam" comes out as
    /// "webcam:0".
    /// </summary>
    public override string ToString() => Kind switch
    {
        CameraKind.Webcam => $"webcam:{Index}",
        CameraKind.File => $"file:{Path}",
        _ => "virtual",
    };
}

/// <summary>A PNG of the window to write once game time reaches a moment.</summary>
public readonly record struct ScreenshotRequest(double Seconds, string Path)
{
    /// <summary>Reads "SECONDS:PATH", such as "2:shot.png".</summary>
    public static ScreenshotRequest Parse(string text)
    {
        // Splitting at the first colon keeps later ones in the path: "2:C:/a.png" gives 2 and
        // "C:/a.png". The test below refuses a missing colon (-1), empty seconds (0) and an empty
        // path.
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
        {
            throw new FormatException($"'{text}' is not SECONDS:PATH (such as 2:shot.png)");
        }

        var seconds = HostOptions.ParseSeconds(text[..colon], "--screenshot");
        return new ScreenshotRequest(seconds, text[(colon + 1)..]);
    }
}

/// <summary>Everything the command line asked of one run of the window.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? Scene { get; init; }

    public CameraChoice Camera { get; init; } = CameraChoice.Default;

    public IReadOnlyList<string> Pages { get; init; } = [];

    /// <summary>How long the virtual camera stays on each page; null lets the camera decide.</summary>
    public double? PageSeconds { get; init; }

    /// <summary>The virtual camera films two pages side by side, as a book lies open.</summary>
    public bool OpenBook { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// May be in any order; the host sorts its own copy by Seconds.
    /// </summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>
    /// Counted in game time and tested after a frame has run, so 0 still lets one frame through.
    /// </summary>
    public double? QuitAfter { get; init; }

    public string? LogPath { get; init; }

    public bool Trace { get; init; }

    /// <summary>Reads "WxH", such as "1280x720".</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
        {
            return (w, h);
        }

        throw new FormatException($"'{text}' is not a window size WxH between 160x120 and 16384x16384 (such as 1280x720)");
    }

    public static double ParseSeconds(string text, string option)
    {
        // Float style allows "1.5" and "1e1" (10). NaN fails s >= 0, and IsFinite refuses
        // infinity. The option name serves only the error message.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s))
        {
            return s;
        }

        throw new FormatException($"{option}: '{text}' is not a number of seconds");
    }

    public static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed : throw new FormatException($"--seed: '{text}' is not a whole number (such as 7)");

    /// <summary>Reads "NAME[,NAME...]": page names with no empty entries.</summary>
    public static IReadOnlyList<string> ParsePages(string text)
    {
        // Names are trimmed before the check, so "a, b" gives "a" and "b", while "a,,b", "a, " and
        // an empty text are refused.
        var pages = text.Split(',', StringSplitOptions.TrimEntries);
        if (pages.Any(p => p.Length == 0))
        {
            throw new FormatException($"'{text}' has an empty page name; use NAME[,NAME...]");
        }

        return pages;
    }
}
