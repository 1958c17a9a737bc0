/*
 * Turns live objects into JSON text by reflection, appending to the one StringBuilder that
 * JsonSerializationArgs carries. The string overloads prepare the args and call the private
 * Serialize, which writes the key and passes the value to SerializeValue; that picks a writer by
 * runtime type, and the container writers come back to Serialize for each member or element with
 * depth raised by one. A false result means the value was not written, and the caller then cuts
 * the builder back to a noted length or writes null. Null fields under a data provider, and fields
 * marked GenericObjectAttribute, are written from stored nodes by SerializeGeneric.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Veltrane.Utility;

namespace Veltrane.Serialization.Json;

/// <summary>
/// Writes object graphs as JSON text by their serialisable fields. It never emits invalid JSON: a value it cannot
/// write is logged and its member left out (a null takes its place in arrays).
/// </summary>
public static partial class JsonSerializer
{
    /// <summary>
    /// Written as the first member of an object whose type name is due, and read from a stored node
    /// to find the concrete type.
    /// </summary>
    public const string EncodedTypeKey = "core_InstanceType";
    /// <summary>
    /// Names the property of a stored node that holds a scalar as text.
    /// </summary>
    public const string EncodedValueKey = "core_InstanceValue";
    /// <summary>
    /// Depth 512 is still written and 513 refused. A cyclic graph ends here with a logged error
    /// instead of exhausting the stack.
    /// </summary>
    internal const int MaxDepth = 512;

    public static string Serialize(object? objectToSerialize, string? key = null)
    {
        var args = new JsonSerializationArgs();
        Serialize(objectToSerialize, key, args);
        return args.builder.ToString();
    }

    public static string Serialize(object? objectToSerialize, string? key, JsonSerializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Path and provider are reset on the caller's args, while the builder keeps its text: the
        // output is appended, and the returned string includes whatever was there before.
        args.currentPath = "";
        args.dataProvider = objectToSerialize as IGenericDataProvider;
        var start = args.builder.Length;
        if (!Serialize(objectToSerialize, key, null, args))
        {
            // On failure the key is gone too, so the output is a bare null.
            args.builder.Length = start;
            args.builder.Append("null");
        }
        return args.builder.ToString();
    }

    /// <summary>Writes one value (with its key when given); false when nothing could be written, the builder then unchanged.</summary>
    public static bool Serialize(object? objectToParse, string? key, FieldInfo? fieldInfo, JsonSerializationArgs args) =>
        Serialize(objectToParse, key, fieldInfo, fieldInfo?.FieldType, args);

    /// <summary>
    /// A null or empty key writes nothing, which is how array elements go without one. A quote
    /// character inside tells a finished key, as WriteMember passes it, from a bare field name or
    /// alias: size becomes "size": while "size" in quotes only gets its colon.
    /// </summary>
    public static void SerializeKey(string? key, JsonSerializationArgs args)
    {
        if (string.IsNullOrEmpty(key))
            return;
        var builder = args.builder;
        if (key.Contains('"'))
        {
            // Dictionary keys arrive quoted and escaped already.
            builder.Append(key).Append(':');
            return;
        }
        builder.Append('"');
        JsonEscaping.AppendEscaped(builder, key);
        builder.Append("\":");
    }

    /// <summary>Whether the object is written with its type name first.</summary>
    public static bool ShouldEncodeInstanceType(FieldInfo? field, Type objectType) =>
        ShouldEncodeInstanceType(field, objectType, field?.FieldType);

    /// <summary>
    /// Writes neither brace nor comma, so it must come directly after the opening brace, and the
    /// caller must then clear first so that the next member gets its comma.
    /// </summary>
    public static void EncodeType(JsonSerializationArgs args, string typeString)
    {
        args.builder.Append('"').Append(EncodedTypeKey).Append("\":\"");
        JsonEscaping.AppendEscaped(args.builder, typeString);
        args.builder.Append('"');
    }

    /// <summary>The text of a scalar: invariant, shortest round-trip for floats, round-trip for date-times.</summary>
    public static string ObjectValueToString(object? targetObject) => JsonValueText.Of(targetObject);

    /// <summary>
    /// AssemblyQualifiedName and FullName can be null for some constructed generic types, hence the
    /// fallbacks down to Name.
    /// </summary>
    internal static string TypeNameOf(Type type) => ReflectionUtility.StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName ?? type.FullName ?? type.Name);

    /// <summary>
    /// The declared type is passed apart from the field because array elements and dictionary
    /// values have no field, yet their element type can still call for a type name. At the root
    /// both are null and only the attribute on the object's own type counts.
    /// </summary>
    private static bool ShouldEncodeInstanceType(FieldInfo? field, Type objectType, Type? declared) =>
        objectType.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), inherit: true)
        || (field is not null && (field.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), inherit: true) || field.IsDefined(typeof(GenericObjectAttribute), inherit: true)))
        || (declared is not null && JsonUtility.IsPolymorphicDeclaration(declared));

    /// <summary>
    /// Works all or nothing: on false the builder is back at its length on entry, key included.
    /// Callers rely on this when they remove a comma or put null in place.
    /// </summary>
    private static bool Serialize(object? value, string? key, FieldInfo? field, Type? declared, JsonSerializationArgs args)
    {
        var builder = args.builder;
        var start = builder.Length;
        if (args.depth > MaxDepth)
        {
            Log.ErrorFormat("Unable to serialize {0}: the object graph is deeper than {1} levels (a cycle?)", value?.GetType().FullName ?? "null", MaxDepth);
            return false;
        }
        // The live value of such a field is ignored. The null node makes SerializeGeneric fetch
        // the data by path, and without a provider the member is left out.
        if (field is not null && field.IsDefined(typeof(GenericObjectAttribute), inherit: true))
        {
            SerializeKey(key, args);
            if (SerializeGeneric(field.FieldType, field, args.GoDeeper(field), null))
                return true;
            builder.Length = start;
            return false;
        }

        SerializeKey(key, args);
        bool written;
        if (value is null)
        {
            // A null field may still have stored data, so the provider is asked first when there
            // is one. Without a field, as for array elements, a plain null is written.
            written = args.dataProvider is null || field is null
                ? AppendRaw(builder, "null")
                : SerializeGeneric(field.FieldType, field, args.GoDeeper(field), null);
        }
        else
        {
            written = SerializeValue(value, field, declared, args);
        }
        if (!written)
            builder.Length = start;
        return written;
    }

    /// <summary>
    /// The order of the cases decides the format. Strings, dictionaries and arrays are enumerable
    /// as well, so they must precede the IEnumerable case, and a collection that implements
    /// ICustomJsonSerialization writes itself because that case comes earlier. On false the builder
    /// is not restored here; Serialize does that.
    /// </summary>
    private static bool SerializeValue(object value, FieldInfo? field, Type? declared, JsonSerializationArgs args)
    {
        var builder = args.builder;
        var type = value.GetType();
        var asString = field is not null && field.IsDefined(typeof(SerializeToJsonAsStringAttribute), inherit: true);
        switch (value)
        {
            case string text:
                builder.Append('"');
                JsonEscaping.AppendEscaped(builder, text);
                builder.Append('"');
                return true;
            case Enum:
                // The attribute may sit on the field or on the enumeration itself. A member Red
                // with value 2 is then written as "Red", otherwise as 2; with the attribute, a
                // value without a name comes out as its digits in quotes.
                if (asString || type.IsDefined(typeof(SerializeToJsonAsStringAttribute), inherit: false))
                {
                    builder.Append('"');
                    JsonEscaping.AppendEscaped(builder, value.ToString());
                    builder.Append('"');
                }
                else
                {
                    // "D" writes the value in the enumeration's own underlying type, so a ulong beyond long's range still fits.
                    builder.Append(((Enum)value).ToString("D"));
                }
                return true;
            case char or bool:
            case var _ when JsonUtility.IsNumberType(type):
                var text2 = JsonValueText.Of(value);
                // Quotes come from the field's attribute or from the value itself, so a number can
                // be quoted without any attribute.
                if (asString || JsonValueText.NeedsQuotes(value))
                    builder.Append('"').Append(text2).Append('"');
                else
                    builder.Append(text2);
                return true;
            case DateTime or TimeSpan or Guid:
                builder.Append('"').Append(JsonValueText.Of(value)).Append('"');
                return true;
            case PropertyTree tree:
                JsonTextWriter.Write(tree, builder, 0);
                return true;
            case ICustomJsonSerialization custom:
                JsonTextWriter.Write(custom.Serialize(), builder, 0);
                return true;
            // Without a field the args stay as they are, because WriteElement and WriteMember have
            // raised the depth already.
            case IDictionary dictionary:
                return SerializeDictionary(dictionary, field is null ? args : args.GoDeeper(field));
            case Array array:
                return SerializeArray(array, args);
            // A collection marked SerializeToJsonDirectlyAttribute skips this case and is written
            // by its fields like any other object.
            case IEnumerable enumerable when !type.IsDefined(typeof(SerializeToJsonDirectlyAttribute), inherit: true):
                return SerializeIEnumerable(enumerable, field, field is null ? args : args.GoDeeper(field));
        }
        // A boxed value is of a class or a value type, so just a primitive that no case took gets
        // to the error below.
        if (type.IsClass || type.IsInterface || (type.IsValueType && !type.IsPrimitive))
            return SerializeClass(value, field, declared, field is null ? args : args.GoDeeper(field));
        Log.ErrorFormat("Unable to parse object {0} of type {1} with key {2}", value, type.FullName, args.currentPath);
        return false;
    }

    /// <summary>Writes an object: its type name when due, then each serialisable field (most derived first).</summary>
    public static bool SerializeClass(object objectToParse, FieldInfo? fieldInfo, JsonSerializationArgs args) =>
        SerializeClass(objectToParse, fieldInfo, fieldInfo?.FieldType, args);

    /// <summary>
    /// Returns true even when members fail, since each failed one is removed on its own.
    /// </summary>
    private static bool SerializeClass(object value, FieldInfo? field, Type? declared, JsonSerializationArgs args)
    {
        var builder = args.builder;
        var type = value.GetType();
        builder.Append('{');
        var first = true;
        // The type name must stand first, ahead of the fields.
        if (ShouldEncodeInstanceType(field, type, declared))
        {
            EncodeType(args, TypeNameOf(type));
            first = false;
        }
        foreach (var member in JsonUtility.GetSerializableFields(type, args.dontSerializeFieldAttributesTypes))
        {
            // Taken before the comma so that a failed member leaves no trace. With a written as 1
            // and b failing, the text goes from {"a":1,"b": back to {"a":1 and a following c still
            // gets its comma.
            var mark = builder.Length;
            if (!first)
                builder.Append(',');
            var alias = member.GetCustomAttribute<SerializeToJsonAsAttribute>(inherit: false)?.Alias;
            // Each member gets its own args, so changes to depth or path do not leak to its
            // siblings, while the builder is shared. The path is still that of the containing
            // object; Serialize and SerializeValue call GoDeeper with the field when they enter
            // its value.
            var deeper = new JsonSerializationArgs
            {
                dontSerializeFieldAttributesTypes = args.dontSerializeFieldAttributesTypes,
                builder = builder,
                dataProvider = args.dataProvider,
                currentPath = args.currentPath,
                depth = args.depth + 1,
            };
            if (Serialize(member.GetValue(value), alias ?? member.Name, member, member.FieldType, deeper))
                first = false;
            else
                builder.Length = mark;
        }
        builder.Append('}');
        return true;
    }

    public static bool SerializeArray(Array array, JsonSerializationArgs args)
    {
        var element = array.GetType().GetElementType();
        if (array.Rank == 1)
        {
            args.builder.Append('[');
            for (var i = 0; i < array.Length; i++)
            {
                if (i > 0)
                    args.builder.Append(',');
                WriteElement(array.GetValue(i), element, args);
            }
            args.builder.Append(']');
            return true;
        }
        // Arrays of higher rank become nested JSON arrays, one level for each dimension.
        WriteDimension(array, element, new int[array.Rank], 0, args);
        return true;
    }

    public static bool SerializeIEnumerable(IEnumerable field, FieldInfo? fieldInfo, JsonSerializationArgs args)
    {
        var type = field.GetType();
        // List<int> gives int. A collection class that is not generic itself gives null, and then
        // only an attribute on the element's own type brings in a type name.
        var element = type.IsGenericType ? type.GetGenericArguments()[0] : null;
        args.builder.Append('[');
        var index = 0;
        foreach (var item in field)
        {
            if (index > 0)
                args.builder.Append(',');
            WriteElement(item, element, args.GoDeeper(index));
            index++;
        }
        args.builder.Append(']');
        return true;
    }

    /// <summary>
    /// A dictionary that cannot be written gives null and still returns true, so its member stays
    /// in the output instead of being left out.
    /// </summary>
    public static bool SerializeDictionary(IDictionary dictionary, JsonSerializationArgs args)
    {
        var type = dictionary.GetType();
        // A class that is not generic but implements IDictionary<,> is accepted through that
        // interface.
        var generic = type.IsGenericType ? type : type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (generic is null)
        {
            Log.Error("Can't serialize non-generic dictionary");
            return AppendRaw(args.builder, "null");
        }
        var arguments = generic.GetGenericArguments();
        // A generic class is judged by its own argument list, so one with a single type parameter
        // is refused here even if it derives from a dictionary with two.
        if (arguments.Length != 2)
        {
            Log.Error("Can't serialize dictionary of different number of args than 2!");
            return AppendRaw(args.builder, "null");
        }
        // JSON keys are text, so only key types with a simple text form are let through.
        if (!(arguments[0].IsPrimitive || arguments[0].IsEnum || arguments[0] == typeof(string)))
        {
            Log.ErrorFormat("Type {0} can't be used as a key in serialized dictionary!", arguments[0]);
            return AppendRaw(args.builder, "null");
        }
        var builder = args.builder;
        builder.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            var mark = builder.Length;
            if (!first)
                builder.Append(',');
            // Enum keys are written by name, whether or not the enumeration has the string
            // attribute that its values would need.
            var keyText = entry.Key is Enum or string ? entry.Key.ToString() : JsonValueText.Of(entry.Key);
            // The quotes tell SerializeKey that the key is finished; without them a key would be
            // escaped a second time.
            var quoted = "\"" + JsonEscaping.Escape(keyText) + "\"";
            if (WriteMember(entry.Value, quoted, arguments[1], args))
                first = false;
            else
                builder.Length = mark;
        }
        builder.Append('}');
        return true;
    }

    /// <summary>
    /// No field is passed, so attributes on the field that holds the dictionary do not reach its
    /// values. The declared value type still decides whether a type name is due.
    /// </summary>
    private static bool WriteMember(object? value, string quotedKey, Type declared, JsonSerializationArgs args)
    {
        var deeper = new JsonSerializationArgs
        {
            dontSerializeFieldAttributesTypes = args.dontSerializeFieldAttributesTypes,
            builder = args.builder,
            dataProvider = args.dataProvider,
            currentPath = args.currentPath,
            depth = args.depth + 1,
        };
        return Serialize(value, quotedKey, null, declared, deeper);
    }

    /// <summary>
    /// Does not report failure: Serialize has already restored the builder to just after the comma,
    /// and null takes the element's place. If the second of three numbers failed, the result would
    /// be [1,null,3].
    /// </summary>
    private static void WriteElement(object? value, Type? declared, JsonSerializationArgs args)
    {
        var deeper = new JsonSerializationArgs
        {
            dontSerializeFieldAttributesTypes = args.dontSerializeFieldAttributesTypes,
            builder = args.builder,
            dataProvider = args.dataProvider,
            currentPath = args.currentPath,
            depth = args.depth + 1,
        };
        if (!Serialize(value, null, null, declared, deeper))
            args.builder.Append("null");
    }

    /// <summary>
    /// Expects the slots of indices before dimension to be set by the outer levels. A 2 by 3 array
    /// gives [[a,b,c],[d,e,f]], and a dimension of length zero gives [].
    /// </summary>
    private static void WriteDimension(Array array, Type? element, int[] indices, int dimension, JsonSerializationArgs args)
    {
        args.builder.Append('[');
        for (var i = 0; i < array.GetLength(dimension); i++)
        {
            if (i > 0)
                args.builder.Append(',');
            // One index array serves the whole recursion; each level sets its own slot, and the
            // inner loops restart theirs at 0.
            indices[dimension] = i;
            if (dimension == array.Rank - 1)
                WriteElement(array.GetValue(indices), element, args);
            else
                WriteDimension(array, element, indices, dimension + 1, args);
        }
        args.builder.Append(']');
    }

    /// <summary>
    /// The text is not escaped, so it must be valid JSON already. Returning true lets callers
    /// append and report success in one expression.
    /// </summary>
    private static bool AppendRaw(StringBuilder builder, string text)
    {
        builder.Append(text);
        return true;
    }
}
