using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// A plain image target: the tracker recognises its page, but it listens to nothing, so its found
/// and lost events reach no lesson controller (only the scene's own wiring).
/// </summary>
public class ImageExtensionBehaviour : ImageTargetBase
{
}
