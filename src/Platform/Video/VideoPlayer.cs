namespace TofiAR.Platform;

public enum VideoSourceKind
{
    /// <summary>A clip of the content folder.</summary>
    Clip,

    /// <summary>A URL or a file path.</summary>
    Url,
}

public enum VideoRenderMode
{
    /// <summary>The frame becomes the texture of the renderer on the same object.</summary>
    Renderer,

    /// <summary>Draws nothing by itself; the frame is only read through <see cref="VideoPlayer.Texture"/>.</summary>
    ApiOnly,
}

/// <summary>The engine's video player: decodes a video into a texture as game time passes.</summary>
public class VideoPlayer : Part
{
    private VideoPlayback? _playback;
    private string _url = "";

    public VideoSourceKind Source = VideoSourceKind.Url;

    /// <summary>Start playing as soon as the player has a video.</summary>
    public bool PlayOnAwake = true;

    public VideoRenderMode RenderMode = VideoRenderMode.Renderer;

    /// <summary>Start again from the beginning after the end, without stopping.</summary>
    public bool IsLooping;

    /// <summary>The video: a URL, a file path, or a path under the content folder.</summary>
    public string Url
    {
        get => _url;
        set
        {
            _url = value ?? "";
            if (_playback != null)
            {
                _playback.SetUrl(_url);
                StartIfWanted();
            }
        }
    }

    public bool IsPrepared => _playback?.IsPrepared ?? false;

    public bool IsPlaying => _playback?.IsPlaying ?? false;

    public long FrameCount => _playback?.FrameCount ?? 0;

    public double FrameRate => _playback?.FrameRate ?? 0;

    /// <summary>Playback time in seconds; writing seeks.</summary>
    public double Time
    {
        get => _playback?.Time ?? 0;
        set => _playback?.Seek(value);
    }

    /// <summary>The current frame, once prepared.</summary>
    public VideoTexture? Texture => _playback?.Texture;

    /// <summary>The video is open and its first frame is ready.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Playback reached the end of the video.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public void Prepare() => _playback?.Prepare();

    public void Play() => _playback?.Play();

    public void Pause() => _playback?.Pause();

    public void Stop() => _playback?.Stop();

    protected internal override void OnAttachedToEngine(Engine engine)
    {
        _playback = VideoService.Of(engine).Join(Object.Transform.Path);
        _playback.Prepared += OnPrepared;
        _playback.Ended += OnEnded;
        _playback.SetUrl(_url);
        StartIfWanted();
    }

    protected internal override void OnDetachedFromEngine(Engine engine)
    {
        if (_playback != null)
        {
            VideoService.Of(engine).Leave(_playback);
            _playback = null;
        }
    }

    private void StartIfWanted()
    {
        if (PlayOnAwake && _url.Length > 0)
        {
            _playback?.Play();
        }
    }

    private void OnPrepared()
    {
        if (RenderMode == VideoRenderMode.Renderer && GetPart<Renderer>() is { } renderer && Texture != null)
        {
            renderer.Texture = Texture.Name;
        }

        PrepareCompleted?.Invoke(this);
    }

    private void OnEnded()
    {
        LoopPointReached?.Invoke(this);
        if (IsLooping && _playback != null)
        {
            _playback.Seek(0);
            _playback.Play();
        }
    }
}
