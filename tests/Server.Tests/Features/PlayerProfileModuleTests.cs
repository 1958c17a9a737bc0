/*
 * Checks the card that "GetPlayerProfile" returns about one player when another asks for it. Most
 * tests change the subject's state through ordinary calls, such as a match, a purchase or a guild
 * join, and then read the card through CallAsync with a second account on the same backend. The
 * order matters, since the card shows what those earlier calls left behind. The remaining tests
 * cover ids that lead to no player and a player who has done nothing but start.
 */
using System.Text.Json.Nodes;
using Server.Tests.Guilds;
using Server.Tests.LiveOps;

namespace Server.Tests.FeatureTests;

/// <summary>"GetPlayerProfile": another player's public card, from the projection that player's own calls keep.</summary>
[ParallelSafe]
public sealed class PlayerProfileModuleTests
{
    /// <summary>
    /// Both minimum times are 0, so a match can be reported straight after the search without
    /// moving the clock. First place pays 30 trophies and 25 soft currency, the figures the card
    /// tests count on.
    /// </summary>
    private const string Match = """
        "progressionConfig": {"venues": [
          {"venueId": 0, "requiredTrophies": 0, "maxTrophies": 999, "winCurrencyPrize": [25], "bpTokensPerPlace": [0], "trophiesPerPlace": [30, 0, 0, 0, 0, 0]}]},
        "matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30, "minimumOpeningSeconds": 0, "minimumHoleSeconds": 0}
        """;

    /// <summary>
    /// The whole set of card members. Both sides are sorted before comparing, so order is free, but
    /// a missing or an extra member fails the test; a member added to the card has to be added here
    /// too.
    /// </summary>
    private static readonly string[] CardKeys =
        ["userDisplayName", "userAvatar", "ProfileUserData", "guildUserData", "currentTrophies", "leagueTierId", "currentSoft", "totalSoft", "InventoryUserData", "SeasonsUserData", "customData"];

    /// <summary>
    /// Folds the envelope into one pair: Text is the data on success and the errorMessage on
    /// failure, or an empty string when that member is null. Tests pass it to Assert.True, so a
    /// failed call shows its reason.
    /// </summary>
    private static async Task<(bool Success, string Text)> CallAsync(Vendors.PlayFab.PlayFabClient client, string parameters)
    {
        var envelope = await TestBackend.EnvelopeAsync(client, "GetPlayerProfile", parameters);
        var success = envelope.GetProperty("success").GetBoolean();
        return (success, success ? envelope.GetProperty("data").GetString() ?? "" : envelope.GetProperty("errorMessage").GetString() ?? "");
    }

    [Fact]
    public async Task A_player_who_won_a_match_is_read_by_another_from_the_card_with_only_its_members()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Match));
        var match = (await rig.OkAsync("MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();
        await rig.OkAsync("MatchmakingReportMatchResult", $$"""{"MatchParams": {"gameMode": "Standard", "place": "0", "doubleTrophies": "false", "gameData": "3,1,0,0,1,0,0,0"}, "ReportId": "{{match}}"}""");
        // A second account on the same backend, so the card is read by someone other than its
        // owner.
        var (reader, _) = await rig.Backend.LoginDeviceAsync();

        var (success, text) = await CallAsync(reader, $$"""{"playerID": "{{rig.PlayFabId}}"}""");

        Assert.True(success, text);
        var card = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(CardKeys.Order(), card.Select(p => p.Key).Order());
        Assert.Equal(30, card["currentTrophies"]!.GetValue<int>());
        // Place "0" is first place, so this one report counts as a win.
        Assert.Equal(1, card["ProfileUserData"]!["matchesWon"]!.GetValue<int>());
        // The wallet began at 500 and the win credited 25: both figures count it.
        Assert.Equal((525L, 525L), (card["currentSoft"]!.GetValue<long>(), card["totalSoft"]!.GetValue<long>()));
        Assert.Equal([-1, -1], new[] { card["SeasonsUserData"]!["bS"]!.GetValue<int>(), card["SeasonsUserData"]!["lS"]!.GetValue<int>() });
        Assert.Equal(["v_u", "p_u"], card["customData"]!["k"]!.AsArray().Select(k => k!.GetValue<string>()));
        Assert.Equal("", card["guildUserData"]!["gid"]!.GetValue<string>());
    }

    /// <summary>Takes {"amount": n} soft currency from the caller, as a purchase would.</summary>
    private static void SpendFunction(Server.Functions.FunctionRegistry functions) => functions.Register("TestSpendSoft", context =>
    {
        // TryDebit returns null when the debit is not made, which becomes the "notEnoughCurrency"
        // failure; OkAsync would then stop the test at the spending step.
        var spent = Server.Economy.Wallet.TryDebit(context, "SC", context.Parameters.GetProperty("amount").GetInt64());
        return ValueTask.FromResult(spent is null ? Server.Functions.FunctionOutcome.Fail("notEnoughCurrency") : Server.Functions.FunctionOutcome.Ok("{}"));
    });

    [Fact]
    public async Task Spending_lowers_the_balance_but_never_what_was_ever_credited()
    {
        // The extra function is registered while the server starts, which gives the test a way to
        // spend without a shop. The balance runs 500, 400 after the first spend, 425 after the win
        // and 375 after the second spend.
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Match), functions: SpendFunction);
        // Spent before anything was credited: the count begins at the balance the wallet held then.
        await rig.OkAsync("TestSpendSoft", """{"amount": 100}""");
        var match = (await rig.OkAsync("MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();
        await rig.OkAsync("MatchmakingReportMatchResult", $$"""{"MatchParams": {"gameMode": "Standard", "place": "0", "doubleTrophies": "false", "gameData": "3,1,0,0,1,0,0,0"}, "ReportId": "{{match}}"}""");
        await rig.OkAsync("TestSpendSoft", """{"amount": 50}""");
        // Reads the stored wallet directly, so the credited count is checked at its source before
        // the card is. It is 500 held at the start plus 25 won; neither spend lowers it.
        var wallet = JsonNode.Parse(rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "wallet")!)!;
        Assert.Equal(525, wallet["credited"]!["SC"]!.GetValue<long>());

        var (reader, _) = await rig.Backend.LoginDeviceAsync();
        var (success, text) = await CallAsync(reader, $$"""{"playerID": "{{rig.PlayFabId}}"}""");
        Assert.True(success, text);
        var card = JsonNode.Parse(text)!;
        // The current figure follows the spends, 500 - 100 + 25 - 50 = 375, while the total stays
        // at 525.
        Assert.Equal((375L, 525L), (card["currentSoft"]!.GetValue<long>(), card["totalSoft"]!.GetValue<long>()));
    }

    [Fact]
    public async Task The_guild_id_follows_a_join_a_removal_by_the_leader_and_a_leave_at_once()
    {
        await using var rig = await GuildsRig.StartAsync();
        var leader = await rig.PlayerAsync();
        var member = await rig.PlayerAsync(trophies: 600);
        var reader = await rig.PlayerAsync();
        // Asks through the third player, so checking a card involves no call by the player it
        // describes. That matters after the removal, where a call by the member could otherwise be
        // what updated the card.
        async Task<string> GuildOf(GuildPlayer player)
        {
            var (success, text) = await CallAsync(reader.Client, $$"""{"playerID": "{{player.Id}}"}""");
            Assert.True(success, text);
            return JsonNode.Parse(text)!["guildUserData"]!["gid"]!.GetValue<string>();
        }

        var id = await GuildsRig.CreateAsync(leader, "Putters");
        Assert.Equal(id, await GuildOf(leader));
        await GuildsRig.OkAsync(member, "GuildsJoinGuild", GuildsRig.Args(("fakeUserId", ""), ("guildId", id)));
        Assert.Equal(id, await GuildOf(member));
        // The member makes no call of their own: the leader's takes them out.
        await GuildsRig.OkAsync(leader, "GuildsRemoveMember", GuildsRig.Args(("fakePlayerId", ""), ("memberId", member.Id)));
        Assert.Equal("", await GuildOf(member));
        // The leader is the only one left in the guild by now, and leaving must clear their card
        // just as the removal cleared the member's.
        await GuildsRig.OkAsync(leader, "GuildsLeaveGuild", GuildsRig.Args(("fakePlayerId", "")));
        Assert.Equal("", await GuildOf(leader));
    }

    /// <summary>
    /// An id of no account, an empty one, a number in place of text, path characters, SQL quoting
    /// and a missing member must all get the same answer.
    /// </summary>
    [Theory]
    [InlineData("""{"playerID": "0123456789ABCDEF"}""")]
    [InlineData("""{"playerID": ""}""")]
    [InlineData("""{"playerID": 12}""")]
    [InlineData("""{"playerID": "../../accounts"}""")]
    [InlineData("""{"playerID": "a' OR '1'='1"}""")]
    [InlineData("{}")]
    public async Task An_unknown_or_malformed_id_is_playerNotFound(string parameters)
    {
        await using var rig = await LiveOpsRig.StartAsync();
        // Comparing the whole pair checks both the failure and its text. Even a number or a
        // missing member comes back as an envelope here, not as a call error.
        Assert.Equal((false, "playerNotFound"), await CallAsync(rig.Client, parameters));
    }

    [Fact]
    public async Task A_player_who_only_started_has_a_card_of_defaults_and_keeps_data_version_0()
    {
        await using var rig = await LiveOpsRig.StartAsync();
        // The only call this player makes, so the card has to exist after a start alone.
        await rig.OkAsync("ApplicationStartClient");
        var (reader, _) = await rig.Backend.LoginDeviceAsync();

        var (success, text) = await CallAsync(reader, $$"""{"playerID": "{{rig.PlayFabId}}"}""");

        Assert.True(success, text);
        var card = JsonNode.Parse(text)!;
        // Nothing was spent or credited, so the balance and the total both equal the opening 500.
        Assert.Equal((0, 500L, 500L), (card["currentTrophies"]!.GetValue<int>(), card["currentSoft"]!.GetValue<long>(), card["totalSoft"]!.GetValue<long>()));
        Assert.Equal(0, card["ProfileUserData"]!["matchesWon"]!.GetValue<int>());
        // Neither the start nor another player's reading of the card may raise the player's data
        // version.
        Assert.Equal(0u, rig.DataVersion);
    }
}
