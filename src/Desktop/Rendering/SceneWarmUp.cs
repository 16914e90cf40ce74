using System.Diagnostics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// What a scene about to open shows from its first frame: the renderers, flat pictures, effects and
/// canvases of its objects that are active (an object switched off draws nothing until it is switched
/// on, so what it needs is left for then), and whether the camera picture is behind it.
/// </summary>
internal sealed record WarmUpPlan(
    IReadOnlyList<Renderer> Meshes,
    IReadOnlyList<SpriteRenderer> Sprites,
    IReadOnlyList<ParticleEffect> Effects,
    IReadOnlyList<Canvas> Canvases,
    bool ShowsCameraPicture)
{
    public static WarmUpPlan Of(Scene scene)
    {
        var meshes = new List<Renderer>();
        var sprites = new List<SpriteRenderer>();
        var effects = new List<ParticleEffect>();
        var canvases = new List<Canvas>();
        var camera = false;
        foreach (var root in scene.Roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }

                foreach (var part in o.Parts)
                {
                    if (!part.Enabled)
                    {
                        continue;
                    }

                    switch (part)
                    {
                        case SpriteRenderer sprite:
                            sprites.Add(sprite);
                            break;
                        case Renderer r when r.Mesh.Length > 0 || r.SharedMesh != null:
                            meshes.Add(r);
                            break;
                        case ParticleEffect { Effect.Length: > 0 } effect:
                            effects.Add(effect);
                            break;
                        // A canvas inside another is drawn as part of the outer one.
                        case Canvas canvas when !HasCanvasAbove(o):
                            canvases.Add(canvas);
                            break;
                        case ImageTargetBase:
                            camera = true;
                            break;
                    }
                }
            }
        }

        return new WarmUpPlan(meshes, sprites, effects, canvases, camera);
    }

    private static bool HasCanvasAbove(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetPart<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Gets a scene about to open ready for its first frame while the loading screen still shows. The
/// software renderer compiles a program the first time it draws with a new combination of shader,
/// picture format and drawing state, ten milliseconds and more each, and a scene's first frame also
/// uploads its pictures and meshes and lays out its texts: the garden's first frame took some fifty
/// milliseconds. Here that work is done as steps, a share of them each frame within a budget, so the
/// loading screen keeps moving; the scene activates once all are done.
/// </summary>
internal sealed class SceneWarmUp
{
    /// <summary>Milliseconds of steps a frame; a step that runs over ends the frame's share.</summary>
    public const double BudgetMilliseconds = 6;

    private readonly Func<Scene, IEnumerable<string>> _steps;
    private readonly Func<double> _milliseconds;
    private readonly Action<string>? _log;
    private Scene? _scene;
    private IEnumerator<string>? _pending;
    private bool _done;
    private int _frames;
    private int _stepsDone;
    private double _spent;

    /// <param name="steps">The steps of a scene, each done when the enumerator moves past it (its name says what it made).</param>
    /// <param name="milliseconds">The clock the budget is measured with.</param>
    /// <param name="log">Told once a scene is ready: how many steps, frames and milliseconds it took.</param>
    public SceneWarmUp(Func<Scene, IEnumerable<string>> steps, Func<double>? milliseconds = null, Action<string>? log = null)
    {
        _steps = steps;
        _milliseconds = milliseconds ?? (() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);
        _log = log;
    }

    /// <summary>
    /// This frame's share of getting <paramref name="scene"/> ready; true once all its steps are done.
    /// Another scene than the last starts afresh (the last one's load was given up).
    /// </summary>
    public bool Step(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _pending?.Dispose();
            _scene = scene;
            _pending = _steps(scene).GetEnumerator();
            _done = false;
            _frames = 0;
            _stepsDone = 0;
            _spent = 0;
        }

        if (_done)
        {
            return true;
        }

        _frames++;
        var start = _milliseconds();
        try
        {
            while (_pending!.MoveNext())
            {
                _stepsDone++;
                if (_milliseconds() - start >= BudgetMilliseconds)
                {
                    return false;
                }
            }
        }
        finally
        {
            _spent += _milliseconds() - start;
        }

        _pending.Dispose();
        _pending = null;
        _done = true;
        _log?.Invoke($"Scene '{scene.Name}' made ready for its first frame: {_stepsDone} steps over {_frames} frames, {_spent:0} ms");
        return true;
    }
}
