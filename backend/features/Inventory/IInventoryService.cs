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
}
