namespace TofiAR.Desktop;

/// <summary>
/// A camera feed that another thread fills (the tracker's camera reader): it publishes each new
/// picture and the frame loop draws whichever is newest, never waiting for the reader.
/// </summary>
public sealed class PushedCameraFeed : ICameraFeed
{
    private readonly object _publishing = new();
    private State _state;

    // The picture and the intrinsics it was taken with change together, as one reference.
    private sealed record State(CameraFrame? Frame, CameraIntrinsics Intrinsics);

    public PushedCameraFeed(string name, CameraIntrinsics intrinsics)
    {
        Name = name;
        _state = new State(null, intrinsics);
    }

    public string Name { get; }

    public CameraIntrinsics Intrinsics => Volatile.Read(ref _state).Intrinsics;

    public CameraFrame? Latest => Volatile.Read(ref _state).Frame;

    /// <summary>Hands over a picture (8-bit RGB, rows from the top); the feed keeps the array.</summary>
    public void Publish(int width, int height, byte[] rgb, CameraIntrinsics? intrinsics = null)
    {
        if (rgb.Length != width * height * 3)
        {
            throw new ArgumentException($"{width}x{height} RGB needs {width * height * 3} bytes, not {rgb.Length}", nameof(rgb));
        }

        lock (_publishing)
        {
            var before = _state;
            var frame = new CameraFrame(width, height, rgb, (before.Frame?.Sequence ?? 0) + 1);
            Volatile.Write(ref _state, new State(frame, intrinsics ?? before.Intrinsics));
        }
    }

    public void Dispose()
    {
    }
}
