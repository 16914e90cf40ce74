using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>What the dispatcher calls on a lesson controller that sits on a page's target object.</summary>
public interface IPageController
{
    /// <summary>The page was recognised: record it and start the page sequence (models still hidden).</summary>
    void ImageTarget_FOUND(TrackerEvent trackerEvent);

    /// <summary>Show the models; called right after <see cref="ImageTarget_FOUND"/>.</summary>
    void OnTrackingFound();

    void OnTrackingLost();
}
