using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Veltrane.Assets;

/// <summary>
/// The assets cache on disk, under the persistent folder: data files with a meta file beside each ("&lt;base
/// name&gt;.meta"). Nothing is kept in memory; every answer is read from disk. Paths are relative and '/'-separated.
/// </summary>
public static class Cache
{
    public const string MetaExtension = ".meta";
    public const TargetDirectory CacheTargetDirectory = TargetDirectory.PersistentDataPath;

    /// <summary>The extensions a downloaded file may be given, by its exact Content-Type.</summary>
    public static readonly IReadOnlyDictionary<string, string> ExtensionsByContentType = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["video/mp4"] = ".mp4",
        ["text/html"] = ".html",
        ["image/png"] = ".png",
        ["image/gif"] = ".gif",
        ["image/jpg"] = ".jpg",
        ["image/jpeg"] = ".jpg",
    };

    /// <summary>The extension for a Content-Type value compared whole and case-sensitively ("" for anything else, parameters included).</summary>
    public static string ExtensionFor(string? contentType) =>
        contentType is not null && ExtensionsByContentType.TryGetValue(contentType, out var extension) ? extension : "";

    /// <summary>A stored extension when it is one the table gives (or empty); anything else read from a meta file is ignored.</summary>
    public static string SafeExtension(string? extension) =>
        extension is not null && ExtensionsByContentType.Values.Contains(extension) ? extension : "";

    public static bool Exists(string relativePath, TargetDirectory targetDirectory = CacheTargetDirectory) =>
        FileUtility.GetGlobalPathToFile(relativePath, targetDirectory) is { } path && Guard(() => EngineBinding.FileSystem.FileExists(path));

    /// <summary>The file and its meta file both exist.</summary>
    public static bool ContainsFile(string relativePath) => Exists(relativePath) && Exists(relativePath + MetaExtension);

    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion) =>
        ContainsFile(relativePath) && LoadFileMeta(relativePath + MetaExtension, CacheTargetDirectory) is { } meta && meta.fileVersion >= requiredVersion;

    /// <summary>The parsed meta file; none when it is missing, unreadable or not a meta file.</summary>
    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory)
    {
        if (FileUtility.GetGlobalPathToFile(fileMetaPath, targetDirectory) is not { } path)
            return null;
        try
        {
            var files = EngineBinding.FileSystem;
            if (!files.FileExists(path))
                return null;
            var text = System.Text.Encoding.UTF8.GetString(files.ReadAllBytes(path));
            return string.IsNullOrWhiteSpace(text) ? null : Json.DeserializeFromString<AssetMetadata>(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidJsonFormatException or FormatException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Writes the meta file beside an existing file; an invalid-operation error when the file is missing, IO errors as they come.</summary>
    public static void CreateFileMeta(string relativePath, uint version, string? mimeType, string fileExtension)
    {
        var path = Global(relativePath);
        var files = EngineBinding.FileSystem;
        if (!files.FileExists(path))
            throw new InvalidOperationException($"Meta file cannot be created for non existing file: \"{relativePath}\".");
        var text = Json.SerializeToString(new AssetMetadata(version, mimeType, fileExtension));
        AtomicFile.Write(files, path + MetaExtension, new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>The cached file of a URL when its meta file and data file exist; <paramref name="isUpToDate"/> compares versions.</summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(remoteUrl, out var metadata);
        if (metadata is not null && Exists(path))
        {
            isUpToDate = metadata.fileVersion >= version;
            return path;
        }
        isUpToDate = false;
        return null;
    }

    public static void MoveFile(string oldRelativePath, string newRelativePath) => MoveFile(oldRelativePath, newRelativePath, CacheTargetDirectory);

    /// <summary>Moves a file with its meta file, only when both exist; an occupied target is refused.</summary>
    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (!Exists(oldRelativePath, targetDirectory) || !Exists(oldRelativePath + MetaExtension, targetDirectory))
            return;
        if (FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory))
            FileUtility.MoveFile(oldRelativePath + MetaExtension, newRelativePath + MetaExtension, targetDirectory);
    }

    /// <summary>Deletes a file and its meta file (also a meta file named after the base name), then optionally the folders it leaves empty.</summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories)
    {
        var files = EngineBinding.FileSystem;
        try
        {
            var meta = relativePath + MetaExtension;
            var folder = relativePath.Contains('/') ? relativePath[..relativePath.LastIndexOf('/')] : "";
            var baseMeta = (folder.Length > 0 ? folder + "/" : "") + UrlNames.WithoutExtension(UrlNames.LastSegment(relativePath)) + MetaExtension;
            if (Exists(meta))
                files.DeleteFile(Global(meta));
            else if (Exists(baseMeta))
                files.DeleteFile(Global(baseMeta));
        }
        catch (IOException)
        {
        }
        try
        {
            if (Exists(relativePath))
                files.DeleteFile(Global(relativePath));
        }
        catch (IOException)
        {
        }
        if (deleteEmptyParentDirectories)
            RemoveEmptyParentDirectories(relativePath, CacheTargetDirectory);
    }

    /// <summary>From the path up to its top folder, deletes each folder that is empty; the first error ends the walk.</summary>
    public static void RemoveEmptyParentDirectories(string relativePath, TargetDirectory targetDirectory)
    {
        var current = relativePath.Trim('/');
        while (current.Length > 0)
        {
            if (FileUtility.GetGlobalPathToFile(current, targetDirectory) is not { } path)
                return;
            try
            {
                if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any())
                    Directory.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            var slash = current.LastIndexOf('/');
            current = slash < 0 ? "" : current[..slash];
        }
    }

    public static DateTime GetLastAccessTimeToFile(string relativePath) => GetLastAccessTimeToFile(relativePath, CacheTargetDirectory);

    public static DateTime GetLastAccessTimeToFile(string relativePath, TargetDirectory targetDirectory) =>
        File.GetLastAccessTimeUtc(FileUtility.GetGlobalPathToFile(relativePath, targetDirectory) ?? throw new ArgumentException($"'{relativePath}' leaves the {targetDirectory} folder."));

    /// <summary>
    /// The cached files of a folder found through their meta files (data files without one are never listed): each
    /// meta file's path without ".meta", followed by its stored extension. An empty list when the folder is missing;
    /// none when a meta file cannot be read.
    /// </summary>
    public static List<string>? GetFilesInDirectory(string relativePathToSearch)
    {
        if (FileUtility.GetGlobalPathToFile(relativePathToSearch, CacheTargetDirectory) is not { } folder || !Directory.Exists(folder))
            return [];
        var root = FileUtility.GetGlobalPathToFile("", CacheTargetDirectory)!;
        var found = new List<string>();
        try
        {
            foreach (var metaFile in Directory.EnumerateFiles(folder, "*" + MetaExtension, SearchOption.AllDirectories))
            {
                var text = System.Text.Encoding.UTF8.GetString(EngineBinding.FileSystem.ReadAllBytes(metaFile));
                if (text.Length == 0)
                    continue;
                AssetMetadata? meta;
                try
                {
                    meta = Json.DeserializeFromString<AssetMetadata>(text);
                }
                catch (Exception e) when (e is InvalidJsonFormatException or FormatException or InvalidDataException)
                {
                    // A damaged meta file claims nothing: its data file is left alone, as one without a meta file.
                    Log.ErrorFormat("The meta file '{0}' cannot be read and is skipped: {1}", metaFile, e.Message);
                    continue;
                }
                var relative = Path.GetRelativePath(root, metaFile).Replace('\\', '/');
                found.Add(relative.Replace(MetaExtension, "", StringComparison.Ordinal) + SafeExtension(meta?.fileExtension));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return found;
    }

    internal static string Global(string relativePath) =>
        FileUtility.GetGlobalPathToFile(relativePath, CacheTargetDirectory) ?? throw new IOException($"The cache path '{relativePath}' leaves the persistent folder.");

    private static bool Guard(Func<bool> check)
    {
        try
        {
            return check();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
