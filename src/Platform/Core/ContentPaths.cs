namespace TofiAR.Platform;

/// <summary>Where the app's content (book pages, sounds, characters) and scene files are.</summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>
    /// The folder holding "content/" and "src/App/scenes": TOFI_ROOT when set, else the first
    /// parent of the program's folder that has a "content" folder.
    /// </summary>
    public static string Root
    {
        get => _root ??= FindRoot();
        set => _root = value;
    }

    public static string Content => Path.Combine(Root, "content");

    public static string Scenes => Path.Combine(Root, "src", "App", "scenes");

    public static string ContentFile(string relative) => Path.Combine(Content, relative);

    private static string FindRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("TOFI_ROOT");
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(Path.Combine(fromEnvironment, "content")))
        {
            return fromEnvironment;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}; set TOFI_ROOT to the app's folder");
    }
}
