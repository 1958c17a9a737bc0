namespace Veltrane.Serialization.Json;

/// <summary>A type that is written and read only through its own tree.</summary>
public interface ICustomJsonSerialization
{
    PropertyTree Serialize();

    void Deserialize(PropertyTree propertyTree);
}
