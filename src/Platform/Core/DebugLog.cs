namespace TofiAR.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text, double GameTime);

/// <summary>The engine's one debug log: behaviours and the engine write here; sinks copy it out.</summary>
public sealed class DebugLog
{
    private const int KeptLines = 20_000;
    private readonly List<LogLine> _lines = [];
    private readonly List<Action<LogLine>> _sinks = [];
    private readonly HashSet<string> _onceKeys = [];
    private readonly object _gate = new();
    private readonly Func<double> _time;

    public DebugLog(Func<double> time) => _time = time;

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public void AddSink(Action<LogLine> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a line only the first time this key is seen, so a repeated fault is told once.</summary>
    public void Once(string key, LogLevel level, string text)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key))
            {
                return;
            }
        }

        Write(level, text);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    // The scene loader's thread logs too, hence the lock; the frame loop is the usual writer.
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _time());
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (_lines.Count == KeptLines)
            {
                _lines.RemoveRange(0, KeptLines / 4);
            }

            _lines.Add(line);
            sinks = _sinks.Count == 0 ? [] : _sinks.ToArray();
        }

        foreach (var sink in sinks)
        {
            sink(line);
        }
    }
}
