using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>A function's reply text read as its record, with the user-data entries it carries under "userData".</summary>
public static class FunctionReplies
{
    /// <summary>False when the reply is no JSON object or not the record.</summary>
    public static bool TryRead<T>(string? reply, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record, out string? userData) where T : class
    {
        record = null;
        userData = null;
        try
        {
            if (string.IsNullOrWhiteSpace(reply) || JsonNode.Parse(reply) is not JsonObject node)
                return false;
            record = Json.DeserializeFromString<T>(reply);
            userData = node["userData"] is JsonObject data ? data.ToJsonString() : null;
            return record is not null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
