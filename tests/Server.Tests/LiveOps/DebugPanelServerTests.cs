/*
 * Drives the debug functions through a LiveOpsRig and checks the replies against expectations
 * computed from the same shipped title data the server loads. A test starts its own rig, calls
 * functions by name with JSON arguments, then compares the reply, a later read of the player's
 * data or a snapshot of the stored state. Because expected items and cosmetics are read from the
 * catalogue, most content changes need no edit here, though a few ids such as hat_pirate and
 * hat_cap are written out. Time moves only when a test advances the rig's clock, so ends and
 * resets can be compared exactly.
 */
using System.Text.Json.Nodes;
using Vendors.PlayFab;

namespace Server.Tests.LiveOps;

/// <summary>
/// The server functions behind the game's debug panel, on the shipped title data and a manual clock: what each
/// changes on a debug server, the arguments each refuses, and a plain server refusing every debug function with
/// nothing written.
/// </summary>
[ParallelSafe]
public sealed class DebugPanelServerTests
{
    /// <summary>
    /// Debug mode is on unless a test turns it off. Title data and content files both come from
    /// StoreServerTests, so a change to its helpers also changes the server these tests run on.
    /// </summary>
    private static Task<LiveOpsRig> ShippedAsync(bool debug = true) =>
        LiveOpsRig.StartAsync(StoreServerTests.ShippedTitleData(), debug: debug, content: c => StoreServerTests.ShippedFiles(c));

    /// <summary>
    /// Null, or a node that is not an array, reads as an empty list, so an absent list and an empty
    /// one compare alike. The elements must be strings, or GetValue throws.
    /// </summary>
    private static List<string> Texts(JsonNode? list) => (list as JsonArray ?? []).Select(n => n!.GetValue<string>()).ToList();

    /// <summary>
    /// Parses the title data again on each call, so a test gets its own tree. A key that is not
    /// there gives null in spite of the "!", and the failure shows only where the caller uses the
    /// result.
    /// </summary>
    private static JsonNode Catalogue(string key) =>
        JsonNode.Parse(StoreServerTests.ShippedTitleData())![key]!;

    /// <summary>Every cosmetic of the shipped catalogue as (id, starter).</summary>
    private static List<(string Id, bool Starter)> Cosmetics() =>
        Catalogue("vanityConfig")["types"]!.AsArray().SelectMany(t => t!["vanities"]!.AsArray())
            .Select(v => (v!["itemId"]!.GetValue<string>(), v["starter"]?.GetValue<bool>() == true)).ToList();

    /// <summary>
    /// The functions are taken from the registry by their DebugOnly flag, so a newly registered
    /// debug function is covered without touching this test. The fixed list of names guards the
    /// other direction: a panel function that loses its flag would drop out of the loop unnoticed.
    /// </summary>
    [Fact]
    public async Task A_plain_server_refuses_every_debug_function_and_writes_nothing()
    {
        await using var rig = await ShippedAsync(debug: false);
        var registry = rig.Backend.Services.Functions;
        var debugNames = registry.Names.Where(n => registry.Find(n)!.DebugOnly).Order(StringComparer.Ordinal).ToList();
        // The panel's calls are among them, whatever their names.
        Assert.Superset(new HashSet<string> { "DebugChangeTrophies", "InventoryUnlockAllItemsDebug", "DebugGetStandardFashionChest", "DebugVanityUnlockAllItems",
            "DebugVanityUnlockReleasedItems", "DebugRevertVanitiesToStarters", "DebugVanityResetSeen", "SpecialChestsResetFreeChestUserData",
            "DebugResetFreeChestUserDataSoon", "DebugSkillshotResetSoon", "LuckyWheelUpdateTokens" }, debugNames.ToHashSet());
        // Taken before the first call and compared after the last, so one pair of snapshots covers
        // the whole loop.
        var before = rig.Snapshot();
        // Failures are gathered rather than asserted one at a time, so a single run reports each
        // function that answered wrongly together with its answer.
        var wrong = new List<string>();
        foreach (var name in debugNames)
        {
            // Fit arguments, so a refusal cannot come from the arguments.
            var parameters = new JsonObject();
            // Values follow the declared kind: an Integer argument such as minutesToReset gets 1,
            // and a kind not listed gets the string "1", which also reads as a number where a
            // function parses its text.
            foreach (var argument in registry.Find(name)!.Arguments)
                parameters[argument.Name] = argument.Kind switch
                {
                    Features.ArgumentKind.Integer or Features.ArgumentKind.Number => 1,
                    Features.ArgumentKind.Boolean => true,
                    Features.ArgumentKind.Object => new JsonObject(),
                    Features.ArgumentKind.Array => new JsonArray(),
                    _ => "1",
                };
            // Calls the client directly because the raw result is needed, with its success flag
            // and its error message.
            var result = await rig.Client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = parameters.ToJsonString() });
            // The whole message is compared, so a refusal for another reason, or a message without
            // the function's name, counts as wrong too.
            if (result.IsSuccess || result.Error?.ErrorMessage != $"'{name}' is a debug function: it runs only on a server started with --debug.")
                wrong.Add($"{name}: {(result.IsSuccess ? result.Result?.FunctionResult : result.Error?.ErrorMessage)}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(0u, rig.DataVersion);
    }

    [Fact]
    public async Task Wanted_trophies_set_the_total_raise_the_highest_and_record_the_venues_reached()
    {
        await using var rig = await ShippedAsync();
        // The number travels as a string and is the wanted total, not a difference: 1200 and later
        // 100 leave the player at 100, not at 1300.
        var reply = await rig.OkAsync("DebugChangeTrophies", """{"TrophiesChange": "1200"}""");
        Assert.Equal(1200, reply["userData"]!["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
        Assert.Equal(1200, reply["userData"]!["profileUserData"]!["maxTrophies"]!.GetValue<int>());
        // Kept as the raw stored text, so the comparison after the second call would notice any
        // rewrite of it.
        var arrivals = rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "venueArrivals");
        Assert.NotNull(arrivals);

        await rig.OkAsync("DebugChangeTrophies", """{"TrophiesChange": "100"}""");
        var data = await rig.UserDataAsync();
        // The total falls to 100 while the highest stays at 1200, which shows that the maximum
        // only follows the total upwards here.
        Assert.Equal((100, 1200), (data["trophiesUserData"]!["totalTrophies"]!.GetValue<int>(), data["trophiesUserData"]!["maxTrophies"]!.GetValue<int>()));
        // Arrivals are first arrivals: going down records none and forgets none.
        Assert.Equal(arrivals, rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "venueArrivals"));
    }

    /// <summary>
    /// The trophy rows try a negative number, one above a million, text that is not a number, a
    /// JSON number where a string is wanted, and no argument. The minute rows step just outside 1
    /// to 1440, and the last one sends a string where a number is wanted.
    /// </summary>
    [Theory]
    [InlineData("DebugChangeTrophies", """{"TrophiesChange": "-5"}""", "TrophiesChange")]
    [InlineData("DebugChangeTrophies", """{"TrophiesChange": "1000001"}""", "TrophiesChange")]
    [InlineData("DebugChangeTrophies", """{"TrophiesChange": "12a"}""", "TrophiesChange")]
    [InlineData("DebugChangeTrophies", """{"TrophiesChange": 1200}""", "TrophiesChange")]
    [InlineData("DebugChangeTrophies", "{}", "TrophiesChange")]
    [InlineData("DebugResetFreeChestUserDataSoon", """{"minutesToReset": 0}""", "minutesToReset")]
    [InlineData("DebugResetFreeChestUserDataSoon", """{"minutesToReset": 1441}""", "minutesToReset")]
    [InlineData("DebugSkillshotResetSoon", """{"minutesToReset": 0}""", "minutesToReset")]
    [InlineData("DebugSkillshotResetSoon", """{"minutesToReset": "2"}""", "minutesToReset")]
    public async Task Arguments_of_the_wrong_type_or_range_are_refused_naming_the_key(string function, string parameters, string key)
    {
        await using var rig = await ShippedAsync();
        var before = rig.Snapshot();
        // The envelope is the function's own answer. Its errorMessage holds the general error key,
        // while errorData must say which argument was at fault.
        var envelope = await TestBackend.EnvelopeAsync(rig.Client, function, parameters);
        Assert.False(envelope.GetProperty("success").GetBoolean());
        Assert.Equal("InvalidArgument", envelope.GetProperty("errorMessage").GetString());
        Assert.Contains(key, envelope.GetProperty("errorData").ToString());
        Assert.Equal(before, rig.Snapshot());
    }

    [Fact]
    public async Task Unlocking_all_items_owns_every_enabled_item_once()
    {
        await using var rig = await ShippedAsync();
        var reply = await rig.OkAsync("InventoryUnlockAllItemsDebug");
        // An item without an "enabled" member counts as enabled, since null differs from false;
        // only an explicit false leaves it out. The list is sorted but not made distinct, so an
        // item granted twice would make the owned list longer and fail the comparison.
        var expected = Catalogue("InventoryConfig")["typeItems"]!.AsArray().SelectMany(t => t!["items"]!.AsArray())
            .Where(i => i!["enabled"]?.GetValue<bool>() != false).Select(i => i!["itemId"]!.GetValue<string>()).Order().ToList();
        var owned = reply["ownedItems"]!.AsArray().Select(o => o!["itemId"]!.GetValue<string>()).Order().ToList();
        Assert.Equal(expected, owned);
        // Again: nothing more, nothing twice.
        var again = await rig.OkAsync("InventoryUnlockAllItemsDebug");
        Assert.Equal(expected, again["ownedItems"]!.AsArray().Select(o => o!["itemId"]!.GetValue<string>()).Order().ToList());
        // Reads the player's data again, so the result is checked as stored and not just as the
        // last reply gave it.
        Assert.Equal(expected, (await rig.UserDataAsync())["INVENTORY_UD"]!["ownedItems"]!.AsArray().Select(o => o!["itemId"]!.GetValue<string>()).Order().ToList());
    }

    [Fact]
    public async Task Cosmetics_unlock_revert_to_starters_and_the_fashion_chest_draws_three_not_owned()
    {
        await using var rig = await ShippedAsync();
        // Starters are left out because ownedVanities lists only what was gained beyond them: a
        // full unlock must equal this list, and a revert must leave the owned list empty.
        var nonStarters = Cosmetics().Where(c => !c.Starter).Select(c => c.Id).Order().ToList();

        var chest = await rig.OkAsync("DebugGetStandardFashionChest");
        var drawn = chest["rewards"]!.AsArray().Select(r => (Type: r!["rewardType"]!.GetValue<string>(), Name: r["name"]!.GetValue<string>())).ToList();
        // Counts distinct names, so a chest that drew one cosmetic twice would give 2 here.
        Assert.Equal(3, drawn.Select(d => d.Name).Distinct().Count());
        Assert.All(drawn, d => Assert.Equal("Vanity", d.Type));
        Assert.Subset(nonStarters.ToHashSet(), drawn.Select(d => d.Name).ToHashSet());
        // The player began with no cosmetics beyond the starters, so after one chest the owned
        // list must be exactly the draw.
        Assert.Equal(drawn.Select(d => d.Name).Order(), Texts(chest["userData"]!["VANITY_UD"]!["ownedVanities"]).Order());

        var unlocked = await rig.OkAsync("DebugVanityUnlockAllItems");
        Assert.Equal(nonStarters, Texts(unlocked["userData"]!["VANITY_UD"]!["ownedVanities"]).Order().ToList());
        // Wear one the player owns only now, then revert: nothing but starters, worn and owned.
        await rig.OkAsync("VanityEquipVanities", """{"vanities": {"k": ["hat"], "v": ["hat_pirate"]}, "slot": "set_0"}""");
        var reverted = await rig.OkAsync("DebugRevertVanitiesToStarters");
        Assert.Empty(Texts(reverted["userData"]!["VANITY_UD"]!["ownedVanities"]));
        // Sets are sent as parallel lists of keys and values; this takes the value of the first
        // set, which is itself such a pair, with the worn ids under "v".
        var set = reverted["userData"]!["VANITY_UD"]!["sets"]!["v"]![0]!;
        var starters = Cosmetics().Where(c => c.Starter).Select(c => c.Id).ToHashSet();
        // Empty strings stand for places where nothing is worn and are dropped before the check.
        Assert.Subset(starters, Texts(set["v"]).Where(v => v.Length > 0).ToHashSet());
        // The subset check would also pass for a set wearing nothing, so this asks that a starter
        // hat has really taken the pirate hat's place.
        Assert.Contains("hat_cap", Texts(set["v"]));

        // Starts from the empty list the revert left. On the shipped catalogue the released
        // cosmetics come to the same list as all non-starters, so a cosmetic not yet released
        // would need a different expectation here.
        var released = await rig.OkAsync("DebugVanityUnlockReleasedItems");
        Assert.Equal(nonStarters, Texts(released["userData"]!["VANITY_UD"]!["ownedVanities"]).Order().ToList());
    }

    [Fact]
    public async Task Resetting_the_seen_cosmetics_empties_them_and_the_next_push_keeps_them_empty()
    {
        await using var rig = await ShippedAsync();
        await rig.OkAsync("DebugVanityUnlockAllItems");
        await rig.OkAsync("VanityMarkSeen", """{"vanityIds": ["glasses", "scarf"]}""");
        // Shows that two marks were stored, without which the empty lists after the reset would
        // prove nothing.
        Assert.Equal(2, Texts((await rig.UserDataAsync())["VANITY_UD"]!["seenVanities"]).Count);

        var reply = await rig.OkAsync("DebugVanityResetSeen");
        Assert.Empty(Texts(reply["userData"]!["VANITY_UD"]!["seenVanities"]));
        Assert.Empty(Texts((await rig.UserDataAsync())["VANITY_UD"]!["seenVanities"]));
        // The reset must touch the seen marks alone: the owned cosmetics still number all the
        // non-starters.
        Assert.Equal(Cosmetics().Count(c => !c.Starter), Texts((await rig.UserDataAsync())["VANITY_UD"]!["ownedVanities"]).Count);
    }

    [Fact]
    public async Task Free_chests_go_back_to_a_new_players_and_the_next_one_is_ready_in_the_minutes_given()
    {
        await using var rig = await ShippedAsync();
        // Succeeds without any wait, so a new player's chest is ready at once, and that is the
        // state the reset must bring back.
        await rig.OkAsync("SpecialChestsClaimFreeChest");
        var claimed = (await rig.UserDataAsync())["specialChestsUserData"]!;
        Assert.Equal((1, false), (claimed["claimedFreeChests"]!.GetValue<int>(), claimed["freeChestReadyToClaim"]!.GetValue<bool>()));

        var reset = await rig.OkAsync("SpecialChestsResetFreeChestUserData");
        Assert.Equal((0, true), (reset["userData"]!["specialChestsUserData"]!["claimedFreeChests"]!.GetValue<int>(), reset["userData"]!["specialChestsUserData"]!["freeChestReadyToClaim"]!.GetValue<bool>()));

        var soon = await rig.OkAsync("DebugResetFreeChestUserDataSoon", """{"minutesToReset": 2}""");
        Assert.False(soon["userData"]!["specialChestsUserData"]!["freeChestReadyToClaim"]!.GetValue<bool>());
        // Two minutes are 120 seconds: at 119 the chest is still closed, and one second more opens
        // it.
        await rig.AdvanceAsync(TimeSpan.FromSeconds(119));
        Assert.False((await rig.UserDataAsync())["specialChestsUserData"]!["freeChestReadyToClaim"]!.GetValue<bool>());
        await rig.AdvanceAsync(TimeSpan.FromSeconds(1));
        Assert.True((await rig.UserDataAsync())["specialChestsUserData"]!["freeChestReadyToClaim"]!.GetValue<bool>());
        // Claims the chest as well, so the flag in the player's data and the claim's own check
        // must agree.
        await rig.OkAsync("SpecialChestsClaimFreeChest");
    }

    [Fact]
    public async Task The_skillshot_cycle_ends_in_the_minutes_given_and_then_renews()
    {
        await using var rig = await ShippedAsync();
        var start = (await rig.UserDataAsync())["SS_UD"]!;
        var cycle = start["currentCycle"]!.GetValue<int>();
        var naturalEnd = start["nextSkillshotTicks"]!.GetValue<long>();
        // Spends a charge first, so the renewal has something to restore.
        await rig.OkAsync("SkillshotTryStart", """{"premium": false, "mode": "Heavy"}""");
        var spent = (await rig.UserDataAsync())["SS_UD"]!["adChargesLeft"]!.GetValue<int>();

        var reply = await rig.OkAsync("DebugSkillshotResetSoon", """{"minutesToReset": 2}""");
        // The manual clock has not moved since the call, so the expected end can be computed
        // afterwards and compared to the tick.
        var soon = rig.Clock.GetUtcNow().UtcDateTime.AddMinutes(2).Ticks;
        Assert.Equal(soon, reply["userData"]!["SS_UD"]!["nextSkillshotTicks"]!.GetValue<long>());

        await rig.AdvanceAsync(TimeSpan.FromMinutes(2));
        var renewed = (await rig.UserDataAsync())["SS_UD"]!;
        // The forced end does not shift the schedule: after the renewal the player is in the same
        // numbered cycle, with the end it had before the call.
        Assert.Equal(cycle, renewed["currentCycle"]!.GetValue<int>());
        Assert.Equal(naturalEnd, renewed["nextSkillshotTicks"]!.GetValue<long>());
        Assert.Equal(start["adChargesLeft"]!.GetValue<int>(), renewed["adChargesLeft"]!.GetValue<int>());
        // Confirms that the start really lowered the charges; otherwise the equality above would
        // hold without any renewal.
        Assert.NotEqual(spent, renewed["adChargesLeft"]!.GetValue<int>());
    }
}
