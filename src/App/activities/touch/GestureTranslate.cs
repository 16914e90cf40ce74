using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>Drags its object with the fingers: through a camera at its own depth, or across its canvas.</summary>
public class GestureTranslate : GestureScript
{
    /// <summary>The camera the object is seen through; else one on the object, else the main camera.</summary>
    public Camera? Camera;

    public GestureTranslate() => IgnoreStartedOverGui = true;

    protected override void Update()
    {
        var delta = TouchGestures.GetScreenDelta(GetFingers());
        if (delta.LengthSquared() < 9.99999944e-11f)
        {
            return;
        }

        if (IsUiElement)
        {
            TranslateUI(delta);
        }
        else
        {
            Translate(delta);
        }
    }

    protected virtual void TranslateUI(Vector2 screenDelta) => MoveOnCanvas(s => s + screenDelta);

    protected virtual void Translate(Vector2 screenDelta) => MoveOnScreen(Camera, s => s + screenDelta);
}
