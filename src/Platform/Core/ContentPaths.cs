namespace TofiAR.Platform;

/// <summary>
/// Where the app's content (book pages, sounds, characters) and its scene files are. The host
/// works them out once and hands them to the engine in its options.
/// </summary>
public sealed class ContentPaths(string content, string scenes)
{
    public string Content { get; } = content;

    public string Scenes { get; } = scenes;

    public string ContentFile(string relative) => Path.Combine(Content, relative);

    /// <summary>The app's folders as it is laid out under one folder: "content/" and "src/App/scenes/".</summary>
    public static ContentPaths Under(string root) => new(Path.Combine(root, "content"), Path.Combine(root, "src", "App", "scenes"));
}
