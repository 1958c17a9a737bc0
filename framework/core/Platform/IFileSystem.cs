namespace Veltrane.Platform;

/// <summary>The file operations the framework uses, so tests can make them fail. Paths are absolute.</summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Replaces the file atomically: a reader sees the old or the new content, never a mix.</summary>
    void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data);

    void CreateDirectory(string path);

    void DeleteFile(string path);

    void DeleteDirectory(string path);

    void MoveFile(string from, string to);
}
