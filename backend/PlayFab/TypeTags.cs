using System.Text;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.PlayFab;

/// <summary>
/// The server names the record type of polymorphic data under "$type"; the framework's reader looks for
/// "core_InstanceType". Only member names are renamed (also when written with escapes), never text inside string
/// values, so a player called "a$typeb" keeps the name.
/// </summary>
public static class TypeTags
{
    public const string ServerTypeKey = "$type";

    /// <summary>The JSON text with every member named "$type" renamed to "core_InstanceType"; text that is not JSON is
    /// returned unchanged past the first place it stops being JSON.</summary>
    public static string RenameMembers(string? json)
    {
        if (string.IsNullOrEmpty(json) || (json.IndexOf('$') < 0 && !json.Contains("\\u", StringComparison.Ordinal)))
            return json ?? "";
        StringBuilder? output = null;
        var copiedUpTo = 0;
        var i = 0;
        while (i < json.Length)
        {
            if (json[i] != '"')
            {
                i++;
                continue;
            }
            var end = StringEnd(json, i);
            if (end < 0)
                break;
            var next = end + 1;
            while (next < json.Length && json[next] is ' ' or '\t' or '\r' or '\n')
                next++;
            if (next < json.Length && json[next] == ':' && Unescape(json, i + 1, end) == ServerTypeKey)
            {
                output ??= new StringBuilder(json.Length + 16);
                output.Append(json, copiedUpTo, i - copiedUpTo).Append('"').Append(JsonSerializer.EncodedTypeKey).Append('"');
                copiedUpTo = end + 1;
            }
            i = end + 1;
        }
        if (output is null)
            return json;
        return output.Append(json, copiedUpTo, json.Length - copiedUpTo).ToString();
    }

    /// <summary>The index of the quote closing the string that opens at <paramref name="start"/>, -1 when it never closes.</summary>
    private static int StringEnd(string json, int start)
    {
        for (var i = start + 1; i < json.Length; i++)
        {
            if (json[i] == '\\')
                i++;
            else if (json[i] == '"')
                return i;
        }
        return -1;
    }

    /// <summary>The string's text between <paramref name="from"/> and <paramref name="to"/> (exclusive) with its escapes
    /// resolved; null for a malformed escape. Stops early once it cannot be "$type".</summary>
    private static string? Unescape(string json, int from, int to)
    {
        if (to - from > ServerTypeKey.Length * 6)
            return null;
        var text = new StringBuilder(ServerTypeKey.Length);
        for (var i = from; i < to; i++)
        {
            var c = json[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (++i >= to)
                return null;
            switch (json[i])
            {
                case 'u':
                    if (i + 4 >= to || !ushort.TryParse(json.AsSpan(i + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var code))
                        return null;
                    text.Append((char)code);
                    i += 4;
                    break;
                case '"' or '\\' or '/':
                    text.Append(json[i]);
                    break;
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                default: return null;
            }
            if (text.Length > ServerTypeKey.Length)
                return null;
        }
        return text.ToString();
    }
}
