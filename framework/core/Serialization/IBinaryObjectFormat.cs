namespace Veltrane.Serialization;

/// <summary>The binary form of object graphs. The data layer supplies the versioned field-by-field format; type names
/// inside it resolve only through the type registry, and data in an unknown format is refused, never executed.</summary>
public interface IBinaryObjectFormat
{
    byte[] Write(object graph);

    /// <summary>Reads a graph written by <see cref="Write"/>; throws <see cref="InvalidDataException"/> for data in another format.</summary>
    object? Read(ReadOnlySpan<byte> data, Type expectedType);
}
