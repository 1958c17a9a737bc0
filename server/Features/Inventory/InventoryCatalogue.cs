using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Inventory;

/// <summary>One item of the catalogue, as far as the server decides by it.</summary>
public sealed class CatalogueItem
{
    [JsonPropertyName("itemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("rarity")] public string Rarity { get; set; } = "";

    [JsonPropertyName("type")] public string Type { get; set; } = "";

    [JsonPropertyName("upgradeType")] public string UpgradeType { get; set; } = "";

    [JsonPropertyName("enabled")] public bool Enabled { get; set; } = true;
}

public sealed class CatalogueType
{
    [JsonPropertyName("type")] public string Type { get; set; } = "";

    [JsonPropertyName("slotId")] public string SlotId { get; set; } = "";

    [JsonPropertyName("items")] public List<CatalogueItem> Items { get; set; } = [];
}

public sealed class UpgradeCost
{
    [JsonPropertyName("itemsNeeded")] public int ItemsNeeded { get; set; }

    [JsonPropertyName("softCurrencyNeeded")] public long SoftCurrencyNeeded { get; set; }
}

public sealed class UpgradeCosts
{
    [JsonPropertyName("upgradeType")] public string UpgradeType { get; set; } = "";

    [JsonPropertyName("upgradeData")] public List<UpgradeCost> UpgradeData { get; set; } = [];
}

public sealed class CopyConversion
{
    [JsonPropertyName("type")] public string Type { get; set; } = "";

    [JsonPropertyName("scConversion")] public long ScConversion { get; set; }
}

/// <summary>
/// The title data "InventoryConfig", the game's item catalogue (the node "PlayFabInventoryConfig" exported): the
/// items by type and slot, what every player starts with, the cost of each level by upgrade type and the coins a
/// surplus copy is worth. Entry i of an upgrade type is what reaching level i costs.
/// </summary>
public sealed class InventoryCatalogue
{
    public const string TitleDataKey = "InventoryConfig";

    /// <summary>Items of these upgrade types never go up a level: the starters and the empty placeholders.</summary>
    public const string Starter = "starter";
    public const string Empty = "empty";

    public static readonly IReadOnlyList<string> Rarities = ["common", "rare", "epic", "legendary"];

    [JsonPropertyName("typeItems")] public List<CatalogueType> TypeItems { get; set; } = [];

    [JsonPropertyName("defaultOwnedItems")] public List<string> DefaultOwnedItems { get; set; } = [];

    [JsonPropertyName("typesUpgradeData")] public List<UpgradeCosts> TypesUpgradeData { get; set; } = [];

    [JsonPropertyName("typesConversionData")] public List<CopyConversion> TypesConversionData { get; set; } = [];

    public static InventoryCatalogue? Read(FunctionContext context) => TitleRecords.Read<InventoryCatalogue>(context, TitleDataKey, TitleDataJson.Options);

    public CatalogueItem? Item(string? itemId) => TypeItems.SelectMany(t => t.Items).FirstOrDefault(i => i.ItemId == itemId);

    /// <summary>The type of the item (its slot); null for an unknown item.</summary>
    public CatalogueType? TypeOf(string itemId) => TypeItems.FirstOrDefault(t => t.Items.Any(i => i.ItemId == itemId));

    public IReadOnlyList<UpgradeCost> Costs(string upgradeType) =>
        TypesUpgradeData.FirstOrDefault(u => u.UpgradeType == upgradeType)?.UpgradeData ?? [];

    public long Conversion(string upgradeType) => TypesConversionData.FirstOrDefault(c => c.Type == upgradeType)?.ScConversion ?? 0;

    /// <summary>The copies an item at <paramref name="level"/> can still use: the copies its later levels need.</summary>
    public long CopiesStillUsed(CatalogueItem item, int level) => Costs(item.UpgradeType).Skip(Math.Max(0, level) + 1).Sum(c => (long)c.ItemsNeeded);

    /// <summary>The slot index of each type's slot id ("0" is the first entry of an equipped set).</summary>
    public static bool TrySlotIndex(string slotId, out int index) =>
        int.TryParse(slotId, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index) && index < 64;

    /// <summary>The set a new player wears: each default item in its type's slot, by slot index.</summary>
    public List<string> DefaultSet()
    {
        var set = new List<string>();
        foreach (var type in TypeItems)
        {
            if (!TrySlotIndex(type.SlotId, out var slot) || DefaultOwnedItems.FirstOrDefault(id => type.Items.Any(i => i.ItemId == id && i.UpgradeType != Empty)) is not { } id)
                continue;
            while (set.Count <= slot)
                set.Add("");
            set[slot] = id;
        }
        return set;
    }

    /// <summary>Null when the text is a catalogue the server can decide by, else the member that is wrong and why.</summary>
    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        InventoryCatalogue? catalogue;
        try
        {
            catalogue = JsonSerializer.Deserialize<InventoryCatalogue>(value, TitleDataJson.Options);
        }
        catch (JsonException e)
        {
            return $"is not an item catalogue: {e.Message}";
        }
        if (catalogue is null)
            return "is not an item catalogue";
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var slots = new HashSet<string>(StringComparer.Ordinal);
        var upgradeTypes = new HashSet<string>(StringComparer.Ordinal);
        for (var t = 0; t < catalogue.TypeItems.Count; t++)
        {
            var type = catalogue.TypeItems[t];
            if (type is null || string.IsNullOrEmpty(type.Type))
                return $"typeItems[{t}].type: is empty";
            if (!TrySlotIndex(type.SlotId ?? "", out _))
                return $"typeItems[{t}].slotId: '{type.SlotId}' is not a slot number from 0 to 63";
            if (!slots.Add(type.SlotId!))
                return $"typeItems[{t}].slotId: the slot '{type.SlotId}' is used twice";
            for (var i = 0; i < (type.Items?.Count ?? 0); i++)
            {
                var item = type.Items![i];
                var path = $"typeItems[{t}].items[{i}]";
                if (item is null || string.IsNullOrEmpty(item.ItemId) || item.ItemId.Length > 64)
                    return $"{path}.itemId: must be 1 to 64 characters";
                if (!ids.Add(item.ItemId))
                    return $"{path}.itemId: '{item.ItemId}' is defined twice";
                if (item.Type != type.Type)
                    return $"{path}.type: '{item.Type}' is not the type '{type.Type}' it is listed under";
                if (!Rarities.Contains(item.Rarity, StringComparer.Ordinal))
                    return $"{path}.rarity: '{item.Rarity}' is not a rarity; the rarities are {string.Join(", ", Rarities)}";
                if (string.IsNullOrEmpty(item.UpgradeType))
                    return $"{path}.upgradeType: is empty";
                upgradeTypes.Add(item.UpgradeType);
            }
        }
        foreach (var upgradeType in upgradeTypes.Order(StringComparer.Ordinal))
        {
            var costs = catalogue.TypesUpgradeData.FirstOrDefault(u => u?.UpgradeType == upgradeType);
            if (costs is not { UpgradeData.Count: > 0 })
                return $"typesUpgradeData: the upgrade type '{upgradeType}' has no costs";
            if (costs.UpgradeData.Any(c => c is null || c.ItemsNeeded < 0 || c.SoftCurrencyNeeded < 0))
                return $"typesUpgradeData: a cost of '{upgradeType}' is negative";
            if (catalogue.TypesConversionData.FirstOrDefault(c => c?.Type == upgradeType) is not { } conversion)
                return $"typesConversionData: the upgrade type '{upgradeType}' has no conversion";
            if (conversion.ScConversion < 0)
                return $"typesConversionData: the conversion of '{upgradeType}' is negative";
        }
        for (var d = 0; d < catalogue.DefaultOwnedItems.Count; d++)
            if (!ids.Contains(catalogue.DefaultOwnedItems[d] ?? ""))
                return $"defaultOwnedItems[{d}]: '{catalogue.DefaultOwnedItems[d]}' is no item of the catalogue";
        return null;
    }
}
