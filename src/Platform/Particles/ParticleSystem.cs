namespace TofiAR.Platform;

/// <summary>Steps every particle effect once a frame in game time.</summary>
public sealed class ParticleSystem
{
    private readonly PartList<ParticleEffect> _effects = new();
    private readonly GameClock _clock;

    public ParticleSystem(Engine engine)
    {
        _clock = engine.Clock;
        engine.Hook(FramePhase.Advance, Advance);
    }

    public int Count => _effects.Count;

    /// <summary>Live particles over every effect.</summary>
    public int LiveParticles
    {
        get
        {
            var total = 0;
            foreach (var e in _effects.Snapshot())
            {
                // A null entry in the snapshot adds 0 instead of throwing.
                total += e?.ParticleCount ?? 0;
            }

            return total;
        }
    }

    /// <summary>The effects to walk now (null slots are effects that left), without allocating.</summary>
    public List<ParticleEffect?> Effects => _effects.Snapshot();

    internal void Register(ParticleEffect e) => _effects.Add(e);

    internal void Unregister(ParticleEffect e) => _effects.Remove(e);

    private void Advance()
    {
        // Read once, so every effect in this pass steps by the same time.
        var dt = (float)_clock.DeltaTime;
        var list = _effects.Snapshot();
        // Fixed before the loop, so entries appended while effects advance are not stepped in this
        // pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            list[i]?.Advance(dt);
        }
    }
}
