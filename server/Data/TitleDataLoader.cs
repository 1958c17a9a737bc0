using System.Text.Json;

namespace Server.Data;

/// <summary>Reads the title data shipped in "title-data/*.json": each file is a JSON object whose members are
/// title-data keys; a string member is the value itself, any other value is kept as its JSON text.</summary>
public static class TitleDataLoader
{
    public static Dictionary<string, string> Load(string contentDirectory) => LoadWithOrigins(contentDirectory).Data;

    /// <summary>The title data and, for each key, the file that defines it.</summary>
    public static (Dictionary<string, string> Data, Dictionary<string, string> Origins) LoadWithOrigins(string contentDirectory)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Path.Combine(contentDirectory, "title-data");
        if (!Directory.Exists(folder))
            return (data, origin);
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllBytes(file));
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"Title data file '{file}' is not valid JSON: {FirstLine(e.Message)}", e);
            }
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"Title data file '{file}' must hold a JSON object of keys and values.");
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    if (origin.TryGetValue(member.Name, out var first))
                        throw new InvalidDataException($"Title data key '{member.Name}' is defined twice: in '{first}' and in '{file}'.");
                    origin[member.Name] = file;
                    data[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                }
            }
        }
        return (data, origin);
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
