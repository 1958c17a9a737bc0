using Veltrane;

namespace Tarvik.Backend.Inventory;

/// <summary>
/// The player's equipment: the item catalogue, the owned items, the equipped sets and the seen marks. The server
/// decides every change; upgrades and equips are applied locally at once as a forecast that the reply replaces.
/// </summary>
public interface IInventoryService : ICoreService
{
    /// <summary>Raised after the inventory configuration was replaced from outside (a configuration patch).</summary>
    event Action? ConfigUpdatedExternally;

    InventoryConfig? InventoryConfig { get; }

    InventoryUserData? InventoryUserData { get; }

    /// <summary>The item ids of the active set (<c>equippedSets[equippedSet]</c>), by slot; empty without one.</summary>
    List<string> GetCurrentEquippedSet();

    /// <summary>The first item definition with that id across all item types; null when unknown.</summary>
    ItemData? GetItemData(string itemId);

    /// <summary>The upgrade costs of the item's upgrade type, one entry per level; empty for an unknown type.</summary>
    List<ItemUpgradeData> GetItemUpgradeData(ItemData itemData);

    List<ItemUpgradeData> GetItemUpgradeData(string upgradeType);

    /// <summary>The player's record of that item (the live object); null when it is not owned.</summary>
    OwnedItemData? GetOwnedItemData(string itemId);

    /// <summary>Whether the id is in the player's list of seen items.</summary>
    bool WasItemSeen(string itemId);

    /// <summary>Adds the id to the seen list unless it is there; sent to the server with the next save, not saved by itself.</summary>
    void MarkAsSeen(string itemId)
    {
    }

    /// <summary>Sends the seen marks made since the last send (the save-all request does it).</summary>
    void SendSeenMarks()
    {
    }

    /// <summary>A debug server's "InventoryUnlockAllItemsDebug": every enabled item not owned is added once; the
    /// reply is the record, held from then on, then (true, the record), or (false, error text).</summary>
    void UnlockAllItemsDebug(Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);

    /// <summary>Every item definition whose rarity text contains <paramref name="rarity"/>.</summary>
    List<ItemData> GetItemDataByRarity(string rarity) =>
        InventoryConfig?.typeItems.SelectMany(t => t.items).Where(i => (i.rarity ?? "").Contains(rarity ?? "", StringComparison.Ordinal)).ToList() ?? new List<ItemData>();

    /// <summary>The player's records of the items whose definition has that type (a new list).</summary>
    List<OwnedItemData> GetOwnedItemDataByType(string type) =>
        (InventoryUserData?.ownedItems ?? new List<OwnedItemData>()).Where(o => GetItemData(o.itemId)?.type == type).ToList();

    /// <summary>The id in the current set at the slot of the type; empty when the type has no slot or the set none there.</summary>
    string GetCurrentEquippedItemIdByType(string type)
    {
        var slot = InventoryConfig?.typeItems.FirstOrDefault(t => t.type == type)?.slotId;
        var set = GetCurrentEquippedSet();
        return int.TryParse(slot, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) && index < set.Count ? set[index] ?? "" : "";
    }

    /// <summary>Whether the current equipped set holds the id.</summary>
    bool IsItemEquipped(string itemId) => GetCurrentEquippedSet().Contains(itemId);

    /// <summary>
    /// The owned items that can go up a level now: the next level exists, the copies held reach its need and the
    /// soft-currency balance covers its price (the same test as <see cref="UpgradeItem"/>'s).
    /// </summary>
    List<string> GetAvailableUpgrades()
    {
        var soft = Core.GetService<Tarvik.Backend.Currencies.ICurrencyService>()?.SoftCurrency ?? 0;
        var ready = new List<string>();
        foreach (var owned in InventoryUserData?.ownedItems ?? [])
            if (GetItemData(owned.itemId) is { } item && NextLevel(GetItemUpgradeData(item), owned) is { } next && owned.amount >= next.itemsNeeded && soft >= next.softCurrencyNeeded)
                ready.Add(owned.itemId);
        return ready;
    }

    int GetAvailableUpgradesCount() => GetAvailableUpgrades().Count;

    /// <summary>
    /// Takes the item one level up, for copies and coins. With <paramref name="instantLocalChange"/> the level, the
    /// copies and the coins change at once ("upgrade" await tag) and the reply overwrites them; a failed reply puts
    /// them back. An upgrade that is not possible answers (false, null) at once and sends nothing.
    /// </summary>
    void UpgradeItem(string itemId, Action<bool, object?>? callback, bool instantLocalChange) => callback?.Invoke(false, null);

    /// <summary>Wears the item in its type's slot of the current set ("equip" await tag when local first); a failed
    /// reply puts the slot's previous item back.</summary>
    void ChangeEquippedItem(string itemId, Action<bool, object?>? callback, bool instantLocalChange) => callback?.Invoke(false, null);

    /// <summary>Raised when the owned items, sets or seen marks changed (a push that differs, a local change).</summary>
    event Action? OnInventoryChanged { add { } remove { } }

    /// <summary>Raised with the item id when an item went up a level (locally, or by the reply).</summary>
    event Action<string>? OnItemUpgraded { add { } remove { } }

    /// <summary>Raised per item reward applied locally: item id, copies received, source, copies now held, whether the item is new.</summary>
    event Action<string, int, string, int, bool>? OnItemReceivedDetailed { add { } remove { } }

    /// <summary>The entry that reaching the owned item's next level costs; null at the last level.</summary>
    static ItemUpgradeData? NextLevel(List<ItemUpgradeData> levels, OwnedItemData owned) =>
        owned.level >= 0 && owned.level + 1 < levels.Count ? levels[owned.level + 1] : null;
}
