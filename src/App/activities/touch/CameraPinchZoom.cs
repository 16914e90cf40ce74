using System.Numerics;
using TofiAR.App.Activities.Zoom;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Pans the main camera with one finger within <see cref="panLimitMin"/> .. <see cref="panLimitMax"/>
/// (the view moves with the finger) and zooms it with two: the orthographic size of an
/// orthographic camera, the field of view of a perspective one, each within its limits.
/// Its state is the camera itself.
/// </summary>
public class CameraPinchZoom : Script
{
    /// <summary>Field-of-view degrees per pixel of pinch.</summary>
    public float perspectiveZoomSpeed = 0.5f;

    /// <summary>Orthographic size per pixel of pinch.</summary>
    public float orthoZoomSpeed = 0.5f;

    public float minOrthoZoom = 10.0f;

    public float maxOrthoZoom = 100.0f;

    public float minPerpectiveZoom = 10.0f;

    public float maxPerpectiveZoom = 100.0f;

    /// <summary>One-finger pan allowed.</summary>
    public bool panEnabled = true;

    /// <summary>Two-finger zoom allowed.</summary>
    public bool zoomEnabled = true;

    /// <summary>The smallest camera x and y.</summary>
    public Vector2 panLimitMin;

    /// <summary>The largest camera x and y.</summary>
    public Vector2 panLimitMax;

    /// <summary>The main camera, taken at creation.</summary>
    private Camera? cam;

    protected override void Awake() => cam = Camera.Main(Engine);

    protected override void Update()
    {
        if (cam == null)
        {
            return;
        }

        var input = Engine.Input;
        if (panEnabled && input.TouchCount == 1)
        {
            var p = cam.Transform.Position;
            var m = input.GetTouch(0).DeltaPosition;
            var dt = (float)Time.DeltaTime;
            cam.Transform.Position = new Vector3(
                TouchZoom.Clamp(p.X - (m.X * dt), panLimitMin.X, panLimitMax.X),
                TouchZoom.Clamp(p.Y - (m.Y * dt), panLimitMin.Y, panLimitMax.Y),
                p.Z);
        }
        else if (zoomEnabled && TouchZoom.TwoTouches(input))
        {
            // Spreading the fingers (a positive spread) zooms in.
            var spread = TouchZoom.Spread(input);
            if (cam.Orthographic)
            {
                TouchZoom.ZoomOrthographic(cam, spread * orthoZoomSpeed, minOrthoZoom, maxOrthoZoom);
            }
            else
            {
                TouchZoom.ZoomPerspective(cam, spread * perspectiveZoomSpeed, minPerpectiveZoom, maxPerpectiveZoom);
            }
        }
    }
}
