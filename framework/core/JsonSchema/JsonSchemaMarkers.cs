/*
 * Carries JSON-schema facts on configuration fields as attributes: limits, lengths, patterns,
 * titles and display hints. The markers store their constructor arguments and, apart from
 * JsonDescriptionAttribute, offer a PropertyName; reading them is left to callers. Those derived
 * from JsonMultiPropertyAttribute give the name through an instance, so it can depend on the
 * arguments, while the others derive from Attribute directly. Validate runs only when a caller
 * asks, since constructing a marker never invokes it.
 */
using System.Drawing;

namespace Veltrane.Serialization.JsonSchema;

/// <summary>How much detail an authoring tool shows for a field.</summary>
public enum DisplayFidelityLevel
{
    /// <summary>
    /// Zero is also what default(DisplayFidelityLevel) yields, so a level that was never assigned
    /// reads as All and not as Default.
    /// </summary>
    All = 0,
    Default = 1,
    Advanced = 2,
    Basic = 3,
}

/// <summary>A marker that can check the field type it stands on.</summary>
public interface IJsonAttributeValidation
{
    bool Validate(Type type);
}

/// <summary>Base of the markers that put one or more JSON-schema properties on a field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public abstract class JsonMultiPropertyAttribute : Attribute
{
    /// <summary>
    /// Belongs to one attribute instance. Reflection builds new instances on each lookup, so
    /// anything added here is seen only by code that keeps the same instance.
    /// </summary>
    public List<Attribute> customAttributesList = [];

    /// <summary>The schema property name this marker sets.</summary>
    public abstract string PropertyName { get; }

    /// <summary>
    /// Returns the label unchanged unless a subclass overrides it.
    /// </summary>
    public virtual string BuildLabel(string label) => label;
}

/// <summary>Base of the text-constraint markers, which also carry the colour shown for an invalid value.</summary>
public abstract class JsonStringMultiPropertyAttribute : JsonMultiPropertyAttribute
{
    /// <summary>Red (1, 0, 0, 1) by default.</summary>
    public Color newColor = Color.FromArgb(255, 255, 0, 0);
}

internal static class NumberTypes
{
    /// <summary>
    /// Compares exact types, so int passes while int?, char and enum types do not, even an enum
    /// stored as int.
    /// </summary>
    public static bool IsNumber(Type type) =>
        type == typeof(sbyte) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort) || type == typeof(int) || type == typeof(uint)
        || type == typeof(long) || type == typeof(ulong) || type == typeof(decimal) || type == typeof(double) || type == typeof(float);
}

/// <summary>
/// The attribute usage is inherited from JsonMultiPropertyAttribute: fields only, and several
/// markers may stand on the same field.
/// </summary>
public sealed class JsonMinimumAttribute(float value, bool exclusive = false) : JsonMultiPropertyAttribute, IJsonAttributeValidation
{
    /// <summary>
    /// A float keeps about seven significant digits, so a limit of 16777217 is stored as 16777216.
    /// </summary>
    public float Value { get; } = value;
    public bool Exclusive { get; } = exclusive;
    /// <summary>
    /// The flag selects the keyword rather than adding a second property: (5) gives "minimum" with
    /// 5, (5, true) gives "exclusiveMinimum" with 5.
    /// </summary>
    public override string PropertyName => Exclusive ? "exclusiveMinimum" : "minimum";
    public bool Validate(Type type) => NumberTypes.IsNumber(type);
}

public sealed class JsonMaximumAttribute(float value, bool exclusive = false) : JsonMultiPropertyAttribute, IJsonAttributeValidation
{
    public float Value { get; } = value;
    public bool Exclusive { get; } = exclusive;
    public override string PropertyName => Exclusive ? "exclusiveMaximum" : "maximum";
    public bool Validate(Type type) => NumberTypes.IsNumber(type);
}

/// <summary>
/// Separate from JsonMinimumAttribute only in its property names, so a field can carry both limits
/// without one replacing the other's keyword.
/// </summary>
public sealed class JsonAlgorithmMinimumAttribute(float value, bool exclusive = false) : JsonMultiPropertyAttribute, IJsonAttributeValidation
{
    public float Value { get; } = value;
    public bool Exclusive { get; } = exclusive;
    public override string PropertyName => Exclusive ? "algorithmExclusiveMinimum" : "algorithmMinimum";
    public bool Validate(Type type) => NumberTypes.IsNumber(type);
}

public sealed class JsonAlgorithmMaximumAttribute(float value, bool exclusive = false) : JsonMultiPropertyAttribute, IJsonAttributeValidation
{
    public float Value { get; } = value;
    public bool Exclusive { get; } = exclusive;
    public override string PropertyName => Exclusive ? "algorithmExclusiveMaximum" : "algorithmMaximum";
    public bool Validate(Type type) => NumberTypes.IsNumber(type);
}

/// <summary>
/// Unlike the limit markers, it does not implement IJsonAttributeValidation, so a check made
/// through that interface passes over it.
/// </summary>
public sealed class JsonAlgorithmDeviationAttribute(float value) : JsonMultiPropertyAttribute
{
    public float Value { get; } = value;
    public override string PropertyName => "algorithmDeviation";
}

public sealed class JsonAlgorithmPercentageDeviationAttribute(float value) : JsonMultiPropertyAttribute
{
    public float Value { get; } = value;
    public override string PropertyName => "algorithmPercentageDeviation";
}

public sealed class JsonMinLengthAttribute(int minLength) : JsonStringMultiPropertyAttribute
{
    public int MinLength { get; } = minLength;
    public override string PropertyName => "minLength";
}

public sealed class JsonMaxLengthAttribute(int maxLength) : JsonStringMultiPropertyAttribute
{
    public int MaxLength { get; } = maxLength;
    public override string PropertyName => "maxLength";
}

public sealed class JsonPatternAttribute(string pattern) : JsonStringMultiPropertyAttribute
{
    /// <summary>
    /// Kept as plain text; the constructor does not parse it as an expression, so a malformed
    /// pattern raises no error at this point.
    /// </summary>
    public string Pattern { get; } = pattern;
    public override string PropertyName => "pattern";
}

public sealed class JsonTextAreaAttribute : JsonStringMultiPropertyAttribute
{
    public override string PropertyName => "";
}

/// <summary>
/// Declares its own usage without AllowMultiple, so a second marker of this type on the same field
/// is a compile error.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonMultipleOfAttribute(float value) : Attribute, IJsonAttributeValidation
{
    public float Value { get; } = value;
    /// <summary>
    /// Static, so the name can be read without an instance, but not through a
    /// JsonMultiPropertyAttribute reference.
    /// </summary>
    public static string PropertyName => "multipleOf";
    /// <summary>
    /// The answer depends on the value alone: 0.5 passes, while 0, -2 and NaN fail.
    /// </summary>
    public bool Validate(Type type) => Value > 0;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonTitleAttribute(string title) : Attribute
{
    public string Title { get; } = title;
    public static string PropertyName => "title";
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonDescriptionAttribute(string description) : Attribute
{
    public string Description { get; } = description;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonDisableRemoteChangesAttribute : Attribute
{
    public static string PropertyName => "disableRemoteChanges";
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class JsonDisplayFidelityAttribute(DisplayFidelityLevel value) : Attribute
{
    public DisplayFidelityLevel Value { get; } = value;
    public static string PropertyName => "displayFidelityLevel";
}
