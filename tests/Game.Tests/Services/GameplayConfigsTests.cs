/*
 * Checks how the match's configuration is loaded and queried. Some tests start a rig with the
 * provider service and read the objects it built from nodes and copied assets, while others parse
 * a JSON fragment straight into one configuration type through the Json helpers. The values left
 * out of a fragment matter as much as those in it, because they show the defaults set at
 * construction. The lookups are checked mainly at their edges: unknown or empty names, an index
 * past the end, duplicate keys and exclusions that leave nothing.
 */
using System.Numerics;
using Configs;
using Game.Tests.Support;
using Project.Services;
using Veltrane;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The match's tuning: the provider's nodes and assets, the AI table lookup, modes and stakes.</summary>
[Collection("Engine")]
public sealed class GameplayConfigsTests
{
    /// <summary>
    /// Each list starts with a nameless entry, so a lookup with an empty name could match it by
    /// accident. The default is called "ignored" so that a result shows plainly when it was the one
    /// chosen.
    /// </summary>
    private const string Ai = """
        "AiGameplayConfig": {
          "aiParamsDefault": { "Name": "ignored", "difficultyPerTrophiesData": [ { "trophiesRange": { "X": 0, "Y": 400 } } ] },
          "aiParamsPerLevel": [ { "Name": "", "powerPerDistance": [] }, { "Name": "Hole1" } ],
          "aiParamsPerArena": [ { "Name": "" }, { "Name": "Forest" } ] }
        """;

    /// <summary>
    /// Copies the packed configuration assets into the rig, because the provider reads those as
    /// well as the nodes passed in.
    /// </summary>
    private static GameRig Rig(string nodes) => new(nodes, [typeof(GameplayConfigsProviderService)], copy: ["Resources/Configs"], withData: false);

    /// <summary>
    /// Columns are level, arena and the name of the expected entry. Empty and null names must fall
    /// through to the next choice and not match the nameless entries.
    /// </summary>
    public static TheoryData<string?, string?, string> Lookups => new()
    {
        { "Hole1", "Forest", "Hole1" },
        { "Hole9", "Forest", "Forest" },
        { "Hole9", "Canyon", "ignored" },
        { "", "", "ignored" },
        { null, null, "ignored" },
        { "", "Forest", "Forest" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_level_entry_wins_over_an_arena_entry_and_the_default_answers_the_rest(string? level, string? arena, string expected)
    {
        var node = Json(Ai);

        Assert.Equal(expected, node.GetAiParams(level, arena).Name);
    }

    [Fact]
    public void The_provider_loads_its_nodes_and_packed_assets_and_a_missing_node_gives_its_defaults()
    {
        using var rig = Rig(Ai);
        var provider = Core.GetService<GameplayConfigsProviderService>()!;

        Assert.Equal("Bundles/Balls/", provider.gameplayParametersConfig!.CharacterPath);
        var ball = provider.ballsConfig!.GetDefaultBallMovementData()!;
        Assert.Equal(10f, ball.maxPuttStrength);
        // Strength is held at both ends: a negative input gives 0, and 20 gives the same strength
        // as 1.
        Assert.Equal(0f, ball.GetPuttStrength(-3f));
        Assert.Equal(ball.GetPuttStrength(1f), ball.GetPuttStrength(20f), 3);
        Assert.InRange(ball.GetPuttStrength(0.3f), 2.5f, 2.7f);
        // An unknown ball name gives null and does not fall back to the default ball.
        Assert.Null(provider.ballsConfig.GetBallData("none"));
        Assert.Null(provider.ballsConfig.GetRandomBallData());
        var curves = provider.gameplayPlayerStatisticsConfig!;
        Assert.Equal(12f, curves.arrowPowerToMaxPower!.Evaluate(100), 3);
        Assert.True(curves.arrowAimToMaxAngle!.Evaluate(100) < curves.arrowAimToMaxAngle.Evaluate(0));
        var difficulty = provider.aiGameplayConfig!.aiParamsDefault.difficultyPerTrophiesData.Single();
        // The node sets only trophiesRange. The look-ahead pair (1, 3) is absent from it and comes
        // from the defaults, so a partly filled entry keeps the rest of its values.
        Assert.Equal((new Vector2(0, 400), new Vector2(1, 3)), (difficulty.trophiesRange, difficulty.lookAheadZonesMinMax));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void After_it_stops_the_provider_still_answers_its_objects()
    {
        // With no nodes at all the provider still creates its objects; the AI configuration then
        // has an empty level list.
        using var rig = Rig("");
        var provider = Core.GetService<GameplayConfigsProviderService>()!;
        var ai = provider.aiGameplayConfig;

        ((ICoreServiceBase)provider).Deinitialize();

        Assert.False(provider.IsInitialized);
        // Stopping must neither clear nor rebuild the objects, so code that still reads them
        // during shutdown gets the same instance.
        Assert.Same(ai, provider.aiGameplayConfig);
        Assert.NotNull(provider.ballsConfig);
        Assert.Empty(ai!.aiParamsPerLevel);
    }

    [Fact]
    public void A_stake_index_past_the_end_takes_the_last_stake_whose_last_arena_is_the_default()
    {
        // Opened here so that the error about the duplicate key can be read from its log further
        // down. The Json helper uses a running engine and does not start another.
        using var bound = new BoundEngine();
        var modes = Json<GameModesConfig>("""
            { "modes": [ { "Name": "StandardMode", "Stakes": [
                { "availableArenas": [ { "ArenaId": "A" } ] }, { "roundTime": 50, "availableArenas": [ { "ArenaId": "A" } ] },
                { "shortRoundTime": 9, "availableArenas": [ { "ArenaId": "A" }, { "ArenaId": "B" }, { "ArenaId": "C" } ],
                  "stakeDatas": [ { "Key": "k", "Value": "1" }, { "Key": "k", "Value": "2" } ] } ] } ] }
            """);
        var mode = modes.GetGameMode("StandardMode")!;
        // Mode names are matched case-sensitively.
        Assert.Null(modes.GetGameMode("standardmode"));
        mode.CacheFields();

        // Index 5 is past the three stakes and takes the last one. Its default arena is the last
        // in its list, "C"; it sets no roundTime, so 60 is the default, while shortRoundTime 9
        // comes from the node.
        var stake = mode.GetGameModeStake(5)!;
        Assert.Equal(("C", 60f, 9f), (stake.GetDefaultArena(), stake.roundTime, stake.shortRoundTime));
        Assert.Equal(50f, mode.GetGameModeStake(1)!.roundTime);
        // For a repeated key the first value stays, "1" here, and the second is reported as an
        // error and dropped.
        Assert.Equal("1", stake.StakeDatas["k"]);
        Assert.Contains("[GameModeStake] Already contains key k", bound.Log.Errors);
        Assert.Equal(["A", "B", "C"], stake.GetAvailableArenaIds());
    }

    [Fact]
    public void A_random_arena_avoids_the_excluded_ones_unless_that_leaves_none()
    {
        using var bound = new BoundEngine();
        var stake = new GameModeStake { availableArenas = [new() { ArenaId = "A" }, new() { ArenaId = "B" }, new() { ArenaId = "C" }] };

        // Only "C" is left after the exclusions, so all 60 draws must give it.
        var drawn = Enumerable.Range(0, 60).Select(_ => stake.GetRandomArena(["A", "B"])).Distinct().ToList();
        // Excluding every arena would leave nothing to draw, so the exclusion is dropped and all
        // three can come up. With 200 draws it is practically impossible for an even choice to
        // miss one.
        var all = Enumerable.Range(0, 200).Select(_ => stake.GetRandomArena(["A", "B", "C"])).Distinct().Order().ToList();
        var free = Enumerable.Range(0, 200).Select(_ => stake.GetRandomArena(null)).Distinct().Order().ToList();

        Assert.Equal(["C"], drawn);
        Assert.Equal(["A", "B", "C"], all);
        Assert.Equal(["A", "B", "C"], free);
        // A stake without arenas gives null, so callers need to handle having no arena.
        Assert.Null(new GameModeStake().GetRandomArena(null));
    }

    [Fact]
    public void Nodes_without_keys_give_their_construction_defaults()
    {
        // An empty object still builds an instance, and each missing key keeps its constructed
        // value. An array without a default, like minutesIntervals, stays null.
        var rate = Json<RateUsConfig>("{}");
        var tutorial = Json<TutorialConfig>("{}");
        var parameters = Json<GameplayParametersConfig>("{}");

        Assert.Equal((3, 7200, (int[]?)null), (rate.minMatchesWon, rate.intervalInMinutesAfterSupportRequest, rate.minutesIntervals));
        Assert.Equal((2, 7, 5, 3), (tutorial.MatchesRequiredForRandomVanities, tutorial.MatchesRequiredForChangeCollisions,
            tutorial.MatchesRequiredForSpecialOffers, tutorial.MatchesRequiredForVictoryAndSupportChest));
        Assert.Equal("Game/MenuCharacterController", parameters.MenuCharacterControllerTemplate);
        Assert.Empty(tutorial.TryGetBannedAiEq(0));
    }

    [Fact]
    public void Forced_bot_equipment_matches_the_arena_and_the_match_or_always_for_the_arena()
    {
        var tutorial = Json<TutorialConfig>("""
            { "ForcedAiEqConfig": [ { "arenaNo": 1, "matchNo": 2, "itemData": [ { "itemId": "bat_a" } ] },
                                    { "arenaNo": 2, "matchNo": 9, "useAlwaysForArena": true, "itemData": [ { "itemId": "bat_b" } ] } ] }
            """);

        Assert.Equal("bat_a", tutorial.TryGetForcedAiEq(1, 2).Single().itemId);
        // Arena 1 matches but match 3 does not, so the answer is an empty list, not null.
        Assert.Empty(tutorial.TryGetForcedAiEq(1, 3));
        // This entry names match 9, yet useAlwaysForArena makes it apply to match 3 as well: only
        // the arena is compared.
        Assert.Equal("bat_b", tutorial.TryGetForcedAiEq(2, 3).Single().itemId);
    }

    /// <summary>
    /// Cuts the text after its first colon, turning a named member such as "AiGameplayConfig": { …
    /// } into the bare object. The fragment may therefore hold just one member.
    /// </summary>
    private static AiGameplayConfig Json(string member) =>
        Json<AiGameplayConfig>(member[(member.IndexOf(':') + 1)..]);

    private static T Json<T>(string json) where T : ConfigNode, new()
    {
        // Starts a temporary engine only when none is running, so a test's own engine and its log
        // stay in use. A null value in a using declaration is simply not disposed.
        using var bound = Runtime.Engine.CurrentOrNull is null ? new BoundEngine() : null;
        // The fragment is wrapped under the key "node" because the configuration is read by key,
        // not from the root.
        var config = new Config(Veltrane.Serialization.Json.JsonParser.ParseJsonToPropertyTree("{ \"node\": " + json + " }", 0, out _));
        return config.GetDeserializedPropertyTree<T>("node")!;
    }
}
