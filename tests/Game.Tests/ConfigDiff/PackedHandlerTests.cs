/*
 * Holds the shipped config.json to what the Firebase diff depends on: the facade node must name
 * FirebaseCoreConfigDiffHandler, wait up to 10 seconds for it, and the Firebase node must give the
 * key to read.
 */
using Project.ConfigDiff;
using Veltrane.Initialization;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Game.Tests.ConfigDiff;

[Collection("Engine")]
public sealed class PackedHandlerTests
{
    [Fact]
    public void The_packed_configuration_names_the_game_handler_and_the_facade_waits_for_it()
    {
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, contentRoot: RepositoryContent.Root));
        // Registers the game's types with the engine before the lookup below turns the handler's
        // name into a type.
        GameTypes.Register(bound.Engine);
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json"));
        var config = new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(text, 0, out _));
        var node = config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey)!;

        // Compares the resolved type and not the text, so a former name of the handler would pass
        // as well.
        Assert.Equal(typeof(FirebaseCoreConfigDiffHandler), ReflectionUtility.GetTypeIncludingFormerNames(node.remoteConfigHandlerTypeName, typeof(IRemoteConfigHandler)));
        Assert.True(node.waitForRemoteConfig);
        Assert.Equal(10f, node.remoteConfigWaitTimeout);
        Assert.Equal("CORE_CONFIG_DIFF", config.GetProperty("core_firebaseRemoteConfig/coreDiffKey")!.Value);
    }
}
