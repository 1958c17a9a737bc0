namespace Runtime.Storage;

/// <summary>The full paths of the four roots.</summary>
public sealed record StorageFolders(string DataPath, string PersistentDataPath, string TemporaryCachePath, string StreamingAssetsPath)
{
    /// <summary>The per-user folder of a product when none is configured: the local application-data folder.</summary>
    public static string DefaultPersistentPath(string productName) =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), productName);

    public static string DefaultCachePath(string productName) =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), productName, "Cache");
}
