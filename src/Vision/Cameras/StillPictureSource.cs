using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>
/// One picture file (a child's photo of a page, or the page picture itself) filmed as a camera, the same frame
/// every time. A photo larger than a webcam's picture is reduced to fit one, as the webcam would have seen it.
/// </summary>
public sealed class StillPictureSource : ICameraSource
{
    private readonly Mat _picture;

    public StillPictureSource(string path, Size? fitInside = null)
    {
        using var decoded = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Color) : new Mat();
        if (decoded.Empty())
        {
            throw new InvalidDataException($"'{path}' is not a picture this app can read (PNG or JPEG)");
        }
        var box = fitInside ?? CameraSources.Large;
        var scale = Math.Min(1.0, Math.Min((double)box.Width / decoded.Width, (double)box.Height / decoded.Height));
        _picture = new Mat();
        Cv2.Resize(decoded, _picture, new Size(Math.Max(1, (int)Math.Round(decoded.Width * scale)), Math.Max(1, (int)Math.Round(decoded.Height * scale))),
            0, 0, InterpolationFlags.Area);
        FrameSize = _picture.Size();
        Name = $"picture {Path.GetFileName(path)}";
    }

    public string Name { get; }

    public Size FrameSize { get; }

    public double FramesPerSecond => 30;

    public bool Torch { get; set; }

    public bool Read(Mat frame)
    {
        _picture.CopyTo(frame);
        return true;
    }

    public void Dispose() => _picture.Dispose();
}
