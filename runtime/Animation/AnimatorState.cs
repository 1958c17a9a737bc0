using Runtime.Content;

namespace Runtime.Animation;

/// <summary>
/// A state of a controller: the clip it plays (by the clip's name among the animator's clips), how fast, whether
/// it loops, its behaviours and its transitions out.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string? clip, float speed, bool loop, IReadOnlyList<AnimatorStateTransition> transitions, IReadOnlyList<ValuePlan> behaviours, IReadOnlyList<Type> behaviourTypes)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
        Transitions = transitions;
        Behaviours = behaviours;
        BehaviourTypes = behaviourTypes;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(AnimatorController.LayerName + "." + name);
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The hash of "Base Layer.Name", as state queries report it.</summary>
    public int FullPathHash { get; }

    /// <summary>The name of the clip it plays, or null for a state without motion.</summary>
    public string? Clip { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimatorStateTransition> Transitions { get; }

    /// <summary>The behaviour types, in order; each animator makes its own instances.</summary>
    public IReadOnlyList<Type> BehaviourTypes { get; }

    internal IReadOnlyList<ValuePlan> Behaviours { get; }

    public override string ToString() => Name;
}
