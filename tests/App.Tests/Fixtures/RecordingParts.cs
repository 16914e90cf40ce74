using TofiAR.Platform;

namespace TofiAR.App.Tests.Fixtures;

/// <summary>An animation controller that writes every request into the journal.</summary>
public sealed class RecordingAnimator(Journal journal) : AnimationController
{
    public override void SetBool(string parameter, bool value)
    {
        journal.Add(this, $"{parameter}={(value ? "true" : "false")}");
        base.SetBool(parameter, value);
    }

    public override void Play(string state)
    {
        journal.Add(this, $"play {state}");
        base.Play(state);
    }

    public override void Rebind()
    {
        journal.Add(this, "rebind");
        base.Rebind();
    }
}

public sealed class RecordingAudio(Journal journal) : AudioSource
{
    public override void Play()
    {
        journal.Add(this, "play");
        base.Play();
    }

    public override void Stop()
    {
        journal.Add(this, "stop");
        base.Stop();
    }
}

public sealed class RecordingParticles(Journal journal) : ParticleEffect
{
    public override void Play()
    {
        journal.Add(this, "play");
        base.Play();
    }

    public override void Clear()
    {
        journal.Add(this, "clear");
        base.Clear();
    }

    public override void StopEmitting()
    {
        journal.Add(this, "stop emitting");
        base.StopEmitting();
    }
}

/// <summary>Random draws the test decides; each draw's range is kept, and a value outside it fails.</summary>
public sealed class ScriptedRandom : RandomService
{
    private readonly Queue<int> _next = new();

    public List<(int Min, int Max)> Draws { get; } = [];

    /// <summary>Queues the values the next draws give; once they run out a draw gives its lower bound.</summary>
    public void Next(params int[] values)
    {
        foreach (var v in values)
        {
            _next.Enqueue(v);
        }
    }

    public override int Range(int minInclusive, int maxExclusive)
    {
        Draws.Add((minInclusive, maxExclusive));
        if (_next.Count == 0)
        {
            return minInclusive;
        }

        var value = _next.Dequeue();
        if (value < minInclusive || value >= maxExclusive)
        {
            throw new InvalidOperationException($"scripted draw {value} is outside [{minInclusive}, {maxExclusive})");
        }

        return value;
    }
}
