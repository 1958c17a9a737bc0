/*
 * Checks that a value stored under an older version of its property is brought up to date while
 * the framework loads it. Config builds the JSON that declares "score" and its converters, and
 * Store writes an old value through a container of its own. StartFramework then loads that value
 * and runs the converters it still lacks. The order is therefore fixed: environment, converter
 * registration, Store, start, assertions.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Utility;

namespace Data.Tests.Model;

/// <summary>Doubles a stored integer: one format upgrade of a property's value.</summary>
public sealed class DoubleIt : ISmartPropertyConverter
{
    /// <summary>
    /// The cast unboxes, so the stored value has to be exactly an int; a null or another type would
    /// throw.
    /// </summary>
    public ISmartProperty ConvertSmartProperty(ISmartProperty property) => new SmartProperty<int>((int)property.Value! * 2);
}

/// <summary>Adds one: a second upgrade.</summary>
public sealed class AddOne : ISmartPropertyConverter
{
    public ISmartProperty ConvertSmartProperty(ISmartProperty property) => new SmartProperty<int>((int)property.Value! + 1);
}

/// <summary>Stored values older than their property's definition are converted when loaded.</summary>
[Collection("Engine")]
public sealed class ConverterTests
{
    private static string Config(params string[] converters) =>
        "{\"dataContainers\":[{\"key\":\"Local\",\"uniqueDataIdentifier\":\"0\",\"propertiesDefinitions\":[{\"key\":\"score\",\"converters\":[" +
        string.Join(",", converters.Select(c => "\"" + c + "\"")) +
        "]}],\"dataContainerDefinitionHistory\":[{\"providerTypeName\":\"Veltrane.Data.PlayerPrefsDataProvider\",\"formatterTypeName\":\"Veltrane.Data.StringContainerToDictionaryProviderFormatter\"}]}]}";

    private static void Store(DataEnvironment env, int value, uint version)
    {
        var container = new StringSerializedDataContainer();
        // The provider, identifier "0" and formatter repeat those in Config, so the framework
        // finds this value under the container it sets up.
        container.SetupProvider(new PlayerPrefsDataProvider { DataIdentifier = "0", ProfileIdentifier = "" },
            "Veltrane.Data.StringContainerToDictionaryProviderFormatter", "Veltrane.Data.Serialization.BinaryDataSerializer");
        container.Initialize(null);
        // Saved synchronously, so the value is in storage before the framework starts.
        container.SaveAll(new Dictionary<string, PropertyData> { ["score"] = new("score", new SmartProperty<int>(value), "Local", "", version) }, true, null);
    }

    /// <summary>
    /// The stored version is the index of the first converter to run. From 0, 5 is doubled to 10
    /// and then becomes 11; from 1 the doubling is skipped and 5 becomes 6; from 2 nothing is left
    /// to run. The reverse order would give 12 for the first case.
    /// </summary>
    [Theory]
    [InlineData(0u, 11)]
    [InlineData(1u, 6)]
    [InlineData(2u, 5)]
    public void Converters_from_the_stored_version_on_run_in_order(uint storedVersion, int expected)
    {
        using var env = new DataEnvironment(Config("Data.Tests.Model.DoubleIt", "Data.Tests.Model.AddOne"));
        ReflectionUtility.Registry.Register([typeof(DoubleIt), typeof(AddOne)]);
        Store(env, 5, storedVersion);

        env.StartFramework();

        Assert.Equal(expected, env.Data.GetProperty("score", 0)!.Value);
        env.Service.Properties.TryGetPropertyData("score", out var record);
        Assert.Equal(2u, record!.Version);
    }

    [Fact]
    public void A_converter_that_cannot_be_made_leaves_the_value_and_version_as_stored()
    {
        // The first converter could be made and would give 10, yet the value stays 5: one missing
        // converter stops the whole upgrade, and the version stays 0 with it.
        using var env = new DataEnvironment(Config("Data.Tests.Model.DoubleIt", "No.Such.Converter"));
        ReflectionUtility.Registry.Register([typeof(DoubleIt)]);
        Store(env, 5, 0);

        env.StartFramework();

        Assert.Equal(5, env.Data.GetProperty("score", 0)!.Value);
        env.Service.Properties.TryGetPropertyData("score", out var record);
        Assert.Equal(0u, record!.Version);
        Assert.Contains(env.Errors, e => e.Contains("Unable to create converter 'No.Such.Converter'"));
    }
}
