namespace Runtime.Storage;

/// <summary>
/// The folders the runtime reads and writes. The numbers match the framework's target directories, where 0 is its
/// explicit "global" target: a full path used as given.
/// </summary>
public enum StorageRoot
{
    /// <summary>A full path built by code and used as given; never for names that come from data.</summary>
    Global = 0,

    /// <summary>The application's own folder (its base directory unless configured).</summary>
    Data = 1,

    /// <summary>The per-user writable folder that survives restarts; preferences live here.</summary>
    PersistentData = 2,

    /// <summary>A writable folder the system may clear between runs.</summary>
    TemporaryCache = 3,

    /// <summary>The read-only files shipped with the content ("content/StreamingAssets").</summary>
    StreamingAssets = 4,
}
