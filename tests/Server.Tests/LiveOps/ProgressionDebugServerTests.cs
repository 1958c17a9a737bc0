/*
 * Exercises DebugProgressionAddTrophies, which changes a player's trophies without a match. The
 * tests start a rig with two venues, call the function and compare the total with the two places
 * that keep the highest count. Refused calls must leave the player as before.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The debug server's trophies: a tester moves them as a match would, a plain server refuses.</summary>
[ParallelSafe]
public sealed class ProgressionDebugServerTests
{
    /// <summary>
    /// Venue 1 starts at 400 trophies, so adding 450 to a new player crosses into it with one call.
    /// </summary>
    private const string Venues = """
        "progressionConfig": {"venues": [
          {"venueId": 0, "requiredTrophies": 0, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]},
          {"venueId": 1, "requiredTrophies": 400, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [-20]}]}
        """;

    /// <summary>
    /// The maximum is kept in both the trophies and the profile record; reading the two together
    /// shows when they drift apart.
    /// </summary>
    private static async Task<(int Total, int Max, int ProfileMax)> TrophiesAsync(LiveOpsRig rig)
    {
        var data = await rig.UserDataAsync();
        return (data["trophiesUserData"]!["totalTrophies"]!.GetValue<int>(), data["trophiesUserData"]!["maxTrophies"]!.GetValue<int>(),
            data["profileUserData"]!["maxTrophies"]!.GetValue<int>());
    }

    [Fact]
    public async Task Added_trophies_reach_the_next_venue_and_a_fall_stops_at_zero_keeping_the_highest()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Venues));
        var reply = await rig.OkAsync("DebugProgressionAddTrophies", """{"amount": 450}""");
        Assert.Equal(450, reply["userData"]!["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
        Assert.Equal((450, 450, 450), await TrophiesAsync(rig));
        // The arrival at venue 1 is stored under its id, as it would be after a match; a missing
        // state counts as empty and fails the check.
        Assert.Contains("\"1\"", rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "venueArrivals") ?? "");

        // 450 - 1000 would be -550: the total stops at 0, while both maxima stay at 450.
        await rig.OkAsync("DebugProgressionAddTrophies", """{"amount": -1000}""");
        Assert.Equal((0, 450, 450), await TrophiesAsync(rig));
    }

    /// <summary>
    /// One amount too large, one that is not a number and one missing: the call fails as a whole,
    /// rather than being cut to a limit or read as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"amount": 10001}""")]
    [InlineData("""{"amount": "many"}""")]
    [InlineData("{}")]
    public async Task An_amount_out_of_bounds_or_missing_changes_nothing(string parameters)
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Venues));
        var before = rig.Snapshot();
        var (success, _) = await rig.CallAsync("DebugProgressionAddTrophies", parameters);
        Assert.False(success);
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal((0, 0, 0), await TrophiesAsync(rig));
    }

    [Fact]
    public async Task A_plain_server_refuses_the_debug_trophies()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Venues), debug: false);
        var result = await rig.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = "DebugProgressionAddTrophies", FunctionParameter = """{"amount": 450}""" });
        Assert.False(result.IsSuccess);
        Assert.Equal(0, (await TrophiesAsync(rig)).Total);
    }
}
