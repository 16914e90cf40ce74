namespace TofiAR.Platform;

/// <summary>Game time as the frame loop advances it. Behaviours read time only from here.</summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the engine started, at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds between the previous frame and this one.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public double FixedDeltaTime { get; set; } = 0.02;

    /// <summary>Number of frames started so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync: 0 off, 1 every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Longest frame delta the loop accepts, so a stall does not run a burst of physics steps.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    internal void BeginFrame(double delta)
    {
        if (delta < 0 || double.IsNaN(delta))
        {
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "frame delta must be a non-negative number");
        }

        DeltaTime = Math.Min(delta, MaximumDeltaTime);
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The local date and time, as a service: captures name files with it, tests set it.</summary>
public sealed class LocalClock
{
    private DateTime? _fixed;
    private readonly Func<DateTime> _system;

    public LocalClock(Func<DateTime> system) => _system = system;

    public DateTime Now => _fixed ?? _system();

    /// <summary>Pins the clock to a moment (tests).</summary>
    public void Set(DateTime moment) => _fixed = moment;
}
