namespace TofiAR.Platform;

/// <summary>A particle effect on its object.</summary>
public class ParticleEffect : Part
{
    /// <summary>The effect definition's name in the content folder.</summary>
    public string Effect = "";

    public bool PlayOnAwake;

    public virtual bool IsEmitting { get; protected set; }

    /// <summary>Starts emitting, child effects included.</summary>
    public virtual void Play() => IsEmitting = true;

    /// <summary>Removes every live particle at once.</summary>
    public virtual void Clear()
    {
    }

    /// <summary>Stops emitting; live particles live out their lifetime.</summary>
    public virtual void StopEmitting() => IsEmitting = false;
}
