/*
 * Checks how typed configuration nodes are read from a property tree, cached and kept up to date
 * when the tree changes. The small node types at the top cover the field kinds and key rules. A
 * test loads a configuration from text, asks for a node and in many cases passes a second tree to
 * Update, then looks at the same node object. Refusals are not thrown but logged, so those tests
 * read the environment's error list.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Framework.Tests.Config;

/// <summary>
/// Has one field for each kind that an update treats in its own way: value, text, list, array,
/// dictionary and nested object. The defaults differ from the values in the tests, so that a field
/// left unread is noticed.
/// </summary>
public sealed class RacingConfigNode : ConfigNode
{
    public int laps = 3;
    public string? title = "cup";
    public List<int> scores = [];
    public int[] fixedSlots = [0, 0];
    public Dictionary<string, int> weights = [];
    public RacingRules? rules;
    public int externalUpdates;

    public override string Key => "racing";

    /// <summary>
    /// Counts calls of the node's own hook, which a test compares with the public event.
    /// </summary>
    protected override void OnContentExternallyUpdated() => externalUpdates++;
}

public sealed class RacingRules
{
    public bool strict;
    public float gravity = 1;
}

/// <summary>
/// Opts out of updates: the tree may change, but a node already handed out does not.
/// </summary>
public sealed class FrozenNode : ConfigNode
{
    public int value = 1;

    public override string Key => "frozen";

    public override bool WantsExternalUpdates => false;
}

/// <summary>
/// Declares no key of its own, so its type name has to serve as one.
/// </summary>
public sealed class PlainJsonNode : JsonConfigNode
{
    public int value;
}

[Collection("Engine")]
public sealed class ConfigNodeTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public ConfigNodeTests()
    {
        // Runs before each test, since xUnit makes a new instance each time, so this assembly's
        // types are registered before a node is read.
        ReflectionUtility.Registry.RegisterAll(typeof(ConfigNodeTests).Assembly);
    }

    public void Dispose() => env.Dispose();

    private static Veltrane.Config Load(string text) => new(JsonParser.ParseJsonToPropertyTree(text, 0, out _));

    private static PropertyTree Parse(string text) => JsonParser.ParseJsonToPropertyTree(text, 0, out _);

    [Fact]
    public void A_live_node_is_updated_in_place_and_told_so()
    {
        var config = Load("{\"racing\":{\"laps\":5,\"title\":\"x\",\"scores\":[1],\"weights\":{\"a\":1},\"rules\":{\"strict\":true}}}");
        var node = config.GetConfigNode<RacingConfigNode>("racing")!;
        var events = 0;
        node.UpdatedExternally += () => events++;

        // Holds only what changes. The scores are given as an object whose key is an index, so 9
        // goes to position 3 and the list 1 is filled up with zeros to 1, 0, 0, 9. Weights are
        // merged by key, and in the rules only gravity is touched.
        config.Update(Parse("{\"racing\":{\"laps\":7,\"title\":\"null\",\"scores\":{\"3\":9},\"weights\":{\"b\":2},\"rules\":{\"gravity\":2.5}}}"));

        Assert.Same(node, config.GetConfigNode<RacingConfigNode>("racing"));
        Assert.Equal(7, node.laps);
        // The quoted word is ordinary text; only a bare null, as in the update further down, sets
        // the field to null.
        Assert.Equal("null", node.title);
        Assert.Equal([1, 0, 0, 9], node.scores);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, node.weights);
        Assert.True(node.rules!.strict);
        Assert.Equal(2.5f, node.rules.gravity);
        // Several fields changed, yet hook and event each came once for the whole update.
        Assert.Equal((1, 1), (node.externalUpdates, events));

        config.Update(Parse("{\"racing\":{\"title\":null}}"));
        Assert.Null(node.title);
    }

    [Fact]
    public void An_array_is_never_grown_in_place()
    {
        var config = Load("{\"racing\":{}}");
        var node = config.GetConfigNode<RacingConfigNode>("racing")!;

        // Index 3 lies beyond the two slots. Unlike a list, the array is left as it was, and an
        // error is logged.
        config.Update(Parse("{\"racing\":{\"fixedSlots\":{\"3\":1}}}"));

        Assert.Equal([0, 0], node.fixedSlots);
        Assert.Contains("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!", env.Errors);
    }

    [Fact]
    public void A_node_that_wants_no_updates_keeps_its_values()
    {
        var config = Load("{\"frozen\":{\"value\":1}}");
        var node = config.GetConfigNode<FrozenNode>("frozen")!;

        config.Update(Parse("{\"frozen\":{\"value\":2}}"));

        // The typed node keeps 1 while the tree beneath it already holds 2.
        Assert.Equal(1, node.value);
        Assert.Equal("2", config.GetProperty("frozen/value")!.Value);
    }

    [Fact]
    public void Nodes_are_cached_by_subtree_and_a_type_change_is_reported()
    {
        var config = Load("{\"racing\":{\"laps\":1}}");
        var racing = config.GetConfigNode<RacingConfigNode>("racing");

        // The subtree is already cached as another type. The caller still gets an object of the
        // type asked for, and the clash is logged.
        var frozen = config.GetDeserializedPropertyTree<FrozenNode>("racing");

        Assert.NotNull(frozen);
        Assert.Contains(env.Errors, e => e.StartsWith("Requested property tree as type 'Framework.Tests.Config.FrozenNode' is incompatible with instance cache (type 'Framework.Tests.Config.RacingConfigNode')", StringComparison.Ordinal));
        Assert.NotNull(racing);
    }

    [Fact]
    public void A_missing_subtree_gives_one_default_object()
    {
        var config = new Veltrane.Config();

        var first = config.GetConfigNode<RacingConfigNode>("nowhere");

        // The default object is cached under the path that was asked for, so a second request
        // gives the same instance and not a new one.
        Assert.Same(first, config.GetConfigNode<RacingConfigNode>("nowhere"));
        Assert.Equal(3, first!.laps);
    }

    [Fact]
    public void Plain_json_nodes_are_keyed_by_their_type_name()
    {
        // The key is the full type name, a comma and the assembly name, which is also what the
        // parameterless GetConfigNode looks for.
        var key = Veltrane.Config.GetConfigNodeKey(typeof(PlainJsonNode));
        var config = Load($"{{\"{key}\":{{\"value\":4}}}}");

        Assert.Equal("Framework.Tests.Config.PlainJsonNode, Framework.Tests", key);
        Assert.Equal(4, config.GetConfigNode<PlainJsonNode>()!.value);
        // Overriding Key is not enough here: without a path RacingConfigNode gives null and an
        // error, so such a node has to be requested by its path.
        Assert.Null(config.GetConfigNode<RacingConfigNode>());
        Assert.Contains(env.Errors, e => e.StartsWith("Unable to retrieve config node key for config node of type", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_type_the_field_cannot_hold_is_refused_and_the_declared_type_read()
    {
        // The stored type name points to a class that cannot be assigned to the field. The name is
        // ignored with an error, and the declared type is created.
        var config = Load("{\"racing\":{\"rules\":{\"core_InstanceType\":\"Framework.Tests.Config.FrozenNode, Framework.Tests\"}}}");

        var node = config.GetConfigNode<RacingConfigNode>("racing")!;

        Assert.IsType<RacingRules>(node.rules);
        Assert.Contains(env.Errors, e => e.Contains("is not a 'Framework.Tests.Config.RacingRules'"));
    }
}
