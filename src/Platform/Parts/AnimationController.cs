namespace TofiAR.Platform;

/// <summary>A model's animation state machine, driven by named boolean parameters and states.</summary>
public class AnimationController : Part
{
    private readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);

    /// <summary>The controller definition's name in the content folder.</summary>
    public string Controller = "";

    /// <summary>The state now playing, or null before any.</summary>
    public string? CurrentState { get; protected set; }

    public virtual void SetBool(string parameter, bool value) => _parameters[parameter] = value;

    public virtual bool GetBool(string parameter) => _parameters.TryGetValue(parameter, out var v) && v;

    /// <summary>Plays a named state from its start.</summary>
    public virtual void Play(string state) => CurrentState = state;

    /// <summary>Back to the default pose and state, every parameter false.</summary>
    public virtual void Rebind()
    {
        _parameters.Clear();
        CurrentState = null;
    }
}
