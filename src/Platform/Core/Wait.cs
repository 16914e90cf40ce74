namespace TofiAR.Platform;

public enum WaitKind
{
    /// <summary>Resume on a later frame once this many seconds of game time have passed.</summary>
    Seconds,
    /// <summary>Resume on the next frame.</summary>
    NextFrame,
    /// <summary>Resume at the end of the current frame, after the GUI pass.</summary>
    EndOfFrame,
}

/// <summary>What a step of a <see cref="TimedSequence"/> waits for before the next step runs.</summary>
public readonly record struct Wait(WaitKind Kind, double DurationSeconds)
{
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds);
    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0);
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0);
}
