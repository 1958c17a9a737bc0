namespace Runtime.Storage;

/// <summary>
/// The seam between storage and the disk, so file-system failures can be tested (a failing implementation)
/// without relying on permission bits. Paths are full paths; failures throw as the .NET file APIs do.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or replaces the file with exactly these bytes, flushed to the disk before returning.</summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> data);

    /// <summary>Creates or replaces the file, to be written in parts; the caller flushes it before it counts as written.</summary>
    IPartWriter CreateInParts(string path);

    /// <summary>Moves (renames) a file; with <paramref name="overwrite"/> an existing target is replaced in one step,
    /// otherwise an existing target makes it fail.</summary>
    void MoveFile(string from, string to, bool overwrite);

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="target"/> in one step, keeping the old
    /// target as <paramref name="backup"/> (replacing any earlier backup). The target must exist.</summary>
    void ReplaceFile(string source, string target, string backup);

    void DeleteFile(string path);

    /// <summary>Creates a new file (failing when it exists) and opens it for writing, for data that arrives in pieces.</summary>
    Stream CreateNew(string path);

    void CreateDirectory(string path);

    void DeleteDirectory(string path);
}
