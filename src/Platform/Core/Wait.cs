namespace TofiAR.Platform;

public enum WaitKind
{
    /// <summary>Resume once this many seconds of game time have passed, and never in the frame that asked.</summary>
    Seconds,
    /// <summary>Resume on the next frame, however much game time it lasted.</summary>
    NextFrame,
    /// <summary>Resume at the end of the current frame, after the GUI pass.</summary>
    EndOfFrame,
    /// <summary>Resume when a sub-sequence ends, in the step of the frame loop where it ends.</summary>
    Sequence,
}

/// <summary>What a step of a <see cref="TimedSequence"/> waits for before the next step runs.</summary>
public readonly record struct Wait
{
    private Wait(WaitKind kind, double seconds, object? sequence = null)
    {
        Kind = kind;
        DurationSeconds = seconds;
        SubSequence = sequence;
    }

    public WaitKind Kind { get; }

    public double DurationSeconds { get; }

    /// <summary>The steps to start, or the started sequence, that a <see cref="WaitKind.Sequence"/> wait waits for.</summary>
    internal object? SubSequence { get; }

    /// <summary>Game time: a wait of 0 s still resumes on a later frame. Use <see cref="NextFrame"/> when one frame is meant.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds);

    public static readonly Wait NextFrame = new(WaitKind.NextFrame, 0);

    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0);

    /// <summary>
    /// Starts <paramref name="steps"/> as a sub-sequence of the same script (its first step at once)
    /// and resumes when it ends. Stopping the waiting sequence stops the sub-sequence too.
    /// </summary>
    public static Wait For(IEnumerator<Wait> steps) => new(WaitKind.Sequence, 0, steps);

    /// <summary>Resumes when a sequence already started ends, however it ends; at once if it has ended.</summary>
    public static Wait For(TimedSequence sequence) => new(WaitKind.Sequence, 0, sequence);
}
