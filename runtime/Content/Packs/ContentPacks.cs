namespace Runtime.Content.Packs;

/// <summary>
/// The engine's packs (<c>engine.Packs</c>): loading one from a file, the loaded ones by name, and the download
/// service that fetches them by content key (<see cref="Delivery"/>).
/// </summary>
public sealed class ContentPacks
{
    private readonly LayeredContentSource source;

    internal ContentPacks(Engine engine, LayeredContentSource source)
    {
        Engine = engine;
        this.source = source;
        Delivery = new ContentDelivery(engine, this);
    }

    internal Engine Engine { get; }

    /// <summary>Downloads and caches packs by content key from the server's catalog.</summary>
    public ContentDelivery Delivery { get; }

    /// <summary>The loaded packs in load order.</summary>
    public IReadOnlyList<ContentPack> Loaded => source.Mounted;

    public ContentPack? Find(string name) => source.Mounted.FirstOrDefault(p => p.Name == name);

    /// <summary>
    /// Reads and checks the pack at an absolute path (a zip archive or a folder) on a worker thread, then mounts it on
    /// the main thread in a later frame. The request ends with the pack, or with none and the reason.
    /// </summary>
    public PackLoadRequest LoadFromFileAsync(string absolutePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(absolutePath);
        var request = new PackLoadRequest(absolutePath);
        _ = Task.Run(() =>
        {
            ContentPack? pack = null;
            string? error = null;
            try
            {
                pack = PackReader.Open(absolutePath);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
            {
                error = e.Message;
            }
            request.SetProgress(0.5f);
            Engine.MainThread.Post(_ =>
            {
                error ??= Mount(pack!);
                if (error is not null)
                {
                    Engine.Log.Error(error);
                    request.Finish(null, error, Engine.Log);
                }
                else
                {
                    request.Finish(pack, null, Engine.Log);
                }
            }, null);
        });
        return request;
    }

    /// <summary>Mounts a pack that was opened and checked; the refusal when it is loaded already or clashes with loaded content.</summary>
    internal string? Mount(ContentPack pack)
    {
        if (Find(pack.Name) is { } loaded)
            return $"{pack} cannot be loaded: {loaded} is already loaded from {loaded.Origin}.";
        var refusal = source.Mount(pack);
        if (refusal is null)
            pack.Attach(this);
        return refusal;
    }

    internal void Unmount(ContentPack pack, bool dropLoadedObjects)
    {
        if (!ReferenceEquals(Find(pack.Name), pack))
            return;
        source.Unmount(pack);
        pack.Attach(null);
        if (dropLoadedObjects)
        {
            var paths = pack.Paths.ToHashSet(StringComparer.Ordinal);
            Engine.Content.Forget(paths.Contains);
        }
    }
}
