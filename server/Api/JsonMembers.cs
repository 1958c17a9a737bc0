using System.Text;
using System.Text.Json;

namespace Server.Api;

/// <summary>Finds a member name given twice in one JSON object, at any depth. System.Text.Json lets the last one win,
/// so a request could say one thing to a check and another to the code that uses it.</summary>
internal static class JsonMembers
{
    /// <summary>The path of the first repeated member ("Data.key"), or null when every object names each member once.
    /// Malformed JSON is left to the reader that follows.</summary>
    public static string? FindDuplicate(ReadOnlySpan<byte> json, int maxDepth = 64)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = maxDepth });
        var seen = new Stack<HashSet<string>?>();
        var path = new Stack<string>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        seen.Push(new HashSet<string>(StringComparer.Ordinal));
                        path.Push(pending ?? "");
                        pending = null;
                        break;
                    case JsonTokenType.StartArray:
                        seen.Push(null);
                        path.Push((pending ?? "") + "[]");
                        pending = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        seen.Pop();
                        path.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString()!;
                        if (!seen.Peek()!.Add(name))
                            return Join(path, name);
                        pending = name;
                        break;
                    default:
                        pending = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        return null;
    }

    private static string Join(Stack<string> path, string name)
    {
        var text = new StringBuilder();
        foreach (var part in path.Reverse())
        {
            if (part.Length == 0)
                continue;
            if (text.Length > 0 && !part.StartsWith('['))
                text.Append('.');
            text.Append(part);
        }
        if (text.Length > 0)
            text.Append('.');
        return text.Append(name).ToString();
    }
}
