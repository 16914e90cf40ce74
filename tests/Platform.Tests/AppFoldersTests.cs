/*
 * Checks how AppFolders chooses the app's folders from environment variables and the desktop's
 * answers, and how MoveOldData carries an older data folder over to the new one. The tests of the
 * choice hand in their lookups as functions and compare paths, so they don't depend on the real
 * user's environment. The tests of the move write real files under a root with a unique name,
 * which Dispose removes afterwards.
 */
namespace TofiAR.Platform.Tests;

public sealed class AppFoldersTests : IDisposable
{
    private const string Name = AppFolders.DefaultAppName;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "app-folders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests that compare paths write nothing under the root, and Directory.Delete throws
        // when the folder does not exist.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// A row holds XDG_CONFIG_HOME, XDG_CACHE_HOME and the expected "config|cache" pair. Null means
    /// unset and must count the same as an empty value: the second row has one of each, and both
    /// folders fall back under /home/kid.
    /// </summary>
    public static TheoryData<string?, string?, string> Variables => new()
    {
        // The settings and the features cache stay where earlier versions put them.
        { "/x/config", "/x/cache", "/x/config/tofi-tofira-ar|/x/cache/tofi-tofira-ar" },
        { null, "", "/home/kid/.config/tofi-tofira-ar|/home/kid/.cache/tofi-tofira-ar" },
        // A relative value is not a base folder by the XDG rules.
        { "relative/config", "cache", "/home/kid/.config/tofi-tofira-ar|/home/kid/.cache/tofi-tofira-ar" },
    };

    [Theory]
    [MemberData(nameof(Variables))]
    public void The_apps_folders_follow_the_xdg_variables_and_fall_back_under_home(string? config, string? cache, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = config, ["XDG_CACHE_HOME"] = cache };
        var folders = AppFolders.ForUser(Name, v => environment.GetValueOrDefault(v), _ => null);
        Assert.Equal(expected, $"{folders.Config}|{folders.Cache}");
        Assert.Equal(Path.Combine(folders.Config, "settings.json"), folders.SettingsFile);
        // XDG_DATA_HOME is not in the dictionary, so its lookup gives null and the data folder is
        // the fallback under home in all rows.
        Assert.Equal("/home/kid/.local/share/tofi-tofira-ar", folders.Data);
    }

    [Fact]
    public void The_users_pictures_and_videos_come_from_the_desktop_once_and_fall_back_under_home()
    {
        var asked = new List<string>();
        // The VIDEOS answer ends in a slash and HOME does not, so the two must be compared without
        // it to be seen as the same folder.
        var answers = new Dictionary<string, string?> { ["PICTURES"] = "/home/kid/Gambar", ["VIDEOS"] = "/home/kid/" };
        var folders = AppFolders.ForUser(Name, v => v == "HOME" ? "/home/kid" : null, kind =>
        {
            asked.Add(kind);
            return answers[kind];
        });
        // Building the folders asks the desktop nothing; a question is put when Pictures or Videos
        // is first read.
        Assert.Empty(asked);

        Assert.Equal("/home/kid/Gambar", folders.Pictures);
        // The second read must use the answer kept from the first, or PICTURES would stand twice
        // in the asked list below.
        Assert.Equal("/home/kid/Gambar", folders.Pictures);

        // The home folder itself is the desktop's answer for a folder that is not set up.
        Assert.Equal("/home/kid/Videos", folders.Videos);
        Assert.Equal(["PICTURES", "VIDEOS"], asked);
    }

    [Fact]
    public void Old_data_is_moved_over_whole_when_the_new_folder_does_not_exist_and_only_once()
    {
        var folders = AppFolders.Under(_root, Name);
        // The old folder lies beside the new data folder, under the name passed to MoveOldData.
        var old = Path.Combine(Path.GetDirectoryName(folders.Data)!, "tofiar");
        Write(Path.Combine(old, "pictures", "a.png"), "a");
        Write(Path.Combine(old, "notes.txt"), "n");
        var log = new DebugLog(() => 0);

        folders.MoveOldData("tofiar", log);
        // The first call has taken the old folder away, so this one finds nothing to move and must
        // not log a second "moved" line.
        folders.MoveOldData("tofiar", log);

        Assert.False(Directory.Exists(old));
        Assert.Equal("a", File.ReadAllText(Path.Combine(folders.Data, "pictures", "a.png")));
        Assert.Equal("n", File.ReadAllText(Path.Combine(folders.Data, "notes.txt")));
        Assert.Single(log.Texts, t => t.StartsWith("App data moved from", StringComparison.Ordinal));
    }

    [Fact]
    public void Moving_into_an_existing_folder_overwrites_nothing_and_keeps_what_clashes_where_it_was()
    {
        var folders = AppFolders.Under(_root, Name);
        var old = Path.Combine(Path.GetDirectoryName(folders.Data)!, "tofiar");
        Write(Path.Combine(old, "pictures", "a.png"), "old a");
        Write(Path.Combine(old, "pictures", "b.png"), "old b");
        Write(Path.Combine(old, "notes.txt"), "old notes");
        // Of the three old files just a.png clashes. Since b.png still has to arrive in the same
        // pictures folder, the move must merge file by file and not skip a folder that already
        // exists.
        Write(Path.Combine(folders.Data, "pictures", "a.png"), "new a");
        var log = new DebugLog(() => 0);

        folders.MoveOldData("tofiar", log);

        Assert.Equal("new a", File.ReadAllText(Path.Combine(folders.Data, "pictures", "a.png")));
        Assert.Equal("old b", File.ReadAllText(Path.Combine(folders.Data, "pictures", "b.png")));
        Assert.Equal("old notes", File.ReadAllText(Path.Combine(folders.Data, "notes.txt")));
        Assert.Equal("old a", File.ReadAllText(Path.Combine(old, "pictures", "a.png")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(Path.Combine(old, "pictures", "a.png"), StringComparison.Ordinal));
    }

    private static void Write(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
