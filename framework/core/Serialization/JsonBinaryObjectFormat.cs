/*
 * Frames an object graph as bytes and reads it back. Write wraps the serializer's JSON in an
 * envelope object holding the root type's name and the value, then puts the mark and version in
 * front. Read checks that frame before parsing, resolves the named type against the one the caller
 * expects, and rebuilds the value. Both directions use the same envelope keys and header layout,
 * so a change to one needs the matching change in the other.
 */
using System.Text;
using Veltrane.Serialization.Json;

namespace Veltrane.Serialization;

/// <summary>
/// A JSON-based binary format for callers that choose it, never the default: a four-byte mark "HJB", a version byte,
/// then the graph's JSON text (UTF-8) as the object mapping writes it, its root type recorded so it reads back as written.
/// </summary>
public sealed class JsonBinaryObjectFormat : IBinaryObjectFormat
{
    /// <summary>
    /// Three bytes; with the version byte the header takes four, so the JSON starts at offset 4.
    /// </summary>
    private static readonly byte[] Mark = "HJB"u8.ToArray();
    private const byte Version = 1;

    public byte[] Write(object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        // The type name is escaped because it goes inside a quoted string; the serialized graph is
        // inserted as it is because it is already JSON.
        var text = "{\"" + JsonSerializer.EncodedTypeKey + "\":\"" + Json.Json.Escape(JsonSerializer.TypeNameOf(graph.GetType())) + "\",\"" +
            JsonSerializer.EncodedValueKey + "\":" + JsonSerializer.Serialize(graph) + "}";
        var body = Encoding.UTF8.GetBytes(text);
        var bytes = new byte[Mark.Length + 1 + body.Length];
        Mark.CopyTo(bytes, 0);
        bytes[Mark.Length] = Version;
        body.CopyTo(bytes, Mark.Length + 1);
        return bytes;
    }

    public object? Read(ReadOnlySpan<byte> data, Type expectedType)
    {
        // The length is tested first so that the slice here and the version byte below stay in
        // range.
        if (data.Length < Mark.Length + 1 || !data[..Mark.Length].SequenceEqual(Mark))
            throw new InvalidDataException("The data is not in the binary object format (missing its \"HJB\" mark).");
        if (data[Mark.Length] != Version)
            throw new InvalidDataException($"The binary object format version {data[Mark.Length]} is not supported (expected {Version}).");
        PropertyTree tree;
        try
        {
            tree = JsonParser.ParseJsonToPropertyTree(Encoding.UTF8.GetString(data[(Mark.Length + 1)..]), 0, out _);
        }
        catch (InvalidJsonFormatException e)
        {
            throw new InvalidDataException("The binary object data is damaged: " + e.Message, e);
        }
        var typeName = tree.GetProperty(JsonSerializer.EncodedTypeKey)?.Value;
        // An expected type of object puts no limit on the named type, so null is passed instead.
        var type = Utility.ReflectionUtility.GetTypeIncludingFormerNames(typeName, expectedType == typeof(object) ? null : expectedType)
            ?? throw new InvalidDataException($"The binary object data names the type '{typeName}', which is not a known '{expectedType.FullName}'.");
        // A root with children arrives as a subtree; a scalar root is a leaf and is parsed from
        // its text below, where a null value gives null.
        if (tree.GetPropertyTree(JsonSerializer.EncodedValueKey) is { } value)
            return JsonDeserializer.DeserializeFromPropertyTree(type, value);
        var leaf = tree.GetProperty(JsonSerializer.EncodedValueKey);
        return leaf?.Value is { } text && JsonDeserializer.TryParseValueType(type, text, out var parsed, (leaf as JsonProperty)?.ObjectType ?? JsonObjectType.String)
            ? parsed
            : null;
    }
}
