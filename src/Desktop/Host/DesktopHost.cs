using System.Diagnostics;
using Raylib_cs;
using TofiAR.App;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// What one frame cost in milliseconds: the engine's own work (scripts, animation, tracking), handing
/// the draw calls to the graphics driver, and the end of drawing (the driver finishing the picture).
/// </summary>
public readonly record struct FrameCost(double UpdateMs, double DrawMs, double EndMs);

/// <summary>
/// The program a family starts: one window, the engine's frame loop run in it, and every seam
/// the engine leaves to its host filled (drawing, sound, input, read-back, links, share).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Tofi & Tofira AR";

    private readonly HostOptions _options;
    private readonly Stopwatch _sinceStart;
    private readonly List<ScreenshotRequest> _screenshots;
    private readonly RaylibInput _devices = new();
    private readonly InputTranslator _translator = new();
    private readonly List<IDisposable> _owned = [];
    private readonly LogWriter _console;

    private LogWriter? _logFile;
    private GpuAssets? _assets;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private TextTextures? _text;
    private FontSet? _fonts;
    private GuiDrawer? _gui;
    private SceneWarmUp? _warmUp;
    private RaylibAudio? _audio;
    private FrameReadback? _readback;
    private bool _windowOpen;
    private int _vsync = -1;
    private int _fps = int.MinValue;
    private long _drawTicks;
    private bool _windowShapeLogged;
    private Scene? _settledScene;

    public DesktopHost(HostOptions options, Stopwatch? sinceStart = null)
    {
        _options = options;
        _sinceStart = sinceStart ?? Stopwatch.StartNew();
        _screenshots = [.. options.Screenshots.OrderBy(s => s.Seconds)];
        var content = HostFolders.Content();
        var folders = HostFolders.User();
        Engine = new Engine(new EngineOptions
        {
            Catalog = LoadCatalog(content),
            Settings = SavedSettings.Open(folders.SettingsFile),
            SystemClock = () => DateTime.Now,
            Folders = folders,
            Content = content,
        });
        AppParts.Register(Engine.Scenes.Types);
        _console = new LogWriter(Console.Error);
        Engine.Log.AddSink(_console.Write);
        if (options.LogPath != null)
        {
            _logFile = new LogWriter(options.LogPath);
            Engine.Log.AddSink(_logFile.Write);
        }

        if (!NativeHeap.Configure(Engine.Log))
        {
            Engine.Log.Info("Native heap: the C library's allocator is left as it is");
        }

        // The settings were read before the log had its sinks; a damaged file is told now.
        Engine.Settings.ReportTo(Engine.Log);

        folders.MoveOldData(HostFolders.OldDataName, Engine.Log);

        Engine.Scenes.Prepare = scene =>
        {
            using var building = NativeHeap.Building();
            ScenePictures.Read(scene, Engine.Assets);
            _scene?.Prepare(scene);
            SceneCode.Compile(scene);
        };
        Engine.Scenes.Swapping = _ =>
        {
            // The last scene's pictures this one does not show are let go, here and on the graphics card.
            foreach (var gone in Engine.Assets.ForgetTexturesExcept(ScenePictures.Names(Engine.AllRoots(), Engine.Assets)))
            {
                _assets?.Forget(gone);
            }
        };
        Opener = new DesktopOpener(Engine.Log);
        Engine.Assets.ImageDecoder = PictureDecoder.Decode;
        Engine.Trace.Enabled = options.Trace;
        Engine.Trace.WriteToLog = options.Trace;
        var app = Engine.Application;
        app.Platform = OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop : PlatformKind.LinuxDesktop;
        app.IsDevelopmentBuild = typeof(DesktopHost).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
            .OfType<System.Diagnostics.DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);
        app.LinkOpener = url => Opener.OpenLink(url);
        VideoService.Of(Engine).Backend = new MjpegAviBackend(() => Engine.Application.StreamingAssetsPath);
        ShareSheet.Of(Engine).Sharer = r => Opener.Share(r.File, r.Subject, r.Text);
        if (options.Seed is { } seed)
        {
            Engine.AddService(new RandomService(seed));
            Engine.Log.Info($"Random draws seeded with {seed}");
        }

        LoadContent();
    }

    public Engine Engine { get; }

    public DesktopOpener Opener { get; }

    /// <summary>The picture behind AR scenes; set before <see cref="Run"/>.</summary>
    public ICameraFeed? CameraFeed { get; set; }

    /// <summary>Shows the camera picture in every scene, not only in those with image targets.</summary>
    public bool AlwaysShowCamera { get; set; }

    /// <summary>Milliseconds from the start of the process to the end of the first frame that drew the scene.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>Called after each frame (benchmarks count frames here).</summary>
    public Action<DesktopHost>? AfterFrame { get; set; }

    internal SceneRenderer? SceneRenderer => _scene;

    /// <summary>What the last frame cost, split where the frame loop spends it (benchmarks read it).</summary>
    public FrameCost LastFrameCost { get; private set; }

    /// <summary>Runs the window until it is closed, the app quits or <c>--quit-after</c>; the exit code.</summary>
    public int Run()
    {
        var why = DisplayProbe.WhyNoDisplay();
        if (why != null)
        {
            Engine.Log.Error($"The window cannot open: {why}");
            return 1;
        }

        var start = _options.Scene ?? DefaultScene();
        if (!Engine.Scenes.Catalog.Contains(start))
        {
            Console.Error.WriteLine($"error: there is no scene named '{start}' (scenes: {string.Join(", ", Engine.Scenes.Catalog.Names.Order(StringComparer.Ordinal))})");
            return CommandLine.BadArguments;
        }

        var failedScenes = new List<string>();
        Engine.Scenes.LoadFailed += (name, _) => ShowLoadFailed(name, failedScenes);
        var hooks = AppLoadAttribute.RunAll(Engine, typeof(AppParts).Assembly);
        Engine.Log.Info($"Start-up: {hooks} app load operations ran");
        if (!OpenWindow())
        {
            Engine.Log.Error($"The window cannot open: the display {Environment.GetEnvironmentVariable("DISPLAY")} gave no window");
            return 1;
        }

        _devices.Open(Engine.Log);
        Engine.Log.Info($"Window {Engine.Screen.Width}x{Engine.Screen.Height} open ({Shape()}); starting in scene {start}");
        var sleep = new SleepGuard(SleepGuard.X11Nudge(Engine.Log), Engine.Log);
        Engine.Scenes.Load(start);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var firstFrame = true;
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            ApplyPacing();
            var devices = _devices.Read();
            if (devices.Pressed.Contains(Key.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            UpdateScreen();
            _translator.Apply(devices, Engine.Input);
            var now = clock.Elapsed.TotalSeconds;
            var delta = firstFrame ? 0.0 : now - last;
            last = now;

            Raylib.BeginDrawing();
            var drewScene = Engine.ActiveScene.Name != "Empty";
            _drawTicks = 0;
            var frameStart = Stopwatch.GetTimestamp();
            Engine.Frame(delta);
            firstFrame = false;
            var endStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var endDone = Stopwatch.GetTimestamp();
            LastFrameCost = new FrameCost(
                Stopwatch.GetElapsedTime(frameStart, endStart).TotalMilliseconds - Milliseconds(_drawTicks),
                Milliseconds(_drawTicks),
                Stopwatch.GetElapsedTime(endStart, endDone).TotalMilliseconds);
            _audio?.Pump();
            _text?.EndFrame();
            if (!ReferenceEquals(Engine.ActiveScene, _settledScene))
            {
                _settledScene = Engine.ActiveScene;
                NativeHeap.TrimWhenSettled();
            }

            sleep.Update(clock.Elapsed.TotalSeconds, Engine.Screen.SleepTimeout == Screen.NeverSleep, SleepGuard.Watched(Engine, _scene!.IsArView));
            if (drewScene && FirstFrameMilliseconds == null)
            {
                FirstFrameMilliseconds = _sinceStart.Elapsed.TotalMilliseconds;
                Engine.Log.Info($"First frame drawn {FirstFrameMilliseconds:0} ms after start");
            }

            AfterFrame?.Invoke(this);
            if (_options.QuitAfter is { } limit && Engine.Clock.Time >= limit)
            {
                Engine.Log.Info($"Quitting after {limit:0.###} s of game time ({Engine.Clock.FrameCount} frames), as asked");
                break;
            }
        }

        // Pictures asked for in the last frames are read back before the window goes, and a video
        // still recording is finished with them.
        Engine.Service<FrameCapture>().Flush();
        VideoRecorder.Of(Engine).FinishAll();
        foreach (var s in _screenshots)
        {
            Engine.Log.Warning($"Screenshot {s.Path} not written: the app ended before {s.Seconds:0.###} s of game time");
        }

        if (failedScenes.Count > 0)
        {
            Engine.Log.Error($"Ending with exit code 1: {string.Join(", ", failedScenes.Distinct())} could not be loaded (see above)");
            return 1;
        }

        return 0;
    }

    /// <summary>A scene that cannot be built leaves the child a card with a way back, not a blank or frozen window.</summary>
    private void ShowLoadFailed(string failed, List<string> failedScenes)
    {
        failedScenes.Add(failed);
        if (failed == LoadFailedScene.Name)
        {
            return;
        }

        var catalog = Engine.Scenes.Catalog;
        var menu = failed != MenuScene && catalog.Contains(MenuScene) ? MenuScene : null;
        catalog.Add(LoadFailedScene.Name, () => LoadFailedScene.Build(failed, menu), inBuildOrder: false);
        Engine.Scenes.Load(LoadFailedScene.Name);
    }

    /// <summary>Where the failure card's button leads.</summary>
    private const string MenuScene = "MainMenu";

    private string DefaultScene()
    {
        var catalog = Engine.Scenes.Catalog;
        return catalog.BuildOrder.Count > 0 ? catalog.NameAt(0) : BuiltInScenes.DesktopCheck;
    }

    private static SceneCatalog LoadCatalog(ContentPaths content)
    {
        SceneCatalog catalog;
        try
        {
            catalog = Directory.Exists(content.Scenes) ? SceneCatalog.FromFolder(content) : new SceneCatalog();
        }
        catch (DirectoryNotFoundException)
        {
            catalog = new SceneCatalog();
        }

        return BuiltInScenes.AddTo(catalog);
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the software renderer pays for it on every pixel of every frame; the higher
        // quality levels smooth the 3D picture's edges by drawing it larger instead.
        var flags = ConfigFlags.ResizableWindow;
        if (Engine.Clock.VSyncCount > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            // The display answered the probe but would not give a window (it went away, or refused
            // the GL context): every later call on the window would crash.
            return false;
        }

        _windowOpen = true;
        _vsync = Engine.Clock.VSyncCount;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _fonts = FontSet.FromSystem(Engine.Log);
        var layout = new TextLayout(_fonts);
        layout.Warm();
        _text = new TextTextures(layout);
        _assets = new GpuAssets();
        _scene = new SceneRenderer(Engine, _assets) { Feed = CameraFeed, AlwaysShowFeed = AlwaysShowCamera };
        ApplyQuality(Engine.Quality.Level);
        Engine.Quality.Changed += ApplyQuality;
        _ui = new UiRenderer(Engine, _assets, _text);
        _gui = new GuiDrawer(Engine.Service<Gui>(), _text);
        _warmUp = new SceneWarmUp(WarmUpSteps, log: Engine.Log.Info);
        Engine.Scenes.Warm = _warmUp.Step;
        _owned.Add(Engine.Hook(FramePhase.Render, DrawScene));
        _owned.Add(Engine.Hook(FramePhase.Gui, DrawGui));
        _readback = new FrameReadback();
        Engine.Service<FrameCapture>().Backend = _readback;
        VideoRecorder.Of(Engine).Encoder = AviVideoFile.Open;
        _owned.Add(Engine.Hook(FramePhase.LateUpdate, AskForDueScreenshots));
        _audio = RaylibAudio.Open(Engine.Log);
        Engine.Service<AudioSystem>().Backend = _audio;
        Engine.Service<AudioSystem>().Output = _audio?.Output;
        UpdateScreen();
        return true;
    }

    /// <summary>The quality level in force decides what the 3D picture costs (see <see cref="RenderQuality"/>).</summary>
    private void ApplyQuality(int level)
    {
        var quality = RenderQuality.Of(level);
        _scene!.Apply(quality);
        _assets!.Filter = quality.Filter;
    }

    private void UpdateScreen()
    {
        var screen = Engine.Screen;
        var wasPortrait = screen.ShapeOrientation == ScreenOrientation.Portrait;
        screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        if (_windowShapeLogged && wasPortrait != (screen.ShapeOrientation == ScreenOrientation.Portrait))
        {
            Engine.Log.Info($"Window now {screen.Width}x{screen.Height} ({Shape()})");
        }

        _windowShapeLogged = true;
    }

    /// <summary>The window's shape as the scenes see it.</summary>
    private string Shape() => Engine.Screen.ShapeOrientation == ScreenOrientation.Portrait ? "portrait" : "landscape";

    private void DrawScene()
    {
        var start = Stopwatch.GetTimestamp();
        _scene!.Draw(Engine.Screen.Width, Engine.Screen.Height);
        // A recorder takes the view here, before the buttons are drawn over it.
        Engine.Service<FrameCapture>().ViewDrawn();
        _ui!.Draw(Engine.Screen.Width, Engine.Screen.Height);
        _drawTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>What a scene about to open draws, as steps: the 3D world's pieces, then its canvases.</summary>
    private IEnumerable<string> WarmUpSteps(Scene scene)
    {
        var plan = WarmUpPlan.Of(scene);
        foreach (var step in _scene!.WarmUp(plan))
        {
            yield return step;
        }

        foreach (var step in _ui!.WarmUp(plan.Canvases, Engine.Screen.Width, Engine.Screen.Height))
        {
            yield return step;
        }
    }

    private void DrawGui()
    {
        var start = Stopwatch.GetTimestamp();
        _gui!.Draw();
        _drawTicks += Stopwatch.GetTimestamp() - start;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Makes the content folder's definitions, sounds and pictures known by name. A damaged file is
    /// named in the log and left out or stood in for; a damaged sound list stops the start (it
    /// throws <see cref="InvalidDataException"/> naming the file).
    /// </summary>
    private void LoadContent()
    {
        try
        {
            var content = Engine.Content.Content;
            var assets = Engine.Assets;
            assets.Log = Engine.Log;
            assets.LoadContent(content);
            var pictures = ContentIndex.AddPictures(assets, content, ["art", "ui", "book"]);
            Engine.Log.Info($"Content: {assets.SoundNames.Count} sounds, {pictures} pictures from {content}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Content could not be read: {e.Message}");
        }
    }

    /// <summary>Follows the frame pacing the app asked for: vertical sync on or off, a frame-rate cap.</summary>
    private void ApplyPacing()
    {
        var clock = Engine.Clock;
        // Compared with the last applied value so the window state is touched only on a change.
        // Counts of 1 and 2 both just switch sync on.
        if (clock.VSyncCount != _vsync)
        {
            _vsync = clock.VSyncCount;
            if (_vsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (clock.TargetFrameRate != _fps)
        {
            _fps = clock.TargetFrameRate;
            // Raylib takes 0 as no cap, so a negative value such as -1 is passed as 0.
            Raylib.SetTargetFPS(_fps > 0 ? _fps : 0);
        }
    }

    /// <summary>`--screenshot`: the frame whose time has come is asked of the frame capture, like any other picture.</summary>
    private void AskForDueScreenshots()
    {
        while (_screenshots.Count > 0 && Engine.Clock.Time + 1e-9 >= _screenshots[0].Seconds)
        {
            var request = _screenshots[0];
            _screenshots.RemoveAt(0);
            Engine.Service<FrameCapture>().Request(frame => WriteScreenshot(request.Path, frame));
        }
    }

    private void WriteScreenshot(string path, CapturedFrame frame)
    {
        using (frame)
        {
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder != null)
                {
                    Directory.CreateDirectory(folder);
                }

                File.WriteAllBytes(path, Png.Encode(frame.Image));
                Engine.Log.Info($"Screenshot at {frame.Time:0.000} s: {path} ({frame.Image.Width}x{frame.Image.Height})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"Screenshot {path} could not be written: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        NativeHeap.Stop();
        Engine.Quality.Changed -= ApplyQuality;
        Engine.Scenes.Warm = null;
        foreach (var o in _owned)
        {
            o.Dispose();
        }

        if (_windowOpen)
        {
            Engine.Service<FrameCapture>().Flush();
            Engine.Service<FrameCapture>().Backend = null;
            _readback?.Dispose();
            _audio?.Dispose();
            _scene?.Dispose();
            _text?.Dispose();
            _assets?.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }

        _fonts?.Dispose();
        CameraFeed?.Dispose();
        _logFile?.Dispose();
        _logFile = null;
        _console.Dispose();
    }
}
