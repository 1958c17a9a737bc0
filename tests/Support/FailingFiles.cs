using Runtime.Storage;

namespace Tests.Support;

/// <summary>Shorthands for the engine's failing file system.</summary>
public static class FailingFiles
{
    /// <summary>The message of a full disk, as the operating system words it.</summary>
    public const string DiskFull = "There is not enough space on the disk.";

    /// <summary>
    /// Makes every write of a file the filter picks fail (the write of its temporary file or the rename onto it), with
    /// the given exception or a full disk.
    /// </summary>
    public static FailingFileSystem FailWrites(this FailingFileSystem files, Func<string, bool>? which = null, Func<Exception>? failure = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        files.PathFilter = which;
        files.Failure = _ => failure?.Invoke() ?? new IOException(DiskFull, unchecked((int)0x80070070));
        files.Failing = FileOperations.Write | FileOperations.Move;
        return files;
    }
}
