using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Resizes its object with a pinch (or the mouse wheel), about its own pivot or about the point
/// between the fingers, within limits if asked; shrunk to its smallest it goes back to its place.
/// </summary>
public class GestureScale : GestureScript
{
    /// <summary>The camera the object is seen through; else one on the object, else the main camera.</summary>
    public Camera? Camera;

    public float WheelSensitivity;

    /// <summary>Scale about the fingers' centre, so the point under it stays under it.</summary>
    public bool Relative;

    public bool ScaleClamp;

    public Vector3 ScaleMin;

    public Vector3 ScaleMax;

    /// <summary>The local position the object returns to when shrunk to <see cref="ScaleMin"/>.</summary>
    public int default_pos_x;

    public int default_pos_y;

    public int default_pos_z;

    protected override void Update()
    {
        var fingers = GetFingers();
        var pinch = Gestures.GetPinchScale(fingers, WheelSensitivity);
        if (pinch == 1f)
        {
            return;
        }

        if (Relative)
        {
            TouchGestures.TryGetScreenCenter(fingers, out var center);
            if (IsUiElement)
            {
                TranslateUI(pinch, center);
            }
            else
            {
                Translate(pinch, center);
            }
        }

        Scale(Transform.LocalScale * pinch);
    }

    protected virtual void TranslateUI(float pinchScale, Vector2 screenCenter) =>
        MoveOnCanvas(s => screenCenter + ((s - screenCenter) * pinchScale));

    protected virtual void Translate(float pinchScale, Vector2 screenCenter) =>
        MoveOnScreen(Camera, s => screenCenter + ((s - screenCenter) * pinchScale));

    protected virtual void Scale(Vector3 scale)
    {
        if (ScaleClamp)
        {
            scale = Vector3.Clamp(scale, ScaleMin, ScaleMax);
            if (scale == ScaleMin)
            {
                Transform.LocalPosition = new Vector3(default_pos_x, default_pos_y, default_pos_z);
            }
        }

        Transform.LocalScale = scale;
    }
}
