namespace TofiAR.Platform;

/// <summary>
/// An animation state machine as data: states that each play a clip, boolean parameters, and
/// transitions taken when parameters match and/or the state's clip has ended. A state that clears
/// its own trigger parameter on entry plays once and can return to idle at its end.
/// </summary>
public sealed class ControllerDefinition
{
    public string Name { get; init; } = "";

    /// <summary>The state entered at start and on rebind; the first state when empty.</summary>
    public string DefaultState { get; init; } = "";

    /// <summary>Every parameter the controller knows, each false at start.</summary>
    public List<string> Parameters { get; init; } = [];

    public List<StateDefinition> States { get; init; } = [];

    /// <summary>Checked in order each frame; the first that matches is taken.</summary>
    public List<TransitionDefinition> Transitions { get; init; } = [];

    /// <summary>Clips that belong to this controller; other clip names come from the content library.</summary>
    public List<AnimationClip> Clips { get; init; } = [];

    public StateDefinition? FindState(string name)
    {
        foreach (var s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Checks names refer to something; the reasons found, empty when sound.</summary>
    public List<string> Problems(Func<string, AnimationClip?> clips)
    {
        var problems = new List<string>();
        if (States.Count == 0)
        {
            problems.Add("no states");
        }

        if (DefaultState.Length > 0 && FindState(DefaultState) == null)
        {
            problems.Add($"default state '{DefaultState}' is not a state");
        }

        foreach (var s in States)
        {
            if (s.Clip.Length > 0 && clips(s.Clip) == null)
            {
                problems.Add($"state '{s.Name}' plays unknown clip '{s.Clip}'");
            }

            foreach (var p in s.ClearOnEnter)
            {
                if (!Parameters.Contains(p))
                {
                    problems.Add($"state '{s.Name}' clears unknown parameter '{p}'");
                }
            }
        }

        foreach (var t in Transitions)
        {
            if (t.From != TransitionDefinition.AnyState && FindState(t.From) == null)
            {
                problems.Add($"transition from unknown state '{t.From}'");
            }

            if (FindState(t.To) == null)
            {
                problems.Add($"transition to unknown state '{t.To}'");
            }

            foreach (var p in t.When.Keys)
            {
                if (!Parameters.Contains(p))
                {
                    problems.Add($"transition {t.From} -> {t.To} tests unknown parameter '{p}'");
                }
            }

            if (t.When.Count == 0 && !t.AtEnd)
            {
                problems.Add($"transition {t.From} -> {t.To} has no condition");
            }
        }

        return problems;
    }
}

public sealed class StateDefinition
{
    public string Name { get; init; } = "";

    /// <summary>The clip played; empty for a state that holds the pose.</summary>
    public string Clip { get; init; } = "";

    /// <summary>Playback rate; 1 is the clip's own speed.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? Loop { get; init; }

    /// <summary>Parameters set false as the state is entered.</summary>
    public List<string> ClearOnEnter { get; init; } = [];
}

public sealed class TransitionDefinition
{
    public const string AnyState = "*";

    /// <summary>A state name, or "*" for any state other than the target.</summary>
    public string From { get; init; } = AnyState;

    public string To { get; init; } = "";

    /// <summary>Parameter values that must all hold.</summary>
    public Dictionary<string, bool> When { get; init; } = [];

    /// <summary>Only once the state's clip has played to its end (the first cycle, for a loop).</summary>
    public bool AtEnd { get; init; }
}
