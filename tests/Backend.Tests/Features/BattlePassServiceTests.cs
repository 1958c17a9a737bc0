/*
 * Exercises the battle pass service together with the currency and seasons services on a facade
 * whose server calls the stub answers. A test starts the fixture with a configuration, makes it
 * ready, sets the season through the seasons service and pushes a player record as local user
 * data, then reads the service's state or calls an operation. Operations that reach the server
 * need a stub answer set beforehand and a pump until their callback. Rewards go through the
 * backend's rewards event, which is how claims change the currency balance and experience tokens
 * change the level.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.BattlePass.PlayFab;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Seasons.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The battle pass's client service over a ready facade whose backend the stub plays.</summary>
[Collection("Engine")]
public sealed class BattlePassServiceTests
{
    /// <summary>
    /// Level 0 costs nothing and each later level 100. A free reward's count is season * 1000 +
    /// level, so the number alone tells where it came from: 3000 is season 3, level 0, and 1003 is
    /// season 1, level 3. Repeatable rewards cost 50 each.
    /// </summary>
    private static JsonObject Track(int season, int levels, bool repeatable = true) => new()
    {
        ["SeasonId"] = season,
        ["experienceNeeded"] = new JsonArray(Enumerable.Range(0, levels).Select(i => (JsonNode)(i == 0 ? 0 : 100)).ToArray()),
        ["freeRewards"] = new JsonArray(Enumerable.Range(0, levels).Select(i => (JsonNode)new JsonObject { ["rewardType"] = "Currency", ["name"] = "SC", ["count"] = season * 1000 + i }).ToArray()),
        ["premiumRewards"] = new JsonArray(),
        ["repeatableRewardEnabled"] = repeatable,
        ["repeatableExperienceNeeded"] = 50,
        ["maxRepeatableRewards"] = 2,
    };

    /// <summary>
    /// The defaults the tests count on: no forced season (-1), one token per 600 seconds up to 10,
    /// tracks for season 1 with 5 levels and season 3 with 31, and a fallback of 3 levels without
    /// repeatables. Season 3 sits at index 1 of the configured list.
    /// </summary>
    private static FacadeFixture Start(int forceSeason = -1, bool premiumForGems = true, int maxTokens = 10, float regeneration = 600) => new(otherNodes: new JsonObject
    {
        [PlayFabBattlePassConfigNode.ConfigKey] = new JsonObject
        {
            ["battlePassConfig"] = new JsonObject
            {
                ["forceSeason"] = forceSeason,
                ["isPremiumForHardCurrency"] = premiumForGems,
                ["maxTokens"] = maxTokens,
                ["tokensRegenerationValue"] = 1,
                ["tokenRegenerationTime"] = regeneration,
                ["seasonsRewardsData"] = new JsonArray(Track(1, 5), Track(3, 31)),
                ["fallbackRewardsData"] = Track(0, 3, repeatable: false),
            },
        },
        ["data"] = LiveOpsNodes.Data(),
    }, services: [typeof(PlayFabCurrencyService), typeof(PlayFabSeasonsService), typeof(PlayFabBattlePassService)]);

    /// <summary>
    /// Looked up on each use, so it belongs to the framework run of the current fixture; it may
    /// only be read while one is alive.
    /// </summary>
    private static PlayFabBattlePassService Service => Core.GetService<PlayFabBattlePassService>()!;

    /// <summary>
    /// The record is pasted into the JSON as it stands, so it must be a valid JSON value itself. No
    /// server call is needed to change the player's state this way.
    /// </summary>
    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"battlePassUserData":{{record}}}""");

    /// <summary>
    /// Hands the season straight to the seasons service, from which the battle pass learns the
    /// current one. The far end date keeps the season from running out during a test.
    /// </summary>
    private static void SeasonIs(FacadeFixture fixture, int season) =>
        Core.GetService<PlayFabSeasonsService>()!.OnDataReceived(Veltrane.Serialization.Json.Json.GetPropertyTreeFromJson("{\"seasonsStatusData\":{\"CurrentSeasonId\":" + season + ",\"SeasonEndTime\":\"2999-01-01T00:00:00Z\"}}"));

    /// <summary>
    /// Season 1 has its own track; season 7 has none and falls to the fallback, whose id is 0; a
    /// forced 3 wins although the current season is 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1)]
    [InlineData(-1, 7, 0)]
    [InlineData(3, 1, 3)]
    public void The_track_is_the_forced_seasons_else_the_current_seasons_else_the_fallback(int forceSeason, int season, int track)
    {
        using var fixture = Start(forceSeason);
        fixture.MakeReady();
        SeasonIs(fixture, season);
        Assert.Equal(track, Service.GetCurrentSeasonRewardsData().SeasonId);
    }

    [Fact]
    public void Modifications_replace_rewards_in_range_on_a_copy_so_a_withdrawn_one_is_gone()
    {
        using var fixture = Start();
        fixture.MakeReady();
        SeasonIs(fixture, 3);
        // Keys and values pair up by position: 5 gets "x", -1 gets "y" and 99 gets "z". The
        // track's indexes run from 0 to 30, so only the first applies; the others are ignored and
        // do not lengthen the list.
        Push(fixture, """{"level":0,"freeRewardModifications":{"k":[5,-1,99],"v":[{"rewardType":"Chest","name":"x","count":1},{"rewardType":"Chest","name":"y","count":1},{"rewardType":"Chest","name":"z","count":1}]}}""");
        var track = Service.GetCurrentSeasonRewardsData();
        Assert.Equal("x", track.freeRewards[5].name);
        Assert.Equal(31, track.freeRewards.Count);
        Assert.Equal(3000, track.freeRewards[0].count);

        // The new record has no modifications, and the configured reward is back at once because
        // the earlier replacement was made on a copy.
        Push(fixture, """{"level":0}""");
        Assert.Equal("SC", Service.GetCurrentSeasonRewardsData().freeRewards[5].name);
        // Checks the configuration itself, at the index of season 3: a replacement written into it
        // would outlive the record that asked for it.
        Assert.Equal("SC", Service.BattlePassConfig!.seasonsRewardsData[1].freeRewards[5].name);
    }

    /// <summary>
    /// Row by row: level 4 is the last of season 1, so 60 buys a repeatable for 50 and leaves 10.
    /// Level 2 is the fallback's last, so the gain is dropped. A gain of 250 at level 1 pays 100
    /// for one level and keeps 150, though that would cover another. 30 + 60 = 90 stays below 100,
    /// so the level holds.
    /// </summary>
    [Theory]
    // Season 1: 5 levels of 100, repeatables of 50; the fallback (season 9): 3 levels, no repeatables.
    [InlineData(1, 4, 0, 60, 5, 10)]
    [InlineData(9, 2, 0, 60, 2, 0)]
    [InlineData(1, 1, 0, 250, 2, 150)]
    [InlineData(1, 1, 30, 60, 1, 90)]
    public void Experience_raises_at_most_one_level_and_is_dropped_at_the_top_without_repeatables(int season, int level, int experience, int gain, int newLevel, int newExperience)
    {
        using var fixture = Start();
        fixture.MakeReady();
        SeasonIs(fixture, season);
        Push(fixture, $$"""{"level":{{level}},"experience":{{experience}}}""");
        // Experience has no call of its own here: it arrives as a "Token" reward named
        // "BattlePass", over the same event as other rewards.
        fixture.Backend.HandleRewards([new RewardData("Token", "BattlePass", gain)], "test");
        Assert.Equal((newLevel, newExperience), (Service.BattlePassUserData!.level, Service.BattlePassUserData.experience));
    }

    /// <summary>
    /// 1500 seconds hold two whole periods of 600. From 4 tokens that gives 6 and moves the stored
    /// time by 1200, so the remaining 300 seconds still count towards the next token. From 9 the
    /// maximum of 10 cuts the gain, and the stored time is expected to stay where it was.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 1200)]
    [InlineData(9, 10, 0)]
    public void Tokens_regenerate_locally_by_whole_periods_up_to_the_maximum(int tokens, int after, int clockMoves)
    {
        using var fixture = Start();
        fixture.MakeReady();
        // Taken from the engine's clock, since the elapsed time must be measured on the clock the
        // service uses.
        var last = Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime.AddSeconds(-1500);
        // Seven fraction digits keep the full precision of the DateTime, and the Z marks it as
        // UTC; losing either would shift the time compared below.
        Push(fixture, $$"""{"tokens":{{tokens}},"lastTokensCalculationTime":"{{last:yyyy-MM-ddTHH:mm:ss.fffffffZ}}"}""");
        var raised = new List<bool>();
        Service.BattlePassUserDataUpdated += raised.Add;
        Service.RefreshTokensLocally();
        Assert.Equal(after, Service.BattlePassUserData!.tokens);
        Assert.Equal(last.AddSeconds(clockMoves), Service.BattlePassUserData.lastTokensCalculationTime.ToUniversalTime(), TimeSpan.FromMilliseconds(1));
        // A local refresh raises the update event once, with false, even though several tokens
        // were added.
        Assert.Equal([false], raised);
    }

    [Fact]
    public void The_maximum_truncates_each_multiplier()
    {
        using var fixture = Start(maxTokens: 5);
        fixture.MakeReady();
        Push(fixture, """{"maxTokensMultipliers":[{"bonusName":"a","bonusMultiplier":2.0},{"bonusName":"b","bonusMultiplier":1.5}]}""");
        // Each multiplier loses its fraction before it is applied: 5 * 2 * 1 = 10, where the exact
        // 1.5 would give 15.
        Assert.Equal(10, Service.GetMaxTokens());
        Push(fixture, """{"maxTokensMultipliers":[{"bonusName":"a","bonusMultiplier":3.0},{"bonusName":"b","bonusMultiplier":3.5}]}""");
        // 5 * 3 * 3 = 45. Truncating only the final product would give 52, so this pair tells the
        // two ways apart.
        Assert.Equal(45, Service.GetMaxTokens());
    }

    [Fact]
    public void A_claim_grants_through_the_rewards_marks_the_level_and_a_failure_changes_nothing()
    {
        using var fixture = Start();
        fixture.MakeReady();
        SeasonIs(fixture, 1);
        Push(fixture, """{"level":3,"experience":0,"claimedFreeRewards":{"v":[]}}""");
        var changes = new List<string>();
        // Records the new balance, the change and the source, so the list shows each grant
        // separately and not only the final sum.
        Core.GetService<ICurrencyService>()!.OnCurrencyChangedDetailed += (code, balance, change, source, _) => changes.Add($"{code} {balance} {change} {source}");
        var raised = new List<bool>();
        Service.BattlePassUserDataUpdated += raised.Add;

        fixture.Stub.AutoReply = r => r.FunctionName == "BattlePassClaimReward" ? StubReply.Function(r.FunctionName, false, null, "battlePassAlreadyClaimed") : null;
        (bool, object?)? result = null;
        Service.CollectReward(3, false, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        Assert.Equal((false, (object?)"battlePassAlreadyClaimed"), result);
        // A refused claim must leave no trace: no update event, no mark in the claimed list, and
        // no entry in the currency changes checked further down.
        Assert.Empty(raised);
        Assert.Equal(0, Service.BattlePassUserData!.claimedFreeRewards.Count);

        fixture.Stub.AutoReply = r => r.FunctionName == "BattlePassClaimReward" ? StubReply.Function(r.FunctionName, true, """[{"rewardType":"Currency","name":"SC","count":1003}]""") : null;
        result = null;
        // Two claims for one level go out before either is answered, and the stub accepts both.
        // That is why two grants of 1003 are expected, giving balances of 1003 and 2006. The null
        // also shows that the callback may be left out.
        Service.CollectReward(3, false, null);
        Service.CollectReward(3, false, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        var body = fixture.Stub.Calls("BattlePassClaimReward")[^1].Parameters;
        Assert.Equal((3, false), (body.GetProperty("level").GetInt32(), body.GetProperty("premium").GetBoolean()));
        // The list is indexed by level and was empty, so marking level 3 fills the places before
        // it with false.
        Assert.Equal([false, false, false, true], Service.BattlePassUserData.claimedFreeRewards.Take(4));
        Assert.True(Service.IsRewardCollected(3, false));
        Assert.False(Service.IsRewardCollected(2, false));
        Assert.Equal(["SC 1003 1003 battle_pass", "SC 2006 1003 battle_pass"], changes);
        Assert.Equal([false, false], raised);

        // Read back from the server the list holds whole words: the extra entries are not claimed.
        Push(fixture, """{"level":4,"claimedFreeRewards":{"v":[8]}}""");
        // One stored word becomes 32 entries, one per bit with the lowest first. The 8 has only
        // bit 3 set, so level 3 reads as claimed and level 4 does not.
        Assert.Equal(32, Service.BattlePassUserData!.claimedFreeRewards.Count);
        Assert.Equal([false, true], new[] { 4, 3 }.Select(level => Service.IsRewardCollected(level, false)));
    }

    [Fact]
    public void Buying_a_level_reports_the_gems_to_the_currency_service_and_premium_not_for_gems_fails_without_a_call()
    {
        using var fixture = Start(premiumForGems: false);
        // The start function's answer supplies the opening state: 100 HC and level 1, on which the
        // later figures build.
        fixture.MakeReady("""{"userData":{"C_UD":{"balances":{"k":["HC"],"v":[100]}},"battlePassUserData":{"level":1}}}""");
        fixture.Stub.AutoReply = r => r.FunctionName == "BattlePassBuyLevel" ? StubReply.Function(r.FunctionName, true, """{"currencyCode":"HC","change":-30}""") : null;
        var changes = new List<string>();
        Core.GetService<ICurrencyService>()!.OnCurrencyChangedDetailed += (code, balance, change, source, _) => changes.Add($"{code} {balance} {change} {source}");
        var done = false;
        Service.BuyLevelForHardCurrency((ok, _) => done = ok);
        fixture.Pump(() => done);
        // The reply carries only the currency change, so the service raises the level from 1 to 2
        // itself; the -30 is passed to the currency service and leaves 70.
        Assert.Equal(2, Service.BattlePassUserData!.level);
        Assert.Equal(["HC 70 -30 battle_pass_level"], changes);

        (bool, object?)? premium = null;
        Service.BuyPremiumForHardCurrency((ok, reply) => premium = (ok, reply));
        // No pump is needed: the refusal is decided from the configuration, and the callback runs
        // before the call returns.
        Assert.Equal((false, (object?)"BATTLE_PASS_PREMIUM_NOT_FOR_HARD_CURRENCY"), premium);
        Assert.Empty(fixture.Stub.Calls("BattlePassBuyPremiumForHardCurrency"));
    }

    [Fact]
    public void Debug_operations_mirror_the_server_max_level_one_below_the_last_and_reset_on_the_clock()
    {
        using var fixture = Start();
        fixture.MakeReady();
        SeasonIs(fixture, 3);
        Push(fixture, """{"level":2,"tokens":1}""");
        // The stub answers "ok" without any new state, so the values checked below come from the
        // service's own copy of the operation.
        fixture.Stub.AutoReply = r => r.FunctionName!.StartsWith("Debug") ? StubReply.Function(r.FunctionName, true, "ok") : null;
        var calls = 0;
        Service.MaxLevelDebug((_, _) => calls++);
        fixture.Pump(() => calls == 1);
        // The track has 31 entries and its last level is 30; the operation stops one short, at 29.
        Assert.Equal(29, Service.BattlePassUserData!.level);
        Service.ClaimFreeRewardsDebug((_, _) => calls++);
        fixture.Pump(() => calls == 2);
        // At level 29 the levels 0 to 29 are claimed, which makes 30 rewards and leaves the last
        // one open.
        Assert.Equal(30, Service.GetRewardCollectedCount(false));
        Service.ResetUserDataDebug((_, _) => calls++);
        fixture.Pump(() => calls == 3);
        // Reset fills the tokens to the configured maximum of 10, up from the 1 pushed earlier,
        // instead of emptying them.
        Assert.Equal((0, 10), (Service.BattlePassUserData.level, Service.BattlePassUserData.tokens));
        // The tolerance covers the time between the reset and this reading of the same clock.
        Assert.Equal(Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime, Service.BattlePassUserData.lastTokensCalculationTime, TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void The_last_seen_values_follow_the_record_once_bound_and_a_season_change_updates_them_at_the_next_push()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // Called while the record is still at level 0, so that is the value remembered; the push
        // to level 4 afterwards does not move it.
        Service.UpdateLastSeenValues();
        Push(fixture, """{"level":4,"experience":20}""");
        Assert.NotNull(Service.LastSeenBattlePassLevel);
        Assert.Equal(0, Service.LastSeenBattlePassLevel!.Value);
        SeasonIs(fixture, 1);
        // Two calls make a real change from season 1 to season 2. The change alone leaves the last
        // seen values until the next record arrives, which then sets them to its own level 1 and
        // experience 5.
        SeasonIs(fixture, 2);
        Push(fixture, """{"level":1,"experience":5}""");
        Assert.Equal((1, 5), (Service.LastSeenBattlePassLevel.Value, Service.LastSeenBattlePassExperience!.Value));
    }
}
