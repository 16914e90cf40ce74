using OpenCvSharp;

namespace TofiAR.Vision.Cameras;

/// <summary>Where camera frames come from: a webcam, a video, a folder of pictures or the virtual camera.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>A short description for the log and the screen, such as "webcam 0 (640x480)".</summary>
    string Name { get; }

    Size FrameSize { get; }

    /// <summary>Frames per second the source delivers at.</summary>
    double FramesPerSecond { get; }

    /// <summary>Fills <paramref name="frame"/> (BGR) with the next picture; false when there is none to give.</summary>
    bool Read(Mat frame);

    /// <summary>The torch as last requested; a source without one ignores it.</summary>
    bool Torch { get; set; }
}
