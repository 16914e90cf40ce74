using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Zoom;

/// <summary>
/// The measures the zoom scripts share: how far apart two touches are now and were a frame ago,
/// the screen-to-world scale of the main camera, a camera's zoom within limits, the clamp, and a
/// re-parent that keeps the world pose.
/// </summary>
public static class TouchZoom
{
    public static bool TwoTouches(Input input) => input.TouchCount == 2;

    /// <summary>The vector between touch 0 and touch 1 now, in pixels.</summary>
    public static Vector2 Current(Platform.Touch a, Platform.Touch b) => a.Position - b.Position;

    /// <summary>The vector between them a frame ago: each position less its movement.</summary>
    public static Vector2 Previous(Platform.Touch a, Platform.Touch b) => (a.Position - a.DeltaPosition) - (b.Position - b.DeltaPosition);

    /// <summary>Positive while the fingers spread, negative while they close, in pixels this frame.</summary>
    public static float Spread(Platform.Touch a, Platform.Touch b) => Current(a, b).Length() - Previous(a, b).Length();

    /// <summary>
    /// How far two fingers spread this frame (<see cref="Spread(Platform.Touch, Platform.Touch)"/>)
    /// when exactly two are down; 0 otherwise.
    /// </summary>
    public static float Spread(Input input) => TwoTouches(input) ? Spread(input.GetTouch(0), input.GetTouch(1)) : 0f;

    /// <summary>A camera's orthographic size made smaller by <paramref name="increment"/> (a closer view), within min .. max.</summary>
    public static void ZoomOrthographic(Camera camera, float increment, float min, float max) =>
        camera.OrthographicSize = Clamp(camera.OrthographicSize - increment, min, max);

    /// <summary>The same for a perspective camera's field of view, in degrees.</summary>
    public static void ZoomPerspective(Camera camera, float increment, float min, float max) =>
        camera.FieldOfView = Clamp(camera.FieldOfView - increment, min, max);

    /// <summary>The world point under a screen point, on the camera's own plane (depth 0).</summary>
    public static Vector3 WorldAt(Camera camera, Vector2 screen) => camera.ScreenToWorld(new Vector3(screen, 0));

    /// <summary>A clamp to a .. b: a below a, b above b.</summary>
    public static float Clamp(float value, float a, float b) => value < a ? a : value > b ? b : value;

    /// <summary>World units per screen pixel at the camera's own plane (orthographic views).</summary>
    public static Vector2 WorldPerPixel(Camera camera)
    {
        var origin = camera.ScreenToWorld(Vector3.Zero);
        var one = camera.ScreenToWorld(new Vector3(1, 1, 0));
        return new Vector2(one.X - origin.X, one.Y - origin.Y);
    }

    /// <summary>Gives <paramref name="child"/> a new parent and keeps where it stands and how large it looks.</summary>
    public static void SetParentKeepingWorld(Transform child, Transform? parent)
    {
        var position = child.Position;
        var scale = child.LossyScale;
        child.SetParent(parent);
        var parentScale = parent?.LossyScale ?? Vector3.One;
        child.LocalScale = new Vector3(scale.X / parentScale.X, scale.Y / parentScale.Y, scale.Z / parentScale.Z);
        child.Position = position;
    }
}
