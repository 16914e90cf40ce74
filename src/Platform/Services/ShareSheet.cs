namespace TofiAR.Platform;

/// <summary>One request to share a file: what the share sheet was handed.</summary>
public readonly record struct ShareRequest(string File, string Subject, string Text);

/// <summary>
/// The system share sheet, as the capture screen reaches it. The desktop host fills the sharer
/// (the mail program, else the file's folder); headless, requests are only recorded.
/// </summary>
public sealed class ShareSheet
{
    private readonly List<ShareRequest> _requests = [];

    /// <summary>Hands a request to the system; false when nothing could take it.</summary>
    public Func<ShareRequest, bool>? Sharer { get; set; }

    /// <summary>Every request made, oldest first.</summary>
    public IReadOnlyList<ShareRequest> Requests => _requests;

    public bool Share(string file, string subject, string text)
    {
        var request = new ShareRequest(file, subject, text);
        _requests.Add(request);
        return Sharer?.Invoke(request) ?? false;
    }

    /// <summary>The engine's share sheet, made on first use when the host registered none.</summary>
    public static ShareSheet Of(Engine engine) => engine.GetService<ShareSheet>() ?? engine.AddService(new ShareSheet());
}
