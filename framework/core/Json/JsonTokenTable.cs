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
/// from it fill their maps from here the first time they are used, and a map holds each leaf and subtree as its
/// token until someone asks for that one, so a parse and a walk build no object per value.
/// </summary>
internal sealed class JsonTokenTable(string text, JsonToken[] tokens, string[] keys, string[] decoded)
    : IValueSource<SmartProperty<string?>>, IValueSource<PropertyTree>
{
    /// <summary>The root container's tree.</summary>
    public PropertyTree Tree() => new(this, 0) { HasSequentialLayout = tokens[0].Kind == JsonTokenKind.Array };

    /// <summary>The leaves and subtrees of the container at <paramref name="container"/>, in document order.</summary>
    public void Fill(int container, out PropertyMap<SmartProperty<string?>>? leaves, out PropertyMap<PropertyTree>? subtrees)
    {
        var end = End(container);
        var leafCount = 0;
        var treeCount = 0;
        for (var i = container + 1; i < end; i = Next(i))
        {
            if (tokens[i].IsContainer)
                treeCount++;
            else
                leafCount++;
        }
        leaves = leafCount > 0 ? new PropertyMap<SmartProperty<string?>>(leafCount, this) : null;
        subtrees = treeCount > 0 ? new PropertyMap<PropertyTree>(treeCount, this) : null;
        var index = 0;
        for (var i = container + 1; i < end; i = Next(i))
        {
            var key = KeyOf(container, i, index++);
            if (tokens[i].IsContainer)
                subtrees!.AddFromSource(key, i);
            else
                leaves!.AddFromSource(key, i);
        }
    }

    SmartProperty<string?> IValueSource<SmartProperty<string?>>.Make(int place) => new JsonProperty(Text(place), ObjectType(place));

    PropertyTree IValueSource<PropertyTree>.Make(int place) =>
        new(this, place) { HasSequentialLayout = tokens[place].Kind == JsonTokenKind.Array };

    public bool IsContainer(int token) => tokens[token].IsContainer;

    public bool IsArray(int token) => tokens[token].Kind == JsonTokenKind.Array;

    /// <summary>The token after the last one inside <paramref name="container"/>.</summary>
    public int End(int container) => container + 1 + tokens[container].Length;

    public int Next(int token) => tokens[token].IsContainer ? token + 1 + tokens[token].Length : token + 1;

    /// <summary>The key of the member at <paramref name="token"/>, the <paramref name="index"/>th of its container.</summary>
    public string KeyOf(int container, int token, int index) =>
        tokens[container].Kind == JsonTokenKind.Array ? JsonTextReader.IndexKey(index) : keys[tokens[token].Key];

    public JsonObjectType ObjectType(int token) => tokens[token].Kind switch
    {
        JsonTokenKind.Number => JsonObjectType.Number,
        JsonTokenKind.True or JsonTokenKind.False => JsonObjectType.Boolean,
        JsonTokenKind.Null => JsonObjectType.Null,
        JsonTokenKind.Object => JsonObjectType.Object,
        JsonTokenKind.Array => JsonObjectType.Array,
        _ => JsonObjectType.String,
    };

    /// <summary>A leaf's text, escapes resolved, without making a string.</summary>
    public ReadOnlySpan<char> Span(int token)
    {
        var t = tokens[token];
        return t.Kind switch
        {
            JsonTokenKind.EscapedString => decoded[t.Length],
            JsonTokenKind.True => JsonTextReader.True,
            JsonTokenKind.False => JsonTextReader.False,
            JsonTokenKind.Null => JsonTextReader.Null,
            _ => text.AsSpan(t.Position, t.Length),
        };
    }

    /// <summary>A leaf's text as a string: the literals and decoded strings are shared, short texts are shared
    /// through <see cref="shortTexts"/>, the rest are cut from the text.</summary>
    public string Text(int token)
    {
        var t = tokens[token];
        return t.Kind switch
        {
            JsonTokenKind.EscapedString => decoded[t.Length],
            JsonTokenKind.True => JsonTextReader.True,
            JsonTokenKind.False => JsonTextReader.False,
            JsonTokenKind.Null => JsonTextReader.Null,
            _ when t.Length <= ShortText => Shared(text.AsSpan(t.Position, t.Length)),
            _ => text.Substring(t.Position, t.Length),
        };
    }

    // Documents repeat short values (names of kinds, tags, small numbers) thousands of times; the last string made
    // for each slot is handed out again when the same text comes back. A race only makes one string more.
    private const int ShortText = 12;
    private const int ShortTextSlots = 1024;
    private string?[]? shortTexts;

    private string Shared(ReadOnlySpan<char> value)
    {
        var slots = shortTexts ??= new string?[ShortTextSlots];
        var hash = (uint)value.Length;
        foreach (var c in value)
            hash = (hash ^ c) * 16777619;
        ref var slot = ref slots[hash & (ShortTextSlots - 1)];
        var known = slot;
        if (known is not null && value.SequenceEqual(known))
            return known;
        var made = value.ToString();
        slot = made;
        return made;
    }
}
