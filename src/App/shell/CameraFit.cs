using System.Numerics;
using TofiAR.App.Activities.Touch;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// On the camera of a scene laid out in the world (the puzzle menu and board): keeps the design
/// area in view in a window of any shape, wide or tall, and stretches the backdrops, keeping
/// their shape, so that they cover the whole view at their distance, also while the view is
/// zoomed or panned.
/// </summary>
public class CameraFit : Script
{
    /// <summary>The width and height, in world units, that must stay in view (for a perspective camera, at <see cref="DesignDistance"/>).</summary>
    public Vector2 DesignSize = new(4f, 2.7f);

    /// <summary>How far in front of a perspective camera the design area lies.</summary>
    public float DesignDistance = 10f;

    public List<SceneObject> Backdrops = [];

    private readonly List<float> _backdropAspects = [];
    private readonly List<Vector3> _backdropStarts = [];
    private readonly List<bool> _refit = [];
    private float _fittedAspect = float.NaN;

    protected override void Start()
    {
        foreach (var backdrop in Backdrops)
        {
            var s = backdrop.Transform.LocalScale;
            _backdropAspects.Add(s.Y == 0 ? 1f : s.X / s.Y);
            _backdropStarts.Add(backdrop.Transform.Position);
            _refit.Add(true);
        }

        Fit();
        Cover();
    }

    protected override void Update() => Fit();

    // After the scene's scripts have moved the camera this frame.
    protected override void LateUpdate() => Cover();

    private void Fit()
    {
        var camera = GetPart<Camera>()!;
        var aspect = camera.Aspect;

        // Only a window of another shape fits the view again, so a zoom the scene's own scripts
        // made (a pinch on the menu) stays until then.
        if (aspect != _fittedAspect)
        {
            _fittedAspect = aspect;
            for (var i = 0; i < _refit.Count; i++)
            {
                _refit[i] = true;
            }

            var halfHeight = MathF.Max(DesignSize.Y / 2, DesignSize.X / 2 / aspect);
            if (camera.Orthographic)
            {
                camera.OrthographicSize = halfHeight;

                // A pan and zoom on the view may always go back out to the whole design.
                if (GetPart<PanAndZoom>() is { } zoom && zoom.zoomOutMax < halfHeight)
                {
                    zoom.zoomOutMax = halfHeight;
                }
            }
            else
            {
                camera.FieldOfView = 2f * MathF.Atan(halfHeight / DesignDistance) * 180f / MathF.PI;
            }
        }
    }

    /// <summary>
    /// The backdrops cover the view: fitted to the design when the window changes shape, they stay
    /// where they are while the view is zoomed in and moved about within them, so the whole
    /// picture zooms; a view that reaches past an edge slides them along, and one larger than they
    /// are makes them larger.
    /// </summary>
    private void Cover()
    {
        var camera = GetPart<Camera>()!;
        var aspect = camera.Aspect;
        var view = camera.Transform;
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < Backdrops.Count; i++)
        {
            var t = Backdrops[i].Transform;
            var depth = Vector3.Dot(t.Position - view.Position, view.Forward);
            var halfHeight = camera.Orthographic ? camera.OrthographicSize : depth * tanHalf;

            // A little over the view's size, so no seam of the background colour shows at an edge.
            var needed = 2.02f * halfHeight * MathF.Max(1f, aspect / _backdropAspects[i]);
            var refit = _refit[i];
            _refit[i] = false;
            if (refit || t.LocalScale.Y < needed)
            {
                t.LocalScale = new Vector3(needed * _backdropAspects[i], needed, t.LocalScale.Z);
            }

            if (refit)
            {
                t.Position = _backdropStarts[i];
            }

            // The view's middle on the backdrop's plane, and how far the backdrop may sit from it.
            var offset = t.Position - view.Position;
            var x = Vector3.Dot(offset, view.Right);
            var y = Vector3.Dot(offset, view.Up);
            var slackX = MathF.Max(0, (t.LocalScale.X / 2) - (halfHeight * aspect));
            var slackY = MathF.Max(0, (t.LocalScale.Y / 2) - halfHeight);
            var cx = Math.Clamp(x, -slackX, slackX);
            var cy = Math.Clamp(y, -slackY, slackY);
            t.Position += (view.Right * (cx - x)) + (view.Up * (cy - y));
        }
    }
}
