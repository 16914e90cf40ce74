namespace TofiAR.Platform;

/// <summary>
/// One video's playback, shared by the engine's player and the tracker's: opening, preparing,
/// playing in game time, pausing, seeking, and the frame shown. Reports prepared and end.
/// </summary>
public sealed class VideoPlayback
{
    private readonly VideoService _service;
    private readonly string _owner;
    private IVideoStream? _stream;
    private bool _announcePrepared;
    private bool _playWhenPrepared;

    internal VideoPlayback(VideoService service, string owner)
    {
        _service = service;
        _owner = owner;
    }

    public string Url { get; private set; } = "";

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds from the start of the video.</summary>
    public double Time { get; private set; }

    public long FrameCount => _stream?.FrameCount ?? 0;

    public double FrameRate => _stream?.FrameRate ?? 0;

    public VideoTexture? Texture { get; private set; }

    /// <summary>Raised in the advance step after the video was opened.</summary>
    public event Action? Prepared;

    /// <summary>Raised when playback reaches the last frame; the playback stops there.</summary>
    public event Action? Ended;

    /// <summary>Sets the video to play; an empty text closes the current one.</summary>
    public void SetUrl(string url)
    {
        if (url == Url && (_stream != null || url.Length == 0))
        {
            return;
        }

        Close();
        Url = url;
    }

    /// <summary>Opens the video if it is not yet; prepared is reported in the next advance step.</summary>
    public void Prepare()
    {
        if (_stream != null || Url.Length == 0)
        {
            return;
        }

        _stream = _service.Backend.Open(Url, out var error);
        if (_stream == null)
        {
            _service.Log.Error($"Video '{Url}' of {_owner} could not be opened: {error}");
            return;
        }

        Texture = _service.NewTexture(Math.Max(1, _stream.Width), Math.Max(1, _stream.Height));
        _announcePrepared = true;
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }

        if (Time >= Duration)
        {
            Time = 0;
        }

        IsPlaying = true;
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        IsPlaying = false;
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        _playWhenPrepared = false;
        IsPlaying = false;
        Time = 0;
        ShowFrame();
    }

    public void Seek(double seconds)
    {
        Time = Math.Clamp(seconds, 0, Duration);
        ShowFrame();
    }

    public double Duration => FrameRate > 0 ? FrameCount / FrameRate : 0;

    internal void Close()
    {
        _stream?.Dispose();
        _stream = null;
        Texture = null;
        IsPrepared = false;
        IsPlaying = false;
        _announcePrepared = false;
        Time = 0;
    }

    internal void Advance(double delta)
    {
        if (_announcePrepared)
        {
            _announcePrepared = false;
            IsPrepared = true;
            ShowFrame();
            Prepared?.Invoke();
            if (_playWhenPrepared)
            {
                _playWhenPrepared = false;
                IsPlaying = true;
            }

            return;
        }

        if (!IsPlaying)
        {
            return;
        }

        Time += delta;
        if (Time + 1e-9 >= Duration)
        {
            Time = Duration;
            IsPlaying = false;
            ShowFrame();
            Ended?.Invoke();
            return;
        }

        ShowFrame();
    }

    private void ShowFrame()
    {
        if (_stream == null || Texture == null || _stream.FrameCount == 0)
        {
            return;
        }

        var index = Math.Clamp((long)Math.Floor((Time * _stream.FrameRate) + 1e-9), 0, _stream.FrameCount - 1);
        if (index != Texture.FrameIndex && _stream.Decode(index, Texture))
        {
            Texture.FrameIndex = index;
            Texture.Version++;
        }
    }
}
