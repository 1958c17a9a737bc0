/*
 * Runs group requests and pushed frames over one WebSocket, as JSON text. JoinGroupAsync,
 * LeaveGroupAsync and SendToGroupAsync go through SendAsync, which files a Pending under a new
 * ackId and sends the frame; ReceiveAsync reads the socket and passes text to Handle, which
 * completes that Pending or raises FrameReceived. An ack, the timer, a failed send and the close
 * compete to answer a request, and the first to remove its Pending decides. Call ConnectAsync,
 * attach handlers, then Start once, before any request: until Start runs nothing reads acks, and a
 * request ends in "Timeout".
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vendors.WebPubSub;

/// <summary>The answer to a client frame: success, or the server's reason (or "Timeout", "Closed").</summary>
public readonly record struct WebPubSubAck(bool Success, string? Error);

/// <summary>A frame from the server that is not an ack: "message" (from a group or the server) or "system".</summary>
public sealed record WebPubSubFrame(string Type, string? From, string? Group, string? DataType, string? Data);

/// <summary>
/// One socket speaking the local server's group-messaging subprotocol. Frames and the close arrive on a worker
/// thread in the order the server sent them; an ack is awaited at most <see cref="AckTimeout"/> on the given clock.
/// </summary>
public sealed class WebPubSubClient : IDisposable
{
    public const string Subprotocol = "halvessa.pubsub.json.v1";
    public static readonly TimeSpan AckTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Applies to a whole message, summed over its pieces: 1,048,576 bytes pass, one more ends the
    /// connection.
    /// </summary>
    private const int MaxFrameBytes = 1024 * 1024;

    private readonly ClientWebSocket socket;
    private readonly TimeProvider clock;
    /// <summary>
    /// Requests still unanswered, by ackId. Removing an entry is what gives the right to answer it.
    /// </summary>
    private readonly ConcurrentDictionary<int, Pending> pending = new();
    /// <summary>
    /// ClientWebSocket allows one outstanding send at a time, so concurrent requests queue here.
    /// </summary>
    private readonly SemaphoreSlim sendLock = new(1, 1);
    /// <summary>
    /// Cancelled by CloseAsync, Abort and Dispose; ends a receive or send in progress.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private int nextAckId;
    private int closed;

    private WebPubSubClient(ClientWebSocket socket, TimeProvider clock)
    {
        this.socket = socket;
        this.clock = clock;
    }

    /// <summary>Every frame that is not an ack, in arrival order, on the receiving thread.</summary>
    public event Action<WebPubSubFrame>? FrameReceived;

    /// <summary>Raised once when the socket is gone, by either side or by a fault; the text says why.</summary>
    public event Action<string>? Closed;

    /// <summary>
    /// The flag is needed beside the socket's state: after an oversized frame the reading has ended
    /// though the socket may still report Open.
    /// </summary>
    public bool IsOpen => socket.State == WebSocketState.Open && Volatile.Read(ref closed) == 0;

    /// <summary>Opens the socket; call <see cref="Start"/> once the handlers are attached.</summary>
    public static async Task<WebPubSubClient> ConnectAsync(Uri url, TimeProvider clock, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.Scheme is not ("ws" or "wss"))
            throw new ArgumentException("A pub-sub address is a ws:// or wss:// address.", nameof(url));
        var socket = new ClientWebSocket();
        socket.Options.AddSubProtocol(Subprotocol);
        try
        {
            await socket.ConnectAsync(url, cancellation).ConfigureAwait(false);
        }
        catch
        {
            // No client owns the socket yet, so a failed connect has to release it here; after
            // success Dispose does.
            socket.Dispose();
            throw;
        }
        return new WebPubSubClient(socket, clock);
    }

    /// <summary>Starts reading frames.</summary>
    public void Start() => _ = Task.Run(ReceiveAsync);

    public Task<WebPubSubAck> JoinGroupAsync(string group) =>
        SendAsync(id => new JsonObject { ["type"] = "joinGroup", ["group"] = group, ["ackId"] = id });

    public Task<WebPubSubAck> LeaveGroupAsync(string group) =>
        SendAsync(id => new JsonObject { ["type"] = "leaveGroup", ["group"] = group, ["ackId"] = id });

    public Task<WebPubSubAck> SendToGroupAsync(string group, string data, bool noEcho = true) =>
        SendAsync(id => new JsonObject { ["type"] = "sendToGroup", ["group"] = group, ["ackId"] = id, ["noEcho"] = noEcho, ["dataType"] = "text", ["data"] = data });

    /// <summary>Sends a raw text frame, unacknowledged.</summary>
    public async Task SendTextAsync(string text)
    {
        // Taken outside the try, so the finally releases the lock only when it was really
        // acquired.
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
        }
        finally
        {
            sendLock.Release();
        }
    }

    private async Task<WebPubSubAck> SendAsync(Func<int, JsonObject> frame)
    {
        if (!IsOpen)
            return new WebPubSubAck(false, "Closed");
        var id = Interlocked.Increment(ref nextAckId);
        // Completed inline by the receiving thread, so a caller's continuation keeps its place among the frames.
        var entry = new Pending(new TaskCompletionSource<WebPubSubAck>());
        // Filed before the frame is sent, because the ack can arrive while the send is still
        // finishing and must find its entry.
        pending[id] = entry;
        // Started before the send, so time spent queuing for sendLock counts towards the ten
        // seconds.
        entry.Timer = clock.CreateTimer(_ => Complete(id, new WebPubSubAck(false, "Timeout")), null, AckTimeout, Timeout.InfiniteTimeSpan);
        try
        {
            await SendTextAsync(frame(id).ToJsonString()).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // Turns a failed send into an answer instead of an exception. If the timer or the
            // close answered first, this does nothing.
            Complete(id, new WebPubSubAck(false, "Closed"));
        }
        // A continuation running inline on the receiving thread delays the next read until it
        // yields, so it must not block waiting for another ack.
        return await entry.Source.Task.ConfigureAwait(false);
    }

    private void Complete(int id, WebPubSubAck ack)
    {
        // A late ack, a repeated one or one with an unknown id finds no entry and is dropped.
        if (!pending.TryRemove(id, out var entry))
            return;
        // Null when the answer comes between filing the entry and setting its timer; that timer
        // later fires without effect, as the id is gone.
        entry.Timer?.Dispose();
        entry.Source.TrySetResult(ack);
    }

    private async Task ReceiveAsync()
    {
        var reason = "Closed by the server";
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                message.SetLength(0);
                WebSocketReceiveResult result;
                // A message may come in pieces: 40,000 bytes need at least three reads of this
                // 16,384-byte buffer. Decoding waits for the last piece, so a UTF-8 character
                // split between two reads stays whole.
                do
                {
                    result = await socket.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        reason = $"Closed by the server ({result.CloseStatus}: {result.CloseStatusDescription})";
                        return;
                    }
                    message.Write(buffer, 0, result.Count);
                    // Checked after each piece, so an endless message cannot grow memory past the
                    // limit by more than one buffer.
                    if (message.Length > MaxFrameBytes)
                    {
                        reason = "A frame from the server was too large";
                        return;
                    }
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Text)
                    Handle(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
            }
        }
        catch (OperationCanceledException)
        {
            reason = "Closed by the client";
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            reason = "The connection was lost: " + e.Message;
        }
        finally
        {
            // Reached on every way out, including an exception from a handler, so waiting requests
            // are answered at once and not left to their timers.
            Finish(reason);
        }
    }

    private void Handle(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return;
        }
        // Also covers the JSON text null, which parses to a null node. Such frames are skipped and
        // the connection goes on.
        if (root is not JsonObject frame || Text(frame, "type") is not { } type)
            return;
        if (type == "ack")
        {
            // The id must be a JSON number that fits an int. With {"type":"ack","ackId":3} request
            // 3 is answered as failed with a null error, since a missing "success" counts as
            // false.
            if (frame["ackId"] is JsonValue idValue && idValue.TryGetValue<int>(out var id))
                Complete(id, new WebPubSubAck(frame["success"] is JsonValue ok && ok.TryGetValue<bool>(out var success) && success, Text(frame, "error")));
            return;
        }
        FrameReceived?.Invoke(new WebPubSubFrame(type, Text(frame, "from"), Text(frame, "group"), Text(frame, "dataType"), Text(frame, "data")));
    }

    /// <summary>
    /// Null for a missing name, a JSON null or a value that is not a string, such as an object
    /// under "data".
    /// </summary>
    private static string? Text(JsonObject frame, string name) =>
        frame[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private void Finish(string reason)
    {
        // Exchange returns the previous value, so one caller sees 0 and goes on, even when Dispose
        // and the receive loop arrive together.
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        // The flag is already set, so code resumed by these answers sees IsOpen false. Keys is a
        // snapshot, which makes removal during the loop fine.
        foreach (var id in pending.Keys)
            Complete(id, new WebPubSubAck(false, "Closed"));
        Closed?.Invoke(reason);
    }

    /// <summary>Closes the socket politely; <see cref="Closed"/> follows.</summary>
    public async Task CloseAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
        }
        // Ends the pending receive without waiting for the server's close frame. ReceiveAsync then
        // raises Closed; a client that was not started gets it from Dispose.
        stop.Cancel();
    }

    /// <summary>Drops the connection at once, as a lost network would.</summary>
    public void Abort()
    {
        socket.Abort();
        stop.Cancel();
    }

    public void Dispose()
    {
        stop.Cancel();
        socket.Dispose();
        // Raises Closed on the disposing thread unless the receive loop got there first with its
        // own reason; a second Dispose raises nothing.
        Finish("Closed by the client");
    }

    /// <summary>
    /// A class, not a struct, because Timer is set after the entry is in the dictionary and
    /// Complete must see that change.
    /// </summary>
    private sealed class Pending(TaskCompletionSource<WebPubSubAck> source)
    {
        public TaskCompletionSource<WebPubSubAck> Source { get; } = source;
        public ITimer? Timer { get; set; }
    }
}
