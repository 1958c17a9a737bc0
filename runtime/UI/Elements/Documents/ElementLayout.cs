/*
 * Turns layout JSON into a checked tree of nodes once, then builds elements from that tree as
 * often as asked. Parse loads the named sheets and walks the elements through Nodes and Element,
 * which call each other for nested children; ElementTypes supplies the type and the readers for
 * its own fields. CloneTree and Instantiate work from the stored nodes through Build and do not go
 * back to the JSON, so mistakes in the file's structure surface in Parse with their path.
 */
using System.Text.Json;
using Runtime.Content;

namespace Runtime.UI.Elements;

/// <summary>
/// An element tree from a JSON resource (".layout"): {"styleSheets": [resource paths], "elements": [element, ...]},
/// each element {"type": one of the allow-list, "name", "classes": [...], "style": {properties as in sheets},
/// "enabled", "pickingMode": "position" or "ignore", "children": [...], and the fields of its type ("text", "label", "value", "lowValue", "choices", ...)}.
/// An unknown type or field is a content error naming the file and the JSON path. Every clone is a fresh tree.
/// </summary>
public sealed class ElementLayout
{
    public const string Extension = ".layout";

    /// <summary>
    /// One parsed element. A null Name, Enabled or Picking means the JSON did not give it, and
    /// Build then leaves whatever the element set up itself. Fields holds ready-made setters with
    /// their values already read and checked.
    /// </summary>
    private sealed record Node(ElementTypes.Kind Kind, string? Name, string[] Classes, StyleValues Style, bool? Enabled, PickingMode? Picking, Action<VisualElement>[] Fields, Node[] Children);

    /// <summary>
    /// Serves only the error text for an unknown field; the switch in Element decides what is
    /// accepted, so a new common field has to be added in both places.
    /// </summary>
    private static readonly string[] CommonFields = ["type", "name", "classes", "style", "enabled", "pickingMode", "children"];

    private readonly Node[] elements;

    private ElementLayout(string name, StyleSheet[] sheets, Node[] elements)
    {
        this.name = name;
        styleSheets = sheets;
        this.elements = elements;
    }

    public string name { get; }

    /// <summary>The sheets the layout brings; a clone adds them to the element it is cloned into.</summary>
    public IReadOnlyList<StyleSheet> styleSheets { get; }

    /// <summary>Reads a layout; <paramref name="loadSheet"/> finds the sheets it names (a missing one is an error).</summary>
    public static ElementLayout Parse(string file, string json, Func<string, StyleSheet?>? loadSheet = null)
    {
        var root = StyleJson.Root(file, json);
        if (root.ValueKind != JsonValueKind.Object)
            throw StyleJson.Error(file, "$", "a layout is an object with \"elements\" (and \"styleSheets\").");
        var sheets = new List<StyleSheet>();
        foreach (var property in root.EnumerateObject())
        {
            var at = $"$.{property.Name}";
            switch (property.Name)
            {
                case "styleSheets":
                    if (property.Value.ValueKind != JsonValueKind.Array)
                        throw StyleJson.Error(file, at, "expected a list of style sheet resource paths.");
                    var i = 0;
                    foreach (var path in property.Value.EnumerateArray())
                    {
                        var where = $"{at}[{i++}]";
                        if (path.ValueKind != JsonValueKind.String)
                            throw StyleJson.Error(file, where, "expected a style sheet's resource path.");
                        // Without a loader the result is null as well, so a layout that names a
                        // sheet fails while one that names none still parses.
                        var sheet = loadSheet?.Invoke(path.GetString()!) ?? throw StyleJson.Error(file, where, $"the style sheet '{path.GetString()}' was not found.");
                        sheets.Add(sheet);
                    }
                    break;
                // Accepted here and read after the loop, so a wrong sheet or an unknown top-level
                // field is reported before a mistake inside the elements.
                case "elements":
                    break;
                default:
                    throw StyleJson.Error(file, at, "unknown field (expected \"styleSheets\" or \"elements\").");
            }
        }
        // A layout without "elements" is valid and clones no elements.
        var nodes = root.TryGetProperty("elements", out var list) ? Nodes(file, "$.elements", list) : [];
        return new ElementLayout(ContentPath.FileName(file), sheets.ToArray(), nodes);
    }

    /// <summary>Builds the tree into <paramref name="target"/>: the sheets onto it, the elements under it.</summary>
    public void CloneTree(VisualElement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Sheets go onto the target itself and add to those it already has; cloning twice into one
        // target adds the sheets and the elements a second time.
        foreach (var sheet in styleSheets)
            target.styleSheets.Add(sheet);
        foreach (var node in elements)
            target.Add(Build(node));
    }

    /// <summary>The tree under a new plain element.</summary>
    public VisualElement Instantiate()
    {
        var container = new VisualElement { name = name };
        CloneTree(container);
        return container;
    }

    private static VisualElement Build(Node node)
    {
        var e = node.Kind.Create();
        if (node.Name is not null)
            e.name = node.Name;
        foreach (var className in node.Classes)
            e.AddToClassList(className);
        e.style.Apply(node.Style);
        // Setters run in the order the fields stand in the JSON, which matters where one reads
        // what another wrote, such as a drop-down's "index" after its "choices".
        foreach (var field in node.Fields)
            field(e);
        if (node.Enabled is { } enabled)
            e.SetEnabled(enabled);
        if (node.Picking is { } picking)
            e.pickingMode = picking;
        // Children come last, so each parent is fully set up before its subtree is built and
        // added.
        foreach (var child in node.Children)
            e.Add(Build(child));
        return e;
    }

    private static Node[] Nodes(string file, string at, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw StyleJson.Error(file, at, "expected a list of elements.");
        var nodes = new List<Node>();
        // The count before adding is the index of the item being read, so the second child of the
        // first element is reported at $.elements[0].children[1].
        foreach (var item in list.EnumerateArray())
            nodes.Add(Element(file, $"{at}[{nodes.Count}]", item));
        return nodes.ToArray();
    }

    private static Node Element(string file, string at, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw StyleJson.Error(file, at, "expected an element object.");
        // The type is looked up ahead of the loop because it may stand after the fields that
        // depend on it. A missing type means a plain VisualElement; one that is not a string gets
        // the same fallback for now and is rejected when the loop reaches it.
        var typeName = json.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : nameof(VisualElement);
        var kind = ElementTypes.Find(typeName)
            ?? throw StyleJson.Error(file, $"{at}.type", $"'{typeName}' is not an element type (expected one of {string.Join(", ", ElementTypes.Names)}).");
        string? name = null;
        var classes = Array.Empty<string>();
        var style = new StyleValues();
        bool? enabled = null;
        PickingMode? picking = null;
        var fields = new List<Action<VisualElement>>();
        var children = Array.Empty<Node>();
        foreach (var property in json.EnumerateObject())
        {
            var where = $"{at}.{property.Name}";
            var value = property.Value;
            switch (property.Name)
            {
                case "type":
                    if (value.ValueKind != JsonValueKind.String)
                        throw StyleJson.Error(file, where, "expected an element type name.");
                    break;
                case "name":
                    name = value.ValueKind == JsonValueKind.String ? value.GetString() : throw StyleJson.Error(file, where, "expected text.");
                    break;
                case "classes":
                    // The whole list is checked first, so the strings read below cannot be null.
                    // An empty list is fine and adds no class.
                    if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(c => c.ValueKind != JsonValueKind.String))
                        throw StyleJson.Error(file, where, "expected a list of class names.");
                    classes = value.EnumerateArray().Select(c => c.GetString()!).ToArray();
                    break;
                case "style":
                    if (value.ValueKind != JsonValueKind.Object)
                        throw StyleJson.Error(file, where, "expected an object of style properties.");
                    // Every property is read into the one StyleValues of this node, with a path
                    // such as $.elements[0].style['width'] for errors.
                    foreach (var p in value.EnumerateObject())
                        StyleJson.Read(file, $"{where}['{p.Name}']", p.Name, p.Value, style);
                    break;
                case "enabled":
                    enabled = value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw StyleJson.Error(file, where, "expected true or false.");
                    break;
                case "pickingMode":
                    // The pattern groups as "position" or "ignore", both tested against the
                    // string, so other text and other JSON kinds reach the error.
                    picking = value.ValueKind == JsonValueKind.String && value.GetString() is "position" or "ignore"
                        ? value.GetString() == "ignore" ? PickingMode.Ignore : PickingMode.Position
                        : throw StyleJson.Error(file, where, "expected \"position\" or \"ignore\".");
                    break;
                case "children":
                    children = Nodes(file, where, value);
                    break;
                default:
                    // Reached only by names the cases above do not take, so a type's own field
                    // cannot replace a common one of the same name.
                    var read = kind.Fields.GetValueOrDefault(property.Name)
                        ?? throw StyleJson.Error(file, where, $"unknown field of a {kind.Name} (expected {string.Join(", ", CommonFields.Concat(kind.Fields.Keys))}).");
                    // The reader checks the value now and returns the setter that Build runs later
                    // on each new element.
                    fields.Add(read(file, where, value));
                    break;
            }
        }
        return new Node(kind, name, classes, style, enabled, picking, fields.ToArray(), children);
    }
}
