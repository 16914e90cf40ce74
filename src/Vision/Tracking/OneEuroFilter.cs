namespace TofiAR.Vision.Tracking;

/// <summary>
/// The One Euro filter: a low-pass filter whose cut-off rises with speed, so a page held still does not
/// shake and a page moved quickly does not lag.
/// </summary>
public sealed class OneEuroFilter(double minCutoff = 1.0, double beta = 0.05, double derivativeCutoff = 1.0)
{
    private double _value;
    private double _derivative;
    private double _lastTime;
    private bool _started;

    public double Filter(double value, double timeSeconds)
    {
        if (!_started || timeSeconds <= _lastTime)
        {
            if (!_started)
            {
                _value = value;
                _derivative = 0;
                _started = true;
                _lastTime = timeSeconds;
            }
            return _value;
        }
        var dt = timeSeconds - _lastTime;
        _lastTime = timeSeconds;
        var derivative = (value - _value) / dt;
        _derivative += Alpha(dt, derivativeCutoff) * (derivative - _derivative);
        var cutoff = minCutoff + beta * Math.Abs(_derivative);
        _value += Alpha(dt, cutoff) * (value - _value);
        return _value;
    }

    public void Reset() => _started = false;

    private static double Alpha(double dt, double cutoff)
    {
        var tau = 1.0 / (2 * Math.PI * cutoff);
        return 1.0 / (1.0 + tau / dt);
    }
}
