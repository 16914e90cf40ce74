using System.Runtime.InteropServices;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Keeps the screen awake while the app asks never to sleep and something is being watched
/// without a touch: an AR scene (the child holds the book up, not the mouse) or a playing video.
/// Outside those the system's own time-out applies again. Holding means telling the display
/// server now and then that the user is there, as video players do; letting go is stopping.
/// </summary>
internal sealed class SleepGuard
{
    /// <summary>Seconds between two nudges; screen savers wait a minute at the least.</summary>
    public const double NudgeEverySeconds = 20;

    private readonly Action _nudge;
    private readonly DebugLog _log;
    private double _lastNudge = double.NegativeInfinity;

    public SleepGuard(Action nudge, DebugLog log)
    {
        _nudge = nudge;
        _log = log;
    }

    public bool Holding { get; private set; }

    /// <summary>Once a frame, with the wall clock in seconds.</summary>
    public void Update(double now, bool neverSleep, bool watching)
    {
        var hold = neverSleep && watching;
        if (hold != Holding)
        {
            _log.Info(hold ? "Screen saver held off while the scene is watched" : "Screen saver released");
            Holding = hold;
            _lastNudge = double.NegativeInfinity;
        }

        if (hold && now - _lastNudge >= NudgeEverySeconds)
        {
            _lastNudge = now;
            _nudge();
        }
    }

    /// <summary>What the engine shows that is watched: the camera picture of an AR scene, or a video.</summary>
    public static bool Watched(Engine engine, bool arView) =>
        arView || VideoService.Of(engine).Playbacks.Any(p => p.IsPlaying);

    /// <summary>The X server's idle timer reset through a connection of our own (no-op without X).</summary>
    public static Action X11Nudge(DebugLog log)
    {
        var display = IntPtr.Zero;
        var failed = false;
        return () =>
        {
            if (failed)
            {
                return;
            }

            try
            {
                if (display == IntPtr.Zero)
                {
                    display = XOpenDisplay(null);
                }

                if (display == IntPtr.Zero)
                {
                    failed = true;
                    return;
                }

                XResetScreenSaver(display);
                XFlush(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                failed = true;
                log.Warning($"The screen saver cannot be held off: {e.Message}");
            }
        };
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XResetScreenSaver(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
