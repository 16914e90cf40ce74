/*
 * Drives the registered animation controllers from the engine's Advance phase. Controllers
 * register when attached to the engine and unregister when detached; each pass goes over a
 * snapshot of them and gives every active, enabled one the same game-clock step.
 */
namespace TofiAR.Platform;

/// <summary>Advances every enabled controller on an active object, once a frame, in game time.</summary>
public sealed class AnimationSystem
{
    private readonly PartList<AnimationController> _controllers = new();
    private readonly GameClock _clock;

    public AnimationSystem(Engine engine)
    {
        _clock = engine.Clock;
        engine.Hook(FramePhase.Advance, Advance);
    }

    public int Count => _controllers.Count;

    internal void Register(AnimationController c) => _controllers.Add(c);

    internal void Unregister(AnimationController c) => _controllers.Remove(c);

    private void Advance()
    {
        var dt = (float)_clock.DeltaTime;
        var list = _controllers.Snapshot();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            // Skipped controllers receive no time, so they resume from where they stopped.
            var c = list[i];
            if (c != null && c.IsActiveAndEnabled)
            {
                c.Advance(dt);
            }
        }
    }
}
