using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>On an orthographic camera: one world unit covers <see cref="pixelsToUnits"/> screen pixels.</summary>
public class UPixelPerfectCamera : Script
{
    public float pixelsToUnits = 100.0f;

    protected override void Awake() =>
        GetPart<Camera>()!.OrthographicSize = Engine.Screen.Height / pixelsToUnits * 0.5f;
}
