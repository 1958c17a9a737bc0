using System.Text.Json.Nodes;

namespace Server.Features.WebConfigurator;

/// <summary>
/// What the game's diff guard refuses or cuts out, checked before a diff is served: a diff is a JSON object that
/// changes neither the nodes that choose what the game creates or where it sends its tickets, nor type names.
/// </summary>
public static class DiffGuard
{
    public static readonly IReadOnlyList<string> ProtectedNodes = ["servicesFacade", "logger", "ConfigServiceConfigNode", "PlayFabSettings"];

    /// <summary>Null when <paramref name="text"/> is a diff the game would apply whole; else what is wrong.</summary>
    public static string? Problem(string text, out JsonObject? diff)
    {
        diff = null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (System.Text.Json.JsonException e)
        {
            return "is not valid JSON: " + e.Message;
        }
        if (node is not JsonObject root)
            return "must be a JSON object";
        foreach (var name in ProtectedNodes)
            if (root.ContainsKey(name))
                return $"changes '{name}', which a remote diff may not change";
        if (FindTypeName(root, "") is { } path)
            return $"changes the type name '{path}', which a remote diff may not change";
        diff = root;
        return null;
    }

    private static string? FindTypeName(JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    if (key is "core_InstanceType" or "$type" || key.EndsWith("TypeName", StringComparison.Ordinal))
                        return path + key;
                    if (FindTypeName(child, path + key + "/") is { } found)
                        return found;
                }
                return null;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                    if (FindTypeName(array[i], path + i + "/") is { } found)
                        return found;
                return null;
            default:
                return null;
        }
    }
}
