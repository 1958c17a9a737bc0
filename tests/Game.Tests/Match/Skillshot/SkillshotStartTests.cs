/*
 * Checks how a premium flag and a list of forced items become a match request with its arena,
 * level and player statistics. The flag picks the stake, the stake gives the arena and the level
 * list, and the spy's current cycle picks one level from that list. Most tests call MatchRequests
 * directly; one fires the start event on the bus and reads the resulting match request from the
 * bus's collector.
 */
using Game.Tests.Match.Support;
using Game.Tests.Services;
using Project;
using Project.Services;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Tests.Match.Skillshot;

/// <summary>A started entry becomes a one-player, one-round skillshot on the stake's arena, on the cycle's level.</summary>
[Collection("Engine")]
public sealed class SkillshotStartTests
{
    /// <summary>
    /// In this raw string only doubled braces insert a value, so the single braces of the JSON stay
    /// literal. Each level list is one comma-separated string.
    /// </summary>
    private static string GameModes(string freeLevels, string premiumLevels) => $$"""
        "GameModesConfig": { "modes": [
          { "Name": "StandardMode", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] } ] },
          { "Name": "Skillshot", "Stakes": [
            { "availableArenas": [ { "ArenaId": "TestArena" } ], "stakeDatas": [ { "Key": "skillshotLevels", "Value": "{{freeLevels}}" } ] },
            { "availableArenas": [ { "ArenaId": "PremiumArena" } ], "stakeDatas": [ { "Key": "skillshotLevels", "Value": "{{premiumLevels}}" } ] } ] },
          { "Name": "TutorialMode", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] } ] } ] }
        """;

    /// <summary>
    /// The uneven spacing in the free list is useful: " Level2" is found only if names are trimmed.
    /// </summary>
    private static MatchRig Rig(string free = "Level1, Level2,Level3", string premium = "Level2") =>
        new([typeof(SpySkillshotService), typeof(Project.Analytics.AnalyticsEventsWrapper)], gameModes: GameModes(free, premium));

    /// <summary>
    /// The cycle wraps around the list. With three free levels, 4 gives index 1 (Level2) and -1
    /// gives index 2 (Level3), where a plain C# remainder would stay at -1. The premium list has a
    /// single level, so 7 gives index 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, "TestArena", "Level1")]
    [InlineData(4, false, "TestArena", "Level2")]
    [InlineData(-1, false, "TestArena", "Level3")]
    [InlineData(7, true, "PremiumArena", "Level2")]
    public void The_level_is_the_cycles_entry_of_the_stakes_list(int cycle, bool premium, string arena, string level)
    {
        using var rig = Rig();
        Core.GetService<SpySkillshotService>()!.SkillshotUserData!.currentCycle = cycle;
        var request = MatchRequests.Skillshot(premium, "");
        Assert.Equal((GameModesService.SkillshotMode, 1, 1, arena), (request.gameMode, request.PlayersCount, request.RoundsCount, request.ArenaId));
        Assert.Equal(0, Assert.Single(request.PlayersStartData.playersGameplayData).playerID);
        Assert.Equal([level], MatchRequests.Levels(request));
    }

    [Fact]
    public void A_stake_without_levels_gives_no_level_and_says_which_key_is_missing()
    {
        using var rig = Rig(free: "");
        // An empty list must end in no level and a logged error, not in an exception from wrapping
        // around zero entries.
        Assert.Empty(MatchRequests.Levels(MatchRequests.Skillshot(false, "")));
        Assert.Contains(rig.Errors, e => e.Contains("\"skillshotLevels\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_request_becomes_the_matchs_start_request_and_is_counted()
    {
        using var rig = Rig();
        // Set up before the event is fired, so that the start is recorded by this fake.
        using var analytics = new Fakes.FakeAnalytics();
        rig.Bus.Fire(new StartSkillshotRequestEvent { premium = true, modeName = "Heavy", source = "page" });
        rig.Frames(1);
        var started = (rig.Bus as EventBus)!.GetCollector().GetFirstEventWithType<StartGameRequestEvent>();
        Assert.NotNull(started);
        Assert.Equal((GameModesService.SkillshotMode, "PremiumArena", true), (started.gameMode, started.ArenaId, started.SkillshotPremium));
        Assert.Contains(analytics.Events, e => e.Name == "skillshot_start");
    }
    /// <summary>
    /// An empty list falls back to the player's equipped set. In the third row the empty piece and
    /// the unknown id are skipped, leaving the bat alone.
    /// </summary>
    [Theory]
    [InlineData("", "own")]
    [InlineData("bat_gold, wrap_blue", "forced")]
    [InlineData("bat_gold,,unknown_item", "bat")]
    public void The_local_player_carries_the_forced_items_statistics_at_level_0_or_else_its_own(string forcedItems, string expected)
    {
        using var rig = new MatchRig([typeof(SpySkillshotService), typeof(ComponentsServiceTests.FakeInventory), typeof(ComponentsService)],
            nodes: SkillshotEquipmentWindowTests.Statistics, gameModes: GameModes("Level1", "Level2"),
            beforeStart: engine => engine.Types.Register([typeof(ComponentsServiceTests.FakeInventory)]));
        // Both items are owned at level 2 and equipped, so a forced list naming the same two items
        // differs from the player's own only by level.
        Core.GetService<ComponentsServiceTests.FakeInventory>()!.Configure(SkillshotEquipmentWindowTests.Catalogue(), new Tarvik.Backend.Inventory.InventoryUserData
        {
            equippedSet = "main",
            equippedSets = { ["main"] = ["bat_gold", "wrap_blue"] },
            ownedItems = { SkillshotEquipmentWindowTests.Owned("bat_gold", 2, 1), SkillshotEquipmentWindowTests.Owned("wrap_blue", 2, 1) },
        });
        var statistics = Assert.Single(MatchRequests.Skillshot(false, forcedItems).PlayersStartData.playersGameplayData).eqStatisticsData;
        // Power, Guide, Stability, Aim, Friction, Bouncies: the equipped set at its owned level 2, or the named items at level 0.
        int[] values = expected switch
        {
            "own" => [23, 3, 13, 7, 3, 3],
            "forced" => [6, 1, 11, 3, 1, 3],
            _ => [5, 1, 4, 2, 1, 3],
        };
        Assert.Equal(values, new[] { statistics.Power, statistics.Guide, statistics.Stability, statistics.Aim, statistics.Friction, statistics.Bouncies });
        // The total is the plain sum of the six values: 52 for the own set, 25 for both forced
        // items and 16 for the bat.
        Assert.Equal(values.Sum(), statistics.TotalPower);
    }
}
