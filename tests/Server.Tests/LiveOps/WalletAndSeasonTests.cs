/*
 * Checks the wallet's balances and the season status as the client receives them, both at
 * ApplicationStartClient and through an interval refresh limited by flags. Tests that need another
 * configuration edit the title data text before starting the rig. Season tests move the rig's
 * manual clock, so the expected dates follow from the clock's start and the configured first
 * season. A data version of 0 is used as proof that reading stored nothing.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The wallet's pushed balances and the season clock's status, on a manual clock.</summary>
[ParallelSafe]
public sealed class WalletAndSeasonTests
{
    [Fact]
    public async Task A_new_player_holds_the_start_balances_pushed_at_start_with_UserData_and_alone_with_CurrencyData_and_nothing_is_written()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        var start = await rig.OkAsync("ApplicationStartClient");
        // Compared as text, so the order matters too: HC comes before SC although the
        // configuration lists SC first. For a new player the credited amounts equal the balances.
        Assert.Equal("""{"balances":{"k":["HC","SC"],"v":[30,500]},"credited":{"k":["HC","SC"],"v":[30,500]}}""", start["userData"]!["C_UD"]!.ToJsonString());
        var currency = await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["CurrencyData"]}""");
        // The flag asks for the wallet only, so no other record may come along in userData.
        Assert.Equal(["C_UD"], currency["userData"]!.AsObject().Select(p => p.Key).ToArray());
        Assert.Equal(500, await rig.BalanceAsync("SC"));
        Assert.Equal(0u, rig.DataVersion);
    }

    [Theory]
    [InlineData("""{"startBalances": {"Gold": 5}}""", "'Gold' is not a currency")]
    [InlineData("""{"startBalances": {"SC": -1}}""", "-1 is negative")]
    public async Task A_bad_wallet_configuration_stops_the_start_naming_the_key(string wallet, string message)
    {
        // The replaced text must match the rig's default exactly. If it did not, the configuration
        // would stay valid, the start would succeed and the test would fail for want of an
        // exception.
        var titleData = LiveOpsRig.TitleData().Replace("""{"startBalances": {"SC": 500, "HC": 30}}""", wallet);
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(titleData));
        Assert.Contains("WalletConfig", error.Message);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The first season ends 28 days after 2026-05-25, on 2026-06-22, which is 21 days or 504 hours
    /// after the clock's start. At 503 hours season 1 still runs; at 504 season 2 has begun, so the
    /// end instant belongs to the new season, which lasts until 2026-07-20.
    /// </summary>
    [Theory]
    // The clock starts on 2026-06-01 12:00 UTC; seasons of 28 days from 2026-05-25 12:00 UTC.
    [InlineData(0, 1, "2026-06-22T12:00:00Z")]
    [InlineData(21 * 24 - 1, 1, "2026-06-22T12:00:00Z")]
    [InlineData(21 * 24, 2, "2026-07-20T12:00:00Z")]
    public async Task The_season_counts_whole_seasons_since_the_first_start(int hours, int season, string end)
    {
        await using var rig = await LiveOpsRig.StartAsync();
        await rig.AdvanceAsync(TimeSpan.FromHours(hours));
        var status = (await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["SeasonsStatusData"]}"""))["seasonsStatusData"]!;
        Assert.Equal(season, status["CurrentSeasonId"]!.GetValue<int>());
        Assert.Equal(end, status["SeasonEndTime"]!.GetValue<string>());
        var start = await rig.OkAsync("ApplicationStartClient");
        // The start call and the refresh must give the same status for the same moment.
        Assert.True(JsonNode.DeepEquals(status, start["applicationData"]!["seasonsStatusData"]));
        Assert.Equal(2000, start["applicationData"]!["seasonsConfigData"]!["ScoreLimit"]!.GetValue<int>());
    }

    [Fact]
    public async Task Before_the_first_season_starts_the_first_season_runs()
    {
        // The clock is now a month before the first start. The number stays at 1 instead of
        // falling to 0, and the end is 28 days after 2026-07-01.
        var titleData = LiveOpsRig.TitleData().Replace("2026-05-25T12:00:00Z", "2026-07-01T12:00:00Z");
        await using var rig = await LiveOpsRig.StartAsync(titleData);
        var status = (await rig.OkAsync("ApplicationStartClient"))["applicationData"]!["seasonsStatusData"]!;
        Assert.Equal(1, status["CurrentSeasonId"]!.GetValue<int>());
        Assert.Equal("2026-07-29T12:00:00Z", status["SeasonEndTime"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_passed_season_end_is_shown_until_reported_once_and_its_tier_reward_is_granted()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        var start = await rig.OkAsync("ApplicationStartClient");
        Assert.False(start["applicationData"]!["seasonsStatusData"]!["SeasonEndToShow"]!.GetValue<bool>());
        await rig.RefusedAsync("ReportSeasonsEndShown", "{}", "seasonEndNotToShow");

        // 21 days is exactly the end of season 1.
        await rig.AdvanceAsync(TimeSpan.FromDays(21));
        // Read twice to show that asking for the status does not clear the flag; only the report
        // does.
        for (var i = 0; i < 2; i++)
        {
            var status = (await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["SeasonsStatusData"]}"""))["seasonsStatusData"]!;
            Assert.Equal(2, status["CurrentSeasonId"]!.GetValue<int>());
            Assert.True(status["SeasonEndToShow"]!.GetValue<bool>());
        }
        Assert.Equal(0u, rig.DataVersion);

        var reply = await rig.OkAsync("ReportSeasonsEndShown");
        Assert.False(reply["Status"]!["SeasonEndToShow"]!.GetValue<bool>());
        Assert.Equal("SC", reply["Rewards"]![0]!["name"]!.GetValue<string>());
        // The start balance of 500 plus the tier's 40.
        Assert.Equal(540, await rig.BalanceAsync("SC"));
        // A second report is refused, so the reward cannot be collected twice.
        await rig.RefusedAsync("ReportSeasonsEndShown", "{}", "seasonEndNotToShow");
        var after = (await rig.OkAsync("ApplicationStartClient"))["applicationData"]!["seasonsStatusData"]!;
        Assert.False(after["SeasonEndToShow"]!.GetValue<bool>());
    }
}
