namespace TofiAR.Platform;

public enum TrackerEventKind
{
    Found,
    Lost,
    Ready,
    End,
}

/// <summary>What the tracker passes with an event: its kind, the current target object and a data value.</summary>
public readonly record struct TrackerEvent(TrackerEventKind Kind, SceneObject? CurrentTarget, object? Data = null)
{
    /// <summary>The kind as the tracker names it: "findEvent", "lostEvent", "readyEvent", "endEvent".</summary>
    public string KindName => NameOf(Kind);

    public static string NameOf(TrackerEventKind kind) => kind switch
    {
        TrackerEventKind.Found => "findEvent",
        TrackerEventKind.Lost => "lostEvent",
        TrackerEventKind.Ready => "readyEvent",
        _ => "endEvent",
    };
}
