using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Project.ConfigDiff;

public partial class ConfigDiffService
{
    /// <summary>
    /// The tree of a source's text. A text that is not a JSON object is logged with its source, and the last valid
    /// diff of that source (kept on the device) stands in for it, so one bad remote text never drops what that
    /// source gave before; with none kept it counts as empty. A valid text is kept for that purpose.
    /// </summary>
    private static PropertyTree Parse(ConfigDiffSource source, string text)
    {
        if (TryParse(text, out var tree, out var problem))
        {
            Keep(source, text);
            return tree;
        }
        var kept = FileUtility.ReadTextFile(KeptPath(source), TargetDirectory.PersistentDataPath);
        Log.ErrorFormat("[ConfigDiffService] The {0} diff is not valid JSON ({1}); {2}.", source, problem,
            string.IsNullOrEmpty(kept) ? "it counts as empty" : "its last valid diff is merged instead");
        return !string.IsNullOrEmpty(kept) && TryParse(kept, out var previous, out _) ? previous : new PropertyTree();
    }

    private static bool TryParse(string text, out PropertyTree tree, out string problem)
    {
        tree = new PropertyTree();
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
            return true;
        if (!text.TrimStart().StartsWith('{'))
        {
            problem = "a diff is a JSON object";
            return false;
        }
        try
        {
            tree = JsonParser.ParseJsonToPropertyTree(text, 0, out var end);
            if (end + 1 < text.Length && text.AsSpan(end + 1).Trim().Length > 0)
            {
                problem = "text after the object";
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

    private static void Keep(ConfigDiffSource source, string text)
    {
        var path = KeptPath(source);
        if (string.IsNullOrWhiteSpace(text))
        {
            if (FileUtility.FileExists(path, TargetDirectory.PersistentDataPath))
                FileUtility.DeleteFile(path, TargetDirectory.PersistentDataPath);
        }
        else if (FileUtility.ReadTextFile(path, TargetDirectory.PersistentDataPath) != text
            && !FileUtility.WriteTextFile(path, text, TargetDirectory.PersistentDataPath))
            Log.ErrorFormat("[ConfigDiffService] The {0} diff could not be kept on the device.", source);
    }

    private static string KeptPath(ConfigDiffSource source) => LastValidDiffsFolder + "/" + source + ".json";

    /// <summary>
    /// Takes out of the merged patch the nodes that choose what the next start creates ("servicesFacade" and
    /// "logger"): remote texts become the permanent patch without review. Says which paths were dropped.
    /// </summary>
    private static void RemoveProtectedNodes(PropertyTree merged)
    {
        var removed = new List<string>();
        foreach (var node in ProtectedNodes)
        {
            if (merged.PropertyTrees.TryGetValue(node, out var tree))
            {
                Collect(node, tree, removed);
                merged.RemovePropertyTree(node);
            }
            if (merged.Properties.ContainsKey(node))
            {
                removed.Add(node);
                merged.RemoveProperty(node);
            }
        }
        if (removed.Count > 0)
            Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority,
                "[ConfigDiffService] The configuration diffs may not change {0}; left out: {1}.", string.Join(" or ", ProtectedNodes), string.Join(", ", removed));
    }

    private static void Collect(string path, PropertyTree tree, List<string> into)
    {
        if (tree.Properties.Count == 0 && tree.PropertyTrees.Count == 0)
            into.Add(path);
        foreach (var (key, _) in tree.Properties)
            into.Add(path + "/" + key);
        foreach (var (key, child) in tree.PropertyTrees)
            Collect(path + "/" + key, child, into);
    }
}
