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

    /// <summary>What one socket's queue may hold before the socket is closed as too slow: delivery to one socket never
    /// waits on another, and no reader makes the server hold more than this for it.</summary>
    public const int MaxQueuedFrames = 64;
    public const int MaxQueuedBytes = 256 * 1024;

    /// <summary>How long a frame may wait for its socket to take it before the socket is closed as too slow.</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The note a player whose socket was closed as too slow gets at its next connect.</summary>
    public const string ClosedSlowNotice = "closedTooSlow";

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
    private readonly ConcurrentDictionary<string, DateTime> closedSlow = new(StringComparer.Ordinal);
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

    /// <summary>The player's sockets open on this instance.</summary>
    public int SocketsOf(string playFabId) => connections.Values.Count(c => c.PlayFabId == playFabId);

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
        var sender = SendLoopAsync(connection);
        try
        {
            Enqueue(connection, new JsonObject { ["type"] = "system", ["data"] = "connected" }.ToJsonString());
            // A socket of this player was closed as too slow since its last connect: it missed frames.
            if (closedSlow.TryRemove(connection.PlayFabId, out _))
                Enqueue(connection, new JsonObject { ["type"] = "system", ["data"] = ClosedSlowNotice }.ToJsonString());
            await ReceiveAsync(connection, http.RequestAborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            connections.TryRemove(connection.Id, out _);
            connection.Queue.Writer.TryComplete();
            await sender;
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

    private Task HandleAsync(Connection connection, string text)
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
                if (root.TryGetProperty("ackId", out var a) && a.ValueKind != JsonValueKind.Null)
                {
                    // The kind first: TryGetInt32 throws on anything but a number.
                    if (a.ValueKind != JsonValueKind.Number || !a.TryGetInt32(out var id))
                    {
                        logger.LogWarning("A pub-sub frame of {Player} had an ackId that is no whole number ({Kind}); it was answered with an error", connection.PlayFabId, a.ValueKind);
                        Enqueue(connection, new JsonObject { ["type"] = "error", ["error"] = "InvalidMessage", ["message"] = "ackId must be a whole number of 32 bits." }.ToJsonString());
                        return Task.CompletedTask;
                    }
                    ackId = id;
                }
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
            Enqueue(connection, new JsonObject { ["type"] = "ack", ["ackId"] = ackId, ["success"] = success, ["error"] = error }.ToJsonString());
        return Task.CompletedTask;
    }

    /// <summary>Applies a committed call's publications in order, here and, through the notification channel, on the
    /// other instances. Frames go into each socket's own queue, so this waits on no socket; a socket that cannot keep
    /// up is closed, never the call.</summary>
    public async Task ApplyAsync(IReadOnlyList<Publication> publications)
    {
        foreach (var publication in publications)
        {
            if (channel == null)
            {
                Deliver(publication);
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
            Deliver(publication);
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
        // Only queued here: the sockets' own loops send, so Npgsql's reading thread waits on none of them.
        Deliver(publication);
    }

    private void Deliver(Publication publication)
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
                Enqueue(connection, frame);
        }
    }

    /// <summary>Puts a frame into the socket's queue; a socket whose queue is full is closed as too slow.</summary>
    private void Enqueue(Connection connection, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (connection.Closing)
            return;
        if (Interlocked.Add(ref connection.QueuedBytes, bytes.Length) > MaxQueuedBytes || !connection.Queue.Writer.TryWrite(bytes))
        {
            Interlocked.Add(ref connection.QueuedBytes, -bytes.Length);
            CloseSlow(connection, $"its queue of {MaxQueuedFrames} frames or {MaxQueuedBytes / 1024} KB was full");
        }
    }

    /// <summary>Sends the socket's queue in order, one frame at a time; a frame the socket has not taken within
    /// <see cref="SendTimeout"/> closes it.</summary>
    private async Task SendLoopAsync(Connection connection)
    {
        try
        {
            await foreach (var bytes in connection.Queue.Reader.ReadAllAsync())
            {
                Interlocked.Add(ref connection.QueuedBytes, -bytes.Length);
                if (connection.Closing || connection.Socket.State != WebSocketState.Open)
                    continue;
                using var timeout = new CancellationTokenSource(SendTimeout);
                try
                {
                    await connection.SendLock.WaitAsync();
                    try
                    {
                        await connection.Socket.SendAsync(bytes, WebSocketMessageType.Text, true, timeout.Token);
                    }
                    finally
                    {
                        connection.SendLock.Release();
                    }
                }
                catch (OperationCanceledException) when (timeout.IsCancellationRequested)
                {
                    CloseSlow(connection, $"it took no frame for {SendTimeout.TotalSeconds:0} s");
                }
                catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException)
                {
                    logger.LogDebug("A pub-sub socket of {Player} did not take a frame", connection.PlayFabId);
                }
            }
        }
        catch (Exception e)
        {
            // The loop of one socket: whatever it met, no call and no other socket feels it.
            logger.LogWarning("The pub-sub sender of {Player} stopped: {Error}", connection.PlayFabId, e.Message);
        }
    }

    /// <summary>Closes a socket that does not keep up (1008), drops what it had queued and remembers to tell its
    /// player at the next connect.</summary>
    private void CloseSlow(Connection connection, string why)
    {
        if (Interlocked.Exchange(ref connection.ClosingFlag, 1) != 0)
            return;
        connections.TryRemove(connection.Id, out _);
        closedSlow[connection.PlayFabId] = time.GetUtcNow().UtcDateTime;
        logger.LogWarning("A pub-sub socket of {Player} was closed: {Why}", connection.PlayFabId, why);
        connection.Queue.Writer.TryComplete();
        _ = Task.Run(async () =>
        {
            // The close frame goes out if the socket still takes one within a second; else the connection is cut.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            try
            {
                if (connection.Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await connection.Socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "Too slow", wait.Token);
            }
            catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
            {
            }
            connection.Socket.Abort();
        });
    }

    public void Dispose() => channel?.Dispose();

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
        public System.Threading.Channels.Channel<byte[]> Queue { get; } = System.Threading.Channels.Channel.CreateBounded<byte[]>(
            new System.Threading.Channels.BoundedChannelOptions(MaxQueuedFrames) { SingleReader = true, FullMode = System.Threading.Channels.BoundedChannelFullMode.Wait });
        public long QueuedBytes;
        public int ClosingFlag;
        public bool Closing => Volatile.Read(ref ClosingFlag) != 0;
        public string Kind { get; } = kind;
        public long Id { get; } = id;
        public string PlayFabId { get; } = playFabId;
        public byte[] TicketHash { get; } = ticketHash;
        public WebSocket Socket { get; } = socket;
        public HashSet<string> Groups { get; } = new(StringComparer.Ordinal);
        public SemaphoreSlim SendLock { get; } = new(1, 1);
    }
}
