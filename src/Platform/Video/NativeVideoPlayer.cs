namespace TofiAR.Platform;

/// <summary>
/// The tracker's own video player: plays its source as soon as it is set and dispatches a ready
/// event once the video is prepared and an end event each time it reaches the end.
/// </summary>
public class NativeVideoPlayer : TrackerEventDispatcher, IMediaPlayer
{
    private VideoPlayback? _playback;
    private string _source = "";

    /// <summary>Start again from the beginning after each end.</summary>
    public bool Loop;

    /// <summary>Start playing once prepared; off leaves the first frame showing until <see cref="Play"/>.</summary>
    public bool AutoPlay = true;

    /// <summary>The video, as the scene gives it.</summary>
    public string Source
    {
        get => _source;
        set
        {
            _source = value ?? "";
            if (_playback != null)
            {
                Open();
            }
        }
    }

    public bool IsPrepared => _playback?.IsPrepared ?? false;

    public bool IsPlaying => _playback?.IsPlaying ?? false;

    public VideoTexture? Texture => _playback?.Texture;

    public int VideoWidth => IsPrepared ? Texture?.Width ?? 0 : 0;

    public int VideoHeight => IsPrepared ? Texture?.Height ?? 0 : 0;

    public double Duration => _playback?.Duration ?? 0;

    public bool Play()
    {
        _playback?.Play();
        return _playback != null;
    }

    public bool Pause()
    {
        _playback?.Pause();
        return _playback != null;
    }

    public bool Stop()
    {
        _playback?.Stop();
        return _playback != null;
    }

    protected internal override void OnAttachedToEngine(Engine engine)
    {
        base.OnAttachedToEngine(engine);
        _playback = VideoService.Of(engine).Join(Object.Transform.Path);
        _playback.Prepared += OnPrepared;
        _playback.Ended += OnEnded;
        Open();
    }

    protected internal override void OnDetachedFromEngine(Engine engine)
    {
        base.OnDetachedFromEngine(engine);
        if (_playback != null)
        {
            VideoService.Of(engine).Leave(_playback);
            _playback = null;
        }
    }

    private void Open()
    {
        if (_playback == null)
        {
            return;
        }

        _playback.SetUrl(_source);
        if (AutoPlay)
        {
            _playback.Play();
        }
        else
        {
            _playback.Prepare();
        }
    }

    private void OnPrepared()
    {
        // The native player draws on its own object's plane, as the splash video's does.
        if (GetPart<Renderer>() is { } renderer && Texture != null)
        {
            renderer.Texture = Texture.Name;
        }

        DispatchEvent(TrackerEventKind.Ready);
    }

    private void OnEnded()
    {
        DispatchEvent(TrackerEventKind.End);
        if (Loop && _playback != null)
        {
            _playback.Seek(0);
            _playback.Play();
        }
    }
}
