/*
 * Writes JSON from stored PropertyTree nodes instead of live objects, steered by the declared .NET
 * type. The private SerializeGeneric takes a node, or asks args.dataProvider for one at
 * args.currentPath, and hands it by type to the scalar, dictionary, array or object writer; the
 * last three call it again for their child nodes. Text goes straight into the shared args.builder,
 * so a false result can leave partial text there, and the caller cuts the builder back to a length
 * it noted before. Scalars other than strings are parsed into typed values and go through
 * SerializeValue, so they get the format and attributes of live ones.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Serialization.Json;

public static partial class JsonSerializer
{
    /// <summary>Writes a value of <paramref name="objectType"/> from the provider's side tree (the node at the path, or <paramref name="data"/>).</summary>
    public static bool SerializeGeneric(string? key, PropertyTree? data, FieldInfo? fieldInfo, JsonSerializationArgs args, Type objectType)
    {
        // The key goes in first, so on false it is still in the builder and the caller has to cut
        // it off.
        SerializeKey(key, args);
        return SerializeGeneric(objectType, fieldInfo, args, data);
    }

    private static bool SerializeGeneric(Type type, FieldInfo? field, JsonSerializationArgs args, PropertyTree? node)
    {
        var builder = args.builder;
        if (args.dataProvider is null)
        {
            Log.ErrorFormat("Could not serialize generic data of the {0}", type);
            return false;
        }
        if (args.depth > MaxDepth)
        {
            Log.ErrorFormat("Unable to serialize generic data of {0}: deeper than {1} levels", type, MaxDepth);
            return false;
        }
        // A null node asks for the lookup by path. The nested writers pass a child that is not
        // null, so only the top of a stored subtree is fetched, and fetched then makes
        // SerializeGenericObject demand a type name.
        var fetched = node is null;
        node ??= args.dataProvider.GetGenericData(args.currentPath);
        var underlying = Nullable.GetUnderlyingType(type) ?? type;

        // The order of the cases matters: a string is also a sequence of char, and decimal,
        // DateTime, TimeSpan and Guid are structs, so they must be taken before the collection and
        // object cases. A dictionary is enumerable too and so precedes the collections.
        if (underlying.IsPrimitive || underlying.IsEnum || underlying == typeof(string) || underlying == typeof(decimal) || IsQuotedScalar(underlying))
            return SerializeGenericField(underlying, field, node, args);
        if (typeof(IDictionary).IsAssignableFrom(underlying))
            return SerializeGenericDictionary(underlying, node, args);
        if (JsonUtility.IsCollection(underlying))
            return SerializeGenericArray(underlying, node, args);
        if (underlying.IsClass || underlying.IsInterface || underlying.IsValueType)
            return SerializeGenericObject(underlying, field, node, fetched, args);
        Log.ErrorFormat("Unable to serialize generic object object {0} of type {1}", args.currentPath, type);
        return false;
    }

    /// <summary>
    /// A null node gives null, but a node without value text gives the type's default: the zero
    /// value of an enum, an empty string, false or 0. Text that does not parse is logged and gives
    /// false, on which the caller drops the member or puts null in an array.
    /// </summary>
    public static bool SerializeGenericField(Type type, FieldInfo? field, PropertyTree? node, JsonSerializationArgs args)
    {
        var builder = args.builder;
        if (node is null)
            return AppendRaw(builder, "null");
        var text = node.GetProperty(EncodedValueKey)?.Value ?? "";
        if (type.IsEnum)
        {
            object value;
            if (text.Length == 0)
                value = Enum.ToObject(type, 0);
            else if (!JsonDeserializer.TryParseValueType(type, text, out var parsed, JsonObjectType.String) || parsed is null)
            {
                Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", args.currentPath, text);
                return false;
            }
            else
                value = parsed;
            return SerializeValue(value, field, type, args);
        }
        if (type == typeof(string))
        {
            builder.Append('"');
            JsonEscaping.AppendEscaped(builder, text);
            return AppendRaw(builder, "\"");
        }
        if (IsQuotedScalar(type))
        {
            // Date-times, time spans and identifiers are stored as their value text, like numbers.
            object? scalar = Activator.CreateInstance(type);
            // CreateInstance has supplied the default struct, which stands when the text is empty;
            // otherwise the parse overwrites it.
            if (text.Length > 0 && (!JsonDeserializer.TryParseValueType(type, text, out scalar, JsonObjectType.String) || scalar is null))
            {
                Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", args.currentPath, text);
                return false;
            }
            return SerializeValue(scalar!, field, type, args);
        }
        // An int node without text becomes "0", parses to 0 and is written as 0, or in quotes when
        // the field has SerializeToJsonAsStringAttribute.
        if (text.Length == 0)
            text = type == typeof(bool) ? "false" : "0";
        if (!JsonDeserializer.TryParseValueType(type, text, out var number, JsonObjectType.Number) || number is null)
        {
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", args.currentPath, text);
            return false;
        }
        return SerializeValue(number, field, type, args);
    }

    private static bool IsQuotedScalar(Type type) => type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(Guid);

    public static bool SerializeGenericDictionary(Type type, PropertyTree? node, JsonSerializationArgs args)
    {
        var builder = args.builder;
        if (!type.IsGenericType || type.GetGenericArguments().Length != 2)
        {
            Log.Error("Cannot serialize non-generic dictionary");
            return false;
        }
        if (node is null)
            return AppendRaw(builder, "null");
        var valueType = type.GetGenericArguments()[1];
        // When a value field is found, its type and attributes decide how the values are written;
        // otherwise the second generic argument does, with no attributes.
        var valueField = ReflectionUtility.FindDictionaryValueField(type);
        builder.Append('{');
        var first = true;
        foreach (var (key, child) in node.PropertyTrees)
        {
            // The mark lies before the comma, so dropping an entry removes its comma and key as
            // well. first stays true until an entry is kept, so no comma can lead the object.
            var mark = builder.Length;
            if (!first)
                builder.Append(',');
            builder.Append('"');
            JsonEscaping.AppendEscaped(builder, key);
            builder.Append("\":");
            var deeper = args.GoDeeper(0);
            // Entries keep the dictionary's own path. No lookup depends on it, because the child
            // node is passed along.
            deeper.currentPath = args.currentPath;
            if (SerializeGeneric(valueField?.FieldType ?? valueType, valueField, deeper, child))
                first = false;
            else
                builder.Length = mark;
        }
        return AppendRaw(builder, "}");
    }

    public static bool SerializeGenericArray(Type type, PropertyTree? node, JsonSerializationArgs args)
    {
        var builder = args.builder;
        if (node is null)
            return AppendRaw(builder, "null");
        var element = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
        builder.Append('[');
        // Elements are fetched by index name, so the children must be keyed "0" to Count - 1
        // without gaps; a missing one is written as null.
        for (var i = 0; i < node.PropertyTrees.Count; i++)
        {
            if (i > 0)
                builder.Append(',');
            var child = node.GetPropertyTree(i.ToString(CultureInfo.InvariantCulture));
            // Here the mark lies after the comma: a failed element turns into null and the later
            // ones keep their index.
            var mark = builder.Length;
            if (child is null || !SerializeGeneric(element, null, args.GoDeeper(i), child))
            {
                builder.Length = mark;
                builder.Append("null");
            }
        }
        return AppendRaw(builder, "]");
    }

    public static bool SerializeGenericObject(Type declared, FieldInfo? field, PropertyTree? node, bool fetchedByPath, JsonSerializationArgs args)
    {
        var builder = args.builder;
        // There is no live object to ask for its type, so the declared type fills both places.
        var encode = fetchedByPath || ShouldEncodeInstanceType(field, declared, declared);
        var typeName = node?.GetProperty(EncodedTypeKey)?.Value;
        if (encode && (node is null || string.IsNullOrEmpty(typeName)))
            return AppendRaw(builder, "null");
        if (node is null)
            return AppendRaw(builder, "null");
        var type = declared;
        if (!string.IsNullOrEmpty(typeName))
        {
            // A stored name picks the concrete type even when it will not be written out. An
            // unresolved name gives false before anything has been appended.
            var resolved = ReflectionUtility.GetTypeIncludingFormerNames(typeName, declared == typeof(object) ? null : declared);
            if (resolved is null)
                return false;
            type = resolved;
        }
        builder.Append('{');
        var first = true;
        if (encode)
        {
            // The name comes from the resolved type, not from the node's text, so the two can
            // differ.
            EncodeType(args, TypeNameOf(type));
            first = false;
        }
        foreach (var member in JsonUtility.GetSerializableFields(type))
        {
            var mark = builder.Length;
            if (!first)
                builder.Append(',');
            var alias = member.GetCustomAttribute<SerializeToJsonAsAttribute>(inherit: false)?.Alias;
            builder.Append('"').Append(alias ?? member.Name).Append("\":");
            // The node is searched by the field's own name; the alias serves only as the output
            // key. A member without a child node is left out.
            var child = node.GetPropertyTree(member.Name);
            var deeper = args.GoDeeper(member);
            if (child is not null && SerializeGeneric(member.FieldType, member, deeper, child))
                first = false;
            else
                builder.Length = mark;
        }
        return AppendRaw(builder, "}");
    }
}
