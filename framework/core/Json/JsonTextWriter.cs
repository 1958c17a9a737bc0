using System.Text;

namespace Veltrane.Serialization.Json;

/// <summary>Writes a <see cref="PropertyTree"/> as compact JSON: leaves first, then subtrees, each in insertion order.
/// Parts of a parsed tree not opened since are written straight from the parsed document, building no objects.</summary>
internal static class JsonTextWriter
{
    public static string Write(PropertyTree tree)
    {
        var builder = new StringBuilder(256);
        Write(tree, builder, 0);
        return builder.ToString();
    }

    public static void Write(PropertyTree tree, StringBuilder builder, int depth) => Write(tree.Members, tree.HasSequentialLayout, builder, depth);

    private static void Write(TreeMembers members, bool sequential, StringBuilder builder, int depth)
    {
        if (depth > JsonTextReader.MaxDepth)
            throw new InvalidOperationException($"The tree is nested deeper than {JsonTextReader.MaxDepth} levels and cannot be written as JSON.");
        builder.Append(sequential ? '[' : '{');
        var first = true;
        foreach (var member in members)
        {
            if (!first)
                builder.Append(',');
            first = false;
            if (!sequential)
                AppendKey(builder, member.Key);
            if (member.IsTree)
                Write(member.Members, member.ObjectType == JsonObjectType.Array, builder, depth + 1);
            else if (member.InDocument)
                AppendParsedLeaf(builder, member.ObjectType, member.ValueSpan);
            else
                AppendLeaf(builder, member.Leaf!);
        }
        builder.Append(sequential ? ']' : '}');
    }

    /// <summary>A leaf as its parsed document holds it: the parse checked numbers and literals, so they stand bare.</summary>
    private static void AppendParsedLeaf(StringBuilder builder, JsonObjectType type, ReadOnlySpan<char> text)
    {
        if (type != JsonObjectType.String)
        {
            builder.Append(text);
            return;
        }
        builder.Append('"');
        JsonEscaping.AppendEscaped(builder, text);
        builder.Append('"');
    }

    private static void AppendKey(StringBuilder builder, string key)
    {
        builder.Append('"');
        JsonEscaping.AppendEscaped(builder, key);
        builder.Append("\":");
    }

    private static void AppendLeaf(StringBuilder builder, SmartProperty<string?> leaf)
    {
        var text = leaf.Value;
        if (leaf is JsonProperty { EnquoteValue: false } json)
        {
            if (text is null)
            {
                builder.Append("null");
                return;
            }
            // Only literals and numbers may stand bare; anything else is quoted so the output stays JSON.
            if (IsBareLiteral(text, json.ObjectType))
            {
                builder.Append(text);
                return;
            }
        }
        builder.Append('"');
        JsonEscaping.AppendEscaped(builder, text);
        builder.Append('"');
    }

    private static bool IsBareLiteral(string text, JsonObjectType type) => type switch
    {
        JsonObjectType.Boolean => text is "true" or "false",
        JsonObjectType.Null => text == "null",
        _ => text is "true" or "false" or "null" || JsonUtility.IsValidJsonNumber(text),
    };
}
