using TofiAR.Platform;

namespace TofiAR.Letters.Tests;

/// <summary>A controller that remembers when each parameter was set and each state played.</summary>
internal sealed class RecordingController : AnimationController
{
    public readonly List<(double Time, string What)> Events = [];

    public override void SetBool(string parameter, bool value)
    {
        base.SetBool(parameter, value);
        if (value)
        {
            Events.Add((Engine.Clock.Time, parameter));
        }
    }

    public override void Play(string state)
    {
        base.Play(state);
        Events.Add((Engine.Clock.Time, "play:" + state));
    }

    public double? TimeOf(string what) => Events.Where(e => e.What == what).Select(e => (double?)e.Time).FirstOrDefault();

    public int Count(string what) => Events.Count(e => e.What == what);
}

/// <summary>A sound that remembers when it was started.</summary>
internal sealed class RecordingSound : AudioSource
{
    public readonly List<double> Plays = [];

    public override void Play()
    {
        base.Play();
        Plays.Add(Engine.Clock.Time);
    }
}
