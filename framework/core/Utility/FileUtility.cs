/*
 * Reads, writes, moves and deletes files below a chosen application folder, reporting failure by
 * return value. Each operation first turns its path into an absolute one through
 * GetGlobalPathToFile, where a null result means refusal, and then works on
 * EngineBinding.FileSystem inside Guard, which logs the expected file errors and returns the
 * failure value. The text methods only encode or decode around the binary ones, and the
 * asynchronous writes run the synchronous write on a worker thread. A few helpers at the end
 * handle path text and error codes without touching any file.
 */
using System.Text;
using System.Text.RegularExpressions;
using Veltrane.Platform;

namespace Veltrane.Utility;

/// <summary>
/// The one place the framework and the game touch files: whole-file reads and atomic writes relative to a
/// <see cref="TargetDirectory"/>. A relative path may not leave its root; a rooted path is accepted only inside one of
/// the application's roots (or with <see cref="TargetDirectory.Global"/>). Failures are logged and reported to the
/// caller (false / null), never thrown; the streaming-assets root is read-only.
/// </summary>
public static partial class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";

    /// <summary>
    /// The look-arounds keep the slash and ".apk" out of the match, so just the name is replaced:
    /// "/app/split_assets.apk" becomes "/app/base.apk". A name with any other character, such as a
    /// hyphen, does not match and the path stays unchanged.
    /// </summary>
    [GeneratedRegex(@"(?<=/)[A-Za-z0-9_.]+(?=\.apk)")]
    private static partial Regex ApkName();

    /// <summary>The absolute path of a file; null (and a logged error) when the path would leave its root.</summary>
    public static string? GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(relativeFilePath);
        var roots = EngineBinding.Storage;
        var root = targetDirectory switch
        {
            TargetDirectory.Global => null,
            TargetDirectory.DataPath => roots.DataPath,
            TargetDirectory.PersistentDataPath => roots.PersistentDataPath,
            TargetDirectory.Cache => roots.TemporaryCachePath,
            TargetDirectory.StreamingAssets => roots.StreamingAssetsPath,
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory)),
        };
        // Global has no root to check against, so the path is returned exactly as given, without
        // being made absolute.
        if (root is null)
            return relativeFilePath;
        // GetFullPath resolves ".." before the check. Under "/data/app", "a/../b.txt" gives
        // "/data/app/b.txt" and passes, while "../b.txt" gives "/data/b.txt" and is refused.
        // Path.Combine drops the root when the second path is rooted, which is why the next
        // condition also tries the other roots.
        var full = Path.GetFullPath(Path.Combine(root, relativeFilePath));
        if (IsInside(full, root) || (Path.IsPathRooted(relativeFilePath) && AllRoots(roots).Any(r => IsInside(full, r))))
            return full;
        Log.ErrorFormat("The path '{0}' leaves the {1} folder and is refused.", relativeFilePath, targetDirectory);
        return null;
    }

    /// <summary>
    /// A refused path and a file system error also give false, so false does not prove that the
    /// file is absent.
    /// </summary>
    public static bool FileExists(string relativePath, TargetDirectory targetDirectory) =>
        GetGlobalPathToFile(relativePath, targetDirectory) is { } path && Guard(() => EngineBinding.FileSystem.FileExists(path), false);

    public static bool DirectoryExists(string relativeDirectory, TargetDirectory targetDirectory) =>
        GetGlobalPathToFile(relativeDirectory, targetDirectory) is { } path && Guard(() => EngineBinding.FileSystem.DirectoryExists(path), false);

    /// <summary>
    /// Skips the three bytes of a UTF-8 byte-order mark, which would otherwise appear as a
    /// character at the start of the text. An empty file gives an empty string, a missing one null.
    /// </summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory) =>
        ReadBinaryFile(relativePath, targetDirectory) is { } bytes ? Encoding.UTF8.GetString(bytes.AsSpan(bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0)) : null;

    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (GetGlobalPathToFile(relativePath, targetDirectory) is not { } path)
            return null;
        var files = EngineBinding.FileSystem;
        // A missing file gives null without a log entry; a failed read gives null with one.
        return Guard(() => files.FileExists(path) ? files.ReadAllBytes(path) : null, null, path);
    }

    /// <summary>Writes UTF-8 text without a byte-order mark; false when the write failed (logged).</summary>
    public static bool WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory) =>
        WriteBinaryFile(relativePath, new UTF8Encoding(false).GetBytes(data ?? ""), targetDirectory);

    /// <summary>Replaces the file atomically, creating missing folders; false when the write failed (logged).</summary>
    public static bool WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error("You can't write to Streaming assets in runtime!");
            return false;
        }
        if (GetGlobalPathToFile(relativePath, targetDirectory) is not { } path)
            return false;
        var parent = Path.GetDirectoryName(path);
        // Happens for a bare file name with Global: "a.txt" is passed through unchanged and its
        // parent is an empty string.
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error("Can't get parent directory of target path " + path);
            return false;
        }
        var files = EngineBinding.FileSystem;
        return Guard(() =>
        {
            // The folder has to exist before the atomic write can put a file into it.
            if (!files.DirectoryExists(parent))
                files.CreateDirectory(parent);
            AtomicFile.Write(files, path, data);
            return true;
        }, false, path);
    }

    /// <summary>
    /// The text is encoded on the calling thread; the file work happens on the worker.
    /// </summary>
    public static Task<bool> WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action<bool>? callback = null) =>
        WriteBinaryFileAsync(relativePath, new UTF8Encoding(false).GetBytes(data ?? ""), targetDirectory, callback);

    /// <summary>Writes on a worker thread; the callback (if any) runs there with the outcome.</summary>
    public static Task<bool> WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action<bool>? callback = null) =>
        Task.Run(() =>
        {
            var ok = WriteBinaryFile(relativePath, data, targetDirectory);
            // Runs before the task completes, so an exception thrown by the callback faults the
            // task even though the write may have succeeded.
            callback?.Invoke(ok);
            return ok;
        });

    public static bool CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory) || GetGlobalPathToFile(relativePath, targetDirectory) is not { } path)
            return false;
        var files = EngineBinding.FileSystem;
        return Guard(() =>
        {
            // An existing folder counts as success, so repeated calls are harmless.
            if (!files.DirectoryExists(path))
                files.CreateDirectory(path);
            return true;
        }, false, path);
    }

    public static bool DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory) || GetGlobalPathToFile(relativePath, targetDirectory) is not { } path)
            return false;
        var files = EngineBinding.FileSystem;
        return Guard(() =>
        {
            // A file that is already gone counts as deleted and gives true.
            if (files.FileExists(path))
                files.DeleteFile(path);
            return true;
        }, false, path);
    }

    public static bool DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory) || GetGlobalPathToFile(relativePath, targetDirectory) is not { } path)
            return false;
        // An empty relative path resolves to the root itself, so without this test a blank
        // argument would delete the whole application folder. Every root is compared because a
        // rooted path may name a different one than targetDirectory.
        if (targetDirectory != TargetDirectory.Global && AllRoots(EngineBinding.Storage).Any(r => SamePath(r, path)))
        {
            Log.ErrorFormat("Refusing to delete the {0} folder itself.", targetDirectory);
            return false;
        }
        var files = EngineBinding.FileSystem;
        return Guard(() =>
        {
            if (files.DirectoryExists(path))
                files.DeleteDirectory(path);
            return true;
        }, false, path);
    }

    /// <summary>Moves a file; a missing source does nothing, an occupied target is refused.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory)
            || GetGlobalPathToFile(oldRelativePath, targetDirectory) is not { } from
            || GetGlobalPathToFile(newRelativePath, targetDirectory) is not { } to)
            return false;
        var files = EngineBinding.FileSystem;
        return Guard(() =>
        {
            // Returns false without logging, unlike the occupied target below.
            if (!files.FileExists(from))
                return false;
            if (files.FileExists(to))
            {
                Log.Error("Cannot move file to the occupied path.");
                return false;
            }
            var parent = Path.GetDirectoryName(to);
            if (string.IsNullOrEmpty(parent))
            {
                Log.Error("Can't get parent directory of target path " + to);
                return false;
            }
            if (!files.DirectoryExists(parent))
                files.CreateDirectory(parent);
            // Passing overwrite: false keeps the refusal in force should a file appear at the
            // target after the check above.
            files.MoveFile(from, to, overwrite: false);
            return true;
        }, false, from);
    }

    public static string CombinePath(params string[] paths)
    {
        var builder = new StringBuilder();
        foreach (var part in paths)
        {
            // Adds a slash only where the text so far lacks one: "a/", "b", "c" gives "a/b/c".
            // Unlike Path.Combine, a later part that starts with a slash does not discard the
            // earlier ones.
            if (builder.Length > 0 && builder[^1] != '/')
                builder.Append('/');
            builder.Append(part);
        }
        return builder.ToString();
    }

    public static string FixPathFileProtocol(string filePath) => filePath.Contains("://", StringComparison.Ordinal) ? filePath : FileProtocol + filePath;

    /// <summary>The same file in the base package of a split installation: the package name before ".apk" becomes "base".</summary>
    public static string GetFilePathInBaseApk(string streamingAssetsFilePath) =>
        ApkName().Replace(streamingAssetsFilePath, "base", 1);

    /// <summary>
    /// Puts a Win32 error code into the low 16 bits of an HRESULT: 32 becomes 0x80070020. The
    /// constant does not fit a signed int, hence unchecked.
    /// </summary>
    public static int GetHResultFromErrorCode(int code) => unchecked(code | (int)0x80070000);

    /// <summary>
    /// XOR removes the bits the method above set, so 0x80070020 gives 32 again. The round trip
    /// holds for codes from 0 to 0xFFFF; an HRESULT with other upper bits does not yield a plain
    /// code.
    /// </summary>
    public static int GetErrorCodeFromHresult(int hResult) => unchecked(hResult ^ (int)0x80070000);

    private static bool RefuseStreamingAssets(TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return false;
        Log.Error("You can't modify Streaming Assets in runtime!");
        return true;
    }

    /// <summary>
    /// Catches the listed exception types with their subclasses, such as FileNotFoundException;
    /// anything else passes through to the caller.
    /// </summary>
    private static T Guard<T>(Func<T> operation, T failed, string? path = null)
    {
        try
        {
            return operation();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            Log.ErrorFormat("File operation on '{0}' failed: {1}: {2}", path, e.GetType().Name, e.Message);
            return failed;
        }
    }

    private static IEnumerable<string> AllRoots(Runtime.Storage.FileStorage roots) =>
        [roots.DataPath, roots.PersistentDataPath, roots.TemporaryCachePath, roots.StreamingAssetsPath];

    private static bool IsInside(string fullPath, string root)
    {
        var normalizedRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        // The root itself counts as inside. The added separator stops a sibling with the same
        // beginning from passing: "/data/app2" is not inside "/data/app". The comparison is
        // case-sensitive.
        return SamePath(fullPath, normalizedRoot)
            || fullPath.StartsWith(normalizedRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// Trailing separators are trimmed on both sides, so "/data/app/" and "/data/app" are equal.
    /// </summary>
    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
