/*
 * Chooses four typefaces, regular and bold for Latin and Arabic, and owns them until Dispose.
 * FromSystem asks for each face through Find, which checks the answer of a match function,
 * normally Match running fc-match, before loading the file. Faces found earlier serve as fallbacks
 * for later ones, so the order of the searches matters.
 */
using System.Diagnostics;
using SkiaSharp;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>The typefaces text is drawn with, found on the system through fontconfig.</summary>
public sealed class FontSet : IDisposable
{
    private FontSet(SKTypeface latin, SKTypeface latinBold, SKTypeface arabic, SKTypeface arabicBold)
    {
        Latin = latin;
        LatinBold = latinBold;
        Arabic = arabic;
        ArabicBold = arabicBold;
    }

    public SKTypeface Latin { get; }

    public SKTypeface LatinBold { get; }

    public SKTypeface Arabic { get; }

    public SKTypeface ArabicBold { get; }

    public SKTypeface For(bool rightToLeft, bool bold) => rightToLeft ? (bold ? ArabicBold : Arabic) : (bold ? LatinBold : Latin);

    /// <summary>Noto Sans for most scripts and Amiri for Arabic; each missing face says so and falls back.</summary>
    public static FontSet FromSystem(DebugLog log) => FromSystem(log, Match);

    /// <param name="match">Finds the file and family fontconfig gives for a pattern (tests give their own).</param>
    internal static FontSet FromSystem(DebugLog log, Func<string, (string? File, string? Family)> match)
    {
        var latin = Find("Noto Sans", "Regular", "fonts-noto-core", null, log, match);
        var latinBold = Find("Noto Sans", "Bold", "fonts-noto-core", latin, log, match);
        // Amiri is tried with no fallback, so a miss gives null and lets the ?? go on to Noto Sans
        // Arabic, whose own fallback is the Latin face.
        var arabic = Find("Amiri", "Regular", "fonts-hosny-amiri", null, log, match)
            ?? Find("Noto Sans Arabic", "Regular", "fonts-noto-core", latin, log, match);
        var arabicBold = Find("Amiri", "Bold", "fonts-hosny-amiri", arabic, log, match);
        var fallback = SKTypeface.Default;
        // No property ends up null. If Noto Sans Regular is the only face found, all four hold
        // that same object; if none is found, all four hold SkiaSharp's default.
        return new FontSet(latin ?? fallback, latinBold ?? latin ?? fallback, arabic ?? latin ?? fallback, arabicBold ?? arabic ?? latin ?? fallback);
    }

    private static SKTypeface? Find(string family, string style, string package, SKTypeface? fallback, DebugLog log, Func<string, (string? File, string? Family)> match)
    {
        var (file, found) = match($"{family}:style={style}");
        // fc-match answers with its closest font even when the family is not installed, so the
        // returned name is checked as well. An answer of DejaVu Sans for Amiri is rejected here.
        if (file != null && found != null && found.Contains(family, StringComparison.OrdinalIgnoreCase) && File.Exists(file))
        {
            var face = SKTypeface.FromFile(file);
            if (face != null)
            {
                log.Info($"Font {family} {style}: {file}");
                return face;
            }
        }

        var instead = fallback?.FamilyName ?? "the next font in line";
        log.Warning($"Font {family} {style} is missing (Debian package {package}); using {instead}");
        return fallback;
    }

    /// <summary>Asks fc-match for the file and family it would use; nulls when fontconfig is absent.</summary>
    internal static (string? File, string? Family) Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{family}\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return (null, null);
            }

            // Output is read to its end before waiting, because a child blocked on a full pipe
            // would never exit. The format ends both values with a newline, so a normal answer
            // splits into three pieces, the last one empty.
            var lines = process.StandardOutput.ReadToEnd().Split('\n');
            process.WaitForExit();
            return process.ExitCode == 0 && lines.Length >= 2 ? (lines[0], lines[1]) : (null, null);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example when it is
            // not installed.
            return (null, null);
        }
    }

    public void Dispose()
    {
        // Fallbacks can put one face in several properties, so Distinct keeps it from being
        // disposed twice. The default typeface is shared across the process and is left alone.
        foreach (var face in new[] { Latin, LatinBold, Arabic, ArabicBold }.Distinct())
        {
            if (face != SKTypeface.Default)
            {
                face.Dispose();
            }
        }
    }
}
