/*
 * Implements the file operations directly on System.IO, with extra steps just for the atomic
 * write.
 */
namespace Veltrane.Platform;

/// <summary>The real disk. Writes go to a temporary file in the same folder, are flushed, then renamed over the target.</summary>
public sealed class PhysicalFileSystem : IFileSystem
{
    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data)
    {
        // The temporary file shares the target's folder, so the rename stays on one volume. That
        // folder must already exist.
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            // The stream must be closed before the move, because it is opened without sharing.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                // Content has to reach the disk before the rename, or a crash could leave the
                // target name on incomplete data.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void DeleteFile(string path) => File.Delete(path);

    public void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    /// <summary>
    /// Throws when the target exists, unlike the atomic write.
    /// </summary>
    public void MoveFile(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>
    /// Swallows these failures so that the caller sees the exception from the write, not one from
    /// the cleanup.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
