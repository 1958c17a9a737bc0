namespace Runtime.Animation;

/// <summary>
/// Named curves for properties of an object and its descendants. A binding names the object by a path from
/// the animated object ("" for itself, "Child/Grandchild") and a property: "localPosition.x|y|z",
/// "localScale.x|y|z", "localEulerAngles.x|y|z", "active", or any property an <see cref="IAnimatable"/> takes.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> bindings = new();

    public AnimationClip(string name = "Clip") => Name = name;

    public string Name { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public IReadOnlyList<CurveBinding> Bindings => bindings;

    /// <summary>The time of the last key of any curve.</summary>
    public float Length => bindings.Count == 0 ? 0f : bindings.Max(b => b.Curve.Length == 0 ? 0f : b.Curve[b.Curve.Length - 1].Time);

    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (string.IsNullOrEmpty(property))
            throw new ArgumentException("A curve binding needs a property name, such as \"localPosition.x\".", nameof(property));
        bindings.RemoveAll(b => b.Path == path && b.Property == property);
        bindings.Add(new CurveBinding(path ?? "", property, curve));
        return this;
    }
}

public sealed record CurveBinding(string Path, string Property, AnimationCurve Curve);

/// <summary>A component whose own properties an animation clip may drive.</summary>
public interface IAnimatable
{
    /// <summary>Applies an animated value; false when the property is not one of this component's.</summary>
    bool SetAnimatedValue(string property, float value);
}
