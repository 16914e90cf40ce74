using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Opens the camera the command line chose.</summary>
public static class CameraFeeds
{
    public static ICameraFeed? Open(CameraChoice choice, DebugLog log)
    {
        switch (choice.Kind)
        {
            case CameraKind.File:
                try
                {
                    var feed = StillPictureFeed.FromFile(choice.Path!);
                    log.Info($"Camera: the picture {choice.Path} ({feed.Intrinsics.Width}x{feed.Intrinsics.Height})");
                    return feed;
                }
                catch (IOException e)
                {
                    log.Warning($"Camera: {e.Message}; AR scenes show no camera picture");
                    return null;
                }

            default:
                log.Warning($"Camera: {choice} is not in this build (camera sources come with the tracker); AR scenes show no camera picture");
                return null;
        }
    }
}
