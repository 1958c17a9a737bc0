/*
 * Gives callers typed objects for subtrees of the configuration and keeps them current. A request
 * finds the subtree by key and returns the object already made from it while that is alive,
 * otherwise it runs the JSON deserializer; a missing subtree yields a default instance from a
 * second cache. Update merges a patch into the trees first, then writes the patched values into
 * live objects. Both caches hold objects weakly, so a caller that wants to keep its object must
 * reference it.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Veltrane.Diagnostics;
using Veltrane.Serialization.Json;

namespace Veltrane;

/// <summary>
/// The whole configuration tree. Hands out typed nodes made from its subtrees (cached weakly) and, when a patch is
/// merged, updates the nodes it handed out in place.
/// </summary>
public sealed partial class Config : PropertyTree
{
    /// <summary>
    /// Keys are compared by reference, so two subtrees with equal content have separate objects.
    /// </summary>
    private readonly Dictionary<PropertyTree, WeakReference<object?>> deserializedObjectsReferences = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, WeakReference<object>> defaultObjectsReferences = new(StringComparer.Ordinal);

    public Config()
    {
    }

    /// <summary>Wraps a tree; leaves and subtrees are shared with it, not copied.</summary>
    public Config(PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        properties = tree.Properties;
        propertyTrees = tree.PropertyTrees;
        HasSequentialLayout = tree.HasSequentialLayout;
    }

    [GeneratedRegex(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)")]
    private static partial Regex AssemblyDetails();

    public T? GetDeserializedPropertyTree<T>(string key) => (T?)GetDeserializedPropertyTree(typeof(T), key);

    public T? GetConfigNode<T>(string key) => GetDeserializedPropertyTree<T>(key);

    /// <summary>The node for the key derived from <typeparamref name="T"/> (plain JSON nodes only).</summary>
    public T? GetConfigNode<T>()
    {
        var key = GetConfigNodeKey(typeof(T));
        if (key is null)
        {
            LogError($"Unable to retrieve config node key for config node of type '{typeof(T)}'. Please provide config node explicitly for this type.");
            return default;
        }
        return GetDeserializedPropertyTree<T>(key);
    }

    /// <summary>The subtree at <paramref name="key"/> as <paramref name="type"/>, or a default object when the subtree is missing.</summary>
    public object? GetDeserializedPropertyTree(Type type, string key)
    {
        // A default object belongs to no subtree, so Update does not reach it. Once a patch has
        // added the subtree, the next request returns a different object made from it.
        var tree = GetPropertyTree(key);
        return tree is null ? CreateDefaultConfigInstance(type, key) : DeserializePropertyTree(tree, type);
    }

    [Obsolete("Use GetDeserializedPropertyTree.")]
    public object? GetDeserializedContainer(Type type, string key) => GetDeserializedPropertyTree(type, key);

    public T? DeserializePropertyTree<T>(PropertyTree tree) => (T?)DeserializePropertyTree(tree, typeof(T));

    /// <summary>The cached object made from <paramref name="tree"/>, made again when it died or has another type.</summary>
    public object? DeserializePropertyTree(PropertyTree tree, Type type)
    {
        if (!deserializedObjectsReferences.TryGetValue(tree, out var reference))
        {
            // A failed deserialization gives null. It is stored as an empty reference, so the next
            // request finds no target and tries again.
            var created = DeserializeFromPropertyTree(tree, type);
            deserializedObjectsReferences[tree] = new WeakReference<object?>(created);
            return created;
        }
        if (reference.TryGetTarget(out var cached) && cached is not null)
        {
            // A request for a base type or interface of the cached object is served from the
            // cache. An unrelated type logs an error and replaces the entry, after which patches
            // no longer reach the earlier object.
            if (type.IsInstanceOfType(cached))
                return cached;
            LogError($"Requested property tree as type '{type.FullName}' is incompatible with instance cache (type '{cached.GetType().FullName}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.");
        }
        var made = DeserializeFromPropertyTree(tree, type);
        reference.SetTarget(made);
        return made;
    }

    [Obsolete("Use DeserializePropertyTree.")]
    public object? DeserializeContainer(PropertyTree tree, Type type) => DeserializePropertyTree(tree, type);

    /// <summary>
    /// Null for types that do not derive from JsonConfigNode; GetConfigNode then logs an error and
    /// returns the default.
    /// </summary>
    public static string? GetConfigNodeKey(Type type) =>
        typeof(JsonConfigNode).IsAssignableFrom(type) && type.AssemblyQualifiedName is { } name ? AssemblyDetails().Replace(name, "") : null;

    /// <summary>Forgets the typed objects made from subtrees (the default objects stay).</summary>
    public void ClearWeakReferences() => deserializedObjectsReferences.Clear();

    /// <summary>Merges a patch and then updates, in place, every live typed object made from a patched subtree.</summary>
    public override void Update(PropertyTree other)
    {
        // The merge comes first so that an object made later sees the patched tree. Only direct
        // subtrees of the patch are looked up here, and an object is found only while its tree is
        // still the same instance. It receives the patch's part, not the whole merged subtree.
        base.Update(other);
        foreach (var (key, subtree) in other.PropertyTrees)
        {
            if (propertyTrees.TryGetValue(key, out var mine) && deserializedObjectsReferences.TryGetValue(mine, out var reference)
                && reference.TryGetTarget(out var live) && live is not null)
                ConfigObjectUpdater.UpdateContents(live, subtree);
        }
    }

    /// <summary>
    /// The lookup key is this tree itself, so the object told is one made from the whole
    /// configuration.
    /// </summary>
    protected override void OnObjectChanged()
    {
        base.OnObjectChanged();
        if (!deserializedObjectsReferences.TryGetValue(this, out var reference) || !reference.TryGetTarget(out var live))
            return;
#pragma warning disable CS0618 // the obsolete watcher still hears about changes
        (live as IContainerUpdateWatcher)?.OwnerContainerUpdated();
#pragma warning restore CS0618
        (live as IPropertyTreeUpdateWatcher)?.OwnerPropertyTreeUpdated();
    }

    /// <summary>
    /// Configuration can be read before the logger exists, so errors then go to the console.
    /// </summary>
    public static void LogError(string message)
    {
        if (Log.IsCreated)
            Log.Error(message);
        else
            EngineConsole.Error(message);
    }

    public static void LogErrorFormat(string format, params object?[] args) =>
        LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// Writes only while the logger has not been created.
    /// </summary>
    public static void LogInfoFormat(string format, params object?[] args)
    {
        if (!Log.IsCreated)
            EngineConsole.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    }

    private object? CreateDefaultConfigInstance(Type type, string key)
    {
        // The type is checked too: asking for the same key as an unrelated type creates a new
        // default and replaces the stored one.
        if (defaultObjectsReferences.TryGetValue(key, out var reference) && reference.TryGetTarget(out var alive) && type.IsInstanceOfType(alive))
            return alive;
        object? created;
        try
        {
            // A missing constructor, an abstract type or a constructor that throws is logged and
            // gives null; other exceptions reach the caller.
            created = Utility.ReflectionUtility.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            LogError($"Json deserialization exception.\n{e}");
            return null;
        }
        if (created is not null)
            defaultObjectsReferences[key] = new WeakReference<object>(created);
        return created;
    }

    /// <summary>
    /// Every exception is logged and turned into null, so one malformed node does not stop the
    /// caller, which must expect null.
    /// </summary>
    private static object? DeserializeFromPropertyTree(PropertyTree tree, Type type)
    {
        try
        {
            return JsonDeserializer.DeserializeFromPropertyTree(type, tree);
        }
        catch (Exception e)
        {
            LogError($"Json deserialization exception.\n{e}");
            return null;
        }
    }
}
