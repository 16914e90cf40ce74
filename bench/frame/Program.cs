/*
 * Measures whole window frames, from drawing to pacing, in a virtual display. The process first
 * starts itself again under xvfb-run and passes on the child's exit code; the child opens the
 * window and does the measuring. There a callback after each frame sorts the times into warm-up,
 * paced and unpaced, then quits the engine, which lets host.Run return and the results be printed.
 * The exit code is 0 when the window ran to the end and the log holds no errors.
 */
using System.Diagnostics;
using System.Numerics;
using TofiAR.Desktop;
using TofiAR.Platform;

// Two jointed figures, three particle effects, a camera picture behind them and a full UI at
// 1280 × 720 in a virtual display: 600 frames paced as the app paces them (vsync off, 60 fps),
// then 600 as fast as they go.
const string XvfbMark = "TOFI_BENCH_IN_XVFB";

// The variable tells the child that it already runs inside the virtual display. Without it the
// child would take this branch too and start another child, without end.
if (Environment.GetEnvironmentVariable(XvfbMark) == null)
{
    var self = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
    // The first three arguments belong to xvfb-run: -a picks a free display number and -s hands
    // the screen size to the server. The rest is the command to run there, this same assembly with
    // the caller's arguments.
    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", typeof(FrameBench).Assembly.Location }.Concat(args))
    {
        self.ArgumentList.Add(a);
    }

    self.Environment[XvfbMark] = "1";
    using var child = Process.Start(self)!;
    child.WaitForExit();
    return child.ExitCode;
}

// `bench/run frame PATH` also keeps a PNG of the benchmark's window, to look at.
return FrameBench.Run(args.FirstOrDefault());

internal static class FrameBench
{
    private const int Warmup = 60;
    private const int Frames = 600;

    public static int Run(string? screenshot)
    {
        var options = new HostOptions
        {
            Scene = "FrameBench",
            Width = 1280,
            Height = 720,
            LogPath = Path.Combine(Path.GetTempPath(), "bench-frame.log"),
            Screenshots = screenshot == null ? [] : [new ScreenshotRequest(1, screenshot)],
        };
        using var host = new DesktopHost(options);
        // The entry carries the name set in options.Scene and has to be in the catalog before
        // host.Run starts.
        host.Engine.Scenes.Catalog.Add("FrameBench", Build, inBuildOrder: false);
        host.Engine.Clock.VSyncCount = 0;
        host.Engine.Clock.TargetFrameRate = 60;
        host.CameraFeed = new StillPictureFeed("bench page", Page(1280, 720));
        host.AlwaysShowCamera = true;

        var paced = new List<double>(Frames);
        var unpaced = new List<double>(Frames);
        var meshes = 0;
        var particles = 0;
        var frame = 0;
        var watch = new Stopwatch();
        double? firstFrameMs = null;
        // Frames 1 to 60 are dropped, 61 to 660 fill the paced list, 661 to 1260 the unpaced one,
        // and frame 1261 reads the draw counts and quits. The lists' lengths decide the stage, so
        // the order of these branches matters.
        host.AfterFrame = h =>
        {
            if (firstFrameMs == null && h.FirstFrameMilliseconds != null)
            {
                // Counted from the start of this process, so loading the runtime is included, but
                // not the parent process or the start of xvfb-run. The null check keeps the first
                // value.
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }

            // This is the gap between two callbacks, so it includes the wait that pacing adds. The
            // first reading is 0 because the watch isn't running yet; it falls into the warm-up.
            var elapsed = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            frame++;
            if (frame <= Warmup)
            {
                return;
            }

            if (paced.Count < Frames)
            {
                paced.Add(elapsed);
                if (paced.Count == Frames)
                {
                    // Lifted in the callback that stores the 600th paced time, so the next gap is
                    // already the first unpaced one.
                    h.Engine.Clock.TargetFrameRate = -1;
                }
            }
            else if (unpaced.Count < Frames)
            {
                unpaced.Add(elapsed);
            }
            else
            {
                // Read in a frame of its own, after both lists are full, so this work is in
                // neither set of times.
                meshes = h.SceneRenderer!.DrawnMeshes;
                particles = h.SceneRenderer.DrawnParticles;
                h.Engine.Quit();
            }
        };

        var code = host.Run();
        // A window that closes early leaves the lists short, and the fixed indexes used below need
        // all 600 entries in each.
        if (code != 0 || unpaced.Count < Frames)
        {
            Console.Error.WriteLine($"error: the window ran {frame} frames and ended with {code}");
            return 1;
        }

        var errors = host.Engine.Log.Lines.Count(l => l.Level == LogLevel.Error);
        // Sorting lets a percentile be read by index: the median is entry 300 and p99 is entry
        // 594, the sixth slowest of 600.
        paced.Sort();
        unpaced.Sort();
        Console.WriteLine($"frames: {Frames}");
        Console.WriteLine($"window: {host.Engine.Screen.Width}x{host.Engine.Screen.Height}");
        Console.WriteLine($"meshes_drawn: {meshes}");
        Console.WriteLine($"particles_drawn: {particles}");
        Console.WriteLine($"frame_ms_median: {paced[Frames / 2]:0.00}");
        Console.WriteLine($"frame_ms_p99: {paced[(int)(Frames * 0.99)]:0.00}");
        Console.WriteLine($"unpaced_frame_ms_median: {unpaced[Frames / 2]:0.00}");
        Console.WriteLine($"unpaced_frame_ms_p99: {unpaced[(int)(Frames * 0.99)]:0.00}");
        Console.WriteLine($"peak_memory_mb: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):0}");
        Console.WriteLine($"start_to_first_frame_ms: {firstFrameMs:0}");
        Console.WriteLine($"log_errors: {errors}");
        // Logged errors fail the run even when the times were measured in full.
        return errors == 0 ? 0 : 1;
    }

    private static Scene Build()
    {
        var scene = new Scene("FrameBench");
        scene.AddRoot(BuiltInScenes.MainCamera(new Vector3(0, 1.6f, -5.5f), new Vector3(0, 0.9f, 0), 60f));
        scene.AddRoot(BuiltInScenes.Shape("Page", "Plane", new Color(1, 1, 1, 0.35f), Vector3.Zero, new Vector3(0.3f, 1, 0.21f)));
        var tofi = PrimitiveFigure.Build("Tofi", new Color(0.25f, 0.55f, 0.95f), new Color(0.96f, 0.8f, 0.66f), new Color(0.2f, 0.14f, 0.1f));
        tofi.Transform.LocalPosition = new Vector3(-0.9f, 0, 0);
        tofi.AddPart<FigureIdle>();
        scene.AddRoot(tofi);
        var tofira = PrimitiveFigure.Build("Tofira", new Color(0.95f, 0.45f, 0.6f), new Color(0.96f, 0.8f, 0.66f), new Color(0.55f, 0.3f, 0.55f));
        tofira.Transform.LocalPosition = new Vector3(0.9f, 0, 0);
        tofira.AddPart<FigureIdle>().Phase = 2f;
        scene.AddRoot(tofira);
        scene.AddRoot(SampleEffects.Emitter("Particle_System_TWINKLE", SampleEffects.Twinkle, new Vector3(0, 1.2f, 0)));
        scene.AddRoot(SampleEffects.Emitter("Particle_System_DOT", SampleEffects.Dots, new Vector3(-1.8f, 0.2f, 0.5f)));
        scene.AddRoot(SampleEffects.Emitter("Confetti", SampleEffects.Confetti, new Vector3(1.8f, 0.5f, 0.5f)));

        var canvas = new SceneObject("Canvas");
        canvas.AddPart<Canvas>().ReferenceResolution = new Vector2(1280, 720);
        canvas.AddPart<KeysHint>();
        var panel = BuiltInScenes.Area(canvas, "Panel_Doa", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(980, 150));
        panel.AddPart<RawImage>().Tint = new Color(1, 1, 1, 0.8f);
        BuiltInScenes.Label(panel, "Text_Bangun_Tidur", BuiltInScenes.ArabicLine, 40, new Color(0.1f, 0.35f, 0.25f), new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(940, 70));
        BuiltInScenes.Label(panel, "Text_Latin", "Bismillahirrahmanirrahim: in the name of God", 26, new Color(0.2f, 0.2f, 0.25f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(940, 40));
        var bar = BuiltInScenes.Area(canvas, "Slider_Loading", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(700, 26));
        bar.AddPart<Slider>().Value = 0.4f;
        // The last two buttons share x = 1160, so Button_Capture is raised from 110 to 200. With a
        // height of 70 that leaves a gap of 20 between them.
        foreach (var (name, text, x) in new[] { ("Button_Back", "Back", 120f), ("Button_Lanjut", "Next", 1160f), ("Button_Capture", "Photo", 1160f) })
        {
            var button = BuiltInScenes.Area(canvas, name, new Vector2(0, 0), new Vector2(x, name == "Button_Capture" ? 200 : 110), new Vector2(180, 70));
            button.AddPart<Button>();
            BuiltInScenes.Label(button, "Text", text, 30, new Color(0.25f, 0.18f, 0.05f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 70), bold: true);
        }

        scene.AddRoot(canvas);
        return scene;
    }

    // A page of the book as the camera would see it: paper, a coloured frame and some shapes.
    private static CameraFrame Page(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Three bytes per pixel, row after row: at width 1280, pixel (2, 1) starts at byte
                // (1280 + 2) * 3 = 3846.
                var i = ((y * width) + x) * 3;
                var table = y > height * 0.55f;
                // The page wins over the table where they overlap. At 1280 × 720 it spans roughly
                // x 256 to 1024 and y 216 to 684, while the table begins near row 396.
                var onPage = x > width * 0.2f && x < width * 0.8f && y > height * 0.3f && y < height * 0.95f;
                // Adding the two cell numbers makes a checkerboard of 40-pixel squares, not bands:
                // cell (7, 6) sums to 13 and is plain, its neighbour (8, 6) sums to 14 and is
                // lighter.
                var stripe = onPage && (((x / 40) + (y / 40)) % 2 == 0);
                rgb[i] = (byte)(onPage ? (stripe ? 250 : 235) : table ? 150 : 200);
                rgb[i + 1] = (byte)(onPage ? (stripe ? 240 : 225) : table ? 110 : 205);
                rgb[i + 2] = (byte)(onPage ? (stripe ? 220 : 235) : table ? 80 : 215);
            }
        }

        return new CameraFrame(width, height, rgb, 1);
    }
}
