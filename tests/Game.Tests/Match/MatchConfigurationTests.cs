/*
 * Feeds the rig different GameModesConfig fragments and checks both the values the match ends up
 * with and the errors it logs. Missing pieces fall back to defaults one by one, so a match still
 * runs on a broken configuration. Some tests play rounds to see the values at work, while one asks
 * GameModeStakes directly. The last test covers unknown level names, which are dropped from the
 * match's list.
 */
using Configs;
using Game.Match;
using Game.Tests.Match.Support;
using Project.Services;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>The configuration as the match reads it, and the faults of a bad one logged and survived.</summary>
[Collection("Engine")]
public sealed class MatchConfigurationTests
{
    /// <summary>
    /// A JSON fragment spliced into the mode texts below; in their $$ raw strings only doubled
    /// braces interpolate, so single braces remain JSON.
    /// </summary>
    private const string Arenas = """[ { "ArenaId": "TestArena" } ]""";

    /// <summary>
    /// The second argument is the error text to expect, and null means that the configuration must
    /// load without any error: missing round times alone are not a fault.
    /// </summary>
    [Theory]
    // A stake without round times.
    [InlineData($$"""{ "Name": "StandardMode", "Stakes": [ { "availableArenas": {{Arenas}} } ] }""", null)]
    [InlineData($$"""{ "Name": "Other", "Stakes": [ { "roundTime": 30, "availableArenas": {{Arenas}} } ] }""", "has no mode \"StandardMode\" (key \"modes\")")]
    [InlineData("""{ "Name": "StandardMode", "Stakes": [] }""", "Mode 'StandardMode' has no stakes (key \"Stakes\")")]
    [InlineData("""{ "Name": "StandardMode" }""", "Mode 'StandardMode' has no stakes (key \"Stakes\")")]
    public void Without_round_times_or_a_usable_stake_a_match_runs_60_s_rounds_cut_to_15_s(string mode, string? error)
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], gameModes: $$"""
            "GameModesConfig": { "modes": [ {{mode}} ] }
            """);
        rig.Start(players: 2, rounds: 2);
        rig.UntilRound(0);
        // The tolerance allows for the clock having already run a frame or so, about 0.017 s each,
        // when the wait returns.
        Assert.Equal(60f, rig.State.roundTimer, 0.05f);
        Assert.Equal(DefaultMaxPower(rig), rig.State.GetPlayerData().gameStatisticsData!.MaxPower);
        // One of the two balls is in, which cuts the clock to the short time; the local ball stays
        // out, so the clock has to run down before round 1 can begin.
        rig.Hole(1);
        rig.Frames(1);
        Assert.Equal(15f, rig.State.roundTimer);
        rig.UntilRound(1);
        if (error is null)
            Assert.Empty(rig.Errors);
        else
            Assert.Contains(rig.Errors, e => e.Contains(error, StringComparison.Ordinal) && e.Contains("GameModesConfig", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected power for a player without equipment: the curve at 0, with the default stake
    /// factor of 1 leaving it unchanged.
    /// </summary>
    private static float DefaultMaxPower(MatchRig rig) =>
        Core.GetService<GameplayConfigsProviderService>()!.gameplayPlayerStatisticsConfig!.arrowPowerToMaxPower!.Evaluate(0f);

    [Fact]
    public void A_missing_skillshot_mode_and_a_stake_without_arenas_are_logged_and_give_the_defaults()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], gameModes: """
            "GameModesConfig": { "modes": [ { "Name": "StandardMode", "Stakes": [ { "roundTime": 40 } ] } ] }
            """);
        // The whole mode is absent here, so the stake consists of defaults: 60 s, 15 s and a power
        // factor of 1.
        var skillshot = GameModeStakes.Stake(GameModesService.SkillshotMode, 0);
        Assert.Equal((60f, 15f, 1f), (skillshot.roundTime, skillshot.shortRoundTime, skillshot.StatMaxPowerScaler));
        Assert.Contains(rig.Errors, e => e.Contains("no mode \"Skillshot\"", StringComparison.Ordinal));
        var standard = GameModeStakes.Standard();
        // The configured round time survives although the same stake lacks arenas; only the arena
        // lookups come back null.
        Assert.Equal(40f, standard.roundTime);
        Assert.Null(standard.GetDefaultArena());
        Assert.Null(standard.GetRandomArena(null));
        Assert.Contains(rig.Errors, e => e.Contains("[GameModesConfig] A stake has no arenas (key \"availableArenas\")", StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_players_shot_statistics_are_the_curves_at_its_equipment_times_the_standard_stakes_factors()
    {
        // Each factor is a different number, so a mix-up between statistics would show. The match
        // is played as Skillshot, whose power factor of 100 would appear in MaxPower if the played
        // mode's stake were used instead of the standard one.
        using var rig = new MatchRig([typeof(FakeMatchmakingService)], gameModes: $$"""
            "GameModesConfig": { "modes": [
              { "Name": "StandardMode", "Stakes": [ { "StatMaxPowerScaler": 2, "StatArrowLengthScaler": 3, "StatAdditionalArrowLengthScaler": 4,
                "StatArrowSpeedScaler": 5, "StatArrowMaxAngleScaler": 6, "availableArenas": {{Arenas}} } ] },
              { "Name": "Skillshot", "Stakes": [ { "StatMaxPowerScaler": 100, "availableArenas": {{Arenas}} } ] } ] }
            """);
        rig.Start(players: 2, rounds: 1, mode: GameModesService.SkillshotMode,
            player: p => p.eqStatisticsData = new EquipmentStatisticsData { Power = 3, Guide = 5, Stability = 7, Aim = 2 });
        rig.Frames(1);
        var curves = Core.GetService<GameplayConfigsProviderService>()!.gameplayPlayerStatisticsConfig!;
        var stats = rig.State.GetPlayerData().gameStatisticsData!;
        Assert.Equal(curves.arrowPowerToMaxPower!.Evaluate(3f) * 2, stats.MaxPower, 0.0001f);
        Assert.Equal(curves.arrowGuideToLength!.Evaluate(5f) * 3, stats.ArrowLength, 0.0001f);
        // Guide feeds two statistics, each with its own curve and factor: the length times 3 and
        // the additional length times 4.
        Assert.Equal(curves.arrowGuideToAdditionalLength!.Evaluate(5f) * 4, stats.AdditionalArrowLength, 0.0001f);
        Assert.Equal(curves.arrowStabilityToSpeed!.Evaluate(7f) * 5, stats.ArrowSpeed, 0.0001f);
        Assert.Equal(curves.arrowAimToMaxAngle!.Evaluate(2f) * 6, stats.ArrowMaxAngle, 0.0001f);
        // Guards the power check: on a flat curve it would pass even if the equipment value were
        // ignored.
        Assert.NotEqual(curves.arrowPowerToMaxPower!.Evaluate(3f), curves.arrowPowerToMaxPower!.Evaluate(0f));
        // The bot gets no shot statistics, so code reading them must expect null for other
        // players.
        Assert.Null(rig.State.playersData[1].gameStatisticsData);
    }

    [Fact]
    public void Unknown_levels_are_logged_and_skipped_and_with_none_left_the_match_ends_with_the_rounds_played()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService)]);
        Core.GetService<FakeMatchmakingService>()!.AcceptAtOnce = new Tarvik.Backend.Matchmaking.MatchReportRewards();
        // Three rounds are asked for but only the middle name is known, so the match has one level
        // to play.
        rig.Start(players: 2, rounds: 3, levels: ["Nowhere", "Level2", "Elsewhere"]);
        Assert.Equal("Level2", rig.LevelsData.currentLevelName);
        // Level2 has been taken as the current level and 'Elsewhere' was dropped at the start, so
        // nothing is left for a second round.
        Assert.Empty(rig.LevelsData.availableArenaLevels);
        Assert.Contains(rig.Errors, e => e.Contains("Level 'Nowhere' is not in \"ArenasConfig\"", StringComparison.Ordinal));
        Assert.Contains(rig.Errors, e => e.Contains("Level 'Elsewhere'", StringComparison.Ordinal));
        rig.UntilRound(0);
        rig.Shot(0);
        rig.Frames(1);
        rig.Hole(0);
        rig.Hole(1);
        rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the match's end");
        // The match finishes at index 0, after one round instead of three.
        Assert.Equal(0, rig.State.currentRoundIndex);
        Assert.Equal("1,1,1,0,0,0,0,0", Assert.Single(Core.GetService<FakeMatchmakingService>()!.Reports).Params["gameData"]);
    }
}
