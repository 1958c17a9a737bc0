using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Veltrane.Utility;

namespace Veltrane.Data.Serialization;

/// <summary>Encodes a <see cref="BinarySnapshot"/> into the binary data format.</summary>
internal sealed class BinaryDataWriter
{
    internal static readonly byte[] Magic = "VBD"u8.ToArray();
    internal const byte FormatVersion = 1;

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Dictionary<Type, int> types = [];
    private readonly Dictionary<string, int> names = new(StringComparer.Ordinal);

    public static byte[] Encode(BinarySnapshot snapshot)
    {
        var writer = new BinaryDataWriter();
        writer.Raw(Magic);
        writer.Byte(FormatVersion);
        writer.Value(snapshot);
        return writer.buffer.WrittenSpan.ToArray();
    }

    private void Value(BinarySnapshot snapshot)
    {
        switch (snapshot)
        {
            case BinarySnapshot.Scalar scalar:
                Scalar(scalar.Value);
                break;
            case BinarySnapshot.EnumValue e:
                Tag(BinaryTag.Enum);
                TypeRef(e.Type);
                UInt64(e.Bits);
                break;
            case BinarySnapshot.Bytes bytes:
                Tag(BinaryTag.Bytes);
                VarInt((ulong)bytes.Data.Length);
                Raw(bytes.Data);
                break;
            case BinarySnapshot.Sequence sequence:
                Tag(sequence.Tag);
                TypeRef(sequence.Type);
                VarInt((ulong)sequence.Items.Length);
                foreach (var item in sequence.Items)
                    Value(item);
                break;
            case BinarySnapshot.Map map:
                Tag(BinaryTag.Dictionary);
                TypeRef(map.Type);
                VarInt((ulong)map.Entries.Count);
                foreach (var (key, value) in map.Entries)
                {
                    Value(key);
                    Value(value);
                }
                break;
            case BinarySnapshot.ObjectValue obj:
                Tag(BinaryTag.Object);
                TypeRef(obj.Type);
                VarInt((ulong)obj.Members.Count);
                foreach (var (name, value) in obj.Members)
                {
                    NameRef(name);
                    Value(value);
                }
                break;
        }
    }

    private void Scalar(object? value)
    {
        switch (value)
        {
            case null: Tag(BinaryTag.Null); break;
            case bool b: Tag(b ? BinaryTag.True : BinaryTag.False); break;
            case sbyte v: Tag(BinaryTag.SByte); Byte(unchecked((byte)v)); break;
            case byte v: Tag(BinaryTag.Byte); Byte(v); break;
            case short v: Tag(BinaryTag.Int16); Fixed(2, s => BinaryPrimitives.WriteInt16LittleEndian(s, v)); break;
            case ushort v: Tag(BinaryTag.UInt16); Fixed(2, s => BinaryPrimitives.WriteUInt16LittleEndian(s, v)); break;
            case int v: Tag(BinaryTag.Int32); Fixed(4, s => BinaryPrimitives.WriteInt32LittleEndian(s, v)); break;
            case uint v: Tag(BinaryTag.UInt32); Fixed(4, s => BinaryPrimitives.WriteUInt32LittleEndian(s, v)); break;
            case long v: Tag(BinaryTag.Int64); Int64(v); break;
            case ulong v: Tag(BinaryTag.UInt64); UInt64(v); break;
            case float v: Tag(BinaryTag.Single); Fixed(4, s => BinaryPrimitives.WriteSingleLittleEndian(s, v)); break;
            case double v: Tag(BinaryTag.Double); Fixed(8, s => BinaryPrimitives.WriteDoubleLittleEndian(s, v)); break;
            case decimal v:
                Tag(BinaryTag.Decimal);
                Span<int> bits = stackalloc int[4];
                decimal.GetBits(v, bits);
                foreach (var part in bits)
                    Fixed(4, s => BinaryPrimitives.WriteInt32LittleEndian(s, part));
                break;
            case char v: Tag(BinaryTag.Char); Fixed(2, s => BinaryPrimitives.WriteUInt16LittleEndian(s, v)); break;
            case string text: Text(text); break;
            case DateTime v: Tag(BinaryTag.DateTime); Int64(v.Ticks); Byte((byte)v.Kind); break;
            case TimeSpan v: Tag(BinaryTag.TimeSpan); Int64(v.Ticks); break;
            case Guid v: Tag(BinaryTag.Guid); Fixed(16, s => v.TryWriteBytes(s)); break;
            case DateTimeOffset v:
                Tag(BinaryTag.DateTimeOffset);
                Int64(v.Ticks);
                Fixed(2, s => BinaryPrimitives.WriteInt16LittleEndian(s, (short)v.Offset.TotalMinutes));
                break;
            default:
                throw new InvalidOperationException($"Cannot write binary data: no scalar form for '{value.GetType().FullName}'.");
        }
    }

    /// <summary>UTF-8 for well-formed text; text holding a lone surrogate goes as UTF-16 so it comes back unchanged.</summary>
    private void Text(string text)
    {
        var span = buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length) + 10);
        var status = System.Text.Unicode.Utf8.FromUtf16(text, span[10..], out _, out var written, replaceInvalidSequences: false);
        if (status == OperationStatus.Done)
        {
            // Tag and length go in front of the bytes already encoded after them.
            var head = new byte[11];
            head[0] = (byte)BinaryTag.Utf8String;
            var headLength = 1 + WriteVarInt(head.AsSpan(1), (ulong)written);
            span.Slice(10, written).CopyTo(span[headLength..]);
            head.AsSpan(0, headLength).CopyTo(span);
            buffer.Advance(headLength + written);
            return;
        }
        Tag(BinaryTag.Utf16String);
        VarInt((ulong)text.Length);
        foreach (var c in text)
            Fixed(2, s => BinaryPrimitives.WriteUInt16LittleEndian(s, c));
    }

    private void Utf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        VarInt((ulong)bytes.Length);
        Raw(bytes);
    }

    /// <summary>The first use of a field name writes it; later uses write its number.</summary>
    private void NameRef(string name)
    {
        if (names.TryGetValue(name, out var index))
        {
            VarInt((ulong)index + 1);
            return;
        }
        names[name] = names.Count;
        VarInt(0);
        Utf8(name);
    }

    /// <summary>The first use of a type writes its name; later uses write its number.</summary>
    private void TypeRef(Type type)
    {
        if (types.TryGetValue(type, out var index))
        {
            VarInt((ulong)index + 1);
            return;
        }
        types[type] = types.Count;
        VarInt(0);
        Utf8(ReflectionUtility.StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName ?? type.FullName!));
    }

    private void Tag(BinaryTag tag) => Byte((byte)tag);

    private void Byte(byte value)
    {
        buffer.GetSpan(1)[0] = value;
        buffer.Advance(1);
    }

    private void Int64(long value) => Fixed(8, s => BinaryPrimitives.WriteInt64LittleEndian(s, value));

    private void UInt64(ulong value) => Fixed(8, s => BinaryPrimitives.WriteUInt64LittleEndian(s, value));

    private delegate void SpanWriter(Span<byte> span);

    private void Fixed(int size, SpanWriter write)
    {
        write(buffer.GetSpan(size)[..size]);
        buffer.Advance(size);
    }

    private void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer.GetSpan(bytes.Length));
        buffer.Advance(bytes.Length);
    }

    private void VarInt(ulong value) => buffer.Advance(WriteVarInt(buffer.GetSpan(10), value));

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
}
