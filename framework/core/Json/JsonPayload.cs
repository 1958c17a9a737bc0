using System.Net.Http;
using System.Text;

namespace Veltrane.Serialization.Json;

/// <summary>A JSON request body: the text and its UTF-8 bytes.</summary>
public sealed class JsonPayload
{
    public string? Payload { get; set; }

    public byte[]? BinaryData { get; set; }

    public string ContentType => "application/json";

    public string DefaultMethod => "POST";

    public bool AttachToUri => false;

    public static JsonPayload CreatePostFromObject(object? payload)
    {
        var text = Json.SerializeToString(payload);
        return new JsonPayload { Payload = text, BinaryData = Encoding.UTF8.GetBytes(text) };
    }
}

/// <summary>An HTTP body holding an object's compact JSON text.</summary>
public sealed class JsonHttpContent(object? value, Encoding? encoding = null)
    : StringContent(Json.SerializeToString(value), encoding ?? new UTF8Encoding(false), "application/json");
