using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The rig as engine objects, posed the way the engine poses it, so that where a hand or the
/// forehead ends up can be measured (ground contacts of the prayer poses, the preview pictures).
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, SceneObject> _joints = new(StringComparer.Ordinal);

    public Skeleton()
    {
        Top = new SceneObject("Character");
        foreach (var j in Rig.Joints)
        {
            var o = new SceneObject(j.Name);
            o.Transform.SetParent(j.Parent == null ? Top.Transform : _joints[j.Parent].Transform);
            o.Transform.LocalPosition = j.Offset;
            o.Transform.LocalScale = Rig.RestScale(j.Name);
            _joints[j.Name] = o;
        }
    }

    public SceneObject Top { get; }

    public Transform this[string joint] => _joints[joint].Transform;

    public void Apply(Pose pose)
    {
        foreach (var j in Rig.Rotated)
        {
            var r = pose.Rotation(j.Name);
            _joints[j.Name].Transform.LocalRotation = Transform.Euler(r.X, r.Y, r.Z);
        }

        foreach (var name in Rig.Positioned)
        {
            _joints[name].Transform.LocalPosition = pose.Position(name);
        }
    }

    /// <summary>A point given in a joint's own frame, in the character's frame.</summary>
    public Vector3 Point(string joint, Vector3 local) => Vector3.Transform(local, _joints[joint].Transform.LocalToWorld);

    /// <summary>Named surface points that the prayer poses put on the ground or near the ears.</summary>
    public static readonly IReadOnlyList<(string Name, string Joint, Vector3 Local)> Landmarks =
    [
        ("forehead", "Head", new(0, 0.27f, 0.16f)),
        ("nose", "Head", new(0, 0.15f, 0.205f)),
        ("headTop", "Head", new(0, 0.39f, 0)),
        ("ear_L", "Head", new(-0.2f, 0.17f, 0)),
        ("ear_R", "Head", new(0.2f, 0.17f, 0)),
        ("palm_L", "Hand_L", new(0, -0.035f, 0)),
        ("palm_R", "Hand_R", new(0, -0.035f, 0)),
        ("fingerTip_L", "Finger_L", new(0, -0.034f, 0)),
        ("fingerTip_R", "Finger_R", new(0, -0.034f, 0)),
        ("knee_L", "Knee_L", Vector3.Zero),
        ("knee_R", "Knee_R", Vector3.Zero),
        ("heel_L", "Foot_L", new(0, -0.05f, -0.03f)),
        ("heel_R", "Foot_R", new(0, -0.05f, -0.03f)),
        ("toeTip_L", "Toe_L", new(0, -0.015f, 0.045f)),
        ("toeTip_R", "Toe_R", new(0, -0.015f, 0.045f)),
        ("seat", "Hips", new(0, -0.07f, -0.04f)),
        ("elbow_L", "Elbow_L", Vector3.Zero),
        ("elbow_R", "Elbow_R", Vector3.Zero),
    ];

    public Vector3 Landmark(string name)
    {
        foreach (var (n, joint, local) in Landmarks)
        {
            if (n == name)
            {
                return Point(joint, local);
            }
        }

        throw new ArgumentException($"no landmark '{name}'", nameof(name));
    }
}
