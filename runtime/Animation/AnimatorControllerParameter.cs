namespace Runtime.Animation;

/// <summary>The kinds of animator parameter, numbered as the reference engine numbers them.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter of a controller: its name, kind and starting value.</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    /// <summary>The identifier the animator's setters take (<see cref="Animator.StringToHash"/> of the name).</summary>
    public int NameHash { get; } = Animator.StringToHash(Name);
}
