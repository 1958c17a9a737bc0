using Veltrane.Serialization.Json;

namespace Veltrane;

/// <summary>
/// A tree of named text leaves and named subtrees: the configuration and every parsed JSON document. A key is unique
/// across the leaves and subtrees of one level; both keep insertion order, which is the order they are written in.
/// </summary>
public class PropertyTree
{
    public const char ConfigTreeSeparatorChar = '/';

    // Created on first use: most trees of a document hold only leaves or only subtrees.
    private PropertyMap<SmartProperty<string?>>? leaves;
    private PropertyMap<PropertyTree>? subtrees;
    // A tree read from JSON text fills its maps from the parsed document the first time it is used.
    private JsonTokenTable? source;
    private int sourceToken;
    protected bool disableEvents;

    public PropertyTree()
    {
    }

    internal PropertyTree(JsonTokenTable source, int token)
    {
        this.source = source;
        sourceToken = token;
    }

    /// <summary>Whether the tree stands for a JSON array (keys "0", "1", ...).</summary>
    public bool HasSequentialLayout { get; set; }

    /// <summary>Raised after a structural change (add, update, remove), once per merge.</summary>
    public event Action? ObjectChanged;

    public PropertyMap<SmartProperty<string?>> Properties
    {
        get
        {
            Fill();
            return leaves ??= new PropertyMap<SmartProperty<string?>>();
        }
        set
        {
            Fill();
            leaves = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    public PropertyMap<PropertyTree> PropertyTrees
    {
        get
        {
            Fill();
            return subtrees ??= new PropertyMap<PropertyTree>();
        }
        set
        {
            Fill();
            subtrees = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The leaves, or null when the tree never had any (no allocation).</summary>
    internal PropertyMap<SmartProperty<string?>>? LeavesOrNull
    {
        get
        {
            Fill();
            return leaves;
        }
    }

    /// <summary>The subtrees, or null when the tree never had any (no allocation).</summary>
    internal PropertyMap<PropertyTree>? SubtreesOrNull
    {
        get
        {
            Fill();
            return subtrees;
        }
    }

    /// <summary>The leaves, then the subtrees, for reading without building an object per member.</summary>
    public TreeMembers Members => new(this);

    /// <summary>The leaves' keys, texts and kinds, in order, without making a leaf object for a parsed one.</summary>
    internal LeafReader ReadLeaves() => new(LeavesOrNull);

    /// <summary>The leaf under <paramref name="key"/> (no '/' paths), read as <see cref="ReadLeaves"/> reads it.</summary>
    internal bool TryReadLeaf(string key, out LeafValue leaf)
    {
        if (LeavesOrNull is { } map && map.Find(key) is var at and >= 0)
        {
            leaf = LeafReader.Read(map, map.Source as JsonTokenTable, at);
            return true;
        }
        leaf = default;
        return false;
    }

    internal TreeMembers.Enumerator MembersEnumerator() =>
        Volatile.Read(ref source) is { } table ? new TreeMembers.Enumerator(table, sourceToken) : new TreeMembers.Enumerator(leaves, subtrees);

    /// <summary>Takes the leaves and subtrees from the parsed document, once; safe when several threads read a tree.</summary>
    private void Fill()
    {
        var table = Volatile.Read(ref source);
        if (table is null)
            return;
        lock (table)
        {
            if (source is null)
                return;
            table.Fill(sourceToken, out leaves, out subtrees);
            Volatile.Write(ref source, null);
        }
    }

    protected PropertyMap<SmartProperty<string?>> properties
    {
        get => Properties;
        set => Properties = value;
    }

    protected PropertyMap<PropertyTree> propertyTrees
    {
        get => PropertyTrees;
        set => PropertyTrees = value;
    }

    /// <summary>The subtree under <paramref name="key"/>, or along a '/' path when no subtree has that literal key.</summary>
    public PropertyTree? GetPropertyTree(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return null;
        }
        if (SubtreesOrNull is not { } trees)
            return null;
        if (trees.TryGetValue(key, out var tree))
            return tree;
        var slash = key.IndexOf(ConfigTreeSeparatorChar);
        return slash >= 0 && trees.TryGetValue(key[..slash], out var child) ? child.GetPropertyTree(key[(slash + 1)..]) : null;
    }

    /// <summary>The leaf under <paramref name="key"/>, or along a '/' path when no leaf has that literal key.</summary>
    public SmartProperty<string?>? GetProperty(string key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return null;
        }
        if (LeavesOrNull?.TryGetValue(key, out var leaf) == true)
            return leaf;
        var slash = key.IndexOf(ConfigTreeSeparatorChar);
        return slash >= 0 && SubtreesOrNull?.TryGetValue(key[..slash], out var child) == true ? child.GetProperty(key[(slash + 1)..]) : null;
    }

    /// <summary>As <see cref="GetProperty(string)"/>; a missing leaf is created holding <paramref name="defaultValue"/>, with the subtrees on its path.</summary>
    public SmartProperty<string?>? GetProperty(string key, string? defaultValue)
    {
        if (GetProperty(key) is { } found)
            return found;
        if (key is null)
            return null;
        var slash = key.IndexOf(ConfigTreeSeparatorChar);
        if (slash < 0)
            return AddProperty(key, defaultValue);
        var head = key[..slash];
        var child = SubtreesOrNull?.GetValueOrDefault(head);
        if (child is null)
        {
            child = new PropertyTree();
            if (!AddPropertyTree(head, child))
                return null;
        }
        return child.GetProperty(key[(slash + 1)..], defaultValue);
    }

    public bool ContainsPropertyKey(string key) => GetProperty(key) is not null;

    public bool ContainsPropertyTreeKey(string key) => GetPropertyTree(key) is not null;

    public bool ContainsKey(string key) => ContainsPropertyKey(key) || ContainsPropertyTreeKey(key);

    /// <summary>Adds a new leaf; null when the key is refused (see <see cref="AddProperty(string, SmartProperty{string?})"/>).</summary>
    public SmartProperty<string?>? AddProperty(string key, string? value)
    {
        var leaf = new SmartProperty<string?>(value);
        return AddProperty(key, leaf) ? leaf : null;
    }

    /// <summary>Adds an existing leaf object. A key used by a subtree is refused through the exception switch; a key
    /// already used by a leaf of this level raises the duplicate-key error directly.</summary>
    public bool AddProperty(string key, SmartProperty<string?> property)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }
        ArgumentNullException.ThrowIfNull(property);
        if (ContainsPropertyTreeKey(key))
        {
            Exceptions.Throw(new ArgumentException(
                $"A property with the same key '{key}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour."));
            return false;
        }
        properties.Add(key, property);
        OnObjectChangedIfEnabled();
        return true;
    }

    /// <summary>Sets an existing leaf (its observers are told) or adds a new one.</summary>
    public SmartProperty<string?>? AddOrUpdateProperty(string key, string? value)
    {
        if (key is not null && LeavesOrNull?.TryGetValue(key, out var leaf) == true)
        {
            leaf.Value = value;
            OnObjectChangedIfEnabled();
            return leaf;
        }
        return AddProperty(key!, value);
    }

    public bool RemoveProperty(string key)
    {
        if (LeavesOrNull?.Remove(key) != true)
            return false;
        OnObjectChangedIfEnabled();
        return true;
    }

    public bool RemovePropertyTree(string key)
    {
        if (SubtreesOrNull?.Remove(key) != true)
            return false;
        OnObjectChangedIfEnabled();
        return true;
    }

    /// <summary>Adds a subtree object as child. A key used by a leaf is refused through the exception switch; a key
    /// already used by a subtree of this level raises the duplicate-key error directly.</summary>
    public bool AddPropertyTree(string key, PropertyTree tree)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }
        ArgumentNullException.ThrowIfNull(tree);
        if (ContainsPropertyKey(key))
        {
            Exceptions.Throw(new ArgumentException($"A property tree with the same key '{key}' already exists in the property tree."));
            return false;
        }
        propertyTrees.Add(key, tree);
        OnObjectChangedIfEnabled();
        return true;
    }

    /// <summary>
    /// Merges <paramref name="other"/> into this tree. Keys only this tree has are kept; a leaf replaces a subtree only
    /// when its text is "null". Leaf observers run after the whole merge, then <see cref="ObjectChanged"/> once.
    /// </summary>
    public virtual void Update(PropertyTree other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var changed = new List<(SmartProperty<string?> Leaf, string? Old)>();
        var wasDisabled = disableEvents;
        disableEvents = true;
        try
        {
            foreach (var (key, subtree) in other.PropertyTrees)
            {
                if (propertyTrees.TryGetValue(key, out var mine))
                {
                    mine.Update(subtree);
                    continue;
                }
                properties.Remove(key);
                propertyTrees.Add(key, subtree);
            }
            foreach (var (key, leaf) in other.Properties)
            {
                if (propertyTrees.ContainsKey(key))
                {
                    if (leaf.Value == "null")
                    {
                        propertyTrees.Remove(key);
                        properties.Add(key, leaf);
                    }
                    continue;
                }
                if (properties.TryGetValue(key, out var mine))
                {
                    var old = mine.Value;
                    if (mine.Update(leaf.Value))
                        changed.Add((mine, old));
                    // Keep the JSON kind with the text, so a number that became a word is written back quoted.
                    if (mine is JsonProperty target && leaf is JsonProperty source)
                    {
                        target.ObjectType = source.ObjectType;
                        target.EnquoteValue = source.EnquoteValue;
                    }
                    else if (mine is JsonProperty plain && leaf is not JsonProperty)
                    {
                        plain.ObjectType = JsonObjectType.String;
                        plain.EnquoteValue = true;
                    }
                    continue;
                }
                properties.Add(key, leaf);
            }
        }
        finally
        {
            disableEvents = wasDisabled;
        }
        foreach (var (leaf, old) in changed)
            leaf.SendUpdateEvent(old);
        if (!disableEvents)
            OnObjectChanged();
    }

    protected virtual void OnObjectChanged() => ObjectChanged?.Invoke();

    private void OnObjectChangedIfEnabled()
    {
        if (!disableEvents)
            OnObjectChanged();
    }

    [Obsolete("Containers were removed; use property trees.")]
    public object Containers => throw ContainerRemoved();

    [Obsolete("Containers were removed; use ContainsPropertyTreeKey.")]
    public bool ContainsContainerKey(string key) => throw ContainerRemoved();

    [Obsolete("Containers were removed; use AddPropertyTree.")]
    public void AddContainer(string key, object container) => throw ContainerRemoved();

    [Obsolete("Containers were removed; use RemovePropertyTree.")]
    public bool RemoveContainer(string key) => throw ContainerRemoved();

    [Obsolete("Containers were removed; use GetPropertyTree.")]
    public object GetContainer(string key) => throw ContainerRemoved();

    private static NotSupportedException ContainerRemoved() =>
        new("This operation is no longer supported, due to Container being removed");
}
