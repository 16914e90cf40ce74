namespace TofiAR.Desktop.Tests;

/// <summary>
/// An install of the app of its own for one test: the content as links to the real files, so one of
/// them can be damaged without touching the others, and settings and cache folders nobody else uses.
/// </summary>
internal sealed class Sandbox : IDisposable
{
    /// <param name="grownUpWordSeen">
    /// Whether the grown-up has read the word the first AR scene shows, as on a computer used before:
    /// so it covers nothing a test clicks, unless the test is about the word itself.
    /// </param>
    public Sandbox(bool grownUpWordSeen = true)
    {
        Folder = Directory.CreateTempSubdirectory("sandbox-").FullName;
        var real = Repository.Root;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(real, "content"), "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Root, Path.GetRelativePath(real, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.CreateSymbolicLink(copy, file);
        }

        Directory.CreateDirectory(Path.Combine(Root, "src", "App"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "src", "App", "scenes"), Path.Combine(real, "src", "App", "scenes"));
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Cache);
        if (grownUpWordSeen)
        {
            AppProcess.SeedSettings(SettingsFile);
        }
    }

    public string Folder { get; }

    public string Root => Path.Combine(Folder, "root");

    public string Config => Path.Combine(Folder, "config");

    public string Cache => Path.Combine(Folder, "cache");

    public string SettingsFile => Path.Combine(Config, "tofi-tofira-ar", "settings.json");

    public string Content(string relative) => Path.Combine(Root, "content", relative);

    /// <summary>Replaces the content file with the first <paramref name="keep"/> bytes of it (a half-copied install).</summary>
    public string Truncate(string relative, int keep)
    {
        var file = Content(relative);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        File.WriteAllBytes(file, bytes[..Math.Min(keep, bytes.Length)]);
        return file;
    }

    /// <summary>Replaces the content file with these bytes.</summary>
    public string Replace(string relative, byte[] bytes)
    {
        var file = Content(relative);
        File.Delete(file);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public string Scenes => Path.Combine(Root, "src", "App", "scenes");

    /// <summary>Replaces a scene file (such as "build.json") with an edited copy; null removes it.</summary>
    public string EditScene(string fileName, Func<string, string?> edit)
    {
        if (new FileInfo(Scenes).LinkTarget != null)
        {
            File.Delete(Scenes);
            Directory.CreateDirectory(Scenes);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Root, "src", "App", "scenes")))
            {
                File.CreateSymbolicLink(Path.Combine(Scenes, Path.GetFileName(file)), file);
            }
        }

        var path = Path.Combine(Scenes, fileName);
        var edited = edit(File.ReadAllText(path));
        File.Delete(path);
        if (edited != null)
        {
            File.WriteAllText(path, edited);
        }

        return path;
    }

    /// <summary>Runs the app in a virtual display with this install's content, settings and cache.</summary>
    public (int Code, string Output) RunWindow(params string[] args) =>
        AppProcess.Start(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppProcess.App, .. args], Environment());

    /// <summary>Runs a bash script in a virtual display with this install; $1 is the app, then <paramref name="args"/>.</summary>
    public (int Code, string Output) RunScript(string script, params string[] args) =>
        AppProcess.Start(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script, "bash", AppProcess.App, .. args], Environment());

    /// <summary>Runs one of the app's commands (no window) with this install.</summary>
    public (int Code, string Output) RunCommand(params string[] args) => AppProcess.Start(["dotnet", AppProcess.App, .. args], Environment());

    private Dictionary<string, string?> Environment() => new()
    {
        ["TOFI_ROOT"] = Root,
        ["XDG_CONFIG_HOME"] = Config,
        ["XDG_CACHE_HOME"] = Cache,
    };

    public void Dispose()
    {
        TofiAR.Tests.Faults.Unwritable.Release(Cache);
        TofiAR.Tests.Faults.Unwritable.Release(Path.GetDirectoryName(SettingsFile)!);
        // The link first, so nothing can reach the real scenes through it.
        var scenes = new FileInfo(Scenes);
        if (scenes.LinkTarget != null)
        {
            scenes.Delete();
        }

        Directory.Delete(Folder, recursive: true);
    }
}
