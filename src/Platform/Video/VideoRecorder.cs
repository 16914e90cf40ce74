using System.Collections.Concurrent;
using System.Globalization;

namespace TofiAR.Platform;

/// <summary>What a video file is opened with: its frame size and rate, and the sound's format (0 channels: no sound).</summary>
public readonly record struct VideoFormat(string File, int Width, int Height, double FramesPerSecond, int SampleRate, int Channels);

/// <summary>A video file being written; called from the recording's own thread only.</summary>
public interface IVideoFileWriter : IDisposable
{
    /// <summary>One frame of the video (RGBA, top row first, the size it was opened with).</summary>
    void WriteFrame(Image frame);

    /// <summary>Sound samples, interleaved floats in the format it was opened with.</summary>
    void WriteSound(ReadOnlySpan<float> samples);

    /// <summary>True once the file has reached its largest size: what comes after is left out.</summary>
    bool Full => false;
}

/// <summary>
/// The engine's video recorder: the host's encoder, and the recordings running, so the host can
/// finish every one before the app ends. Headless there is no encoder unless a test sets one.
/// </summary>
public sealed class VideoRecorder
{
    private readonly List<VideoRecording> _running = [];
    private readonly Lock _gate = new();

    /// <summary>Opens a video file; it may throw <see cref="IOException"/> when the file cannot be made.</summary>
    public Func<VideoFormat, IVideoFileWriter>? Encoder { get; set; }

    public static VideoRecorder Of(Engine engine) => engine.GetService<VideoRecorder>() ?? engine.AddService(new VideoRecorder());

    internal void Add(VideoRecording recording)
    {
        lock (_gate)
        {
            _running.Add(recording);
        }
    }

    internal void Remove(VideoRecording recording)
    {
        lock (_gate)
        {
            _running.Remove(recording);
        }
    }

    /// <summary>Finishes every recording still running and waits until its file is complete (the app is ending).</summary>
    public void FinishAll()
    {
        VideoRecording[] running;
        lock (_gate)
        {
            running = [.. _running];
        }

        foreach (var recording in running)
        {
            recording.Finish();
        }
    }
}

/// <summary>
/// One recording: frames and sound handed over on the main thread are written on a thread of its
/// own, frames placed on the file's fixed-rate timeline by the game time they were drawn at (a slow
/// frame is held, frames faster than the file's rate are left out). A frame that finds the queue
/// full is dropped and counted, so a slow disk never holds up the frame loop or grows memory.
/// </summary>
public sealed class VideoRecording
{
    private readonly BlockingCollection<CapturedFrame> _frames;
    private readonly ConcurrentQueue<float[]> _sound = new();
    private readonly Func<VideoFormat, IVideoFileWriter> _open;
    private readonly VideoRecorder _owner;
    private readonly DebugLog _log;
    private readonly Thread _worker;
    private readonly int _sampleRate;
    private readonly int _channels;
    private int _dropped;
    private int _written;
    private int _received;
    private bool _finished;
    private double _firstTime = double.NaN;
    private double _lastTime;
    private double _wantedFrom = double.NaN;
    private double _lastSeen;
    private int _seen;
    private long _nextWantedSlot;

    internal VideoRecording(VideoRecorder owner, string file, double framesPerSecond, int queueFrames, int sampleRate, int channels, DebugLog log)
    {
        _owner = owner;
        _open = owner.Encoder!;
        File = file;
        FramesPerSecond = framesPerSecond;
        _sampleRate = sampleRate;
        _channels = channels;
        _log = log;
        _frames = new BlockingCollection<CapturedFrame>(Math.Max(1, queueFrames));
        // Not a background thread: the process waits for the file to be closed properly.
        _worker = new Thread(Write) { Name = "video", IsBackground = false };
        _worker.Start();
        owner.Add(this);
    }

    public string File { get; }

    public double FramesPerSecond { get; }

    /// <summary>Frames left out because the writer was behind.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Frames written to the file so far (held frames count each time).</summary>
    public int Written => Volatile.Read(ref _written);

    /// <summary>Frames handed over, dropped ones included.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>False once the file could not be opened or written; the rest is then thrown away.</summary>
    public bool Healthy { get; private set; } = true;

    /// <summary>
    /// Whether a frame drawn at this game time takes a slot of the file's timeline that no frame
    /// wanted before has (main thread): frames faster than the file's rate need not be read back.
    /// </summary>
    public bool Wants(double time)
    {
        if (_finished)
        {
            return false;
        }

        _seen++;
        if (double.IsNaN(_wantedFrom))
        {
            _wantedFrom = time;
        }

        _lastSeen = time;

        var slot = (long)Math.Floor(((time - _wantedFrom) * FramesPerSecond) + 1e-6);
        if (slot < _nextWantedSlot)
        {
            return false;
        }

        _nextWantedSlot = slot + 1;
        return true;
    }

    /// <summary>Hands a frame over (main thread); the recording owns and gives back its memory.</summary>
    public void Offer(CapturedFrame frame)
    {
        Interlocked.Increment(ref _received);
        if (double.IsNaN(_firstTime))
        {
            _firstTime = frame.Time;
        }

        _lastTime = frame.Time;
        if (_finished || !_frames.TryAdd(frame))
        {
            Interlocked.Increment(ref _dropped);
            frame.Dispose();
        }
    }

    /// <summary>Hands sound samples over (main thread); they are copied.</summary>
    public void OfferSound(ReadOnlySpan<float> samples)
    {
        if (!_finished && samples.Length > 0 && _channels > 0)
        {
            _sound.Enqueue(samples.ToArray());
        }
    }

    /// <summary>Writes what is queued, closes the file and waits for it. Idempotent.</summary>
    public void Finish()
    {
        if (!_finished)
        {
            _finished = true;
            _frames.CompleteAdding();
        }

        _worker.Join();
        _owner.Remove(this);
    }

    private void Write()
    {
        IVideoFileWriter? writer = null;
        double start = 0;
        long slot = 0;
        try
        {
            foreach (var frame in _frames.GetConsumingEnumerable())
            {
                using (frame)
                {
                    if (!Healthy)
                    {
                        continue;
                    }

                    if (writer == null)
                    {
                        writer = Open(frame.Image);
                        start = frame.Time;
                        if (writer == null)
                        {
                            continue;
                        }
                    }

                    if (writer.Full)
                    {
                        _log.Once($"video-full:{File}", LogLevel.Warning, $"Video {File} has reached its largest size; the rest of the recording is left out");
                        continue;
                    }

                    WriteSound(writer);
                    // The frame stands in every slot of the timeline up to the time it was drawn at.
                    var due = (long)Math.Floor(((frame.Time - start) * FramesPerSecond) + 1e-6);
                    for (; slot <= due; slot++)
                    {
                        writer.WriteFrame(frame.Image);
                        Interlocked.Increment(ref _written);
                    }
                }
            }

            if (writer != null)
            {
                WriteSound(writer);
            }
        }
        catch (Exception e)
        {
            // The recording's own thread: whatever the encoder throws ends the recording, not the app.
            Healthy = false;
            _log.Error($"Video {File} could not be written: {e.GetType().Name}: {e.Message}");
            foreach (var rest in _frames.GetConsumingEnumerable())
            {
                rest.Dispose();
            }
        }
        finally
        {
            writer?.Dispose();
            _frames.Dispose();
        }

        if (Healthy && writer != null)
        {
            // Frames offered without being asked about (a caller of Offer alone) count as the window's too.
            var (seen, span) = _seen > 0 ? (_seen, _lastSeen - _wantedFrom) : (Received, _lastTime - _firstTime);
            var rate = span > 0 ? (seen - 1) / span : 0;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Video {File} saved: {Written} frames at {FramesPerSecond:0.##} fps from {Received} of the {seen} frames the window drew in {span:0.00} s ({rate:0.0} fps), {Dropped} dropped"));
        }
    }

    private IVideoFileWriter? Open(Image first)
    {
        try
        {
            return _open(new VideoFormat(File, first.Width, first.Height, FramesPerSecond, _sampleRate, _channels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Healthy = false;
            _log.Error($"Video {File} could not be opened: {e.Message}");
            return null;
        }
    }

    private void WriteSound(IVideoFileWriter writer)
    {
        while (_sound.TryDequeue(out var samples))
        {
            writer.WriteSound(samples);
        }
    }
}
