using Veltrane.Serialization.Json;

namespace Veltrane;

/// <summary>
/// The one check every remote configuration diff passes before it is applied or kept: it must be a JSON object,
/// and it may not change what the next start creates ("servicesFacade", "logger", type names), where diffs come from
/// ("ConfigServiceConfigNode") or where session tickets go ("PlayFabSettings"). Remote texts become the permanent
/// patch without review, so those parts are cut out, with one warning naming the paths.
/// </summary>
public static class ConfigDiffGuard
{
    /// <summary>Top-level nodes a remote diff may not touch.</summary>
    public static readonly IReadOnlyList<string> ProtectedNodes = ["servicesFacade", "logger", "ConfigServiceConfigNode", "PlayFabSettings"];

    /// <summary>Parses a diff text: empty or blank is an empty diff; anything but one JSON object is refused with the reason.</summary>
    public static bool TryParse(string? text, out PropertyTree tree, out string problem)
    {
        tree = new PropertyTree();
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
            return true;
        var body = text.TrimStart('\uFEFF');
        if (!body.TrimStart().StartsWith('{'))
        {
            problem = "a diff is a JSON object";
            return false;
        }
        try
        {
            tree = JsonParser.ParseJsonToPropertyTree(body, 0, out var end);
            if (end + 1 < body.Length && body.AsSpan(end + 1).Trim().Length > 0)
            {
                problem = "text after the object";
                tree = new PropertyTree();
                return false;
            }
            return true;
        }
        catch (InvalidJsonFormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The text to apply for a diff from <paramref name="source"/>: the guarded diff as compact JSON (empty for an
    /// empty diff), or null, with an error naming the source, when the text is no JSON object.
    /// </summary>
    public static string? Check(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "";
        if (!TryParse(text, out var tree, out var problem))
        {
            Log.ErrorFormat("[ConfigDiff] The diff from {0} is refused: it is not a JSON object ({1}).", source, problem);
            return null;
        }
        return Strip(tree, source) ? JsonParser.GetJsonFromPropertyTree(tree) : text.TrimStart('\uFEFF');
    }

    /// <summary>Removes the protected parts from <paramref name="tree"/>; true when something was removed (then warned once with the paths).</summary>
    public static bool Strip(PropertyTree tree, string source)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var removed = new List<string>();
        foreach (var node in ProtectedNodes)
        {
            if (tree.PropertyTrees.TryGetValue(node, out var subtree))
            {
                Collect(node, subtree, removed);
                tree.RemovePropertyTree(node);
            }
            if (tree.Properties.ContainsKey(node))
            {
                removed.Add(node);
                tree.RemoveProperty(node);
            }
        }
        StripTypeNames(tree, "", removed);
        if (removed.Count == 0)
            return false;
        Log.WarningFormat(FilteredLogger.Logger.DefaultPriority,
            "[ConfigDiff] A remote diff may not change {0} or type names; left out of the diff from {1}: {2}.",
            string.Join(", ", ProtectedNodes), source, string.Join(", ", removed));
        return true;
    }

    private static bool IsTypeName(string key) => key is "core_InstanceType" or "$type" || key.EndsWith("TypeName", StringComparison.Ordinal);

    private static void StripTypeNames(PropertyTree tree, string path, List<string> removed)
    {
        foreach (var key in tree.Properties.Select(p => p.Key).Where(IsTypeName).ToList())
        {
            removed.Add(path + key);
            tree.RemoveProperty(key);
        }
        foreach (var (key, child) in tree.PropertyTrees.ToList())
        {
            if (IsTypeName(key))
            {
                Collect(path + key, child, removed);
                tree.RemovePropertyTree(key);
            }
            else
                StripTypeNames(child, path + key + "/", removed);
        }
    }

    private static void Collect(string path, PropertyTree tree, List<string> into)
    {
        if (tree.Properties.Count == 0 && tree.PropertyTrees.Count == 0)
            into.Add(path);
        foreach (var key in tree.Properties.Keys)
            into.Add(path + "/" + key);
        foreach (var (key, child) in tree.PropertyTrees)
            Collect(path + "/" + key, child, into);
    }
}
