using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// On the camera of a scene laid out in the world (the puzzle menu and board): keeps the design
/// area in view in a window of any shape, wide or tall, and stretches the backdrops, keeping
/// their shape, so that they cover the whole view at their distance.
/// </summary>
public class CameraFit : Script
{
    /// <summary>The width and height, in world units, that must stay in view (for a perspective camera, at <see cref="DesignDistance"/>).</summary>
    public Vector2 DesignSize = new(4f, 2.7f);

    /// <summary>How far in front of a perspective camera the design area lies.</summary>
    public float DesignDistance = 10f;

    public List<SceneObject> Backdrops = [];

    private readonly List<float> _backdropAspects = [];

    protected override void Start()
    {
        foreach (var backdrop in Backdrops)
        {
            var s = backdrop.Transform.LocalScale;
            _backdropAspects.Add(s.Y == 0 ? 1f : s.X / s.Y);
        }

        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        var camera = GetPart<Camera>()!;
        var aspect = camera.Aspect;
        var halfHeight = MathF.Max(DesignSize.Y / 2, DesignSize.X / 2 / aspect);
        if (camera.Orthographic)
        {
            camera.OrthographicSize = halfHeight;
        }
        else
        {
            camera.FieldOfView = 2f * MathF.Atan(halfHeight / DesignDistance) * 180f / MathF.PI;
        }

        for (var i = 0; i < Backdrops.Count; i++)
        {
            var t = Backdrops[i].Transform;
            var depth = Vector3.Dot(t.Position - camera.Transform.Position, camera.Transform.Forward);
            var viewHalfHeight = camera.Orthographic ? halfHeight : depth * halfHeight / DesignDistance;
            // A little over the view's size, so no seam of the background colour shows at an edge.
            var height = 2.02f * viewHalfHeight * MathF.Max(1f, aspect / _backdropAspects[i]);
            t.LocalScale = new Vector3(height * _backdropAspects[i], height, t.LocalScale.Z);
        }
    }
}
