namespace Runtime.Content.Packs;

/// <summary>
/// The engine's content: a base source (the content folder) with the loaded packs mounted over it. A pack may add
/// files but never replace one of the base or of another pack, so what a path means never depends on which packs
/// are loaded. Reads may come from worker threads; mounting swaps the pack list in one step.
/// </summary>
public sealed class LayeredContentSource(IContentSource baseSource) : IContentSource
{
    private volatile ContentPack[] packs = [];

    public IContentSource Base { get; } = baseSource ?? throw new ArgumentNullException(nameof(baseSource));

    public IReadOnlyList<ContentPack> Mounted => packs;

    public string Description
    {
        get
        {
            var mounted = packs;
            return mounted.Length == 0 ? Base.Description : $"{Base.Description} with packs {string.Join(", ", mounted.Select(p => $"'{p.Name}'"))}";
        }
    }

    public bool Exists(string path) => Base.Exists(path) || Owner(path) is not null;

    public byte[]? Read(string path) => Base.Read(path) ?? Owner(path)?.Read(path);

    public async Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) =>
        await Base.ReadAsync(path, cancellation).ConfigureAwait(false) ?? Owner(path)?.Read(path);

    public IReadOnlyList<string> ListFiles(string folder, bool recursive)
    {
        var mounted = packs;
        var listed = Base.ListFiles(folder, recursive);
        if (mounted.Length == 0)
            return listed;
        var prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        var added = mounted.SelectMany(p => p.Paths).Where(p => p.StartsWith(prefix, StringComparison.Ordinal)
            && (recursive || !p.AsSpan(prefix.Length).Contains('/')));
        return listed.Concat(added).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
    }

    public string Locate(string path) => Owner(path) is { } pack && !Base.Exists(path)
        ? $"{pack} ({pack.Origin}): {path}"
        : Base.Locate(path);

    /// <summary>Mounts a pack; the refusal (naming both paths) when one of its files is already in the content or another pack.</summary>
    internal string? Mount(ContentPack pack)
    {
        var mounted = packs;
        foreach (var path in pack.Paths)
        {
            if (Base.Exists(path))
                return $"{pack} cannot add '{path}': {Base.Locate(path)} is already there, and a pack never replaces a file.";
            if (mounted.FirstOrDefault(p => p.Has(path)) is { } other)
                return $"{pack} cannot add '{path}': {other} ({other.Origin}) already has '{path}', and a pack never replaces a file.";
        }
        packs = [.. mounted, pack];
        return null;
    }

    internal void Unmount(ContentPack pack) => packs = packs.Where(p => !ReferenceEquals(p, pack)).ToArray();

    private ContentPack? Owner(string path)
    {
        foreach (var pack in packs)
            if (pack.Has(path))
                return pack;
        return null;
    }
}
