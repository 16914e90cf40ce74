using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// A view into the scene, looking along its object's +z with +y up; the one tagged "MainCamera"
/// is the main camera. Screen points are pixels from the bottom-left with z the distance along
/// the view direction.
/// </summary>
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

    /// <summary>
    /// As the main camera of an AR scene: the real camera's picture behind the scene, seen through
    /// the real camera's lens. Off, it draws with its own field of view over its background, as the
    /// game view of the garden page does.
    /// </summary>
    public bool ShowsCameraPicture = true;

    /// <summary>Cameras with a higher depth draw later, on top.</summary>
    public int Depth;

    /// <summary>The main camera: the first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main(Engine engine) => engine.Service<CameraSystem>().Main;

    public int PixelWidth => Object.Engine?.Screen.Width ?? 1280;

    public int PixelHeight => Object.Engine?.Screen.Height ?? 720;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// When the host draws this perspective view through a real camera's lens (an AR view over the
    /// camera picture), that lens in screen pixels; the field of view is not used then, so a finger
    /// finds what is drawn under it.
    /// </summary>
    public PixelLens? Lens { get; set; }

    /// <summary>A world point as pixels from the bottom-left, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var c = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (!Orthographic && Lens is { } lens)
        {
            return new Vector3(lens.Cx + (lens.Fx * c.X / c.Z), lens.Cy + (lens.Fy * c.Y / c.Z), c.Z);
        }

        var (halfW, halfH) = HalfExtents(c.Z);
        var nx = c.X / halfW;
        var ny = c.Y / halfH;
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, c.Z);
    }

    /// <summary>The world point under a screen pixel at distance z along the view direction.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        if (!Orthographic && Lens is { } lens)
        {
            var seen = new Vector3((screen.X - lens.Cx) / lens.Fx * screen.Z, (screen.Y - lens.Cy) / lens.Fy * screen.Z, screen.Z);
            return Transform.Position + Vector3.Transform(seen, Transform.Rotation);
        }

        var (halfW, halfH) = HalfExtents(screen.Z);
        var nx = (screen.X / PixelWidth * 2f) - 1f;
        var ny = (screen.Y / PixelHeight * 2f) - 1f;
        var c = new Vector3(nx * halfW, ny * halfH, screen.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorld(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorld(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>World to camera space (camera looking along +z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inverse);
            return inverse;
        }
    }

    protected internal override void OnAttachedToEngine(Engine engine) => engine.Service<CameraSystem>().Register(this);

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<CameraSystem>()?.Unregister(this);

    // Half the visible width and height at a depth.
    private (float W, float H) HalfExtents(float depth)
    {
        var h = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (h * Aspect, h);
    }
}

/// <summary>A pinhole lens in screen pixels: focal lengths, and the principal point from the bottom-left.</summary>
public readonly record struct PixelLens(float Fx, float Fy, float Cx, float Cy);

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
