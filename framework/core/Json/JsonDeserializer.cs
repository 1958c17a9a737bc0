using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Veltrane.Utility;

namespace Veltrane.Serialization.Json;

/// <summary>Builds objects from a parsed <see cref="PropertyTree"/> by their serialisable fields.</summary>
public static class JsonDeserializer
{
    private const int MaxDepth = 512;

    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree) =>
        DeserializeFromPropertyTree(type, propertyTree, new DeserializationArgs());

    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (propertyTree is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(propertyTree), "Property tree cannot be null"));
            return null;
        }
        if (args.depth > MaxDepth)
        {
            Log.ErrorFormat("Unable to deserialize {0}: nested deeper than {1} levels", type, MaxDepth);
            return null;
        }
        var typeName = propertyTree.GetProperty(JsonSerializer.EncodedTypeKey)?.Value;
        if (!string.IsNullOrEmpty(typeName))
        {
            // The stored name may only pick a type the caller could accept.
            var expected = type is null || type == typeof(object) || type == typeof(PropertyTree) ? null : type;
            var resolved = ReflectionUtility.GetTypeIncludingFormerNames(typeName, expected);
            if (resolved is not null)
            {
                if (type == typeof(PropertyTree) && !typeof(PropertyTree).IsAssignableFrom(resolved))
                    return propertyTree;
                type = resolved;
            }
        }
        if (type is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(type), "Type cannot be null when deserializing object"));
            return null;
        }
        args.depth++;
        try
        {
            return Build(type, propertyTree, args);
        }
        finally
        {
            args.depth--;
        }
    }

    public static object DeserializeFromContainer(Type type, object propertyTree) =>
        throw new NotSupportedException("This operation is no longer supported, due to Container being removed");

    /// <summary>The serialisable field for a member key: by name first, then by alias.</summary>
    public static FieldInfo? GetFieldForKey(string key, Type type, DeserializationArgs args)
    {
        if (!args.fieldCache.TryGetValue(type, out var fields))
            args.fieldCache[type] = fields = JsonUtility.GetSerializableFields(type);
        foreach (var field in fields)
            if (field.Name == key)
                return field;
        foreach (var field in fields)
            if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(inherit: false)?.Alias == key)
                return field;
        return null;
    }

    /// <summary>Sets a field from a leaf's text. Only the bare literal null clears a field; a quoted "null" is text.</summary>
    public static void ParseAndSetFieldValue(FieldInfo field, object targetObject, string? value, JsonObjectType jsonObjectType,
        StringNullTreatment stringNullTreatment)
    {
        if (value is null || (jsonObjectType == JsonObjectType.Null && value == "null"
            && !(stringNullTreatment == StringNullTreatment.NullToString && field.FieldType == typeof(string))))
        {
            field.SetValue(targetObject, null);
            return;
        }
        if (TryGetSerializedValue(field.FieldType, value, field.Name, jsonObjectType, out var parsed))
            field.SetValue(targetObject, parsed);
    }

    public static object? GetSerializedValue(Type type, string value, string fieldName, JsonObjectType propertyObjectType) =>
        TryGetSerializedValue(type, value, fieldName, propertyObjectType, out var parsed) ? parsed : null;

    /// <summary>Converts a leaf's text to <paramref name="type"/> (invariant culture); false when it does not fit.</summary>
    public static bool TryParseValueType(Type? type, string value, out object? parsedValue, JsonObjectType jsonObjectType)
    {
        parsedValue = value;
        if (type is null)
            return false;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var invariant = CultureInfo.InvariantCulture;
        if (target.IsEnum)
        {
            // An integer text is read in the enumeration's own underlying type: a ulong beyond long's range fits, and
            // a value outside a narrower type's range fails instead of wrapping around.
            if (value.Length > 0 && (char.IsAsciiDigit(value[0]) || value[0] is '-' or '+' || char.IsWhiteSpace(value[0])))
            {
                if (TryParseValueType(Enum.GetUnderlyingType(target), value, out var raw, JsonObjectType.Number) && raw is not null)
                    return Set(true, Enum.ToObject(target, raw), out parsedValue);
                if (long.TryParse(value, NumberStyles.Integer, invariant, out _) || ulong.TryParse(value, NumberStyles.Integer, invariant, out _))
                    return Set(false, null, out parsedValue);
            }
            if (Enum.GetNames(target).Contains(value, StringComparer.Ordinal))
                return Set(true, Enum.Parse(target, value), out parsedValue);
            // A flags combination is written by name as "A, B"; each part must be a defined name.
            if (target.IsDefined(typeof(FlagsAttribute), inherit: false) && value.Contains(',')
                && value.Split(',', StringSplitOptions.TrimEntries).All(part => Enum.GetNames(target).Contains(part, StringComparer.Ordinal)))
                return Set(true, Enum.Parse(target, value), out parsedValue);
            return Set(false, null, out parsedValue);
        }
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.Boolean:
                return Set(bool.TryParse(value, out var b), b, out parsedValue);
            case TypeCode.Char:
                if (value.Length == 1)
                    return Set(true, value[0], out parsedValue);
                return Set(ushort.TryParse(value, NumberStyles.Integer, invariant, out var code), (char)code, out parsedValue);
            case TypeCode.SByte:
                return Set(sbyte.TryParse(value, NumberStyles.Integer, invariant, out var i8), i8, out parsedValue);
            case TypeCode.Byte:
                return Set(byte.TryParse(value, NumberStyles.Integer, invariant, out var u8), u8, out parsedValue);
            case TypeCode.Int16:
                return Set(short.TryParse(value, NumberStyles.Integer, invariant, out var i16), i16, out parsedValue);
            case TypeCode.UInt16:
                return Set(ushort.TryParse(value, NumberStyles.Integer, invariant, out var u16), u16, out parsedValue);
            case TypeCode.Int32:
                return Set(int.TryParse(value, NumberStyles.Integer, invariant, out var i32), i32, out parsedValue);
            case TypeCode.UInt32:
                return Set(uint.TryParse(value, NumberStyles.Integer, invariant, out var u32), u32, out parsedValue);
            case TypeCode.Int64:
                return Set(long.TryParse(value, NumberStyles.Integer, invariant, out var i64), i64, out parsedValue);
            case TypeCode.UInt64:
                return Set(ulong.TryParse(value, NumberStyles.Integer, invariant, out var u64), u64, out parsedValue);
            case TypeCode.Decimal:
                return Set(decimal.TryParse(value, NumberStyles.Any, invariant, out var m), m, out parsedValue);
            case TypeCode.Single:
                return Set(float.TryParse(value, NumberStyles.Any, invariant, out var f), f, out parsedValue);
            case TypeCode.Double:
                return Set(double.TryParse(value, NumberStyles.Any, invariant, out var d), d, out parsedValue);
            case TypeCode.String:
                return true;
            case TypeCode.DateTime:
                // Round-trip texts keep their kind; the older "s" texts read as unspecified.
                return Set(DateTime.TryParse(value, invariant, DateTimeStyles.RoundtripKind, out var dt), dt, out parsedValue);
        }
        if (target == typeof(TimeSpan))
            return Set(TimeSpan.TryParse(value, invariant, out var span), span, out parsedValue);
        if (target == typeof(Guid))
            return Set(Guid.TryParse(value, out var guid), guid, out parsedValue);
        switch (jsonObjectType)
        {
            case JsonObjectType.String or JsonObjectType.Number or JsonObjectType.Boolean:
                return true;
            case JsonObjectType.Object or JsonObjectType.Array or JsonObjectType.Null:
                parsedValue = null;
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(jsonObjectType));
        }
    }

    public static Array? DeserializeArrayFromPropertyTree(Type type, PropertyTree propertyTree, DeserializationArgs args)
    {
        var element = type.GetElementType();
        if (element is null)
            return null;
        var rank = type.GetArrayRank();
        var lengths = new int[rank];
        var level = propertyTree;
        for (var d = 0; d < rank; d++)
        {
            lengths[d] = level is null ? 0 : (level.LeavesOrNull?.Count ?? 0) + (level.SubtreesOrNull?.Count ?? 0);
            level = level?.SubtreesOrNull is { Count: > 0 } subtrees && !element.IsArray ? subtrees.GetAt(0).Value : null;
        }
        var array = Array.CreateInstance(element, lengths);
        var indices = new int[rank];
        FillArray(array, element, propertyTree, indices, 0, args);
        return array;
    }

    public static void DeserializeDictionaryFromPropertyTree(PropertyTree propertyTree, DeserializationArgs args, IDictionary dictionary)
    {
        var generic = dictionary.GetType().GetInterfaces().Append(dictionary.GetType())
            .First(i => i.IsGenericType && i.GetGenericTypeDefinition() is var d && (d == typeof(IDictionary<,>) || d == typeof(Dictionary<,>)));
        var keyType = generic.GetGenericArguments()[0];
        var valueType = generic.GetGenericArguments()[1];
        foreach (var leaf in propertyTree.ReadLeaves())
        {
            if (!TryGetSerializedValue(keyType, leaf.Key, "key", JsonObjectType.String, out var k) || k is null || IsDuplicate(dictionary, k, leaf.Key))
                continue;
            dictionary.Add(k, ConvertLeaf(valueType, leaf, "value", args));
        }
        if (propertyTree.SubtreesOrNull is not { } subtrees)
            return;
        foreach (var (key, child) in subtrees)
        {
            if (!TryGetSerializedValue(keyType, key, "key", JsonObjectType.String, out var k) || k is null || IsDuplicate(dictionary, k, key))
                continue;
            dictionary.Add(k, DeserializeFromPropertyTree(valueType, child, args));
        }
    }

    /// <summary>Two stored keys that convert to one ("1" and "01") keep the first; the second is reported, not thrown.</summary>
    private static bool IsDuplicate(IDictionary dictionary, object key, string text)
    {
        if (!dictionary.Contains(key))
            return false;
        Log.ErrorFormat("The dictionary key '{0}' converts to '{1}', which is already present; the entry is skipped", text, key);
        return true;
    }

    private static object? Build(Type type, PropertyTree tree, DeserializationArgs args)
    {
        if (type == typeof(object))
        {
            if (tree.HasSequentialLayout)
                return DeserializeArrayFromPropertyTree(typeof(object[]), tree, args);
            var map = new Dictionary<string, object?>();
            DeserializeDictionaryFromPropertyTree(tree, args, map);
            return map;
        }
        if (typeof(PropertyTree).IsAssignableFrom(type) && type.IsInstanceOfType(tree))
            return tree;
        if (type.IsArray)
            return DeserializeArrayFromPropertyTree(type, tree, args);
        if (type.IsAbstract || type.IsInterface)
        {
            Log.ErrorFormat("Cannot create an object of the abstract type {0}: the stored data names no concrete type", type.FullName);
            return null;
        }
        object? instance;
        try
        {
            instance = ReflectionUtility.CreateInstance(type);
        }
        catch (MissingMethodException)
        {
            Log.ErrorFormat("Cannot create an object of type {0}: it has no constructor without arguments", type.FullName);
            return null;
        }
        if (instance is null)
            return null;
        if (instance is ICustomJsonSerialization custom)
        {
            custom.Deserialize(tree);
            return custom;
        }
        if (instance is IList list && type.IsGenericType)
        {
            var element = type.GetGenericArguments()[0];
            var index = 0;
            foreach (var leaf in tree.ReadLeaves())
                list.Add(ConvertLeaf(element, leaf, $"array[{index++}]", args));
            if (tree.SubtreesOrNull is { } items)
                foreach (var (_, child) in items)
                    list.Add(DeserializeFromPropertyTree(element, child, args));
            return list;
        }
        if (instance is IDictionary dictionary && type.IsGenericType)
        {
            DeserializeDictionaryFromPropertyTree(tree, args, dictionary);
            return dictionary;
        }
        foreach (var leaf in tree.ReadLeaves())
        {
            if (GetFieldForKey(leaf.Key, type, args) is { } field)
                ParseAndSetFieldValue(field, instance, leaf.Value, leaf.Kind ?? JsonObjectType.String, args.stringNullTreatment);
        }
        if (tree.SubtreesOrNull is { } members)
        {
            foreach (var (key, child) in members)
            {
                if (GetFieldForKey(key, type, args) is { } field)
                    SetChecked(field, instance, DeserializeFromPropertyTree(field.FieldType, child, args));
            }
        }
        if (instance is IDeserializationCallback callback)
            callback.OnDeserialization(null);
        return instance;
    }

    private static void FillArray(Array array, Type element, PropertyTree? level, int[] indices, int dimension, DeserializationArgs args)
    {
        if (level is null)
            return;
        for (var i = 0; i < array.GetLength(dimension); i++)
        {
            indices[dimension] = i;
            var key = i.ToString(CultureInfo.InvariantCulture);
            if (dimension < array.Rank - 1)
            {
                FillArray(array, element, level.SubtreesOrNull?.GetValueOrDefault(key), indices, dimension + 1, args);
                continue;
            }
            if (level.TryReadLeaf(key, out var leaf))
                SetElement(array, indices, ConvertLeaf(element, leaf, $"array[{i}]", args));
            else if (level.SubtreesOrNull?.TryGetValue(key, out var child) == true)
                SetElement(array, indices, DeserializeFromPropertyTree(element, child, args));
        }
    }

    private static void SetElement(Array array, int[] indices, object? value)
    {
        var element = array.GetType().GetElementType()!;
        if (value is null ? !element.IsValueType || Nullable.GetUnderlyingType(element) is not null : element.IsInstanceOfType(value))
            array.SetValue(value, indices);
    }

    private static void SetChecked(FieldInfo field, object instance, object? value)
    {
        if (value is null || field.FieldType.IsInstanceOfType(value))
            field.SetValue(instance, value);
        else
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", field.Name, value);
    }

    private static object? ConvertLeaf(Type type, LeafValue leaf, string fieldName, DeserializationArgs args)
    {
        var kind = leaf.Kind ?? JsonObjectType.String;
        var text = leaf.Value;
        if (text is null || (kind == JsonObjectType.Null && text == "null"
            && !(args.stringNullTreatment == StringNullTreatment.NullToString && type == typeof(string))))
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        return TryGetSerializedValue(type, text, fieldName, kind, out var parsed) ? parsed : null;
    }

    private static bool TryGetSerializedValue(Type type, string value, string fieldName, JsonObjectType kind, out object? parsed)
    {
        if (TryParseValueType(type, value, out parsed, kind) && (parsed is null || type.IsInstanceOfType(parsed)
            || Nullable.GetUnderlyingType(type)?.IsInstanceOfType(parsed) == true))
            return true;
        Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", fieldName, value);
        parsed = null;
        return false;
    }

    private static bool Set(bool ok, object? value, out object? parsedValue)
    {
        parsedValue = ok ? value : null;
        return ok;
    }
}
