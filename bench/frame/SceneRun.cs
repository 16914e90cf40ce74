using System.Diagnostics;
using System.Globalization;
using TofiAR.Desktop;
using TofiAR.Platform;

namespace TofiAR.Bench.Frame;

/// <summary>
/// One scene in the window: opened from the main menu as a child opens it, its first second timed
/// frame by frame; for an AR scene the question panel closed and the page held up until it is
/// tracked and the characters have risen (and, asked to, lowered again); then frames timed unpaced
/// with their split, the memory held and the CPU each group of threads used meanwhile.
/// </summary>
internal sealed class SceneRun
{
    public const int NoWindow = 3;

    private const double MenuSeconds = 1.5;
    private const double OpeningSeconds = 1.0;
    private const double RiseSeconds = 4.0;
    private const double LoweredSeconds = 1.0;
    private const double TrackTimeoutSeconds = 60;
    private const int Warmup = 60;
    private const double SlowFrameMs = 50;

    private readonly BenchOptions _options;
    private readonly SceneChoice _choice;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<double> _opening = [];
    private readonly List<double> _loading = [];
    private readonly List<double> _lowered = [];
    private double _requestedAt;
    private double _firstShownMs;
    private readonly List<double> _frames = [];
    private readonly List<FrameCost> _costs = [];
    private readonly List<(double Ms, FrameCost Cost)> _slowOpening = [];
    private Stage _stage = Stage.Menu;
    private SceneLoad? _load;
    private double _stageStart;
    private double _lastFrame;
    private int _warm;
    private int _trackedFrames;
    private long _allocatedBefore;
    private int _gen0Before;
    private long _faultsBefore;
    private Dictionary<int, (string Group, string Name, double Seconds)>? _cpuBefore;
    private string _byName = "";
    private Dictionary<string, double>? _cores;
    private double _measuredSeconds;
    private string? _failure;
    private const int ReadbackBlock = 30;
    private const int LevelBlocks = 4;
    private const int LevelBlock = 60;

    // Changing the level makes the 3D picture's target and the pictures' smaller copies anew.
    private const int LevelSettling = 10;
    private readonly List<(double Ms, FrameCost Cost)>[] _atLevel = [[], []];
    private readonly string[] _levelNames = ["", ""];
    private int _levelFrames;
    private (string Part, double Mb)[] _memory = [];
    private (double Rss, double Peak) _rss;
    private string _measuredLevel = "";
    private long _compiledBefore;
    private const int BlockSettling = 3;

    private int _readBack;
    private IDisposable? _reading;
    private readonly List<double> _withReadback = [];
    private readonly List<double> _withoutReadback = [];
    private const int RecordBlock = 150;
    private const int RecordSettling = 15;
    private VideoRecorderBase? _recorder;
    private readonly List<VideoRecording> _recordings = [];
    private readonly List<(double Ms, FrameCost Cost)> _withRecording = [];
    private readonly List<(double Ms, FrameCost Cost)> _withoutRecording = [];
    private bool _shotWanted;
    private Image? _shot;

    private enum Stage
    {
        Menu,
        Opening,
        Tracking,
        Rising,
        Lowering,
        Warming,
        Measuring,
        Levels,
        Done,
    }

    private SceneRun(BenchOptions options)
    {
        _options = options;
        _choice = options.Scenes[0];
    }

    private bool IsAr => _choice.Page != null;

    public static int Run(BenchOptions options) => new SceneRun(options).Run();

    private int Run()
    {
        var name = _choice.Scene;
        var hostOptions = new HostOptions
        {
            Scene = "MainMenu",
            Width = 1280,
            Height = 720,
            Camera = new CameraChoice(CameraKind.Virtual),
            Pages = _choice.Page == null ? [] : [_choice.Page],
            Seed = 7,
            LogPath = Path.Combine(Path.GetTempPath(), $"bench-frame-{name}.log"),
        };
        using var host = new DesktopHost(hostOptions);
        if (!host.Engine.Scenes.Catalog.Contains(name))
        {
            Console.Error.WriteLine($"error: there is no scene named '{name}'");
            return 2;
        }

        host.CameraFeed = CameraFeeds.Open(hostOptions, host.Engine);
        host.AfterFrame = Step;
        var code = host.Run();
        if (code != 0 && _stage == Stage.Menu)
        {
            return NoWindow;
        }

        if (_failure != null || _stage != Stage.Done)
        {
            Console.Error.WriteLine($"error: {name}: {_failure ?? $"the window closed while {_stage}"} (log: {hostOptions.LogPath})");
            return 1;
        }

        Report(host);
        return host.Engine.Log.Lines.Any(l => l.Level == LogLevel.Error) ? 1 : 0;
    }

    private void Step(DesktopHost host)
    {
        var engine = host.Engine;
        var now = _wall.Elapsed.TotalSeconds;
        var frameMs = (now - _lastFrame) * 1000;
        _lastFrame = now;
        var inStage = engine.Clock.Time - _stageStart;
        switch (_stage)
        {
            case Stage.Menu:
                // The app caps its frames at 60; the benchmark takes the cap off to see what a frame costs,
                // unless it is to measure the rate a child sees.
                if (!_options.Paced)
                {
                    engine.Clock.TargetFrameRate = -1;
                }
                if (_options.Quality is { } level)
                {
                    engine.Service<Quality>().Level = level;
                }

                if (_load != null)
                {
                    // The menu's frames while the scene is built and made ready: the loading screen's.
                    _loading.Add(frameMs);
                }

                if (inStage >= MenuSeconds && _load == null)
                {
                    // As a scene button does: built on the loading thread, swapped in once it is ready.
                    _load = engine.Scenes.LoadInBackground(_choice.Scene);
                    _requestedAt = now;
                }

                if (_load is { IsDone: true })
                {
                    Next(engine, Stage.Opening);
                    _compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                    _lastFrame = _wall.Elapsed.TotalSeconds;
                }

                break;
            case Stage.Opening:
                if (_opening.Count == 0)
                {
                    _firstShownMs = (now - _requestedAt) * 1000;
                }

                _opening.Add(frameMs);
                if (frameMs > SlowFrameMs)
                {
                    _slowOpening.Add((frameMs, host.LastFrameCost));
                }

                HoldQuality(engine);
                if (_opening.Sum() >= OpeningSeconds * 1000)
                {
                    _compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledBefore;
                    CloseQuestionPanel(engine);
                    Next(engine, IsAr ? Stage.Tracking : Stage.Warming);
                }

                break;
            case Stage.Tracking:
                if (engine.Tracker.FindTarget(_choice.Page!)?.IsTracked == true)
                {
                    Next(engine, Stage.Rising);
                }
                else if (inStage > TrackTimeoutSeconds)
                {
                    Fail(engine, $"page {_choice.Page} was not tracked within {TrackTimeoutSeconds} s");
                }

                break;
            case Stage.Rising:
                if (inStage >= RiseSeconds)
                {
                    if (_options.Lower)
                    {
                        LowerTheBook(engine);
                    }

                    Next(engine, _options.Lower ? Stage.Lowering : Stage.Warming);
                }

                break;
            case Stage.Lowering:
                _lowered.Add(frameMs);
                if (engine.Tracker.FindTarget(_choice.Page!)?.IsTracked == false && inStage >= LoweredSeconds)
                {
                    Next(engine, Stage.Warming);
                }
                else if (inStage > TrackTimeoutSeconds)
                {
                    Fail(engine, $"page {_choice.Page} was still tracked {TrackTimeoutSeconds} s after it was lowered");
                }

                break;
            case Stage.Warming:
                if (_options.Lower)
                {
                    _lowered.Add(frameMs);
                }

                if (_warm == 0)
                {
                    WalkUpTheStick(engine);
                }

                if (++_warm >= Warmup)
                {
                    Next(engine, Stage.Measuring);
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    _cpuBefore = ThreadCpu.SampleNamed();
                    _faultsBefore = ThreadCpu.MainThreadPageFaults();
                    _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    _gen0Before = GC.CollectionCount(0);
                    _lastFrame = _wall.Elapsed.TotalSeconds;
                    _measuredSeconds = -_lastFrame;
                }

                break;
            case Stage.Measuring:
                _frames.Add(frameMs);
                if (_options.Readback)
                {
                    CompareReadback(engine, frameMs);
                }

                if (_options.Record)
                {
                    CompareRecording(engine, frameMs, host.LastFrameCost);
                }

                _costs.Add(host.LastFrameCost);
                _trackedFrames += IsAr && engine.Tracker.FindTarget(_choice.Page!)?.IsTracked == true ? 1 : 0;
                if (_frames.Count == _options.Frames)
                {
                    _measuredSeconds += _wall.Elapsed.TotalSeconds;
                    var after = ThreadCpu.SampleNamed();
                    _faultsBefore = ThreadCpu.MainThreadPageFaults() - _faultsBefore;
                    _cores = ThreadCpu.Cores(Grouped(_cpuBefore!), Grouped(after), _measuredSeconds);
                    _byName = string.Join(", ", after
                        .GroupBy(t => t.Value.Name)
                        .Select(g => (g.Key, Cores: g.Sum(t => t.Value.Seconds - (_cpuBefore!.TryGetValue(t.Key, out var b) ? b.Seconds : 0)) / _measuredSeconds, Count: g.Count()))
                        .Where(g => g.Cores >= 0.01)
                        .OrderByDescending(g => g.Cores)
                        .Select(g => $"{g.Key} x{g.Count} {g.Cores.ToString("0.00", CultureInfo.InvariantCulture)}"));
                    _allocatedBefore = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
                    _gen0Before = GC.CollectionCount(0) - _gen0Before;
                    // Taken now: the highest level's larger pictures would swell what the scene holds.
                    _memory = [.. MemoryParts()];
                    _rss = Memory();
                    _measuredLevel = engine.Quality.LevelName;
                    if (_options.Shots != null)
                    {
                        _shotWanted = true;
                        engine.Hook(FramePhase.Gui, () =>
                        {
                            if (_shotWanted)
                            {
                                _shot = engine.Service<FrameCapture>().ReadFrame();
                                _shotWanted = false;
                            }
                        });
                    }

                    Next(engine, IsAr && _options.Quality == null ? Stage.Levels : Stage.Done);
                }

                break;
            case Stage.Levels:
                if (CompareLevels(engine, frameMs, host.LastFrameCost))
                {
                    Next(engine, Stage.Done);
                }

                break;
            case Stage.Done:
                if (!_shotWanted)
                {
                    engine.Quit();
                }

                break;
        }
    }

    /// <summary>
    /// Blocks of frames with and without every frame read back, in turn, so both see the same
    /// machine; the first frames of a block, while copies of the other kind are still in flight, are
    /// left out of both.
    /// </summary>
    private void CompareReadback(Engine engine, double frameMs)
    {
        var inBlock = (_frames.Count - 1) % ReadbackBlock;
        if (inBlock >= BlockSettling)
        {
            (_reading == null ? _withoutReadback : _withReadback).Add(frameMs);
        }

        if (inBlock == ReadbackBlock - 1)
        {
            if (_reading == null)
            {
                // A recorder that keeps nothing: what is left is the read-back's own cost.
                _reading = engine.Service<FrameCapture>().Stream(frame =>
                {
                    _readBack++;
                    frame.Dispose();
                });
            }
            else
            {
                _reading.Dispose();
                _reading = null;
            }
        }
    }

    /// <summary>
    /// Blocks of frames recorded by the scene's own recorder (read back, handed to the encoder, the
    /// sound tapped) and blocks not, in turn; a block's first frames, while the last recording is
    /// finished or the new one starts, are left out of both.
    /// </summary>
    private void CompareRecording(Engine engine, double frameMs, FrameCost cost)
    {
        _recorder ??= engine.FindParts<VideoRecorderBase>().FirstOrDefault();
        if (_recorder == null)
        {
            Fail(engine, "the scene has no video recorder");
            return;
        }

        var inBlock = (_frames.Count - 1) % RecordBlock;
        if (inBlock >= RecordSettling)
        {
            (_recorder.isRecording ? _withRecording : _withoutRecording).Add((frameMs, cost));
        }

        var last = _frames.Count == _options.Frames;
        if (inBlock == RecordBlock - 1 || last)
        {
            if (!_recorder.isRecording && !last)
            {
                _recorder.StartRecording();
                _recordings.Add(_recorder.Recording!);
            }
            else if (_recorder.isRecording)
            {
                _recorder.StopRecording();
            }
        }
    }

    /// <summary>
    /// Blocks of frames at the lowest and the highest quality level in turn, so both see the same
    /// machine; the first frames of a block, while the new level's pictures are made, are left out.
    /// True once each level has its blocks.
    /// </summary>
    private bool CompareLevels(Engine engine, double frameMs, FrameCost cost)
    {
        var block = _levelFrames / LevelBlock;
        var inBlock = _levelFrames % LevelBlock;
        if (inBlock == 0)
        {
            var quality = engine.Quality;
            quality.Level = block % 2 == 0 ? 0 : quality.Names.Count - 1;
            _levelNames[block % 2] = quality.LevelName;
        }
        else if (inBlock > LevelSettling)
        {
            // The frame just drawn, at the level set at the block's start.
            _atLevel[block % 2].Add((frameMs, cost));
        }

        _levelFrames++;
        return _levelFrames == 2 * LevelBlocks * LevelBlock;
    }

    private void ReportLevels(Action<string, string> line, Action<string, double> ms)
    {
        double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }

        var drawn = new double[2];
        for (var i = 0; i < 2; i++)
        {
            var key = i == 0 ? "lowest" : "highest";
            var frames = _atLevel[i];
            line($"{key}_quality", $"{_levelNames[i]} ({frames.Count} frames)");
            ms($"{key}_quality_frame_ms_median", Median(frames.Select(f => f.Ms)));
            ms($"{key}_quality_draw_ms_median", Median(frames.Select(f => f.Cost.DrawMs)));
            ms($"{key}_quality_end_of_drawing_ms_median", Median(frames.Select(f => f.Cost.EndMs)));
            // What drawing costs the frame: handing the draw calls over and the driver finishing the picture.
            drawn[i] = Median(frames.Select(f => f.Cost.DrawMs + f.Cost.EndMs));
            ms($"{key}_quality_drawing_ms_median", drawn[i]);
        }

        line("highest_to_lowest_drawing_ratio", (drawn[1] / drawn[0]).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static Dictionary<int, (string Group, double Seconds)> Grouped(Dictionary<int, (string Group, string Name, double Seconds)> threads) =>
        threads.ToDictionary(t => t.Key, t => (t.Value.Group, t.Value.Seconds));

    private void Next(Engine engine, Stage stage)
    {
        _stage = stage;
        _stageStart = engine.Clock.Time;
    }

    private void Fail(Engine engine, string why)
    {
        _failure = why;
        engine.Quit();
    }

    /// <summary>Each level is measured as it is: the scene's own adapter would change it as the frames go.</summary>
    private void HoldQuality(Engine engine)
    {
        foreach (var adapter in engine.FindParts<TofiAR.App.Shell.AutoQualityGraphics>())
        {
            adapter.StopAllSequences();
            adapter.Enabled = false;
        }

        if (_options.Quality is { } level)
        {
            engine.Quality.Level = level;
        }
    }

    /// <summary>
    /// A scene with a thumb pad (the garden) is measured as a child plays it: the stick held up, so
    /// the character walks the path with its dust, the camera follows, and at the end it cheers.
    /// </summary>
    private static void WalkUpTheStick(Engine engine)
    {
        if (engine.FindParts<Joystick>().Count == 0)
        {
            return;
        }

        engine.Hook(FramePhase.Input, () => engine.Input.SetAxis(Input.VerticalAxis, 1f));
    }

    /// <summary>The virtual camera's H key, for one frame: the page goes out of view.</summary>
    private static void LowerTheBook(Engine engine)
    {
        var frames = 0;
        engine.Hook(FramePhase.Input, () =>
        {
            if (frames++ == 0)
            {
                engine.Input.PressKey(Key.H);
            }
            else if (frames == 2)
            {
                engine.Input.ReleaseKey(Key.H);
            }
        });
    }

    /// <summary>
    /// The prayer scenes open on their question: the child closes it with its big button. On a
    /// computer where no grown-up has read the word for them yet, the grown-up closes it first.
    /// </summary>
    private static void CloseQuestionPanel(Engine engine)
    {
        foreach (var word in engine.FindParts<TofiAR.App.Shell.GrownUpWord>().Where(w => w.IsShown))
        {
            word.Close();
        }

        if (engine.Find("Button_Tutup")?.GetPart<Button>() is { } close)
        {
            close.Press();
        }
    }

    private void Report(DesktopHost host)
    {
        var name = _choice.Scene;
        void Line(string key, string value) => Console.WriteLine($"{name}.{key}: {value}");
        void Ms(string key, double value) => Line(key, value.ToString("0.00", CultureInfo.InvariantCulture));

        var sorted = _frames.Order().ToArray();
        double Percentile(double[] values, double p) => values[Math.Min(values.Length - 1, (int)(values.Length * p))];
        double[] Sorted(Func<FrameCost, double> part) => [.. _costs.Select(part).Order()];

        Line("window", $"{host.Engine.Screen.Width}x{host.Engine.Screen.Height}");
        Line("quality", $"{_measuredLevel} (held)");
        if (IsAr)
        {
            Line("page", $"{_choice.Page}{(_options.Lower ? " lowered," : "")} tracked in {_trackedFrames} of {_frames.Count} frames");
        }

        Line("meshes_drawn", host.SceneRenderer!.DrawnMeshes.ToString(CultureInfo.InvariantCulture));
        Line("mesh_draw_calls", host.SceneRenderer.MeshDrawCalls.ToString(CultureInfo.InvariantCulture));
        Line("triangles_drawn", host.SceneRenderer.DrawnTriangles.ToString(CultureInfo.InvariantCulture));
        Line("frames", _frames.Count.ToString(CultureInfo.InvariantCulture));
        if (_options.Readback)
        {
            double Median(List<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);
            Line("frames_read_back", _readBack.ToString(CultureInfo.InvariantCulture));
            Line("readback_frames_compared", $"{_withReadback.Count} with, {_withoutReadback.Count} without");
            Ms("readback_frame_ms_median", Median(_withReadback));
            Ms("no_readback_frame_ms_median", Median(_withoutReadback));
            Line("readback_frame_time_ratio", (Median(_withReadback) / Median(_withoutReadback)).ToString("0.000", CultureInfo.InvariantCulture));
        }
        if (_options.Record)
        {
            ReportRecording(Line, Ms);
        }

        Ms("unpaced_frame_ms_median", Percentile(sorted, 0.5));
        Ms("unpaced_frame_ms_p99", Percentile(sorted, 0.99));
        foreach (var (key, part) in new (string, Func<FrameCost, double>)[] { ("update", c => c.UpdateMs), ("draw", c => c.DrawMs), ("end_of_drawing", c => c.EndMs) })
        {
            var values = Sorted(part);
            Ms($"{key}_ms_median", Percentile(values, 0.5));
            Ms($"{key}_ms_p99", Percentile(values, 0.99));
        }

        // From the scene asked for to its first frame shown, and the frames drawn meanwhile (the loading screen's).
        Ms("opening_request_to_first_frame_ms", _firstShownMs);
        Line("loading_frames", _loading.Count.ToString(CultureInfo.InvariantCulture));
        Ms("loading_max_frame_ms", _loading.Count == 0 ? 0 : _loading.Max());
        Ms("opening_first_second_max_frame_ms", _opening.Max());
        Line("opening_first_second_frames", _opening.Count.ToString(CultureInfo.InvariantCulture));
        // Methods the main thread compiled in its first second: each holds up the frame that first calls it.
        Line("opening_methods_compiled", _compiledBefore.ToString(CultureInfo.InvariantCulture));
        Line("opening_frames_over_50_ms", string.Join(", ", _slowOpening.Select(f => string.Create(CultureInfo.InvariantCulture,
            $"{f.Ms:0} (update {f.Cost.UpdateMs:0}, draw {f.Cost.DrawMs:0}, end {f.Cost.EndMs:0})"))));
        if (_options.Lower)
        {
            // From the page lowered, through the game's view coming in, to the measured frames.
            Line("lowered_frames", _lowered.Count.ToString(CultureInfo.InvariantCulture));
            Ms("lowered_max_frame_ms", _lowered.Max());
        }

        Line("main_thread_bytes_per_frame", (_allocatedBefore / (double)_frames.Count).ToString("0", CultureInfo.InvariantCulture));
        Line("main_thread_gen0_collections", _gen0Before.ToString(CultureInfo.InvariantCulture));
        Line("main_thread_page_faults_per_frame", (_faultsBefore / (double)_frames.Count).ToString("0", CultureInfo.InvariantCulture));
        var (rss, peak) = _rss;
        Line("steady_rss_mb", rss.ToString("0", CultureInfo.InvariantCulture));
        Line("peak_rss_mb", peak.ToString("0", CultureInfo.InvariantCulture));
        Line("managed_heap_mb", (GC.GetTotalMemory(false) / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture));
        foreach (var (part, mb) in _memory)
        {
            Line($"memory_{part}_mb", mb.ToString("0", CultureInfo.InvariantCulture));
        }
        foreach (var (group, cores) in _cores!)
        {
            Line($"cpu_cores_{group}", cores.ToString("0.00", CultureInfo.InvariantCulture));
        }

        Line("cpu_cores_by_thread_name", _byName);
        Line("cpu_cores_outside_renderer", _cores.Where(c => c.Key != "renderer").Sum(c => c.Value).ToString("0.00", CultureInfo.InvariantCulture));
        if (_atLevel[0].Count > 0)
        {
            ReportLevels(Line, Ms);
        }
        if (_options.Shots != null && _shot != null)
        {
            Directory.CreateDirectory(_options.Shots);
            var path = Path.Combine(_options.Shots, $"{name}.png");
            File.WriteAllBytes(path, Png.Encode(_shot));
            Line("screenshot", path);
        }
    }

    private void ReportRecording(Action<string, string> line, Action<string, double> ms)
    {
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        }

        // The rate is frames over the time they took: a recording that reads back every other frame
        // makes two kinds of frames, and a median would see only one of them.
        var with = _withRecording.Average(f => f.Ms);
        var without = _withoutRecording.Average(f => f.Ms);
        line("record_frames_compared", $"{_withRecording.Count} with, {_withoutRecording.Count} without");
        ms("record_frame_ms_median", Median(_withRecording.Select(f => f.Ms)));
        ms("no_record_frame_ms_median", Median(_withoutRecording.Select(f => f.Ms)));
        ms("record_frame_ms_mean", with);
        ms("no_record_frame_ms_mean", without);
        line("record_fps", (1000 / with).ToString("0.0", CultureInfo.InvariantCulture));
        line("no_record_fps", (1000 / without).ToString("0.0", CultureInfo.InvariantCulture));
        line("record_fps_drop_percent", ((1 - (without / with)) * 100).ToString("0.0", CultureInfo.InvariantCulture));
        foreach (var (key, part) in new (string, Func<FrameCost, double>)[] { ("update", c => c.UpdateMs), ("draw", c => c.DrawMs), ("end_of_drawing", c => c.EndMs) })
        {
            ms($"record_{key}_ms_mean", _withRecording.Average(f => part(f.Cost)));
            ms($"no_record_{key}_ms_mean", _withoutRecording.Average(f => part(f.Cost)));
        }

        // The files are the benchmark's own: counted, then taken away again.
        var files = _recordings.Where(r => File.Exists(r.File)).ToList();
        line("record_files", string.Join(", ", files.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{r.Written} frames written of {r.Received} ({r.Dropped} dropped), {new FileInfo(r.File).Length / 1024} KiB"))));
        foreach (var r in files)
        {
            File.Delete(r.File);
            File.Delete(Path.ChangeExtension(r.File, ".wav"));
        }
    }

    /// <summary>
    /// Where the resident memory is: the managed heap the runtime holds, what the C library's allocator
    /// has handed out (the software renderer's textures and buffers, OpenCV's pictures) and holds free,
    /// and the mapped code and files of the libraries.
    /// </summary>
    private static IEnumerable<(string Part, double Mb)> MemoryParts()
    {
        const double mb = 1024 * 1024;
        yield return ("managed_committed", GC.GetGCMemoryInfo().TotalCommittedBytes / mb);
        var (inUse, free) = NativeHeap.Usage();
        yield return ("native_in_use", inUse);
        yield return ("native_free", free);
        var rollup = File.ReadAllLines("/proc/self/smaps_rollup");
        double Kb(string key) => double.Parse(rollup.First(l => l.StartsWith(key, StringComparison.Ordinal))[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        yield return ("files_and_code", Kb("Rss:") - Kb("Anonymous:"));
    }

    /// <summary>Resident and peak resident megabytes, as the kernel counts them.</summary>
    private static (double Rss, double Peak) Memory()
    {
        double Field(string[] lines, string key) =>
            double.Parse(lines.First(l => l.StartsWith(key, StringComparison.Ordinal))[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        var status = File.ReadAllLines("/proc/self/status");
        return (Field(status, "VmRSS:"), Field(status, "VmHWM:"));
    }
}
