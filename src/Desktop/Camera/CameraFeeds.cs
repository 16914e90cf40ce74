using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Opens the camera the command line chose, tracking the scene's pages in its picture.</summary>
public static class CameraFeeds
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    public static ICameraFeed? Open(HostOptions options, Engine engine)
    {
        var choice = options.Camera;
        if ((options.Pages.Count > 0 || options.PageSeconds != null) && choice.Kind != CameraKind.Virtual)
        {
            engine.Log.Warning($"--page and --page-seconds steer the virtual camera; {choice} ignores them");
        }

        if (choice.Kind == CameraKind.File && !File.Exists(choice.Path))
        {
            engine.Log.Warning($"Camera: there is no file {choice.Path}; AR scenes show no camera picture");
            return null;
        }

        // A still picture is only a background; videos, webcams and the virtual camera are tracked.
        if (choice.Kind == CameraKind.File && PictureExtensions.Contains(Path.GetExtension(choice.Path!).ToLowerInvariant()))
        {
            var still = StillPictureFeed.FromFile(choice.Path!);
            engine.Log.Info($"Camera: the picture {choice.Path} ({still.Intrinsics.Width}x{still.Intrinsics.Height})");
            return still;
        }

        var feed = new VisionFeed(engine, options);
        feed.Attach();
        engine.Log.Info($"Camera: {feed.Name}");
        return feed;
    }
}
