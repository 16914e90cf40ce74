using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>The app's name for the tracker's video recorder on the main camera; it adds nothing.</summary>
public class VideoRecordBehaviour : VideoRecorderBase
{
}
