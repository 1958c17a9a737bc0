namespace Runtime.Content;

/// <summary>
/// What the game loads by path without extension: files under "content/Resources/" ("Windows/ShopWindow" is
/// "content/Resources/Windows/ShopWindow.json"). Load text as <see cref="TextAsset"/> (or <see cref="LoadText"/>),
/// bytes as byte[], templates as <see cref="Template"/>, textures as <see cref="Rendering.Texture2D"/>, fonts as
/// <see cref="FontFile"/>. A missing resource gives null and a logged error, never an exception.
/// </summary>
public sealed class Resources
{
    /// <summary>The content folder resources live in.</summary>
    public const string Folder = "Resources";

    private readonly ContentManager content;

    internal Resources(ContentManager content) => this.content = content;

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type) => content.LoadAsset(ContentPathOf(path), type);

    /// <summary>A text resource's text, or null.</summary>
    public string? LoadText(string path) => Load<TextAsset>(path)?.Text;

    public byte[]? LoadBytes(string path) => Load<byte[]>(path);

    /// <summary>
    /// A text resource read afresh, past the asset cache and without logging a missing file: for data the caller
    /// parses and keeps itself (configuration, tables), and may read from any thread. Null when there is none.
    /// </summary>
    public string? ReadText(string path) => content.ReadFile(ContentPathOf(path), typeof(TextAsset)) is { } bytes ? Storage.FileStorage.DecodeText(bytes) : null;

    /// <summary>The bytes of a resource, read as <see cref="ReadText"/> reads.</summary>
    public byte[]? ReadBytes(string path) => content.ReadFile(ContentPathOf(path), typeof(byte[]));

    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type) => content.LoadAssetAsync(ContentPathOf(path), type);

    /// <summary>Decodes on a worker the glTF models a template resource is or places, so its load later finds them decoded; quiet on faults.</summary>
    public Task PrefetchModels(string path) => content.PrefetchModels(ContentPathOf(path));

    /// <summary>Whether a resource of this type exists at the path.</summary>
    public bool Exists(string path, Type type) => content.FindFile(ContentPathOf(path), type) is not null;

    /// <summary>Drops one loaded asset from the cache, so the next load reads it again; objects holding it keep it.</summary>
    public bool UnloadAsset(object asset) => content.Release(asset);

    /// <summary>Drops cached assets no live object uses; see <see cref="ContentManager.ReleaseUnusedAssets"/>.</summary>
    public int UnloadUnusedAssets() => content.ReleaseUnusedAssets();

    private static string ContentPathOf(string path) => $"{Folder}/{path}";
}
