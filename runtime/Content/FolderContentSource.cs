/*
 * Serves content files from one folder on disk. The constructor fixes the absolute root, and
 * lookups, reads and listings of subfolders turn a content path into a disk path through Locate,
 * which throws for a path ContentPath refuses. FindRoot stands apart: it searches upwards for a
 * folder that can then be given to the constructor.
 */
namespace Runtime.Content;

/// <summary>Content read from a folder on disk (the repository's content/ folder).</summary>
public sealed class FolderContentSource : IContentSource
{
    /// <summary>The file that marks a folder named "content" as the content root when searching for it.</summary>
    public const string MarkerFile = "README.md";

    public FolderContentSource(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        // Made absolute once, so a later change of the current directory does not move the root.
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(Root))
            throw new DirectoryNotFoundException($"Content folder '{Root}' does not exist; set EngineOptions.ContentRoot to the content folder.");
    }

    public string Root { get; }

    public string Description => $"folder {Root}";

    /// <summary>
    /// Looks for a folder "content" holding <see cref="MarkerFile"/> in <paramref name="start"/> and each of its
    /// parents; null when there is none.
    /// </summary>
    public static string? FindRoot(string start)
    {
        // From "/a/b" this tries "/a/b/content", "/a/content" and "/content", then ends because
        // the top directory has no parent.
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, MarkerFile)))
                return candidate;
        }
        return null;
    }

    public bool Exists(string path) => File.Exists(Locate(path));

    public byte[]? Read(string path)
    {
        var full = Locate(path);
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Only a missing file or folder becomes null; other failures, such as denied access,
            // reach the caller, as does the ArgumentException of Locate, which runs before the
            // try.
            return null;
        }
    }

    public async Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default)
    {
        var full = Locate(path);
        try
        {
            return await File.ReadAllBytesAsync(full, cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public IReadOnlyList<string> ListFiles(string folder, bool recursive)
    {
        // Locate refuses an empty path, so "" is mapped to the root here.
        var full = folder.Length == 0 ? Root : Locate(folder);
        if (!Directory.Exists(full))
            return [];
        // Paths are made relative to Root, not to the listed folder, so each result can be passed
        // back to Read; ordinal order keeps the list the same whatever the culture or the file
        // system's own order.
        return Directory.EnumerateFiles(full, "*", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public string Locate(string path)
    {
        if (!ContentPath.TryNormalize(path, out var normalized, out var error))
            throw new ArgumentException(error, nameof(path));
        return Path.Combine(Root, normalized.Replace('/', Path.DirectorySeparatorChar));
    }
}
