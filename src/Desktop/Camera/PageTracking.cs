using OpenCvSharp;
using TofiAR.Platform;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tracking;

namespace TofiAR.Desktop;

/// <summary>A page of the open scene: its target's name, picture file and printed width; an instant one is a picture of the view.</summary>
public readonly record struct ScenePage(string Name, string Path, float WidthMeters, bool Instant = false);

/// <summary>
/// The open scene's pages and the vision worker that tracks them. On the frame loop: notices when the
/// scene's targets change and has their features read off it (the target build), takes the worker
/// once built, and each frame delivers what the worker found: found and lost on each page's target,
/// and where each tracked page lies. The capture thread hands its pictures in through <see cref="Submit"/>.
/// </summary>
internal sealed class PageTracking : IDisposable
{
    private readonly Engine _engine;
    private readonly string _cacheFile;

    // The capture thread submits under this lock; the frame loop takes it only to change the worker.
    private readonly object _workerGate = new();
    private TrackerWorker? _submitTo;
    private TrackerWorker? _worker;
    private readonly object _databaseGate = new();
    private TargetDatabase? _database;
    private Task<(int Generation, TrackerWorker Worker)>? _building;
    private int _generation;
    private bool _targetsChanged = true;
    private string _targetsKey = "";

    public PageTracking(Engine engine, string cacheFile)
    {
        _engine = engine;
        _cacheFile = cacheFile;
        _engine.Tracker.TargetAdded += MarkTargetsChanged;
        _engine.Tracker.TargetRemoved += MarkTargetsChanged;
    }

    /// <summary>Raised on the frame loop when the scene's pages change, with the new pages.</summary>
    public event Action<IReadOnlyList<ScenePage>>? PagesChanged;

    /// <summary>Called on the capture thread: the worker copies the picture and tracks the newest it has.</summary>
    public void Submit(Mat bgr, double seconds)
    {
        lock (_workerGate)
        {
            _submitTo?.Submit(bgr, seconds);
        }
    }

    /// <summary>The frame loop's tracker step.</summary>
    public void Step()
    {
        SyncTargets();
        TakeBuiltWorker();
        if (_worker == null)
        {
            return;
        }

        TrackerPoll poll;
        try
        {
            poll = _worker.Poll();
        }
        catch (InvalidOperationException e)
        {
            _engine.Log.Error($"Tracker: {e.Message}: {e.InnerException?.Message}");
            UseWorker(null);
            return;
        }

        if (poll.Latest != null)
        {
            foreach (var tracked in poll.Latest.Targets)
            {
                if (tracked.Pose is { } pose && _engine.Tracker.FindTarget(tracked.Target.Name) is { } target)
                {
                    var (position, rotation) = PagePose.ToEngine(pose, tracked.Target.HeightMeters);
                    TrackerService.PlaceTarget(target, position, rotation);
                }
            }
        }

        foreach (var e in poll.Events)
        {
            if (_engine.Tracker.FindTarget(e.Target.Name) is { } target)
            {
                var found = e.Kind == TargetEventKind.Found;
                _engine.Log.Info($"Tracker: {e.Target.Name} {(found ? "found" : "lost")}");
                TrackerService.Deliver(target, found ? TrackerEventKind.Found : TrackerEventKind.Lost);
            }
        }
    }

    private void MarkTargetsChanged(ImageTargetBase target) => _targetsChanged = true;

    private void SyncTargets()
    {
        if (!_targetsChanged)
        {
            return;
        }

        _targetsChanged = false;
        List<ScenePage> pages = [.. _engine.Tracker.Targets
            .Where(t => !t.Object.IsDestroyed && !string.IsNullOrEmpty(t.Image))
            .Select(t => new ScenePage(t.Object.Name, _engine.Content.ContentFile(t.Image), t.WidthMeters, t.Instant))
            .Where(p => File.Exists(p.Path) || LeaveOut(p.Name, p.Path, "is missing"))
            .DistinctBy(p => p.Name)];
        // Instant targets waiting for markerless play to start have no picture yet, but the camera films for them.
        List<ScenePage> waiting = [.. _engine.Tracker.Targets
            .Where(t => !t.Object.IsDestroyed && t.Instant && string.IsNullOrEmpty(t.Image))
            .Select(t => new ScenePage(t.Object.Name, "", t.WidthMeters, Instant: true))];
        var key = string.Join("|", pages.Concat(waiting).Select(p => p.Name + "=" + p.Path));
        if (key == _targetsKey)
        {
            return;
        }

        _targetsKey = key;
        var generation = ++_generation;
        UseWorker(null);
        PagesChanged?.Invoke([.. pages, .. waiting]);
        if (pages.Count == 0)
        {
            return;
        }

        // Reading the pages' features can take a second or two the first time: done off the frame
        // loop, so the scene keeps drawing; tracking starts when the database is ready.
        _building = Task.Run(() =>
        {
            // The first scene's build also reads the features cache, which is large: off the frame loop too.
            var database = Database();
            using var building = NativeHeap.Building();
            lock (database)
            {
                using (database.Batch())
                {
                    // A page whose picture changed (markerless play started again) is stale under its old picture.
                    foreach (var stale in database.Targets.Where(t => !pages.Any(p => p.Name == t.Name && Same(p.Path, t.ImagePath))).ToList())
                    {
                        database.Remove(stale.ImagePath);
                    }

                    database.AddRange([.. pages.Where(p => !database.Contains(p.Path)).Select(p => (p.Path, p.Name, p.WidthMeters))],
                        (path, _) => LeaveOut(pages.First(p => p.Path == path).Name, path, "cannot be read"));
                }

                database.SaveCache();
            }

            return (generation, new TrackerWorker(new ImageTracker(database)));
        });
        _engine.Log.Info($"Tracker: {pages.Count} pages of scene {_engine.ActiveScene.Name} registered");
    }

    private static bool Same(string a, string b) => System.IO.Path.GetFullPath(a) == System.IO.Path.GetFullPath(b);

    private TargetDatabase Database()
    {
        lock (_databaseGate)
        {
            return _database ??= new TargetDatabase(_cacheFile, _engine.Log.Info);
        }
    }

    /// <summary>A damaged or missing page picture costs that page only; told once per file. False, for filters.</summary>
    public bool LeaveOut(string page, string path, string why)
    {
        _engine.Log.Once($"page-picture:{path}", Platform.LogLevel.Warning, $"Tracker: the picture of {page}, {path}, {why}; the other pages are tracked without it");
        return false;
    }

    private void TakeBuiltWorker()
    {
        if (_building is not { IsCompleted: true } building)
        {
            return;
        }

        _building = null;
        if (building.IsFaulted)
        {
            _engine.Log.Error($"Tracker: the pages could not be read: {building.Exception?.InnerException?.Message}");
            return;
        }

        var (generation, worker) = building.Result;
        if (generation != _generation)
        {
            // The scene changed while this one was built.
            worker.Dispose();
            return;
        }

        UseWorker(worker);
    }

    private void UseWorker(TrackerWorker? worker)
    {
        var old = _worker;
        lock (_workerGate)
        {
            _submitTo = worker;
        }

        _worker = worker;
        old?.Dispose();
        if (worker != null)
        {
            // Reading the pages' features left much memory free behind it.
            NativeHeap.TrimWhenSettled();
        }
    }

    public void Dispose()
    {
        _engine.Tracker.TargetAdded -= MarkTargetsChanged;
        _engine.Tracker.TargetRemoved -= MarkTargetsChanged;
        UseWorker(null);
        if (_building != null && _building.Wait(TimeSpan.FromSeconds(10)) && _building.IsCompletedSuccessfully)
        {
            _building.Result.Worker.Dispose();
        }
    }
}
