using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>Turns its object about an axis by the fingers' twist.</summary>
public class GestureRotate : GestureScript
{
    /// <summary>The axis turned about; the default turns a model about its own vertical.</summary>
    public Vector3 Axis = new(0, -1, 0);

    /// <summary>Whether <see cref="Axis"/> is in the object's own axes or the world's.</summary>
    public Space Space = Space.Self;

    protected override void Update()
    {
        var degrees = TouchGestures.GetTwistRadians(GetFingers()) * 57.29578f;
        if (degrees == 0f || Axis.LengthSquared() == 0f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), degrees * MathF.PI / 180f);
        if (Space == Space.Self)
        {
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
        }
        else
        {
            Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        }
    }
}
