namespace Runtime.Animation;

/// <summary>Where a state stands: which state, its normalized time (1 per clip length; loops count on), length and speed.</summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>True for the state's own name or its "Base Layer.Name" path.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var hash && (hash == ShortNameHash || hash == FullPathHash);
}

/// <summary>A crossfade under way: how far (0..1 of its duration), how long, and whether it left from any state.</summary>
public readonly record struct AnimatorTransitionInfo(float NormalizedTime, float Duration, bool AnyState, int DestinationHash);
