namespace TofiAR.Platform;

/// <summary>
/// The current frame of a playing video. Renderers name it by <see cref="Name"/> as their texture;
/// the host uploads <see cref="Pixels"/> whenever <see cref="Version"/> moves on.
/// </summary>
public sealed class VideoTexture
{
    internal VideoTexture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The texture name renderers use, such as "video:3".</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first; a backend without pictures leaves it black.</summary>
    public byte[] Pixels { get; }

    /// <summary>Counts the frames written into <see cref="Pixels"/>.</summary>
    public long Version { get; internal set; }

    /// <summary>The index of the video frame now in <see cref="Pixels"/>, -1 before the first.</summary>
    public long FrameIndex { get; internal set; } = -1;
}
