using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>
/// A reply whose one large member is written to the response as it is read (a player's user data): the rest of the
/// reply, <see cref="Head"/>, is small and written first; the member <see cref="Member"/> of the object at
/// <see cref="Path"/> is written by <see cref="WriteMember"/>, which flushes the response as it goes, so the server
/// holds a piece of the reply at a time. <see cref="Hold"/> (a slot of the player's) is given back once it is written.
/// </summary>
public sealed class StreamedReply(object head, string[] path, string member, Func<Utf8JsonWriter, Func<ValueTask>, CancellationToken, Task> writeMember, IDisposable? hold)
{
    /// <summary>Bytes gathered before the writer hands them to the response.</summary>
    public const int FlushBytes = 32 * 1024;

    public object Head { get; } = head;
    public string[] Path { get; } = path;
    public string Member { get; } = member;
    public Func<Utf8JsonWriter, Func<ValueTask>, CancellationToken, Task> WriteMember { get; } = writeMember;
    public IDisposable? Hold { get; } = hold;

    /// <summary>Writes {"code": 200, "status": "OK", "data": head with the member streamed} to the response.</summary>
    public async Task WriteAsync(HttpContext context)
    {
        try
        {
            var head = JsonSerializer.SerializeToNode(Head, Head.GetType(), PlayFabJson.Options)!.AsObject();
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/json; charset=utf-8";
            var body = context.Response.BodyWriter;
            await using var writer = new Utf8JsonWriter(body);
            async ValueTask Flush()
            {
                await writer.FlushAsync(context.RequestAborted);
                await body.FlushAsync(context.RequestAborted);
            }
            writer.WriteStartObject();
            writer.WriteNumber("code", 200);
            writer.WriteString("status", "OK");
            writer.WritePropertyName("data");
            await WriteObjectAsync(writer, head, 0, Flush, context.RequestAborted);
            writer.WriteEndObject();
            await Flush();
        }
        finally
        {
            Hold?.Dispose();
        }
    }

    private async Task WriteObjectAsync(Utf8JsonWriter writer, JsonObject node, int depth, Func<ValueTask> flush, CancellationToken cancellation)
    {
        writer.WriteStartObject();
        var target = depth == Path.Length;
        foreach (var (name, value) in node)
        {
            if (target && name == Member)
                continue;
            writer.WritePropertyName(name);
            if (!target && name == Path[depth] && value is JsonObject inner)
                await WriteObjectAsync(writer, inner, depth + 1, flush, cancellation);
            else if (value is null)
                writer.WriteNullValue();
            else
                value.WriteTo(writer);
        }
        if (target)
        {
            writer.WritePropertyName(Member);
            await WriteMember(writer, flush, cancellation);
        }
        writer.WriteEndObject();
    }
}
