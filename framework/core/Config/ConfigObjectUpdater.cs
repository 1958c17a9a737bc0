/*
 * Walks a patch tree and the live object it describes together, using reflection to write only
 * what the patch mentions, so existing object references stay valid for their holders. The private
 * UpdateContents picks a handler by the target's shape: dictionary, list or array, or plain
 * object. The handlers recurse into UpdateContents for subtrees that already have an object, build
 * missing ones through Create, and parse leaves with TryParseLeaf. Each handler applies subtrees
 * before leaves. Mismatched keys and unparsable leaves are logged and skipped rather than thrown.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Veltrane.Serialization.Json;

namespace Veltrane;

/// <summary>Updates a live typed configuration object in place from a patched subtree, then tells it so.</summary>
internal static class ConfigObjectUpdater
{
    /// <summary>
    /// Limits the recursion. The root is depth 0, so an object at depth 512 is still updated, while
    /// one at 513 is left as it is without a log entry.
    /// </summary>
    private const int MaxDepth = 512;

    public static void UpdateContents(object target, PropertyTree tree) => UpdateContents(target, tree, 0);

    /// <summary>
    /// The notification comes last, after the fields and nested objects are written, so a parent
    /// hears of the update after its children. A target that declines external updates is skipped
    /// with everything below it and is not notified. A handler that returns true has rejected the
    /// whole subtree, which also suppresses the notification.
    /// </summary>
    private static void UpdateContents(object target, PropertyTree tree, int depth)
    {
        if (depth > MaxDepth || target is IExternalUpdateController { WantsExternalUpdates: false })
            return;
        var type = target.GetType();
        if (target is string || type.IsValueType)
            return;
        if (target is IDictionary)
        {
            if (UpdateContentsOfDictionary(target, tree, type, depth))
                return;
        }
        else if (target is IList || type.IsArray)
        {
            if (UpdateContentsOfArray(target, tree, type, depth))
                return;
        }
        else
        {
            UpdateContentsOfComplexObject(target, tree, type, depth);
        }
        (target as IExternalUpdateNotifier)?.UpdatedExternally();
    }

    /// <summary>
    /// Struct fields recurse straight into this method because UpdateContents returns at once for
    /// value types. That route also passes by the depth check and the notification, though the
    /// depth still grows for objects nested inside the struct.
    /// </summary>
    private static void UpdateContentsOfComplexObject(object target, PropertyTree tree, Type type, int depth)
    {
        foreach (var (key, child) in tree.PropertyTrees)
        {
            if (FindField(type, key) is not { } field)
                continue;
            var current = field.GetValue(target);
            if (current is null)
                field.SetValue(target, Create(field.FieldType, child));
            else if (field.FieldType.IsValueType)
            {
                // A struct is updated on a boxed copy and stored back.
                UpdateContentsOfComplexObject(current, child, current.GetType(), depth + 1);
                field.SetValue(target, current);
            }
            else
                UpdateContents(current, child, depth + 1);
        }
        foreach (var leaf in tree.ReadLeaves())
        {
            if (FindField(type, leaf.Key) is not { } field)
                continue;
            if (TryParseLeaf(field.FieldType, leaf, field.Name, out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Returns true when the patch is rejected as a whole, false once it has been applied, even if
    /// single leaves failed to parse.
    /// </summary>
    private static bool UpdateContentsOfArray(object target, PropertyTree tree, Type type, int depth)
    {
        var isArray = type.IsArray;
        if (target is not IList list)
        {
            Config.LogError(isArray ? "Can't parse target sequential object to Array!" : "Can't parse target sequential object to IList!");
            return true;
        }
        var element = isArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
        var needed = 0;
        // Every key is checked before anything is written, so one bad key leaves the list
        // untouched. NumberStyles.None admits digits only, which refuses "-1" or " 2". Keys "0"
        // and "3" give needed = 4.
        foreach (var key in tree.Properties.Keys.Concat(tree.PropertyTrees.Keys))
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                Config.LogError($"Could not find field `{key}` for object of type <{type.FullName}>");
                return true;
            }
            needed = Math.Max(needed, index + 1);
        }
        if (list.Count < needed)
        {
            if (isArray)
            {
                Config.LogError("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!");
                return true;
            }
            // With needed = 4 and two items present, two fillers are added. A slot the patch does
            // not mention keeps its filler: null for reference types, the default value for
            // structs.
            var filler = element.IsValueType ? Activator.CreateInstance(element) : null;
            while (list.Count < needed)
                list.Add(filler);
        }
        foreach (var (key, child) in tree.PropertyTrees)
        {
            var index = int.Parse(key, CultureInfo.InvariantCulture);
            // Only an existing reference element is merged in place. An empty slot or a struct
            // element is built from the patch subtree alone, so a struct's previous values are not
            // merged in.
            if (list[index] is { } current && !element.IsValueType)
                UpdateContents(current, child, depth + 1);
            else
                list[index] = Create(element, child);
        }
        foreach (var leaf in tree.ReadLeaves())
        {
            var index = int.Parse(leaf.Key, CultureInfo.InvariantCulture);
            if (TryParseLeaf(element, leaf, $"array[{index}]", out var value))
                list[index] = value;
        }
        return false;
    }

    /// <summary>
    /// An unsupported key type rejects the whole patch and returns true, but a single key that
    /// fails to parse only skips its own entry.
    /// </summary>
    private static bool UpdateContentsOfDictionary(object target, PropertyTree tree, Type type, int depth)
    {
        var generic = type.IsGenericType ? type.GetGenericArguments() : [typeof(string), typeof(object)];
        var keyType = generic[0];
        if (!(keyType == typeof(string) || keyType.IsEnum || keyType.IsPrimitive))
        {
            Config.LogError($"Can't update contents in dictionary of type <{type.FullName}>. The key needs to be a string, enum, or a primitive");
            return true;
        }
        if (target is not IDictionary dictionary)
        {
            Config.LogError($"Couldn't cast the object of type <{type.FullName}> to dictionary");
            return true;
        }
        var valueType = generic.Length > 1 ? generic[1] : typeof(object);
        foreach (var (key, child) in tree.PropertyTrees)
        {
            if (!TryParseKey(keyType, key, out var parsedKey))
                continue;
            // The non-generic indexer gives null for an absent key instead of throwing, so absent
            // and null entries both lead to Create.
            if (dictionary[parsedKey] is { } current && !valueType.IsValueType)
                UpdateContents(current, child, depth + 1);
            else
                dictionary[parsedKey] = Create(valueType, child);
        }
        foreach (var leaf in tree.ReadLeaves())
        {
            // A null leaf stores null under the key where the value type allows it; the entry is
            // not removed.
            if (TryParseKey(keyType, leaf.Key, out var parsedKey) && TryParseLeaf(valueType, leaf, leaf.Key, out var value))
                dictionary[parsedKey] = value;
        }
        return false;
    }

    /// <summary>
    /// On failure parsedKey holds the raw text only to satisfy the out parameter; callers must
    /// check the result first.
    /// </summary>
    private static bool TryParseKey(Type keyType, string key, out object parsedKey)
    {
        if (JsonDeserializer.TryParseValueType(keyType, key, out var parsed, JsonObjectType.String) && parsed is not null && keyType.IsInstanceOfType(parsed))
        {
            parsedKey = parsed;
            return true;
        }
        Config.LogError($"Can't parse and match type for field: key with value '{key}'");
        parsedKey = key;
        return false;
    }

    /// <summary>Only the bare literal null clears a reference; a quoted "null" is text like any other.</summary>
    private static bool TryParseLeaf(Type type, LeafValue leaf, string name, out object? value)
    {
        var text = leaf.Value;
        var isNull = text is null || (text == "null" && leaf.Kind is null or JsonObjectType.Null);
        // A non-nullable value type cannot take null, so it falls through to the parser, and a
        // leaf without text ends in the logged failure.
        if (isNull && (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null))
        {
            value = null;
            return true;
        }
        // The parsed value's type is checked before it reaches a reflection or collection setter,
        // which would throw on a mismatch. A boxed int? is just a boxed int, hence the test
        // against the underlying type.
        if (text is not null && JsonDeserializer.TryParseValueType(type, text, out value, leaf.Kind ?? JsonObjectType.String)
            && (value is null ? !type.IsValueType : type.IsInstanceOfType(value) || Nullable.GetUnderlyingType(type)?.IsInstanceOfType(value) == true))
            return true;
        Config.LogError($"Can't parse and match type for field: {name} with value '{text}'");
        value = null;
        return false;
    }

    /// <summary>
    /// Turns any deserialization exception into a log entry and null, so one bad subtree does not
    /// stop the rest of the patch.
    /// </summary>
    private static object? Create(Type type, PropertyTree tree)
    {
        try
        {
            return JsonDeserializer.DeserializeFromPropertyTree(type, tree);
        }
        catch (Exception e)
        {
            Config.LogError($"Json deserialization exception.\n{e}");
            return null;
        }
    }

    /// <summary>
    /// Searches one class at a time from the most derived upwards, because reflection on a derived
    /// type does not return private fields of its bases.
    /// </summary>
    private static FieldInfo? FindField(Type type, string key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var current = type; current is not null; current = current.BaseType)
            if (current.GetField(key, flags) is { } field)
                return field;
        // Aliases are tried only after the real names of the entire hierarchy, so a base class
        // field named "x" wins over a derived field aliased "x".
        for (var current = type; current is not null; current = current.BaseType)
            foreach (var field in current.GetFields(flags))
                if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(inherit: false)?.Alias == key)
                    return field;
        Config.LogError($"Could not find field `{key}` for object of type <{type.FullName}>");
        return null;
    }
}
