namespace TofiAR.Platform;

/// <summary>
/// Runs the engine without a window on a fixed, stepped clock: the same frames every time.
/// Every behaviour test drives its scene through this host.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineOptions? options = null, double frameDelta = 1.0 / 60.0)
    {
        if (frameDelta <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "a frame must last some time");
        }

        Engine = new Engine(options ?? new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true });
        FrameDelta = frameDelta;
    }

    public Engine Engine { get; }

    public double FrameDelta { get; set; }

    public double Time => Engine.Clock.Time;

    /// <summary>Runs whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameDelta);
        }
    }

    /// <summary>Runs frames until this much more game time has passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Engine.Clock.Time + seconds;
        while (Engine.Clock.Time + 1e-9 < end)
        {
            Engine.Frame(Math.Min(FrameDelta, Math.Max(end - Engine.Clock.Time, 1e-6)));
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Engine.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.Time >= end)
            {
                return false;
            }

            Engine.Frame(FrameDelta);
        }

        return true;
    }
}
