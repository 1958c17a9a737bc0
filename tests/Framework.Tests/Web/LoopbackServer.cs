/*
 * Runs a small web server inside the test process and gives prepared answers to the web tests.
 * StartAsync registers the routes through Map, starts the app and only then reads the address it
 * was given, from which At builds request URLs. Most answers are fixed, including some that fail,
 * stall or break off midway. Tests steer the others from outside: Gate paces "/gated", and Routes
 * decides what "/r/{name}" replies while Hits records the calls.
 */
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Framework.Tests.Web;

/// <summary>A real Kestrel on 127.0.0.1 with a free port, answering the cases the web tests need.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;

    /// <summary>Each release lets "/gated" send one more chunk.</summary>
    public readonly SemaphoreSlim Gate = new(0);

    /// <summary>
    /// The cast keeps the low eight bits, so the values wrap: index 37 gives 259, stored as 3. The
    /// varied pattern lets a comparison catch shifted or missing bytes, which a block of zeros
    /// would hide.
    /// </summary>
    public static readonly byte[] FileBytes = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    private LoopbackServer(WebApplication app) => this.app = app;

    public string Url { get; private set; } = "";

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        server.Map(app);
        await app.StartAsync();
        // Port 0 lets the system choose, so the real port can be read only after the app has
        // started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Url = address.TrimEnd('/');
        return server;
    }

    public string At(string path) => Url + path;

    /// <summary>The answers of "/r/{name}": a status and an optional Location header (the click tests' redirects).</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, (int Status, string? Location)> Routes { get; } = new();

    /// <summary>The "/r/{name}" requests received, in order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Hits { get; } = new();

    private void Map(WebApplication web)
    {
        web.MapGet("/text", () => "hello");
        web.MapGet("/r/{name}", (string name, HttpContext c) =>
        {
            // Recorded before the lookup, so a name without a route counts as a hit even though it
            // gets a 404.
            Hits.Enqueue(name);
            if (!Routes.TryGetValue(name, out var route))
                return Results.NotFound();
            if (route.Location is { } location)
                c.Response.Headers.Location = location;
            return Results.StatusCode(route.Status);
        });
        web.MapGet("/missing", () => Results.Text("not here", statusCode: 404));
        web.MapGet("/unavailable", () => Results.Text("busy", statusCode: 503));
        web.MapGet("/broken", () => Results.Text("oops", statusCode: 500));
        web.MapGet("/date", () => "2024-01-02T03:04:05Z");
        // Accepts any HTTP method and returns seven fields joined by bars: method, query, content
        // type, body, X-Custom, Authorization and User-Agent. A missing one leaves its place
        // empty, so the positions stay fixed.
        web.Map("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var custom = c.Request.Headers["X-Custom"].ToString();
            var auth = c.Request.Headers.Authorization.ToString();
            return $"{c.Request.Method}|{c.Request.QueryString}|{c.Request.ContentType}|{body}|{custom}|{auth}|{c.Request.Headers.UserAgent}";
        });
        web.MapGet("/gzip", async (HttpContext c) =>
        {
            // Must be set before the stream writes, since headers can no longer change once the
            // body has begun. Disposing the stream at the end of the handler writes the rest of
            // the compressed data.
            c.Response.Headers.ContentEncoding = "gzip";
            await using var zip = new GZipStream(c.Response.Body, CompressionLevel.Fastest);
            await zip.WriteAsync(Encoding.UTF8.GetBytes("packed text"));
        });
        web.MapGet("/files/data.bin", () => Results.Bytes(FileBytes, "application/octet-stream"));
        web.MapGet("/stall", async (HttpContext c) =>
        {
            // Promising 1,000 bytes and sending ten leaves the client waiting in the middle of the
            // body.
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync(new byte[10]);
            await c.Response.Body.FlushAsync();
            // Holds the request open until the client disconnects. The empty continuation absorbs
            // the cancellation, so the handler ends without an exception.
            await Task.Delay(Timeout.Infinite, c.RequestAborted).ContinueWith(_ => { });
        });
        web.MapGet("/gated", async (HttpContext c) =>
        {
            const int chunks = 5;
            c.Response.ContentLength = chunks * 100;
            for (var i = 0; i < chunks; i++)
            {
                // Waits before the first chunk too, so no body is sent until a test releases the
                // gate. Releases made early are kept in the semaphore's count.
                await Gate.WaitAsync(c.RequestAborted);
                await c.Response.Body.WriteAsync(new byte[100]);
                await c.Response.Body.FlushAsync();
            }
        });
        web.MapGet("/cut", async (HttpContext c) =>
        {
            c.Response.ContentLength = 100_000;
            await c.Response.Body.WriteAsync(new byte[1000]);
            await c.Response.Body.FlushAsync();
            // Let the headers and the first bytes arrive before the connection is cut.
            await Task.Delay(300);
            c.Abort();
        });
    }

    public async ValueTask DisposeAsync()
    {
        // Frees any "/gated" request still waiting, so that stopping the app need not wait for it.
        // One request uses at most five of these releases.
        Gate.Release(1000);
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
