using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>
/// After everything else each frame, eases the camera to a point behind (world -z) and above the
/// active character, keeping the orientation the scene gave it.
/// </summary>
public class CameraFollow : Script
{
    public float distance = 4f;
    public float height = 3f;
    public float smoothness = 0.3f;
    public Transform? camTarget_TOFI;
    public Transform? camTarget_TOFIRA;
    private Vector3 velocity;
    public SceneObject? PlayerCharacter_TOFI;
    public SceneObject? PlayerCharacter_TOFIRA;

    /// <summary>The smoothing velocity carried between frames.</summary>
    public Vector3 Velocity => velocity;

    protected override void LateUpdate()
    {
        if (Desired() is { } desired)
        {
            Transform.Position = SmoothDamp.Step(Transform.Position, desired, ref velocity, smoothness, (float)Time.DeltaTime);
        }
    }

    /// <summary>Puts the camera at its place behind the character at once, at rest: a cut rather than a glide.</summary>
    public void Snap()
    {
        if (Desired() is { } desired)
        {
            Transform.Position = desired;
            velocity = Vector3.Zero;
        }
    }

    private Vector3? Desired()
    {
        if (GardenGame.Active(PlayerCharacter_TOFI, camTarget_TOFI, camTarget_TOFIRA) is not { } target)
        {
            return null;
        }

        var p = target.Position;
        return new Vector3(p.X, p.Y + height, p.Z - distance);
    }
}
