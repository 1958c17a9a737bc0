namespace Runtime.Content;

/// <summary>
/// Where content files come from: the content folder now, downloaded packs later. Paths are normalized
/// <see cref="ContentPath"/>s with their extension. Reads may run on worker threads.
/// </summary>
public interface IContentSource
{
    /// <summary>What this source is, for messages ("folder /repo/content").</summary>
    string Description { get; }

    bool Exists(string path);

    /// <summary>The whole file, or null when the source has no such file.</summary>
    byte[]? Read(string path);

    Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default);

    /// <summary>The files of a folder ("" is the root), as content paths; with <paramref name="recursive"/> also those of its subfolders.</summary>
    IReadOnlyList<string> ListFiles(string folder, bool recursive);

    /// <summary>Where a path lives, for error messages (a full file path for a folder source).</summary>
    string Locate(string path);
}
