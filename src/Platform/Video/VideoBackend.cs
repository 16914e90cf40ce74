namespace TofiAR.Platform;

/// <summary>An opened video: its shape, and frames decoded into a texture on request.</summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }

    int Height { get; }

    long FrameCount { get; }

    double FrameRate { get; }

    /// <summary>Writes frame <paramref name="index"/> into the texture's pixels; false when it cannot.</summary>
    bool Decode(long index, VideoTexture into);
}

/// <summary>Opens videos by URL or content path; the desktop host decodes, tests describe clips.</summary>
public interface IVideoBackend
{
    /// <summary>The opened stream, or null with the reason in <paramref name="error"/>.</summary>
    IVideoStream? Open(string url, out string? error);
}

/// <summary>
/// A backend without pictures: clips are known by their frame count, frame rate and size, and play
/// on in game time with black frames. What the tests and the windowless host run on.
/// </summary>
public sealed class HeadlessVideoBackend : IVideoBackend
{
    private readonly Dictionary<string, (long Frames, double Rate, int Width, int Height)> _clips = new(StringComparer.Ordinal);

    public HeadlessVideoBackend Describe(string url, long frameCount, double frameRate, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        _clips[url] = (frameCount, frameRate, width, height);
        return this;
    }

    public IVideoStream? Open(string url, out string? error)
    {
        if (_clips.TryGetValue(url, out var clip))
        {
            error = null;
            return new Stream(clip.Frames, clip.Rate, clip.Width, clip.Height);
        }

        error = "no such clip";
        return null;
    }

    private sealed class Stream(long frames, double rate, int width, int height) : IVideoStream
    {
        public int Width => width;

        public int Height => height;

        public long FrameCount => frames;

        public double FrameRate => rate;

        public bool Decode(long index, VideoTexture into) => index >= 0 && index < frames;

        public void Dispose()
        {
        }
    }
}
