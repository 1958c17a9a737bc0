using System.Text;

namespace Veltrane.Serialization.Json;

/// <summary>Writes a <see cref="PropertyTree"/> as compact JSON: leaves first, then subtrees, each in insertion order.</summary>
internal static class JsonTextWriter
{
    public static string Write(PropertyTree tree)
    {
        var builder = new StringBuilder(256);
        Write(tree, builder, 0);
        return builder.ToString();
    }

    public static void Write(PropertyTree tree, StringBuilder builder, int depth)
    {
        if (depth > JsonTextReader.MaxDepth)
            throw new InvalidOperationException($"The tree is nested deeper than {JsonTextReader.MaxDepth} levels and cannot be written as JSON.");
        var sequential = tree.HasSequentialLayout;
        builder.Append(sequential ? '[' : '{');
        var first = true;
        if (tree.LeavesOrNull is { } leaves)
        {
            foreach (var (key, leaf) in leaves)
            {
                if (!first)
                    builder.Append(',');
                first = false;
                if (!sequential)
                    AppendKey(builder, key);
                AppendLeaf(builder, leaf);
            }
        }
        if (tree.SubtreesOrNull is { } subtrees)
        {
            foreach (var (key, child) in subtrees)
            {
                if (!first)
                    builder.Append(',');
                first = false;
                if (!sequential)
                    AppendKey(builder, key);
                Write(child, builder, depth + 1);
            }
        }
        builder.Append(sequential ? ']' : '}');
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
