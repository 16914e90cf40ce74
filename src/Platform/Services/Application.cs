namespace TofiAR.Platform;

/// <summary>Hands links to the operating system; the host decides how a link is opened.</summary>
public sealed class Application
{
    private readonly List<string> _opened = [];

    /// <summary>Opens a link in the system's browser or store; set by the host.</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>Every link handed over in this run, oldest first.</summary>
    public IReadOnlyList<string> OpenedLinks => _opened;

    public void OpenUrl(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        _opened.Add(url);
        Opener?.Invoke(url);
    }

    /// <summary>The engine's application service, made on first use.</summary>
    public static Application Of(Engine engine) => engine.GetService<Application>() ?? engine.AddService(new Application());
}
