/*
 * Holds the parameter values that decide an animator's transitions, keyed by the integer hash of
 * the parameter name. The public accessors, by name or by id, lead to private ones that ask Slot
 * for the entry, and Slot checks that it exists and has a fitting kind. Transitions use the other
 * side: Holds tests one condition against the current values, and Consume clears the tested
 * triggers once a transition is taken. Both sides share the dictionary that Values builds from the
 * controller on first use.
 */
namespace Runtime.Animation;

// Parameters: each animator keeps its own values, starting from the controller's defaults. A name or
// identifier the controller lacks, or a setter of the wrong kind, warns once per animator and name and
// changes nothing. A bool set on a trigger sets or clears the trigger; a trigger stays set until a
// transition that tests it is taken (or it is reset).
public sealed partial class Animator
{
    /// <summary>
    /// Null means not built yet. Once built it is reused as it stands, so a changed controller
    /// shows only after this is set back to null, which also returns the values to their defaults.
    /// </summary>
    [NonSerialized] private Dictionary<int, ParameterValue>? parameters;
    /// <summary>
    /// Labels already reported. A name and its numeric id are different labels, so the same
    /// parameter can warn once under each.
    /// </summary>
    [NonSerialized] private HashSet<string>? warned;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => runtimeAnimatorController?.Parameters ?? [];

    public int ParameterCount => Parameters.Count;

    /// <summary>
    /// The lookup uses the hash alone; the name travels along only to make a warning readable.
    /// </summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int id) => SetTrigger(id, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);

    public void ResetTrigger(int id) => ResetTrigger(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    /// <summary>Whether the controller has a parameter with this identifier.</summary>
    public bool HasParameter(int id) => Values().ContainsKey(id);

    private void SetTrigger(int id, string? name)
    {
        if (Slot(id, name, AnimatorControllerParameterType.Trigger) is { } slot)
            slot.Bool = true;
    }

    private void ResetTrigger(int id, string? name)
    {
        if (Slot(id, name, AnimatorControllerParameterType.Trigger) is { } slot)
            slot.Bool = false;
    }

    private void SetBool(int id, bool value, string? name)
    {
        if (Slot(id, name, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger) is { } slot)
            slot.Bool = value;
    }

    /// <summary>
    /// A missing parameter or one of another kind reads as false, the same as a real false;
    /// HasParameter tells a missing one apart.
    /// </summary>
    private bool GetBool(int id, string? name) =>
        Slot(id, name, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger)?.Bool ?? false;

    private void SetInteger(int id, int value, string? name)
    {
        if (Slot(id, name, AnimatorControllerParameterType.Int) is { } slot)
            slot.Int = value;
    }

    private int GetInteger(int id, string? name) => Slot(id, name, AnimatorControllerParameterType.Int)?.Int ?? 0;

    private void SetFloat(int id, float value, string? name)
    {
        if (Slot(id, name, AnimatorControllerParameterType.Float) is { } slot)
            slot.Float = value;
    }

    private float GetFloat(int id, string? name) => Slot(id, name, AnimatorControllerParameterType.Float)?.Float ?? 0f;

    /// <summary>
    /// Returns the live entry, so callers write straight into it, or null after a warning. Kinds
    /// are not converted: GetFloat on an Int parameter warns and gives 0.
    /// </summary>
    private ParameterValue? Slot(int id, string? name, AnimatorControllerParameterType type, AnimatorControllerParameterType? alsoType = null)
    {
        var label = name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Values().TryGetValue(id, out var slot))
        {
            WarnOnce(label, runtimeAnimatorController is null
                ? $"Animator on '{Name}' has no controller, so it has no parameter '{label}'."
                : $"Animator on '{Name}': controller '{runtimeAnimatorController.Name}' has no parameter '{label}'.");
            return null;
        }
        // With alsoType null the second test is true for any kind, so type alone decides. SetBool
        // on a Trigger passes because alsoType matches.
        if (slot.Definition.Type != type && slot.Definition.Type != alsoType)
        {
            WarnOnce(label, $"Animator on '{Name}': parameter '{slot.Definition.Name}' is a {slot.Definition.Type}, not a {type}.");
            return null;
        }
        return slot;
    }

    private void WarnOnce(string label, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        // Add comes first, so a label met while the animator is not alive is used up without being
        // logged.
        if (warned.Add(label) && IsAlive)
            Engine.Log.Warning(message, this);
    }

    private Dictionary<int, ParameterValue> Values()
    {
        if (parameters is not null)
            return parameters;
        parameters = new Dictionary<int, ParameterValue>();
        // Assigning by key lets a later definition with the same hash replace the earlier one,
        // where Add would throw.
        foreach (var definition in runtimeAnimatorController?.Parameters ?? [])
            parameters[definition.NameHash] = new ParameterValue(definition);
        return parameters;
    }

    private bool Holds(AnimatorCondition condition)
    {
        // A missing parameter fails the condition without a warning, even for IfNot and NotEqual.
        if (!Values().TryGetValue(condition.ParameterHash, out var slot))
            return false;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => slot.Bool,
            AnimatorConditionMode.IfNot => !slot.Bool,
            AnimatorConditionMode.Greater => slot.Number > condition.Threshold,
            AnimatorConditionMode.Less => slot.Number < condition.Threshold,
            AnimatorConditionMode.Equals => slot.Number == condition.Threshold,
            AnimatorConditionMode.NotEqual => slot.Number != condition.Threshold,
            _ => false,
        };
    }

    /// <summary>Clears the triggers a taken transition tested.</summary>
    private void Consume(AnimatorStateTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (Values().TryGetValue(conditions[i].ParameterHash, out var slot) && slot.Definition.Type == AnimatorControllerParameterType.Trigger)
                slot.Bool = false;
    }

    /// <summary>
    /// A class, not a struct: setters change the entry held in the dictionary, where a struct would
    /// change a copy.
    /// </summary>
    private sealed class ParameterValue(AnimatorControllerParameter definition)
    {
        public AnimatorControllerParameter Definition { get; } = definition;

        public bool Bool { get; set; } = definition.DefaultBool;

        public int Int { get; set; } = definition.DefaultInt;

        public float Float { get; set; } = definition.DefaultFloat;

        /// <summary>
        /// Int values are compared as floats, exact up to 16,777,216; 16,777,217 compares equal to
        /// it.
        /// </summary>
        public float Number => Definition.Type == AnimatorControllerParameterType.Int ? Int : Float;
    }
}
