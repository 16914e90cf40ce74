using OpenCvSharp;

namespace TofiAR.Vision.Tracking;

/// <summary>What the main thread reads once per frame: every change since its last poll and the latest targets.</summary>
public sealed record TrackerPoll(IReadOnlyList<TargetEvent> Events, TrackerResult? Latest, long DroppedFrames);

/// <summary>
/// Runs an <see cref="ImageTracker"/> on its own thread. Only the newest submitted frame is worked on: a frame
/// that arrives while another waits replaces it, so the tracker never falls behind the camera. The main thread
/// submits camera frames and calls <see cref="Poll"/> once per frame; events are never lost between polls.
/// The worker owns the tracker and disposes it.
/// </summary>
public sealed class TrackerWorker : IDisposable
{
    private readonly ImageTracker _tracker;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly List<TargetEvent> _pendingEvents = [];
    private Mat _waiting = new();
    private Mat _working = new();
    private bool _hasWaiting;
    private bool _inProgress;
    private double _waitingTime;
    private TrackerResult? _latest;
    private long _dropped;
    private volatile bool _stopping;
    private Exception? _failure;

    public TrackerWorker(ImageTracker tracker)
    {
        _tracker = tracker;
        _thread = new Thread(Run) { IsBackground = true, Name = "vision" };
        _thread.Start();
    }

    /// <summary>Hands a frame to the vision thread (copied; the caller may reuse it at once).</summary>
    public void Submit(Mat frame, double timeSeconds)
    {
        lock (_gate)
        {
            if (_hasWaiting)
            {
                _dropped++;
            }
            frame.CopyTo(_waiting);
            _waitingTime = timeSeconds;
            _hasWaiting = true;
        }
        _wake.Set();
    }

    public TrackerPoll Poll()
    {
        lock (_gate)
        {
            if (_failure is not null)
            {
                throw new InvalidOperationException("the vision thread failed", _failure);
            }
            var events = _pendingEvents.ToArray();
            _pendingEvents.Clear();
            return new TrackerPoll(events, _latest, _dropped);
        }
    }

    /// <summary>True while a submitted frame has not been taken up yet or is being worked on.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _hasWaiting || _inProgress;
            }
        }
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne();
            double time;
            lock (_gate)
            {
                if (!_hasWaiting)
                {
                    continue;
                }
                (_waiting, _working) = (_working, _waiting);
                _hasWaiting = false;
                _inProgress = true;
                time = _waitingTime;
            }
            try
            {
                var result = _tracker.Process(_working, time);
                lock (_gate)
                {
                    _pendingEvents.AddRange(result.Events);
                    _latest = result;
                    _inProgress = false;
                }
            }
            catch (Exception e) when (e is OpenCVException or InvalidOperationException or ArgumentException)
            {
                lock (_gate)
                {
                    _failure = e;
                    _inProgress = false;
                }
                return;
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
        _waiting.Dispose();
        _working.Dispose();
        _tracker.Dispose();
    }
}
