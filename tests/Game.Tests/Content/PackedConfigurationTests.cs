/*
 * Holds the packed config.json and a few packed assets against the C# types that read them. The
 * constructor builds an engine, registers the game and backend types on it and parses the
 * configuration, and xunit repeats this for each test case, so an error log belongs to one case.
 * The node theory deserializes a node through Config and then walks its raw tree with UnknownKeys,
 * which asks ElementType whether a type is a list. The other tests load assets and the Forest
 * scene through the engine, or compare names across the arena, game mode and sound nodes.
 */
using System.Collections;
using System.Reflection;
using Configs;
using Project.Services;
using Runtime.Content;
using Tarvik.Backend;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Game.Tests.Content;

/// <summary>
/// Every node and asset the game services read from the packed content loads with no error and no key that its
/// type does not have (a misspelt key would silently keep the default), and the nodes agree with each other.
/// </summary>
[Collection("Engine")]
public sealed class PackedConfigurationTests : IDisposable
{
    private readonly BoundEngine bound = new(folder => BoundEngine.Options(folder, contentRoot: RepositoryContent.Root));
    private readonly Config config;

    public PackedConfigurationTests()
    {
        GameTypes.Register(bound.Engine);
        BackendTypes.Register(bound.Engine);
        // Read straight from the repository's content folder, the same root that the engine is
        // given as its content root.
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json"));
        config = new Config(JsonParser.ParseJsonToPropertyTree(text, 0, out _));
    }

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Each row pairs a configuration key with the type that reads it, and only the rows listed are
    /// checked, so a new configuration type needs its own row here.
    /// </summary>
    public static TheoryData<string, Type> Nodes => new()
    {
        { "data", typeof(Veltrane.Data.Configuration.DataConfigNode) },
        { TutorialConfig.ConfigKey, typeof(TutorialConfig) },
        { DataConfigExtension.ConfigKey, typeof(DataConfigExtension) },
        { UiConfigExtension.ConfigKey, typeof(UiConfigExtension) },
        { ArenasConfig.ConfigKey, typeof(ArenasConfig) },
        { AiGameplayConfig.ConfigKey, typeof(AiGameplayConfig) },
        { GameplayParametersConfig.ConfigKey, typeof(GameplayParametersConfig) },
        { GameModesConfig.ConfigKey, typeof(GameModesConfig) },
        { ComponentsConfig.ConfigKey, typeof(ComponentsConfig) },
        { GameplayControlsConfig.ConfigKey, typeof(GameplayControlsConfig) },
        { ItemsRendererConfig.ConfigKey, typeof(ItemsRendererConfig) },
        { FirebaseWrapperConfig.ConfigKey, typeof(FirebaseWrapperConfig) },
        { Veltrane.Initialization.ServicesFacadeConfigNode.ConfigKey, typeof(Veltrane.Initialization.ServicesFacadeConfigNode) },
        { Veltrane.Firebase.FirebaseRemoteConfigConfigNode.ConfigKey, typeof(Veltrane.Firebase.FirebaseRemoteConfigConfigNode) },
        { Project.Analytics.AnalyticsConfig.ConfigKey, typeof(Project.Analytics.AnalyticsConfig) },
        { CameraConfig.ConfigKey, typeof(CameraConfig) },
        { CameraFocusConfig.ConfigKey, typeof(CameraFocusConfig) },
        { Tarvik.Backend.Inventory.PlayFab.PlayFabInventoryConfigNode.ConfigKey, typeof(Tarvik.Backend.Inventory.PlayFab.PlayFabInventoryConfigNode) },
        { Tarvik.Backend.Currencies.PlayFab.PlayFabCurrencyConfigNode.ConfigKey, typeof(Tarvik.Backend.Currencies.PlayFab.PlayFabCurrencyConfigNode) },
    };

    [Theory]
    [MemberData(nameof(Nodes))]
    public void A_node_reads_with_no_error_and_every_key_is_a_field_of_its_type(string key, Type type)
    {
        // A missing node fails here. The raw tree is kept because UnknownKeys needs the keys as
        // written, and the deserialized object no longer shows which of them found no field.
        var tree = config.GetPropertyTree(key);
        Assert.NotNull(tree);

        // The node type is known only at run time, so the generic method is closed over it by
        // reflection. The parameter list picks the overload that takes a single string.
        var node = typeof(Config).GetMethod(nameof(Config.GetDeserializedPropertyTree), [typeof(string)])!.MakeGenericMethod(type).Invoke(config, [key]);

        Assert.NotNull(node);
        Assert.Empty(bound.Log.Errors);
        Assert.Empty(UnknownKeys(tree!, type, key));
    }

    [Theory]
    [InlineData("Configs/BallsConfig", typeof(BallsConfig))]
    [InlineData("Configs/GameplayPlayerStatisticsConfig", typeof(GameplayPlayerStatisticsConfig))]
    [InlineData("Configs/ReplayConfig", typeof(ReplayConfig))]
    [InlineData("Configs/GolfBallCameraConfig", typeof(GolfBallCameraConfig))]
    [InlineData("Configs/IntroCameraPathsConfig", typeof(CameraPathConfig))]
    public void A_data_asset_loads_with_no_error(string path, Type type)
    {
        // IsType wants exactly this type: null fails, and so does a derived type.
        Assert.IsType(type, bound.Engine.Resources.Load(path, type));
        Assert.Empty(bound.Log.Errors);
    }

    [Fact]
    public void The_offline_window_and_the_forest_scene_load_with_no_error()
    {
        Assert.NotNull(bound.Engine.Resources.Load<Template>("Windows/WaitForInternetWindow"));
        var scene = bound.Engine.Scenes.LoadSceneAsync("Forest", Runtime.Scenes.SceneLoadMode.Additive);
        // The scene loads over frames and on workers: bounded by real time, not by a frame count.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The loop ends on success or on the deadline, so the assertion below it is what tells the
        // two apart. Each pass runs one frame of 1/60 s and then sleeps for a millisecond to leave
        // the workers some time.
        while (!scene.IsDone && DateTime.UtcNow < deadline)
        {
            bound.Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(scene.IsDone, "The forest scene did not load within 10 s.");

        Assert.Null(scene.Error);
        Assert.NotNull(bound.Engine.Find("Sun"));
        Assert.Empty(bound.Log.Errors);
    }

    [Fact]
    public void Arenas_modes_levels_and_sounds_name_each_other_consistently()
    {
        var arenas = config.GetDeserializedPropertyTree<ArenasConfig>(ArenasConfig.ConfigKey)!;
        var modes = config.GetDeserializedPropertyTree<GameModesConfig>(GameModesConfig.ConfigKey)!;
        // Without a soundsData list the set is empty, and the first arena's music then fails its
        // assertion by name instead of ending in a null reference.
        var sounds = config.GetPropertyTree("audio")!.GetPropertyTree("soundsData") is { } list
            ? list.PropertyTrees.Select(p => p.Value.GetProperty("key")?.Value).ToHashSet() : [];

        // The order counts as well as the names: the next line reads the arenas by index, Forest
        // at 0 as built in and Canyon at 1 as coming from a bundle.
        Assert.Equal(["Forest", "Canyon"], arenas.Arenas.Select(a => a.ArenaId));
        Assert.Equal((false, true), (arenas.Arenas[0].IsArenaFromBundle, arenas.Arenas[1].IsArenaFromBundle));
        foreach (var arena in arenas.Arenas)
        {
            Assert.Contains(arena.arenaMusic, sounds);
            Assert.Contains(arena.arenaAmbientSound, sounds);
            foreach (var level in arena.AvailableLevels)
                Assert.Contains(arenas.ArenasLevels, l => l.Name == level.levelName);
        }
        // The path and the name are joined with no separator, so the configured path has to end
        // with its own.
        Assert.True(bound.Engine.Resources.Exists(arenas.ArenaLevelsPrefabsPath + "TestCourse", typeof(Template)));
        Assert.True(File.Exists(Path.Combine(RepositoryContent.Root, "Packs", "arena-canyon", "Resources", "Levels", "Canyon01.json")));
        Assert.True(File.Exists(Path.Combine(RepositoryContent.Root, "Scenes", "Forest.json")));
        foreach (var name in new[] { "StandardMode", "Skillshot", "TutorialMode" })
            foreach (var stake in modes.GetGameMode(name)!.Stakes)
                Assert.All(stake.GetAvailableArenaIds(), id => Assert.Contains(arenas.Arenas, a => a.ArenaId == id));
        // Compares counts only: StandardMode has as many stakes as there are standard arenas. The
        // loop above is what ties the stakes' arena ids to real arenas.
        Assert.Equal(arenas.Arenas.Count(a => a.IsStandardArena), modes.GetGameMode("StandardMode")!.Stakes.Count);
    }

    /// <summary>The paths of keys in the tree that no serializable field of the type (or its alias) takes, recursively.</summary>
    private static List<string> UnknownKeys(PropertyTree tree, Type type, string path)
    {
        var unknown = new List<string>();
        // The keys of a dictionary are data, not field names, so none of them is reported. Only
        // the child trees are followed, each against the value type, which is the last generic
        // argument: Foo for Dictionary<string, Foo>.
        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            var valueType = type.GetGenericArguments().LastOrDefault() ?? typeof(object);
            foreach (var (key, child) in tree.PropertyTrees)
                unknown.AddRange(UnknownKeys(child, valueType, $"{path}/{key}"));
            return unknown;
        }
        // List entries are not matched to fields either. The entry's key goes into the path in
        // brackets, so a bad key x in entry 0 of a/b is reported as a/b[0]/x.
        if (ElementType(type) is { } element)
        {
            foreach (var (key, child) in tree.PropertyTrees)
                unknown.AddRange(UnknownKeys(child, element, $"{path}[{key}]"));
            return unknown;
        }
        var fields = JsonUtility.GetSerializableFields(type);
        // A key is accepted under the field's own name or under its alias, and both comparisons
        // are case-sensitive.
        FieldInfo? Field(string key) => fields.FirstOrDefault(f => f.Name == key || f.GetCustomAttribute<SerializeToJsonAsAttribute>()?.Alias == key);
        // Plain values are checked by key alone. The serializer's type key names no field, so it
        // is let through.
        foreach (var (key, _) in tree.Properties)
            if (key != JsonSerializer.EncodedTypeKey && Field(key) is null)
                unknown.Add($"{path}/{key}");
        foreach (var (key, child) in tree.PropertyTrees)
        {
            // An unknown subtree is reported once, at its root, and not entered, as there is no
            // type to hold its children against. A known one is followed into the field's type,
            // unless that is a primitive or a string, which have no fields to match.
            if (Field(key) is not { } field)
                unknown.Add($"{path}/{key}");
            else if (!field.FieldType.IsPrimitive && field.FieldType != typeof(string))
                unknown.AddRange(UnknownKeys(child, field.FieldType, $"{path}/{key}"));
        }
        return unknown;
    }

    /// <summary>
    /// Gives Foo for Foo[] and for List&lt;Foo&gt;, and null for the rest, including other
    /// collections such as HashSet&lt;Foo&gt;. Null sends UnknownKeys on to match keys against the
    /// type's fields.
    /// </summary>
    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;
}
