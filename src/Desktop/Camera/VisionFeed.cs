using System.Numerics;
using OpenCvSharp;
using TofiAR.Platform;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tracking;

namespace TofiAR.Desktop;

/// <summary>
/// Films with a camera source on its own thread, tracks the running scene's pages with the vision
/// worker and tells the engine: found and lost on each page's target, and where the page lies, so
/// the models on it stand on the printed page. The newest picture is also the AR background.
/// </summary>
public sealed class VisionFeed : ICameraFeed
{
    private readonly Engine _engine;
    private readonly HostOptions _options;
    private readonly object _gate = new();
    private readonly string _cacheFile;
    private readonly bool _virtual;
    private ICameraSource? _source;
    private Thread? _capture;
    private volatile bool _stopping;
    private readonly Mat _latest = new();
    private long _latestSequence;
    private long _submittedSequence;
    private CameraFrame? _frame;
    private TrackerWorker? _worker;
    private TargetDatabase? _database;
    private Task<(int Generation, TrackerWorker Worker)>? _building;
    private int _generation;
    private bool _targetsChanged = true;
    private string _targetsKey = "";
    private bool _tourStarted;
    private readonly string? _hint;

    public VisionFeed(Engine engine, HostOptions options)
    {
        _engine = engine;
        _options = options;
        // Its folder is made when the features are first saved; one that cannot be made only costs the saving.
        _cacheFile = Path.Combine(engine.Folders.Cache, TargetDatabase.CacheFileName);
        var choice = options.Camera;
        if (choice.Kind == CameraKind.Webcam)
        {
            var webcam = WebcamSource.TryOpen(choice.Index, CameraSources.Small, engine.Log.Info);
            if (webcam != null)
            {
                StartCapture(webcam);
                Name = webcam.Name;
                return;
            }

            _hint = "Kamera tidak ditemukan: memakai kamera buku (virtual)";
            engine.Log.Warning($"Camera: no webcam at index {choice.Index}; using the virtual camera");
            _virtual = true;
        }
        else if (choice.Kind == CameraKind.File)
        {
            var source = new VideoFileSource(choice.Path!);
            StartCapture(source);
            Name = source.Name;
            return;
        }
        else
        {
            _virtual = true;
        }

        Name = "virtual camera";
        engine.Log.Info("Camera: the virtual camera films the book's pages of each scene");
    }

    public string Name { get; }

    public CameraIntrinsics Intrinsics
    {
        get
        {
            var size = _source?.FrameSize ?? CameraSources.Small;
            // The sources film with a 60 degree horizontal field of view.
            var f = size.Width / 2f / MathF.Tan(30f * MathF.PI / 180f);
            return new CameraIntrinsics(f, f, size.Width / 2f, size.Height / 2f, size.Width, size.Height);
        }
    }

    public CameraFrame? Latest
    {
        get
        {
            lock (_gate)
            {
                return _frame;
            }
        }
    }

    /// <summary>Joins the frame loop: the tracker step delivers what the worker found.</summary>
    public IDisposable Attach()
    {
        // The scene's pages are looked at again only when a target comes or goes, not every frame.
        _engine.Tracker.TargetAdded += MarkTargetsChanged;
        _engine.Tracker.TargetRemoved += MarkTargetsChanged;
        var tracking = _engine.Hook(FramePhase.Tracker, Step);
        var hint = _engine.Hook(FramePhase.Gui, DrawHint);
        return new Both(tracking, hint);
    }

    private void Step()
    {
        SyncTargets();
        TakeBuiltWorker();
        SteerVirtualCamera();
        if (_worker == null)
        {
            return;
        }

        lock (_gate)
        {
            // The worker copies what it is given, so the newest picture goes to it as it lies.
            if (_latestSequence != _submittedSequence && !_latest.Empty())
            {
                _worker.Submit(_latest, _engine.Clock.Time);
                _submittedSequence = _latestSequence;
            }
        }

        TrackerPoll poll;
        try
        {
            poll = _worker.Poll();
        }
        catch (InvalidOperationException e)
        {
            _engine.Log.Error($"Tracker: {e.Message}: {e.InnerException?.Message}");
            _worker.Dispose();
            _worker = null;
            return;
        }

        if (poll.Latest != null)
        {
            foreach (var tracked in poll.Latest.Targets)
            {
                if (tracked.Pose is { } pose && _engine.Tracker.FindTarget(tracked.Target.Name) is { } target)
                {
                    var (position, rotation) = ToEngine(pose, tracked.Target.HeightMeters);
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

    /// <summary>How far below the page's centre the models stand, as a share of the page's height.</summary>
    public const float StandBelowCentre = 0.3f;

    /// <summary>
    /// From the tracker's camera axes (x right, y down, z forward; page x right, y to its top, z out of
    /// the print) to the engine's (y up). The book is held up to the camera, so the models pop up
    /// out of the page like a pop-up book: the target's +y runs to the page's top, +z into the page,
    /// and its origin sits in the lower part of the page, where the models stand.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) ToEngine(Pose pose, float pageHeightMeters)
    {
        static Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
        var right = Flip(Vector3.Transform(Vector3.UnitX, pose.Rotation));
        var top = Flip(Vector3.Transform(Vector3.UnitY, pose.Rotation));
        var intoPrint = -Flip(Vector3.Transform(Vector3.UnitZ, pose.Rotation));
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            top.X, top.Y, top.Z, 0,
            intoPrint.X, intoPrint.Y, intoPrint.Z, 0,
            0, 0, 0, 1);
        var position = Flip(pose.Position) - (top * (StandBelowCentre * pageHeightMeters));
        return (position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }

    /// <summary>When the scene's pages change, the database and (for the virtual camera) the filmed pages follow.</summary>
    private void MarkTargetsChanged(ImageTargetBase target) => _targetsChanged = true;

    private void SyncTargets()
    {
        if (!_targetsChanged)
        {
            return;
        }

        _targetsChanged = false;
        var pages = _engine.Tracker.Targets
            .Where(t => !t.Object.IsDestroyed && !string.IsNullOrEmpty(t.Image))
            .Select(t => (t.Object.Name, Path: _engine.Content.ContentFile(t.Image), t.WidthMeters))
            .Where(p => File.Exists(p.Path) || LeaveOut(p.Name, p.Path, "is missing"))
            .DistinctBy(p => p.Name)
            .ToList();
        var key = string.Join("|", pages.Select(p => p.Name + "=" + p.Path));
        if (key == _targetsKey)
        {
            return;
        }

        _targetsKey = key;
        var generation = ++_generation;
        _worker?.Dispose();
        _worker = null;
        if (pages.Count == 0)
        {
            return;
        }

        // Reading the pages' features can take a second or two the first time: done off the frame
        // loop, so the scene keeps drawing; tracking starts when the database is ready.
        var database = _database ??= new TargetDatabase(_cacheFile, _engine.Log.Info);
        _building = Task.Run(() =>
        {
            lock (database)
            {
                using (database.Batch())
                {
                    foreach (var stale in database.Targets.Where(t => pages.All(p => p.Name != t.Name)).ToList())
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
        if (_virtual)
        {
            StartCapture(new VirtualCamera(pages.Select(p => (p.Name, p.Path)), seed: _options.Seed ?? 7,
                unreadable: (name, path) => LeaveOut(name, path, "cannot be read")));
            _tourStarted = false;
        }
    }

    /// <summary>A damaged or missing page picture costs that page only; told once per file. False, for filters.</summary>
    private bool LeaveOut(string page, string path, string why)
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

        _worker?.Dispose();
        _worker = worker;
    }

    private void SteerVirtualCamera()
    {
        if (_source is not VirtualCamera camera)
        {
            return;
        }

        if (!_tourStarted)
        {
            _tourStarted = true;
            var wanted = _options.Pages.Where(p => camera.PageNames.Contains(p)).ToList();
            if (_options.Pages.Except(wanted).ToList() is { Count: > 0 } unknown)
            {
                _engine.Log.Warning($"--page: scene {_engine.ActiveScene.Name} has no page {string.Join(", ", unknown)}; its pages are {string.Join(", ", camera.PageNames)}");
            }

            if (wanted.Count > 1 || (_options.PageSeconds != null && wanted.Count > 0))
            {
                camera.StartTour(wanted, _options.PageSeconds ?? 6);
            }
            else if (wanted.Count == 1)
            {
                camera.SelectPage(wanted[0]);
            }
        }

        var input = _engine.Input;
        lock (_gate)
        {
            if (input.GetKeyDown(Key.PageDown))
            {
                camera.StopTour();
                camera.NextPage();
            }

            if (input.GetKeyDown(Key.PageUp))
            {
                camera.StopTour();
                camera.PreviousPage();
            }

            if (input.GetKeyDown(Key.H))
            {
                camera.PageHidden = !camera.PageHidden;
            }

            for (var d = 1; d <= 9; d++)
            {
                if (input.GetKeyDown(Key.Digit0 + d) && d <= camera.PageNames.Count)
                {
                    camera.StopTour();
                    camera.SelectPage(d - 1);
                }
            }

            var wheel = input.GetAxis(Platform.Input.ScrollWheelAxis);
            if (wheel != 0)
            {
                camera.Zoom(wheel);
            }

            camera.Torch = _engine.Tracker.TorchOn;
        }
    }

    private void DrawHint()
    {
        if (_hint == null || _engine.Tracker.Targets.Count == 0)
        {
            return;
        }

        var gui = _engine.Service<Gui>();
        gui.Label(new GuiRect(16, 64, _engine.Screen.Width - 32, 28), _hint);
    }

    private void StartCapture(ICameraSource source)
    {
        StopCapture();
        _source = source;
        _stopping = false;
        _capture = new Thread(Capture) { IsBackground = true, Name = "camera" };
        _capture.Start();
    }

    private void StopCapture()
    {
        _stopping = true;
        _capture?.Join(TimeSpan.FromSeconds(2));
        _capture = null;
        _source?.Dispose();
        _source = null;
    }

    // Reads at the source's own pace; only the newest picture is kept.
    private void Capture()
    {
        var source = _source!;
        var period = TimeSpan.FromSeconds(1.0 / Math.Max(1, source.FramesPerSecond));
        using var frame = new Mat();
        using var rgb = new Mat();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (!_stopping)
        {
            bool read;
            lock (_gate)
            {
                read = source.Read(frame);
            }

            if (!read || frame.Empty())
            {
                Thread.Sleep(20);
                continue;
            }

            Cv2.CvtColor(frame, rgb, ColorConversionCodes.BGR2RGB);
            var bytes = new byte[rgb.Rows * rgb.Cols * 3];
            System.Runtime.InteropServices.Marshal.Copy(rgb.Data, bytes, 0, bytes.Length);
            lock (_gate)
            {
                frame.CopyTo(_latest);
                _latestSequence++;
                _frame = new CameraFrame(rgb.Cols, rgb.Rows, bytes, _latestSequence);
            }

            next += period;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            else
            {
                next = clock.Elapsed;
            }
        }
    }

    public void Dispose()
    {
        _engine.Tracker.TargetAdded -= MarkTargetsChanged;
        _engine.Tracker.TargetRemoved -= MarkTargetsChanged;
        StopCapture();
        _worker?.Dispose();
        if (_building != null && _building.Wait(TimeSpan.FromSeconds(10)) && _building.IsCompletedSuccessfully)
        {
            _building.Result.Worker.Dispose();
        }

        _latest.Dispose();
    }

    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }
}
