namespace TofiAR.Platform;

public enum TraceKind
{
    Parameter,
    State,
    Sound,
    Particles,

    /// <summary>A character controller's position, each time it has gone a metre on.</summary>
    Position,

    /// <summary>A lesson character ready for the child's hands, or let go by them: where it stands on screen.</summary>
    Hands,
}

/// <summary>One thing that played: what, on which object, at which game time.</summary>
public readonly record struct TraceEntry(double Time, TraceKind Kind, string Object, string Name, string Detail)
{
    public override string ToString() => $"[{Time:0.000}] {Kind} {Object}: {Name}{(Detail.Length > 0 ? " " + Detail : "")}";
}

/// <summary>
/// A record of every animation parameter change, state play, sound play and particle play, and
/// of where walking characters got to, for tests to read and the desktop host to write to the log.
/// Off unless switched on.
/// </summary>
public sealed class PlaybackTrace
{
    private readonly List<TraceEntry> _entries = [];
    private readonly GameClock _clock;
    private readonly DebugLog _log;

    public PlaybackTrace(GameClock clock, DebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    public bool Enabled { get; set; }

    /// <summary>Also writes each entry to the debug log as it happens.</summary>
    public bool WriteToLog { get; set; }

    public IReadOnlyList<TraceEntry> Entries => _entries;

    public void Record(TraceKind kind, SceneObject obj, string name, string detail = "")
    {
        if (!Enabled)
        {
            return;
        }

        var entry = new TraceEntry(_clock.Time, kind, obj.Name, name, detail);
        _entries.Add(entry);
        if (WriteToLog)
        {
            _log.Info($"trace: {entry}");
        }
    }

    /// <summary>Entries of one kind, optionally only for one object name.</summary>
    public List<TraceEntry> Of(TraceKind kind, string? objectName = null) =>
        _entries.FindAll(e => e.Kind == kind && (objectName == null || e.Object == objectName));

    public void Clear() => _entries.Clear();
}
