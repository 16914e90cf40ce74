namespace TofiAR.Platform;

/// <summary>A running background scene load.</summary>
public sealed class SceneLoad
{
    private readonly object _gate = new();
    private float _built;

    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>When false, the load holds at 0.9 and the current scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>0 to 1: building counts up to 0.9, activation makes it 1.</summary>
    public float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            lock (_gate)
            {
                return _built * 0.9f;
            }
        }
    }

    public bool IsDone { get; internal set; }

    public Exception? Error { get; internal set; }

    internal Scene? Result { get; set; }

    /// <summary>True once the host's <see cref="SceneLoader.Warm"/> has finished with the built scene.</summary>
    internal bool Warmed { get; set; }

    internal bool Built
    {
        get
        {
            lock (_gate)
            {
                return Result != null || Error != null;
            }
        }
    }

    internal void Report(float fraction)
    {
        lock (_gate)
        {
            _built = Math.Clamp(fraction, 0f, 1f);
        }
    }

    internal void Finish(Scene? scene, Exception? error)
    {
        lock (_gate)
        {
            _built = 1f;
            Result = scene;
            Error = error;
        }
    }

    /// <summary>Blocks until the objects are built (tools and tests; never the frame loop).</summary>
    public bool WaitUntilBuilt(TimeSpan timeout)
    {
        var spin = new SpinWait();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!Built)
        {
            if (watch.Elapsed > timeout)
            {
                return false;
            }

            spin.SpinOnce();
        }

        return true;
    }
}

/// <summary>Loads scenes by name or build index, at once or in the background.</summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private readonly List<SceneLoad> _loads = [];
    private string? _immediate;

    internal SceneLoader(Engine engine, SceneCatalog catalog)
    {
        _engine = engine;
        Catalog = catalog;
    }

    public SceneCatalog Catalog { get; set; }

    public PartTypes Types { get; } = PartTypes.WithPlatform();

    /// <summary>
    /// Raised on the main thread when a scene could not be built, with its name and the error (a
    /// <see cref="SceneFileException"/> names the file, object and field); the active scene stays.
    /// </summary>
    public event Action<string, Exception>? LoadFailed;

    /// <summary>
    /// Called on the loading thread with each scene built in the background, before it may activate:
    /// the host reads the pictures it shows there, so its first frame does not. A failure costs only the preparing.
    /// </summary>
    public Action<Scene>? Prepare { get; set; }

    /// <summary>
    /// Runs on the main thread as a scene is swapped in: once the last scene's objects have ended and
    /// before the new scene's wake (the desktop host lets go of the pictures only the last scene showed).
    /// </summary>
    public Action<Scene>? Swapping { get; set; }

    /// <summary>
    /// Called on the main thread at the end of each frame with a scene built in the background that is
    /// not active yet, the gate open or not, until it returns true; only then may the scene activate.
    /// The desktop host makes there, a share each frame while the loading screen still shows, what the
    /// scene's first frame would make at once (the graphics card's copies, the driver's programs). An
    /// exception is logged and counts as done, so the scene still opens.
    /// </summary>
    public Func<Scene, bool>? Warm { get; set; }

    /// <summary>Loads a scene at the end of this frame, replacing the active one.</summary>
    public void Load(string name)
    {
        CheckKnown(name);
        _immediate = name;
    }

    public void Load(int buildIndex) => Load(Catalog.NameAt(buildIndex));

    /// <summary>Builds the scene's objects on the loading thread; it activates once built and allowed.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        CheckKnown(name);
        var load = new SceneLoad(name);
        _loads.Add(load);
        if (_engine.Options.LoadScenesInline)
        {
            Build(load);
        }
        else
        {
            var thread = new Thread(() => Build(load)) { IsBackground = true, Name = $"scene load {name}" };
            thread.Start();
        }

        return load;
    }

    public SceneLoad LoadInBackground(int buildIndex) => LoadInBackground(Catalog.NameAt(buildIndex));

    /// <summary>Builds a scene now on the calling thread without activating it (checks, tools).</summary>
    public Scene BuildNow(string name) => Catalog.Build(name, Types, null);

    private void CheckKnown(string name)
    {
        if (!Catalog.Contains(name))
        {
            throw new ArgumentException($"there is no scene named '{name}'", nameof(name));
        }
    }

    private void Build(SceneLoad load)
    {
        try
        {
            var scene = Catalog.Build(load.SceneName, Types, load.Report);
            try
            {
                Prepare?.Invoke(scene);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // The pictures are read again when first drawn, where a damaged one is reported.
            }

            load.Finish(scene, null);
        }
        catch (Exception e)
        {
            load.Finish(null, e);
        }
    }

    /// <summary>The last step of a frame: swaps in a scene that is ready to become active.</summary>
    internal void ActivatePending()
    {
        if (_immediate != null)
        {
            var name = _immediate;
            _immediate = null;
            Scene scene;
            try
            {
                scene = Catalog.Build(name, Types, null);
            }
            catch (Exception e)
            {
                Failed(name, e);
                return;
            }

            AbandonLoads();
            _engine.SwapScene(scene);
            return;
        }

        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (!load.Built)
            {
                continue;
            }

            if (load.Error != null)
            {
                _loads.RemoveAt(i);
                load.IsDone = true;
                Failed(load.SceneName, load.Error);
                return;
            }

            if (!load.Warmed)
            {
                load.Warmed = WarmUp(load.Result!);
            }

            if (!load.Warmed || !load.AllowActivation)
            {
                continue;
            }

            _loads.RemoveAt(i);
            AbandonLoads();
            load.IsDone = true;
            _engine.SwapScene(load.Result!);
            return;
        }
    }

    private bool WarmUp(Scene scene)
    {
        try
        {
            return Warm?.Invoke(scene) ?? true;
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"Scene '{scene.Name}': getting its first frame ready failed ({e.Message}); it opens without");
            return true;
        }
    }

    private void Failed(string name, Exception error)
    {
        _engine.Log.Error($"Scene '{name}' could not be loaded: {error.Message}");
        LoadFailed?.Invoke(name, error);
    }

    // Other loads belong to the scene being replaced; their gates would never open.
    private void AbandonLoads() => _loads.Clear();
}
