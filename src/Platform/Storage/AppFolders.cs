namespace TofiAR.Platform;

/// <summary>
/// Where the app keeps its files (settings, data, cache: each a folder named after the app) and
/// where the user keeps pictures and videos. Worked out once at start-up by the host and handed to
/// the engine in its options; nothing else works out a folder.
/// </summary>
public sealed class AppFolders
{
    /// <summary>The app's one name for its folders.</summary>
    public const string DefaultAppName = "tofi-tofira-ar";

    private readonly Lazy<string> _pictures;
    private readonly Lazy<string> _videos;

    public AppFolders(string appName, string config, string data, string cache, Func<string> pictures, Func<string> videos)
    {
        AppName = appName;
        Config = config;
        Data = data;
        Cache = cache;
        _pictures = new(pictures);
        _videos = new(videos);
    }

    public string AppName { get; }

    /// <summary>Settings: $XDG_CONFIG_HOME/app, else ~/.config/app.</summary>
    public string Config { get; }

    /// <summary>Files the app makes and keeps: $XDG_DATA_HOME/app, else ~/.local/share/app.</summary>
    public string Data { get; }

    /// <summary>Files that can be made again (the pages' features): $XDG_CACHE_HOME/app, else ~/.cache/app.</summary>
    public string Cache { get; }

    /// <summary>The user's pictures folder (not the app's own); asked for the first time it is needed.</summary>
    public string Pictures => _pictures.Value;

    /// <summary>The user's videos folder (not the app's own); asked for the first time it is needed.</summary>
    public string Videos => _videos.Value;

    public string SettingsFile => Path.Combine(Config, "settings.json");

    /// <summary>
    /// The folders of the XDG base directory rules: a variable counts only when it holds an absolute
    /// path. <paramref name="userDirectory"/> answers for "PICTURES" and "VIDEOS" as xdg-user-dir does;
    /// no answer, or the home folder itself (its answer for a folder that is not set up), gives
    /// ~/Pictures and ~/Videos.
    /// </summary>
    public static AppFolders ForUser(string appName, Func<string, string?> environment, Func<string, string?> userDirectory)
    {
        var home = Absolute(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) => Path.Combine(Absolute(environment(variable)) ?? Path.Combine(home, fallback), appName);
        Func<string> User(string kind, string fallback) => () =>
            Absolute(userDirectory(kind)) is { } dir && !SameFolder(dir, home) ? dir : Path.Combine(home, fallback);

        return new AppFolders(
            appName,
            Base("XDG_CONFIG_HOME", ".config"),
            Base("XDG_DATA_HOME", Path.Combine(".local", "share")),
            Base("XDG_CACHE_HOME", ".cache"),
            User("PICTURES", "Pictures"),
            User("VIDEOS", "Videos"));
    }

    /// <summary>Every folder inside one folder (tests, benchmarks, a portable copy).</summary>
    public static AppFolders Under(string root, string appName)
    {
        string In(string kind) => Path.Combine(root, kind, appName);
        return new AppFolders(appName, In("config"), In("data"), In("cache"), () => Path.Combine(root, "Pictures"), () => Path.Combine(root, "Videos"));
    }

    /// <summary>
    /// Moves what an earlier version left in a data folder of another name (beside this one) into
    /// <see cref="Data"/>, once: the old folder goes when it is empty. A file the new folder already
    /// has is kept where it was and named in the log; nothing is overwritten or lost.
    /// </summary>
    public void MoveOldData(string oldName, DebugLog log)
    {
        var parent = Path.GetDirectoryName(Data);
        if (parent == null)
        {
            return;
        }

        var old = Path.Combine(parent, oldName);
        if (!Directory.Exists(old) || SameFolder(old, Data))
        {
            return;
        }

        try
        {
            if (!Directory.Exists(Data))
            {
                Directory.Move(old, Data);
                log.Info($"App data moved from {old} to {Data}");
                return;
            }

            var kept = new List<string>();
            MoveMissing(old, Data, kept);
            if (kept.Count == 0)
            {
                Directory.Delete(old, recursive: true);
                log.Info($"App data moved from {old} to {Data}");
            }
            else
            {
                log.Warning($"App data moved from {old} to {Data}, except what {Data} already had, kept in {old}: {string.Join(", ", kept)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"App data in {old} could not be moved to {Data} ({e.Message}); it stays where it is");
        }
    }

    private static void MoveMissing(string from, string to, List<string> kept)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var target = Path.Combine(to, Path.GetFileName(entry));
            var isFolder = Directory.Exists(entry) && !File.GetAttributes(entry).HasFlag(FileAttributes.ReparsePoint);
            if (!Path.Exists(target))
            {
                if (isFolder)
                {
                    Directory.Move(entry, target);
                }
                else
                {
                    File.Move(entry, target);
                }
            }
            else if (isFolder && Directory.Exists(target))
            {
                MoveMissing(entry, target, kept);
            }
            else
            {
                kept.Add(entry);
            }
        }
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
