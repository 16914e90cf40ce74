/*
 * Gathers a controller step by step: states, motions and transitions are added through chained
 * calls, and Build turns them into a definition, checks it and throws if it has problems. Each
 * adding call returns the maker itself, so calls can be chained or made in loops. Build comes
 * last, as it reads what has been gathered so far.
 */
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>Collects states, their motions and transitions into one controller definition.</summary>
public sealed class ControllerMaker(string name, params string[] parameters)
{
    private readonly List<StateDefinition> _states = [];
    private readonly List<TransitionDefinition> _transitions = [];
    /// <summary>
    /// Keyed by state name, not clip name, so two states playing one motion have an entry each.
    /// </summary>
    private readonly Dictionary<string, Motion> _motions = new(StringComparer.Ordinal);
    private string _default = "";

    public IReadOnlyDictionary<string, Motion> Motions => _motions;

    /// <summary>A state playing a motion; the first one added is the default unless another is named.</summary>
    public ControllerMaker State(string state, Motion motion, params string[] clearOnEnter)
    {
        _motions[state] = motion;
        _states.Add(new StateDefinition { Name = state, Clip = motion.Name, ClearOnEnter = [.. clearOnEnter] });
        if (_default.Length == 0)
        {
            _default = state;
        }

        return this;
    }

    /// <summary>
    /// Wins whether it is called before or after State, which sets the default only while it is
    /// still empty.
    /// </summary>
    public ControllerMaker Default(string state)
    {
        _default = state;
        return this;
    }

    /// <summary>
    /// With value false the transition waits for the parameter to be off, as when a walk stops.
    /// </summary>
    public ControllerMaker When(string from, string to, string parameter, bool value = true) =>
        Add(new TransitionDefinition { From = from, To = to, When = new() { [parameter] = value } });

    public ControllerMaker AtEnd(string from, string to) =>
        Add(new TransitionDefinition { From = from, To = to, AtEnd = true });

    public ControllerMaker Add(TransitionDefinition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public ControllerDefinition Build()
    {
        // Keyed by clip name, so states that share a motion yield one clip; for a repeated name
        // the first is kept.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var m in _motions.Values)
        {
            clips.TryAdd(m.Name, m.ToClip());
        }

        var definition = new ControllerDefinition
        {
            Name = name,
            DefaultState = _default,
            Parameters = [.. parameters],
            States = _states,
            Transitions = _transitions,
            Clips = [.. clips.Values],
        };
        // The check finds clips by name through this lookup, and the exception lists all problems
        // found at once.
        var problems = definition.Problems(c => clips.GetValueOrDefault(c));
        return problems.Count == 0 ? definition : throw new InvalidOperationException($"{name}: {string.Join("; ", problems)}");
    }
}
