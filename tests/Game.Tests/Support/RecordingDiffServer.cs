/*
 * Runs an in-process web server that queues the path and body of each request and answers with one
 * settable status and text. Start builds the application, gives it a single catch-all handler and
 * blocks until it listens. The handler reads the reply fields anew on each request, so a test may
 * change them between calls.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Support;

/// <summary>A Kestrel on loopback that keeps every request's path and body and answers what the test says.</summary>
internal sealed class RecordingDiffServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private RecordingDiffServer(WebApplication app) => this.app = app;

    public Uri Address { get; private set; } = null!;

    /// <summary>The requests so far: path and body text.</summary>
    public ConcurrentQueue<(string Path, string Body)> Requests { get; } = new();

    /// <summary>The reply body (the reply is 200 unless <see cref="Status"/> says otherwise).</summary>
    public volatile string Reply = "";

    public volatile int Status = 200;

    public static RecordingDiffServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel servers do not collide.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new RecordingDiffServer(app);
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            // The body is read to its end first, so a queued entry is complete.
            server.Requests.Enqueue((context.Request.Path, await reader.ReadToEndAsync()));
            context.Response.StatusCode = server.Status;
            await context.Response.WriteAsync(server.Reply);
        });
        app.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only after the start. Trimming and adding the slash leaves
        // exactly one, so relative addresses resolve beneath it.
        server.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
        return server;
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
