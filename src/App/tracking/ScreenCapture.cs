using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>The app's name for the tracker's screenshot; it adds nothing and nothing calls it.</summary>
public class ScreenCapture : ScreenshotBase
{
}
