/*
 * Checks the battle pass at two levels. BattlePassServerTests calls the server's functions by name
 * through a LiveOpsRig, which holds a backend, a player and a manual clock, and reads the result
 * from the user data and the wallet. BattlePassPoolTests calls BattlePassModule directly with a
 * state and a time, to check the token arithmetic to the second. The rig's player starts with 500
 * SC and 30 HC, and many expected figures follow from that. Debug functions set the level, so no
 * test has to earn it.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The battle pass's functions on a manual clock: every refusal leaves the stored state and wallet as they were.</summary>
[ParallelSafe]
public sealed class BattlePassServerTests
{
    /// <summary>
    /// The flag is spelled out because C# would print a bool as "True", which is not valid JSON.
    /// </summary>
    private static string Claim(int level, bool premium) => $$"""{"level": {{level}}, "premium": {{(premium ? "true" : "false")}}}""";

    /// <summary>
    /// Asks the server afresh each time, so season and pool are as computed for the clock's current
    /// time.
    /// </summary>
    private static async Task<JsonNode> PassAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["battlePassUserData"]!;

    [Fact]
    public async Task Claims_grant_the_levels_reward_once_and_refuse_levels_not_reached_and_premium_without_the_track()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 1}""");
        await rig.RefusedAsync("BattlePassClaimReward", Claim(2, false), "battlePassLevelNotReached");
        // A negative level gets the same answer as one not reached yet.
        await rig.RefusedAsync("BattlePassClaimReward", Claim(-1, false), "battlePassLevelNotReached");
        // Level 1 is reached, so only the missing premium track stands in the way.
        await rig.RefusedAsync("BattlePassClaimReward", Claim(1, true), "battlePassPremiumRequired");

        var granted = await rig.OkAsync("BattlePassClaimReward", Claim(1, false));
        // The whole reply is compared as text, so the order of members matters too; 500 + 50 =
        // 550.
        Assert.Equal("""[{"rewardType":"Currency","name":"SC","count":50,"source":"battle_pass","countBeforeAdd":500,"countAfterAdd":550}]""", granted.ToJsonString());
        Assert.Equal(550, await rig.BalanceAsync("SC"));
        await rig.RefusedAsync("BattlePassClaimReward", Claim(1, false), "battlePassAlreadyClaimed");
        // Claimed levels are kept as bits in uint words: with only level 1 claimed the first word
        // is 1 << 1 = 2.
        Assert.Equal(2u, (await PassAsync(rig))["claimedFreeRewards"]!["v"]![0]!.GetValue<uint>());
    }

    [Fact]
    public async Task Arguments_of_the_wrong_type_are_refused_naming_the_key()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        var before = rig.Snapshot();
        // The level is sent as the string "1", which is not converted to a number.
        var (success, text) = await rig.CallAsync("BattlePassClaimReward", """{"level": "1", "premium": false}""");
        Assert.False(success);
        Assert.Equal("InvalidArgument", text);
        Assert.Equal(before, rig.Snapshot());
    }

    [Fact]
    public async Task Repeatable_rewards_are_claimed_one_per_level_past_the_track_up_to_the_limit()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 4}""");
        await rig.RefusedAsync("BattlePassClaimReward", Claim(5, false), "battlePassLevelNotReached");
        // The last standard level is 4: experience past it goes to repeatable levels of 50.
        await rig.OkAsync("DebugBattlePassAddExperience");
        await rig.OkAsync("DebugBattlePassAddExperience");
        await rig.OkAsync("DebugBattlePassAddExperience");
        var pass = await PassAsync(rig);
        // The three calls add 60 experience past level 4: 50 make level 5 and 10 remain.
        Assert.Equal((5, 10), (pass["level"]!.GetValue<int>(), pass["experience"]!.GetValue<int>()));
        var granted = await rig.OkAsync("BattlePassClaimReward", Claim(5, false));
        Assert.Equal(25, granted[0]!["count"]!.GetValue<int>());
        // One level past the track allows one repeatable claim, and that one is used.
        await rig.RefusedAsync("BattlePassClaimReward", Claim(5, false), "battlePassAlreadyClaimed");
        // Repeatable claims are kept as a count, apart from the bits of the standard levels.
        Assert.Equal(1, (await PassAsync(rig))["claimedRepeatables"]!.GetValue<int>());
    }

    [Fact]
    public async Task Buying_a_level_and_the_premium_track_spend_gems_and_refuse_when_short_or_done()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        // The price is the whole starting wallet of 30, so both purchases below fall short.
        Assert.Equal("""{"currencyCode":"HC","change":-30}""", (await rig.OkAsync("BattlePassBuyLevel")).ToJsonString());
        Assert.Equal(1, (await PassAsync(rig))["level"]!.GetValue<int>());
        await rig.RefusedAsync("BattlePassBuyLevel", "{}", "notEnoughCurrency");
        await rig.RefusedAsync("BattlePassBuyPremiumForHardCurrency", "{}", "notEnoughCurrency");

        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 6}""");
        // The wallet is empty here, yet the answer is about the level: the maximum is checked
        // before the balance.
        await rig.RefusedAsync("BattlePassBuyLevel", "{}", "battlePassMaxLevel");
    }

    [Fact]
    public async Task The_premium_track_is_bought_once()
    {
        // Works on the exact text of the default title data; if that text changes, Replace does
        // nothing and the player is left with too few gems to buy the track.
        var titleData = LiveOpsRig.TitleData().Replace("\"SC\": 500, \"HC\": 30", "\"SC\": 500, \"HC\": 2000");
        await using var rig = await LiveOpsRig.StartAsync(titleData);
        Assert.Equal("""{"currencyCode":"HC","change":-500}""", (await rig.OkAsync("BattlePassBuyPremiumForHardCurrency")).ToJsonString());
        var pass = await PassAsync(rig);
        Assert.True(pass["isPremiumActive"]!.GetValue<bool>());
        Assert.Equal(1, pass["premiumActiveTimes"]!.GetValue<int>());
        await rig.RefusedAsync("BattlePassBuyPremiumForHardCurrency", "{}", "battlePassPremiumActive");
        // 2000 - 500: the refused second purchase took nothing.
        Assert.Equal(1500, await rig.BalanceAsync("HC"));
    }

    [Fact]
    public async Task Premium_not_for_gems_is_refused()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(LiveOpsRig.BattlePass.Replace("\"isPremiumForHardCurrency\": true", "\"isPremiumForHardCurrency\": false")));
        // The 30 gems in the wallet would not pay for the track either, so the flag is checked
        // before the balance.
        await rig.RefusedAsync("BattlePassBuyPremiumForHardCurrency", "{}", "BATTLE_PASS_PREMIUM_NOT_FOR_HARD_CURRENCY");
    }

    [Fact]
    public async Task A_new_season_gives_a_fresh_track_and_keeps_the_pool()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 3}""");
        await rig.OkAsync("BattlePassClaimReward", Claim(1, false));
        await rig.AdvanceAsync(TimeSpan.FromDays(21));
        // Taken after the clock has moved but before the read, so the comparison below shows that
        // reading computes the new season without storing it.
        var before = rig.Snapshot();
        var pass = await PassAsync(rig);
        Assert.Equal((0, 0), (pass["level"]!.GetValue<int>(), pass["experience"]!.GetValue<int>()));
        // A fresh track has no words at all, not a word of zero.
        Assert.Empty(pass["claimedFreeRewards"]!["v"]!.AsArray());
        Assert.Equal(300, pass["tokens"]!.GetValue<int>());
        Assert.Equal(before, rig.Snapshot());
        // The season-2 track is the fallback: its level 1 needs 100.
        await rig.OkAsync("DebugBattlePassSetLevel", """{"level": 1}""");
        // Level 1 was claimed last season and can be claimed again; the count of 2 instead of 50
        // shows that the reward comes from the other track.
        Assert.Equal(2, (await rig.OkAsync("BattlePassClaimReward", Claim(1, false)))[0]!["count"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_ad_refill_fills_the_pool_and_is_limited_per_live_ops_day()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        // Three refills a day are allowed, and one counts even when the pool is already full; the
        // reply is the pool's size as a string.
        for (var i = 0; i < 3; i++)
            Assert.Equal("300", (await rig.OkAsync("BattlePassAdTokenRefresh")).GetValue<string>());
        await rig.RefusedAsync("BattlePassAdTokenRefresh", "{}", "battlePassAdLimit");
        // The live-ops day turns at 12:00 UTC.
        await rig.AdvanceAsync(TimeSpan.FromHours(23));
        // The clock started at 12:00, so after 23 hours it is 11:00 and still the same live-ops
        // day; one more hour turns it.
        await rig.RefusedAsync("BattlePassAdTokenRefresh", "{}", "battlePassAdLimit");
        await rig.AdvanceAsync(TimeSpan.FromHours(1));
        await rig.OkAsync("BattlePassAdTokenRefresh");
    }

    [Fact]
    public async Task Debug_functions_need_debug()
    {
        await using var rig = await LiveOpsRig.StartAsync(debug: false);
        var result = await rig.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = "DebugBattlePassSetLevel", FunctionParameter = """{"level": 1}""" });
        // With debug off the API call itself fails, so IsSuccess is checked here and not an error
        // key in an envelope.
        Assert.False(result.IsSuccess);
        Assert.Equal(0, (await PassAsync(rig))["level"]!.GetValue<int>());
    }
}

/// <summary>The pool's regeneration as the server counts it.</summary>
[ParallelSafe]
public sealed class BattlePassPoolTests
{
    /// <summary>
    /// Ten tokens for each full 1800 seconds, up to 300.
    /// </summary>
    private static readonly Server.Features.BattlePass.BattlePassConfig Config = new() { MaxTokens = 300, TokensRegenerationValue = 10, TokenRegenerationTime = 1800 };
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_full_pool_stands_still_and_a_spend_from_it_starts_the_period_at_the_spend()
    {
        var state = new Server.Features.BattlePass.BattlePassState { Tokens = 300, LastTokensCalculationTime = Noon };
        Server.Features.BattlePass.BattlePassModule.Regenerate(state, Config, Noon.AddHours(5));
        // Five hours at the cap change neither the tokens nor the clock.
        Assert.Equal((300, Noon), (state.Tokens, state.LastTokensCalculationTime));
        // The spend has to move the clock to its own time; otherwise the ten periods since noon
        // would at once give back the 30 tokens.
        Server.Features.BattlePass.BattlePassModule.Spend(state, Config, 30, Noon.AddHours(5));
        // One second short of a full period gives nothing, not a share of the ten tokens.
        Server.Features.BattlePass.BattlePassModule.Regenerate(state, Config, Noon.AddHours(5).AddSeconds(1799));
        Assert.Equal(270, state.Tokens);
        Server.Features.BattlePass.BattlePassModule.Regenerate(state, Config, Noon.AddHours(5).AddSeconds(1800));
        // After the full period 270 becomes 280, and the clock moves on by exactly that period.
        Assert.Equal((280, Noon.AddHours(5).AddSeconds(1800)), (state.Tokens, state.LastTokensCalculationTime));
    }

    [Theory]
    // 280 tokens, 3 periods later: full after 2 periods, the clock at the filling moment whatever the read time.
    [InlineData(3 * 1800, 300, 2 * 1800)]
    [InlineData(10 * 1800 + 7, 300, 2 * 1800)]
    [InlineData(1800 + 5, 290, 1800)]
    public void Reading_later_gives_the_same_record_once_full(int seconds, int tokens, int clockSeconds)
    {
        // In the last case 1805 seconds hold one full period: 280 + 10 = 290, and the clock stops
        // at 1800 so that the 5 odd seconds count towards the next one.
        var state = new Server.Features.BattlePass.BattlePassState { Tokens = 280, LastTokensCalculationTime = Noon };
        Server.Features.BattlePass.BattlePassModule.Regenerate(state, Config, Noon.AddSeconds(seconds));
        Assert.Equal((tokens, Noon.AddSeconds(clockSeconds)), (state.Tokens, state.LastTokensCalculationTime));
    }
}
