using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrane;
using Tarvik.Backend;
using Veltrane.Serialization.Json;

namespace TitleDataExport;

/// <summary>
/// The server's copy of every configuration record the game packs and the server also decides by: each node of
/// the packed configuration that implements <see cref="IBackendConfigNode"/> is read as the game reads it, and its
/// record is written as "live-ops/&lt;JsonExportName&gt;.json" holding {JsonExportName: record}.
/// </summary>
public static class Exporter
{
    public const string Folder = "live-ops";
    public const string Command = "dotnet run --project tools/TitleDataExport";

    /// <summary>File name (under the title-data folder) to text, for the configuration text given.</summary>
    public static SortedDictionary<string, string> Export(string configJson)
    {
        var config = Json.GetPropertyTreeFromJson(configJson) ?? throw new InvalidDataException("The packed configuration is not a JSON object.");
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in NodeTypes())
        {
            var probe = (ConfigNode)Activator.CreateInstance(type)!;
            if (config.GetPropertyTree(probe.Key) is not { } tree)
                throw new InvalidDataException($"The packed configuration has no node \"{probe.Key}\" ({type.Name}).");
            var node = (IBackendConfigNode)(Json.DeserializeFromPropertyTree(type, tree) ?? throw new InvalidDataException($"The node \"{probe.Key}\" cannot be read as {type.Name}."));
            var record = JsonNode.Parse(Json.SerializeToString(node.ConfigObject))!;
            StripNotForConfig(record, node.ConfigObject.GetType());
            var text = new JsonObject { [node.JsonExportName] = record }.ToJsonString(Indented).Replace("\r\n", "\n") + "\n";
            files.Add(Path.Combine(Folder, node.JsonExportName + ".json").Replace('\\', '/'), text);
        }
        return files;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Drops the members of fields marked <see cref="DontSerializeToConfigAttribute"/> (a reward's source), through the record's types.</summary>
    private static void StripNotForConfig(JsonNode? node, Type type)
    {
        if (node is JsonArray array)
        {
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
            if (element != null)
                foreach (var item in array)
                    StripNotForConfig(item, element);
            return;
        }
        if (node is not JsonObject obj)
            return;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!obj.ContainsKey(field.Name))
                continue;
            if (field.GetCustomAttribute<DontSerializeToConfigAttribute>() != null)
                obj.Remove(field.Name);
            else
                StripNotForConfig(obj[field.Name], Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType);
        }
    }

    /// <summary>The node classes with a server copy, in name order.</summary>
    public static IEnumerable<Type> NodeTypes() => typeof(IBackendConfigNode).Assembly.GetExportedTypes()
        .Where(t => !t.IsAbstract && typeof(IBackendConfigNode).IsAssignableFrom(t) && typeof(ConfigNode).IsAssignableFrom(t))
        .OrderBy(t => t.FullName, StringComparer.Ordinal);
}
