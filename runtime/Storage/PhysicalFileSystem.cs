using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Runtime.Storage;

/// <summary>The real disk.</summary>
public sealed class PhysicalFileSystem : IFileSystem
{
    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public IPartWriter CreateInParts(string path) => new PartWriter(File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None));

    public void MoveFile(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void ReplaceFile(string source, string target, string backup) =>
        File.Replace(source, target, backup, ignoreMetadataErrors: true);

    public void DeleteFile(string path) => File.Delete(path);

    public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    /// <summary>
    /// Positioned writes on Linux start the disk's writing of each megabyte at once (sync_file_range), so the flush at
    /// the end waits only for what is still in flight rather than for the whole file.
    /// </summary>
    private sealed class PartWriter(SafeFileHandle handle) : IPartWriter
    {
        private const long StartEvery = 1 << 20;
        private const uint StartWriting = 2; // SYNC_FILE_RANGE_WRITE
        private bool canStart = OperatingSystem.IsLinux();
        private long pendingFrom = -1;
        private long pendingTo;

        public void Write(ReadOnlySpan<byte> data, long offset)
        {
            RandomAccess.Write(handle, data, offset);
            if (!canStart)
                return;
            if (pendingFrom < 0 || offset != pendingTo)
                pendingFrom = offset;
            pendingTo = offset + data.Length;
            if (pendingTo - pendingFrom < StartEvery)
                return;
            // Only a hint: where it is not supported (or the C library has no such call) the flush does all the
            // work, as it would anyway.
            try
            {
                if (SyncFileRange((int)handle.DangerousGetHandle(), pendingFrom, pendingTo - pendingFrom, StartWriting) != 0)
                    canStart = false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                canStart = false;
            }
            pendingFrom = -1;
        }

        public void SetLength(long length) => RandomAccess.SetLength(handle, length);

        public void FlushToDisk() => RandomAccess.FlushToDisk(handle);

        public void Dispose() => handle.Dispose();

        // Blittable arguments only, so no marshalling code (or unsafe code) is needed.
        [DllImport("libc", EntryPoint = "sync_file_range")]
        private static extern int SyncFileRange(int fd, long offset, long count, uint flags);
    }
}
