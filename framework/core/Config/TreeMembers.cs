using System.Globalization;
using Veltrane.Serialization.Json;

namespace Veltrane;

/// <summary>
/// The members of a <see cref="PropertyTree"/> level for reading: its leaves in order, then its subtrees in order, as
/// the writer puts them. A tree read from JSON and not changed since is read straight from the parsed document, so a
/// walk of every value builds no leaf or subtree object and makes a string only for <see cref="TreeMember.Value"/>.
/// The tree must not change during the walk.
/// </summary>
public readonly struct TreeMembers
{
    private readonly PropertyTree? tree;
    private readonly JsonTokenTable? table;
    private readonly int container;

    internal TreeMembers(PropertyTree tree) => this.tree = tree;

    internal TreeMembers(JsonTokenTable table, int container)
    {
        this.table = table;
        this.container = container;
    }

    public Enumerator GetEnumerator() => tree is not null ? tree.MembersEnumerator() : new Enumerator(table, container);

    /// <summary>Walks <see cref="TreeMembers"/>; a struct, so a <c>foreach</c> allocates nothing.</summary>
    public struct Enumerator
    {
        private readonly JsonTokenTable? table;
        private readonly int container;
        private readonly PropertyMap<SmartProperty<string?>>? leaves;
        private readonly PropertyMap<PropertyTree>? subtrees;
        // Over the document: the token, the member's number in its container and which pass (leaves, then subtrees).
        // Over the maps: the position in the leaves, then past their count in the subtrees.
        private int at;
        private int index;
        private bool trees;
        private TreeMember current;

        internal Enumerator(JsonTokenTable? table, int container)
        {
            this.table = table;
            this.container = container;
            at = -1;
        }

        internal Enumerator(PropertyMap<SmartProperty<string?>>? leaves, PropertyMap<PropertyTree>? subtrees)
        {
            this.leaves = leaves;
            this.subtrees = subtrees;
            at = -1;
        }

        public readonly TreeMember Current => current;

        public bool MoveNext() => table is not null ? MoveInDocument(table) : MoveInMaps();

        private bool MoveInDocument(JsonTokenTable document)
        {
            var end = document.End(container);
            while (true)
            {
                if (at < 0)
                {
                    at = container + 1;
                    index = 0;
                }
                else
                {
                    at = document.Next(at);
                    index++;
                }
                if (at >= end)
                {
                    if (trees)
                        return false;
                    trees = true;
                    at = -1;
                    continue;
                }
                if (document.IsContainer(at) != trees)
                    continue;
                current = new TreeMember(document.KeyOf(container, at, index), document, at, null);
                return true;
            }
        }

        private bool MoveInMaps()
        {
            at++;
            var leafCount = leaves?.Count ?? 0;
            if (at < leafCount)
            {
                var key = leaves!.PeekAt(at, out var leaf, out var place);
                current = new TreeMember(key, place >= 0 ? (JsonTokenTable)leaves.Source! : null, place, leaf);
                return true;
            }
            if (subtrees is null || at - leafCount >= subtrees.Count)
                return false;
            var name = subtrees.PeekAt(at - leafCount, out var child, out var token);
            current = new TreeMember(name, token >= 0 ? (JsonTokenTable)subtrees.Source! : null, token, child);
            return true;
        }
    }
}

/// <summary>One member of a tree level: a leaf (its text and kind) or a subtree (its members).</summary>
public readonly struct TreeMember
{
    private readonly JsonTokenTable? table;
    private readonly int token;
    // A leaf or subtree object, when the member is not read from the document.
    private readonly object? node;

    internal TreeMember(string key, JsonTokenTable? table, int token, object? node)
    {
        Key = key;
        this.table = table;
        this.token = token;
        this.node = node;
    }

    public string Key { get; }

    /// <summary>Whether the member is read from the parsed document rather than from a leaf or subtree object.</summary>
    internal bool InDocument => table is not null;

    /// <summary>The leaf object, when the member is one not read from the document.</summary>
    internal SmartProperty<string?>? Leaf => node as SmartProperty<string?>;

    public bool IsTree => table is not null ? table.IsContainer(token) : node is PropertyTree;

    /// <summary>The JSON kind: a leaf's value kind (text for a leaf set in code), Object or Array for a subtree.</summary>
    public JsonObjectType ObjectType => table is not null
        ? table.ObjectType(token)
        : node switch
        {
            PropertyTree tree => tree.HasSequentialLayout ? JsonObjectType.Array : JsonObjectType.Object,
            JsonProperty leaf => leaf.ObjectType,
            _ => JsonObjectType.String,
        };

    /// <summary>A leaf's text (a new string for most document leaves); null for a subtree.</summary>
    public string? Value => table is not null
        ? table.IsContainer(token) ? null : table.Text(token)
        : (node as SmartProperty<string?>)?.Value;

    /// <summary>A leaf's text without making a string; empty for a subtree or a null text.</summary>
    public ReadOnlySpan<char> ValueSpan => table is not null
        ? table.IsContainer(token) ? default : table.Span(token)
        : (node as SmartProperty<string?>)?.Value;

    /// <summary>A leaf's text read as an invariant number.</summary>
    public bool TryGetDouble(out double value) =>
        double.TryParse(ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>A leaf's text read as "true" or "false".</summary>
    public bool TryGetBoolean(out bool value)
    {
        var text = ValueSpan;
        value = text is JsonTextReader.True;
        return value || text is JsonTextReader.False;
    }

    /// <summary>A subtree's members; none for a leaf.</summary>
    public TreeMembers Members => table is not null
        ? table.IsContainer(token) ? new TreeMembers(table, token) : default
        : node is PropertyTree tree ? tree.Members : default;
}

/// <summary>
/// The leaves of one tree level in order, as their text and JSON kind. A leaf still held as its place in the parsed
/// document is read from there, so mapping a document onto objects makes no leaf object. The level must not change
/// during the walk.
/// </summary>
internal struct LeafReader
{
    private readonly PropertyMap<SmartProperty<string?>>? map;
    private readonly JsonTokenTable? table;
    private int at;
    private LeafValue current;

    internal LeafReader(PropertyMap<SmartProperty<string?>>? map)
    {
        this.map = map;
        table = map?.Source as JsonTokenTable;
        at = -1;
    }

    public readonly LeafReader GetEnumerator() => this;

    public readonly LeafValue Current => current;

    public bool MoveNext()
    {
        if (map is null || ++at >= map.Count)
            return false;
        current = Read(map, table, at);
        return true;
    }

    /// <summary>The leaf at <paramref name="position"/> of <paramref name="map"/>, without making it.</summary>
    internal static LeafValue Read(PropertyMap<SmartProperty<string?>> map, JsonTokenTable? table, int position)
    {
        var key = map.PeekAt(position, out var leaf, out var place);
        return place >= 0
            ? new LeafValue(key, table!.Text(place), table.ObjectType(place))
            : new LeafValue(key, leaf!.Value, (leaf as JsonProperty)?.ObjectType);
    }
}

/// <summary>A leaf's key, its text and its JSON kind (null for a leaf set in code that carries no kind).</summary>
internal readonly record struct LeafValue(string Key, string? Value, JsonObjectType? Kind);
