/*
 * Turns the parsed camera choice into a feed, or into null plus a logged warning when there is no
 * picture to show. Only a file choice yields a feed, by way of StillPictureFeed; the other kinds
 * take the default branch.
 */
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>Opens the camera the command line chose.</summary>
public static class CameraFeeds
{
    public static ICameraFeed? Open(HostOptions options, DebugLog log)
    {
        var choice = options.Camera;
        if ((options.Pages.Count > 0 || options.PageSeconds != null) && choice.Kind != CameraKind.Virtual)
        {
            log.Warning($"--page and --page-seconds steer the virtual camera; {choice} ignores them");
        }

        switch (choice.Kind)
        {
            case CameraKind.File:
                // FromFile reports an undecodable picture as an IOException, so a bad file costs
                // the background but not the run; other exception types pass through.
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
                var pages = options.Pages.Count > 0 ? $" (pages {string.Join(", ", options.Pages)} not shown)" : "";
                log.Warning($"Camera: {choice} is not in this build (camera sources come with the tracker); AR scenes show no camera picture{pages}");
                return null;
        }
    }
}
