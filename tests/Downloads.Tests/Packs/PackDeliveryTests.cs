/*
 * Tests pack delivery from the catalog to usable content, against two servers: one serves the
 * repository's own packs, the other a good pack beside three damaged ones. InitializeAsync starts
 * both, then a test picks a catalog, usually through Start, and pumps the fixture until its
 * operation is done. Some tests go through AddressablesService with its handlers and events,
 * others use the engine's Packs.Delivery directly. Each test has its own instance, so servers,
 * folders and engine are not shared between tests.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Downloads.Tests.Support;
using Runtime.Content;
using Runtime.Content.Packs;
using Server;
using Server.Features.Content;
using Tarvik.Addressables;
using Veltrane.Audio;
using Veltrane.Engine;

namespace Downloads.Tests.Packs;

using Core = Veltrane.Core;

/// <summary>Packs from the real server: download, progress, size, the scene they add, and refusals of damaged packs.</summary>
[Collection("Engine")]
public sealed class PackDeliveryTests : IAsyncLifetime
{
    private readonly string serverFolder = Directory.CreateTempSubdirectory("halvessa-packs-server-").FullName;
    /// <summary>
    /// Stays null until the fixture property is first read, so disposal has to allow for a test
    /// that never got that far.
    /// </summary>
    private DownloadsFixture? engine;
    private EmbeddedServer server = null!;
    private ContentHost damaged = null!;
    private Uri address = null!;
    /// <summary>
    /// The archive as the server sends it; its length is the download size expected for the
    /// "Canyon" key.
    /// </summary>
    private byte[] canyonArchive = null!;

    // Made on first use inside the test, so the engine lives on the test's own thread.
    private DownloadsFixture fixture => engine ??= new DownloadsFixture();

    public async Task InitializeAsync()
    {
        server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = serverFolder,
            ContentDirectory = Path.Combine(Repository.Content, "server"),
        });
        address = await server.StartAsync();
        using var http = new HttpClient();
        canyonArchive = await http.GetByteArrayAsync(new Uri(address, "Content/Packs/arena-canyon-1.zip"));
        var good = PackBuilder.Pack("good", 1, ["Good"], new Dictionary<string, byte[]> { ["Resources/Good/a.txt"] = Encoding.UTF8.GetBytes("fine") });
        // The copy keeps the hash recorded for the good archive while its bytes differ by one bit,
        // so the archive no longer matches its catalog entry. It needs its own id, file name and
        // key to sit in the same store.
        var flipped = good with { Id = "flipped", FileName = "flipped-1.zip", Keys = ["Flipped"], Archive = Flip(good.Archive) };
        // The manifest lists the hash of "two" but the file holds "one". Both are three bytes
        // long, so the size agrees and only the file's hash is wrong.
        var badHash = Zip("bad-hash", ("Resources/Bad/a.txt", "one"), manifestText: "two");
        var escaping = Zip("escaping", ("../x", "outside"));
        // The three damaged packs share a host with the good one, so a test can show that their
        // failures do not stop a later delivery. No folder of plain files is served.
        damaged = await ContentHost.StartAsync(new ContentStore([good, flipped, badHash, escaping], null));
    }

    /// <summary>
    /// The engine goes first, while the servers it may still be talking to are up; the data folder
    /// is deleted only once its server has stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        engine?.Dispose();
        await damaged.DisposeAsync();
        await server.DisposeAsync();
        Directory.Delete(serverFolder, true);
    }

    /// <summary>
    /// Sets the catalog address before the services start, so that nothing they do at startup can
    /// use another address.
    /// </summary>
    private AddressablesService Start(Uri catalog)
    {
        fixture.Engine.Packs.Delivery.CatalogAddress = catalog;
        fixture.Start([typeof(ICallbackHostService), typeof(AddressablesService)]);
        return Core.GetService<AddressablesService>()!;
    }

    /// <summary>
    /// Asks how many bytes are still to be fetched for a key, pumping until the answer is in. For
    /// "Canyon" it is the whole archive length before the download and 0 afterwards.
    /// </summary>
    private long SizeLeft(string key)
    {
        var query = fixture.Engine.Packs.Delivery.GetDownloadSizeAsync(key);
        Assert.True(fixture.Pump(() => query.IsDone));
        Assert.Equal(DeliveryStatus.Succeeded, query.Status);
        return query.Result;
    }

    [Fact]
    public void Canyon_downloads_with_rising_progress_then_its_scene_loads_from_the_pack()
    {
        var service = Start(new Uri(address, "Content/catalog.json"));
        Assert.Equal(canyonArchive.Length, SizeLeft("Canyon"));

        // Null means that the callback has not come yet, which a plain false could not show.
        bool? checkedBefore = null;
        service.CheckAssetDownloaded("Canyon", downloaded => checkedBefore = downloaded);
        Assert.True(fixture.Pump(() => checkedBefore is not null));
        Assert.False(checkedBefore);

        var progress = new List<float>();
        var ends = new List<string>();
        var handler = service.DownloadAsset("Canyon");
        handler.DownloadProgressChanged += progress.Add;
        handler.DownloadCompleted += _ => ends.Add("completed");
        handler.DownloadFailed += h => ends.Add("failed " + h.Error);
        // Checked before any frame is pumped: the download counts as in progress as soon as
        // DownloadAsset returns.
        Assert.True(service.IsAssetDownloadInProgress("Canyon"));
        Assert.True(fixture.Pump(() => handler.IsFinished));
        Assert.Equal(["completed"], ends);
        // Pairs each value with the next, so 0.2, 0.5, 0.5 passes and 0.5, 0.2 fails. A list of
        // one value or none passes as well, which is why the final percentage is checked
        // separately.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", progress));
        Assert.Equal(1f, handler.PercentageComplete);
        Assert.True(service.IsAssetDownloaded("Canyon"));
        Assert.False(service.IsAssetDownloadInProgress("Canyon"));
        Assert.Equal(0, SizeLeft("Canyon"));
        Assert.True(File.Exists(fixture.PersistentFile("Packs/arena-canyon-1.zip")));

        // The pack is found by its id, not by the key "Canyon" that was used to download it.
        var pack = fixture.Engine.Packs.Find("arena-canyon")!;
        // Asset names are lower case under "assets/", while the same entry inside the archive is
        // "Scenes/Canyon.json".
        Assert.Contains("assets/scenes/canyon.json", pack.GetAllAssetNames());
        var load = fixture.Engine.Scenes.LoadSceneAsync("Canyon", Runtime.Scenes.SceneLoadMode.Additive);
        Assert.True(fixture.Pump(() => load.IsDone));
        Assert.Null(load.Error);
        Assert.Contains(load.Scene!.GetRootGameObjects(), root => root.Name == "Canyon");
        // The level of the arena comes from the pack too, built from the course kit, and is a valid level.
        var level = fixture.Engine.Resources.Load<Template>("Levels/Canyon01");
        Assert.NotNull(level);
        Assert.Empty(level.Errors);
        // The validator works on an instance, so the template is instantiated first. The problems
        // go into the failure message, one to a line.
        var problems = Game.Match.LevelValidator.Validate(level.Instantiate());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_downloaded_canyon_pack_hands_its_music_to_the_audio_service_under_the_shipped_keys()
    {
        // The shipped "audio" node names the canyon loops as asset-bundle sounds of this pack.
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Content, "Resources", "Core", "config.json")))!;
        fixture.Engine.Packs.Delivery.CatalogAddress = new Uri(address, "Content/catalog.json");
        // Start is not used here because the audio service and its configuration are needed too.
        // The fixture takes the configuration as a named JSON member, so the shipped node is
        // written out again behind its key.
        fixture.Start([typeof(ICallbackHostService), typeof(AddressablesService), typeof(IAudioService)], "\"audio\": " + config["audio"]!.ToJsonString());
        var handler = Core.GetService<AddressablesService>()!.DownloadAsset("Canyon");
        Assert.True(fixture.Pump(() => handler.IsFinished));
        IAssetBundle pack = fixture.Engine.Packs.Find("arena-canyon")!;

        string[] loops = ["canyon_ambient_loop", "canyon_music_loop"];
        // Compares sequences, so the keys must also come back in this order.
        Assert.Equal(loops, Core.Audio!.LoadAssetBundleSounds(pack));
        var loader = ((AudioService)Core.Audio).AssetBundleSoundLoader;
        foreach (var key in loops)
            Assert.True(loader.GetClip(key) is { Length: > 1f }, key);

        // Over frames, through the pack's own asynchronous loads.
        Core.Audio.UnloadAssetBundleSounds([.. loops]);
        List<string>? loaded = null;
        // The clips were unloaded just before, so those found afterwards must come from this
        // second load and not from the first.
        Core.Audio.LoadAssetBundleSoundsAsync(pack, keys => loaded = keys);
        Assert.True(fixture.Pump(() => loaded is not null));
        Assert.Equal(loops, loaded);
        Assert.True(loader.GetClip("canyon_music_loop") is { Length: > 1f });
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// Once the first download has mounted the pack, a second handler for the same key is finished
    /// on return, with no frame pumped in between.
    /// </summary>
    [Fact]
    public void A_pack_that_is_here_ends_at_its_first_poll_and_the_memo_says_downloaded()
    {
        var service = Start(new Uri(address, "Content/catalog.json"));
        var first = service.DownloadAsset("set_pirate");
        Assert.True(fixture.Pump(() => first.IsFinished));
        var second = service.DownloadAsset("set_pirate");
        Assert.True(second.IsFinished);
        var ends = 0;
        // Subscribing to a handler that has already finished calls the subscriber at once, so the
        // count is 1 without pumping. Code that attaches late still learns of the end.
        second.DownloadCompleted += _ => ends++;
        Assert.Equal(1, ends);
        Assert.Empty(service.PendingDownloads);
        Assert.True(service.IsAssetDownloaded("set_pirate"));
        Assert.NotNull(fixture.Engine.Resources.Load<Template>("Prefabs/Cosmetics/Pirate/hat_pirate"));
    }

    [Fact]
    public void An_item_model_is_loaded_and_instantiated_by_its_key()
    {
        Start(new Uri(address, "Content/catalog.json"));
        var delivery = fixture.Engine.Packs.Delivery;
        var parent = new Runtime.Scenes.GameObject("Holder").Transform;
        // No download was asked for beforehand, so delivery has to fetch and mount the pack that
        // holds the model before it can instantiate it under the parent.
        var made = delivery.InstantiateAsync("bat_starter", parent);
        Assert.True(fixture.Pump(() => made.IsDone));
        Assert.Equal(DeliveryStatus.Succeeded, made.Status);
        Assert.Equal(("bat_starter", parent), (made.Result!.Name, made.Result.Transform.Parent));
        var loaded = delivery.LoadAssetAsync<Template>("ball_starter");
        Assert.True(fixture.Pump(() => loaded.IsDone));
        Assert.Equal("ball_starter", loaded.Result!.Name);
        // "set_pirate" is a key that leads to a pack, but no template has that name, so the load
        // ends with an error instead of an asset.
        var missing = delivery.LoadAssetAsync<Template>("set_pirate");
        Assert.True(fixture.Pump(() => missing.IsDone));
        Assert.Contains("no Template named 'set_pirate'", missing.Error);
    }

    [Fact]
    public void Stopping_the_service_mid_download_stops_the_routine_and_releases_the_operation_without_an_end()
    {
        var service = Start(new Uri(address, "Content/catalog.json"));
        // A size above zero shows that the pack is not here yet, so the download below has real
        // work to interrupt.
        Assert.True(SizeLeft("bat_starter") > 0);
        var handler = service.DownloadAsset("bat_starter");
        // Taken before the service stops, so that the test can ask delivery about this very
        // operation afterwards.
        var operation = handler.DownloadHandle!;
        Assert.Equal(DeliveryStatus.Running, operation.Status);
        var ends = 0;
        handler.DownloadCompleted += _ => ends++;
        handler.DownloadFailed += _ => ends++;
        ((Veltrane.ICoreServiceBase)service).Deinitialize();
        Assert.False(fixture.Engine.Packs.Delivery.IsValid(operation));
        // A stopped handler reads as finished and at 100 percent although neither end event is
        // raised. IsFinished alone is therefore no proof that the pack arrived.
        Assert.True(handler.IsFinished);
        Assert.Equal(1f, handler.PercentageComplete);
        fixture.PumpFor(0.5);
        Assert.Equal(0, ends);
        Assert.Empty(service.PendingDownloads);
    }

    /// <summary>
    /// Each damaged pack breaks a different check: the hash of the whole archive, the hash of one
    /// file, and the path of an entry. After each failure no pack may be mounted.
    /// </summary>
    [Fact]
    public void Damaged_packs_fail_with_their_reason_and_mount_nothing()
    {
        Start(damaged.Catalog);
        var delivery = fixture.Engine.Packs.Delivery;
        var cases = new (string Key, string Reason)[]
        {
            ("Flipped", "the downloaded archive has"),
            ("bad-hash", "file 'Resources/Bad/a.txt' has SHA-256"),
            ("escaping", "entry '../x' is refused"),
        };
        foreach (var (key, reason) in cases)
        {
            var operation = delivery.DownloadDependenciesAsync(key);
            Assert.True(fixture.Pump(() => operation.IsDone), key);
            Assert.Equal(DeliveryStatus.Failed, operation.Status);
            Assert.Contains(reason, operation.Error);
            // The error names the pack's id. It differs from the key only for "Flipped"; Zip uses
            // the id as the key for the other two.
            Assert.Contains(key == "Flipped" ? "flipped" : key, operation.Error);
            Assert.Empty(fixture.Engine.Packs.Loaded);
        }
        // Only the stored catalog may remain, so neither a refused archive nor a partial one is
        // left on disk.
        Assert.Equal(["catalog.json"], Directory.GetFiles(fixture.PersistentFile("Packs")).Select(Path.GetFileName));
        var fine = delivery.DownloadDependenciesAsync("Good");
        Assert.True(fixture.Pump(() => fine.IsDone));
        Assert.Equal(DeliveryStatus.Succeeded, fine.Status);
        // The entry "Resources/Good/a.txt" is addressed without its "Resources/" prefix and its
        // extension.
        Assert.Equal("fine", fixture.Engine.Resources.LoadText("Good/a"));
    }

    /// <summary>
    /// Inverts the lowest bit of the middle byte, so the length stays the same and only a hash can
    /// reveal the change. It works on a copy because the good pack still uses the original array.
    /// The archive must not be empty.
    /// </summary>
    private static byte[] Flip(byte[] archive)
    {
        var copy = archive.ToArray();
        copy[copy.Length / 2] ^= 0x01;
        return copy;
    }

    /// <summary>A pack archive made by hand: its manifest lists each file with the hash of <paramref name="manifestText"/> when given.</summary>
    private static BuiltPack Zip(string id, (string Path, string Text) file, string? manifestText = null)
    {
        var bytes = Encoding.UTF8.GetBytes(file.Text);
        var listed = Encoding.UTF8.GetBytes(manifestText ?? file.Text);
        // A path that starts with ".." is listed as "x", so the manifest holds an ordinary path
        // and the refusal must come from the zip entry. The id and path are inserted without JSON
        // escaping and must not contain quotes or backslashes.
        var manifest = $$"""{"format": 1, "id": "{{id}}", "version": 1, "files": [{"path": "{{(file.Path.StartsWith("..") ? "x" : file.Path)}}", "size": {{bytes.Length}}, "sha256": "{{Convert.ToHexStringLower(SHA256.HashData(listed))}}"}]}""";
        using var memory = new MemoryStream();
        // Disposing the ZipArchive writes the directory at the end of the zip, so this block has
        // to close before the bytes are taken.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // In create mode only one entry can be open for writing at a time, so each stream is
            // closed before the next entry is made.
            using (var stream = zip.CreateEntry("manifest.json").Open())
                stream.Write(Encoding.UTF8.GetBytes(manifest));
            using (var stream = zip.CreateEntry(file.Path).Open())
                stream.Write(bytes);
        }
        var archive = memory.ToArray();
        // The hash is that of the finished archive, so the pack passes the outer check and fails
        // only at the fault inside it.
        return new BuiltPack(id, 1, id + "-1.zip", archive, Convert.ToHexStringLower(SHA256.HashData(archive)), [id]);
    }
}
