namespace Runtime.Content;

/// <summary>
/// How files of some extensions become assets of one type. <see cref="Decode"/> may run on a worker thread, so
/// it must touch nothing but its arguments. An empty extension list accepts every file.
/// </summary>
public sealed record AssetImporter(Type AssetType, IReadOnlyList<string> Extensions, Func<string, byte[], object> Decode)
{
    public bool Accepts(string extension) => Extensions.Count == 0 || Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase);
}
