using System.Text.Json.Nodes;

namespace Backend.Tests.Features;

/// <summary>Configuration nodes the live-ops services need beside their own.</summary>
internal static class LiveOpsNodes
{
    /// <summary>A local and a cloud container on the device's preferences, ready at start.</summary>
    public static JsonObject Data() => new()
    {
        ["defaultDataContainerKey"] = "Local",
        ["defaultLocalDataContainerKey"] = "Local",
        ["defaultCloudDataContainerKey"] = "Cloud",
        ["dataContainers"] = new JsonArray(Container("Local", "0"), Container("Cloud", "1")),
    };

    private static JsonObject Container(string key, string id) => new()
    {
        ["key"] = key,
        ["uniqueDataIdentifier"] = id,
        ["savingMode"] = "Minimal",
        ["dataContainerDefinitionHistory"] = new JsonArray(new JsonObject
        {
            ["providerTypeName"] = "Veltrane.Data.PlayerPrefsDataProvider",
            ["formatterTypeName"] = "Veltrane.Data.StringContainerToDictionaryProviderFormatter",
            ["dataSerializerTypeName"] = "Veltrane.Data.Serialization.BinaryDataSerializer",
            ["enableProfileSupport"] = true,
        }),
    };
}

/// <summary>An engine clock the test moves.</summary>
internal sealed class MovableClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 6, 1, 11, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
