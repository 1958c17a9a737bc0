namespace Veltrane.Platform;

/// <summary>The application's folders, as absolute paths.</summary>
public interface IFileRoots
{
    string DataPath { get; }

    string PersistentDataPath { get; }

    string TemporaryCachePath { get; }

    /// <summary>The read-only content folder shipped with the application.</summary>
    string StreamingAssetsPath { get; }
}
