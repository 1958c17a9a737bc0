using Veltrane;

namespace Tarvik.Backend.Inventory;

/// <summary>The player's equipment: the item catalogue, the owned items and the equipped sets.</summary>
public interface IInventoryService : ICoreService
{
    /// <summary>Raised after the inventory configuration was replaced from outside (a configuration patch).</summary>
    event Action? ConfigUpdatedExternally;

    InventoryConfig? InventoryConfig { get; }

    InventoryUserData? InventoryUserData { get; }

    /// <summary>The item ids of the active set (<c>equippedSets[equippedSet]</c>); empty without one.</summary>
    List<string> GetCurrentEquippedSet();

    /// <summary>The first item definition with that id across all item types; null when unknown.</summary>
    ItemData? GetItemData(string itemId);

    /// <summary>The upgrade costs of the item's upgrade type, one entry per level; empty for an unknown type.</summary>
    List<ItemUpgradeData> GetItemUpgradeData(ItemData itemData);

    List<ItemUpgradeData> GetItemUpgradeData(string upgradeType);

    /// <summary>The player's record of that item; null when it is not owned.</summary>
    OwnedItemData? GetOwnedItemData(string itemId);

    /// <summary>Whether the id is in the player's stored list of seen items.</summary>
    bool WasItemSeen(string itemId);

    /// <summary>The player's records of the items whose definition has that type (a new list).</summary>
    List<OwnedItemData> GetOwnedItemDataByType(string type) => new();

    /// <summary>Whether the current equipped set holds the id.</summary>
    bool IsItemEquipped(string itemId) => GetCurrentEquippedSet().Contains(itemId);

    /// <summary>
    /// The owned items that can go up a level now: a next level exists for their upgrade type, the copies held
    /// reach its need and the soft-currency balance covers its price.
    /// </summary>
    List<string> GetAvailableUpgrades()
    {
        var soft = Core.GetService<Tarvik.Backend.Currencies.ICurrencyService>()?.SoftCurrency ?? 0;
        var ready = new List<string>();
        foreach (var owned in InventoryUserData?.ownedItems ?? [])
        {
            if (GetItemData(owned.itemId) is not { } item)
                continue;
            var levels = GetItemUpgradeData(item);
            if (owned.level >= 0 && owned.level < levels.Count && owned.amount >= levels[owned.level].itemsNeeded && soft >= levels[owned.level].softCurrencyNeeded)
                ready.Add(owned.itemId);
        }
        return ready;
    }

    int GetAvailableUpgradesCount() => GetAvailableUpgrades().Count;

    /// <summary>Raised when the owned items or sets changed (a push that differs, a reward applied locally).</summary>
    event Action? OnInventoryChanged { add { } remove { } }

    /// <summary>Raised per item reward applied locally: item id, copies received, source, copies now held, whether the item is new.</summary>
    event Action<string, int, string, int, bool>? OnItemReceivedDetailed { add { } remove { } }
}
