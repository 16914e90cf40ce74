namespace TofiAR.Platform;

/// <summary>A view into the scene; the one tagged "MainCamera" is the main camera.</summary>
public class Camera : Part
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic;

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public Color Background = new(0.53f, 0.81f, 0.92f);

    /// <summary>Cameras with a higher depth draw later, on top.</summary>
    public int Depth;
}
