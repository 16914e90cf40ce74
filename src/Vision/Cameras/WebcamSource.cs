using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>A camera attached to the computer, opened by device index.</summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture _capture;
    private readonly Action<string> _log;
    private bool _torch;
    private bool _toldNoTorch;

    private WebcamSource(VideoCapture capture, int index, Action<string> log)
    {
        _capture = capture;
        _log = log;
        FrameSize = new Size(capture.FrameWidth, capture.FrameHeight);
        // Some drivers report no usable rate; a value of 1 or less, such as 0, becomes 30.
        FramesPerSecond = capture.Fps > 1 ? capture.Fps : 30;
        Name = $"webcam {index} ({FrameSize.Width}x{FrameSize.Height})";
    }

    /// <summary>Opens device <paramref name="index"/> at 640 x 480 or 1280 x 720; null when no camera answers.</summary>
    public static WebcamSource? TryOpen(int index, Size requested, Action<string>? log = null)
    {
        var capture = new VideoCapture();
        if (!Open(capture, index))
        {
            capture.Dispose();
            return null;
        }
        capture.Set(VideoCaptureProperties.FrameWidth, requested.Width);
        capture.Set(VideoCaptureProperties.FrameHeight, requested.Height);
        using var probe = new Mat();
        if (!capture.Read(probe) || probe.Empty())
        {
            capture.Dispose();
            return null;
        }
        return new WebcamSource(capture, index, log ?? (_ => { }));
    }

    /// <summary>
    /// Asks the camera backends for the device with OpenCV's own log silenced: with no camera they print
    /// ERROR lines to the terminal for what is an expected answer here, and the caller says what happens next.
    /// </summary>
    private static bool Open(VideoCapture capture, int index)
    {
        var level = Cv2.GetLogLevel();
        Cv2.SetLogLevel(LogLevel.SILENT);
        try
        {
            return capture.Open(index, VideoCaptureAPIs.ANY) && capture.IsOpened();
        }
        finally
        {
            Cv2.SetLogLevel(level);
        }
    }

    public string Name { get; }

    public Size FrameSize { get; }

    public double FramesPerSecond { get; }

    public bool Torch
    {
        get => _torch;
        set
        {
            _torch = value;
            // Logged once per instance, however often the torch is switched on.
            if (value && !_toldNoTorch)
            {
                _toldNoTorch = true;
                _log($"camera: {Name} has no torch; ignoring it");
            }
        }
    }

    /// <summary>
    /// False on a failed grab and on an empty frame alike.
    /// </summary>
    public bool Read(Mat frame) => _capture.Read(frame) && !frame.Empty();

    public void Dispose() => _capture.Dispose();
}
