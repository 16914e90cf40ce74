namespace TofiAR.Desktop;

/// <summary>A pinhole camera's intrinsics in pixels of its own picture (x right, y down).</summary>
public readonly record struct CameraIntrinsics(float Fx, float Fy, float Cx, float Cy, int Width, int Height)
{
    /// <summary>A camera whose vertical field of view is <paramref name="fovYDegrees"/>, centred.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, float fovYDegrees)
    {
        var f = height / 2f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new CameraIntrinsics(f, f, width / 2f, height / 2f, width, height);
    }
}

/// <summary>One picture of a camera: 8-bit RGB, rows from the top, numbered as they come.</summary>
public sealed record CameraFrame(int Width, int Height, byte[] Rgb, long Sequence);

/// <summary>
/// Where the picture behind an AR scene comes from: the webcam, the virtual camera filming the
/// book, or a still picture. The host draws the latest frame and matches its 3D camera to the
/// intrinsics.
/// </summary>
public interface ICameraFeed : IDisposable
{
    string Name { get; }

    CameraIntrinsics Intrinsics { get; }

    /// <summary>The newest frame, or null before the first; never blocks the frame loop.</summary>
    CameraFrame? Latest { get; }
}
