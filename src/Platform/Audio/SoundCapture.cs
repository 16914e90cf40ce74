namespace TofiAR.Platform;

/// <summary>The mixed sound as the device plays it, every source together: what a recording of the app hears.</summary>
public interface ISoundOutput
{
    /// <summary>Samples per second of each channel.</summary>
    int SampleRate { get; }

    int Channels { get; }

    /// <summary>Starts keeping the mixed samples from now on, up to <paramref name="bufferSeconds"/> unread; dispose to stop.</summary>
    SoundCapture Capture(double bufferSeconds = 2.0);
}

/// <summary>
/// Mixed samples kept for a reader: 32-bit float, channels interleaved. The sound device's thread
/// writes, one other thread reads (the main thread or a recorder's own); neither waits for the
/// other. What the reader leaves unread for longer than the buffer holds is dropped and counted.
/// </summary>
public sealed class SoundCapture : IDisposable
{
    private readonly float[] _ring;
    private readonly Action<SoundCapture>? _onDispose;
    private long _written;
    private long _read;
    private long _dropped;

    public SoundCapture(int sampleRate, int channels, double bufferSeconds, Action<SoundCapture>? onDispose = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        SampleRate = sampleRate;
        Channels = channels;
        _ring = new float[Math.Max(channels, (int)Math.Ceiling(sampleRate * bufferSeconds) * channels)];
        _onDispose = onDispose;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples (not frames) dropped because the reader fell behind.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Samples written so far; divided by channels and rate, the seconds of sound heard since the start.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Samples kept and not read yet.</summary>
    public int Unread => (int)(Interlocked.Read(ref _written) - Interlocked.Read(ref _read));

    /// <summary>Samples the buffer holds before a slow reader loses any.</summary>
    public int Capacity => _ring.Length;

    public bool IsDisposed { get; private set; }

    /// <summary>The device's thread: appends mixed samples; what does not fit is dropped.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        var written = _written;
        var free = _ring.Length - (int)(written - Interlocked.Read(ref _read));
        var count = Math.Min(free, samples.Length);
        if (count < samples.Length)
        {
            Interlocked.Add(ref _dropped, samples.Length - count);
        }

        var at = (int)(written % _ring.Length);
        var first = Math.Min(count, _ring.Length - at);
        samples[..first].CopyTo(_ring.AsSpan(at));
        samples[first..count].CopyTo(_ring);
        Interlocked.Exchange(ref _written, written + count);
    }

    /// <summary>The reader: takes up to <paramref name="into"/>'s length of the samples kept; the number taken.</summary>
    public int Read(Span<float> into)
    {
        var read = _read;
        var count = (int)Math.Min(into.Length, Interlocked.Read(ref _written) - read);
        var at = (int)(read % _ring.Length);
        var first = Math.Min(count, _ring.Length - at);
        _ring.AsSpan(at, first).CopyTo(into);
        _ring.AsSpan(0, count - first).CopyTo(into[first..]);
        Interlocked.Exchange(ref _read, read + count);
        return count;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        _onDispose?.Invoke(this);
    }
}
