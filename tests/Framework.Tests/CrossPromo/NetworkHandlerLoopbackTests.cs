/*
 * Sends requests through NetworkHandler's own client to a local server, with frames run on the
 * engine until each call ends. The client is static, so it is reset both before and after a test,
 * lest a scripted one from another test remain in use.
 */
using Framework.Tests.Web;
using Veltrane.CrossPromo;

namespace Framework.Tests.CrossPromo;

/// <summary>The transport's real client against Kestrel on loopback: the JSON body as sent, and a refused connection.</summary>
[Collection("Engine")]
public sealed class NetworkHandlerLoopbackTests : IAsyncLifetime
{
    private LoopbackServer server = null!;
    private readonly BoundEngine bound = new();

    public async Task InitializeAsync()
    {
        NetworkHandler.UseClient(null);
        server = await LoopbackServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        NetworkHandler.UseClient(null);
        bound.Dispose();
        await server.DisposeAsync();
    }

    private T Run<T>(Func<Task<T>> call)
    {
        var task = NetworkHandlerTests.OnMainThread(bound.Engine, call);
        // Frames must run while waiting, since the call's continuations are posted to the engine's
        // main-thread context; reading Result first would block them.
        Assert.True(bound.Engine.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30)), "the request did not end");
        return task.Result;
    }

    [Fact]
    public void A_POST_reaches_the_server_as_UTF8_JSON_and_its_answer_is_the_body()
    {
        // The route replaces the path of the base address, so "/some/path" is not part of the
        // request.
        var text = Run(() => new NetworkHandler().SendJsonPostAsync(server.Url + "/some/path", "/echo", new Dictionary<string, string> { ["queueName"] = "offline" }, "[T]"));
        Assert.Equal("POST||application/json; charset=utf-8|{\"queueName\":\"offline\"}|||", text);
        Assert.False(NetworkHandler.Offline);
    }

    [Fact]
    public void A_refused_connection_sets_the_offline_flag()
    {
        Assert.Null(Run(() => new NetworkHandler().SendJsonPostAsync("http://127.0.0.1:9", "/api/runtime/queue", null, "[T]", returnEarly: true)));
        Assert.True(NetworkHandler.Offline);
    }
}
