/*
 * Passes reads through to a wrapped stream and keeps alive the database objects it reads from, so
 * a caller can consume a column at its own pace and end the whole read by disposing one object.
 */
namespace Server.Storage;

/// <summary>A read-only stream over a database read, which disposes what the read holds open (reader, command,
/// transaction, connection) once it is disposed itself.</summary>
internal sealed class OwningStream(Stream inner, long length, params IDisposable[] owned) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    /// <summary>
    /// Supplied by the caller, which reads the size column before the data, so the length is known
    /// before any content arrives.
    /// </summary>
    public override long Length => length;

    public override long Position
    {
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The wrapped stream goes first, then the owned objects in the order they were passed:
            // OpenFile lists reader, command, connection, so each goes before what it runs on.
            inner.Dispose();
            foreach (var item in owned)
                item.Dispose();
        }
        base.Dispose(disposing);
    }
}
