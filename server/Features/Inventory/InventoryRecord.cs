using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.Inventory;

/// <summary>The player's inventory exactly as pushed ("INVENTORY_UD", the game's <c>InventoryUserData</c>): the
/// active set's name, every set by name (item ids, by slot), the owned items and the items seen, in marking order.</summary>
public sealed class InventoryRecord
{
    /// <summary>The one set a new inventory has, as the game names it.</summary>
    public const string DefaultSet = "default_1";

    [JsonPropertyName("equippedSet")] public string EquippedSet { get; set; } = DefaultSet;

    [JsonPropertyName("equippedSets")] public Dictionary<string, List<string>> EquippedSets { get; set; } = new() { [DefaultSet] = [] };

    [JsonPropertyName("ownedItems")] public List<OwnedItem> OwnedItems { get; set; } = [];

    [JsonPropertyName("seenItems")] public List<string> SeenItems { get; set; } = [];

    /// <summary>The record of the id, added with no copies when the player has none.</summary>
    public OwnedItem Owned(string itemId)
    {
        var owned = OwnedItems.FirstOrDefault(i => i.ItemId == itemId);
        if (owned is null)
            OwnedItems.Add(owned = new OwnedItem { ItemId = itemId });
        return owned;
    }
}
