namespace Veltrane.Platform;

/// <summary>File roots given as folders.</summary>
public sealed record FolderRoots(string DataPath, string PersistentDataPath, string TemporaryCachePath, string StreamingAssetsPath) : IFileRoots
{
    /// <summary>Roots under one base folder: "data", "persistent", "cache" and "streaming".</summary>
    public static FolderRoots Under(string baseFolder)
    {
        var full = Path.GetFullPath(baseFolder);
        return new FolderRoots(Path.Combine(full, "data"), Path.Combine(full, "persistent"), Path.Combine(full, "cache"), Path.Combine(full, "streaming"));
    }
}
