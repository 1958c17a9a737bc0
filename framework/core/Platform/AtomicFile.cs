using Runtime.Storage;

namespace Veltrane.Platform;

/// <summary>Whole-file replacement over the engine's file-system seam.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces the file atomically: the bytes go to a temporary file of their own in the same folder (so two writers
    /// of one file never share it), which is then renamed over the target. A reader sees the old or the new content.
    /// </summary>
    public static void Write(IFileSystem files, string path, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(files);
        var temp = path + "." + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)) + ".tmp";
        try
        {
            files.WriteAllBytes(temp, data);
            files.MoveFile(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(files, temp);
            throw;
        }
    }

    private static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            if (files.FileExists(path))
                files.DeleteFile(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
