/*
 * Adapts the engine's log, resources, preferences, folders and file system to the framework's own
 * interfaces. Each adapter holds the engine object it is given and forwards to it, keeping no
 * state of its own. The logic beyond forwarding is the severity mapping, the reduced save result
 * and the file replacement.
 */
using Runtime.Logging;
using Runtime.Storage;
using Veltrane.Diagnostics;

namespace Veltrane.Platform;

/// <summary>Framework console output into the engine log.</summary>
public sealed class EngineLogSink(EngineLog log) : IEngineLogSink
{
    /// <summary>
    /// Matches exact values, so Info, None and combinations such as Warning with Error (6) are
    /// written as plain log entries.
    /// </summary>
    public void Write(Severity severity, string message, object? context) =>
        log.Write(severity switch
        {
            Severity.Error => LogType.Error,
            Severity.Warning => LogType.Warning,
            _ => LogType.Log,
        }, message, context);
}

/// <summary>Resources through the engine's content loading.</summary>
public sealed class EngineResourceProvider(Runtime.Content.Resources resources) : IResourceProvider
{
    /// <summary>
    /// A null from the engine is passed on, so callers must handle it.
    /// </summary>
    public string? LoadText(string path) => resources.LoadText(path);

    public byte[]? LoadBytes(string path) => resources.LoadBytes(path);
}

/// <summary>The engine's preferences store; a failed save is reported, not swallowed.</summary>
public sealed class EnginePreferences(Preferences preferences) : IPreferences
{
    public bool HasKey(string key) => preferences.HasKey(key);

    public string GetString(string key, string defaultValue = "") => preferences.GetString(key, defaultValue);

    public void SetString(string key, string value) => preferences.SetString(key, value);

    public void DeleteKey(string key) => preferences.DeleteKey(key);

    /// <summary>
    /// Reduces the engine's save result to its Ok flag; the caller has to check it.
    /// </summary>
    public bool Save() => preferences.Save().Ok;
}

/// <summary>The engine's folders.</summary>
public sealed class EngineFileRoots(FileStorage storage) : IFileRoots
{
    public string DataPath => storage.DataPath;

    public string PersistentDataPath => storage.PersistentDataPath;

    public string TemporaryCachePath => storage.TemporaryCachePath;

    public string StreamingAssetsPath => storage.StreamingAssetsPath;
}

/// <summary>The engine's file-system seam, so its fault injection reaches the framework's files too.</summary>
public sealed class EngineFileSystem(Runtime.Storage.IFileSystem files) : IFileSystem
{
    public bool FileExists(string path) => files.FileExists(path);

    public bool DirectoryExists(string path) => files.DirectoryExists(path);

    public byte[] ReadAllBytes(string path) => files.ReadAllBytes(path);

    /// <summary>
    /// Writes "a.json" to "a.json.tmp" and then renames it over the target. The order matters: if
    /// the write throws, the target has not been touched.
    /// </summary>
    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data)
    {
        var temp = path + ".tmp";
        files.WriteAllBytes(temp, data);
        files.MoveFile(temp, path, overwrite: true);
    }

    public void CreateDirectory(string path) => files.CreateDirectory(path);

    public void DeleteFile(string path) => files.DeleteFile(path);

    public void DeleteDirectory(string path) => files.DeleteDirectory(path);

    /// <summary>
    /// Does not ask to overwrite, unlike the rename in WriteAllBytesAtomic, so it is no substitute
    /// for replacing a file.
    /// </summary>
    public void MoveFile(string from, string to) => files.MoveFile(from, to, overwrite: false);
}
