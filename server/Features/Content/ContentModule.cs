using Server.Hosting;

namespace Server.Features.Content;

/// <summary>The downloadable content: the pack catalog, the packs built at start from "content/Packs" and the files
/// of "content/server/files", on public routes of the module's own.</summary>
public sealed class ContentModule : IServerModule
{
    private readonly ContentStore? store;

    /// <summary>Serves the content folder the server was started with.</summary>
    public ContentModule()
    {
    }

    /// <summary>Serves the given store instead (tests: damaged packs, files of their own).</summary>
    public ContentModule(ContentStore store) => this.store = store;

    public string Name => "Content";

    public void Register(ModuleBuilder module)
        => module.Routes((routes, services) => routes.MapContentEndpoints(store ?? Build(services.Options.ContentDirectory)));

    private static ContentStore Build(string? contentDirectory)
    {
        try
        {
            return ContentStore.FromContentDirectory(contentDirectory);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartupException($"The content packs cannot be built: {e.Message} Mend or remove that pack folder.", e);
        }
    }
}
