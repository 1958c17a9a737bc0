using System.Collections.Concurrent;
using System.Reflection;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.PlayFab;

/// <summary>
/// The "FunctionParameter" object of a cloud call: "serverVersion", "respComp", then each public readable property of
/// the arguments object in declaration order. It is a string-keyed map, so a property named like an earlier key
/// replaces that key's value where it stands.
/// </summary>
public static class FunctionParameters
{
    public const string ServerVersionKey = "serverVersion";
    public const string CompressionKey = "respComp";

    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> PropertiesByType = new();

    public static Dictionary<string, object?> Build(int serverVersion, bool compression, object? arguments)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [ServerVersionKey] = serverVersion,
            [CompressionKey] = compression,
        };
        if (arguments is null)
            return map;
        foreach (var property in PropertiesByType.GetOrAdd(arguments.GetType(), Readable))
            map[property.Name] = property.GetValue(arguments);
        return map;
    }

    /// <summary>The map as JSON text, written by the framework's writer.</summary>
    public static string Write(int serverVersion, bool compression, object? arguments) => Json.SerializeToString(Build(serverVersion, compression, arguments));

    // Most derived type first (as the JSON writer orders fields), each type's properties in declaration order.
    private static PropertyInfo[] Readable(Type type)
    {
        var properties = new List<PropertyInfo>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            properties.AddRange(current.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                .OrderBy(p => p.MetadataToken));
        }
        return properties.ToArray();
    }
}
