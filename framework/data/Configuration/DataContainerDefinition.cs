/*
 * Describes one way to store a container's data by naming the classes to use as text, which
 * container setup later resolves by reflection and instantiates. The fields can be filled one by
 * one after the parameterless constructor, or together through the other one, which also derives
 * the text format. The factory method builds a fixed combination of the names declared here.
 */
namespace Veltrane.Data.Configuration;

/// <summary>How one generation of a container is stored: provider, formatter and serializer by full type name.</summary>
[Serializable]
public class DataContainerDefinition
{
    /// <summary>
    /// These names are resolved at run time, so the compiler does not notice when a type is renamed
    /// or moved.
    /// </summary>
    public const string PlayerPrefsProviderTypeName = "Veltrane.Data.PlayerPrefsDataProvider";
    public const string StringFormatterTypeName = "Veltrane.Data.StringContainerToDictionaryProviderFormatter";
    public const string DictionaryFormatterTypeName = "Veltrane.Data.DictionaryContainerFormatter";
    public const string BinarySerializerTypeName = "Veltrane.Data.Serialization.BinaryDataSerializer";
    public const string JsonSerializerTypeName = "Veltrane.Data.Serialization.JsonDataSerializer";

    public string? providerTypeName;
    public string? formatterTypeName;
    public SerializationFormat serializationFormat = SerializationFormat.Binary;
    public string? dataSerializerTypeName = BinarySerializerTypeName;
    public bool enableProfileSupport = true;
    public bool ignoreEmptyPropertiesWhenLoading;

    public DataContainerDefinition()
    {
    }

    public DataContainerDefinition(string providerTypeName, string formatterTypeName, string dataSerializerTypeName, bool enableProfileSupport)
    {
        this.providerTypeName = providerTypeName;
        this.formatterTypeName = formatterTypeName;
        this.dataSerializerTypeName = dataSerializerTypeName;
        this.enableProfileSupport = enableProfileSupport;
        // Only an exact match with JsonSerializerTypeName gives Json; any other serializer name,
        // including one not declared here, gives Binary.
        serializationFormat = dataSerializerTypeName == JsonSerializerTypeName ? SerializationFormat.Json : SerializationFormat.Binary;
    }

    /// <summary>The storage used when a container's configured provider is unavailable.</summary>
    public static DataContainerDefinition CreateDefault(bool enableProfileSupport) =>
        new(PlayerPrefsProviderTypeName, StringFormatterTypeName, BinarySerializerTypeName, enableProfileSupport);
}
