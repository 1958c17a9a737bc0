/*
 * Checks how the JSON layer describes configuration types as a schema and how it stores fields
 * marked [GenericObject] in a side tree of string values. The small types at the top exist to be
 * reflected over, and the constructor registers this assembly before a test asks for them. The
 * generic-data tests start either from hand-written side-tree text or from a live object, which
 * FillGenericDataForObject turns into a tree. That tree then goes as text into a second node,
 * whose JSON is checked. xUnit builds a new instance per test, so each one gets its own
 * CoreTestEnvironment.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.Utility;
using JsonFacade = Veltrane.Serialization.Json.Json;

namespace Framework.Tests.Json;

/// <summary>
/// Has no members, so the concrete class of a value has to be stored beside it, as
/// core_InstanceType, for the value to be read back.
/// </summary>
public interface IReward
{
}

public sealed class CoinReward : IReward
{
    public int coins;
}

public sealed class GemReward : IReward
{
    public int gems;
}

/// <summary>
/// The gap between 0 and 5 shows that the schema reports the declared number and not the position:
/// B must come out as "5", not "1".
/// </summary>
public enum Tier
{
    A = 0,
    B = 5,
}

/// <summary>
/// Two names share the value 0, and Top fits neither int nor long. Code that goes through a signed
/// type or drops aliases fails on this enum.
/// </summary>
public enum Span64 : ulong
{
    Zero = 0,
    Nothing = 0,
    Top = ulong.MaxValue,
}

public sealed class Stamped : SerializedConfigNode
{
    [GenericObject]
    public DateTime when;

    [GenericObject]
    public Guid id;

    [GenericObject]
    public TimeSpan span;

    [GenericObject]
    public Span64 span64;

    [GenericObject]
    public Dictionary<string, Guid> ids = [];

    public override string Key => "stamped";
}

/// <summary>
/// The schema test compares property names in declaration order, so moving a field here breaks it.
/// The nested field refers back to its own type, so a generator that follows fields without
/// remembering described types would not finish.
/// </summary>
public sealed class RewardTable
{
    public IReward? first;
    public List<IReward> all = [];
    public List<int> weights = [];
    public byte flags;
    public Tier tier;
    public RewardTable? nested;
}

public sealed class GenericNode : SerializedConfigNode
{
    [GenericObject]
    public IReward? reward;

    [GenericObject]
    public int count;

    public override string Key => "generic";
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which keeps their
/// environments from overlapping.
/// </summary>
[Collection("Engine")]
public sealed class JsonSchemaAndGenericDataTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the environment exists by the
    /// time types are registered.
    /// </summary>
    private readonly CoreTestEnvironment env = new();

    public JsonSchemaAndGenericDataTests()
    {
        ReflectionUtility.Registry.RegisterAll(typeof(JsonSchemaAndGenericDataTests).Assembly);
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void The_schema_lists_implementations_and_describes_each_type_once()
    {
        var schema = JsonSchemaGenerator.Generate(typeof(RewardTable));

        var table = Assert.IsType<ComplexSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(RewardTable)));
        Assert.Equal(["first", "all", "weights", "flags", "tier", "nested"], table.properties.Keys);
        // An interface field lists the full names of its implementations. The list is exact, so a
        // further IReward class in this assembly would have to be added here.
        Assert.Equal([typeof(CoinReward).FullName!, typeof(GemReward).FullName!], table.properties["first"].possibleTypesId);
        Assert.True(table.properties["first"].isGeneric);
        // A list takes two steps: the field refers to the id of an array definition, and that
        // definition's element carries the possible types.
        var all = Assert.IsType<ArraySchemaTypeDefinition>(schema.GetTypeDefinitionForRef(table.properties["all"].possibleTypesId.Single()));
        Assert.Equal([typeof(CoinReward).FullName!, typeof(GemReward).FullName!], all.element.possibleTypesId);
        Assert.IsType<ComplexSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(GemReward)));
        // The list id is built from the element's full name, giving List<System.Int32>, while the
        // element itself refers to the short id int.
        Assert.Equal($"List<{typeof(int).FullName}>", table.properties["weights"].possibleTypesId.Single());
        Assert.Equal(["int"], schema.GetFieldDefinition("element", typeof(List<int>))!.possibleTypesId);
        Assert.Equal(SchemaTypes.Integer, schema.GetTypeDefinitionForRef("int")!.type);
        Assert.Empty(Assert.IsType<ComplexSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(byte))).properties);
        var tier = Assert.IsType<EnumSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(Tier)));
        Assert.Equal(new Dictionary<string, string> { ["A"] = "0", ["B"] = "5" }, tier.values);
        Assert.Equal("integer", tier.insertType);
        // Compares references: asking again returns the definition already made, not an equal
        // copy.
        Assert.Same(table, schema.GetTypeDefinition(typeof(RewardTable)));
    }

    [Fact]
    public void Generic_fields_are_written_from_the_side_tree()
    {
        // The fields reward and count stay at null and 0, so the 7 and 3 in the output can come
        // only from the side tree.
        var node = new GenericNode
        {
            serializedGenericData = "{\"reward\":{\"core_InstanceType\":\"Framework.Tests.Json.GemReward, Framework.Tests\",\"gems\":{\"core_InstanceValue\":\"7\"}},\"count\":{\"core_InstanceValue\":\"3\"}}",
        };

        var text = JsonFacade.SerializeToString(node);

        // The core_InstanceValue wrapper is gone and "7" has become a bare number, because the
        // type of gems is known. The type name stays, since the field is declared as an interface.
        Assert.Contains("\"reward\":{\"core_InstanceType\":\"Framework.Tests.Json.GemReward, Framework.Tests\",\"gems\":7}", text);
        Assert.Contains("\"count\":3", text);
        // The fragments above could also match broken text, so the whole output must parse as
        // well.
        Assert.NotNull(JsonParser.ParseJsonToPropertyTree(text, 0, out _));
        var back = JsonFacade.DeserializeFromString<GenericNode>(text)!;
        Assert.Equal(7, Assert.IsType<GemReward>(back.reward).gems);
    }

    [Fact]
    public void Enumerations_wider_than_32_bits_and_aliases_are_described()
    {
        var schema = JsonSchemaGenerator.Generate(typeof(Stamped));

        var span = Assert.IsType<EnumSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(Span64)));
        Assert.Equal(new Dictionary<string, string> { ["Nothing"] = "0", ["Zero"] = "0", ["Top"] = "18446744073709551615" }, span.values);
    }

    [Fact]
    public void Generic_dates_identifiers_spans_and_wide_enumerations_keep_their_values()
    {
        // The dictionary key holds a quote, so the escaping of keys is covered as well as that of
        // values.
        var node = new Stamped
        {
            when = new DateTime(2025, 6, 7, 8, 9, 10, DateTimeKind.Utc),
            id = new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"),
            span = TimeSpan.FromMinutes(90),
            span64 = Span64.Top,
            ids = new() { ["a\"b"] = new Guid("7c9e6679-7425-40de-944b-e07fc1f90ae7") },
        };

        JsonSerializer.FillGenericDataForObject(node, node);
        // The second node receives only the text. Its own fields are at their defaults, so the
        // output cannot come from live values.
        var text = JsonFacade.SerializeToString(new Stamped { serializedGenericData = JsonParser.GetJsonFromPropertyTree(node.GenericData) });

        Assert.Contains("\"when\":\"2025-06-07T08:09:10.0000000Z\"", text);
        Assert.Contains("\"id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\"", text);
        Assert.Contains("\"span\":\"01:30:00\"", text);
        Assert.Contains("\"span64\":18446744073709551615", text);
        Assert.Contains("\"ids\":{\"a\\\"b\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\"}", text);
        var back = JsonFacade.DeserializeFromString<Stamped>(text)!;
        Assert.Equal((node.when, node.id, node.span, node.span64), (back.when, back.id, back.span, back.span64));
        // DateTime equality compares ticks and ignores Kind, so the tuple above would also match a
        // date that had lost its UTC mark.
        Assert.Equal(DateTimeKind.Utc, back.when.Kind);
        Assert.Equal(node.ids, back.ids);
    }

    [Fact]
    public void Generic_data_made_from_a_live_object_writes_the_same_values()
    {
        var node = new GenericNode { reward = new CoinReward { coins = 12 }, count = 4 };

        JsonSerializer.FillGenericDataForObject(node, node);
        var text = JsonFacade.SerializeToString(new GenericNode { serializedGenericData = JsonParser.GetJsonFromPropertyTree(node.GenericData) });

        Assert.Contains("\"reward\":{\"core_InstanceType\":\"Framework.Tests.Json.CoinReward, Framework.Tests\",\"coins\":12}", text);
        Assert.Contains("\"count\":4", text);
    }

    [Fact]
    public void Old_generic_nodes_convert_to_the_tree_form()
    {
        var provider = new LegacyProvider();
        // The leaf value sits in a flat list and is joined to its parent by propertyGuid: the
        // child named gems points to "c", which holds 7.
        provider.GenericObjects.Add(new GenericObjectNode { propertyGuid = "c", value = "7", type = "System.Int32" });
        provider.RootGenericObjects.Add(new GenericObjectNode
        {
            propertyGuid = "r", path = "outer/reward", type = "Framework.Tests.Json.GemReward, Framework.Tests",
            children = [new GenericObjectNodeChild { name = "gems", propertyGuid = "c" }],
        });

        var tree = LegacyGenericDataConverter.ConvertLegacyGenericDataToContainer(provider);

        // The path outer/reward becomes nested objects, the child's name becomes a key, and each
        // old node keeps its type name, even the plain int.
        Assert.Equal("{\"outer\":{\"reward\":{\"core_InstanceType\":\"Framework.Tests.Json.GemReward, Framework.Tests\",\"gems\":{\"core_InstanceType\":\"System.Int32\",\"core_InstanceValue\":\"7\"}}}}",
            JsonParser.GetJsonFromPropertyTree(tree));
    }

    private sealed class LegacyProvider : ILegacyGenericDataProvider
    {
        public List<GenericObjectNode> RootGenericObjects { get; } = [];

        public List<GenericObjectNode> GenericObjects { get; } = [];
    }

    [Fact]
    public void Generic_data_is_created_along_paths_and_written_back_when_dirty()
    {
        var node = new GenericNode();

        // Both levels of the path are missing at this point and are created on the way.
        node.GetOrCreateGenericData("reward/inner").AddProperty("core_InstanceValue", "1");
        node.MarkDirty();
        node.OnWillSerialize();

        Assert.Equal("{\"reward\":{\"inner\":{\"core_InstanceValue\":\"1\"}}}", node.serializedGenericData);
        Assert.NotNull(node.GetGenericData("reward/inner"));
        // A plain lookup yields null for a missing path, where GetOrCreateGenericData would have
        // added it.
        Assert.Null(node.GetGenericData("reward/missing"));
        Assert.False(node.isUpToDateWithConfig);
    }
}
