/*
 * Loads the typefaces once, when the class is first used, and shares them through static
 * properties. Load searches the font folders by file name, then asks fontconfig, and throws if
 * neither yields an existing file. Because the properties are filled by static initialisers, one
 * missing font makes the whole class unusable, even for code that needs another.
 */
using System.Diagnostics;
using SkiaSharp;

namespace TofiAR.BookGen.Core;

/// <summary>The book's typefaces, found on the machine's font folders.</summary>
public static class Fonts
{
    /// <summary>
    /// Has to stay above the properties: static initialisers run in textual order, and Load reads
    /// this array while they are being filled.
    /// </summary>
    private static readonly string[] FontRoots = ["/usr/share/fonts", "/usr/local/share/fonts"];

    public static SKTypeface LatinBold { get; } = Load("NotoSans-Bold.ttf", "Noto Sans:bold");
    public static SKTypeface LatinRegular { get; } = Load("NotoSans-Regular.ttf", "Noto Sans");
    public static SKTypeface LatinItalic { get; } = Load("NotoSans-Italic.ttf", "Noto Sans:italic");
    public static SKTypeface Arabic { get; } = Load("Amiri-Regular.ttf", "Amiri");
    public static SKTypeface ArabicBold { get; } = Load("Amiri-Bold.ttf", "Amiri:bold");
    public static SKTypeface ArabicNaskh { get; } = Load("NotoNaskhArabic-Regular.ttf", "Noto Naskh Arabic");
    public static SKTypeface ArabicSans { get; } = Load("NotoSansArabic-Regular.ttf", "Noto Sans Arabic");
    public static SKTypeface ArabicNaskhBold { get; } = Load("NotoNaskhArabic-Bold.ttf", "Noto Naskh Arabic:bold");

    private static SKTypeface Load(string fileName, string pattern)
    {
        string? path = FindFile(fileName) ?? AskFontconfig(pattern);
        if (path is null || !File.Exists(path))
        {
            throw new FileNotFoundException(
                $"font {fileName} not found; install fonts-noto-core and fonts-hosny-amiri", fileName);
        }
        return SKTypeface.FromFile(path) ?? throw new InvalidDataException($"cannot read font {path}");
    }

    private static string? FindFile(string fileName)
    {
        foreach (string root in FontRoots.Where(Directory.Exists))
        {
            string? hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Asks fc-match for only the path of its closest match, which need not be the family
    /// requested. Null means the tool gave no answer.
    /// </summary>
    private static string? AskFontconfig(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }
            // Output is read to the end before waiting, since a child process blocked on a full
            // pipe would never exit.
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return file.Length > 0 ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Start throws this when fc-match is not installed; returning null lets Load report
            // the missing font instead.
            return null;
        }
    }
}
