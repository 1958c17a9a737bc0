namespace Runtime.Content;

/// <summary>
/// The loaded assets of a content manager, by the file they came from and the type they were loaded as. Changed on
/// the main thread only; a worker may ask <see cref="Holds"/>, so the changes hold a lock that question takes too.
/// </summary>
internal sealed class AssetCache
{
    private readonly Dictionary<(string Path, Type Type), object> assets = new();
    private readonly Lock changes = new();

    public int Count => assets.Count;

    public IEnumerable<object> Assets => assets.Values;

    public IReadOnlyList<(string Path, Type Type)> Keys => assets.Keys.ToArray();

    public bool TryGet(string file, Type type, out object asset) => assets.TryGetValue((file, type), out asset!);

    /// <summary>Whether an asset is cached under the key; safe on any thread.</summary>
    public bool Holds(string file, Type type)
    {
        lock (changes)
            return assets.ContainsKey((file, type));
    }

    public object this[(string Path, Type Type) key] => assets[key];

    public void Add(string file, Type type, object asset)
    {
        lock (changes)
            assets[(file, type)] = asset;
    }

    public void Remove((string Path, Type Type) key)
    {
        lock (changes)
            assets.Remove(key);
    }

    /// <summary>Forgets one asset under every key it is cached as; how many keys that was.</summary>
    public int RemoveAsset(object asset)
    {
        var keys = assets.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToArray();
        lock (changes)
            foreach (var key in keys)
                assets.Remove(key);
        return keys.Length;
    }
}
