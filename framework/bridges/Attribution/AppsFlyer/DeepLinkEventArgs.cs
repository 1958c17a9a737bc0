using System.Text.Json;

namespace Veltrane.Attribution.AppsFlyer;

public enum DeepLinkEventStatus
{
    FOUND,
    NOT_FOUND,
    ERROR,
}

/// <summary>The attribution SDK's kinds of deep-link failure, named as it names them.</summary>
public enum DeepLinkError
{
    TIMEOUT,
    NETWORK,
    HTTP_STATUS_CODE,
    UNEXPECTED,
}

/// <summary>The SDK's deep-link answer: {"status": "FOUND", "error": null, "deepLink": {...}}.</summary>
public sealed class DeepLinkEventArgs
{
    public DeepLinkEventStatus Status { get; init; }

    public DeepLinkError Error { get; init; } = DeepLinkError.UNEXPECTED;

    public IReadOnlyDictionary<string, object> DeepLink { get; init; } = new Dictionary<string, object>();

    /// <summary>Reads the SDK's answer; a text that is not one is an unexpected error.</summary>
    public static DeepLinkEventArgs Parse(string? response)
    {
        try
        {
            using var document = JsonDocument.Parse(response ?? "");
            var root = document.RootElement;
            var status = Enum.Parse<DeepLinkEventStatus>(root.GetProperty("status").GetString() ?? "", ignoreCase: false);
            var error = root.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String && Enum.TryParse<DeepLinkError>(e.GetString(), out var kind)
                ? kind : DeepLinkError.UNEXPECTED;
            var link = root.TryGetProperty("deepLink", out var d) && d.ValueKind == JsonValueKind.Object
                ? CallbackText.ToMap(d) : new Dictionary<string, object>();
            return new DeepLinkEventArgs { Status = status, Error = error, DeepLink = link };
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or ArgumentException or InvalidOperationException)
        {
            return new DeepLinkEventArgs { Status = DeepLinkEventStatus.ERROR, Error = DeepLinkError.UNEXPECTED };
        }
    }
}

/// <summary>The SDK's callback texts as maps: texts, Booleans, whole numbers (long), fractions (double), nested maps and lists.</summary>
public static class CallbackText
{
    /// <summary>The object of <paramref name="text"/>; throws a <see cref="JsonException"/> for a text that is not a JSON object.</summary>
    public static Dictionary<string, object> Parse(string? text)
    {
        using var document = JsonDocument.Parse(text ?? "");
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("The callback text is not a JSON object.");
        return ToMap(document.RootElement);
    }

    public static Dictionary<string, object> ToMap(JsonElement element)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
            if (ToValue(member.Value) is { } value)
                map[member.Name] = value;
        return map;
    }

    public static string Write(IReadOnlyDictionary<string, object> map) => JsonSerializer.Serialize(map);

    private static object? ToValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when value.TryGetInt64(out var whole) => whole,
        JsonValueKind.Number => value.GetDouble(),
        JsonValueKind.Object => ToMap(value),
        JsonValueKind.Array => value.EnumerateArray().Select(ToValue).Where(v => v is not null).ToList(),
        _ => null,
    };
}
