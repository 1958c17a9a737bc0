namespace Runtime.Content;

/// <summary>
/// How files of some extensions become assets of one type. <see cref="Decode"/> may run on a worker thread, so
/// it must touch nothing but its arguments, unless <see cref="MainThreadOnly"/> is set (an importer that loads
/// other assets). An empty extension list accepts every file.
/// </summary>
public sealed record AssetImporter(Type AssetType, IReadOnlyList<string> Extensions, Func<string, byte[], object> Decode, bool MainThreadOnly = false)
{
    public bool Accepts(string extension) => Extensions.Count == 0 || Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase);
}
