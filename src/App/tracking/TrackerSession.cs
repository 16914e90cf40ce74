using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The tracker's main component of an AR scene, one per scene, so a host can tell that the scene
/// wants the camera and the recogniser. Its creation step is the base's, with nothing added.
/// </summary>
public class TrackerSession : Script
{
}
