using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The scan loading effect's parts as every script that plays it holds them: the two particle
/// effects and the loading sound, found by name, one object so the holders cannot drift apart.
/// </summary>
public sealed class LoadingEffectParts
{
    /// <summary>The field of dots, from "Particle_System_DOT".</summary>
    public ParticleEffect? Loading_VFX_01;

    /// <summary>The twinkle, from "Particle_System_TWINKLE".</summary>
    public ParticleEffect? Loading_VFX_02;

    /// <summary>The loading sound, from "Loading_SFX".</summary>
    public AudioSource? Loading_SFX;

    /// <summary>Fills the three from their scene objects.</summary>
    public void FindAll(Engine engine)
    {
        Loading_VFX_01 = ScanLoadingEffect.FindEffect(engine, ScanLoadingEffect.Dots);
        Loading_VFX_02 = ScanLoadingEffect.FindEffect(engine, ScanLoadingEffect.Twinkle);
        Loading_SFX = ScanLoadingEffect.FindSound(engine);
    }
}

/// <summary>A script that plays the scan loading effect: its parts and its two look-up sequences.</summary>
public interface ILoadingEffectHolder
{
    LoadingEffectParts Loading { get; }

    Engine Engine { get; }

    TimedSequence StartSequence(IEnumerator<Wait> steps);

    IEnumerator<Wait> Get_ParticleSystem_01();

    IEnumerator<Wait> Get_ParticleSystem_02();
}

/// <summary>When the play step runs and whether the sequences linger a frame before they end.</summary>
public sealed record LoadingEffectTiming(double PlayLeadInSeconds, bool EndAfterAFrame);

/// <summary>
/// The loading feedback between a page's recognition and its models' rise. Play restarts the
/// sound and both effects from empty; stop ends emission one second after it is asked and leaves
/// the sound to finish its clip. Requests never cancel one another.
/// </summary>
public static class ScanLoadingEffect
{
    public const string Dots = "Particle_System_DOT";
    public const string Twinkle = "Particle_System_TWINKLE";
    public const string Sound = "Loading_SFX";

    public const double StopAfterSeconds = 1.0;

    /// <summary>Played inside the request itself.</summary>
    public static readonly LoadingEffectTiming AtOnce = new(0, EndAfterAFrame: false);

    /// <summary>The scan-marker copies: play half a second after the find.</summary>
    public static readonly LoadingEffectTiming ScanMarker = new(0.5, EndAfterAFrame: true);

    public static ParticleEffect? FindEffect(Engine engine, string objectName) => engine.Find(objectName)?.GetPart<ParticleEffect>();

    public static AudioSource? FindSound(Engine engine) => engine.Find(Sound)?.GetPart<AudioSource>();

    public static IEnumerator<Wait> Play(ILoadingEffectHolder holder, LoadingEffectTiming timing)
    {
        if (timing.PlayLeadInSeconds > 0)
        {
            yield return Wait.Seconds(timing.PlayLeadInSeconds);
        }

        holder.StartSequence(holder.Get_ParticleSystem_01());
        holder.StartSequence(holder.Get_ParticleSystem_02());
        holder.Loading.Loading_SFX?.Play();
        holder.Loading.Loading_VFX_01?.Clear();
        holder.Loading.Loading_VFX_02?.Clear();
        holder.Loading.Loading_VFX_01?.Play();
        holder.Loading.Loading_VFX_02?.Play();
    }

    public static IEnumerator<Wait> Stop(ILoadingEffectHolder holder, LoadingEffectTiming timing)
    {
        holder.StartSequence(holder.Get_ParticleSystem_01());
        holder.StartSequence(holder.Get_ParticleSystem_02());
        yield return Wait.Seconds(StopAfterSeconds);
        // Emission ends; live particles fade on their own and the sound plays to the end of its clip.
        holder.Loading.Loading_VFX_01?.StopEmitting();
        holder.Loading.Loading_VFX_02?.StopEmitting();
        if (timing.EndAfterAFrame)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Looks the dots up again, in the sequence's first step.</summary>
    public static IEnumerator<Wait> FindDots(ILoadingEffectHolder holder, LoadingEffectTiming timing)
    {
        holder.Loading.Loading_VFX_01 = FindEffect(holder.Engine, Dots);
        if (timing.EndAfterAFrame)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Looks the twinkle up again, in the sequence's first step.</summary>
    public static IEnumerator<Wait> FindTwinkle(ILoadingEffectHolder holder, LoadingEffectTiming timing)
    {
        holder.Loading.Loading_VFX_02 = FindEffect(holder.Engine, Twinkle);
        if (timing.EndAfterAFrame)
        {
            yield return Wait.NextFrame;
        }
    }
}
