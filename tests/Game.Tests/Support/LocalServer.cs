using Server;

namespace Game.Tests.Support;

/// <summary>The game's real server on a free loopback port, over a content folder the test writes.</summary>
internal sealed class LocalServer : IDisposable
{
    private readonly EmbeddedServer server;

    private LocalServer(EmbeddedServer server, string folder, Uri address)
    {
        this.server = server;
        Folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    public string Folder { get; }

    /// <param name="titleData">The text of the one title-data file.</param>
    /// <param name="firebaseRemoteConfig">The text of "firebase-remote-config.json", or null for none.</param>
    /// <param name="content">Writes more into the content folder before the start.</param>
    public static LocalServer Start(string titleData = "{}", string? firebaseRemoteConfig = null, Action<string>? content = null)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-game-server-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "content", "title-data"));
        File.WriteAllText(Path.Combine(folder, "content", "title-data", "test.json"), titleData);
        if (firebaseRemoteConfig != null)
            File.WriteAllText(Path.Combine(folder, "content", "firebase-remote-config.json"), firebaseRemoteConfig);
        content?.Invoke(Path.Combine(folder, "content"));
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(folder, "data"),
            ContentDirectory = Path.Combine(folder, "content"),
            Debug = true,
        });
        var address = server.StartAsync().GetAwaiter().GetResult();
        return new LocalServer(server, folder, address);
    }

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
