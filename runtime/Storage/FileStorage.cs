using System.Text;
using Runtime.Logging;

namespace Runtime.Storage;

/// <summary>
/// The runtime's file roots and whole-file operations over them. Names from data go through
/// <see cref="Path"/> (relative, no "..", confined to the root); full paths built by code go through
/// <see cref="FromAbsolute"/> (accepted inside a root). Writes are atomic (temporary file, flush, rename), the
/// streaming-assets root is read-only, and every failed change comes back as a <see cref="StorageResult"/>.
/// </summary>
public sealed class FileStorage
{
    private readonly EngineLog log;
    private readonly (StorageRoot Root, string Path)[] roots;

    public FileStorage(StorageFolders folders, IFileSystem fileSystem, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(folders);
        FileSystem = fileSystem ?? throw new ArgumentNullException(nameof(fileSystem));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        DataPath = PathRules.NormalizeRoot(folders.DataPath);
        PersistentDataPath = PathRules.NormalizeRoot(folders.PersistentDataPath);
        TemporaryCachePath = PathRules.NormalizeRoot(folders.TemporaryCachePath);
        StreamingAssetsPath = PathRules.NormalizeRoot(folders.StreamingAssetsPath);
        // Longest first, so a root nested in another (content inside the data folder) claims its own files.
        roots = new[]
        {
            (StorageRoot.Data, DataPath), (StorageRoot.PersistentData, PersistentDataPath),
            (StorageRoot.TemporaryCache, TemporaryCachePath), (StorageRoot.StreamingAssets, StreamingAssetsPath),
        }.OrderByDescending(r => r.Item2.Length).ToArray();
    }

    public string DataPath { get; }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    /// <summary>Read-only: writes, moves and deletes here are refused.</summary>
    public string StreamingAssetsPath { get; }

    public IFileSystem FileSystem { get; }

    /// <summary>The full path of a root (not of <see cref="StorageRoot.Global"/>, which has none).</summary>
    public string RootPath(StorageRoot root) => root switch
    {
        StorageRoot.Data => DataPath,
        StorageRoot.PersistentData => PersistentDataPath,
        StorageRoot.TemporaryCache => TemporaryCachePath,
        StorageRoot.StreamingAssets => StreamingAssetsPath,
        _ => throw new ArgumentOutOfRangeException(nameof(root), root, "Global has no root folder; use FromAbsolute or Global for full paths."),
    };

    /// <summary>A name from data inside a root. Throws <see cref="StoragePathException"/> for a rooted path, a ".."
    /// part, or a path that leaves the root.</summary>
    public StoragePath Path(StorageRoot root, string relativePath) =>
        TryPath(root, relativePath, out var path, out var error) ? path : throw new StoragePathException(error!);

    public bool TryPath(StorageRoot root, string? relativePath, out StoragePath path, out string? error)
    {
        path = default;
        if (root == StorageRoot.Global || !Enum.IsDefined(root))
        {
            error = $"Root {root} cannot take a relative path; names from data need one of Data, PersistentData, TemporaryCache, StreamingAssets.";
            return false;
        }
        var rootPath = RootPath(root);
        if (!PathRules.TryJoin(rootPath, relativePath, out var full, out var normalized, out error))
            return false;
        path = new StoragePath(root, normalized, full);
        return true;
    }

    /// <summary>A full path built by code; accepted when it lies inside one of the roots.</summary>
    public StoragePath FromAbsolute(string fullPath) =>
        TryFromAbsolute(fullPath, out var path, out var error) ? path : throw new StoragePathException(error!);

    public bool TryFromAbsolute(string? fullPath, out StoragePath path, out string? error)
    {
        path = default;
        if (string.IsNullOrEmpty(fullPath) || fullPath.Contains('\0') || !System.IO.Path.IsPathFullyQualified(fullPath))
        {
            error = $"Path '{fullPath}' is not a full path.";
            return false;
        }
        var full = System.IO.Path.GetFullPath(fullPath);
        foreach (var (root, rootPath) in roots)
            if (PathRules.IsInside(rootPath, full))
            {
                path = new StoragePath(root, PathRules.Relative(rootPath, full), full);
                error = null;
                return true;
            }
        error = $"Path '{fullPath}' is outside the runtime's roots (data, persistent data, temporary cache, streaming assets).";
        return false;
    }

    /// <summary>The framework's explicit "global" target: a full path used as given. Only for paths code builds.</summary>
    public static StoragePath Global(string fullPath)
    {
        if (string.IsNullOrEmpty(fullPath) || !System.IO.Path.IsPathFullyQualified(fullPath))
            throw new StoragePathException($"Path '{fullPath}' is not a full path.");
        return new StoragePath(StorageRoot.Global, fullPath, System.IO.Path.GetFullPath(fullPath));
    }

    public bool Exists(StoragePath path) => Guard(() => FileSystem.FileExists(path.FullPath));

    public bool DirectoryExists(StoragePath path) => Guard(() => FileSystem.DirectoryExists(path.FullPath));

    /// <summary>The whole file, or null when it is missing; a failed read is logged and also gives null.</summary>
    public byte[]? ReadBytes(StoragePath path) => TryReadBytes(path, out var bytes, out _) ? bytes : null;

    /// <summary>The whole file as UTF-8 text (a byte-order mark is skipped), or null as for <see cref="ReadBytes"/>.</summary>
    public string? ReadText(StoragePath path)
    {
        var bytes = ReadBytes(path);
        return bytes is null ? null : DecodeText(bytes);
    }

    /// <summary>Reads a file, telling a missing file (error null) from a failed read (error set, and logged).</summary>
    public bool TryReadBytes(StoragePath path, out byte[]? bytes, out string? error)
    {
        bytes = null;
        error = null;
        try
        {
            if (!FileSystem.FileExists(path.FullPath))
                return false;
            bytes = FileSystem.ReadAllBytes(path.FullPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot read '{path.FullPath}': {e.Message}";
            log.Error(error);
            return false;
        }
    }

    public StorageResult WriteText(StoragePath path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Creates or replaces the file in one step: the bytes go to a temporary file, are flushed, and the
    /// temporary file is renamed over the target. Missing parent folders are created.</summary>
    public StorageResult WriteBytes(StoragePath path, ReadOnlySpan<byte> data)
    {
        if (ReadOnly(path, "write") is { } refused)
            return refused;
        var temp = path.FullPath + ".tmp";
        try
        {
            EnsureParent(path.FullPath);
            FileSystem.WriteAllBytes(temp, data);
            FileSystem.MoveFile(temp, path.FullPath, overwrite: true);
            return StorageResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            return Failed($"Cannot write '{path.FullPath}'", e);
        }
    }

    /// <summary>Moves a file; refused when the target is occupied or the source is missing.</summary>
    public StorageResult Move(StoragePath from, StoragePath to)
    {
        if ((ReadOnly(from, "move") ?? ReadOnly(to, "move")) is { } refused)
            return refused;
        try
        {
            if (!FileSystem.FileExists(from.FullPath))
                return StorageResult.Failure($"Cannot move '{from.FullPath}': it does not exist.");
            if (FileSystem.FileExists(to.FullPath) || FileSystem.DirectoryExists(to.FullPath))
                return StorageResult.Failure($"Cannot move '{from.FullPath}' to '{to.FullPath}': the target is occupied.");
            EnsureParent(to.FullPath);
            FileSystem.MoveFile(from.FullPath, to.FullPath, overwrite: false);
            return StorageResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"Cannot move '{from.FullPath}' to '{to.FullPath}'", e);
        }
    }

    /// <summary>Deletes a file; a missing file is no failure.</summary>
    public StorageResult Delete(StoragePath path)
    {
        if (ReadOnly(path, "delete") is { } refused)
            return refused;
        try
        {
            if (FileSystem.FileExists(path.FullPath))
                FileSystem.DeleteFile(path.FullPath);
            return StorageResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"Cannot delete '{path.FullPath}'", e);
        }
    }

    /// <summary>Creates a folder with its missing parents; an existing folder is no failure.</summary>
    public StorageResult CreateDirectory(StoragePath path)
    {
        if (ReadOnly(path, "create a folder in") is { } refused)
            return refused;
        try
        {
            if (!FileSystem.DirectoryExists(path.FullPath))
                FileSystem.CreateDirectory(path.FullPath);
            return StorageResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"Cannot create folder '{path.FullPath}'", e);
        }
    }

    /// <summary>Deletes a folder with everything in it; a root itself cannot be deleted.</summary>
    public StorageResult DeleteDirectory(StoragePath path)
    {
        if (ReadOnly(path, "delete") is { } refused)
            return refused;
        if (path.Root != StorageRoot.Global && path.RelativePath.Length == 0)
            return StorageResult.Failure($"Cannot delete the root folder '{path.FullPath}' itself; delete what is inside it.");
        try
        {
            if (FileSystem.DirectoryExists(path.FullPath))
                FileSystem.DeleteDirectory(path.FullPath);
            return StorageResult.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"Cannot delete folder '{path.FullPath}'", e);
        }
    }

    // Shorthands for names from data: a refused name gives null or a failed result, never an exception.

    public bool Exists(StorageRoot root, string relativePath) => TryPath(root, relativePath, out var p, out _) && Exists(p);

    public string? ReadText(StorageRoot root, string relativePath) => Resolve(root, relativePath) is { } p ? ReadText(p) : null;

    public byte[]? ReadBytes(StorageRoot root, string relativePath) => Resolve(root, relativePath) is { } p ? ReadBytes(p) : null;

    public StorageResult WriteText(StorageRoot root, string relativePath, string text) =>
        TryPath(root, relativePath, out var p, out var error) ? WriteText(p, text) : StorageResult.Failure(error!);

    public StorageResult WriteBytes(StorageRoot root, string relativePath, ReadOnlySpan<byte> data) =>
        TryPath(root, relativePath, out var p, out var error) ? WriteBytes(p, data) : StorageResult.Failure(error!);

    public StorageResult Move(StorageRoot root, string fromRelative, string toRelative)
    {
        if (!TryPath(root, fromRelative, out var from, out var error) || !TryPath(root, toRelative, out var to, out error))
            return StorageResult.Failure(error!);
        return Move(from, to);
    }

    public StorageResult Delete(StorageRoot root, string relativePath) =>
        TryPath(root, relativePath, out var p, out var error) ? Delete(p) : StorageResult.Failure(error!);

    public StorageResult CreateDirectory(StorageRoot root, string relativePath) =>
        TryPath(root, relativePath, out var p, out var error) ? CreateDirectory(p) : StorageResult.Failure(error!);

    public StorageResult DeleteDirectory(StorageRoot root, string relativePath) =>
        TryPath(root, relativePath, out var p, out var error) ? DeleteDirectory(p) : StorageResult.Failure(error!);

    internal static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    internal void EnsureParent(string fullPath)
    {
        var parent = System.IO.Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(parent))
            throw new IOException($"'{fullPath}' has no parent folder.");
        if (!FileSystem.DirectoryExists(parent))
            FileSystem.CreateDirectory(parent);
    }

    internal void TryDelete(string fullPath)
    {
        try
        {
            if (FileSystem.FileExists(fullPath))
                FileSystem.DeleteFile(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is left behind; the next write replaces it.
        }
    }

    private StoragePath? Resolve(StorageRoot root, string relativePath)
    {
        if (TryPath(root, relativePath, out var p, out var error))
            return p;
        log.Error(error!);
        return null;
    }

    private StorageResult? ReadOnly(StoragePath path, string verb)
    {
        var inStreaming = path.Root == StorageRoot.StreamingAssets || PathRules.IsInside(StreamingAssetsPath, path.FullPath);
        return inStreaming
            ? StorageResult.Failure($"Cannot {verb} '{path.FullPath}': streaming assets are read-only at run time.")
            : null;
    }

    private bool Guard(Func<bool> check)
    {
        try
        {
            return check();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error(e.Message);
            return false;
        }
    }

    private static StorageResult Failed(string what, Exception e) => StorageResult.Failure($"{what}: {e.Message}", e);
}
