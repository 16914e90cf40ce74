using OpenCvSharp;
using TofiAR.Platform;
using TofiAR.Vision.Cameras;

namespace TofiAR.Desktop;

/// <summary>Opens the camera the command line chose, tracking the scene's pages in its picture.</summary>
public static class CameraFeeds
{
    /// <summary>Threads OpenCV runs each of its operations on.</summary>
    public const int OpenCvThreads = 1;

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    public static ICameraFeed? Open(HostOptions options, Engine engine)
    {
        var choice = options.Camera;
        if ((options.Pages.Count > 0 || options.PageSeconds != null) && choice.Kind != CameraKind.Virtual)
        {
            engine.Log.Warning($"--page and --page-seconds steer the virtual camera; {choice} ignores them");
        }

        // A still picture, such as a photo of a page, is filmed and tracked like a camera that never moves.
        if (choice.Kind == CameraKind.File && File.Exists(choice.Path) && PictureExtensions.Contains(Path.GetExtension(choice.Path!).ToLowerInvariant()))
        {
            try
            {
                var still = new StillPictureSource(choice.Path!);
                engine.Log.Info($"Camera: the picture {choice.Path} ({still.FrameSize.Width}x{still.FrameSize.Height})");
                return Tracked(options, engine, still, null);
            }
            catch (InvalidDataException e)
            {
                engine.Log.Warning($"Camera: {e.Message}; using the virtual camera");
                return Tracked(options, engine, null, UnreadableFileHint);
            }
        }

        // OpenCV's own pool spins between calls on cores the renderer needs; the tracker is fast enough on one
        // thread (bench/run tracker --threads), and the target build already works on several pages at once.
        var source = TrackedSource(choice, engine, out var hint);
        return Tracked(options, engine, source, hint);
    }

    /// <summary>The hint on screen when the video file asked for cannot be read.</summary>
    public const string UnreadableFileHint = "Video tidak bisa dibuka: memakai kamera buku (virtual)";

    private static VisionFeed Tracked(HostOptions options, Engine engine, ICameraSource? source, string? hint)
    {
        Cv2.SetNumThreads(OpenCvThreads);
        var feed = new VisionFeed(engine, options, source, hint);
        feed.Attach();
        engine.Log.Info($"Camera: {feed.Name}");
        return feed;
    }

    /// <summary>The webcam or video chosen, or null for the virtual camera (with a hint when no webcam answered).</summary>
    private static ICameraSource? TrackedSource(CameraChoice choice, Engine engine, out string? hint)
    {
        hint = null;
        if (choice.Kind == CameraKind.File)
        {
            if (!File.Exists(choice.Path))
            {
                engine.Log.Warning($"Camera: there is no file {choice.Path}; using the virtual camera");
                hint = UnreadableFileHint;
                return null;
            }

            try
            {
                return new VideoFileSource(choice.Path!);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                engine.Log.Warning($"Camera: {choice.Path} cannot be read as a video ({e.Message}); using the virtual camera");
                hint = UnreadableFileHint;
                return null;
            }
        }

        if (choice.Kind != CameraKind.Webcam)
        {
            return null;
        }

        if (WebcamSource.TryOpen(choice.Index, CameraSources.Small, engine.Log.Info) is { } webcam)
        {
            return webcam;
        }

        hint = "Kamera tidak ditemukan: memakai kamera buku (virtual)";
        engine.Log.Warning($"Camera: no webcam at index {choice.Index}; using the virtual camera");
        return null;
    }
}
