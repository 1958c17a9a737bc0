using Veltrane.Utility;

namespace Veltrane.WebConfigurator;

/// <summary>The text of the last successful reply, in the file "WebConfiguratorDiffCache" of the persistent root (UTF-8).</summary>
public class ConfigDiffCache
{
    public const string FileName = "WebConfiguratorDiffCache";

    /// <summary>The cached text; null when there is no cache file.</summary>
    public string? GetCachedConfigDiff() =>
        FileUtility.FileExists(FileName, TargetDirectory.PersistentDataPath) ? FileUtility.ReadTextFile(FileName, TargetDirectory.PersistentDataPath) : null;

    /// <summary>Replaces the cache file; false (and logged) when it could not be written.</summary>
    public bool SaveConfigDiffCache(string configDiff)
    {
        if (FileUtility.WriteTextFile(FileName, configDiff ?? "", TargetDirectory.PersistentDataPath))
            return true;
        Log.ErrorFormat("[WebConfigurator] The downloaded diff could not be written to the cache file '{0}'; the previous one stays.", FileName);
        return false;
    }
}
