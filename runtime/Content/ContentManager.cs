namespace Runtime.Content;

/// <summary>
/// Loads everything the game reads from content: assets by content path through importers (text, bytes,
/// templates, textures, fonts), cached until released, synchronously or in the background. A missing or broken
/// file gives null and a logged error naming the file, never an exception. The work is done by three parts: the
/// loading (<see cref="ContentLoader"/>), the cache (<see cref="AssetCache"/>) and the release of unused assets
/// (<see cref="AssetReleaser"/>).
/// </summary>
public sealed class ContentManager
{
    private readonly AssetCache cache = new();
    private readonly ContentLoader loader;
    private readonly AssetReleaser releaser;

    internal ContentManager(Engine engine, IContentSource source, TypeRegistry types)
    {
        loader = new ContentLoader(engine, source, types, cache);
        releaser = new AssetReleaser(engine, cache, this, asset => AssetReleased?.Invoke(asset));
    }

    public IContentSource Source => loader.Source;

    /// <summary>The content source an engine's options ask for: the given source, the given folder, or the
    /// "content" folder found above the base or current directory.</summary>
    internal static IContentSource OpenSource(EngineOptions options)
    {
        if (options.ContentSource is { } source)
            return source;
        if (options.ContentRoot is { } root)
            return new FolderContentSource(root);
        var found = FolderContentSource.FindRoot(AppContext.BaseDirectory) ?? FolderContentSource.FindRoot(Environment.CurrentDirectory);
        return found is null
            ? new EmptyContentSource($"no content folder (none holding {FolderContentSource.MarkerFile} above '{AppContext.BaseDirectory}' or '{Environment.CurrentDirectory}'; set EngineOptions.ContentRoot)")
            : new FolderContentSource(found);
    }

    /// <summary>Admits the runtime's own components and its marked types.</summary>
    internal static void RegisterRuntimeTypes(TypeRegistry types)
    {
        var assembly = typeof(Engine).Assembly;
        types.RegisterMarked(assembly);
        types.Register(assembly.GetExportedTypes().Where(t => typeof(Scenes.Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition));
    }

    /// <summary>The allow-list through which component and record type names in content resolve.</summary>
    public TypeRegistry Types => loader.Types;

    public int CachedAssetCount => cache.Count;

    /// <summary>Raised for each asset <see cref="ReleaseUnusedAssets"/> drops from the cache.</summary>
    public event Action<object>? AssetReleased;

    /// <summary>Adds (in front of earlier ones) an importer for assets of type T from files with these extensions.</summary>
    public void RegisterImporter<T>(IReadOnlyList<string> extensions, Func<string, byte[], T> decode, bool mainThreadOnly = false) where T : class =>
        loader.RegisterImporter(extensions, decode, mainThreadOnly);

    /// <summary>Whether some importer makes assets of this type.</summary>
    public bool CanLoad(Type type) => loader.CanLoad(type);

    /// <summary>The content path (with extension) that a path with or without extension names for this type, or null.</summary>
    public string? FindFile(string path, Type type) => loader.FindFile(path, type);

    /// <summary>
    /// The bytes of the file a path names for this type, read from the source without caching; null when there is
    /// no such file or it cannot be read (a failed read is logged). Safe on any thread.
    /// </summary>
    public byte[]? ReadFile(string path, Type type) => loader.ReadFile(path, type);

    public T? LoadAsset<T>(string path) where T : class => loader.LoadAsset<T>(path);

    /// <summary>The asset at a content path (extension optional), from the cache when loaded before.</summary>
    public object? LoadAsset(string path, Type type) => loader.LoadAsset(path, type);

    public Template? LoadTemplate(string path) => LoadAsset(path, typeof(Template)) as Template;

    /// <summary>Loads in the background: reading and decoding off the main thread, completion in a later frame.</summary>
    public ResourceRequest LoadAssetAsync(string path, Type type) => loader.LoadAssetAsync(path, type);

    /// <summary>Decodes on a worker the glTF models a template file is or places, into the cache (quiet; see the loader).</summary>
    public Task PrefetchModels(string path) => loader.PrefetchModels(path);

    /// <summary>
    /// Drops from the cache every asset that no live object's saved fields reach (directly, through records and
    /// lists, or through a template they hold); returns how many were dropped. Textures free their GPU handle.
    /// </summary>
    public int ReleaseUnusedAssets() => releaser.ReleaseUnused();

    /// <summary>Drops one asset from the cache (every path it was cached under); false when it was not cached.</summary>
    public bool Release(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var removed = cache.RemoveAsset(asset);
        if (removed > 0 && asset is Rendering.Texture2D texture)
            texture.ReleaseHandle();
        return removed > 0;
    }

    /// <summary>Drops the cached assets of the paths chosen (a pack's, when it is unloaded with its objects).</summary>
    internal int Forget(Func<string, bool> path)
    {
        var dropped = 0;
        foreach (var key in cache.Keys.Where(k => path(k.Path)).ToArray())
        {
            cache.Remove(key);
            dropped++;
        }
        return dropped;
    }

    /// <summary>Parses and binds a scene file (for the scene manager); null with the error logged when it cannot be used.</summary>
    internal BoundContent? BindScene(ContentDocument document) => loader.BindScene(document);
}
