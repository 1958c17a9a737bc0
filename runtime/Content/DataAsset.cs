namespace Runtime.Content;

/// <summary>
/// Base of configuration assets: data loaded by path with <see cref="Resources.Load{T}"/> from a content file
/// <c>{"kind": "asset", "type": "Full.TypeName", "fields": {...}}</c>. The fields are a subclass's saved fields
/// (public, or marked [SerializeField]) and read as a component's do (curves, vectors, lists, nested records,
/// asset references); unknown types and fields are reported with the file and JSON path.
/// </summary>
[Serializable]
public abstract class DataAsset
{
    /// <summary>The file's name without extension.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The content path it was loaded from.</summary>
    public string Path { get; internal set; } = "";

    public override string ToString() => Name;
}
