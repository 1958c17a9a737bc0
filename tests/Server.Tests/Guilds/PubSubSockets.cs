/*
 * Talks to the live socket in raw JSON frames over a ClientWebSocket, so a test sees exactly what
 * the server sends. A player's address comes from a server call; opening it consumes the
 * "connected" frame, and after that the caller sends text and reads frames in order. Frames come
 * from a single stream, so one read here is gone for later readers, which is why the ack helper
 * hands back what it passed over.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using static Server.Tests.Guilds.GuildsRig;

namespace Server.Tests.Guilds;

/// <summary>A raw client of the live socket, for the server's side of it.</summary>
internal static class PubSubSockets
{
    public const string Subprotocol = "halvessa.pubsub.json.v1";

    /// <summary>
    /// The ten seconds start at the call, so they bound one socket operation and not a whole test.
    /// </summary>
    public static CancellationToken Timeout() => new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token;

    public static async Task<string> AddressAsync(GuildPlayer player) => (await OkAsync(player, "WebPubSubGetClientAccessUrl"))["url"]!.GetValue<string>();

    public static async Task<ClientWebSocket> ConnectAsync(GuildPlayer player) => await OpenAsync(await AddressAsync(player));

    /// <summary>Opens the address and reads the server's "connected".</summary>
    public static async Task<ClientWebSocket> OpenAsync(string url)
    {
        var socket = new ClientWebSocket();
        socket.Options.AddSubProtocol(Subprotocol);
        await socket.ConnectAsync(new Uri(url), Timeout());
        Assert.Equal("connected", (await NextAsync(socket))["data"]!.GetValue<string>());
        return socket;
    }

    /// <summary>
    /// Joins fragments until the end of the message, which has to fit in the 64 KiB buffer. Without
    /// a caller's token, each fragment gets its own ten seconds. A close frame carries no bytes, so
    /// parsing then throws.
    /// </summary>
    public static async Task<JsonNode> NextAsync(ClientWebSocket socket, CancellationToken? cancellation = null)
    {
        var buffer = new byte[64 * 1024];
        var length = 0;
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), cancellation ?? Timeout());
            length += result.Count;
        }
        while (!result.EndOfMessage);
        return JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, length))!;
    }

    public static Task SendAsync(ClientWebSocket socket, string text) => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, Timeout());

    /// <summary>The ack of a request, and the frames that came before it.</summary>
    public static async Task<(JsonNode Ack, List<JsonNode> Before)> AckAsync(ClientWebSocket socket, string type, string group, int ackId)
    {
        await SendAsync(socket, new JsonObject { ["type"] = type, ["group"] = group, ["ackId"] = ackId, ["noEcho"] = true, ["dataType"] = "text", ["data"] = "hello" }.ToJsonString());
        var before = new List<JsonNode>();
        while (true)
        {
            var frame = await NextAsync(socket);
            // The ackId is read only from "ack" frames, as other frames need not have one; an ack
            // of another request is kept in the list too.
            if (frame["type"]!.GetValue<string>() == "ack" && frame["ackId"]!.GetValue<int>() == ackId)
                return (frame, before);
            before.Add(frame);
        }
    }

    /// <summary>The event a "message" frame carries.</summary>
    public static JsonNode Event(JsonNode frame) => JsonNode.Parse(frame["data"]!.GetValue<string>())!;
}
