namespace Runtime.Animation;

/// <summary>
/// A state machine asset (a ".controller" file): parameters with their defaults, states with clips, speeds and
/// behaviours, and transitions from a state or from any state. Shared by every animator that uses it; each
/// animator keeps its own parameter values, current state and behaviour instances.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The one layer's name, the prefix of full state paths.</summary>
    public const string LayerName = "Base Layer";

    private readonly Dictionary<string, AnimatorState> statesByName;

    internal AnimatorController(string name, IReadOnlyList<AnimatorControllerParameter> parameters, IReadOnlyList<AnimatorState> states, AnimatorState defaultState, IReadOnlyList<AnimatorStateTransition> anyStateTransitions)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        statesByName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public AnimatorState DefaultState { get; }

    /// <summary>Tried before the current state's own transitions, so they win when both could be taken.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions { get; }

    public AnimatorState? FindState(string name) => statesByName.GetValueOrDefault(name);

    /// <summary>The state whose short name or "Base Layer.Name" hashes to this identifier, or null.</summary>
    public AnimatorState? FindState(int hash) => States.FirstOrDefault(s => s.NameHash == hash || s.FullPathHash == hash);

    public override string ToString() => $"Animator controller '{Name}' ({States.Count} states)";
}
