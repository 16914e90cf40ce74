/*
 * Builds a figure as a tree of named objects and animates it by turning some of them. Build hangs
 * limbs from unscaled joint objects, and FigureIdle finds those joints by name on each update and
 * sets their rotations. The two classes are tied only by these names, so a joint renamed in one
 * must be renamed in the other.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>A jointed character of primitives: a body with a head, arms and legs hung from joints.</summary>
public static class PrimitiveFigure
{
    public static SceneObject Build(string name, Color clothes, Color skin, Color hair)
    {
        var root = new SceneObject(name);
        Part(root, "Body", "Capsule", clothes, new Vector3(0, 0.75f, 0), new Vector3(0.55f, 0.32f, 0.45f));
        // Hair and eyes are children of the head, so their positions are relative to it. The eyes
        // sit at z = -0.45, which makes the figure face -z, where the built-in camera stands.
        var head = Part(root, "Head", "Sphere", skin, new Vector3(0, 1.42f, 0), new Vector3(0.56f));
        Part(head, "Hair", "Sphere", hair, new Vector3(0, 0.12f, 0.05f), new Vector3(1.05f, 0.9f, 1.0f));
        Part(head, "Eye_L", "Sphere", new Color(0.15f, 0.12f, 0.1f), new Vector3(-0.17f, 0.02f, -0.45f), new Vector3(0.12f));
        Part(head, "Eye_R", "Sphere", new Color(0.15f, 0.12f, 0.1f), new Vector3(0.17f, 0.02f, -0.45f), new Vector3(0.12f));
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The factor x mirrors the sides, giving -0.32 for L and 0.32 for R. Turning the joint
            // swings arm and hand together about the shoulder.
            var shoulder = Joint(root, $"Shoulder_{side}", new Vector3(0.32f * x, 1.05f, 0));
            Part(shoulder, $"Arm_{side}", "Capsule", clothes, new Vector3(0.0f, -0.28f, 0), new Vector3(0.16f, 0.16f, 0.16f));
            Part(shoulder, $"Hand_{side}", "Sphere", skin, new Vector3(0, -0.55f, 0), new Vector3(0.16f));
            var hip = Joint(root, $"Hip_{side}", new Vector3(0.14f * x, 0.42f, 0));
            Part(hip, $"Leg_{side}", "Capsule", new Color(0.3f, 0.32f, 0.45f), new Vector3(0, -0.2f, 0), new Vector3(0.17f, 0.11f, 0.17f));
        }

        return root;
    }

    private static SceneObject Joint(SceneObject parent, string name, Vector3 position)
    {
        var joint = parent.AddChild(name);
        joint.Transform.LocalPosition = position;
        return joint;
    }

    private static SceneObject Part(SceneObject parent, string name, string mesh, Color tint, Vector3 position, Vector3 scale)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddPart<Renderer>();
        renderer.Mesh = mesh;
        renderer.Tint = tint;
        return obj;
    }
}

/// <summary>Swings a figure's arms and turns it gently, so a still picture shows the joints at work.</summary>
public sealed class FigureIdle : Script
{
    /// <summary>
    /// The widest turn to either side, in degrees: Update multiplies it by a sine, so 20 sways
    /// between -20 and 20 over about 12.6 seconds.
    /// </summary>
    public float TurnDegreesPerSecond = 20f;

    public float Phase;

    protected override void Update()
    {
        var t = (float)Time.Time + Phase;
        Transform.LocalRotation = Transform.Euler(0, (MathF.Sin(t * 0.5f) * TurnDegreesPerSecond), 0);
        var wave = MathF.Sin(t * 3f) * 35f;
        // With wave between -35 and 35, the left arm moves from -60 to 10 degrees, while the right
        // stays between 14.5 and 35.5.
        SetJoint("Shoulder_L", Transform.Euler(0, 0, -25f - wave));
        SetJoint("Shoulder_R", Transform.Euler(0, 0, 25f + (wave * 0.3f)));
        SetJoint("Hip_L", Transform.Euler(MathF.Sin(t * 2f) * 10f, 0, 0));
        SetJoint("Hip_R", Transform.Euler(-MathF.Sin(t * 2f) * 10f, 0, 0));
    }

    private void SetJoint(string name, Quaternion rotation)
    {
        var joint = Transform.Find(name);
        // A figure without this joint is left as it is, and the other joints still move.
        if (joint != null)
        {
            joint.LocalRotation = rotation;
        }
    }
}
