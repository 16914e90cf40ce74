using System.Numerics;

namespace TofiAR.Shell.Tests;

/// <summary>A headless engine with scenes built in code and the app's parts known.</summary>
internal sealed class World
{
    public const double Frame = 1.0 / 60.0;

    private readonly SceneCatalog _catalog;

    public World(SavedSettings? settings = null, SceneCatalog? catalog = null)
    {
        _catalog = catalog ?? new SceneCatalog();
        Host = new HeadlessHost(new EngineOptions
        {
            RethrowScriptErrors = true,
            LoadScenesInline = true,
            Catalog = _catalog,
            Settings = settings,
            Content = Repository.Content,
        });
        AppParts.Register(Engine.Scenes.Types);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public double Time => Host.Time;

    /// <summary>Adds a scene to the build list; <paramref name="build"/> fills its roots each time it loads.</summary>
    public World Scene(string name, Action<Scene>? build = null)
    {
        var index = _catalog.BuildOrder.Count;
        _catalog.Add(name, () =>
        {
            var scene = new Scene(name, index);
            build?.Invoke(scene);
            return scene;
        });
        return this;
    }

    /// <summary>Loads a scene at once and runs the frame that swaps it in and one more, so its scripts have started.</summary>
    public void Enter(string name)
    {
        Engine.Scenes.Load(name);
        Host.Step(2);
    }

    /// <summary>Makes sound clips known by name and length, as the content folder would.</summary>
    public World Sounds(double seconds, params string[] names)
    {
        foreach (var name in names)
        {
            Engine.Assets.AddSound(new SoundClip(name, "", seconds));
        }

        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Holds a key for one frame, then lets it go for one frame.</summary>
    public void Tap(Key key)
    {
        Engine.Input.PressKey(key);
        Step();
        Engine.Input.ReleaseKey(key);
        Step();
    }

    public static bool Shown(SceneObject panel) => panel.Transform.LocalScale == Vector3.One;

    public static bool Hidden(SceneObject panel) => panel.Transform.LocalScale == Vector3.Zero;
}
