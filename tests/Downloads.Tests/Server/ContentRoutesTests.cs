/*
 * Calls the content routes over plain HTTP, without the game engine. InitializeAsync makes a small
 * folder of files, joins it to the packs built from the repository and hosts both in one store;
 * most tests then send requests to that host and check status, type and bytes. The throttle test
 * starts a second host on the same store with stricter options, and the last two tests use no host
 * of their own: one expects a server start to fail, the other builds a pack directly.
 */
using System.Net;
using Downloads.Tests.Support;
using Server;
using Server.Features.Content;
using Server.Hosting;

namespace Downloads.Tests.Server;

/// <summary>The server's public content routes and the packs it builds from content/Packs.</summary>
[ParallelSafe]
public sealed class ContentRoutesTests : IAsyncLifetime
{
    // The served folder sits beside a file it must never hand out.
    private readonly string root = Directory.CreateTempSubdirectory("halvessa-served-").FullName;
    private string files => Path.Combine(root, "files");
    private readonly HttpClient http = new();
    private ContentHost host = null!;
    private ContentStore store = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(files);
        // Each file holds its own name as text, so the expected body and length follow from the
        // name: "a.png" is 5 bytes.
        foreach (var name in new[] { "a.png", "b.jpg", "c.jpeg", "d.gif", "e.mp4", "f.html", "g.json", "h.bin" })
            File.WriteAllText(Path.Combine(files, name), name);
        File.WriteAllText(Path.Combine(root, "secret.txt"), "not for serving");
        var real = ContentStore.FromContentDirectory(Path.Combine(Repository.Content, "server"));
        // Keeps the real packs but replaces the folder of plain files, so the file tests do not
        // depend on the repository's content.
        store = new ContentStore(real.Packs, files);
        host = await ContentHost.StartAsync(store);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await host.DisposeAsync();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// While a pack is held, a request for it stays open without being refused, and it gets the
    /// whole archive after the release.
    /// </summary>
    [Fact]
    public async Task A_held_pack_is_served_only_once_released()
    {
        var pack = store.Packs.First(p => p.Id == "cosmetics-pirate");
        store.Holds.Set(pack.Id, true);
        var download = http.GetAsync(new Uri(host.Address, "Content/Packs/" + pack.FileName));
        // Gives the reply half a second in which to arrive wrongly. Awaiting the download itself
        // would hang, since the hold is lifted only afterwards.
        await Task.WhenAny(download, Task.Delay(500));
        Assert.False(download.IsCompleted);
        store.Holds.Set(pack.Id, false);
        // The limit turns a release that does not work into a timeout failure instead of a test
        // that never ends.
        using var reply = await download.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(pack.Archive.Length, (await reply.Content.ReadAsByteArrayAsync()).Length);
    }

    [Theory]
    [InlineData("a.png", "image/png")]
    [InlineData("b.jpg", "image/jpeg")]
    [InlineData("c.jpeg", "image/jpeg")]
    [InlineData("d.gif", "image/gif")]
    [InlineData("e.mp4", "video/mp4")]
    [InlineData("f.html", "text/html")]
    [InlineData("g.json", "application/json")]
    [InlineData("h.bin", "application/octet-stream")]
    public async Task Files_go_out_with_their_content_type_and_length(string name, string type)
    {
        using var reply = await http.GetAsync(new Uri(host.Address, "Content/Files/" + name));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(type, reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal(name.Length, reply.Content.Headers.ContentLength);
        Assert.Equal(name, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// "%2F" is an encoded slash that stays inside one path segment, so "..%2Fsecret.txt" reaches
    /// the route as a file name and has to be turned down there.
    /// </summary>
    [Theory]
    [InlineData("Content/Files/missing.png", true)]
    [InlineData("Content/Files/..%2Fsecret.txt", true)]
    [InlineData("Content/Packs/nothing-1.zip", true)]
    [InlineData("Content/Packs/..%2Fcatalog.json", true)]
    // Kestrel folds the dots away before routing, so this one reaches no content route: the pipeline's 404 answers.
    [InlineData("Content/Files/%2E%2E/secret.txt", false)]
    public async Task Anything_else_is_a_plain_text_404_and_nothing_leaves_the_folder(string path, bool answeredByTheRoutes)
    {
        using var reply = await http.GetAsync(new Uri(host.Address, path));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        if (answeredByTheRoutes)
            Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        // The status alone would not show a leak, so the body is searched for the text of the file
        // beside the served folder.
        Assert.DoesNotContain("not for serving", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_catalog_lists_the_built_packs_by_key_and_each_archive_is_served_as_a_zip()
    {
        var catalog = Runtime.Content.Packs.PackCatalog.Parse(await http.GetByteArrayAsync(host.Catalog), "catalog");
        Assert.Equal(["arena-canyon"], catalog.PacksFor("Canyon")!.Select(p => p.Id));
        Assert.Equal(["cosmetics-pirate"], catalog.PacksFor("set_pirate")!.Select(p => p.Id));
        // Four keys lead to one pack, so a client that wants any of these items downloads the same
        // archive.
        foreach (var key in new[] { "bat_starter", "wrap_starter", "ball_starter", "bag_starter" })
            Assert.Equal(["components-starter"], catalog.PacksFor(key)!.Select(p => p.Id));
        foreach (var pack in catalog.Packs)
        {
            using var reply = await http.GetAsync(new Uri(host.Address, "Content/Packs/" + pack.File));
            Assert.Equal("application/zip", reply.Content.Headers.ContentType?.MediaType);
            var bytes = await reply.Content.ReadAsByteArrayAsync();
            // Clients check an archive against the size and hash in the catalog, so both are
            // recomputed from the bytes actually served.
            Assert.Equal((pack.Size, pack.Sha256), (bytes.LongLength, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))));
        }
    }

    [Fact]
    public async Task Content_answers_during_maintenance_and_meets_the_address_throttle()
    {
        // Maintenance and throttle settings apply to this second host only, so the requests of the
        // other tests are not limited.
        await using var closed = await ContentHost.StartAsync(store, options =>
        {
            options.MaintenanceErrorCode = 1295;
            options.ThrottleBurst = 6;
            options.ThrottlePerSecond = 1;
        });
        foreach (var path in new[] { "Content/catalog.json", "Content/Packs/" + store.Packs[0].FileName, "Content/Files/a.png" })
        {
            using var reply = await http.GetAsync(new Uri(closed.Address, path));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        // The refused login proves that maintenance is really on; without it the three OK replies
        // above would show nothing.
        using (var login = await http.PostAsync(new Uri(closed.Address, "Client/LoginWithAndroidDeviceID"), new StringContent("""{"AndroidDeviceId":"d","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json")))
            Assert.Contains("\"errorCode\":1295", await login.Content.ReadAsStringAsync());
        var statuses = new List<HttpStatusCode>();
        // The three content requests above have already used part of the burst of 6, so eight more
        // exceed it even if a few are regained at one per second. The loop stops at the first 429.
        for (var i = 0; i < 8 && !statuses.Contains(HttpStatusCode.TooManyRequests); i++)
        {
            using var reply = await http.GetAsync(new Uri(closed.Address, "Content/catalog.json"));
            statuses.Add(reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.NotNull(reply.Headers.RetryAfter);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }

    [Fact]
    public async Task A_pack_folder_that_cannot_be_built_stops_the_start_with_one_line()
    {
        // The packs folder is looked for beside the content directory, so "Packs" is made next to
        // "server" under the same root.
        Directory.CreateDirectory(Path.Combine(root, "server"));
        Directory.CreateDirectory(Path.Combine(root, "Packs", "broken"));
        File.WriteAllText(Path.Combine(root, "Packs", "broken", "pack.json"), """{"id": "broken", "version": 0, "keys": []}""");
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(root, "data"),
            ContentDirectory = Path.Combine(root, "server"),
            Modules = [new ContentModule()],
        });
        // The start must fail with the path of the faulty pack.json and the name of the bad field,
        // all in one line of text.
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => server.StartAsync());
        Assert.Contains(Path.Combine(root, "Packs", "broken", "pack.json"), error.Message);
        Assert.Contains("\"version\"", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The build must depend on the folder's content alone. Something like the current time in a
    /// zip entry would change the hash, and the same pack version would then stand for different
    /// bytes.
    /// </summary>
    [Fact]
    public void Building_a_pack_twice_gives_the_same_archive()
    {
        var folder = Path.Combine(Repository.Content, "Packs", "arena-canyon");
        var first = PackBuilder.Build(folder);
        var second = PackBuilder.Build(folder);
        Assert.Equal(first.Sha256, second.Sha256);
        Assert.Equal(first.Archive, second.Archive);
        var pack = Runtime.Content.Packs.PackReader.Open(WriteTemp(first.Archive));
        Assert.Equal(("arena-canyon", 1), (pack.Name, pack.Version));
        Assert.Contains("Scenes/Canyon.json", pack.Paths);
    }

    /// <summary>
    /// PackReader.Open is given a path, so the archive is first written to disk. DisposeAsync
    /// removes it together with the root folder.
    /// </summary>
    private string WriteTemp(byte[] archive)
    {
        var path = Path.Combine(files, "built.zip");
        File.WriteAllBytes(path, archive);
        return path;
    }
}
