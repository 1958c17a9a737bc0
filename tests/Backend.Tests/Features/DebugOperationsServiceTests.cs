/*
 * Runs the debug operations of four client services against an in-process server, once with debug
 * allowed and once with it off. Both tests take the same path: start a server on ShippedTitleData,
 * log a game in through LoggedIn, make each call through Await, then compare the records the
 * services hold. Refresh fetches the user data again, so that a later assert rests on the server's
 * record and not only on what the game changed locally. The services come from the static Core, so
 * Vanity and NonStarters can be read only while a logged-in fixture is alive.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Inventory.PlayFab;
using Tarvik.Backend.SpecialChests.PlayFab;
using Tarvik.Backend.Trophies.PlayFab;
using Tarvik.Backend.Vanity;
using Tarvik.Backend.Vanity.PlayFab;
using Veltrane;
using static Backend.Tests.Features.LiveOpsScriptedRunTests;

namespace Backend.Tests.Features;

/// <summary>
/// The debug panel's operations of the trophies, inventory, cosmetics and free-chest services against the real
/// server with the shipped title data: with --debug each changes the player's records and the game's copy follows;
/// without it each is refused and nothing changes.
/// </summary>
[Collection("Engine")]
public sealed class DebugOperationsServiceTests
{
    /// <summary>
    /// Matched with Contains, so the server may put the refused function's name or other text in
    /// front of it.
    /// </summary>
    private const string Refusal = "is a debug function: it runs only on a server started with --debug.";

    /// <summary>
    /// The compiler fills the parameter with this source file's path, so the call passes nothing
    /// and the source tree must be present when the tests run. Three steps up from Features lead to
    /// the repository's root.
    /// </summary>
    private static string ShippedTitleData([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var merged = JsonNode.Parse(TitleData())!.AsObject();
        var folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "server", "title-data"));
        // A key found in several places takes its value from the last file read, over the scripted
        // title data. Each value is cloned because a JsonNode that already has a parent cannot be
        // added to a second object.
        foreach (var name in new[] { "vanity.json", "chests.json", "progression.json" })
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(Path.Combine(folder, name)))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    private static FacadeFixture LoggedIn(TestServer server)
    {
        var fixture = new FacadeFixture(server.Address, otherNodes: Nodes(), services:
            [typeof(PlayFabTrophiesService), typeof(PlayFabInventoryService), typeof(PlayFabVanityService), typeof(PlayFabSpecialChestsService)]);
        // Blocks until the login has finished; the logged errors become the assert's message, so a
        // failed start shows its cause here and not in a later assert.
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        return fixture;
    }

    /// <summary>
    /// Looked up on every read and not kept in a field, as each test builds its own fixture and
    /// services.
    /// </summary>
    private static PlayFabVanityService Vanity => Core.GetService<PlayFabVanityService>()!;

    /// <summary>
    /// Distinct drops an item id that several types list, and the sorting makes the indexes used
    /// below stable and lets the list be compared with a sorted owned list.
    /// </summary>
    private static List<string> NonStarters() =>
        Vanity.Config.types.SelectMany(t => t.vanities).Where(v => !v.starter).Select(v => v.itemId).Distinct().Order().ToList();

    private static void Refresh(FacadeFixture fixture)
    {
        fixture.ForceRefresh("UserData");
    }

    [Fact]
    public void On_a_debug_server_each_operation_changes_the_players_records_and_the_games_copy_follows()
    {
        using var server = TestServer.Start(ShippedTitleData());
        using var fixture = LoggedIn(server);

        var trophies = Core.GetService<PlayFabTrophiesService>()!;
        Assert.True(Await(fixture, cb => trophies.DebugChangeTrophies(1200, cb)).Ok);
        Assert.Equal((1200, 1200), (trophies.TotalTrophies, trophies.MaxTrophies));

        var inventory = Core.GetService<PlayFabInventoryService>()!;
        var (ok, reply) = Await(fixture, inventory.UnlockAllItemsDebug);
        Assert.True(ok, reply as string);
        // The reply is the very object the service holds, not a copy of it.
        Assert.Same(inventory.InventoryUserData, reply);
        var enabled = inventory.InventoryConfig!.typeItems.SelectMany(t => t.items).Where(i => i.enabled).Select(i => i.itemId).ToHashSet();
        // The first argument is the expected subset: the player may own more than the enabled
        // items, but none of the enabled ones may be missing.
        Assert.Superset(enabled, inventory.InventoryUserData!.ownedItems.Select(o => o.itemId).ToHashSet());

        // Every cosmetic owned; one looked at (its mark not sent yet), then the seen marks reset: empty at once, and
        // still empty after the next push, as the server emptied its own.
        (ok, reply) = Await(fixture, Vanity.DebugVanityUnlockAllVanities);
        Assert.True(ok, reply as string);
        // Starters do not appear in ownedVanities, so the full unlock is compared with the
        // non-starters alone.
        Assert.Equal(NonStarters(), Assert.IsType<VanityUserData>(reply).ownedVanities.Order());
        Vanity.MarkVanityAsSeen(NonStarters()[0]);
        // The first mark leaves the pending list with this send while the second, made after it,
        // stays. The reset below therefore has to clear both a sent mark and a waiting one.
        Vanity.SendSeenMarks();
        Vanity.MarkVanityAsSeen(NonStarters()[1]);
        Assert.Equal([NonStarters()[1]], Vanity.PendingSeenMarks);
        // Lets the sent mark reach the server before the reset, so that the server handles the two
        // in this order.
        fixture.Settle(20);
        Vanity.DebugResetSeenVanities();
        Assert.Empty(Vanity.VanityUserData!.seenVanities);
        Assert.Empty(Vanity.PendingSeenMarks);
        fixture.Settle(20);
        Refresh(fixture);
        Assert.Empty(Vanity.VanityUserData!.seenVanities);

        // Back to the starters, then a fashion chest: three cosmetics, each new to the player.
        (ok, reply) = Await(fixture, Vanity.DebugRevertVanitiesToStarters);
        Assert.True(ok, reply as string);
        // Reverting leaves an empty list and not a list of starters, which also makes every
        // cosmetic of the next chest a new one.
        Assert.Empty(Vanity.VanityUserData!.ownedVanities);
        (ok, reply) = Await(fixture, Vanity.DebugGetStandardFashionChest);
        var rewards = Assert.IsType<List<RewardData>>(reply);
        Assert.Equal(3, rewards.Count);
        Assert.All(rewards, r => Assert.True(Vanity.LastVanityNew(r.name!), r.name + " counted as owned before"));
        Assert.Equal(rewards.Select(r => r.name).Order(), Vanity.VanityUserData!.ownedVanities.Order());

        var chests = Core.GetService<PlayFabSpecialChestsService>()!;
        Assert.True(Await(fixture, cb => chests.ResetFreeChestUserDataSoon(cb, 5)).Ok);
        // The "soon" reset counts one chest as claimed with the next not ready yet; the plain
        // reset after it takes the count back to 0.
        Assert.Equal((1, false), (chests.GetClaimedFreeChests(), chests.IsFreeChestReadyToClaim()));
        Assert.True(Await(fixture, chests.ResetFreeChestUserData).Ok);
        Assert.Equal(0, chests.GetClaimedFreeChests());
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void A_server_without_debug_refuses_each_operation_and_the_games_records_stay_as_they_were()
    {
        using var server = TestServer.Start(ShippedTitleData(), debug: false);
        using var fixture = LoggedIn(server);
        var trophies = Core.GetService<PlayFabTrophiesService>()!;
        var inventory = Core.GetService<PlayFabInventoryService>()!;
        var chests = Core.GetService<PlayFabSpecialChestsService>()!;
        // Turns the trophy total and three whole records into one text, read anew at each call, so
        // a change in any serialised field breaks the comparison.
        string Records() => string.Join("\n", trophies.TotalTrophies, Veltrane.Serialization.Json.Json.SerializeToString(inventory.InventoryUserData!),
            Veltrane.Serialization.Json.Json.SerializeToString(Vanity.VanityUserData!), Veltrane.Serialization.Json.Json.SerializeToString(chests.UserData!));
        var before = Records();

        // Gives all operations one shape so the loop can treat them alike; those that take a
        // further argument are wrapped in a lambda.
        var calls = new (string Name, Action<Action<bool, object?>> Call)[]
        {
            ("trophies", cb => trophies.DebugChangeTrophies(1200, cb)),
            ("items", inventory.UnlockAllItemsDebug),
            ("all cosmetics", Vanity.DebugVanityUnlockAllVanities),
            ("released cosmetics", Vanity.DebugVanityUnlockReleasedVanities),
            ("starters", Vanity.DebugRevertVanitiesToStarters),
            ("fashion chest", Vanity.DebugGetStandardFashionChest),
            ("free chests", chests.ResetFreeChestUserData),
            ("free chest soon", cb => chests.ResetFreeChestUserDataSoon(cb, 5)),
        };
        foreach (var (name, call) in calls)
        {
            var (ok, reply) = Await(fixture, call);
            Assert.False(ok, name);
            // A reply that is no string becomes an empty text, so the assert fails with a readable
            // message.
            Assert.Contains(Refusal, reply as string ?? "", StringComparison.Ordinal);
        }
        // Without this the comparison would cover only the game's own copy; after it, a change
        // kept on the server would show too.
        Refresh(fixture);
        Assert.Equal(before, Records());

        // The seen reset empties the game's copy at once; the server's refusal is logged.
        Vanity.DebugResetSeenVanities();
        // The seen reset takes no callback, so its refusal can be observed only in the log, and
        // the test pumps until it arrives.
        fixture.Pump(() => fixture.Log.Errors.Any(e => e.Contains(Refusal, StringComparison.Ordinal)), what: "the logged refusal");
    }
}
