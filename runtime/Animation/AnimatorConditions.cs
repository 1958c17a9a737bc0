namespace Runtime.Animation;

/// <summary>How a condition tests its parameter, numbered as the reference engine numbers them.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

/// <summary>One test of a transition on a parameter of the controller.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// A way out of a state (or out of any state): taken when all its conditions hold and, with an exit time, once
/// the state's normalized time has passed it. The destination starts at <see cref="Offset"/> (normalized) and
/// the two states are crossfaded over <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorStateTransition(string Destination, IReadOnlyList<AnimatorCondition> Conditions, bool HasExitTime, float ExitTime, float Duration, float Offset, bool CanTransitionToSelf)
{
    public AnimatorState DestinationState { get; internal set; } = null!;

    /// <summary>True for a transition out of any state.</summary>
    public bool IsAnyState { get; init; }
}
