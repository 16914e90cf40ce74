using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>The tracker's native video player under the name scripts look it up by; it adds nothing.</summary>
public class TrackerVideoPlayer : NativeVideoPlayer
{
}
