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

    /// <summary>Makes the exception thrown for a failing path; null throws an <see cref="IOException"/> naming the operation.</summary>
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
}
