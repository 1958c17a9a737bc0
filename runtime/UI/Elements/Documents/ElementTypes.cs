/*
 * Maps each type name to a factory and to readers for its own JSON fields. Work happens in two
 * steps: while a layout is parsed, a reader checks the JSON value and returns an action; when the
 * layout is cloned, that action sets the value on the new element. The helpers at the end make
 * such readers for text, flags, numbers, lists and enum choices, and report a wrong value with its
 * file and path.
 */
using System.Text.Json;

namespace Runtime.UI.Elements;

/// <summary>
/// The allow-list of element types that layouts may create and sheets may select, with the fields each takes in a
/// layout beyond the common ones (type, name, classes, style, enabled, children).
/// </summary>
internal static class ElementTypes
{
    /// <summary>
    /// The returned action may run many times, once for each clone, so it must not use up or share
    /// what it captured.
    /// </summary>
    public delegate Action<VisualElement> FieldReader(string file, string at, JsonElement value);

    public sealed record Kind(string Name, Func<VisualElement> Create, IReadOnlyDictionary<string, FieldReader> Fields);

    /// <summary>
    /// Names match by exact case, so "label" does not find Label. A drop-down's "index" is resolved
    /// against the choices the element holds at that moment, so "choices" must come first in the
    /// JSON. With three choices, 1.9 is cut to 1 and picks the second, while -1 or 3 sets empty
    /// text.
    /// </summary>
    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(VisualElement)] = new(nameof(VisualElement), () => new VisualElement(), Fields()),
        [nameof(Label)] = new(nameof(Label), () => new Label(), Fields(("text", Text<TextElement>((e, v) => e.text = v)))),
        [nameof(Button)] = new(nameof(Button), () => new Button(), Fields(("text", Text<TextElement>((e, v) => e.text = v)))),
        [nameof(Toggle)] = new(nameof(Toggle), () => new Toggle(), Fields(
            ("label", Text<Toggle>((e, v) => e.label = v)),
            ("text", Text<Toggle>((e, v) => e.text = v)),
            ("value", Flag<Toggle>((e, v) => e.SetValueWithoutNotify(v))))),
        [nameof(TextField)] = new(nameof(TextField), () => new TextField(), Fields(
            ("label", Text<TextField>((e, v) => e.label = v)),
            ("value", Text<TextField>((e, v) => e.SetValueWithoutNotify(v))))),
        [nameof(Slider)] = new(nameof(Slider), () => new Slider(), Fields(
            ("label", Text<Slider>((e, v) => e.label = v)),
            ("lowValue", Number<Slider>((e, v) => e.lowValue = v)),
            ("highValue", Number<Slider>((e, v) => e.highValue = v)),
            ("value", Number<Slider>((e, v) => e.SetValueWithoutNotify(v))))),
        [nameof(DropdownField)] = new(nameof(DropdownField), () => new DropdownField(), Fields(
            ("label", Text<DropdownField>((e, v) => e.label = v)),
            ("choices", Texts<DropdownField>((e, v) => e.choices = v)),
            ("index", Number<DropdownField>((e, v) => e.SetValueWithoutNotify(v >= 0 && v < e.choices.Count ? e.choices[(int)v] : ""))))),
        [nameof(Foldout)] = new(nameof(Foldout), () => new Foldout(), Fields(
            ("text", Text<Foldout>((e, v) => e.text = v)),
            ("value", Flag<Foldout>((e, v) => e.SetValueWithoutNotify(v))))),
        [nameof(ScrollView)] = new(nameof(ScrollView), () => new ScrollView(), Fields(
            ("horizontalScrollerVisibility", Choice<ScrollView, ScrollerVisibility>((e, v) => e.horizontalScrollerVisibility = v)))),
        [nameof(ListView)] = new(nameof(ListView), () => new ListView(), Fields(
            ("fixedItemHeight", Number<ListView>((e, v) => e.fixedItemHeight = v)),
            ("virtualizationMethod", Choice<ListView, CollectionVirtualizationMethod>((e, v) => e.virtualizationMethod = v)))),
    };

    public static IEnumerable<string> Names => Kinds.Keys;

    public static bool IsKnown(string name) => Kinds.ContainsKey(name);

    /// <summary>
    /// Gives null for an unknown name, which lets the layout parser raise the error with its own
    /// JSON path.
    /// </summary>
    public static Kind? Find(string name) => Kinds.GetValueOrDefault(name);

    /// <summary>
    /// A field name listed twice for one type throws here, while the table is being initialised.
    /// </summary>
    private static Dictionary<string, FieldReader> Fields(params (string Name, FieldReader Read)[] fields) =>
        fields.ToDictionary(f => f.Name, f => f.Read, StringComparer.Ordinal);

    private static FieldReader Text<T>(Action<T, string> set) where T : VisualElement => (file, at, value) =>
    {
        if (value.ValueKind != JsonValueKind.String)
            throw StyleJson.Error(file, at, "expected text.");
        var text = value.GetString()!;
        // The cast relies on the table pairing each reader with a factory that creates a T or a
        // subclass, as Label and Button do for TextElement. The action holds the string, not the
        // JSON value.
        return e => set((T)e, text);
    };

    private static FieldReader Flag<T>(Action<T, bool> set) where T : VisualElement => (file, at, value) =>
    {
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw StyleJson.Error(file, at, "expected true or false.");
        var flag = value.GetBoolean();
        return e => set((T)e, flag);
    };

    private static FieldReader Number<T>(Action<T, float> set) where T : VisualElement => (file, at, value) =>
    {
        // A number too large for a float, such as 1e99, reads as infinity and is refused here too.
        if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()))
            throw StyleJson.Error(file, at, "expected a number.");
        var number = value.GetSingle();
        return e => set((T)e, number);
    };

    private static FieldReader Texts<T>(Action<T, List<string>> set) where T : VisualElement => (file, at, value) =>
    {
        if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.String))
            throw StyleJson.Error(file, at, "expected a list of texts.");
        var texts = value.EnumerateArray().Select(v => v.GetString()!).ToArray();
        // Each run makes a new list, so changing the choices of one clone leaves the other clones
        // alone.
        return e => set((T)e, texts.ToList());
    };

    private static FieldReader Choice<T, TEnum>(Action<T, TEnum> set) where T : VisualElement where TEnum : struct, Enum => (file, at, value) =>
    {
        // Compares the JSON text with the kebab form of each enum name, the same form the error
        // lists. A value that is not a string matches nothing and ends at the error.
        foreach (var name in Enum.GetNames<TEnum>())
            if (value.ValueKind == JsonValueKind.String && StyleJson.Kebab(name) == value.GetString())
            {
                var chosen = Enum.Parse<TEnum>(name);
                return e => set((T)e, chosen);
            }
        throw StyleJson.Error(file, at, $"expected one of {string.Join(", ", Enum.GetNames<TEnum>().Select(StyleJson.Kebab))}.");
    };
}
