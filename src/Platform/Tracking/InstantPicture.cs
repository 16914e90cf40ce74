namespace TofiAR.Platform;

/// <summary>
/// What the camera gave when markerless tracking was asked for: the file the middle of its view was
/// written to, with the features found in it, or why there is none.
/// </summary>
public readonly record struct InstantPicture(string? File, string? Problem, int Features)
{
    /// <summary>The view is too plain to follow: a bare wall, a plain table, a covered lens.</summary>
    public const string TooLittleTexture = "too little texture";

    public const string NoCamera = "no camera picture";

    public static InstantPicture Taken(string file, int features) => new(file, null, features);

    public static InstantPicture Refused(string problem, int features = 0) => new(null, problem, features);
}
