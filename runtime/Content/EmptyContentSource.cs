namespace Runtime.Content;

/// <summary>The source of an engine that found no content folder: it has no files, and says why.</summary>
public sealed class EmptyContentSource(string reason) : IContentSource
{
    public string Description => reason;

    public bool Exists(string path) => false;

    public byte[]? Read(string path) => null;

    public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult<byte[]?>(null);

    public IReadOnlyList<string> ListFiles(string folder, bool recursive) => [];

    public string Locate(string path) => $"{path} ({reason})";
}
