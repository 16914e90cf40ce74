using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>Picks the camera the app films with: the webcam when one opens, else the virtual camera.</summary>
public static class CameraSources
{
    public static readonly Size Small = new(640, 480);
    public static readonly Size Large = new(1280, 720);

    /// <summary>
    /// The webcam at <paramref name="index"/>, or the virtual camera made by <paramref name="virtualCamera"/> when
    /// none answers; <paramref name="isVirtual"/> tells the caller to say so on screen.
    /// </summary>
    public static ICameraSource OpenDefault(int index, Size size, Func<VirtualCamera> virtualCamera, Action<string> log,
        out bool isVirtual)
    {
        if (size != Small && size != Large)
        {
            throw new ArgumentException("the webcam runs at 640 x 480 or 1280 x 720", nameof(size));
        }
        var webcam = WebcamSource.TryOpen(index, size, log);
        if (webcam is not null)
        {
            log($"camera: {webcam.Name}");
            isVirtual = false;
            return webcam;
        }
        log($"camera: no webcam at index {index}; using the virtual camera");
        isVirtual = true;
        return virtualCamera();
    }
}
