using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>An image target that hides its own marker preview plane ("MarkerQuad") when the scene starts.</summary>
public class Marker : ImageTargetBase
{
    public const string PreviewPlane = "MarkerQuad";

    protected override void Start() => Transform.Find(PreviewPlane)?.Object.SetActive(false);
}
