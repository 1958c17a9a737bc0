using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend.Tests;

/// <summary>A pub-sub server of the test's own on loopback: it welcomes a socket as the real one does, records every
/// frame the client sends, acks the requests <see cref="Acks"/> lets through (never the others) and sends what the
/// test gives it.</summary>
internal sealed class FakePubSubPeer : IAsyncDisposable
{
    private readonly WebApplication app;
    private WebSocket? socket;

    private FakePubSubPeer(WebApplication app) => this.app = app;

    /// <summary>The frames the client sent, in order.</summary>
    public ConcurrentQueue<JsonNode> Received { get; } = new();

    /// <summary>Whether a request frame is acked; the rest wait for an ack forever.</summary>
    public Func<JsonNode, bool> Acks { get; set; } = _ => true;

    public Uri Url { get; private set; } = null!;

    public bool HasSocket => socket?.State == WebSocketState.Open;

    public static async Task<FakePubSubPeer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var peer = new FakePubSubPeer(app);
        app.UseWebSockets();
        app.Map("/pubsub", peer.AcceptAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        peer.Url = new Uri(address.Replace("http://", "ws://", StringComparison.Ordinal) + "/pubsub");
        return peer;
    }

    private async Task AcceptAsync(HttpContext http)
    {
        using var accepted = await http.WebSockets.AcceptWebSocketAsync(Vendors.WebPubSub.WebPubSubClient.Subprotocol);
        socket = accepted;
        await SendAsync(new JsonObject { ["type"] = "system", ["data"] = "connected" });
        var buffer = new byte[64 * 1024];
        try
        {
            while (accepted.State == WebSocketState.Open)
            {
                var result = await accepted.ReceiveAsync(buffer, http.RequestAborted);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                var frame = JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, result.Count))!;
                Received.Enqueue(frame);
                if (Acks(frame))
                    await SendAsync(new JsonObject { ["type"] = "ack", ["ackId"] = frame["ackId"]!.GetValue<int>(), ["success"] = true });
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }

    public async Task SendAsync(JsonObject frame)
    {
        var open = socket ?? throw new InvalidOperationException("No client is connected to the fake pub-sub peer.");
        await open.SendAsync(Encoding.UTF8.GetBytes(frame.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
    }

    /// <summary>A server message carrying <paramref name="data"/>, as the real server sends a player's events.</summary>
    public Task SendMessageAsync(string data) => SendAsync(new JsonObject { ["type"] = "message", ["from"] = "server", ["dataType"] = "text", ["data"] = data });

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}

/// <summary>A clock the test moves by hand, whose timers fire as it passes their time.</summary>
internal sealed class HandClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<HandTimer> timers = new();
    private DateTimeOffset now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return now;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new HandTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        List<HandTimer> due;
        lock (gate)
        {
            now += by;
            due = timers.Where(t => t.Due <= now).ToList();
            foreach (var timer in due)
                timers.Remove(timer);
        }
        foreach (var timer in due)
            timer.Fire();
    }

    private sealed class HandTimer(HandClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = clock.now + dueTime;
                clock.timers.Add(this);
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.gate)
                clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
