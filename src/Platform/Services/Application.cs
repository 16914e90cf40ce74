namespace TofiAR.Platform;

public enum PlatformKind
{
    Headless,
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Android,
}

/// <summary>What the app knows about its build and host, and the links it asks the host to open.</summary>
public sealed class Application
{
    private readonly Engine _engine;
    private readonly List<string> _openedLinks = [];
    private string? _streamingAssetsPath;

    public Application(Engine engine) => _engine = engine;

    public bool IsDevelopmentBuild { get; set; }

    public PlatformKind Platform { get; set; } = PlatformKind.Headless;

    public string Version { get; set; } = "1.0";

    /// <summary>The folder of packaged content read at run time; the content folder unless the host says else.</summary>
    public string StreamingAssetsPath
    {
        get => _streamingAssetsPath ??= _engine.Content.Content;
        set => _streamingAssetsPath = value;
    }

    /// <summary>Opens a link in the system browser or store; the host fills it. Headless it is only recorded.</summary>
    public Action<string>? LinkOpener { get; set; }

    /// <summary>Every link asked for, oldest first.</summary>
    public IReadOnlyList<string> OpenedLinks => _openedLinks;

    public int TargetFrameRate
    {
        get => _engine.Clock.TargetFrameRate;
        set => _engine.Clock.TargetFrameRate = value;
    }

    /// <summary>Vertical sync: 0 off, 1 every refresh.</summary>
    public int VSyncCount
    {
        get => _engine.Clock.VSyncCount;
        set => _engine.Clock.VSyncCount = value;
    }

    public void OpenUrl(string url)
    {
        _openedLinks.Add(url);
        LinkOpener?.Invoke(url);
    }

    public void Quit() => _engine.Quit();
}
