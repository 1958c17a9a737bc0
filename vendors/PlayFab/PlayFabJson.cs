using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vendors.PlayFab;

/// <summary>The wire's JSON settings, shared by the client and the server so both write the same shapes.</summary>
public static class PlayFabJson
{
    /// <summary>PascalCase names as declared, exact-case matching, nulls left out, no comments or trailing commas.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = 64,
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>Carries a JSON value as its text: written raw, read back as the exact text of the element. Used for the
/// function parameter the caller has already written and the function result handed back untouched.</summary>
public sealed class RawJsonConverter : JsonConverter<string?>
{
    public override bool HandleNull => true;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        using var document = JsonDocument.ParseValue(ref reader);
        return document.RootElement.GetRawText();
    }

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        // WriteRawValue validates the text, so a caller's malformed JSON fails here instead of on the server.
        writer.WriteRawValue(value, skipInputValidation: false);
    }
}
