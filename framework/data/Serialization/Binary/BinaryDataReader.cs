/*
 * Decodes one tagged value, with everything nested in it, from a byte array. Decode checks the
 * header and version, then Value reads a tag and dispatches to the method for that kind, which
 * calls back into Value or Read for nested elements. The reader's position is shared by all of
 * them and moves forward only, so each method must consume exactly its own bytes. Types and field
 * names are spelled out once and afterwards referred to by number, which makes the order of
 * reading part of the format. Lengths are checked against the bytes left before anything is
 * allocated for them.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Veltrane.Utility;

namespace Veltrane.Data.Serialization;

/// <summary>
/// Reads the binary data format back into objects. Every type named in the data goes through the one allow-list
/// registry; anything malformed, cut short or not allowed raises <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class BinaryDataReader
{
    // The data is the first `length` bytes of `data`: the array may be a pooled buffer longer than the data.
    private readonly byte[] data;
    private readonly int length;
    /// <summary>
    /// In order of first appearance, as the data refers back to them by place. Nothing may be
    /// removed or reordered while reading.
    /// </summary>
    private readonly List<Type> types = [];
    private readonly List<string> names = [];
    // Per type: for each name number, the field's position plus one, -1 for a name the type does not have, 0 unknown.
    private readonly Dictionary<BinaryTypePlan, int[]> fieldTables = [];
    /// <summary>
    /// Index of the next unread byte; it never passes length, which the subtraction in Count relies
    /// on.
    /// </summary>
    private int position;

    private BinaryDataReader(byte[] data, int length)
    {
        this.data = data;
        this.length = length;
    }

    public static object? Decode(byte[] data, Type expected) => Decode(data, data.Length, expected);

    /// <summary>Reads the first <paramref name="length"/> bytes of <paramref name="data"/>.</summary>
    public static object? Decode(byte[] data, int length, Type expected)
    {
        var magic = BinaryDataWriter.Magic;
        // The one extra byte is the version, so reading it below stays within the data.
        if (length < magic.Length + 1 || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new InvalidDataException("The data is not in the binary data format: its header is missing.");
        var version = data[magic.Length];
        if (version != BinaryDataWriter.FormatVersion)
            throw new InvalidDataException($"The data is in binary format version {version}; this build reads version {BinaryDataWriter.FormatVersion}.");
        // Reading starts right after the version byte, with the type and name lists empty: numbers
        // are valid only within one piece of data.
        var reader = new BinaryDataReader(data, length) { position = magic.Length + 1 };
        object? value;
        try
        {
            value = reader.Value(expected, 0);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // Whatever else bad data provokes (a value a type refuses, a set that rejects an element) is bad data too.
            throw new InvalidDataException($"The binary data cannot be read near byte {reader.position}: {e.Message}", e);
        }
        // Bytes left over mean that data and reader disagree about the layout, so the value is
        // refused even though it was read.
        if (reader.position != length)
            throw new InvalidDataException($"The data has {length - reader.position} unexpected bytes after its value.");
        return value;
    }

    /// <summary>A value for a place of type <typeparamref name="T"/>: the common scalars are read without boxing.</summary>
    internal T Read<T>(int depth)
    {
        // The tag is only peeked at here. If no fast case matches, position has not moved and
        // Value reads the tag again; excessive depth or missing data also goes there, to raise the
        // proper error.
        if (position < length && depth <= BinaryTypePlan.MaxDepth)
        {
            var tag = (BinaryTag)data[position];
            if (typeof(T) == typeof(int) && tag == BinaryTag.Int32)
            {
                position++;
                var value = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
                // Reinterpreting is valid only because T was just checked to be int; the other
                // cases below depend on their own check in the same way.
                return Unsafe.As<int, T>(ref value);
            }
            if (typeof(T) == typeof(string) && tag == BinaryTag.Utf8String)
            {
                position++;
                var text = Encoding.UTF8.GetString(Take(Count(1)));
                return Unsafe.As<string, T>(ref text);
            }
            if (typeof(T) == typeof(double) && tag == BinaryTag.Double)
            {
                position++;
                var value = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
                return Unsafe.As<double, T>(ref value);
            }
            if (typeof(T) == typeof(uint) && tag == BinaryTag.UInt32)
            {
                position++;
                var value = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
                return Unsafe.As<uint, T>(ref value);
            }
        }
        // Value refuses null for a value type that is not nullable, so this cast does not meet a
        // null it cannot unbox.
        return (T)Value(typeof(T), depth)!;
    }

    internal object? Value(Type expected, int depth)
    {
        // Bounds the recursion, since a stack overflow caused by deeply nested data could not be
        // caught and reported.
        if (depth > BinaryTypePlan.MaxDepth)
            throw new InvalidDataException($"The data is nested deeper than {BinaryTypePlan.MaxDepth} levels.");
        var tag = (BinaryTag)Byte();
        object? value = tag switch
        {
            BinaryTag.Null => null,
            BinaryTag.False => false,
            BinaryTag.True => true,
            BinaryTag.SByte => unchecked((sbyte)Byte()),
            BinaryTag.Byte => Byte(),
            BinaryTag.Int16 => BinaryPrimitives.ReadInt16LittleEndian(Take(2)),
            BinaryTag.UInt16 => BinaryPrimitives.ReadUInt16LittleEndian(Take(2)),
            BinaryTag.Int32 => BinaryPrimitives.ReadInt32LittleEndian(Take(4)),
            BinaryTag.UInt32 => BinaryPrimitives.ReadUInt32LittleEndian(Take(4)),
            BinaryTag.Int64 => BinaryPrimitives.ReadInt64LittleEndian(Take(8)),
            BinaryTag.UInt64 => BinaryPrimitives.ReadUInt64LittleEndian(Take(8)),
            BinaryTag.Single => BinaryPrimitives.ReadSingleLittleEndian(Take(4)),
            BinaryTag.Double => BinaryPrimitives.ReadDoubleLittleEndian(Take(8)),
            BinaryTag.Decimal => ReadDecimal(),
            BinaryTag.Char => (char)BinaryPrimitives.ReadUInt16LittleEndian(Take(2)),
            BinaryTag.Utf8String => Encoding.UTF8.GetString(Take(Count(1))),
            BinaryTag.Utf16String => ReadUtf16(),
            BinaryTag.DateTime => ReadDateTime(),
            BinaryTag.TimeSpan => new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(Take(8))),
            BinaryTag.Guid => new Guid(Take(16)),
            BinaryTag.DateTimeOffset => ReadDateTimeOffset(),
            BinaryTag.Enum => ReadEnum(),
            BinaryTag.Bytes => Take(Count(1)).ToArray(),
            BinaryTag.Array => ReadArray(depth, expected),
            BinaryTag.Collection => ReadCollection(depth, expected),
            BinaryTag.Dictionary => ReadDictionary(depth, expected),
            BinaryTag.Object => ReadObject(depth, expected),
            _ => throw new InvalidDataException($"Unknown value kind {(byte)tag} at byte {position - 1}."),
        };
        if (value is null)
        {
            // Null fits reference types and Nullable places only; an int field, for example,
            // refuses it.
            if (expected.IsValueType && Nullable.GetUnderlyingType(expected) is null)
                throw new InvalidDataException($"A null value at byte {position - 1} cannot fill a '{expected.FullName}'.");
            return null;
        }
        // There is no numeric conversion: an Int32 value is refused for a long place, even though
        // the number would fit.
        if (!expected.IsInstanceOfType(value))
            throw new InvalidDataException($"A '{value.GetType().FullName}' at byte {position} cannot fill a '{expected.FullName}'.");
        return value;
    }

    private decimal ReadDecimal()
    {
        // The four integers are in the order the decimal constructor expects: low, middle and high
        // part, then the flags with sign and scale. It rejects invalid flags, which is caught
        // below.
        Span<int> bits = stackalloc int[4];
        for (var i = 0; i < 4; i++)
            bits[i] = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        try
        {
            return new decimal(bits);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("A decimal value is malformed.", e);
        }
    }

    private string ReadUtf16()
    {
        // The length counts UTF-16 units, not bytes, hence two bytes each. Units are copied
        // unchecked, so an unpaired surrogate survives, which UTF-8 decoding would replace.
        var length = Count(2);
        var chars = new char[length];
        for (var i = 0; i < length; i++)
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        return new string(chars);
    }

    private DateTime ReadDateTime()
    {
        var ticks = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        var kind = Byte();
        // Kinds 0 to 2 are defined, so 3 is refused here together with ticks outside the range of
        // DateTime.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || kind > (byte)DateTimeKind.Local)
            throw new InvalidDataException("A date-time value is out of range.");
        return new DateTime(ticks, (DateTimeKind)kind);
    }

    private DateTimeOffset ReadDateTimeOffset()
    {
        var ticks = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        // The offset is in signed whole minutes: 120 gives +02:00 and -90 gives -01:30.
        // DateTimeOffset refuses anything beyond 14 hours, that is 840 minutes, either way.
        var minutes = BinaryPrimitives.ReadInt16LittleEndian(Take(2));
        try
        {
            return new DateTimeOffset(ticks, TimeSpan.FromMinutes(minutes));
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("A date-time offset value is out of range.", e);
        }
    }

    private object ReadEnum()
    {
        var type = TypeRef();
        if (!type.IsEnum)
            throw new InvalidDataException($"'{type.FullName}' is not an enumeration.");
        var bits = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        // Only the low bits that the enumeration's underlying type holds are kept, so eight bytes
        // of all ones become -1 for an int enumeration. Numbers without a named member are
        // accepted.
        return Enum.ToObject(type, bits);
    }

    private Array ReadArray(int depth, Type expected)
    {
        var element = TypeRef();
        // Checked before the array is allocated. Array covariance applies, so a string array may
        // fill a place of type object array.
        if (!expected.IsAssignableFrom(element.MakeArrayType()))
            throw new InvalidDataException($"An array of '{element.FullName}' cannot fill a '{expected.FullName}'.");
        var count = Count(1);
        var array = Array.CreateInstance(element, count);
        // Elements are read one level deeper and against the element type, so a wrong or null
        // element fails in Value before SetValue sees it.
        for (var i = 0; i < count; i++)
            array.SetValue(Value(element, depth + 1), i);
        return array;
    }

    private object ReadCollection(int depth, Type expected)
    {
        var type = Expect(TypeRef(), expected);
        var count = Count(1);
        var plan = BinaryTypePlan.Of(type);
        var instance = plan.Create();
        // A plan with a typed filler reads the elements as their own type; without one, the
        // instance must be an IList and its elements are read as plain objects.
        if (plan.FillCollection is { } fill)
        {
            fill(this, instance, count, depth);
            return instance;
        }
        // An array is an IList too, but has a fixed size and its Add would throw, so it is refused
        // by name.
        if (instance is not IList list || type.IsArray)
            throw new InvalidDataException($"'{type.FullName}' is not a collection that can be filled.");
        for (var i = 0; i < count; i++)
            list.Add(Value(typeof(object), depth + 1));
        return instance;
    }

    internal static void FillCollection<T>(BinaryDataReader reader, object collection, int count, int depth)
    {
        if (collection is List<T> list)
        {
            // Reserves the room once instead of growing in steps. Count has already limited the
            // number to the bytes left, as each element takes at least its tag byte.
            list.Capacity = count;
            for (var i = 0; i < count; i++)
                list.Add(reader.Read<T>(depth + 1));
            return;
        }
        var items = (ICollection<T>)collection;
        for (var i = 0; i < count; i++)
            items.Add(reader.Read<T>(depth + 1));
    }

    private object ReadDictionary(int depth, Type expected)
    {
        var type = Expect(TypeRef(), expected);
        // An entry needs at least a tag byte for the key and one for the value, so nine bytes left
        // allow at most four entries.
        var count = Count(2);
        var plan = BinaryTypePlan.Of(type);
        if (plan.Create() is not IDictionary dictionary)
            throw new InvalidDataException($"'{type.FullName}' is not a dictionary.");
        // A dictionary type without known key or value types accepts whatever the data holds
        // there.
        var keyType = plan.KeyType ?? typeof(object);
        var valueType = plan.ValueType ?? typeof(object);
        for (var i = 0; i < count; i++)
        {
            var key = Value(keyType, depth + 1) ?? throw new InvalidDataException("A dictionary key is null.");
            // The indexer would silently overwrite the earlier entry, so a repeated key is caught
            // first.
            if (dictionary.Contains(key))
                throw new InvalidDataException($"The dictionary key '{key}' appears twice.");
            dictionary[key] = Value(valueType, depth + 1);
        }
        return dictionary;
    }

    private object ReadObject(int depth, Type expected)
    {
        var type = Expect(TypeRef(), expected);
        // A field takes at least one byte for its name number and one for its value's tag.
        var fieldCount = Count(2);
        var plan = BinaryTypePlan.Of(type);
        var instance = plan.Create();
        for (var i = 0; i < fieldCount; i++)
        {
            // The name comes before the value and has to be read first. A dropped value still goes
            // through Value, because position must reach the next field and any names or types it
            // introduces must receive their numbers. Fields missing from the data keep what Create
            // gave them.
            if (FieldOf(plan, NameNumber()) is { } field)
                field.Read(this, instance, depth + 1);
            else
                Value(typeof(object), depth + 1); // a field the type no longer has: read and dropped
        }
        return instance;
    }

    /// <summary>The type's field for the name numbered <paramref name="number"/> in this data, looked up once per type
    /// and name: the same records repeat the same names thousands of times.</summary>
    private BinaryFieldPlan? FieldOf(BinaryTypePlan plan, int number)
    {
        // A reference into the dictionary's own storage, so assigning it stores the table. It
        // holds only while no entry is added to fieldTables, and nothing below adds one.
        ref var table = ref CollectionsMarshal.GetValueRefOrAddDefault(fieldTables, plan, out _);
        // NameNumber has already added the name, so names.Count is above number and the table is
        // long enough. With 3 names it gets 8 places, with 20 names 20. New places are zero, which
        // means not looked up yet.
        if (table is null || table.Length <= number)
            Array.Resize(ref table, Math.Max(names.Count, 8));
        var known = table[number];
        // The plus one keeps position 0 apart from unknown: the first field is stored as 1, the
        // third as 3, and a name the type lacks as -1, so failed lookups are not repeated either.
        if (known == 0)
            table[number] = known = plan.FieldsByName.TryGetValue(names[number], out var found) ? Array.IndexOf(plan.Fields, found) + 1 : -1;
        return known > 0 ? plan.Fields[known - 1] : null;
    }

    /// <summary>The named type must fit where the value goes, before anything of it is created.</summary>
    private Type Expect(Type type, Type expected)
    {
        // A place of a nullable type accepts its underlying type, because the data names the plain
        // type.
        var target = Nullable.GetUnderlyingType(expected) ?? expected;
        if (!target.IsAssignableFrom(type))
            throw new InvalidDataException($"A '{type.FullName}' at byte {position} cannot fill a '{expected.FullName}'.");
        return type;
    }

    /// <summary>The number of the field name here among the names of the data.</summary>
    private int NameNumber()
    {
        // Zero introduces a new name, anything else is a one-based reference. The first name read
        // gets number 0, and a later 1 in the data leads back to it.
        var index = VarInt();
        if (index > 0)
        {
            if (index > (ulong)names.Count)
                throw new InvalidDataException($"Field name reference {index} at byte {position} points past the {names.Count} names read so far.");
            return (int)index - 1;
        }
        names.Add(Encoding.UTF8.GetString(Take(Count(1))));
        return names.Count - 1;
    }

    /// <summary>A type named in the data: resolved only through the allow-list registry (former names included).</summary>
    private Type TypeRef()
    {
        // Works like NameNumber: 0 is followed by the type's name, 1 means the first type named in
        // this data. A name goes through the registry at its first appearance, and references
        // reuse the resolved type.
        var index = VarInt();
        if (index > 0)
        {
            if (index > (ulong)types.Count)
                throw new InvalidDataException($"Type reference {index} at byte {position} points past the {types.Count} types named so far.");
            return types[(int)index - 1];
        }
        var name = Encoding.UTF8.GetString(Take(Count(1)));
        if (!ReflectionUtility.Registry.TryResolve(name, out var type, out var error) || type is null)
            throw new InvalidDataException($"The data names a type that is not allowed: {error}");
        types.Add(type);
        return type;
    }

    /// <summary>A length or count, checked against what is left so a damaged length cannot allocate without bound.</summary>
    private int Count(int minimumBytesEach)
    {
        var count = VarInt();
        // Ten bytes left at two bytes each allow a count of 5, and 6 is refused. The comparison is
        // made on the unsigned value, so a huge count is caught before the cast to int could turn
        // it negative.
        if (count > (ulong)((length - position) / Math.Max(1, minimumBytesEach)))
            throw new InvalidDataException($"A length of {count} at byte {position} is longer than the data left.");
        return (int)count;
    }

    private ulong VarInt()
    {
        ulong value = 0;
        // Each byte carries seven bits, lowest first, and its top bit says that more follow. The
        // bytes AC 02 (hex) give 44 + 2 * 128 = 300. After ten bytes without an end the number is
        // refused.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        throw new InvalidDataException($"A malformed length ends at byte {position}.");
    }

    private byte Byte()
    {
        if (position >= length)
            throw new InvalidDataException("The data ends in the middle of a value.");
        return data[position++];
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || position + count > length)
            throw new InvalidDataException("The data ends in the middle of a value.");
        // This is a view of the data, not a copy. A caller that keeps the bytes must copy them, as
        // the Bytes case does with ToArray, because the array may be a pooled buffer that is used
        // again.
        var span = data.AsSpan(position, count);
        position += count;
        return span;
    }
}
