using System.Runtime.ExceptionServices;

namespace TofiAR.Platform;

/// <summary>Steps of one frame, in the order the loop runs them.</summary>
public enum FramePhase
{
    Input,
    Tracker,
    /// <summary>
    /// Runs once per fixed step, so a frame may have none or several.
    /// </summary>
    Physics,
    Update,
    LateUpdate,
    Advance,
    Render,
    Gui,
    EndOfFrame,
}

/// <summary>
/// The running world: the active scene and the kept-alive objects, the clock, the log, and the
/// one frame loop that calls every moment, sequence and delayed call on the main thread.
/// </summary>
public sealed class Engine
{
    private readonly List<Script> _scripts = [];
    private readonly List<Script> _toStart = [];
    /// <summary>
    /// Objects marked DestroyPending, still alive until the end of the frame.
    /// </summary>
    private readonly List<SceneObject> _toDestroy = [];
    /// <summary>
    /// Roots that outlive a scene swap. SwapScene moves them here out of the old scene's roots, so
    /// AllRoots meets them once.
    /// </summary>
    private readonly List<SceneObject> _keptAlive = [];
    private readonly Dictionary<FramePhase, List<Action>> _hooks = [];
    private readonly Dictionary<Type, object> _services = [];
    /// <summary>
    /// Game time not yet simulated by physics, carried from frame to frame.
    /// </summary>
    private double _physicsDebt;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Folders = Options.Folders ?? AppFolders.Under(Path.Combine(Path.GetTempPath(), $"{AppFolders.DefaultAppName}-{Guid.NewGuid():N}"), AppFolders.DefaultAppName);
        Clock = new GameClock();
        Log = new DebugLog(() => Clock.Time);
        LocalClock = new LocalClock(Options.SystemClock);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Settings = Options.Settings ?? SavedSettings.InMemory(Log);
        Scenes = new SceneLoader(this, Options.Catalog ?? new SceneCatalog());
        ActiveScene = new Scene("Empty");
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            _hooks[phase] = [];
        }

        Input = Input.Attach(this);
        Tracker = new TrackerService();
        Tracker.Attach(this);
        Assets = AddService(Options.Assets ?? new ContentLibrary());
        Trace = AddService(new PlaybackTrace(Clock, Log));
        Screen = AddService(new Screen());
        Application = AddService(new Application(this));
        Quality = AddService(new Quality());
        AddService(new FrameCapture()).Attach(this);
        EngineSystems.Install(this);
    }

    /// <summary>Meshes, textures, controllers, clips, effects and sounds by name.</summary>
    public ContentLibrary Assets { get; }

    /// <summary>Parameter changes, state plays, sound and particle plays, when switched on.</summary>
    public PlaybackTrace Trace { get; }

    public Screen Screen { get; }

    public Application Application { get; }

    public Quality Quality { get; }

    public Input Input { get; }

    /// <summary>This engine's side of the tracker: its image targets, events and torch.</summary>
    public TrackerService Tracker { get; }

    public EngineOptions Options { get; }

    /// <summary>Where the app keeps settings, data and cache, and the user's pictures and videos.</summary>
    public AppFolders Folders { get; }

    /// <summary>The content and scene folders; an engine given none has no content to read.</summary>
    public ContentPaths Content => Options.Content ?? throw new InvalidOperationException("this engine was given no content folders (EngineOptions.Content)");

    public GameClock Clock { get; }

    public LocalClock LocalClock { get; }

    public DebugLog Log { get; }

    public SequenceRunner Sequences { get; }

    public DelayedCalls DelayedCalls { get; }

    public SavedSettings Settings { get; }

    public SceneLoader Scenes { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// A live view: it changes as SwapScene and DestroyNow change the list.
    /// </summary>
    public IReadOnlyList<SceneObject> KeptAliveObjects => _keptAlive;

    /// <summary>Set by a part to ask the host to close the app at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Just raises the flag; the running frame goes on to its end, and the flag does not go back to
    /// false.
    /// </summary>
    public void Quit() => QuitRequested = true;

    // ---- services and hooks ----------------------------------------------------------------

    /// <summary>Registers the one instance of a service (audio system, input, screen...).</summary>
    public T AddService<T>(T service)
        where T : class
    {
        // The key is the type argument, not the runtime type of the instance, so a lookup must
        // name the same type. A second service under one type replaces the first.
        _services[typeof(T)] = service;
        return service;
    }

    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"the engine has no {typeof(T).Name}");

    /// <summary>Runs an action at a step of every frame; dispose the token to stop.</summary>
    public IDisposable Hook(FramePhase phase, Action action)
    {
        _hooks[phase].Add(action);
        return new UndoToken(() => _hooks[phase].Remove(action));
    }

    // ---- the frame loop --------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of game time.</summary>
    public void Frame(double deltaSeconds)
    {
        // Comes first, as it caps the delta, advances the time and frame number that the later
        // steps read, and throws on a negative or NaN delta before any script has run.
        Clock.BeginFrame(deltaSeconds);
        StartNewScripts();
        RunHooks(FramePhase.Input);
        RunHooks(FramePhase.Tracker);

        _physicsDebt += Clock.DeltaTime;
        // Turns uneven frames into equal steps. At 1/60 s per frame and 0.02 s per step, frame 1
        // owes 0.0167 and runs none, frame 2 owes 0.0333 and runs one, and by frame 6 five steps
        // have used up the debt. The small slack lets that last step run despite rounding.
        // FixedDeltaTime must stay above zero, or the loop would not end.
        while (_physicsDebt + 1e-9 >= Clock.FixedDeltaTime)
        {
            _physicsDebt -= Clock.FixedDeltaTime;
            ForEachScript(MomentSet.FixedUpdate, static s => s.FixedUpdate());
            RunHooks(FramePhase.Physics);
        }

        ForEachScript(MomentSet.Update, static s => s.Update());
        RunHooks(FramePhase.Update);
        // Sequences and delayed calls run between Update and LateUpdate, so LateUpdate sees what
        // they changed in the same frame.
        Sequences.ResumeDue();
        DelayedCalls.RunDue();
        ForEachScript(MomentSet.LateUpdate, static s => s.LateUpdate());
        RunHooks(FramePhase.LateUpdate);
        RunHooks(FramePhase.Advance);
        RunHooks(FramePhase.Render);
        ForEachScript(MomentSet.OnGui, static s => s.OnGui());
        RunHooks(FramePhase.Gui);
        Sequences.ResumeEndOfFrame();
        RunHooks(FramePhase.EndOfFrame);
        // Queued objects stay usable through all the phases above. They go before a pending scene
        // is activated, so the swap does not meet them.
        DestroyQueued();
        Scenes.ActivatePending();
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = _hooks[phase];
        // The count is read again on each turn, so a hook may add another to its own phase, and
        // that one runs in the same pass. A foreach would throw on such a change.
        for (var i = 0; i < hooks.Count; i++)
        {
            hooks[i]();
        }
    }

    private void ForEachScript(MomentSet moment, Action<Script> call)
    {
        // Scripts added during the pass join on the next frame.
        var count = _scripts.Count;
        // The second bound keeps the index valid when a call destroys objects and so shortens the
        // list.
        for (var i = 0; i < count && i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            // Skips scripts whose type lacks this moment, by the mask MomentScanner gave them, and
            // those whose Start has not run yet.
            if ((s.Moments & moment) == 0 || !s.Started || !s.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(s);
            }
            catch (Exception e)
            {
                ReportScriptError(s, moment.ToString(), e);
            }
        }
    }

    private void StartNewScripts()
    {
        if (_toStart.Count == 0)
        {
            return;
        }

        // Works on a copy, since a Start may create further scripts; those land in the emptied
        // _toStart and start on the next frame.
        var batch = _toStart.ToArray();
        _toStart.Clear();
        foreach (var s in batch)
        {
            if (s.Started || s.Object.IsDestroyed)
            {
                continue;
            }

            if (!s.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not repeated and the script still
            // receives its later moments.
            s.Started = true;
            try
            {
                s.Start();
            }
            catch (Exception e)
            {
                ReportScriptError(s, "Start", e);
            }
        }
    }

    internal void ReportScriptError(Script script, string where, Exception e)
    {
        Log.Error($"{script.GetType().Name} on '{script.Object.Transform.Path}' failed in {where}: {e.GetType().Name}: {e.Message}");
        if (Options.RethrowScriptErrors)
        {
            // Throwing through ExceptionDispatchInfo keeps the stack trace of the script's own
            // failure; a plain throw of e would restart it here.
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Adds a new root object to the active scene.</summary>
    public SceneObject CreateObject(string name, string tag = SceneObject.Untagged)
    {
        var obj = new SceneObject(name, tag);
        AddRoot(obj);
        return obj;
    }

    /// <summary>Adds a built object tree to the active scene as a root and brings it to life.</summary>
    public void AddRoot(SceneObject root)
    {
        ActiveScene.AddRoot(root);
        Adopt(root, ActiveScene);
    }

    internal void Adopt(SceneObject root, Scene? scene)
    {
        // Three passes over one snapshot: each object gets its engine and scene, then the parts
        // are attached and the scripts registered, and only then does any Awake run. An Awake can
        // therefore reach the engine from any object of the tree, and can change the tree without
        // upsetting the walk.
        var objects = root.SelfAndDescendants().ToList();
        foreach (var o in objects)
        {
            o.Engine = this;
            o.Scene = scene;
        }

        foreach (var o in objects)
        {
            foreach (var part in o.Parts)
            {
                part.OnAttachedToEngine(this);
                if (part is Script s)
                {
                    s.Moments = MomentScanner.For(s.GetType());
                    _scripts.Add(s);
                }
            }
        }

        foreach (var o in objects)
        {
            // Scripts on inactive objects are registered but not awakened; OnActivationChanged
            // does that when the object first becomes active.
            if (o.ActiveInHierarchy)
            {
                CreateScripts(o);
            }
        }
    }

    /// <summary>
    /// Does for one part what Adopt does for a tree. Awake depends on the object being active, not
    /// on the script's Enabled, so a disabled script is awakened too.
    /// </summary>
    internal void OnPartAdded(Part part)
    {
        part.OnAttachedToEngine(this);
        if (part is Script s)
        {
            s.Moments = MomentScanner.For(s.GetType());
            _scripts.Add(s);
            if (part.Object.ActiveInHierarchy)
            {
                Create(s);
            }
        }
    }

    internal void OnActivationChanged(SceneObject obj, bool activeNow)
    {
        foreach (var o in obj.SelfAndDescendants())
        {
            // A descendant switched off by itself, or below such an object, stays inactive when
            // its ancestor is switched on, so its scripts are not awakened yet.
            if (activeNow && o.ActiveInHierarchy)
            {
                CreateScripts(o);
            }
            else if (!activeNow)
            {
                // Deactivation ends the sequences of the object's scripts.
                Sequences.StopAllOf(o);
            }
        }
    }

    private void CreateScripts(SceneObject o)
    {
        foreach (var part in o.Parts)
        {
            if (part is Script s)
            {
                Create(s);
            }
        }
    }

    private void Create(Script s)
    {
        if (s.Created)
        {
            // Hidden before its first frame came, it still gets its Start when it is shown.
            QueueStart(s);
            return;
        }

        s.Created = true;
        _toStart.Add(s);
        try
        {
            s.Awake();
        }
        catch (Exception e)
        {
            ReportScriptError(s, "Awake", e);
        }
    }

    /// <summary>A created script that has not had its first frame gets its Start before its next one.</summary>
    internal void QueueStart(Script s)
    {
        if (!s.Started && !_toStart.Contains(s))
        {
            _toStart.Add(s);
        }
    }

    /// <summary>The first active object with this name: the active scene first, then kept-alive objects.</summary>
    /// <remarks>Scripts ask for objects by name every frame: the search walks the lists by index, so it makes no garbage.</remarks>
    public SceneObject? Find(string name)
    {
        return FindIn(ActiveScene.Roots, name) ?? FindIn(_keptAlive, name);

        static SceneObject? FindIn(IReadOnlyList<SceneObject> roots, string name)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                if (FindActive(roots[i], name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        static SceneObject? FindActive(SceneObject o, string name)
        {
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return null;
            }

            if (o.Name == name)
            {
                return o;
            }

            var t = o.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var found = FindActive(t.GetChild(i).Object, name);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var root in AllRoots())
        {
            Collect(root);
        }

        return found;

        // Skips inactive branches as Find does, and lists a parent before its children.
        void Collect(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return;
            }

            if (o.Tag == tag)
            {
                found.Add(o);
            }

            foreach (var child in o.Transform.Children)
            {
                Collect(child.Object);
            }
        }
    }

    /// <summary>Every part of a kind on live objects, active or not.</summary>
    public List<T> FindParts<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var root in AllRoots())
        {
            found.AddRange(root.GetPartsInChildren<T>());
        }

        return found;
    }

    /// <summary>
    /// Evaluated lazily over the live lists, so adding or removing a root during the enumeration
    /// makes the next step throw. Copy the result first if the loop body may do that.
    /// </summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in ActiveScene.Roots)
        {
            if (!r.IsDestroyed)
            {
                yield return r;
            }
        }

        foreach (var r in _keptAlive)
        {
            if (!r.IsDestroyed)
            {
                yield return r;
            }
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        // Asking twice for the same object queues it once.
        if (obj.DestroyPending || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyPending = true;
        _toDestroy.Add(obj);
    }

    private void DestroyQueued()
    {
        // An OnDestroy may queue more objects, so batches are taken until none are left, all
        // within this frame.
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        // With a parent and its child both queued, destroying the parent also destroys the child,
        // and the child's own turn ends here.
        if (obj.IsDestroyed)
        {
            return;
        }

        // OnDestroy runs for the whole tree first, while each object still has its engine and is
        // not yet marked destroyed, so a script can still reach its neighbours. The second loop
        // then marks and detaches them.
        var objects = obj.SelfAndDescendants().ToList();
        foreach (var o in objects)
        {
            Sequences.StopAllOf(o);
            DelayedCalls.CancelAllOf(o);
            foreach (var part in o.Parts)
            {
                // A script that was never awakened gets no OnDestroy.
                if (part is Script s && s.Created)
                {
                    try
                    {
                        s.OnDestroy();
                    }
                    catch (Exception e)
                    {
                        ReportScriptError(s, "OnDestroy", e);
                    }
                }
            }
        }

        foreach (var o in objects)
        {
            o.IsDestroyed = true;
            foreach (var part in o.Parts)
            {
                part.OnDetachedFromEngine(this);
                if (part is Script s)
                {
                    _scripts.Remove(s);
                    _toStart.Remove(s);
                }
            }

            o.Engine = null;
        }

        // Just the top object is unlinked; its descendants stay attached to it. A root may sit in
        // its scene or in _keptAlive, so both are tried, and removing from a list that lacks it
        // does nothing.
        if (obj.Transform.Parent == null)
        {
            obj.Scene?.RemoveRoot(obj);
            _keptAlive.Remove(obj);
        }
        else
        {
            obj.Transform.SetParent(null);
        }
    }

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Replaces the active scene; kept-alive roots move over, everything else ends.</summary>
    internal void SwapScene(Scene next)
    {
        var previous = ActiveScene;
        foreach (var root in previous.Roots.ToArray())
        {
            if (root.KeptAlive && !root.IsDestroyed)
            {
                previous.RemoveRoot(root);
                if (!_keptAlive.Contains(root))
                {
                    _keptAlive.Add(root);
                }

                continue;
            }

            DestroyNow(root);
        }

        ActiveScene = next;
        Log.Info($"Scene activated: {next.Name}");
        Scenes.Swapping?.Invoke(next);
        foreach (var root in next.Roots.ToArray())
        {
            Adopt(root, next);
        }
    }
}

public sealed class EngineOptions
{
    /// <summary>Rethrow a script's exception out of the frame loop (tests) instead of logging it.</summary>
    public bool RethrowScriptErrors { get; init; }

    /// <summary>Build background loads on the calling thread at once (deterministic tests).</summary>
    public bool LoadScenesInline { get; init; }

    public SavedSettings? Settings { get; init; }

    public SceneCatalog? Catalog { get; init; }

    /// <summary>The app's folders; without them an engine writes only under a temporary folder of its own.</summary>
    public AppFolders? Folders { get; init; }

    /// <summary>Where content and scene files are read from.</summary>
    public ContentPaths? Content { get; init; }

    /// <summary>A content library to share between engines (tests, benchmarks); a new empty one when null.</summary>
    public ContentLibrary? Assets { get; init; }

    /// <summary>Where the local clock reads the time; the desktop host gives the system's.</summary>
    public Func<DateTime> SystemClock { get; init; } = () => new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local);
}
