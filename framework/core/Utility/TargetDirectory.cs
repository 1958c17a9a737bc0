namespace Veltrane.Utility;

/// <summary>The root a relative file path is resolved against.</summary>
public enum TargetDirectory
{
    /// <summary>The path is used as given (code-built absolute paths only).</summary>
    Global = 0,
    DataPath = 1,
    PersistentDataPath = 2,
    Cache = 3,

    /// <summary>Read-only content shipped with the application.</summary>
    StreamingAssets = 4,
}
