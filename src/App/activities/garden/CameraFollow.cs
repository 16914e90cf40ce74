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
        if (GardenGame.Active(PlayerCharacter_TOFI, camTarget_TOFI, camTarget_TOFIRA) is not { } target)
        {
            return;
        }

        var p = target.Position;
        var desired = new Vector3(p.X, p.Y + height, p.Z - distance);
        Transform.Position = SmoothDamp.Step(Transform.Position, desired, ref velocity, smoothness, (float)Time.DeltaTime);
    }
}
