using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Veltrane.Data.Serialization;

/// <summary>
/// Reads the binary data format back into objects. Every type named in the data goes through the one allow-list
/// registry; anything malformed, cut short or not allowed raises <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class BinaryDataReader
{
    private readonly byte[] data;
    private readonly List<Type> types = [];
    private readonly List<string> names = [];
    private int position;

    private BinaryDataReader(byte[] data) => this.data = data;

    public static object? Decode(byte[] data, Type expected)
    {
        var magic = BinaryDataWriter.Magic;
        if (data.Length < magic.Length + 1 || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new InvalidDataException("The data is not in the binary data format: its header is missing.");
        var version = data[magic.Length];
        if (version != BinaryDataWriter.FormatVersion)
            throw new InvalidDataException($"The data is in binary format version {version}; this build reads version {BinaryDataWriter.FormatVersion}.");
        var reader = new BinaryDataReader(data) { position = magic.Length + 1 };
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
        if (reader.position != data.Length)
            throw new InvalidDataException($"The data has {data.Length - reader.position} unexpected bytes after its value.");
        return value;
    }

    private object? Value(Type expected, int depth)
    {
        if (depth > BinarySnapshot.MaxDepth)
            throw new InvalidDataException($"The data is nested deeper than {BinarySnapshot.MaxDepth} levels.");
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
            if (expected.IsValueType && Nullable.GetUnderlyingType(expected) is null)
                throw new InvalidDataException($"A null value at byte {position - 1} cannot fill a '{expected.FullName}'.");
            return null;
        }
        if (!expected.IsInstanceOfType(value))
            throw new InvalidDataException($"A '{value.GetType().FullName}' at byte {position} cannot fill a '{expected.FullName}'.");
        return value;
    }

    private decimal ReadDecimal()
    {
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
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || kind > (byte)DateTimeKind.Local)
            throw new InvalidDataException("A date-time value is out of range.");
        return new DateTime(ticks, (DateTimeKind)kind);
    }

    private DateTimeOffset ReadDateTimeOffset()
    {
        var ticks = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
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
        return Enum.ToObject(type, bits);
    }

    private Array ReadArray(int depth, Type expected)
    {
        var element = TypeRef();
        if (!expected.IsAssignableFrom(element.MakeArrayType()))
            throw new InvalidDataException($"An array of '{element.FullName}' cannot fill a '{expected.FullName}'.");
        var count = Count(1);
        var array = Array.CreateInstance(element, count);
        for (var i = 0; i < count; i++)
            array.SetValue(Value(element, depth + 1), i);
        return array;
    }

    private object ReadCollection(int depth, Type expected)
    {
        var type = Expect(TypeRef(), expected);
        var count = Count(1);
        var instance = Create(type);
        if (instance is IList list && !type.IsArray)
        {
            var element = type.IsGenericType ? BinarySnapshot.CollectionElementType(type) ?? typeof(object) : typeof(object);
            for (var i = 0; i < count; i++)
                list.Add(Value(element, depth + 1));
            return instance;
        }
        var elementType = BinarySnapshot.CollectionElementType(type)
            ?? throw new InvalidDataException($"'{type.FullName}' is not a collection that can be filled.");
        var add = typeof(ICollection<>).MakeGenericType(elementType).GetMethod(nameof(ICollection<object>.Add))!;
        var arguments = new object?[1];
        for (var i = 0; i < count; i++)
        {
            arguments[0] = Value(elementType, depth + 1);
            add.Invoke(instance, arguments);
        }
        return instance;
    }

    private object ReadDictionary(int depth, Type expected)
    {
        var type = Expect(TypeRef(), expected);
        var count = Count(2);
        if (Create(type) is not IDictionary dictionary)
            throw new InvalidDataException($"'{type.FullName}' is not a dictionary.");
        var generic = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        var keyType = generic?.GetGenericArguments()[0] ?? typeof(object);
        var valueType = generic?.GetGenericArguments()[1] ?? typeof(object);
        for (var i = 0; i < count; i++)
        {
            var key = Value(keyType, depth + 1) ?? throw new InvalidDataException("A dictionary key is null.");
            if (dictionary.Contains(key))
                throw new InvalidDataException($"The dictionary key '{key}' appears twice.");
            dictionary[key] = Value(valueType, depth + 1);
        }
        return dictionary;
    }

    private object ReadObject(int depth, Type expected)
    {
        var type = Expect(TypeRef(), expected);
        var fieldCount = Count(2);
        var instance = Create(type);
        var fields = FieldsOf(type);
        for (var i = 0; i < fieldCount; i++)
        {
            var name = NameRef();
            if (fields.TryGetValue(name, out var field))
                field.SetValue(instance, Value(field.FieldType, depth + 1));
            else
                Value(typeof(object), depth + 1); // a field the type no longer has: read and dropped
        }
        return instance;
    }

    /// <summary>The named type must fit where the value goes, before anything of it is created.</summary>
    private Type Expect(Type type, Type expected)
    {
        var target = Nullable.GetUnderlyingType(expected) ?? expected;
        if (!target.IsAssignableFrom(type))
            throw new InvalidDataException($"A '{type.FullName}' at byte {position} cannot fill a '{expected.FullName}'.");
        return type;
    }

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in JsonUtility.GetSerializableFields(type))
            fields.TryAdd(field.Name, field);
        return fields;
    }

    private static object Create(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
            throw new InvalidDataException($"'{type.FullName}' cannot be created from data.");
        try
        {
            if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
                return Activator.CreateInstance(type, nonPublic: true)!;
            return RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Creating '{type.FullName}' failed: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}", e);
        }
    }

    private string NameRef()
    {
        var index = VarInt();
        if (index > 0)
        {
            if (index > (ulong)names.Count)
                throw new InvalidDataException($"Field name reference {index} at byte {position} points past the {names.Count} names read so far.");
            return names[(int)index - 1];
        }
        var name = Encoding.UTF8.GetString(Take(Count(1)));
        names.Add(name);
        return name;
    }

    /// <summary>A type named in the data: resolved only through the allow-list registry (former names included).</summary>
    private Type TypeRef()
    {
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
        if (count > (ulong)((data.Length - position) / Math.Max(1, minimumBytesEach)))
            throw new InvalidDataException($"A length of {count} at byte {position} is longer than the data left.");
        return (int)count;
    }

    private ulong VarInt()
    {
        ulong value = 0;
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
        if (position >= data.Length)
            throw new InvalidDataException("The data ends in the middle of a value.");
        return data[position++];
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || position + count > data.Length)
            throw new InvalidDataException("The data ends in the middle of a value.");
        var span = data.AsSpan(position, count);
        position += count;
        return span;
    }
}
