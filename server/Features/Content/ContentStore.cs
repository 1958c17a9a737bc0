namespace Server.Features.Content;

/// <summary>
/// The public content the server hands out: packs built at start from "content/Packs/&lt;id&gt;/", their catalog,
/// and the plain files of "content/server/files/" (configured and temporary resources, pictures).
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<string, BuiltPack> byFile;

    public ContentStore(IReadOnlyList<BuiltPack> packs, string? filesFolder)
    {
        Packs = packs;
        byFile = packs.ToDictionary(p => p.FileName, StringComparer.Ordinal);
        Catalog = PackBuilder.Catalog(packs);
        FilesFolder = filesFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(filesFolder));
    }

    public IReadOnlyList<BuiltPack> Packs { get; }

    /// <summary>Packs whose downloads wait until released (a debug gate).</summary>
    public PackHolds Holds { get; } = new();

    public byte[] Catalog { get; }

    public string? FilesFolder { get; }

    /// <summary>The store for a server content folder ("content/server"): packs from its sibling "Packs", files from its "files".</summary>
    public static ContentStore FromContentDirectory(string? contentDirectory)
    {
        if (contentDirectory is null)
            return new ContentStore([], null);
        var packsFolder = Path.GetFullPath(Path.Combine(contentDirectory, "..", "Packs"));
        var packs = Directory.Exists(packsFolder)
            ? Directory.EnumerateDirectories(packsFolder).Order(StringComparer.Ordinal).Select(PackBuilder.Build).ToList()
            : [];
        var duplicate = packs.GroupBy(p => p.Id).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new InvalidDataException($"Two packs in '{packsFolder}' have the id '{duplicate.Key}'.");
        return new ContentStore(packs, Path.Combine(contentDirectory, "files"));
    }

    public BuiltPack? FindPack(string fileName) => byFile.GetValueOrDefault(fileName);

    /// <summary>The full path of a served file, or null when the path is not a plain relative path inside the files folder or no file is there.</summary>
    public string? FindFile(string relativePath)
    {
        if (FilesFolder is null || string.IsNullOrEmpty(relativePath) || relativePath.Length > 512)
            return null;
        var parts = relativePath.Split('/');
        if (relativePath.StartsWith('/') || relativePath.IndexOfAny(['\\', ':', '\0']) >= 0 || parts.Any(p => p is "" or "." or ".."))
            return null;
        var full = Path.GetFullPath(Path.Combine(FilesFolder, Path.Combine(parts)));
        if (!full.StartsWith(FilesFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
    }
}

/// <summary>Pack ids whose downloads are held; a held download waits until the pack is released or the request ends.</summary>
public sealed class PackHolds
{
    private readonly object gate = new();
    private readonly Dictionary<string, TaskCompletionSource> held = new(StringComparer.Ordinal);

    public void Set(string packId, bool hold)
    {
        lock (gate)
        {
            if (hold)
            {
                if (!held.ContainsKey(packId))
                    held[packId] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            else if (held.Remove(packId, out var released))
                released.TrySetResult();
        }
    }

    public Task WaitReleased(string packId, CancellationToken cancellation)
    {
        lock (gate)
            return held.TryGetValue(packId, out var hold) ? hold.Task.WaitAsync(cancellation) : Task.CompletedTask;
    }
}
