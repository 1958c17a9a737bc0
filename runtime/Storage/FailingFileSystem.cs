namespace Runtime.Storage;

/// <summary>The operations a <see cref="FailingFileSystem"/> can be told to fail.</summary>
[Flags]
public enum FileOperations
{
    None = 0,
    Read = 1,
    Write = 2,
    Move = 4,
    Delete = 8,
    CreateDirectory = 16,
    All = Read | Write | Move | Delete | CreateDirectory,
}

/// <summary>
/// A file system over another that throws <see cref="IOException"/> for the chosen operations (optionally only for
/// paths a filter picks), as a full disk or a locked file would. For fault tests of everything that stores files.
/// </summary>
public sealed class FailingFileSystem(IFileSystem inner) : IFileSystem
{
    public FailingFileSystem() : this(new PhysicalFileSystem()) { }

    /// <summary>Which operations fail now; change it at any time.</summary>
    public FileOperations Failing { get; set; }

    /// <summary>When set, only paths it accepts fail.</summary>
    public Func<string, bool>? PathFilter { get; set; }

    /// <summary>Makes the exception thrown for a failing path; null throws an <see cref="IOException"/> naming the operation
    /// (<see cref="DiskFull"/> tests the full-disk path).</summary>
    public Func<string, Exception>? Failure { get; set; }

    /// <summary>How many operations were made to fail so far.</summary>
    public int FailureCount { get; private set; }

    public bool FileExists(string path) => inner.FileExists(path);

    public bool DirectoryExists(string path) => inner.DirectoryExists(path);

    public byte[] ReadAllBytes(string path)
    {
        Check(FileOperations.Read, path);
        return inner.ReadAllBytes(path);
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        Check(FileOperations.Write, path);
        inner.WriteAllBytes(path, data);
    }

    /// <summary>Opening and each part are checked as <see cref="FileOperations.Write"/>, so a write can fail part way.</summary>
    public IPartWriter CreateInParts(string path)
    {
        Check(FileOperations.Write, path);
        return new CheckedParts(inner.CreateInParts(path), () => Check(FileOperations.Write, path));
    }

    public void MoveFile(string from, string to, bool overwrite)
    {
        Check(FileOperations.Move, to);
        inner.MoveFile(from, to, overwrite);
    }

    public void ReplaceFile(string source, string target, string backup)
    {
        Check(FileOperations.Move, target);
        inner.ReplaceFile(source, target, backup);
    }

    public void DeleteFile(string path)
    {
        Check(FileOperations.Delete, path);
        inner.DeleteFile(path);
    }

    /// <summary>Opening is never refused (a full disk still creates an empty file); each write through the stream is
    /// checked as <see cref="FileOperations.Write"/>, so a transfer can fail part way.</summary>
    public Stream CreateNew(string path) => new CheckedStream(inner.CreateNew(path), () => Check(FileOperations.Write, path));

    public void CreateDirectory(string path)
    {
        Check(FileOperations.CreateDirectory, path);
        inner.CreateDirectory(path);
    }

    public void DeleteDirectory(string path)
    {
        Check(FileOperations.Delete, path);
        inner.DeleteDirectory(path);
    }

    private void Check(FileOperations operation, string path)
    {
        if ((Failing & operation) == 0 || (PathFilter is not null && !PathFilter(path)))
            return;
        FailureCount++;
        throw Failure?.Invoke(path) ?? new IOException($"Simulated {operation.ToString().ToLowerInvariant()} failure on '{path}'.");
    }

    /// <summary>An IO error as a full disk raises it (ENOSPC, with the platform's text).</summary>
    public static IOException DiskFull(string path) => new($"No space left on device : '{path}'", 28);

    private sealed class CheckedParts(IPartWriter inner, Action check) : IPartWriter
    {
        public void Write(ReadOnlySpan<byte> data, long offset)
        {
            check();
            inner.Write(data, offset);
        }

        public void SetLength(long length) => inner.SetLength(length);

        public void FlushToDisk() => inner.FlushToDisk();

        public void Dispose() => inner.Dispose();
    }

    private sealed class CheckedStream(Stream inner, Action check) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            check();
            inner.Write(buffer, offset, count);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            check();
            return inner.WriteAsync(buffer, cancellationToken);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
