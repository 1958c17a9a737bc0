namespace Veltrane.Serialization.Json;

internal enum JsonTokenKind : byte
{
    Object,
    Array,
    String,
    EscapedString,
    Number,
    True,
    False,
    Null,
    Word,
}

/// <summary>One value of a parsed document, in document order (a container comes before what it holds).</summary>
internal struct JsonToken
{
    /// <summary>Where the value starts in the text; for a string, just after its opening quote.</summary>
    public int Position;

    /// <summary>A leaf: the length of its text, or for an escaped string its number among the decoded texts.
    /// A container: the number of tokens inside it, at any depth.</summary>
    public int Length;

    /// <summary>The kind in the low four bits; above them the key number of an object's member.</summary>
    public int Info;

    public readonly JsonTokenKind Kind => (JsonTokenKind)(Info & 0xF);

    public readonly int Key => Info >> 4;

    public readonly bool IsContainer => Kind <= JsonTokenKind.Array;
}

/// <summary>
/// A parsed JSON document: its text and one small record per value, the way the text was found valid. Trees read
/// from it fill their leaves and subtrees from here the first time they are used, so a parse builds no objects per
/// value, and a tree nobody opens costs nothing. Once every tree of the document is filled, nothing refers to it.
/// </summary>
internal sealed class JsonTokenTable(string text, JsonToken[] tokens, string[] keys, string[] decoded)
{
    /// <summary>The root container's tree.</summary>
    public PropertyTree Tree() => new(this, 0) { HasSequentialLayout = tokens[0].Kind == JsonTokenKind.Array };

    /// <summary>The leaves and subtrees of the container at <paramref name="container"/>, in document order.</summary>
    public void Fill(int container, out PropertyMap<SmartProperty<string?>>? leaves, out PropertyMap<PropertyTree>? subtrees)
    {
        var end = container + 1 + tokens[container].Length;
        var leafCount = 0;
        var treeCount = 0;
        for (var i = container + 1; i < end; i = Next(i))
        {
            if (tokens[i].IsContainer)
                treeCount++;
            else
                leafCount++;
        }
        leaves = leafCount > 0 ? new PropertyMap<SmartProperty<string?>>(leafCount) : null;
        subtrees = treeCount > 0 ? new PropertyMap<PropertyTree>(treeCount) : null;
        var sequential = tokens[container].Kind == JsonTokenKind.Array;
        var index = 0;
        for (var i = container + 1; i < end; i = Next(i))
        {
            var token = tokens[i];
            var key = sequential ? JsonTextReader.IndexKey(index++) : keys[token.Key];
            if (token.IsContainer)
                subtrees!.Add(key, new PropertyTree(this, i) { HasSequentialLayout = token.Kind == JsonTokenKind.Array });
            else
                leaves!.Add(key, Leaf(token));
        }
    }

    private int Next(int token) => tokens[token].IsContainer ? token + 1 + tokens[token].Length : token + 1;

    private JsonProperty Leaf(JsonToken token) => token.Kind switch
    {
        JsonTokenKind.String => new JsonProperty(text.Substring(token.Position, token.Length), JsonObjectType.String),
        JsonTokenKind.EscapedString => new JsonProperty(decoded[token.Length], JsonObjectType.String),
        JsonTokenKind.Number => new JsonProperty(text.Substring(token.Position, token.Length), JsonObjectType.Number),
        JsonTokenKind.True => new JsonProperty(JsonTextReader.True, JsonObjectType.Boolean),
        JsonTokenKind.False => new JsonProperty(JsonTextReader.False, JsonObjectType.Boolean),
        JsonTokenKind.Null => new JsonProperty(JsonTextReader.Null, JsonObjectType.Null),
        _ => new JsonProperty(text.Substring(token.Position, token.Length), JsonObjectType.String),
    };
}
