namespace TofiAR.Platform;

/// <summary>
/// The host's read-back of the drawn window. A copy is started at the end of a frame (the GPU
/// copy) and its pixels are taken later, once the copy is done, so the frame loop does not wait.
/// </summary>
public interface IFrameReadback
{
    /// <summary>Starts copying the frame as drawn so far.</summary>
    IFrameCopy Start();
}

/// <summary>One started copy of a frame; main thread only.</summary>
public interface IFrameCopy : IDisposable
{
    int Width { get; }

    int Height { get; }

    /// <summary>True once the pixels can be taken without waiting.</summary>
    bool IsDone { get; }

    /// <summary>Puts the pixels (RGBA, top row first, opaque) into <paramref name="rgba"/>, waiting for the copy if need be.</summary>
    void CopyTo(byte[] rgba);
}

/// <summary>
/// The drawn frame read back, one path for everyone: at the end of each frame (after the GUI pass
/// and the sequences waiting for the end of the frame) the copies asked for in that frame are
/// started, and finished ones are handed out, on the main thread, a frame or two later:
/// <see cref="Request"/> for one frame (a screenshot), <see cref="Stream"/> for every frame (a
/// recorder). <see cref="ReadFrame"/> takes the frame drawn so far at once, through the same copy.
/// </summary>
public sealed class FrameCapture
{
    /// <summary>Frames a copy may stay in flight before its pixels are taken even if that means waiting.</summary>
    public const int MaxFramesInFlight = 2;

    private readonly List<Action<CapturedFrame>> _requests = [];
    private readonly List<Action<CapturedFrame>> _streams = [];
    private readonly List<(Action<CapturedFrame> OnFrame, Func<double, bool>? Wants)> _viewStreams = [];
    private readonly List<Action<CapturedFrame>> _viewReceivers = [];
    private readonly Queue<Pending> _inFlight = new();
    private readonly Stack<byte[]> _pool = new();
    private readonly Lock _poolLock = new();
    private Engine? _engine;

    /// <summary>The host's read-back; none headless, where nothing is drawn.</summary>
    public IFrameReadback? Backend { get; set; }

    /// <summary>Copies started and not yet handed out.</summary>
    public int InFlight => _inFlight.Count;

    internal void Attach(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.EndOfFrame, EndFrame);
    }

    /// <summary>
    /// The frame as drawn so far, read at once: whole only at the end of the frame (a sequence
    /// after <see cref="Wait.EndOfFrame"/>, or the end-of-frame hook). Null with no drawing host.
    /// </summary>
    public Image? ReadFrame()
    {
        if (Backend == null)
        {
            return null;
        }

        using var copy = Backend.Start();
        var image = new Image(copy.Width, copy.Height);
        copy.CopyTo(image.Pixels);
        return image;
    }

    /// <summary>This frame's pixels, handed to <paramref name="onPixels"/> once read back (never with no drawing host).</summary>
    public void Request(Action<CapturedFrame> onPixels) => _requests.Add(onPixels);

    /// <summary>Every frame's pixels from this frame on, until the token is disposed.</summary>
    public IDisposable Stream(Action<CapturedFrame> onFrame)
    {
        _streams.Add(onFrame);
        return new UndoToken(() => _streams.Remove(onFrame));
    }

    /// <summary>
    /// Every frame's view as the cameras drew it, before the canvases and the GUI are drawn over it
    /// (the models on the camera picture, no buttons): a recorder's frames. The host marks the moment
    /// with <see cref="ViewDrawn"/>; a host that never does gives none. <paramref name="wants"/>, given
    /// the game time of a frame, says whether that frame is wanted at all: a video at a lower rate
    /// than the window's is spared the read-back of the frames it would leave out.
    /// </summary>
    public IDisposable StreamView(Action<CapturedFrame> onFrame, Func<double, bool>? wants = null)
    {
        var stream = (onFrame, wants);
        _viewStreams.Add(stream);
        return new UndoToken(() => _viewStreams.Remove(stream));
    }

    /// <summary>The host has drawn the cameras' view and not yet the UI over it: the view's copy starts now.</summary>
    public void ViewDrawn()
    {
        if (Backend == null || _viewStreams.Count == 0)
        {
            return;
        }

        var time = _engine!.Clock.Time;
        _viewReceivers.Clear();
        foreach (var (onFrame, wants) in _viewStreams)
        {
            if (wants == null || wants(time))
            {
                _viewReceivers.Add(onFrame);
            }
        }

        if (_viewReceivers.Count > 0)
        {
            _inFlight.Enqueue(new Pending(Backend.Start(), _engine.Clock.FrameCount, time, [.. _viewReceivers]));
        }
    }

    /// <summary>Hands out every copy in flight now, waiting for them (the host, before the window closes).</summary>
    public void Flush()
    {
        while (_inFlight.Count > 0)
        {
            Deliver(_inFlight.Dequeue());
        }
    }

    private void EndFrame()
    {
        if (Backend == null)
        {
            _requests.Clear();
            return;
        }

        var frame = _engine!.Clock.FrameCount;
        while (_inFlight.TryPeek(out var oldest) && (oldest.Copy.IsDone || frame - oldest.Frame >= MaxFramesInFlight))
        {
            Deliver(_inFlight.Dequeue());
        }

        if (_requests.Count == 0 && _streams.Count == 0)
        {
            return;
        }

        Action<CapturedFrame>[] receivers = [.. _requests, .. _streams];
        _requests.Clear();
        _inFlight.Enqueue(new Pending(Backend.Start(), frame, _engine.Clock.Time, receivers));
    }

    private void Deliver(Pending pending)
    {
        // Every receiver gets its own picture, filled before any of them can give one back.
        var frames = new CapturedFrame[pending.Receivers.Length];
        using (var copy = pending.Copy)
        {
            var size = copy.Width * copy.Height * 4;
            for (var i = 0; i < frames.Length; i++)
            {
                frames[i] = new CapturedFrame(this, pending.Frame, pending.Time, new Image(copy.Width, copy.Height, Rent(size)));
            }

            try
            {
                copy.CopyTo(frames[0].Image.Pixels);
            }
            catch (InvalidOperationException e)
            {
                // A frame the window could not give back is missing from a recording, not the end of the app.
                _engine!.Log.Error($"Frame capture: frame {pending.Frame} could not be read back: {e.Message}");
                foreach (var unread in frames)
                {
                    unread.Dispose();
                }

                return;
            }

            for (var i = 1; i < frames.Length; i++)
            {
                frames[0].Image.Pixels.CopyTo(frames[i].Image.Pixels, 0);
            }
        }

        for (var i = 0; i < frames.Length; i++)
        {
            try
            {
                pending.Receivers[i](frames[i]);
            }
            catch (Exception e)
            {
                _engine!.Log.Error($"Frame capture: a receiver of frame {pending.Frame} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private byte[] Rent(int size)
    {
        lock (_poolLock)
        {
            while (_pool.TryPop(out var buffer))
            {
                if (buffer.Length == size)
                {
                    return buffer;
                }
            }
        }

        return new byte[size];
    }

    internal void Return(byte[] buffer)
    {
        lock (_poolLock)
        {
            // A few frames' worth is all a recorder running behind needs; the rest goes to the collector.
            if (_pool.Count < 4)
            {
                _pool.Push(buffer);
            }
        }
    }

    private sealed class Pending(IFrameCopy copy, long frame, double time, Action<CapturedFrame>[] receivers)
    {
        public IFrameCopy Copy { get; } = copy;

        public long Frame { get; } = frame;

        public double Time { get; } = time;

        public Action<CapturedFrame>[] Receivers { get; } = receivers;
    }
}

/// <summary>
/// One frame's pixels as read back: the frame number and game time it was drawn at. Its receiver
/// owns the picture; disposing it (from any thread) gives the memory back for the next frames.
/// </summary>
public sealed class CapturedFrame : IDisposable
{
    private readonly FrameCapture _owner;
    private int _disposed;

    internal CapturedFrame(FrameCapture owner, long frame, double time, Image image)
    {
        _owner = owner;
        Frame = frame;
        Time = time;
        Image = image;
    }

    public long Frame { get; }

    public double Time { get; }

    public Image Image { get; }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            _owner.Return(Image.Pixels);
        }
    }
}
