using System.Text;
using System.Text.Json;
using JsonText = Veltrane.Serialization.Json.Json;

namespace Veltrane.PlayFab;

/// <summary>
/// The stored texts of the cloud save: a JSON object of string values, written by the framework's JSON escaping in
/// the map's order and read back strictly (anything but an object of strings is an error naming what is wrong).
/// </summary>
internal static class CloudSaveText
{
    public static string WriteObject(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var builder = new StringBuilder();
        builder.Append('{');
        var first = true;
        foreach (var (key, value) in entries)
        {
            if (!first)
                builder.Append(',');
            first = false;
            builder.Append('"').Append(JsonText.Escape(key)).Append("\":\"").Append(JsonText.Escape(value)).Append('"');
        }
        return builder.Append('}').ToString();
    }

    /// <summary>Reads a JSON object whose members are all strings; a repeated member keeps its last value.</summary>
    public static bool TryReadObject(string text, out Dictionary<string, string> map, out string? error)
    {
        map = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "it is not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    error = $"member '{name}' is {Describe(reader.TokenType)}, not a string";
                    return false;
                }
                map[name] = reader.GetString()!;
            }
            if (reader.Read())
            {
                error = "more follows the JSON object";
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            error = "it is not valid JSON: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            error = "it is not valid JSON text: " + e.Message;
            return false;
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a Boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
