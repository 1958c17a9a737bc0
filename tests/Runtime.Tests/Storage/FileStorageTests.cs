/*
 * Exercises FileStorage against a real temporary folder that holds its four roots: data,
 * persistent, cache and streaming assets. Calls name a file by root and relative path, and results
 * are checked both through the storage and directly on disk. Expected failures come back as a
 * result with Ok false and an error, or as null for reads; only asking for a Path with a refused
 * name throws. FailingFileSystem sits between the storage and the disk, so a test can make chosen
 * operations fail.
 */
using Runtime.Logging;
using Runtime.Storage;
using Runtime.Tests.Fixtures;

namespace Runtime.Tests.Storage;

[ParallelSafe]
public sealed class FileStorageTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FailingFileSystem fileSystem = new();
    private readonly FileStorage storage;

    public FileStorageTests()
    {
        // Written with plain file calls, since the storage refuses to write to this root.
        Directory.CreateDirectory(folder.File("content/StreamingAssets"));
        File.WriteAllText(folder.File("content/StreamingAssets/shipped.txt"), "shipped");
        storage = new FileStorage(
            new StorageFolders(folder.File("data"), folder.File("persistent"), folder.File("cache"), folder.File("content/StreamingAssets")),
            fileSystem, new EngineLog());
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Whole_files_are_written_read_moved_and_deleted_inside_their_root()
    {
        // Neither folder of this path exists yet; the write creates them.
        Assert.True(storage.WriteText(StorageRoot.PersistentData, "saves/slot 1/data.json", "{}").Ok);
        Assert.True(storage.WriteBytes(StorageRoot.TemporaryCache, "blob.bin", new byte[] { 1, 2, 3 }).Ok);

        Assert.Equal("{}", storage.ReadText(StorageRoot.PersistentData, "saves/slot 1/data.json"));
        Assert.Equal(new byte[] { 1, 2, 3 }, storage.ReadBytes(StorageRoot.TemporaryCache, "blob.bin"));
        Assert.True(File.Exists(folder.File("persistent/saves/slot 1/data.json")));
        Assert.Null(storage.ReadText(StorageRoot.PersistentData, "missing.txt"));
        Assert.Equal("shipped", storage.ReadText(StorageRoot.StreamingAssets, "shipped.txt"));

        Assert.True(storage.WriteText(StorageRoot.PersistentData, "other.txt", "other").Ok);
        // A move does not overwrite: the target keeps its text and the source stays where it was.
        var occupied = storage.Move(StorageRoot.PersistentData, "saves/slot 1/data.json", "other.txt");
        Assert.False(occupied.Ok);
        Assert.Contains("occupied", occupied.Error);
        Assert.Equal("other", storage.ReadText(StorageRoot.PersistentData, "other.txt"));
        Assert.True(storage.Exists(StorageRoot.PersistentData, "saves/slot 1/data.json"));

        // The target's missing folder is created by the move.
        Assert.True(storage.Move(StorageRoot.PersistentData, "saves/slot 1/data.json", "moved/data.json").Ok);
        Assert.Equal("{}", storage.ReadText(StorageRoot.PersistentData, "moved/data.json"));
        Assert.True(storage.Delete(StorageRoot.PersistentData, "moved/data.json").Ok);
        Assert.False(storage.Exists(StorageRoot.PersistentData, "moved/data.json"));

        Assert.True(storage.CreateDirectory(StorageRoot.PersistentData, "a/b").Ok);
        Assert.True(Directory.Exists(folder.File("persistent/a/b")));
        // Deletes the folder together with the b inside it.
        Assert.True(storage.DeleteDirectory(StorageRoot.PersistentData, "a").Ok);
        Assert.False(Directory.Exists(folder.File("persistent/a")));
        // An empty name means the root itself, which may not be deleted.
        Assert.False(storage.DeleteDirectory(StorageRoot.PersistentData, "").Ok);
    }

    /// <summary>
    /// Parent steps, rooted paths, a drive letter and a null character. "saves/../inside.txt" would
    /// end up inside the root and is refused all the same: a parent step is not allowed anywhere in
    /// a name.
    /// </summary>
    public static TheoryData<string> RefusedNames => new()
    {
        "../outside.txt", "saves/../../outside.txt", "..", "saves/../inside.txt", "/etc/passwd", "\\server\\share", "C:/Windows/x", "a\0b",
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_name_from_data_that_leaves_its_root_is_refused(string name)
    {
        Assert.False(storage.TryPath(StorageRoot.PersistentData, name, out _, out var error));
        Assert.NotNull(error);
        Assert.Throws<StoragePathException>(() => storage.Path(StorageRoot.PersistentData, name));
        var write = storage.WriteText(StorageRoot.PersistentData, name, "x");
        Assert.False(write.Ok);
        // Two of the names resolve to exactly this path, one level above the persistent root.
        Assert.False(File.Exists(folder.File("outside.txt")));
        Assert.Null(storage.ReadText(StorageRoot.PersistentData, name));
    }

    [Fact]
    public void A_full_path_built_by_code_is_accepted_inside_a_root_and_refused_outside()
    {
        // Turns a full path back into root and relative part, with forward slashes on every
        // platform.
        var inside = storage.FromAbsolute(Path.Combine(storage.PersistentDataPath, "x", "y.txt"));
        Assert.Equal(StorageRoot.PersistentData, inside.Root);
        Assert.Equal("x/y.txt", inside.RelativePath);
        Assert.True(storage.WriteText(inside, "ok").Ok);

        Assert.Equal(StorageRoot.StreamingAssets, storage.FromAbsolute(folder.File("content/StreamingAssets/shipped.txt")).Root);
        Assert.False(storage.TryFromAbsolute(folder.File("elsewhere.txt"), out _, out var error));
        Assert.Contains("outside", error);
        // This folder's name merely begins with the root's name, so comparing plain text prefixes
        // would wrongly accept it.
        Assert.False(storage.TryFromAbsolute(folder.File("persistent-evil/x.txt"), out _, out _));
        // Starts with the root's path but leaves it through the parent step, so the path has to be
        // resolved before it is compared.
        Assert.False(storage.TryFromAbsolute(Path.Combine(storage.PersistentDataPath, "..", "elsewhere.txt"), out _, out _));
        Assert.False(storage.TryFromAbsolute("relative/path.txt", out _, out _));
    }

    [Fact]
    public void Streaming_assets_are_read_only()
    {
        Assert.False(storage.WriteText(StorageRoot.StreamingAssets, "new.txt", "x").Ok);
        Assert.False(storage.Delete(StorageRoot.StreamingAssets, "shipped.txt").Ok);
        // A move removes its source, so it is refused even though the target root is writable.
        Assert.False(storage.Move(storage.Path(StorageRoot.StreamingAssets, "shipped.txt"), storage.Path(StorageRoot.PersistentData, "taken.txt")).Ok);
        Assert.False(storage.CreateDirectory(StorageRoot.StreamingAssets, "dir").Ok);
        Assert.Equal("shipped", File.ReadAllText(folder.File("content/StreamingAssets/shipped.txt")));
    }

    [Fact]
    public void Failed_writes_are_reported_through_the_seam_and_through_real_failures()
    {
        Assert.True(storage.WriteText(StorageRoot.PersistentData, "kept.txt", "old").Ok);
        // Affects writes until it is set back to None; the real failures below need it off to
        // reach the disk.
        fileSystem.Failing = FileOperations.Write;
        var seam = storage.WriteText(StorageRoot.PersistentData, "kept.txt", "new");
        Assert.False(seam.Ok);
        // Read straight from disk: a failed write must leave the earlier content whole.
        Assert.Equal("old", File.ReadAllText(folder.File("persistent/kept.txt")));
        fileSystem.Failing = FileOperations.None;

        // A parent that is a regular file, and a name over 255 bytes: no permission bit involved.
        var underFile = storage.WriteText(StorageRoot.PersistentData, "kept.txt/child.txt", "x");
        Assert.False(underFile.Ok);
        Assert.Contains("kept.txt", underFile.Error);
        var longName = storage.WriteText(StorageRoot.PersistentData, new string('n', 300) + ".txt", "x");
        Assert.False(longName.Ok);
        Assert.NotNull(longName.Exception);
    }
}
