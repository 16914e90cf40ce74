using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>
/// Walks the character every physics step from the joystick with gravity: the stick's right is
/// world +x and its up world +z, a half-pushed stick walks at half speed, and the walk animation,
/// the dust behind the feet and the idle timer follow each start and stop.
/// </summary>
public class PlayerController_Script : Script
{
    /// <summary>A vector shorter than 1e-5 counts as no direction.</summary>
    public const float ZeroSquared = 9.99999944e-11f;

    public Joystick? joystick;
    public CharacterController? controller;
    public ParticleEffect? movementEffect;
    public AnimationController? animPlayer;
    public SceneObject? PlayerManager;
    public float speed = 2f;
    public Vector3 moveDirection;
    public Vector2 direction;
    public float gravity = 9.81f;

    protected override void FixedUpdate()
    {
        var dt = (float)Time.FixedDeltaTime;
        direction = joystick?.Direction ?? Vector2.Zero;
        if (controller!.IsGrounded)
        {
            moveDirection = new Vector3(direction.X, 0, direction.Y);
            if (moveDirection.LengthSquared() >= ZeroSquared)
            {
                Transform.Rotation = LookAlong(moveDirection);
            }

            moveDirection *= speed;
        }

        var walking = direction.LengthSquared() >= ZeroSquared;
        if (animPlayer!.GetBool(GardenGame.WalkParameter) != walking)
        {
            animPlayer.SetBool(GardenGame.WalkParameter, walking);
            if (PlayerManager?.GetPart<Player_Manager>() is { } manager)
            {
                manager.timeRemaining = manager.FixedTime;
            }

            if (walking)
            {
                movementEffect?.Play();
            }
            else
            {
                movementEffect?.StopEmitting();
            }
        }

        moveDirection.Y -= gravity * dt;
        controller.Move(moveDirection * dt);
    }

    // Forward (+z) along the way, world up as up.
    private static Quaternion LookAlong(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }
}
