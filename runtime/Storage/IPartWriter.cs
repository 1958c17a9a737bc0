namespace Runtime.Storage;

/// <summary>
/// A file being written in parts at given offsets (from any one thread at a time), so its first parts can go to the
/// disk while the rest is still being made. Nothing is durable before <see cref="FlushToDisk"/>.
/// </summary>
public interface IPartWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> data, long offset);

    void SetLength(long length);

    /// <summary>Returns once every part written is on the disk.</summary>
    void FlushToDisk();
}
