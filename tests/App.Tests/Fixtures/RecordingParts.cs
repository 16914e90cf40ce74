/*
 * Stands in for the platform's animation, sound and particle parts in test scenes, writing each
 * request into the shared Journal before the base class carries it out. The base call keeps real
 * state, such as animator parameters, readable by tests.
 */
using TofiAR.Platform;

namespace TofiAR.App.Tests.Fixtures;

/// <summary>An animation controller that writes every request into the journal.</summary>
public sealed class RecordingAnimator(Journal journal) : AnimationController
{
    public override void SetBool(string parameter, bool value)
    {
        // Spelled out in lower case because tests match the whole text, as in
        // "anim_button_lanjut=true"; bool's own text would be "True". A request that changes
        // nothing is recorded too.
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

