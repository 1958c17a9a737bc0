/*
 * Cross-checks the shipped JSON: item rewards, deal rarities and statistics records against the
 * item catalogue in config.json, and refusal codes against the English texts. Helpers walk the
 * title data files and the packed configuration and yield each finding with its file and JSON
 * path; the tests gather the mismatches into one message. The server's own checks are also run,
 * first on the shipped exports and then on copies of the catalogue with one fault each. The parsed
 * configuration is shared by the tests, so it must only be read, and changed only as a clone.
 */
using System.Text.Json.Nodes;
using Server.Features.Currencies;
using Server.Features.Inventory;

namespace Game.Tests.Content;

/// <summary>
/// The one item catalogue ("PlayFabInventoryConfig", exported as the server's "InventoryConfig") and what names its
/// items: every "Item" reward of the title data and of the packed configuration, and the statistics
/// of "ComponentsConfig". A failure names the file and the JSON path.
/// </summary>
[ParallelSafe]
public sealed class EquipmentCatalogueTests
{
    private static readonly string ConfigPath = Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json");
    /// <summary>
    /// Parsed once for the class; a missing or malformed file therefore fails the tests of the
    /// class together.
    /// </summary>
    private static readonly JsonNode Config = JsonNode.Parse(File.ReadAllText(ConfigPath))!;
    private static JsonNode Catalogue => Config["PlayFabInventoryConfig"]!["inventoryConfig"]!;

    /// <summary>
    /// Flattens the items of all types into one sequence, in file order.
    /// </summary>
    private static IEnumerable<JsonNode> Items() => Catalogue["typeItems"]!.AsArray().SelectMany(t => t!["items"]!.AsArray()).Select(i => i!);

    /// <summary>
    /// ToDictionary throws on a repeated key, so an itemId defined twice fails here before any
    /// reference is looked up.
    /// </summary>
    private static Dictionary<string, string> Rarities() => Items().ToDictionary(i => i["itemId"]!.GetValue<string>(), i => i["rarity"]!.GetValue<string>());

    /// <summary>
    /// The ordinal sort gives failure messages the same order on each machine, whatever order the
    /// file system returns.
    /// </summary>
    private static IEnumerable<string> TitleDataFiles() =>
        Directory.GetFiles(Path.Combine(RepositoryContent.Root, "server", "title-data"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    /// <summary>Every object under <paramref name="node"/> with its JSON path.</summary>
    private static IEnumerable<(string Path, JsonObject Node)> Objects(JsonNode? node, string path)
    {
        // Walks depth first and yields an object before what it contains; plain values and nulls
        // yield nothing. For {"a": [{"b": 1}]} from "$" it gives "$" and then "$.a[0]".
        if (node is JsonObject obj)
        {
            yield return (path, obj);
            foreach (var (key, child) in obj)
                foreach (var found in Objects(child, path + "." + key))
                    yield return found;
        }
        else if (node is JsonArray array)
            for (var i = 0; i < array.Count; i++)
                foreach (var found in Objects(array[i], $"{path}[{i}]"))
                    yield return found;
    }

    /// <summary>The "Item" rewards (their "name" or "rewardName"), by file and path. Chests name no cards: they draw from the catalogue.</summary>
    private static IEnumerable<(string Where, string ItemId)> ItemReferences()
    {
        // The packed configuration joins the title data as one more source, with paths relative to
        // the repository root so that messages read alike everywhere.
        var sources = TitleDataFiles().Select(f => (Path.GetRelativePath(RepositoryContent.Root, f), JsonNode.Parse(File.ReadAllText(f))))
            .Append((Path.GetRelativePath(RepositoryContent.Root, ConfigPath), Config));
        // Prefers "name" over "rewardName"; a reward with neither gives an empty id, which is
        // looked up like the others. Deals drawn by rarity are left out here and covered by
        // DealRarities.
        foreach (var (file, root) in sources)
            foreach (var (path, obj) in Objects(root, "$"))
                if (obj["rewardType"]?.GetValue<string>() == "Item" && !DrawnByRarity(obj))
                    yield return ($"{file} {path}", (obj["name"] ?? obj["rewardName"])?.GetValue<string>() ?? "");
    }

    /// <summary>A daily deal of a component names no item: the server draws one of a rarity of its "rarityChances".</summary>
    private static bool DrawnByRarity(JsonObject obj) => obj["rewardName"]?.GetValue<string>() == "" && obj["rarityChances"] is JsonObject;

    /// <summary>Each rarity a deal of a component can draw, by file and path.</summary>
    private static IEnumerable<(string Where, string Rarity)> DealRarities()
    {
        var sources = TitleDataFiles().Select(f => (Path.GetRelativePath(RepositoryContent.Root, f), JsonNode.Parse(File.ReadAllText(f))))
            .Append((Path.GetRelativePath(RepositoryContent.Root, ConfigPath), Config));
        // "k" and "v" are parallel arrays, the chance at an index belonging to the rarity at the
        // same index. Chances of zero are skipped, as they are never drawn: k ["a", "b"] with v
        // [0.7, 0] yields only "a".
        foreach (var (file, root) in sources)
            foreach (var (path, obj) in Objects(root, "$"))
                if (obj["rewardType"]?.GetValue<string>() == "Item" && DrawnByRarity(obj) && obj["rarityChances"]!["k"] is JsonArray keys && obj["rarityChances"]!["v"] is JsonArray values)
                    for (var i = 0; i < keys.Count && i < values.Count; i++)
                        if (values[i]!.GetValue<double>() > 0)
                            yield return ($"{file} {path}", keys[i]!.GetValue<string>());
    }

    [Fact]
    public void Every_rarity_a_component_deal_draws_has_an_item_that_chests_and_deals_may_drop()
    {
        // A missing "enabled" counts as enabled and a missing "explicitDropOnly" as false, so only
        // an explicit setting takes an item out. Starter and empty items are excluded as well.
        var drawable = Items().Where(i => i["enabled"]?.GetValue<bool>() != false && i["explicitDropOnly"]?.GetValue<bool>() != true
                                          && i["upgradeType"]!.GetValue<string>() is not ("starter" or "empty"))
            .Select(i => i["rarity"]!.GetValue<string>()).ToHashSet();
        var rarities = DealRarities().ToList();
        // Without this, a walk that found no deals would let the test pass with nothing checked.
        Assert.NotEmpty(rarities);
        var wrong = rarities.Where(r => !drawable.Contains(r.Rarity)).Select(r => $"{r.Where}: '{r.Rarity}'").ToList();
        Assert.True(wrong.Count == 0, "no drawable catalogue item of that rarity:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_item_reward_names_a_catalogue_item()
    {
        var rarities = Rarities();
        var references = ItemReferences().ToList();
        // Guards against an empty search in the same way: no references at all would otherwise
        // look like no mistakes.
        Assert.NotEmpty(references);
        var wrong = references.Where(r => !rarities.ContainsKey(r.ItemId)).Select(r => $"{r.Where}: '{r.ItemId}'").ToList();
        Assert.True(wrong.Count == 0, "no catalogue item of that id:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_item_but_the_placeholders_has_five_levels_of_statistics_and_every_record_names_an_item()
    {
        // The index is kept with each record so that a fault can be reported by its place in the
        // list.
        var records = Config["ComponentsConfig"]!["ItemStatsDataList"]!.AsArray().Select((r, i) => (Path: $"$.ComponentsConfig.ItemStatsDataList[{i}]", Record: r!)).ToList();
        var ids = Items().Select(i => i["itemId"]!.GetValue<string>()).ToHashSet();
        var named = records.Select(r => r.Record["Name"]!.GetValue<string>()).ToHashSet();
        var strays = records.Where(r => !ids.Contains(r.Record["Name"]!.GetValue<string>())).Select(r => $"{r.Path}.Name: '{r.Record["Name"]}'");
        // Items of upgrade type "empty" are the placeholders and may go without a record; the rest
        // are compared by id.
        var missing = Items().Where(i => i["upgradeType"]!.GetValue<string>() != "empty" && !named.Contains(i["itemId"]!.GetValue<string>()))
            .Select(i => $"'{i["itemId"]}' has no statistics record");
        // The count must be exactly five, so six levels are reported just as four are. The
        // trailing underscore is there because "short" is a C# keyword.
        var short_ = records.SelectMany(r => new[] { "Power", "Guide", "Stability", "Aim", "Friction", "Bouncies" }
            .Where(s => r.Record[s]!.AsArray().Count != 5).Select(s => $"{r.Path}.{s}: not five levels"));
        // The three kinds of fault are joined before the assertion, so one run shows them all.
        var faults = strays.Concat(missing).Concat(short_).ToList();
        Assert.True(faults.Count == 0, "config.json: " + string.Join("\n", faults));
    }

    [Fact]
    public void The_server_starts_on_the_shipped_catalogue_and_currency_configuration_and_refuses_each_fault_naming_the_member()
    {
        var file = (string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", "live-ops", name)))!;
        // Check returns null for a configuration it accepts, and otherwise a message that opens
        // with the path of the member at fault.
        Assert.Null(InventoryCatalogue.Check(file("InventoryConfig.json")["InventoryConfig"]!.ToJsonString()));
        Assert.Null(CurrencyExchangeConfig.Check(file("CurrencyConfig.json")["CurrencyConfig"]!.ToJsonString()));

        // Applies one change to a clone of the catalogue and returns the server's message. The
        // clone keeps the fault out of the shared Config and out of the next case.
        string? Broken(Action<JsonNode> change)
        {
            var catalogue = Catalogue.DeepClone();
            change(catalogue);
            return InventoryCatalogue.Check(catalogue.ToJsonString());
        }
        JsonNode Item(JsonNode c, int type, int item) => c["typeItems"]![type]!["items"]![item]!;
        // The indices are tied to the shipped catalogue: the added "putter_wood" is reported at
        // defaultOwnedItems[6] because the list holds six entries before it. Adding, removing or
        // reordering entries there can mean updating the expected texts. Only the start of each
        // message is compared, so its tail may change freely.
        foreach (var (change, expected) in new (Action<JsonNode>, string)[]
        {
            (c => Item(c, 1, 2)["itemId"] = "bat_oak", "typeItems[1].items[2].itemId: 'bat_oak' is defined twice"),
            (c => c["typeItems"]![2]!["slotId"] = "0", "typeItems[2].slotId: the slot '0' is used twice"),
            (c => Item(c, 0, 2)["rarity"] = "Rare", "typeItems[0].items[2].rarity: 'Rare' is not a rarity"),
            (c => Item(c, 0, 1)["upgradeType"] = "mythic", "typesUpgradeData: the upgrade type 'mythic' has no costs"),
            (c => c["typesConversionData"]!.AsArray().RemoveAt(0), "typesConversionData: the upgrade type 'common' has no conversion"),
            (c => c["defaultOwnedItems"]!.AsArray().Add("putter_wood"), "defaultOwnedItems[6]: 'putter_wood' is no item"),
        })
            Assert.StartsWith(expected, Broken(change));
        // Zero is the nearest whole number below the lowest accepted ratio, 1.
        Assert.StartsWith("hardCurrencyToSoftExchangeRatio: 0 is below 1", CurrencyExchangeConfig.Check("""{"hardCurrencyToSoftExchangeRatio": 0}"""));
    }

    [Fact]
    public void Every_refusal_of_the_inventory_and_the_wallet_has_an_english_text()
    {
        var english = Config["localization"]!["languageTranslationsCollection"]!["english"]!.AsObject();
        // The refusal codes serve directly as localization keys, so a new code needs an entry in
        // the English table and a place in this list.
        var keys = new[]
        {
            InventoryModule.ItemUnknown, InventoryModule.ItemNotOwned, InventoryModule.ItemWrongSlot, InventoryModule.SetUnknown, InventoryModule.ItemNotUpgradable,
            InventoryModule.ItemMaxLevel, InventoryModule.ItemNotEnoughCopies, InventoryModule.NotConfigured, CurrenciesModule.PackUnknown, CurrenciesModule.NotConfigured,
            Server.Economy.Wallet.NotEnoughCurrency,
        };
        // The key is passed as the assertion's message, so a failure names the text that is
        // missing.
        Assert.All(keys, k => Assert.True(english.ContainsKey(k), k));
    }
}
