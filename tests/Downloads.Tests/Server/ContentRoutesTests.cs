using System.Net;
using Downloads.Tests.Support;
using Server.Content;

namespace Downloads.Tests.Server;

/// <summary>The server's public content routes and the packs it builds from content/Packs.</summary>
public sealed class ContentRoutesTests : IAsyncLifetime
{
    private readonly string files = Directory.CreateTempSubdirectory("halvessa-served-").FullName;
    private readonly HttpClient http = new();
    private ContentHost host = null!;
    private ContentStore store = null!;

    public async Task InitializeAsync()
    {
        foreach (var name in new[] { "a.png", "b.jpg", "c.jpeg", "d.gif", "e.mp4", "f.html", "g.json", "h.bin" })
            File.WriteAllText(Path.Combine(files, name), name);
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(files)!, "secret-" + Path.GetFileName(files) + ".txt"), "outside");
        var real = ContentStore.FromContentDirectory(Path.Combine(Repository.Content, "server"));
        store = new ContentStore(real.Packs, files);
        host = await ContentHost.StartAsync(store);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await host.DisposeAsync();
        Directory.Delete(files, true);
        File.Delete(Path.Combine(Path.GetDirectoryName(files)!, "secret-" + Path.GetFileName(files) + ".txt"));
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

    [Theory]
    [InlineData("Content/Files/missing.png", true)]
    [InlineData("Content/Files/..%2Fsecret.txt", true)]
    [InlineData("Content/Packs/nothing-1.zip", true)]
    [InlineData("Content/Packs/..%2Fcatalog.json", true)]
    // Kestrel folds the dots away before routing, so this one reaches no content route at all.
    [InlineData("Content/Files/%2E%2E/outside.txt", false)]
    public async Task Anything_else_is_a_plain_text_404_and_nothing_leaves_the_folder(string path, bool answeredByTheRoutes)
    {
        using var reply = await http.GetAsync(new Uri(host.Address, path));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        if (answeredByTheRoutes)
            Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        Assert.DoesNotContain("outside", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_catalog_lists_the_built_packs_by_key_and_each_archive_is_served_as_a_zip()
    {
        var catalog = Runtime.Content.Packs.PackCatalog.Parse(await http.GetByteArrayAsync(host.Catalog), "catalog");
        Assert.Equal(["arena-canyon"], catalog.PacksFor("Canyon")!.Select(p => p.Id));
        Assert.Equal(["cosmetics-pirate"], catalog.PacksFor("set_pirate")!.Select(p => p.Id));
        foreach (var key in new[] { "bat_starter", "wrap_starter", "ball_starter", "bag_starter" })
            Assert.Equal(["components-starter"], catalog.PacksFor(key)!.Select(p => p.Id));
        foreach (var pack in catalog.Packs)
        {
            using var reply = await http.GetAsync(new Uri(host.Address, "Content/Packs/" + pack.File));
            Assert.Equal("application/zip", reply.Content.Headers.ContentType?.MediaType);
            var bytes = await reply.Content.ReadAsByteArrayAsync();
            Assert.Equal((pack.Size, pack.Sha256), (bytes.LongLength, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))));
        }
    }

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

    private string WriteTemp(byte[] archive)
    {
        var path = Path.Combine(files, "built.zip");
        File.WriteAllBytes(path, archive);
        return path;
    }
}
