/*
 * Reads the configuration file that the game ships from the source tree and holds it against the
 * types and constants of the code. The constructor parses the same text twice: as a Config, which
 * yields typed nodes, and as raw JSON, which still shows members that no type reads. One test pins
 * the two containers, the other the tag list and the part limits. A failure here means that
 * players' stored data might no longer be found, so the expected values are not to be adjusted
 * lightly.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.Data.Configuration;
using Veltrane.PlayFab;
using Veltrane.PlayFab.Configuration;
using Veltrane.Serialization.Json;

namespace Backend.Tests.CloudSave;

/// <summary>The game's packed configuration keeps its containers where the stored data is: "Local" as the built-in
/// default, "Cloud" on the tag-split provider under the identifier every cloud key carries.</summary>
[Collection("Engine")]
public sealed class PackedConfigurationTests : IDisposable
{
    private readonly BoundEngine bound = new();
    private readonly Config config;
    private readonly JsonObject json;

    public PackedConfigurationTests()
    {
        // Done before the tests look up provider and formatter names in the type registry.
        Tarvik.Backend.BackendTypes.Register(bound.Engine);
        var text = File.ReadAllText(Path.Combine(Here(), "..", "..", "..", "content", "Resources", "Core", "config.json"));
        config = new Config(JsonParser.ParseJsonToPropertyTree(text, 0, out _));
        json = JsonNode.Parse(text)!.AsObject();
    }

    public void Dispose() => bound.Dispose();

    [Fact]
    public void The_cloud_container_is_the_tag_split_one_under_identifier_1_and_the_local_one_is_the_built_in_default()
    {
        var node = config.GetDeserializedPropertyTree<DataConfigNode>(DataConfigNode.ConfigKey)!;
        // Found through the configured default key, so this also proves that the key names exactly
        // one container in the list.
        var cloud = Assert.Single(node.dataContainers, c => c.key == node.defaultCloudDataContainerKey);
        Assert.Equal("Cloud", cloud.key);
        // Part of every key the cloud holds ("chunk_1__<tag>"): changing it loses every player's cloud save.
        Assert.Equal("1", cloud.uniqueDataIdentifier);
        var current = cloud.CurrentDataContainerDefinition!;
        Assert.Equal(typeof(PlayerDataPlayFabTagsCompressedDataProvider).FullName, current.providerTypeName);
        Assert.Equal(typeof(Veltrane.Data.StringContainerToDictionaryProviderNoChunkFormatter).FullName, current.formatterTypeName);
        Assert.Equal(DataContainerDefinition.JsonSerializerTypeName, current.dataSerializerTypeName);
        Assert.False(current.enableProfileSupport);
        Assert.Equal(Veltrane.Data.SavingMode.Minimal, cloud.savingMode);
        // The configuration names types by plain strings, which the compiler does not check.
        // Resolving them here reveals a name that the registry does not know.
        foreach (var type in new[] { current.providerTypeName, current.formatterTypeName })
            Assert.True(Veltrane.Utility.ReflectionUtility.Registry.TryResolve(type!, out var resolved, out _) && resolved is not null, type);

        var local = Assert.Single(node.dataContainers, c => c.key == "Local");
        // The expected values come from the code's own default and not from literals, so a change
        // to either side alone fails the test.
        var builtIn = DataConfigNode.CreateLocalContainer();
        Assert.Equal(builtIn.uniqueDataIdentifier, local.uniqueDataIdentifier);
        Assert.Equal(builtIn.savingMode, local.savingMode);
        Assert.Equal(builtIn.serializeOnThread, local.serializeOnThread);
        var localDefinition = local.CurrentDataContainerDefinition!;
        var builtInDefinition = builtIn.CurrentDataContainerDefinition!;
        Assert.Equal((builtInDefinition.providerTypeName, builtInDefinition.formatterTypeName, builtInDefinition.dataSerializerTypeName, builtInDefinition.enableProfileSupport),
            (localDefinition.providerTypeName, localDefinition.formatterTypeName, localDefinition.dataSerializerTypeName, localDefinition.enableProfileSupport));
        // The internal container must not share its key with an entry of the list.
        Assert.Null(node.dataContainers.FirstOrDefault(c => c.key == node.internalDataContainer?.key));
    }

    [Fact]
    public void The_tag_list_and_the_part_counts_read_with_every_key_a_field()
    {
        var tags = config.GetDeserializedPropertyTree<PlayerDataPlayFabTagsCompressedDataConfig>(PlayerDataPlayFabTagsCompressedDataConfig.ConfigKey)!;
        // The list holds one empty tag and is not itself empty.
        Assert.Equal([""], tags.tags);
        Assert.Equal(275000, tags.tagValueSizeLimit);
        var parts = config.GetDeserializedPropertyTree<PlayFabDataProviderConfigNode>(PlayFabDataProviderConfigNode.ConfigKey)!;
        Assert.Equal((3, 3, 3), (parts.MaxSplitDataPartsPlayerData, parts.MaxSplitDataPartsPlayerDataCompressed, parts.MaxSplitDataPartsPlayerDataCompressedTags));
        // Walks the raw JSON because a typed node would not show a member it has no field for.
        // GetField looks for a public field of exactly this name, so a misspelled key or one in
        // the wrong case fails.
        foreach (var (key, type) in new[] { (PlayerDataPlayFabTagsCompressedDataConfig.ConfigKey, typeof(PlayerDataPlayFabTagsCompressedDataConfig)), (PlayFabDataProviderConfigNode.ConfigKey, typeof(PlayFabDataProviderConfigNode)) })
            foreach (var (member, _) in json[key]!.AsObject())
                Assert.True(type.GetField(member) is not null, $"\"{key}\" has \"{member}\", which {type.Name} does not read");
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the configuration is found
    /// from there, three folders up, and not from the build output. The source tree must therefore
    /// be present when the tests run.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
