using System.Globalization;

namespace TofiAR.Platform;

/// <summary>Where the pictures and videos the app makes go, and names for them that replace nothing.</summary>
public static class MediaFiles
{
    /// <summary>The app's folder inside the user's pictures and videos folders.</summary>
    public const string Folder = "Tofi_Tofira_Media";

    public const string Prefix = "Kawanda_Tofi_Tofira";

    public const string TimePattern = "yyyy-MM-dd-HHmmss";

    /// <summary>The prefix and the local time, as the files are named.</summary>
    public static string Stamp(DateTime local) => Prefix + local.ToString(TimePattern, CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="wanted"/> when nothing is there yet; otherwise the same name with "-2", "-3", ...
    /// before the extension, so a second file within the same second keeps the first.
    /// </summary>
    public static string Unused(string wanted)
    {
        if (!File.Exists(wanted) && !Directory.Exists(wanted))
        {
            return wanted;
        }

        var extension = Path.GetExtension(wanted);
        var stem = wanted[..^extension.Length];
        for (var n = 2; ; n++)
        {
            var next = $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{extension}";
            if (!File.Exists(next) && !Directory.Exists(next))
            {
                return next;
            }
        }
    }
}
