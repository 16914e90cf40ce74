using TofiAR.Platform;

namespace TofiAR.App;

/// <summary>Finds the camera of the object tagged "MainCamera".</summary>
internal static class MainCamera
{
    public static Camera? Of(Engine engine)
    {
        foreach (var o in engine.FindAllWithTag(Camera.MainCameraTag))
        {
            if (o.GetPart<Camera>() is { } camera)
            {
                return camera;
            }
        }

        return null;
    }
}
