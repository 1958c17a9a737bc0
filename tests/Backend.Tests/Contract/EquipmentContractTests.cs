/*
 * Checks that equipment and wallet data mean the same to the server's records, read with
 * System.Text.Json, and to the game's, read with its own Json class. The first test loads the
 * shipped catalogue on both sides and compares them as text through the two Catalogue overloads,
 * then sends the game's version back to the server's record. The second logs in to a live test
 * server and runs a grant, an upgrade, an equip and a purchase in that order, each step relying on
 * the state the earlier ones left.
 */
using System.Text.Json.Nodes;
using Server.Features.Inventory;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Veltrane.Serialization.Json;
using JsonSerializer = System.Text.Json.JsonSerializer;

namespace Backend.Tests.Contract;

/// <summary>
/// The catalogue, the inventory and the replies of the equipment and wallet functions as the server writes them, read
/// by the game's records, and the game's catalogue read back by the server's.
/// </summary>
[Collection("Engine")]
public sealed class EquipmentContractTests : IDisposable
{
    // Found from this file's path, so any build output (CI's artifacts folder too) finds the repository.
    private static readonly string Repository = Path.GetFullPath(Path.Combine(SourceFolder(), "..", "..", ".."));

    /// <summary>
    /// The compiler supplies this file's path at the call, so Repository depends on the file
    /// staying three folders below the root.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
    /// <summary>
    /// xunit builds a new instance for each test and disposes it afterwards. The second test
    /// disposes this field early as well, so BoundEngine.Dispose has to bear a second call.
    /// </summary>
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Writes the whole catalogue as one line, keeping list order, so a reordered item counts as a
    /// difference. A type reads as "bat@0:bat_starter/common/starter,...", that is type, slot, then
    /// id, rarity and upgrade type for each item.
    /// </summary>
    private static string Catalogue(InventoryCatalogue c) =>
        string.Join(" ", c.TypeItems.Select(t => $"{t.Type}@{t.SlotId}:" + string.Join(",", t.Items.Select(i => $"{i.ItemId}/{i.Rarity}/{i.UpgradeType}"))))
        + " defaults " + string.Join(",", c.DefaultOwnedItems)
        + " costs " + string.Join(";", c.TypesUpgradeData.Select(u => u.UpgradeType + "=" + string.Join(",", u.UpgradeData.Select(d => $"{d.ItemsNeeded}/{d.SoftCurrencyNeeded}"))))
        + " conversion " + string.Join(",", c.TypesConversionData.Select(v => $"{v.Type}={v.ScConversion}"));

    /// <summary>
    /// The same line built from the game's field names. The two overloads must keep one format, and
    /// a field added to only one of them makes the comparison fail for equal data.
    /// </summary>
    private static string Catalogue(InventoryConfig c) =>
        string.Join(" ", c.typeItems.Select(t => $"{t.type}@{t.slotId}:" + string.Join(",", t.items.Select(i => $"{i.itemId}/{i.rarity}/{i.upgradeType}"))))
        + " defaults " + string.Join(",", c.defaultOwnedItems)
        + " costs " + string.Join(";", c.typesUpgradeData.Select(u => u.upgradeType + "=" + string.Join(",", u.upgradeData.Select(d => $"{d.itemsNeeded}/{d.softCurrencyNeeded}"))))
        + " conversion " + string.Join(",", c.typesConversionData.Select(v => $"{v.type}={v.scConversion}"));

    [Fact]
    public void The_game_reads_the_servers_catalogue_and_the_server_reads_the_games_back_to_the_same_items_costs_and_conversions()
    {
        var text = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository, "content", "server", "title-data", "live-ops", "InventoryConfig.json")))!["InventoryConfig"]!.ToJsonString();
        var server = JsonSerializer.Deserialize<InventoryCatalogue>(text)!;
        var game = Json.DeserializeFromString<InventoryConfig>(text)!;
        Assert.Equal(Catalogue(server), Catalogue(game));
        // Pins the start of the real content, since two readers that both came back empty would
        // still agree with each other.
        Assert.StartsWith("bat@0:bat_starter/common/starter,bat_birch/common/common", Catalogue(game), StringComparison.Ordinal);
        // Goes the other way: the game writes its record, the server reads that text, and the
        // result must match the server's first reading.
        Assert.Equal(Catalogue(server), Catalogue(JsonSerializer.Deserialize<InventoryCatalogue>(Json.SerializeToString(game))!));
    }

    /// <summary>
    /// Arguments for the grant call. The property names are the argument keys, hence their
    /// lower-case spelling, here and in the two classes below.
    /// </summary>
    private sealed class Grant(string itemId, int count)
    {
        public string itemId { get; } = itemId;

        public int count { get; } = count;
    }

    private sealed class Item(string itemId)
    {
        public string itemId { get; } = itemId;
    }

    private sealed class Equip(string? setId, string itemId, string slotId)
    {
        public string? setId { get; } = setId;

        public string itemId { get; } = itemId;

        public string slotId { get; } = slotId;
    }

    private static string Owned(OwnedItemData? o) => o is null ? "none" : $"{o.itemId}/{o.amount}/{o.level}";

    [Fact]
    public void The_replies_of_an_upgrade_an_equip_and_a_coin_pack_read_as_the_games_records_with_their_user_data()
    {
        // Releases the engine bound by the field before the fixture is built; from here on the
        // fixture and its own log are used.
        bound.Dispose();
        using var server = TestServer.Start(Features.LiveOpsScriptedRunTests.TitleData());
        using var fixture = new FacadeFixture(server.Address, otherNodes: Features.LiveOpsScriptedRunTests.Nodes());
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        // Runs a server function and waits for either callback. An error arrives with ok false,
        // and its text becomes the assertion message.
        string Call(string function, object args)
        {
            var (ok, reply) = Features.LiveOpsScriptedRunTests.Await(fixture, cb => fixture.Backend.ExecuteFunction(function, args, r => cb(true, r), e => cb(false, e)));
            Assert.True(ok, reply?.ToString());
            return (string)reply!;
        }
        // Two bats are just what the upgrade uses up: afterwards the entry reads bat_oak/0/1, none
        // left at level 1.
        Call("DebugInventoryGrantItem", new Grant("bat_oak", 2));

        var upgrade = Call("InventoryUpgradeItem", new Item("bat_oak"));
        Assert.True(FunctionReplies.TryRead<ItemUpgradeResponseData>(upgrade, out var upgraded, out var userData));
        Assert.Equal("bat_oak SC -50 bat_oak/0/1", $"{upgraded.itemId} {upgraded.modifyCurrencyResponse!.currencyCode} {upgraded.modifyCurrencyResponse.change} {Owned(upgraded.ownedItemData)}");
        // The reply carries the user data as JSON text of its own, so it is parsed into a tree
        // before entries can be read from it by key.
        var pushed = Veltrane.Serialization.Json.JsonParser.ParseJsonToPropertyTree(userData!, 0, out _);
        Assert.True(UserDataEntries.TryRead<InventoryUserData>(pushed, "INVENTORY_UD", "Contract", false, out var inventory));
        Assert.Equal("bat_oak/0/1", Owned(inventory.ownedItems.Single(o => o.itemId == "bat_oak")));
        Assert.True(UserDataEntries.TryRead<CurrencyUserData>(pushed, "C_UD", "Contract", false, out var wallet));
        // The upgrade's change of -50 leaves 450, so the account held 500 before it.
        Assert.Equal(450, wallet.balances["SC"]);

        // No set is named, and the reply shows the item placed in default_1. Slot "0" is the first
        // place in that set's list, and the other three keep their starter items.
        var equip = Call("InventoryEquipItem", new Equip(null, "bat_oak", "0"));
        Assert.True(FunctionReplies.TryRead<ItemEquipResponseData>(equip, out var equipped, out _));
        Assert.Equal("default_1 bat_oak,wrap_starter,bag_starter,ball_starter", $"{equipped.inventoryUserData!.equippedSet} {string.Join(",", equipped.inventoryUserData.equippedSets["default_1"])}");
        // Back: the game's record reads as the server's.
        var back = JsonSerializer.Deserialize<InventoryRecord>(Json.SerializeToString(equipped.inventoryUserData))!;
        Assert.Equal(("default_1", "bat_oak"), (back.EquippedSet, back.EquippedSets["default_1"][0]));

        var pack = Call("CurrenciesBuySoftCurrencyPack", new Item("sc_pack_1"));
        Assert.True(FunctionReplies.TryRead<ModifyCurrenciesResponse>(pack, out var changes, out var walletData));
        // Codes and changes are parallel lists matched by position. Zip stops at the shorter one,
        // so a missing partner shows up as a missing pair in the text.
        Assert.Equal("HC -25, SC 500", string.Join(", ", changes.currencyCodes.Zip(changes.changes, (c, n) => $"{c} {n}")));
        Assert.Contains("C_UD", walletData!, StringComparison.Ordinal);
    }
}
