/*
 * Builds packs in a temporary folder and checks how they are opened, mounted into the content and
 * removed. Zip writes an archive whose manifest can disagree with its entries, which is how the
 * refusal cases are made. Tests of mounting go through Load, which runs engine frames until the
 * request ends, and then read the files through the engine's resources. Tests of the archive
 * checks call PackReader.Open directly and need no engine. A successful load changes the engine's
 * content until Unload, so each engine test creates its own.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Runtime.Content;
using Runtime.Content.Packs;
using Runtime.Tests.Content;

namespace Runtime.Tests.Content.Packs;

[Collection("Engine")]
public sealed class PackTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-packs-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>A zip with a manifest listing <paramref name="listed"/> (path, text the manifest hashes) and the entries <paramref name="entries"/>.</summary>
    private string Zip(string name, (string Path, string Text)[] listed, (string Path, string Text)[]? entries = null, string id = "test-pack")
    {
        // Size counts UTF-8 bytes, not characters, and the hash covers the same bytes.
        // StreamWriter writes UTF-8 without a byte order mark by default, so an entry with the
        // listed text matches both.
        var files = string.Join(", ", listed.Select(f =>
            $$"""{"path": "{{f.Path}}", "size": {{Encoding.UTF8.GetByteCount(f.Text)}}, "sha256": "{{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(f.Text)))}}"}"""));
        var path = Path.Combine(folder, name);
        // The block closes the archive before the path is returned. A zip's directory is written
        // on closing, so the file could not be read earlier.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            // An archive in Create mode allows one open entry at a time, so this writer must close
            // before the next entry is created.
            using (var writer = new StreamWriter(zip.CreateEntry("manifest.json").Open()))
                writer.Write($$"""{"format": 1, "id": "{{id}}", "version": 2, "files": [{{files}}]}""");
            // Without separate entries the archive holds exactly what its manifest lists.
            foreach (var (entry, text) in entries ?? listed)
                using (var writer = new StreamWriter(zip.CreateEntry(entry).Open()))
                    writer.Write(text);
        }
        return path;
    }

    /// <summary>
    /// Returns the finished request whether it succeeded or not, so callers check Pack or Error
    /// themselves. Only a load that does not end within ten seconds fails here.
    /// </summary>
    private static PackLoadRequest Load(Engine engine, string path)
    {
        var request = engine.Packs.LoadFromFileAsync(path);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone, "the pack load did not end");
        return request;
    }

    [Fact]
    public void A_loaded_pack_adds_its_files_to_the_content_and_unloading_takes_them_away()
    {
        using var engine = TestEngines.Create();
        var archive = Zip("a.zip", [("Resources/Packed/Greeting.txt", "hello"), ("Resources/Packed/Deep/Note.txt", "deep")]);
        var pack = Load(engine, archive).Pack!;
        Assert.Equal(("test-pack", 2, true), (pack.Name, pack.Version, pack.IsLoaded));
        Assert.Same(pack, engine.Packs.Find("test-pack"));
        // Asset names are lower case with an "assets/" prefix and follow the manifest's order,
        // while the content source below keeps the path's own case.
        Assert.Equal(["assets/resources/packed/greeting.txt", "assets/resources/packed/deep/note.txt"], pack.GetAllAssetNames());
        Assert.Equal("hello", engine.Resources.LoadText("Packed/Greeting"));
        Assert.Equal("deep", pack.LoadAsset<TextAsset>("assets/resources/packed/deep/note.txt")!.Text);
        Assert.Contains("Resources/Packed/Deep/Note.txt", engine.Content.Source.ListFiles("Resources/Packed", recursive: true));
        // Held across the unload below to see what becomes of an object already handed out.
        var kept = engine.Resources.Load<TextAsset>("Packed/Greeting");

        // The first pack is still loaded, so the same archive is turned down through Error and not
        // by an exception.
        var again = Load(engine, archive);
        Assert.Null(again.Pack);
        Assert.Contains("already loaded", again.Error);

        pack.Unload(unloadLoadedObjects: true);
        Assert.False(pack.IsLoaded);
        Assert.Empty(engine.Packs.Loaded);
        // A new lookup finds nothing once the pack is gone, so the text must not be served from a
        // cache.
        Assert.Null(engine.Resources.LoadText("Packed/Greeting"));
        // The object fetched earlier keeps its text even though unloadLoadedObjects was true.
        Assert.Equal("hello", kept!.Text);
    }

    [Theory]
    [InlineData("/rooted.txt", "refused")]
    [InlineData("a/../b.txt", "refused")]
    [InlineData("a\\b.txt", "refused")]
    [InlineData("c:x.txt", "refused")]
    [InlineData("unlisted.txt", "is not in its manifest")]
    public void Entries_that_could_leave_the_tree_or_are_not_listed_are_refused(string entry, string reason)
    {
        // The manifest lists only ok.txt, so each tested entry is also unlisted. The first four
        // must still be reported as refused, which sets a bad path apart from the merely unlisted
        // name in the last row.
        var archive = Zip("bad.zip", [("Resources/ok.txt", "ok")], [("Resources/ok.txt", "ok"), (entry, "x")]);
        var error = Assert.Throws<InvalidDataException>(() => PackReader.Open(archive));
        Assert.Contains(reason, error.Message);
        // Naming the pack shows that its id was read from the manifest before the entry was
        // rejected.
        Assert.Contains("test-pack", error.Message);
    }

    [Theory]
    [InlineData("short", "has 5 bytes, its manifest says 6")]
    [InlineData("longer!", "is longer than the 6 bytes")]
    [InlineData("sixsix", "has SHA-256")]
    public void Every_file_is_checked_against_its_size_and_hash(string content, string reason)
    {
        // The manifest describes "listed", which is 6 bytes. "short" has 5 and "longer!" has 7, so
        // both fail on size; "sixsix" has 6 as well, so only the hash can tell it apart.
        var archive = Zip("sized.zip", [("Resources/file.txt", "listed")], [("Resources/file.txt", content)]);
        var error = Assert.Throws<InvalidDataException>(() => PackReader.Open(archive));
        Assert.Contains(reason, error.Message);
        Assert.Contains("Resources/file.txt", error.Message);
    }

    [Fact]
    public void A_pack_never_replaces_a_file_of_the_content_or_of_another_pack()
    {
        using var engine = TestEngines.Create();
        // Takes a path the content really has, so the clash does not depend on a fixed file name.
        var existing = engine.Content.Source.ListFiles("Resources", recursive: true)[0];
        var clash = Load(engine, Zip("clash.zip", [(existing, "replaced?")]));
        Assert.Null(clash.Pack);
        Assert.Contains(existing, clash.Error);
        Assert.Contains("never replaces", clash.Error);

        // The ids differ, so the refusal of the second pack can come only from the shared path.
        Assert.NotNull(Load(engine, Zip("first.zip", [("Resources/Shared/one.txt", "1")], id: "first")).Pack);
        var second = Load(engine, Zip("second.zip", [("Resources/Shared/one.txt", "2")], id: "second"));
        Assert.Null(second.Pack);
        Assert.Contains("pack 'first'", second.Error);
        Assert.Contains("pack 'second'", second.Error);
        // The first pack's text must survive the failed load, and the refused pack must not stay
        // in Loaded.
        Assert.Equal("1", engine.Resources.LoadText("Shared/one"));
        Assert.Single(engine.Packs.Loaded);
    }

    [Fact]
    public void A_folder_with_a_manifest_is_a_pack_too()
    {
        using var engine = TestEngines.Create();
        var pack = Path.Combine(folder, "folder-pack");
        Directory.CreateDirectory(Path.Combine(pack, "Resources", "Folder"));
        File.WriteAllText(Path.Combine(pack, "Resources", "Folder", "f.txt"), "from a folder");
        // "from a folder" is 13 bytes in UTF-8, and WriteAllText adds no byte order mark, so the
        // size and hash given here match the file on disk.
        File.WriteAllText(Path.Combine(pack, "manifest.json"), new PackManifest("folder-pack", 1,
            [new PackFile("Resources/Folder/f.txt", 13, Convert.ToHexStringLower(SHA256.HashData("from a folder"u8)))]).ToJson());
        // The same call takes a directory path in place of an archive.
        Assert.NotNull(Load(engine, pack).Pack);
        Assert.Equal("from a folder", engine.Resources.LoadText("Folder/f"));
    }
}
