/*
 * Checks FileUtility against real folders supplied by CoreTestEnvironment, which also collects
 * logged errors and can make writes fail. A path is given relative to a TargetDirectory, and most
 * tests write through FileUtility, then look at the return value, the content on disk and the
 * exact errors. Expected failures come back as false or null with a logged message, so the error
 * counts are part of what is tested. The environment is created anew for each test and disposed
 * after it.
 */
using Framework.Tests.Config;
using Framework.Tests.Core;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Framework.Tests.Utility;

[Collection("Engine")]
public sealed class FileUtilityTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// A relative path is joined to its root, and Global leaves it as it is. A full path inside
    /// another known root is accepted even though a different directory was named.
    /// </summary>
    [Fact]
    public void Paths_resolve_against_their_root_and_may_not_leave_it()
    {
        Assert.Equal("a/b.txt", FileUtility.GetGlobalPathToFile("a/b.txt", TargetDirectory.Global));
        Assert.Equal(Path.Combine(env.Roots.PersistentDataPath, "a", "b.txt"), FileUtility.GetGlobalPathToFile("a/b.txt", TargetDirectory.PersistentDataPath));
        var inCache = Path.Combine(env.Roots.TemporaryCachePath, "x.bin");
        Assert.Equal(inCache, FileUtility.GetGlobalPathToFile(inCache, TargetDirectory.PersistentDataPath));

        Assert.Null(FileUtility.GetGlobalPathToFile("../escape.txt", TargetDirectory.PersistentDataPath));
        Assert.Null(FileUtility.GetGlobalPathToFile("/etc/passwd", TargetDirectory.Cache));
        Assert.False(FileUtility.WriteTextFile("a/../../escape.txt", "x", TargetDirectory.PersistentDataPath));
        Assert.False(File.Exists(Path.Combine(env.Folder, "escape.txt")));
        // Three refusals, three errors: the parent path, the absolute path outside the roots, and
        // the write whose path climbs out halfway.
        Assert.Equal(3, env.Errors.Count(e => e.Contains("leaves the") && e.EndsWith("folder and is refused.", StringComparison.Ordinal)));
        // An undefined enum value is a caller's mistake and throws, unlike a refused path, which
        // gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("a", (TargetDirectory)9));
    }

    [Fact]
    public void Whole_files_are_written_with_their_folders_and_read_back()
    {
        Assert.True(FileUtility.WriteTextFile("deep/er/note.txt", "héllo", TargetDirectory.PersistentDataPath));

        Assert.Equal("héllo", FileUtility.ReadTextFile("deep/er/note.txt", TargetDirectory.PersistentDataPath));
        // The file starts with h (0x68) and é in UTF-8 (0xC3 0xA9), which also shows that no byte
        // order mark is written in front.
        Assert.Equal([0x68, 0xC3, 0xA9], FileUtility.ReadBinaryFile("deep/er/note.txt", TargetDirectory.PersistentDataPath)![..3]);
        Assert.Null(FileUtility.ReadTextFile("missing.txt", TargetDirectory.PersistentDataPath));
        Assert.True(FileUtility.DirectoryExists("deep/er", TargetDirectory.PersistentDataPath));
        // No temporary file may be left beside the target after a successful write.
        Assert.Empty(Directory.GetFiles(Path.Combine(env.Roots.PersistentDataPath, "deep", "er"), "*.tmp"));
    }

    public static TheoryData<string, string> WriteFailures => new()
    {
        { "disk full", "There is not enough space on the disk." },
        { "access denied", "Access to the path is denied." },
        { "sharing violation", "The process cannot access the file because it is being used by another process." },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public async Task A_failed_write_is_reported_and_keeps_the_old_file(string failure, string message)
    {
        FileUtility.WriteTextFile("save.json", "old", TargetDirectory.PersistentDataPath);
        // Injects the failure by case name. The low 16 bits of the HRESULT hold the system error
        // code: 0x20 is 32, sharing violation, and 0x70 is 112, disk full. The constants do not
        // fit a signed int, hence unchecked.
        env.FileSystem.FailWrites(failure: () => failure switch
        {
            "access denied" => new UnauthorizedAccessException(message),
            "sharing violation" => new IOException(message, unchecked((int)0x80070020)),
            _ => new IOException(message, unchecked((int)0x80070070)),
        });

        Assert.False(FileUtility.WriteTextFile("save.json", "new", TargetDirectory.PersistentDataPath));
        var reported = new List<bool>();
        Assert.False(await FileUtility.WriteTextFileAsync("save.json", "newer", TargetDirectory.PersistentDataPath, reported.Add));

        // The callback receives the same result that the task returns, and receives it once.
        Assert.Equal([false], reported);
        Assert.Equal("old", FileUtility.ReadTextFile("save.json", TargetDirectory.PersistentDataPath));
        // One error from the synchronous write and one from the asynchronous write, each with the
        // path and the system's message.
        Assert.Equal(2, env.Errors.Count(e => e.Contains("save.json") && e.Contains(message)));
    }

    /// <summary>
    /// Denied permissions would not stop a test running as root, so this uses failures that hold
    /// for every user: a regular file where a folder is needed, and a name of 304 characters,
    /// longer than common file systems allow.
    /// </summary>
    [Fact]
    public void A_real_failure_root_cannot_bypass_is_reported()
    {
        FileUtility.WriteTextFile("blocker", "a regular file", TargetDirectory.PersistentDataPath);

        Assert.False(FileUtility.WriteTextFile("blocker/child.txt", "x", TargetDirectory.PersistentDataPath));
        Assert.False(FileUtility.WriteTextFile(new string('n', 300) + ".txt", "x", TargetDirectory.PersistentDataPath));
        Assert.Equal(2, env.Errors.Count(e => e.StartsWith("File operation on", StringComparison.Ordinal)));
    }

    [Fact]
    public void Moves_refuse_an_occupied_target_and_ignore_a_missing_source()
    {
        FileUtility.WriteTextFile("a.txt", "a", TargetDirectory.Cache);
        FileUtility.WriteTextFile("b.txt", "b", TargetDirectory.Cache);

        Assert.False(FileUtility.MoveFile("a.txt", "b.txt", TargetDirectory.Cache));
        Assert.Equal(["Cannot move file to the occupied path."], env.Errors);
        // Cleared so that the next check sees only what the missing source logs, which is nothing,
        // although the move still returns false.
        env.ClearLog();
        Assert.False(FileUtility.MoveFile("none.txt", "c.txt", TargetDirectory.Cache));
        Assert.Empty(env.Errors);
        // The target's folder does not exist yet, so the move has to create it.
        Assert.True(FileUtility.MoveFile("a.txt", "sub/c.txt", TargetDirectory.Cache));
        Assert.Equal("a", FileUtility.ReadTextFile("sub/c.txt", TargetDirectory.Cache));
        // The refused move must have left the occupied target untouched.
        Assert.Equal("b", FileUtility.ReadTextFile("b.txt", TargetDirectory.Cache));
    }

    [Fact]
    public void Streaming_assets_are_read_only()
    {
        // The file is placed with System.IO directly, because FileUtility refuses to write to this
        // root.
        Directory.CreateDirectory(env.Roots.StreamingAssetsPath);
        File.WriteAllText(Path.Combine(env.Roots.StreamingAssetsPath, "shipped.txt"), "line1\nline2");

        Assert.Equal("line1\nline2", FileUtility.ReadTextFile("shipped.txt", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.WriteTextFile("x.txt", "x", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.DeleteFile("shipped.txt", TargetDirectory.StreamingAssets));
        Assert.True(FileUtility.FileExists("shipped.txt", TargetDirectory.StreamingAssets));
        Assert.Equal(["You can't write to Streaming assets in runtime!", "You can't modify Streaming Assets in runtime!"], env.Errors);
    }

    [Fact]
    public void Deletes_and_directories()
    {
        FileUtility.WriteTextFile("d/f.txt", "x", TargetDirectory.DataPath);

        Assert.True(FileUtility.DeleteFile("d/f.txt", TargetDirectory.DataPath));
        Assert.False(FileUtility.FileExists("d/f.txt", TargetDirectory.DataPath));
        Assert.True(FileUtility.CreateDirectory("e/g", TargetDirectory.DataPath));
        // The folder still contains g, so the delete has to be recursive.
        Assert.True(FileUtility.DeleteDirectory("e", TargetDirectory.DataPath));
        Assert.False(FileUtility.DirectoryExists("e", TargetDirectory.DataPath));
        // A dot stands for the root itself. Deleting that is refused, and the folder must still be
        // there afterwards.
        Assert.False(FileUtility.DeleteDirectory(".", TargetDirectory.DataPath));
        Assert.True(Directory.Exists(env.Roots.DataPath));
    }

    /// <summary>
    /// A trailing slash is not doubled when joining, a path that already has a protocol stays as it
    /// is, and only the split package's file name is swapped for base.apk. The last pair converts
    /// both ways: 112 is 0x70, placed in the low bits of 0x80070000.
    /// </summary>
    [Fact]
    public void Path_text_helpers()
    {
        Assert.Equal("a/b/c", FileUtility.CombinePath("a/", "b", "c"));
        Assert.Equal("file:///data/x", FileUtility.FixPathFileProtocol("/data/x"));
        Assert.Equal("jar:file:///x!/y", FileUtility.FixPathFileProtocol("jar:file:///x!/y"));
        Assert.Equal("jar:file:///data/app/base.apk!/assets/a", FileUtility.GetFilePathInBaseApk("jar:file:///data/app/split_config.arm64_v8a.apk!/assets/a"));
        Assert.Equal(unchecked((int)0x80070070), FileUtility.GetHResultFromErrorCode(112));
        Assert.Equal(112, FileUtility.GetErrorCodeFromHresult(unchecked((int)0x80070070)));
    }
}
