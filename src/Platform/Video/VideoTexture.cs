namespace TofiAR.Platform;

/// <summary>
/// The current frame of a playing video, a texture of the content library under <see cref="Name"/>
/// that renderers name like any other; the host uploads it again whenever <see cref="Version"/> moves on.
/// </summary>
public sealed class VideoTexture
{
    internal VideoTexture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Frame = new Image(width, height);
    }

    /// <summary>The texture name renderers use, such as "video:3".</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture; a backend without pictures leaves it black.</summary>
    public Image Frame { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first.</summary>
    public byte[] Pixels => Frame.Pixels;

    /// <summary>Counts the frames written into <see cref="Pixels"/>.</summary>
    public long Version { get; internal set; }

    /// <summary>The index of the video frame now in <see cref="Pixels"/>, -1 before the first.</summary>
    public long FrameIndex { get; internal set; } = -1;
}
