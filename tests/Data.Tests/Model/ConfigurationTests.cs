/*
 * Checks the data configuration node as built in code and as read from JSON, along with the
 * profile lookup built from profile definitions. The tests work on DataConfigNode and Profiles
 * objects directly, without starting a framework. BoundEngine supplies the log in which the
 * validation message is looked up.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Configuration;
using Veltrane.Diagnostics;
using Veltrane.Serialization.Json;

namespace Data.Tests.Model;

/// <summary>The "data" node: its defaults, its check and its version upgrade.</summary>
[Collection("Engine")]
public sealed class ConfigurationTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    [Fact]
    public void A_new_node_holds_the_local_and_internal_containers_of_the_default_configuration()
    {
        var node = new DataConfigNode();
        var all = node.GetAllDataContainers();

        // The order matters to the lines below, which take the internal container from index 0 and
        // the local one from index 1.
        Assert.Equal(["Internal", "Local"], all.Select(c => c.key));
        var local = all[1];
        Assert.Equal(("0", SavingMode.Minimal, true), (local.uniqueDataIdentifier, local.savingMode, local.serializeOnThread));
        Assert.Equal("Veltrane.Data.Serialization.BinaryDataSerializer", local.CurrentDataContainerDefinition!.dataSerializerTypeName);
        var internalContainer = all[0];
        Assert.Equal(("-1", SavingMode.ManualOnly, false), (internalContainer.uniqueDataIdentifier, internalContainer.savingMode, internalContainer.CurrentDataContainerDefinition!.enableProfileSupport));
        // Works on a null node because the method is an extension method, and gives an empty
        // sequence instead of throwing.
        Assert.Empty(((DataConfigNode?)null).GetAllDataContainers());
    }

    [Fact]
    public void A_node_read_from_configuration_keeps_the_defaults_it_does_not_name()
    {
        // The JSON names two members; the others must keep the values a new node starts with, as
        // the last two assertions show.
        var config = new Config(JsonParser.ParseJsonToPropertyTree("{\"data\":{\"allowClear\":false,\"profiles\":[{\"key\":\"A\",\"uniqueIdentifier\":\"a\"}]}}", 0, out _));
        var node = config.GetDeserializedPropertyTree<DataConfigNode>("data")!;

        Assert.False(node.allowClear);
        Assert.Equal("a", Assert.Single(node.profiles!).UniqueIdentifier);
        Assert.Equal("Local", node.defaultDataContainerKey);
        Assert.Equal("TaskSaveRequestBatcher", node.saveRequestBatcherTypeName);
    }

    [Fact]
    public void Duplicate_container_keys_fail_validation_naming_each_once()
    {
        var node = new DataConfigNode();
        node.dataContainers.Add(DataConfigNode.CreateLocalContainer());
        node.dataContainers.Add(DataConfigNode.CreateLocalContainer());
        Assert.False(node.Validate());
        // The message is compared as a whole, so the shared key has to appear in it once, however
        // many containers carry it.
        Assert.Contains("DataConfigNode: Data Container keys must be unique. Found duplicated Data Container keys: Local", bound.Log.Messages);
    }

    [Fact]
    public void A_version_one_node_gets_its_serializer_names_from_the_format_and_a_current_node_is_left_alone()
    {
        var node = new DataConfigNode { version = 1 };
        // Set to Json so that the serializer name checked below can be traced to this format. The
        // upgrade moves version 1 to 2, and a second call returns false because nothing is left to
        // upgrade.
        node.dataContainers[0].dataContainerDefinitionHistory[0].serializationFormat = SerializationFormat.Json;
        Assert.True(node.UpgradeVersion());
        Assert.Equal("Veltrane.Data.Serialization.JsonDataSerializer", node.dataContainers[0].CurrentDataContainerDefinition!.dataSerializerTypeName);
        Assert.Equal(2, node.version);
        Assert.False(node.UpgradeVersion());
    }

    [Fact]
    public void Profiles_default_to_one_profile_with_the_empty_identifier()
    {
        var profiles = new Profiles();
        profiles.Initialize([]);
        Assert.Equal(["DefaultProfile"], profiles.GetProfilesKeys());
        Assert.Equal("", profiles.GetProfile("DefaultProfile")!.UniqueIdentifier);
        // Both definitions use the key A, and the first is kept, so the lookup gives "1" and not
        // "2".
        profiles.Initialize([new ProfileDefinition("A", "1"), new ProfileDefinition("A", "2")]);
        Assert.Equal("1", profiles.GetProfile("A")!.UniqueIdentifier);
    }
}
