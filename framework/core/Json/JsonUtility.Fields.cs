using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Serialization.Json;

/// <summary>Which fields take part in JSON mapping, and which values the engine's own serialization could hold.</summary>
public static partial class JsonUtility
{
    public static readonly IReadOnlyList<Type> NumberTypes =
    [
        typeof(byte), typeof(sbyte), typeof(decimal), typeof(double), typeof(float), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(short), typeof(ushort),
    ];

    private static readonly ConcurrentDictionary<Type, List<FieldInfo>> FieldsByType = new();

    /// <summary>The type's own serialisable fields in declaration order, then its base type's, up the chain.</summary>
    public static List<FieldInfo> GetSerializableFields(Type type, IReadOnlyCollection<Type>? ignoreFieldAttributesTypes = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var all = FieldsByType.GetOrAdd(type, ComputeSerializableFields);
        if (ignoreFieldAttributesTypes is not { Count: > 0 })
            return all;
        return all.Where(f => !f.GetCustomAttributes(inherit: true).Any(a => ignoreFieldAttributesTypes.Contains(a.GetType()))).ToList();
    }

    /// <summary>Delegates and events are never serialised.</summary>
    public static bool IsNotSerializable(Type type) => typeof(Delegate).IsAssignableFrom(type);

    public static bool IsNumberType(Type type) => NumberTypes.Contains(type);

    internal static bool HasEngineSerializeMarker(FieldInfo field) =>
        field.GetCustomAttributes(inherit: true).Any(a => a.GetType().Name is "SerializeFieldAttribute" or "SerializeReferenceAttribute");

    private static List<FieldInfo> ComputeSerializableFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            var declared = current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var field in declared)
            {
                if (field.IsLiteral || IsNotSerializable(field.FieldType))
                    continue;
                var dont = field.IsDefined(typeof(DontSerializeToJsonAttribute), inherit: true);
                var force = field.IsDefined(typeof(SerializeToJsonAttribute), inherit: true);
#pragma warning disable SYSLIB0050 // the platform's non-serialized marker is still how fields opt out
                var notSerialized = field.IsNotSerialized;
#pragma warning restore SYSLIB0050
                if (field.IsPublic)
                {
                    if (dont || (notSerialized && !force))
                        continue;
                }
                else if (dont || !(force || HasEngineSerializeMarker(field)))
                {
                    continue;
                }
                result.Add(field);
            }
        }
        return result;
    }

    internal static bool IsCollection(Type type) => type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type);

    internal static bool IsPolymorphicDeclaration(Type declared) =>
        declared.IsInterface || declared.IsAbstract
        || (ReflectionUtility.IsListOrArray(declared) && ReflectionUtility.GetArrayTypeElementType(declared) is { } element
            && (element.IsInterface || element.IsAbstract));
}
