using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>A named joint: an object whose rotation the clips drive; its offset is from its parent joint.</summary>
public sealed record Joint(string Name, string? Parent, Vector3 Offset);

/// <summary>
/// A mesh drawn on a joint: a child object of the joint carrying a renderer, a skinned one when
/// the mesh has blend shapes to weight.
/// </summary>
public sealed record MeshPart(string Joint, string Name, string Mesh, Vector3 Position, Vector3 Rotation, Vector3 Scale, Color Tint, bool Skinned = false);

/// <summary>
/// The skeleton every character shares. The character stands on its root's origin facing +z,
/// its right hand on +x, about one unit tall with a head two fifths of that: a toy's proportions.
/// </summary>
public sealed class Rig
{
    public static readonly IReadOnlyList<Joint> Joints =
    [
        new("Root", null, Vector3.Zero),
        new("Hips", "Root", new(0, 0.34f, 0)),
        new("Spine", "Hips", new(0, 0.05f, 0)),
        new("Chest", "Spine", new(0, 0.10f, 0)),
        new("Neck", "Chest", new(0, 0.11f, 0)),
        new("Head", "Neck", new(0, 0.035f, 0)),
        new("Eye_L", "Head", new(-0.068f, 0.195f, 0.178f)),
        new("Eye_R", "Head", new(0.068f, 0.195f, 0.178f)),
        new("Mouth", "Head", new(0, 0.105f, 0.184f)),
        new("MouthOpen", "Mouth", new(0, -0.006f, 0.002f)),
        new("Shoulder_L", "Chest", new(-0.085f, 0.085f, 0)),
        new("UpperArm_L", "Shoulder_L", new(-0.04f, 0, 0)),
        new("Elbow_L", "UpperArm_L", new(0, -0.11f, 0)),
        new("Hand_L", "Elbow_L", new(0, -0.10f, 0)),
        new("Finger_L", "Hand_L", new(0, -0.045f, 0.012f)),
        new("Thumb_L", "Hand_L", new(0, -0.022f, 0.026f)),
        new("Shoulder_R", "Chest", new(0.085f, 0.085f, 0)),
        new("UpperArm_R", "Shoulder_R", new(0.04f, 0, 0)),
        new("Elbow_R", "UpperArm_R", new(0, -0.11f, 0)),
        new("Hand_R", "Elbow_R", new(0, -0.10f, 0)),
        new("Finger_R", "Hand_R", new(0, -0.045f, 0.012f)),
        new("Thumb_R", "Hand_R", new(0, -0.022f, 0.026f)),
        new("Leg_L", "Hips", new(-0.06f, -0.02f, 0)),
        new("Knee_L", "Leg_L", new(0, -0.14f, 0)),
        new("Foot_L", "Knee_L", new(0, -0.13f, 0)),
        new("Toe_L", "Foot_L", new(0, -0.035f, 0.07f)),
        new("Leg_R", "Hips", new(0.06f, -0.02f, 0)),
        new("Knee_R", "Leg_R", new(0, -0.14f, 0)),
        new("Foot_R", "Knee_R", new(0, -0.13f, 0)),
        new("Toe_R", "Foot_R", new(0, -0.035f, 0.07f)),
    ];

    /// <summary>Joints whose position the clips drive as well as their rotation.</summary>
    public static readonly IReadOnlyList<string> Positioned = ["Root", "Hips"];

    /// <summary>Joints whose scale the clips drive (blinks, the open mouth).</summary>
    public static readonly IReadOnlyList<string> Scaled = ["Eye_L", "Eye_R", "MouthOpen"];

    /// <summary>Joints driven by rotation: every joint but the face ones, which only scale.</summary>
    public static IEnumerable<Joint> Rotated => Joints.Where(j => j.Name is not ("Eye_L" or "Eye_R" or "Mouth" or "MouthOpen"));

    public static Joint Find(string name) => Joints.First(j => j.Name == name);

    /// <summary>The path of a joint below the character's object, such as "Root/Hips/Spine".</summary>
    public static string PathOf(string name)
    {
        var joint = Find(name);
        return joint.Parent == null ? joint.Name : $"{PathOf(joint.Parent)}/{joint.Name}";
    }

    /// <summary>The rest position of a joint's object, as the fragment gives it.</summary>
    public static Vector3 RestPosition(string name) => Find(name).Offset;

    /// <summary>The rest scale of a scaled joint: the open mouth starts closed.</summary>
    public static Vector3 RestScale(string name) => name == "MouthOpen" ? new Vector3(1, 0.02f, 1) : Vector3.One;
}
