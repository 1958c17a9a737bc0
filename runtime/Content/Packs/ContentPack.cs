using Runtime.Scenes;

namespace Runtime.Content.Packs;

/// <summary>
/// Downloaded content that adds files to the content tree, as an asset bundle does: a verified set of files under
/// their content paths. While it is loaded (mounted) <c>Resources.Load</c>, templates and scene loads find its files;
/// its asset names are "assets/" followed by the lower-case content path. As an <see cref="IAssetBundle"/> it hands its
/// sounds to the audio service.
/// </summary>
public sealed class ContentPack : IAssetBundle
{
    private readonly Dictionary<string, byte[]> files;
    private readonly Dictionary<string, string> byName = new(StringComparer.Ordinal);
    private ContentPacks? owner;

    internal ContentPack(PackManifest manifest, Dictionary<string, byte[]> files, string origin)
    {
        Manifest = manifest;
        this.files = files;
        Origin = origin;
        foreach (var file in manifest.Files)
        {
            byName.TryAdd(AssetName(file.Path), file.Path);
            byName.TryAdd(file.Path.ToLowerInvariant(), file.Path);
            byName.TryAdd(ContentPath.WithoutExtension(file.Path).ToLowerInvariant(), file.Path);
            byName.TryAdd(ContentPath.FileName(file.Path).ToLowerInvariant(), file.Path);
        }
    }

    /// <summary>The pack's id.</summary>
    public string Name => Manifest.Id;

    public int Version => Manifest.Version;

    public PackManifest Manifest { get; }

    /// <summary>The archive or folder it was read from.</summary>
    public string Origin { get; }

    /// <summary>True while mounted into the engine's content.</summary>
    public bool IsLoaded => owner is not null;

    /// <summary>The content paths of its files.</summary>
    public IEnumerable<string> Paths => files.Keys;

    /// <summary>"assets/" followed by each file's lower-case content path, in the manifest's order.</summary>
    public string[] GetAllAssetNames() => Manifest.Files.Select(f => AssetName(f.Path)).ToArray();

    IReadOnlyList<string> IAssetBundle.GetAllAssetNames() => GetAllAssetNames();

    public static string AssetName(string contentPath) => "assets/" + contentPath.ToLowerInvariant();

    /// <summary>The content path an asset name, a content path (extension optional) or a file name stands for in this pack.</summary>
    public string? FindPath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (files.ContainsKey(name))
            return name;
        return byName.GetValueOrDefault(name.ToLowerInvariant());
    }

    /// <summary>An asset of this pack by name (see <see cref="FindPath"/>); null, logged, when it is not in the pack or the pack is unloaded.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name, Type type)
    {
        var engine = owner?.Engine;
        if (engine is null)
        {
            Engine.CurrentOrNull?.Log.Error($"Pack '{Name}' is not loaded; load it before taking assets from it.");
            return null;
        }
        if (FindPath(name) is not { } path)
        {
            engine.Log.Error($"Pack '{Name}' has no asset '{name}'.");
            return null;
        }
        return engine.Content.LoadAsset(path, type);
    }

    /// <summary>Loads an asset in the background; a routine may yield the request.</summary>
    public ResourceRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    public ResourceRequest LoadAssetAsync(string name, Type type)
    {
        var engine = owner?.Engine ?? Engine.Current;
        if (owner is not null && FindPath(name) is { } path)
            return engine.Content.LoadAssetAsync(path, type);
        var error = owner is null ? $"Pack '{Name}' is not loaded; load it before taking assets from it." : $"Pack '{Name}' has no asset '{name}'.";
        engine.Log.Error(error);
        var request = new ResourceRequest(name, type);
        engine.MainThread.Post(_ => request.Finish(null, error, engine.Log), null);
        return request;
    }

    AssetBundleRequest IAssetBundle.LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest(name);
        var log = (owner?.Engine ?? Engine.Current).Log;
        LoadAssetAsync(name, type).Completed += loaded => request.Finish(loaded.Asset, loaded.Error, log);
        return request;
    }

    /// <summary>
    /// Takes the pack's files out of the content tree. With <paramref name="unloadLoadedObjects"/> the assets loaded
    /// from it also leave the content cache; without, objects already taken from it stay usable.
    /// </summary>
    public void Unload(bool unloadLoadedObjects) => owner?.Unmount(this, unloadLoadedObjects);

    public override string ToString() => $"pack '{Name}' {Version}";

    internal byte[]? Read(string path) => files.GetValueOrDefault(path);

    internal bool Has(string path) => files.ContainsKey(path);

    internal void Attach(ContentPacks? packs) => owner = packs;
}
