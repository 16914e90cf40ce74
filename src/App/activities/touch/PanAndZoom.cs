using System.Numerics;
using TofiAR.App.Activities.Zoom;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Moves and zooms the main camera of an orthographic view: a drag with one finger or the mouse
/// pans so that the point first touched stays under the finger; two fingers or the mouse wheel
/// change the orthographic size within <see cref="zoomOutMin"/> .. <see cref="zoomOutMax"/>.
/// Its state is the camera itself.
/// </summary>
public class PanAndZoom : Script
{
    /// <summary>Orthographic size per pixel of two fingers spreading in a frame.</summary>
    public const float PinchSpeed = 0.01f;

    /// <summary>The world point under the pointer when the primary button went down.</summary>
    private Vector3 touchStart;

    /// <summary>The smallest orthographic size (the closest view).</summary>
    public float zoomOutMin = 1.0f;

    /// <summary>The largest orthographic size.</summary>
    public float zoomOutMax = 8.0f;

    protected override void Update()
    {
        if (Camera.Main(Engine) is not { } camera)
        {
            return;
        }

        var input = Engine.Input;
        if (input.PointerDown)
        {
            touchStart = TouchZoom.WorldAt(camera, input.PointerPosition);
        }

        if (TouchZoom.TwoTouches(input))
        {
            Zoom(camera, TouchZoom.Spread(input) * PinchSpeed);
        }
        else if (input.PointerHeld)
        {
            var under = TouchZoom.WorldAt(camera, input.PointerPosition);
            camera.Transform.Position += touchStart - under;
        }

        Zoom(camera, input.GetAxis(Input.ScrollWheelAxis));
    }

    private void Zoom(Camera camera, float increment) => TouchZoom.ZoomOrthographic(camera, increment, zoomOutMin, zoomOutMax);
}
