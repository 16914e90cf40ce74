using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>A video file played as a camera, from the start again when it ends.</summary>
public sealed class VideoFileSource : ICameraSource
{
    private readonly VideoCapture _capture;

    public VideoFileSource(string path, bool loop = true)
    {
        _capture = new VideoCapture(path);
        if (!_capture.IsOpened())
        {
            _capture.Dispose();
            throw new FileNotFoundException($"cannot open video {path}", path);
        }
        // Some files open but hold no picture; they would film nothing, forever.
        using (var first = new Mat())
        {
            if (!_capture.Read(first) || first.Empty())
            {
                _capture.Dispose();
                throw new InvalidDataException($"video {path} has no picture that can be read");
            }
            _capture.Set(VideoCaptureProperties.PosFrames, 0);
        }
        Loop = loop;
        FrameSize = new Size(_capture.FrameWidth, _capture.FrameHeight);
        FramesPerSecond = _capture.Fps > 1 ? _capture.Fps : 30;
        Name = $"video {Path.GetFileName(path)}";
    }

    public bool Loop { get; }

    public string Name { get; }

    public Size FrameSize { get; }

    public double FramesPerSecond { get; }

    public bool Torch { get; set; }

    /// <summary>Index of the frame last read, counted from the first frame of the file.</summary>
    public long FrameIndex { get; private set; } = -1;

    public bool Read(Mat frame)
    {
        if (_capture.Read(frame) && !frame.Empty())
        {
            FrameIndex++;
            return true;
        }
        if (!Loop)
        {
            return false;
        }
        // Rewinds and retries just once, so a file that yields no frames returns false instead of
        // spinning; the reset to -1 makes the first frame 0 again.
        _capture.Set(VideoCaptureProperties.PosFrames, 0);
        FrameIndex = -1;
        if (_capture.Read(frame) && !frame.Empty())
        {
            FrameIndex++;
            return true;
        }
        return false;
    }

    public void Dispose() => _capture.Dispose();
}
