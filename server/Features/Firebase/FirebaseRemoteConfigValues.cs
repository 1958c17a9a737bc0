using System.Text.Json;

namespace Server.Features.Firebase;

/// <summary>
/// The remote-configuration values the Firebase stand-in serves: shipped in "firebase-remote-config.json" (a JSON
/// object of string values), kept in the database's shared settings so every instance serves the same values and an
/// admin change reaches them all, as title data does.
/// </summary>
public static class FirebaseRemoteConfigValues
{
    public const string FileName = "firebase-remote-config.json";
    public const string SettingKey = "firebase.remoteConfig";

    /// <summary>The values the content folder ships; empty when it ships none. A file that is not an object of
    /// strings is refused with the file and the key named.</summary>
    public static SortedDictionary<string, string> Load(string? contentDirectory)
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (contentDirectory == null)
            return values;
        var path = Path.Combine(contentDirectory, FileName);
        if (!File.Exists(path))
            return values;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{path}' is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"'{path}' must hold a JSON object of keys and string values.");
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"'{path}': the value of '{member.Name}' must be a string (remote-configuration values are texts), not {member.Value.ValueKind}.");
                if (!values.TryAdd(member.Name, member.Value.GetString()!))
                    throw new InvalidDataException($"'{path}': the key '{member.Name}' is defined twice.");
            }
        }
        return values;
    }

    public static string Serialize(SortedDictionary<string, string> values) => JsonSerializer.Serialize(values);

    public static SortedDictionary<string, string> Deserialize(string? json) =>
        string.IsNullOrEmpty(json)
            ? new SortedDictionary<string, string>(StringComparer.Ordinal)
            : new SortedDictionary<string, string>(JsonSerializer.Deserialize<Dictionary<string, string>>(json, TitleDataJson.Options)!, StringComparer.Ordinal);
}
