/*
 * Walks an object graph depth first and builds a parallel tree of nodes, one nested class per kind
 * of value. The private overload sorts each value by its runtime type: null, scalars, enumerations
 * and byte arrays become leaves at once, while arrays, dictionaries, collections and plain objects
 * recurse into their parts. One set of the objects now being captured is passed down the whole
 * walk to find cycles. A graph that is too deep, cyclic or holds a delegate, pointer or
 * multidimensional array ends in an InvalidOperationException, and no partial tree is returned.
 */
using System.Collections;
using System.Reflection;
using Veltrane.Serialization.Json;

namespace Veltrane.Data.Serialization;

/// <summary>
/// A copy of an object graph taken on the caller's thread: values and the types they had, nothing that the caller
/// can still change. Encoding a snapshot touches none of the original objects, so it may run on any thread.
/// </summary>
internal abstract class BinarySnapshot
{
    /// <summary>
    /// The root is at depth 0, so a non-null value at depth 256 is still captured and one at 257
    /// throws.
    /// </summary>
    internal const int MaxDepth = 256;

    public static BinarySnapshot Capture(object? value) => Capture(value, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));

    /// <summary>
    /// The path holds only the ancestors of the value, compared by reference. An object reached
    /// twice through siblings is therefore captured twice and is not taken for a cycle.
    /// </summary>
    private static BinarySnapshot Capture(object? value, int depth, HashSet<object> path)
    {
        if (value is null)
            return Scalar.NullValue;
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Cannot write binary data: the object graph is deeper than {MaxDepth} levels.");
        var type = value.GetType();
        switch (value)
        {
            case string or bool or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal or char
                or DateTime or TimeSpan or Guid or DateTimeOffset:
                return new Scalar(value);
            case Enum:
                return new EnumValue(type, EnumBits(value));
            // Must come before the general array case, which would build a node for each byte. The
            // copy cuts the tie to the caller's array.
            case byte[] bytes:
                return new Bytes(bytes.ToArray());
            case Delegate:
                throw new InvalidOperationException($"Cannot write binary data: '{type.FullName}' is a delegate.");
            case IntPtr or UIntPtr:
                throw new InvalidOperationException($"Cannot write binary data: '{type.FullName}' is a pointer.");
        }
        // Add fails when the object is already its own ancestor: with a holding b and b holding a,
        // the second visit to a throws. This stands before the try, so the failure here does not
        // itself remove the ancestor's entry.
        if (!type.IsValueType && !path.Add(value))
            throw new InvalidOperationException($"Cannot write binary data: the object graph has a cycle through '{type.FullName}'.");
        try
        {
            // The order matters: arrays are also IList, and generic dictionaries are also
            // collections of key-value pairs, so either would match the collection case if that
            // came first.
            switch (value)
            {
                case Array array:
                    if (array.Rank != 1)
                        throw new InvalidOperationException($"Cannot write binary data: '{type.FullName}' has more than one dimension.");
                    var items = new BinarySnapshot[array.Length];
                    for (var i = 0; i < items.Length; i++)
                        items[i] = Capture(array.GetValue(i), depth + 1, path);
                    return new Sequence(BinaryTag.Array, type.GetElementType()!, items);
                case IDictionary dictionary:
                    var entries = new List<(BinarySnapshot, BinarySnapshot)>(dictionary.Count);
                    foreach (DictionaryEntry entry in dictionary)
                        entries.Add((Capture(entry.Key, depth + 1, path), Capture(entry.Value, depth + 1, path)));
                    return new Map(type, entries);
                // An enumerable that is neither IList nor ICollection<T> fails the guard and is
                // captured by its fields instead.
                case IEnumerable enumerable when IsCollection(type):
                    var elements = new List<BinarySnapshot>();
                    foreach (var item in enumerable)
                        elements.Add(Capture(item, depth + 1, path));
                    return new Sequence(BinaryTag.Collection, type, elements.ToArray());
            }
            var fields = JsonUtility.GetSerializableFields(type);
            var members = new List<(string, BinarySnapshot)>(fields.Count);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // The first field of a name wins; a later one with the same name is skipped, so member
            // names are unique within a node.
            foreach (var field in fields)
                if (seen.Add(field.Name))
                    members.Add((field.Name, Capture(field.GetValue(value), depth + 1, path)));
            return new ObjectValue(type, members);
        }
        finally
        {
            // Leaving the object takes it off the path, on failure too, so that a sibling may
            // refer to it again.
            if (!type.IsValueType)
                path.Remove(value);
        }
    }

    /// <summary>Lists and sets: something enumerable that can be filled again one element at a time.</summary>
    internal static bool IsCollection(Type type) =>
        typeof(IList).IsAssignableFrom(type) || CollectionElementType(type) is not null;

    /// <summary>
    /// Gives T of the first ICollection&lt;T&gt; found: int for HashSet&lt;int&gt;, null for
    /// ArrayList, which IsCollection accepts through IList.
    /// </summary>
    internal static Type? CollectionElementType(Type type)
    {
        foreach (var candidate in type.GetInterfaces())
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(ICollection<>))
                return candidate.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Signed values widen with their sign, so -1 in an sbyte enumeration gives 64 set bits, while
    /// 255 in a byte enumeration stays 255. Unsigned types go through ToUInt64 because ToInt64
    /// would overflow on large ulong values.
    /// </summary>
    private static ulong EnumBits(object value) => Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) switch
    {
        TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        _ => unchecked((ulong)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)),
    };

    internal sealed class Scalar(object? value) : BinarySnapshot
    {
        public static readonly Scalar NullValue = new(null);

        public object? Value { get; } = value;
    }

    internal sealed class EnumValue(Type type, ulong bits) : BinarySnapshot
    {
        public Type Type { get; } = type;

        public ulong Bits { get; } = bits;
    }

    internal sealed class Bytes(byte[] data) : BinarySnapshot
    {
        public byte[] Data { get; } = data;
    }

    internal sealed class Sequence(BinaryTag tag, Type type, BinarySnapshot[] items) : BinarySnapshot
    {
        public BinaryTag Tag { get; } = tag;

        /// <summary>The element type of an array, the collection type otherwise.</summary>
        public Type Type { get; } = type;

        public BinarySnapshot[] Items { get; } = items;
    }

    internal sealed class Map(Type type, List<(BinarySnapshot Key, BinarySnapshot Value)> entries) : BinarySnapshot
    {
        public Type Type { get; } = type;

        public List<(BinarySnapshot Key, BinarySnapshot Value)> Entries { get; } = entries;
    }

    internal sealed class ObjectValue(Type type, List<(string Name, BinarySnapshot Value)> members) : BinarySnapshot
    {
        public Type Type { get; } = type;

        public List<(string Name, BinarySnapshot Value)> Members { get; } = members;
    }
}
