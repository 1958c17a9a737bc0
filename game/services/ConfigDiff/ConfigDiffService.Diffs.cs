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

    private static bool TryParse(string text, out PropertyTree tree, out string problem) => ConfigDiffGuard.TryParse(text, out tree, out problem);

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
}
