namespace TofiAR.Platform;

/// <summary>
/// Writes the debug log's lines as "[time] LEVEL text" and keeps what it writes bounded however
/// often a line repeats: a line equal to the one before (level and text) that comes within
/// <see cref="RepeatSeconds"/> of it is only counted (a line said now and then is an event and is
/// written each time), and
/// "… repeated N times" is written when another line comes, every <see cref="RepeatReportSeconds"/>
/// of game time while it goes on, and when the writer is closed. A file written this way is also
/// capped: once it passes <see cref="MaxBytes"/> it is moved to "NAME.1" (replacing an older one)
/// and a new file begins, so the two together never hold much more than twice the cap.
/// </summary>
public sealed class LogWriter : IDisposable
{
    /// <summary>A line equal to the one before is counted instead of written when it comes this soon after it.</summary>
    public const double RepeatSeconds = 1;

    /// <summary>How long a run of repeats goes on before its count is written anyway.</summary>
    public const double RepeatReportSeconds = 10;

    private readonly object _gate = new();
    private readonly string? _path;
    private TextWriter _writer;
    private long _written;
    private LogLine? _last;
    private long _repeats;
    private double _lastReportAt;
    private double _lastSeenAt;
    private bool _disposed;

    /// <summary>Writes to a text writer (the console); no cap, since nothing is stored.</summary>
    public LogWriter(TextWriter writer)
    {
        _writer = writer;
        MaxBytes = long.MaxValue;
    }

    /// <summary>Writes to a file, begun afresh, capped at <paramref name="maxBytes"/>.</summary>
    public LogWriter(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        _path = Path.GetFullPath(path);
        if (Path.GetDirectoryName(_path) is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        MaxBytes = maxBytes;
        _writer = Open(_path);
    }

    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    public long MaxBytes { get; }

    /// <summary>The older part of the log once the file has been capped.</summary>
    public static string RotatedPath(string path) => path + ".1";

    /// <summary>The sink to add to <see cref="DebugLog.AddSink"/>.</summary>
    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_last is { } last && last.Level == line.Level && last.Text == line.Text && line.GameTime - _lastSeenAt < RepeatSeconds)
            {
                _repeats++;
                _lastSeenAt = line.GameTime;
                if (line.GameTime - _lastReportAt >= RepeatReportSeconds)
                {
                    WriteRepeats(line.GameTime, line.Level);
                }

                return;
            }

            if (_last is { } previous)
            {
                WriteRepeats(_lastSeenAt, previous.Level);
            }

            _last = line;
            _lastReportAt = _lastSeenAt = line.GameTime;
            Emit(line.GameTime, line.Level, line.Text);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_last is { } last)
            {
                WriteRepeats(_lastSeenAt, last.Level);
            }

            _disposed = true;
            if (_path != null)
            {
                _writer.Dispose();
            }
            else
            {
                _writer.Flush();
            }
        }
    }

    private void WriteRepeats(double time, LogLevel level)
    {
        _lastReportAt = time;
        if (_repeats == 0)
        {
            return;
        }

        Emit(time, level, _repeats == 1 ? "… repeated once" : $"… repeated {_repeats} times");
        _repeats = 0;
    }

    private void Emit(double time, LogLevel level, string text)
    {
        var tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var formatted = $"[{time,9:0.000}] {tag} {text}";
        var bytes = System.Text.Encoding.UTF8.GetByteCount(formatted) + _writer.NewLine.Length;
        if (_path != null && _written > 0 && _written + bytes > MaxBytes)
        {
            Rotate();
        }

        _writer.WriteLine(formatted);
        _writer.Flush();
        _written += bytes;
    }

    private void Rotate()
    {
        _writer.Dispose();
        try
        {
            File.Move(_path!, RotatedPath(_path!), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The older part cannot be kept: the file begins afresh all the same, so it stays bounded.
        }

        _writer = Open(_path!);
        _written = 0;
    }

    private static StreamWriter Open(string path) => new(path, append: false, new System.Text.UTF8Encoding(false));
}
