using System.Globalization;
using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Serialization.Json;

/// <summary>Describes configuration types for authoring tools, by the same field rules as the JSON mapping.</summary>
public static class JsonSchemaGenerator
{
    public static readonly IReadOnlyDictionary<Type, string> Nicknames = new Dictionary<Type, string>
    {
        [typeof(int)] = "int",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(decimal)] = "decimal",
        [typeof(bool)] = "bool",
        [typeof(string)] = "string",
        [typeof(char)] = "char",
    };

    public static Schema Generate(Type type) => Generate(new Dictionary<string, Type> { [type.FullName!] = type });

    public static Schema Generate(IReadOnlyDictionary<string, Type> types)
    {
        var schema = new Schema();
        foreach (var (name, type) in types)
            schema.fields[name] = new SchemaFieldDefinition { possibleTypes = [type], possibleTypesId = [GetTypeRefForType(type)] };
        ProcessFields(schema, schema.fields.Values);
        return schema;
    }

    public static string GetTypeRefForType(Type type)
    {
        if (Nicknames.TryGetValue(type, out var nickname))
            return nickname;
        if (type.IsArray)
            return $"{type.GetElementType()!.FullName}[]";
        if (ReflectionUtility.IsListOrArray(type))
            return $"List<{type.GetGenericArguments()[0].FullName}>";
        return type.FullName ?? type.Name;
    }

    /// <summary>The concrete types a field may hold: a collection itself, every concrete implementation for a generic field, else the type.</summary>
    public static Type[] GetPossibleTypesForFieldInfo(FieldInfo? field, Type type)
    {
        if (ReflectionUtility.IsListOrArray(type))
            return [type];
        if (!IsGeneric(field, type))
            return [type];
        return ReflectionUtility.GetInheritingTypes(type, includeBaseType: !type.IsAbstract && !type.IsInterface).ToArray();
    }

    public static bool IsGeneric(FieldInfo? field, Type type) =>
        (field?.IsDefined(typeof(GenericObjectAttribute), inherit: true) ?? false) || type.IsAbstract || type.IsInterface;

    private static void ProcessFields(Schema schema, IEnumerable<SchemaFieldDefinition> fields)
    {
        foreach (var field in fields.ToList())
            ProcessField(schema, field);
    }

    private static void ProcessField(Schema schema, SchemaFieldDefinition schemaField)
    {
        foreach (var type in schemaField.possibleTypes)
        {
            var reference = GetTypeRefForType(type);
            if (schema.types.ContainsKey(reference))
                continue;
            if (type == typeof(string) || type == typeof(char))
                schema.types[reference] = new SchemaTypeDefinition(SchemaTypes.String);
            else if (type == typeof(short) || type == typeof(ushort) || type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong))
                schema.types[reference] = new SchemaTypeDefinition(SchemaTypes.Integer);
            else if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
                schema.types[reference] = new SchemaTypeDefinition(SchemaTypes.Decimal);
            else if (type == typeof(bool))
                schema.types[reference] = new SchemaTypeDefinition(SchemaTypes.Boolean);
            else if (ReflectionUtility.IsListOrArray(type))
            {
                var elementType = ReflectionUtility.GetArrayTypeElementType(type);
                var element = Describe(schemaField.fieldInfo, elementType, schemaField.hideInInspector);
                schema.types[reference] = new ArraySchemaTypeDefinition { element = element, assemblyType = type.FullName ?? "" };
                ProcessField(schema, element);
            }
            else if (type.IsEnum)
            {
                // By name, so aliases sharing a value each appear; ordered and written in the underlying type, as a
                // long or ulong member would not fit 32 bits.
                var values = Enum.GetNames(type)
                    .Select(name => (name, value: (Enum)Enum.Parse(type, name)))
                    .OrderBy(member => Convert.ToDecimal(member.value, CultureInfo.InvariantCulture))
                    .ToDictionary(member => member.name, member => member.value.ToString("D"));
                schema.types[reference] = new EnumSchemaTypeDefinition { assemblyType = type.FullName ?? "", values = values };
            }
            else if (type.IsClass || type.IsInterface || type.IsValueType)
            {
                var complex = new ComplexSchemaTypeDefinition { assemblyType = type.FullName ?? "" };
                schema.types[reference] = complex;
                foreach (var field in JsonUtility.GetSerializableFields(type).OrderBy(f => f.MetadataToken))
                    complex.properties[field.Name] = Describe(field, field.FieldType, IsHidden(field));
                ProcessFields(schema, complex.properties.Values);
            }
            else
            {
                Log.Error("UNKNOWN TYPE");
            }
        }
    }

    private static SchemaFieldDefinition Describe(FieldInfo? field, Type type, bool hidden)
    {
        var possible = GetPossibleTypesForFieldInfo(field, type);
        return new SchemaFieldDefinition
        {
            fieldInfo = field,
            hideInInspector = hidden,
            isGeneric = IsGeneric(field, type),
            possibleTypes = possible,
            possibleTypesId = possible.Select(GetTypeRefForType).ToArray(),
            title = field?.Name ?? "",
        };
    }

    private static bool IsHidden(FieldInfo field) =>
        field.GetCustomAttributes(inherit: true).Any(a => a.GetType().Name == "HideInInspectorAttribute");
}
