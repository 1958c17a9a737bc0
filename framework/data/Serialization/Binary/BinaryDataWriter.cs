using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Veltrane.Data.Serialization;

/// <summary>
/// Encodes an object graph into the binary data format in one walk, on the calling thread: the bytes it leaves are
/// the copy of the graph, so nothing the caller changes afterwards reaches them. Values are written through the
/// compiled per-type plans, typed where the declared type says what they are (no boxing), into a pooled buffer;
/// <see cref="Dispose"/> gives the buffer back.
/// </summary>
internal sealed class BinaryDataWriter : IDisposable
{
    internal static readonly byte[] Magic = "VBD"u8.ToArray();
    internal const byte FormatVersion = 1;

    private readonly Dictionary<Type, int> types = [];
    private readonly Dictionary<string, int> names = new(StringComparer.Ordinal);
    // Per field plan: its name's number plus one, once written; fields of several types share a name's number.
    private int[] nameOfField = [];
    // The objects being written, from the depth cycles are looked for at: a cycle goes on past any depth, so it still
    // meets itself there, and the shallow levels every value passes through cost no hashing.
    private readonly HashSet<object> path = new(ReferenceEqualityComparer.Instance);
    private int pathFrom = PathFromDepth;
    private const int PathFromDepth = 32;
    private byte[] buffer;
    private int length;

    private BinaryDataWriter(int capacity) => buffer = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 4096));

    /// <summary>The whole encoding of <paramref name="graph"/>, in a buffer first sized <paramref name="sizeHint"/> bytes.</summary>
    public static BinaryDataWriter Encode(object? graph, int sizeHint)
    {
        try
        {
            return Encode(graph, sizeHint, PathFromDepth);
        }
        catch (WriteAgainFromRoot)
        {
            // A cycle or a graph too deep: written again looking for cycles from the root, so the error names the
            // object it always has.
            return Encode(graph, sizeHint, 0);
        }
    }

    private static BinaryDataWriter Encode(object? graph, int sizeHint, int pathFrom)
    {
        var writer = new BinaryDataWriter(sizeHint) { pathFrom = pathFrom };
        try
        {
            writer.Raw(Magic);
            writer.Byte(FormatVersion);
            writer.WriteObject(graph, 0);
            return writer;
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>As <see cref="Written"/>, valid until <see cref="Dispose"/>.</summary>
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, length);

    /// <summary>Hands the pooled buffer (and its return to the pool) to the caller; the writer is left empty.</summary>
    public byte[] TakeBuffer(out int written)
    {
        var taken = buffer;
        written = length;
        buffer = [];
        length = 0;
        return taken;
    }

    public void Dispose()
    {
        var rented = buffer;
        buffer = [];
        length = 0;
        if (rented.Length > 0)
            ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>A value whose declared type is <typeparamref name="T"/>: scalars and enumerations go out typed.</summary>
    public void Write<T>(T value, int depth)
    {
        if (typeof(T).IsValueType && !Facts<T>.IsNullable)
        {
            if (depth > BinaryTypePlan.MaxDepth)
                throw TooDeep();
            if (typeof(T) == typeof(int)) { Tag(BinaryTag.Int32); Int32(Unsafe.As<T, int>(ref value)); return; }
            if (typeof(T) == typeof(bool)) { Tag(Unsafe.As<T, bool>(ref value) ? BinaryTag.True : BinaryTag.False); return; }
            if (typeof(T) == typeof(double)) { Tag(BinaryTag.Double); BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), Unsafe.As<T, double>(ref value)); return; }
            if (typeof(T) == typeof(float)) { Tag(BinaryTag.Single); BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), Unsafe.As<T, float>(ref value)); return; }
            if (typeof(T) == typeof(long)) { Tag(BinaryTag.Int64); Int64(Unsafe.As<T, long>(ref value)); return; }
            if (typeof(T) == typeof(uint)) { Tag(BinaryTag.UInt32); BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), Unsafe.As<T, uint>(ref value)); return; }
            if (typeof(T) == typeof(DateTime)) { DateTimeValue(Unsafe.As<T, DateTime>(ref value)); return; }
            if (Facts<T>.IsEnum) { Tag(BinaryTag.Enum); TypeRef(typeof(T)); UInt64(EnumBits(value)); return; }
        }
        else if (typeof(T) == typeof(string))
        {
            var text = Unsafe.As<T, string?>(ref value);
            if (text is null)
                Tag(BinaryTag.Null);
            else if (depth > BinaryTypePlan.MaxDepth)
                throw TooDeep();
            else
                Text(text);
            return;
        }
        WriteObject(value, depth);
    }

    /// <summary>A value of any declared type: written by what it is at run time.</summary>
    public void WriteObject(object? value, int depth)
    {
        if (value is null)
        {
            Tag(BinaryTag.Null);
            return;
        }
        if (depth > BinaryTypePlan.MaxDepth)
            throw TooDeep();
        if (Scalar(value))
            return;
        var type = value.GetType();
        var plan = BinaryTypePlan.Of(type);
        switch (plan.Shape)
        {
            case BinaryShape.Enum:
                Tag(BinaryTag.Enum);
                TypeRef(type);
                UInt64(plan.EnumBits!(value));
                return;
            case BinaryShape.Bytes:
                var bytes = (byte[])value;
                Tag(BinaryTag.Bytes);
                VarInt((ulong)bytes.Length);
                Raw(bytes);
                return;
            case BinaryShape.Unwritable:
                throw new InvalidOperationException(plan.Unwritable);
        }
        var tracked = !type.IsValueType && depth >= pathFrom;
        if (tracked && !path.Add(value))
            throw ShapeError($"Cannot write binary data: the object graph has a cycle through '{type.FullName}'.");
        try
        {
            switch (plan.Shape)
            {
                case BinaryShape.Array:
                    WriteArray((Array)value, plan, depth);
                    break;
                case BinaryShape.Dictionary:
                    WriteDictionary((IDictionary)value, plan, depth);
                    break;
                case BinaryShape.Collection:
                    Tag(BinaryTag.Collection);
                    TypeRef(type);
                    if (plan.WriteElements is { } elements)
                        elements(this, value, depth);
                    else
                        Items((IEnumerable)value, depth);
                    break;
                default:
                    Tag(BinaryTag.Object);
                    TypeRef(type);
                    var fields = plan.Fields;
                    VarInt((ulong)fields.Length);
                    foreach (var field in fields)
                    {
                        NameRef(field);
                        field.Write(this, value, depth + 1);
                    }
                    break;
            }
        }
        finally
        {
            if (tracked)
                path.Remove(value);
        }
    }

    internal static void ArrayItems<T>(BinaryDataWriter writer, object array, int depth)
    {
        foreach (var item in (T[])array)
            writer.Write(item, depth + 1);
    }

    internal static void ListItems<T>(BinaryDataWriter writer, object list, int depth)
    {
        var items = CollectionsMarshal.AsSpan((List<T>)list);
        writer.VarInt((ulong)items.Length);
        foreach (var item in items)
            writer.Write(item, depth + 1);
    }

    internal static void CollectionItems<T>(BinaryDataWriter writer, object collection, int depth)
    {
        var items = (ICollection<T>)collection;
        var count = items.Count;
        writer.VarInt((ulong)count);
        var written = 0;
        foreach (var item in items)
        {
            if (++written > count)
                break;
            writer.Write(item, depth + 1);
        }
        if (written != count)
            throw Changed(collection);
    }

    /// <summary>A dictionary's entries after its count, as the general walk writes them, through its own enumerator.</summary>
    internal static void DictionaryEntries<TKey, TValue>(BinaryDataWriter writer, object dictionary, int depth)
        where TKey : notnull
    {
        var entries = (Dictionary<TKey, TValue>)dictionary;
        var count = entries.Count;
        var written = 0;
        foreach (var (key, value) in entries)
        {
            if (++written > count)
                break;
            writer.Write(key, depth + 1);
            writer.Write(value, depth + 1);
        }
        if (written != count)
            throw Changed(dictionary);
    }

    internal static ulong BoxedEnumBits<T>(object value)
        where T : struct => EnumBits((T)value);

    /// <summary>Unsigned underlying values widen with zeros, signed ones with their sign.</summary>
    private static ulong EnumBits<T>(T value)
    {
        var signed = Facts<T>.SignedEnum;
        return Unsafe.SizeOf<T>() switch
        {
            1 => signed ? unchecked((ulong)Unsafe.As<T, sbyte>(ref value)) : Unsafe.As<T, byte>(ref value),
            2 => signed ? unchecked((ulong)Unsafe.As<T, short>(ref value)) : Unsafe.As<T, ushort>(ref value),
            4 => signed ? unchecked((ulong)Unsafe.As<T, int>(ref value)) : Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, ulong>(ref value),
        };
    }

    private void WriteArray(Array array, BinaryTypePlan plan, int depth)
    {
        if (array.Rank != 1)
            throw new InvalidOperationException($"Cannot write binary data: '{plan.Type.FullName}' has more than one dimension.");
        Tag(BinaryTag.Array);
        TypeRef(plan.ElementType!);
        VarInt((ulong)array.Length);
        if (plan.WriteElements is { } elements)
        {
            elements(this, array, depth);
            return;
        }
        foreach (var item in array)
            WriteObject(item, depth + 1);
    }

    private void WriteDictionary(IDictionary dictionary, BinaryTypePlan plan, int depth)
    {
        Tag(BinaryTag.Dictionary);
        TypeRef(plan.Type);
        var count = dictionary.Count;
        VarInt((ulong)count);
        if (plan.WriteElements is { } entries)
        {
            entries(this, dictionary, depth);
            return;
        }
        var written = 0;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (++written > count)
                break;
            WriteObject(entry.Key, depth + 1);
            WriteObject(entry.Value, depth + 1);
        }
        if (written != count)
            throw Changed(dictionary);
    }

    /// <summary>A collection without a generic element type: its count is what enumerating it gives.</summary>
    private void Items(IEnumerable items, int depth)
    {
        var all = new List<object?>();
        foreach (var item in items)
            all.Add(item);
        VarInt((ulong)all.Count);
        foreach (var item in all)
            WriteObject(item, depth + 1);
    }

    private bool Scalar(object value)
    {
        switch (value)
        {
            case string text: Text(text); break;
            case int v: Tag(BinaryTag.Int32); Int32(v); break;
            case bool b: Tag(b ? BinaryTag.True : BinaryTag.False); break;
            case double v: Tag(BinaryTag.Double); BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), v); break;
            case float v: Tag(BinaryTag.Single); BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), v); break;
            case long v: Tag(BinaryTag.Int64); Int64(v); break;
            case DateTime v: DateTimeValue(v); break;
            case sbyte v: Tag(BinaryTag.SByte); Byte(unchecked((byte)v)); break;
            case byte v: Tag(BinaryTag.Byte); Byte(v); break;
            case short v: Tag(BinaryTag.Int16); BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v); break;
            case ushort v: Tag(BinaryTag.UInt16); BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v); break;
            case uint v: Tag(BinaryTag.UInt32); BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), v); break;
            case ulong v: Tag(BinaryTag.UInt64); UInt64(v); break;
            case decimal v:
                Tag(BinaryTag.Decimal);
                Span<int> bits = stackalloc int[4];
                decimal.GetBits(v, bits);
                foreach (var part in bits)
                    Int32(part);
                break;
            case char v: Tag(BinaryTag.Char); BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v); break;
            case TimeSpan v: Tag(BinaryTag.TimeSpan); Int64(v.Ticks); break;
            case Guid v: Tag(BinaryTag.Guid); v.TryWriteBytes(Reserve(16)); break;
            case DateTimeOffset v:
                Tag(BinaryTag.DateTimeOffset);
                Int64(v.Ticks);
                BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), (short)v.Offset.TotalMinutes);
                break;
            default:
                return false;
        }
        return true;
    }

    private void DateTimeValue(DateTime value)
    {
        Tag(BinaryTag.DateTime);
        Int64(value.Ticks);
        Byte((byte)value.Kind);
    }

    /// <summary>UTF-8 for well-formed text; text holding a lone surrogate goes as UTF-16 so it comes back unchanged.</summary>
    private void Text(string text)
    {
        // The count goes in front of the bytes: room for the shortest count the text can have, moved on if it needs more.
        var room = 1 + VarIntSize((ulong)text.Length);
        var span = Reserve(room + Encoding.UTF8.GetMaxByteCount(text.Length), advance: false);
        var status = System.Text.Unicode.Utf8.FromUtf16(text, span[room..], out _, out var written, replaceInvalidSequences: false);
        if (status == OperationStatus.Done)
        {
            var head = 1 + VarIntSize((ulong)written);
            if (head != room)
                span.Slice(room, written).CopyTo(span[head..]);
            span[0] = (byte)BinaryTag.Utf8String;
            WriteVarInt(span[1..], (ulong)written);
            length += head + written;
            return;
        }
        Tag(BinaryTag.Utf16String);
        VarInt((ulong)text.Length);
        var units = Reserve(text.Length * 2);
        for (var i = 0; i < text.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(units[(i * 2)..], text[i]);
    }

    /// <summary>The first use of a field name writes it; later uses write its number.</summary>
    private void NameRef(BinaryFieldPlan field)
    {
        if (field.Id < nameOfField.Length && nameOfField[field.Id] > 0)
        {
            VarInt((ulong)nameOfField[field.Id]);
            return;
        }
        if (field.Id >= nameOfField.Length)
            Array.Resize(ref nameOfField, Math.Max(field.Id + 1, nameOfField.Length * 2));
        ref var index = ref CollectionsMarshal.GetValueRefOrAddDefault(names, field.Name, out var known);
        if (known)
        {
            nameOfField[field.Id] = index + 1;
            VarInt((ulong)index + 1);
            return;
        }
        index = names.Count - 1;
        nameOfField[field.Id] = index + 1;
        VarInt(0);
        VarInt((ulong)field.NameBytes.Length);
        Raw(field.NameBytes);
    }

    /// <summary>The first use of a type writes its name; later uses write its number.</summary>
    private void TypeRef(Type type)
    {
        ref var index = ref CollectionsMarshal.GetValueRefOrAddDefault(types, type, out var known);
        if (known)
        {
            VarInt((ulong)index + 1);
            return;
        }
        index = types.Count - 1;
        var name = BinaryTypePlan.Of(type).NameBytes;
        VarInt(0);
        VarInt((ulong)name.Length);
        Raw(name);
    }

    private void Tag(BinaryTag tag) => Byte((byte)tag);

    private void Byte(byte value) => Reserve(1)[0] = value;

    private void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    private void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    private void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    private void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    private void VarInt(ulong value) => length += WriteVarInt(Reserve(10, advance: false), value);

    /// <summary>Room for <paramref name="size"/> bytes at the end; counted as written unless told otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int size, bool advance = true)
    {
        if (buffer.Length - length < size)
            Grow(size);
        var span = buffer.AsSpan(length, size);
        if (advance)
            length += size;
        return span;
    }

    private void Grow(int size)
    {
        var needed = (long)length + size;
        var grown = ArrayPool<byte>.Shared.Rent((int)Math.Min(Array.MaxLength, Math.Max(needed, (long)buffer.Length * 2)));
        buffer.AsSpan(0, length).CopyTo(grown);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = grown;
    }

    private static int WriteVarInt(Span<byte> span, ulong value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            span[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[i++] = (byte)value;
        return i;
    }

    private static int VarIntSize(ulong value)
    {
        var size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    private InvalidOperationException TooDeep() =>
        ShapeError($"Cannot write binary data: the object graph is deeper than {BinaryTypePlan.MaxDepth} levels.");

    private InvalidOperationException ShapeError(string message) => pathFrom > 0 ? new WriteAgainFromRoot(message) : new InvalidOperationException(message);

    /// <summary>A cycle or a graph too deep, met while cycles were looked for only from the deeper levels.</summary>
    private sealed class WriteAgainFromRoot(string message) : InvalidOperationException(message);

    private static InvalidOperationException Changed(object collection) =>
        new($"Cannot write binary data: the '{collection.GetType().FullName}' changed while it was written.");

    /// <summary>Facts of a declared type, fixed once per type so the typed writer's tests on them fold away.</summary>
    private static class Facts<T>
    {
        public static readonly bool IsNullable = Nullable.GetUnderlyingType(typeof(T)) is not null;
        public static readonly bool IsEnum = typeof(T).IsEnum;
        public static readonly bool SignedEnum = typeof(T).IsEnum
            && Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;
    }
}
