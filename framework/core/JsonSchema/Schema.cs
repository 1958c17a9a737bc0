using System.Reflection;
using Veltrane.Serialization.Json;

namespace Veltrane.Serialization.Json;

/// <summary>The kind texts of schema entries.</summary>
public static class SchemaTypes
{
    public const string Object = "object";
    public const string Array = "array";
    public const string Enum = "enum";
    public const string String = "string";
    public const string Decimal = "decimal";
    public const string Boolean = "boolean";
    public const string Integer = "integer";
}

/// <summary>A described configuration type: its root fields and every type reachable from them.</summary>
public sealed class Schema
{
    public Dictionary<string, SchemaFieldDefinition> fields = [];
    public Dictionary<string, SchemaTypeDefinition> types = [];

    public SchemaTypeDefinition? GetTypeDefinition(Type type) => GetTypeDefinitionForRef(JsonSchemaGenerator.GetTypeRefForType(type));

    public SchemaTypeDefinition? GetTypeDefinitionForRef(string? typeRef) =>
        string.IsNullOrEmpty(typeRef) ? null : types.GetValueOrDefault(typeRef);

    /// <summary>The element of an array owner, else the owner's property of that name.</summary>
    public SchemaFieldDefinition? GetFieldDefinition(string fieldName, Type ownerType) => GetTypeDefinition(ownerType) switch
    {
        ArraySchemaTypeDefinition array => array.element,
        ComplexSchemaTypeDefinition complex => complex.properties.GetValueOrDefault(fieldName),
        _ => null,
    };
}

/// <summary>One field: the concrete types it may hold.</summary>
public sealed class SchemaFieldDefinition
{
    public string[] possibleTypesId = [];
    public string title = "";

    [DontSerializeToJson]
    public Type[] possibleTypes = [];

    [DontSerializeToJson]
    public FieldInfo? fieldInfo;

    public bool hideInInspector;
    public bool isGeneric;
}

/// <summary>A described type: its kind and, for arrays, enumerations and objects, the described type's full name.</summary>
public class SchemaTypeDefinition(string targetType)
{
    public string type = targetType;
    public string assemblyType = "";
}

public sealed class ArraySchemaTypeDefinition() : SchemaTypeDefinition(SchemaTypes.Array)
{
    public SchemaFieldDefinition element = new();
}

public sealed class ComplexSchemaTypeDefinition() : SchemaTypeDefinition(SchemaTypes.Object)
{
    public Dictionary<string, SchemaFieldDefinition> properties = [];
}

public sealed class EnumSchemaTypeDefinition() : SchemaTypeDefinition(SchemaTypes.Enum)
{
    public string insertType = SchemaTypes.Integer;
    public Dictionary<string, string> values = [];
}
