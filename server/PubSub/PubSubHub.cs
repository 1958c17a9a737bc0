using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Server.Api;
using Server.Storage;

namespace Server.PubSub;

/// <summary>What a call publishes, applied after its commit: an event to a group or to one player, or a player taken
/// out of a group.</summary>
public sealed record Publication(string? Group, string? PlayFabId, string? Json, bool? Remove);

/// <summary>Who may join a group: the rule of its prefix, asked with the joining player's id.</summary>
public delegate bool GroupJoinRule(string playFabId, string group);

/// <summary>
/// The live socket's groups on this server. Clients only join and leave; every event was published by a cloud
/// function after its commit, so it passed that function's checks. A socket opens with a single-use token bound to
/// a session ticket and closes when that session ends. Tokens are kept in the database, so an address given out by
/// one instance opens on any other sharing it; with such instances, publications also go out on the database's
/// notification channel to the sockets of the others.
/// </summary>
public sealed class PubSubHub : IDisposable
{
    public const string Subprotocol = "halvessa.pubsub.json.v1";
    public const int MaxFrameBytes = 4 * 1024;
    public const int FramesPerWindow = 20;
    public static readonly TimeSpan FrameWindow = TimeSpan.FromSeconds(10);
    public const int MaxSocketsPerPlayer = 4;
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromSeconds(60);
    /// <summary>How often an open socket's session is checked; settable so tests need not wait the full interval.</summary>
    public TimeSpan SessionCheckInterval { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>How long a socket closed for its ended session may take to answer the close before it is cut.</summary>
    public static readonly TimeSpan CloseAnswerTime = TimeSpan.FromSeconds(5);
    public const string Channel = "halvessa_pubsub";

    /// <summary>The token table: the hash of each token given out, whom it opens for and until when.</summary>
    public const string TokensTableSqlite = "CREATE TABLE pubsub_tokens (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, ticket_hash TEXT NOT NULL, kind TEXT NOT NULL, expires INTEGER NOT NULL)";
    public const string TokensTablePostgres = "CREATE TABLE pubsub_tokens (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, ticket_hash TEXT NOT NULL, kind TEXT NOT NULL, expires BIGINT NOT NULL)";

    private readonly IBackendStore store;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<long, Connection> connections = new();
    private readonly ConcurrentDictionary<string, GroupJoinRule> rules = new(StringComparer.Ordinal);
    private readonly List<Action<string, DateTime>> disconnected = new();
    private readonly PostgresNotifications? channel;
    private readonly string instance = Guid.NewGuid().ToString("N");
    private long nextId;

    /// <param name="channel">The notification channel of instances sharing a PostgreSQL database; null for one server alone.</param>
    public PubSubHub(IBackendStore store, TimeProvider time, ILogger logger, PostgresNotifications? channel = null)
    {
        this.store = store;
        this.time = time;
        this.logger = logger;
        this.channel = channel;
        channel?.Start(Received);
    }

    /// <summary>How many times this instance's LISTEN connection was opened (0 on SQLite).</summary>
    public int ChannelOpenings => channel?.Listening ?? 0;

    /// <summary>The server's own addresses, set once it listens; the socket's address never comes from a Host header.</summary>
    public IServer? Server { get; set; }

    public void RegisterJoinRule(string prefix, GroupJoinRule rule)
    {
        if (!rules.TryAdd(prefix, rule))
            throw new InvalidOperationException($"The pub-sub group prefix '{prefix}' has a join rule already.");
    }

    /// <summary>Called with the player's id and the time when one of their sockets closes.</summary>
    public void OnDisconnected(Action<string, DateTime> handler)
    {
        lock (disconnected)
            disconnected.Add(handler);
    }

    private void Disconnected(string playFabId)
    {
        Action<string, DateTime>[] handlers;
        lock (disconnected)
            handlers = disconnected.ToArray();
        var now = time.GetUtcNow().UtcDateTime;
        foreach (var handler in handlers)
        {
            try
            {
                handler(playFabId, now);
            }
            catch (Exception e)
            {
                logger.LogError(e, "A pub-sub disconnect handler failed for {Player}", playFabId);
            }
        }
    }

    public string? AccessUrl(string playFabId, byte[] ticketHash, string kind)
    {
        var address = Server?.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (address == null)
            return null;
        // Expired tokens go with the sweeper, never in a call's path.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        store.WriteModuleTables("INSERT INTO pubsub_tokens (token_hash, player_id, ticket_hash, kind, expires) VALUES (@h, @p, @t, @k, @e)", _ => 0,
            [("@h", Hash(token)), ("@p", playFabId), ("@t", Convert.ToHexString(ticketHash)), ("@k", kind), ("@e", now + (long)TokenLifetime.TotalMilliseconds)]);
        var socketAddress = address.StartsWith("https://", StringComparison.Ordinal) ? "wss://" + address["https://".Length..] : "ws://" + address["http://".Length..];
        return socketAddress.TrimEnd('/') + "/pubsub/client?access_token=" + token;
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The endpoint: a valid token and an open session upgrade the request, anything else is a 401.</summary>
    public async Task AcceptAsync(HttpContext http)
    {
        var token = http.Request.Query["access_token"].ToString();
        var entry = token.Length is 0 or > 64 ? null : Take(token);
        if (entry == null || !SessionOpen(entry.TicketHash, entry.Kind))
            throw ApiException.NotAuthenticated("The pub-sub address is not valid: ask for a new one.");
        if (!http.WebSockets.IsWebSocketRequest || !http.WebSockets.WebSocketRequestedProtocols.Contains(Subprotocol))
            throw ApiException.InvalidParams($"Open a WebSocket with the subprotocol \"{Subprotocol}\".");
        using var socket = await http.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext { SubProtocol = Subprotocol, KeepAliveInterval = TimeSpan.FromSeconds(15), KeepAliveTimeout = TimeSpan.FromSeconds(45) });
        var connection = new Connection(Interlocked.Increment(ref nextId), entry.PlayFabId, entry.TicketHash, entry.Kind, socket);
        foreach (var old in connections.Values.Where(c => c.PlayFabId == entry.PlayFabId).OrderBy(c => c.Id).SkipLast(MaxSocketsPerPlayer - 1))
            await CloseAsync(old, WebSocketCloseStatus.PolicyViolation, "Too many sockets");
        connections[connection.Id] = connection;
        try
        {
            await SendAsync(connection, new JsonObject { ["type"] = "system", ["data"] = "connected" }.ToJsonString());
            await ReceiveAsync(connection, http.RequestAborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            connections.TryRemove(connection.Id, out _);
            Disconnected(connection.PlayFabId);
        }
    }

    private sealed record TokenGrant(string PlayFabId, byte[] TicketHash, string Kind);

    /// <summary>The grant of a live token, removed as it is read, so it opens one socket on one instance only.</summary>
    private TokenGrant? Take(string token)
    {
        var rows = store.WriteModuleTables("DELETE FROM pubsub_tokens WHERE token_hash = @h RETURNING player_id, ticket_hash, kind, expires",
            r => (Grant: new TokenGrant(r.GetString(0), Convert.FromHexString(r.GetString(1)), r.GetString(2)), Expires: r.GetInt64(3)), [("@h", Hash(token))]);
        return rows.Count == 1 && rows[0].Expires > time.GetUtcNow().ToUnixTimeMilliseconds() ? rows[0].Grant : null;
    }

    private bool SessionOpen(byte[] ticketHash, string kind) =>
        store.FindSession(ticketHash, kind) is { Account: not null } found && found.Session.Expires > time.GetUtcNow().UtcDateTime;

    private async Task ReceiveAsync(Connection connection, CancellationToken cancellation)
    {
        // The session is watched beside the receive, never by cancelling it: a cancelled receive aborts the socket,
        // which dropped every idle client at each check.
        using var stopWatching = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var watch = WatchSessionAsync(connection, stopWatching.Token);
        try
        {
            await ReceiveFramesAsync(connection, cancellation);
        }
        finally
        {
            stopWatching.Cancel();
            await watch;
        }
    }

    private async Task WatchSessionAsync(Connection connection, CancellationToken stop)
    {
        try
        {
            while (true)
            {
                await Task.Delay(SessionCheckInterval, time, stop);
                if (SessionOpen(connection.TicketHash, connection.Kind))
                    continue;
                await CloseAsync(connection, WebSocketCloseStatus.PolicyViolation, "Session ended");
                await Task.Delay(CloseAnswerTime, time, stop);
                connection.Socket.Abort();
                return;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ReceiveFramesAsync(Connection connection, CancellationToken cancellation)
    {
        var buffer = new byte[MaxFrameBytes + 1];
        var windowStart = time.GetUtcNow();
        var frames = 0;
        var lastCheck = time.GetUtcNow();
        while (connection.Socket.State == WebSocketState.Open)
        {
            int length = 0;
            WebSocketReceiveResult result;
            do
            {
                result = await connection.Socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), cancellation);
                length += result.Count;
            }
            while (!result.EndOfMessage && length < buffer.Length);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await CloseAsync(connection, WebSocketCloseStatus.NormalClosure, "");
                return;
            }
            var now = time.GetUtcNow();
            if (now - windowStart >= FrameWindow)
            {
                windowStart = now;
                frames = 0;
            }
            if (length > MaxFrameBytes || ++frames > FramesPerWindow || result.MessageType != WebSocketMessageType.Text)
            {
                await CloseAsync(connection, WebSocketCloseStatus.PolicyViolation, length > MaxFrameBytes ? "Frame too large" : result.MessageType != WebSocketMessageType.Text ? "Text frames only" : "Too many frames");
                return;
            }
            if (now - lastCheck >= SessionCheckInterval)
            {
                lastCheck = now;
                if (!SessionOpen(connection.TicketHash, connection.Kind))
                {
                    await CloseAsync(connection, WebSocketCloseStatus.PolicyViolation, "Session ended");
                    return;
                }
            }
            await HandleAsync(connection, Encoding.UTF8.GetString(buffer, 0, length));
        }
    }

    private async Task HandleAsync(Connection connection, string text)
    {
        string? type = null, group = null;
        int? ackId = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                type = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                group = root.TryGetProperty("group", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString() : null;
                ackId = root.TryGetProperty("ackId", out var a) && a.TryGetInt32(out var id) ? id : null;
            }
        }
        catch (JsonException)
        {
        }
        bool success;
        string? error = null;
        switch (type)
        {
            case "joinGroup" when group is { Length: > 0 and <= 128 }:
                success = rules.FirstOrDefault(r => group.StartsWith(r.Key, StringComparison.Ordinal)).Value is { } rule && rule(connection.PlayFabId, group);
                if (success)
                    lock (connection.Groups)
                        connection.Groups.Add(group);
                else
                    error = "Forbidden";
                break;
            case "leaveGroup" when group is { Length: > 0 }:
                lock (connection.Groups)
                    connection.Groups.Remove(group);
                success = true;
                break;
            case "sendToGroup":
                // Clients never publish: every event passed a cloud function's checks.
                success = false;
                error = "Forbidden";
                break;
            default:
                success = false;
                error = "InvalidMessage";
                break;
        }
        if (ackId != null)
            await SendAsync(connection, new JsonObject { ["type"] = "ack", ["ackId"] = ackId, ["success"] = success, ["error"] = error }.ToJsonString());
    }

    /// <summary>Applies a committed call's publications in order, here and, through the notification channel, on the
    /// other instances; a socket that fails to take one is closed.</summary>
    public async Task ApplyAsync(IReadOnlyList<Publication> publications)
    {
        foreach (var publication in publications)
        {
            if (channel == null)
            {
                await DeliverAsync(publication);
                continue;
            }
            var payload = new JsonObject
            {
                ["from"] = instance,
                ["group"] = publication.Group,
                ["player"] = publication.PlayFabId,
                ["json"] = publication.Json,
                ["remove"] = publication.Remove,
            }.ToJsonString();
            var bytes = Encoding.UTF8.GetByteCount(payload);
            if (bytes > PostgresNotifications.MaxPayloadBytes)
            {
                // Sent whole or not at all: no instance's sockets get what the others' could not.
                logger.LogWarning("A pub-sub publication to {Target} of {Bytes} bytes is over {Max} bytes and was dropped",
                    publication.Group ?? "a player", bytes, PostgresNotifications.MaxPayloadBytes);
                continue;
            }
            await DeliverAsync(publication);
            try
            {
                await channel.NotifyAsync(payload);
            }
            catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException or InvalidOperationException)
            {
                logger.LogWarning("A pub-sub publication to {Target} reached only this instance's sockets: {Error}", publication.Group ?? "a player", e.Message);
            }
        }
    }

    /// <summary>A publication another instance sent on the channel; this instance's own were delivered already.</summary>
    private void Received(string payload)
    {
        Publication publication;
        try
        {
            var node = JsonNode.Parse(payload) as JsonObject;
            if (node == null || node["from"]?.GetValue<string>() is not { } from || from == instance)
                return;
            publication = new Publication(node["group"]?.GetValue<string>(), node["player"]?.GetValue<string>(), node["json"]?.GetValue<string>(), node["remove"]?.GetValue<bool>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            logger.LogWarning("A pub-sub notification could not be read: {Error}", e.Message);
            return;
        }
        // Npgsql raises notifications on its reading thread: deliver off it, in arrival order.
        lock (receivedOrder)
            receivedTail = receivedTail.ContinueWith(_ => DeliverAsync(publication), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    private readonly object receivedOrder = new();
    private Task receivedTail = Task.CompletedTask;

    private async Task DeliverAsync(Publication publication)
    {
        if (publication.Remove == true)
        {
            foreach (var connection in connections.Values.Where(c => c.PlayFabId == publication.PlayFabId))
                lock (connection.Groups)
                    connection.Groups.Remove(publication.Group!);
            return;
        }
        var frame = new JsonObject
        {
            ["type"] = "message",
            ["from"] = publication.Group != null ? "group" : "server",
            ["group"] = publication.Group,
            ["dataType"] = "text",
            ["data"] = publication.Json,
        }.ToJsonString();
        foreach (var connection in connections.Values)
        {
            bool member;
            lock (connection.Groups)
                member = publication.Group != null ? connection.Groups.Contains(publication.Group) : connection.PlayFabId == publication.PlayFabId;
            if (member)
                await SendAsync(connection, frame);
        }
    }

    public void Dispose() => channel?.Dispose();

    private async Task SendAsync(Connection connection, string text)
    {
        await connection.SendLock.WaitAsync();
        try
        {
            if (connection.Socket.State == WebSocketState.Open)
                await connection.Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            logger.LogDebug("A pub-sub socket of {Player} did not take a frame", connection.PlayFabId);
        }
        finally
        {
            connection.SendLock.Release();
        }
    }

    private async Task CloseAsync(Connection connection, WebSocketCloseStatus status, string reason)
    {
        connections.TryRemove(connection.Id, out _);
        await connection.SendLock.WaitAsync();
        try
        {
            if (connection.Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await connection.Socket.CloseOutputAsync(status, reason, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
        }
        finally
        {
            connection.SendLock.Release();
        }
    }

    private sealed class Connection(long id, string playFabId, byte[] ticketHash, string kind, WebSocket socket)
    {
        public string Kind { get; } = kind;
        public long Id { get; } = id;
        public string PlayFabId { get; } = playFabId;
        public byte[] TicketHash { get; } = ticketHash;
        public WebSocket Socket { get; } = socket;
        public HashSet<string> Groups { get; } = new(StringComparer.Ordinal);
        public SemaphoreSlim SendLock { get; } = new(1, 1);
    }
}
