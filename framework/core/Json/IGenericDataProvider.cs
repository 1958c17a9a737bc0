namespace Veltrane.Serialization.Json;

/// <summary>An object that keeps the values of its polymorphic fields in a side tree, addressed by field path.</summary>
public interface IGenericDataProvider
{
    PropertyTree GenericData { get; }

    void MarkDirty();

    void UpdateIfDirty();

    PropertyTree? GetGenericData(string path);

    PropertyTree GetOrCreateGenericData(string path);
}
