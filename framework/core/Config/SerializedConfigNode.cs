/*
 * Turns the JSON text into a tree on first access and writes it back only after a change has been
 * flagged. Callers edit the tree they get from the path lookups, then call MarkDirty; without it,
 * OnWillSerialize leaves the old text in place. Once the tree is cached, a new value assigned to
 * the text field is not read.
 */
using Veltrane.Serialization.Json;

namespace Veltrane;

/// <summary>A configuration node that keeps the values of its polymorphic fields as JSON text of their own (generic data).</summary>
public abstract class SerializedConfigNode : ConfigNode, IGenericDataProvider
{
    public string serializedGenericData = "";

    [DontSerializeToJson]
    private PropertyTree? genericData;

    [DontSerializeToJson]
    private bool isDirty;

    public PropertyTree GenericData => genericData ??= Parse(serializedGenericData);

    public void MarkDirty()
    {
        isUpToDateWithConfig = false;
        isDirty = true;
    }

    public void UpdateIfDirty()
    {
        // Leaving early also preserves text that failed to parse, until an edit is marked.
        if (!isDirty)
            return;
        serializedGenericData = JsonParser.GetJsonFromPropertyTree(GenericData);
        isDirty = false;
    }

    public PropertyTree? GetGenericData(string path)
    {
        var node = GenericData;
        foreach (var step in Steps(path))
        {
            node = node.GetPropertyTree(step);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>
    /// Adds just the missing steps: if the first of two exists, one tree is created. It does not
    /// set the dirty flag itself.
    /// </summary>
    public PropertyTree GetOrCreateGenericData(string path)
    {
        var node = GenericData;
        foreach (var step in Steps(path))
        {
            var next = node.PropertyTrees.GetValueOrDefault(step);
            if (next is null)
            {
                next = new PropertyTree();
                node.AddPropertyTree(step, next);
            }
            node = next;
        }
        return node;
    }

    public override void OnWillSerialize() => UpdateIfDirty();

    /// <summary>
    /// An empty path yields no steps, so both lookups return the root; doubled separators yield an
    /// empty key.
    /// </summary>
    private static IEnumerable<string> Steps(string path) =>
        string.IsNullOrEmpty(path) ? [] : path.Split(PropertyTree.ConfigTreeSeparatorChar);

    private static PropertyTree Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
            return new PropertyTree();
        try
        {
            return JsonParser.ParseJsonToPropertyTree(text, 0, out _);
        }
        catch (InvalidJsonFormatException e)
        {
            // Only a format error ends in an empty tree; other exceptions reach the caller.
            Config.LogError($"The generic data of a configuration node is not valid JSON and was ignored:\n{e.Message}");
            return new PropertyTree();
        }
    }
}
