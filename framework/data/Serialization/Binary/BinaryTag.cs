namespace Veltrane.Data.Serialization;

/// <summary>The one-byte kind that starts every value of the binary data format (see framework/data/README.md).</summary>
internal enum BinaryTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    SByte = 3,
    Byte = 4,
    Int16 = 5,
    UInt16 = 6,
    Int32 = 7,
    UInt32 = 8,
    Int64 = 9,
    UInt64 = 10,
    Single = 11,
    Double = 12,
    Decimal = 13,
    Char = 14,
    Utf8String = 15,
    Utf16String = 16,
    DateTime = 17,
    TimeSpan = 18,
    Guid = 19,
    DateTimeOffset = 20,
    Enum = 21,
    Array = 22,
    Collection = 23,
    Dictionary = 24,
    Object = 25,
    Bytes = 26,
}
