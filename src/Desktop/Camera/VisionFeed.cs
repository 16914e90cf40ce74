using OpenCvSharp;
using TofiAR.App.Tracking;
using TofiAR.Platform;
using TofiAR.Vision.Cameras;
using TofiAR.Vision.Targets;

namespace TofiAR.Desktop;

/// <summary>
/// The tracked camera: a capture thread films with the webcam, a video or the virtual camera (which
/// films the open scene's pages, made again off the frame loop whenever the pages change); the
/// newest picture is the AR background and goes to the vision worker, and the frame loop's tracker
/// step tells the engine what the worker found.
/// </summary>
public sealed class VisionFeed : ICameraFeed
{
    private readonly Engine _engine;
    private readonly HostOptions _options;
    private readonly PageTracking _tracking;
    private readonly VirtualCameraKeys? _keys;
    private readonly string? _hint;
    private CameraCapture? _capture;
    private CameraCapture? _retiring;
    private readonly List<CameraCapture> _stopped = [];
    private int _instantPictures;
    private string _filmed = "";
    private Task<(int Generation, SteeredVirtualCamera Camera)>? _preparing;
    private int _generation;

    /// <summary>Films with <paramref name="source"/>, or with the virtual camera when it is null.</summary>
    /// <param name="hint">Shown on screen in AR scenes, such as why the virtual camera films.</param>
    public VisionFeed(Engine engine, HostOptions options, ICameraSource? source, string? hint = null)
    {
        _engine = engine;
        _options = options;
        _hint = hint;
        // Its folder is made when the features are first saved; one that cannot be made only costs the saving.
        _tracking = new PageTracking(engine, Path.Combine(engine.Folders.Cache, TargetDatabase.CacheFileName));
        engine.Tracker.TakeInstantPicture = TakeInstantPicture;
        if (source != null)
        {
            _capture = new CameraCapture(source, _tracking.Submit);
            Name = source.Name;
            return;
        }

        Name = "virtual camera";
        _keys = new VirtualCameraKeys(engine, options);
        _tracking.PagesChanged += PrepareVirtualCamera;
        engine.Log.Info("Camera: the virtual camera films the book's pages of each scene");
    }

    /// <summary>Where the pictures markerless play is started on are kept: the newest few, made again each time.</summary>
    private string InstantFolder => Path.Combine(_engine.Folders.Cache, "instant");

    /// <summary>
    /// The middle of the newest picture as a file for markerless play, or why not: no picture yet,
    /// or a view with too little texture to follow.
    /// </summary>
    private InstantPicture TakeInstantPicture()
    {
        if (Latest is not { } frame)
        {
            return InstantPicture.Refused(InstantPicture.NoCamera);
        }

        using var rgb = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Rgb);
        using var bgr = new Mat();
        Cv2.CvtColor(rgb, bgr, ColorConversionCodes.RGB2BGR);
        using var taken = InstantTarget.Take(bgr);
        if (!taken.Textured)
        {
            return InstantPicture.Refused(InstantPicture.TooLittleTexture, taken.Features);
        }

        // A name of its own each time, so features kept for an older view are never taken for this one.
        var file = Path.Combine(InstantFolder, $"view-{Environment.ProcessId}-{++_instantPictures}.png");
        try
        {
            taken.Save(file);
            foreach (var old in Directory.EnumerateFiles(InstantFolder, "view-*.png").Order().Where(f => f != file).SkipLast(1))
            {
                File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Markerless: the picture of the view could not be kept in {InstantFolder}: {e.Message}");
            return InstantPicture.Refused(InstantPicture.NoCamera, taken.Features);
        }

        return InstantPicture.Taken(file, taken.Features);
    }

    public string Name { get; }

    public CameraIntrinsics Intrinsics
    {
        get
        {
            var size = _capture?.Source.FrameSize ?? CameraSources.Small;
            // The sources film with a 60 degree horizontal field of view.
            var f = size.Width / 2f / MathF.Tan(30f * MathF.PI / 180f);
            return new CameraIntrinsics(f, f, size.Width / 2f, size.Height / 2f, size.Width, size.Height);
        }
    }

    /// <summary>The newest picture; while a new virtual camera starts, the last one of the camera before.</summary>
    public CameraFrame? Latest => _capture?.Latest ?? _retiring?.Latest;

    /// <summary>Joins the frame loop: the tracker step delivers what the worker found; the hint is drawn with the GUI.</summary>
    public IDisposable Attach()
    {
        var tracking = _engine.Hook(FramePhase.Tracker, Step);
        var hint = _engine.Hook(FramePhase.Gui, DrawHint);
        return new Both(tracking, hint);
    }

    private void Step()
    {
        _tracking.Step();
        TakePreparedCamera();
        _keys?.Step();
        if (_retiring != null && _capture?.Latest != null)
        {
            Retire(_retiring);
            _retiring = null;
        }
    }

    // Reading and scaling a scene's pages takes a while: done off the frame loop, so the scene opens at once.
    private void PrepareVirtualCamera(IReadOnlyList<ScenePage> scenePages)
    {
        // A picture of the view is not filmed: the camera goes on filming the view it was taken of.
        // A scene of instant targets alone (markerless play) is filmed on the panda picture on the desk.
        List<ScenePage> pages = [.. scenePages.Where(p => !p.Instant)];
        if (pages.Count == 0 && scenePages.Count > 0)
        {
            pages.Add(new ScenePage("Panda", _engine.Content.ContentFile(DynamicLoadHelp.TargetImage), 0.2f));
        }

        var filmed = string.Join("|", pages.Select(p => p.Name + "=" + p.Path));
        if (filmed == _filmed && (_capture != null || _preparing != null))
        {
            return;
        }

        _filmed = filmed;
        var generation = ++_generation;
        if (pages.Count == 0)
        {
            return;
        }

        var seed = _options.Seed ?? 7;
        _preparing = Task.Run(() =>
        {
            using var building = NativeHeap.Building();
            return (generation, new SteeredVirtualCamera(new VirtualCamera(pages.Select(p => (p.Name, p.Path)), seed: seed,
                unreadable: (name, path) => _tracking.LeaveOut(name, path, "cannot be read"))));
        });
    }

    private void TakePreparedCamera()
    {
        if (_preparing is not { IsCompleted: true } preparing)
        {
            return;
        }

        _preparing = null;
        if (preparing.IsFaulted)
        {
            _engine.Log.Error($"Camera: the virtual camera could not read the pages: {preparing.Exception?.InnerException?.Message}");
            return;
        }

        var (generation, camera) = preparing.Result;
        if (generation != _generation)
        {
            camera.Dispose();
            return;
        }

        if (_retiring != null)
        {
            Retire(_retiring);
        }

        _retiring = _capture;
        // The command line's page is asked for before the first picture, so no other page is seen first.
        _keys!.Steer(camera);
        _capture = new CameraCapture(camera, _tracking.Submit);
    }

    // Its thread ends on its own; the app's end waits for it, so no camera is still reading then.
    private void Retire(CameraCapture capture)
    {
        capture.Stop();
        foreach (var ended in _stopped.Where(c => c.Ended).ToList())
        {
            ended.Dispose();
            _stopped.Remove(ended);
        }

        _stopped.Add(capture);
    }

    private void DrawHint()
    {
        if (_hint == null || _engine.Tracker.Targets.Count == 0)
        {
            return;
        }

        var (rect, fontSize) = HintLayout(_engine.Screen.Width, _engine.Screen.Height);
        _engine.Service<Gui>().Box(rect, _hint, fontSize);
    }

    /// <summary>
    /// Where the no-webcam hint stands: bottom left, above the footer bar and the record button,
    /// clear of the prayer card, the page caption and the Next button, on a panel of its own so it
    /// reads over any picture. Sizes are the scenes' design pixels, scaled as their canvases scale.
    /// </summary>
    public static (GuiRect Rect, float FontSize) HintLayout(int screenWidth, int screenHeight)
    {
        var scale = new Canvas().ScaleFactor(screenWidth, screenHeight);
        const float footer = 72, margin = 16, width = 370, height = 88;
        var bottom = Math.Min(screenHeight - ((footer + margin) * scale), RecordHelp.ButtonRect(screenHeight).Y - (margin * scale));
        var rect = new GuiRect(margin * scale, bottom - (height * scale), width * scale, height * scale);
        return (rect, 24 * scale);
    }

    public void Dispose()
    {
        if (_engine.Tracker.TakeInstantPicture == TakeInstantPicture)
        {
            _engine.Tracker.TakeInstantPicture = null;
        }

        _tracking.PagesChanged -= PrepareVirtualCamera;
        _retiring?.Dispose();
        _capture?.Dispose();
        foreach (var c in _stopped)
        {
            c.Dispose();
        }

        _tracking.Dispose();
        if (_preparing != null && _preparing.Wait(TimeSpan.FromSeconds(10)) && _preparing.IsCompletedSuccessfully)
        {
            _preparing.Result.Camera.Dispose();
        }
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
