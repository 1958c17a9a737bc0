/*
 * Passes calls on to a PhysicalFileSystem and steps in only at WriteAllBytesAtomic, where the
 * failsOn predicate sees the full path before the disk is touched. A refused write therefore
 * leaves an existing file as it was.
 */
using Veltrane.Platform;

namespace Framework.Tests.Config;

/// <summary>The real disk, except that writes to files whose name matches fail (as a full disk would, unless told otherwise).</summary>
internal sealed class FailingFileSystem(Func<string, bool> failsOn, Func<Exception>? failure = null) : IFileSystem
{
    private readonly PhysicalFileSystem disk = new();

    public bool FileExists(string path) => disk.FileExists(path);

    public bool DirectoryExists(string path) => disk.DirectoryExists(path);

    public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

    public void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data)
    {
        // The failure factory runs anew for each refused write. Without one, or if it returns
        // null, the disk-full IOException is thrown; its code is above int.MaxValue, so the
        // constant cast needs unchecked.
        if (failsOn(path))
            throw failure?.Invoke() ?? new IOException("There is not enough space on the disk.", unchecked((int)0x80070070));
        disk.WriteAllBytesAtomic(path, data);
    }

    public void CreateDirectory(string path) => disk.CreateDirectory(path);

    public void DeleteFile(string path) => disk.DeleteFile(path);

    public void DeleteDirectory(string path) => disk.DeleteDirectory(path);

    public void MoveFile(string from, string to) => disk.MoveFile(from, to);
}
