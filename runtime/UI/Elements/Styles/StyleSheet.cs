using System.Text.Json;
using Runtime.Content;

namespace Runtime.UI.Elements;

/// <summary>One rule of a sheet: a type name ("Button") or a class (".confirm-button") and the values it sets.</summary>
internal sealed record StyleRule(string Selector, bool IsClass, string Name, int Order, StyleValues Values);

/// <summary>
/// Style rules from a JSON resource (".styles"): an object whose keys are selectors, a type name of the element
/// allow-list or a class name after a dot, and whose values are objects of properties by their sheet names
/// ("background-color": "#202020E0", "padding": 4, "width": "50%"). A name or value the layer does not know is a
/// content error naming the file and the JSON path.
/// </summary>
public sealed class StyleSheet
{
    private readonly Dictionary<string, List<StyleRule>> byType = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<StyleRule>> byClass = new(StringComparer.Ordinal);

    private StyleSheet(string name, List<StyleRule> rules)
    {
        this.name = name;
        Rules = rules;
        foreach (var rule in rules)
        {
            var map = rule.IsClass ? byClass : byType;
            if (!map.TryGetValue(rule.Name, out var list))
                map[rule.Name] = list = new List<StyleRule>();
            list.Add(rule);
        }
    }

    public const string Extension = ".styles";

    public string name { get; }

    internal IReadOnlyList<StyleRule> Rules { get; }

    internal IReadOnlyList<StyleRule>? TypeRules(string typeName) => byType.GetValueOrDefault(typeName);

    internal IReadOnlyList<StyleRule>? ClassRules(string className) => byClass.GetValueOrDefault(className);

    /// <summary>Reads a sheet from its text; <paramref name="file"/> names it in errors.</summary>
    public static StyleSheet Parse(string file, string json)
    {
        var root = StyleJson.Root(file, json);
        if (root.ValueKind != JsonValueKind.Object)
            throw StyleJson.Error(file, "$", "a style sheet is an object of selectors (\"Button\", \".my-class\") and their properties.");
        var rules = new List<StyleRule>();
        foreach (var selector in root.EnumerateObject())
        {
            var at = $"$['{selector.Name}']";
            var isClass = selector.Name.StartsWith('.');
            var name = isClass ? selector.Name[1..] : selector.Name;
            if (name.Length == 0 || name.Any(char.IsWhiteSpace))
                throw StyleJson.Error(file, at, $"'{selector.Name}' is not a selector: write a type name (Button) or one class after a dot (.confirm-button).");
            if (!isClass && !ElementTypes.IsKnown(name))
                throw StyleJson.Error(file, at, $"'{name}' is not an element type (expected one of {string.Join(", ", ElementTypes.Names)}, or a class after a dot).");
            if (selector.Value.ValueKind != JsonValueKind.Object)
                throw StyleJson.Error(file, at, "expected an object of style properties.");
            var values = new StyleValues();
            foreach (var property in selector.Value.EnumerateObject())
                StyleJson.Read(file, $"{at}['{property.Name}']", property.Name, property.Value, values);
            rules.Add(new StyleRule(selector.Name, isClass, name, rules.Count, values));
        }
        return new StyleSheet(ContentPath.FileName(file), rules);
    }
}
