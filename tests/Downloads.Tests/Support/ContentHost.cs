using Server;
using Server.Features.Content;
using Server.Hosting;

namespace Downloads.Tests.Support;

/// <summary>A backend on a free loopback port whose only feature module serves a store the test makes (damaged packs
/// too), so its content passes the server's whole pipeline.</summary>
public sealed class ContentHost : IAsyncDisposable
{
    private readonly EmbeddedServer server;
    private readonly string data;

    private ContentHost(EmbeddedServer server, string data, Uri address)
    {
        this.server = server;
        this.data = data;
        Address = address;
    }

    public Uri Address { get; }

    public Uri Catalog => new(Address, "Content/catalog.json");

    public static async Task<ContentHost> StartAsync(ContentStore store, Action<ServerOptions>? configure = null)
    {
        var data = Directory.CreateTempSubdirectory("halvessa-content-host-").FullName;
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = data,
            ContentDirectory = Path.Combine(Repository.Content, "server"),
            Modules = [new ContentModule(store)],
            Configure = configure,
        });
        var address = await server.StartAsync();
        return new ContentHost(server, data, address);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(data, true);
    }
}
