using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Where the program finds its content and keeps the user's files; worked out once per start.</summary>
public static class HostFolders
{
    /// <summary>The data folder's name before the app had one name for all its folders.</summary>
    public const string OldDataName = "tofiar";

    /// <summary>The app's folders under the XDG rules, the pictures and videos folders from xdg-user-dir.</summary>
    public static AppFolders User() =>
        AppFolders.ForUser(AppFolders.DefaultAppName, Environment.GetEnvironmentVariable, XdgUserDir.Query);

    /// <summary>
    /// The content beside the program: under TOFI_ROOT when it has a "content" folder (./run sets it),
    /// else under the first parent of the program's folder that holds "content" and "src".
    /// </summary>
    public static ContentPaths Content()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("TOFI_ROOT");
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(Path.Combine(fromEnvironment, "content")))
        {
            return ContentPaths.Under(fromEnvironment);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return ContentPaths.Under(dir.FullName);
            }
        }

        // Nothing to read: the scene list is empty and the content load says what is missing.
        return ContentPaths.Under(AppContext.BaseDirectory);
    }
}
