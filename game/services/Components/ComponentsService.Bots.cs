using Configs;
using Tarvik.Backend.Inventory;
using Veltrane;
using Veltrane.Platform;

namespace Project.Services;

public partial class ComponentsService
{
    /// <summary>The one set of every inventory built here; also its equipped set.</summary>
    public const string BotSetName = "default_1";

    /// <summary>Bots carry the configured forced inventories instead of random ones.</summary>
    public bool ForceOpponentsInventory => componentsConfig?.forceOpponentsInventory ?? false;

    /// <summary>A bot inventory for venue index <paramref name="arena"/>: per item type one enabled item from up to two
    /// venues above, at a level below min(<paramref name="arena"/> + 1, the item's upgrade count).</summary>
    public InventoryUserData GetRandomizedInventoryUserData(int arena) =>
        RandomInventory(item => item.arenaChests <= arena + 2, item => Math.Min(arena + 1, inventoryService?.GetItemUpgradeData(item.upgradeType).Count ?? 0));

    /// <summary>A bot inventory of enabled starter items (venue 0), every one at level 0.</summary>
    public InventoryUserData GetRandomizedStarterInventoryUserData() => RandomInventory(item => item.arenaChests <= 0, _ => 0);

    /// <summary>The configured forced opponent inventory number <paramref name="index"/>, every item at level 0.</summary>
    public InventoryUserData GetForcedInventoryData(int index)
    {
        var (inventory, set) = NewInventory();
        var forced = componentsConfig?.forcedOpponentsInventoryData;
        if (forced is null || index < 0 || index >= forced.Count)
        {
            Log.ErrorFormat("[ComponentsService] \"ComponentsConfig/forcedOpponentsInventoryData\" has no entry {0}; the bot carries nothing.", index);
            return inventory;
        }
        foreach (var itemId in forced[index].items)
        {
            set.Add(itemId);
            inventory.ownedItems.Add(new OwnedItemData { itemId = itemId, amount = 1, level = 0 });
        }
        return inventory;
    }

    /// <summary>
    /// Completes an opponent inventory: for each type of the display order that the inventory's set lacks, the
    /// player's own equipped component goes in front of the set, with a copy of the player's owned record (never the
    /// record itself: the opponent must not change the player's inventory).
    /// </summary>
    public InventoryUserData FillEmptyInventoryDataWithUserCurrentEq(InventoryUserData eq)
    {
        if (!eq.equippedSets.TryGetValue(eq.equippedSet, out var set))
            eq.equippedSets[eq.equippedSet] = set = new List<string>();
        foreach (var order in GetOrderedTypesData())
        {
            if (set.Any(id => GetComponent(id)?.ItemData.type == order.itemType))
                continue;
            if (GetEquippedOwnedComponent(order.itemType) is not { } owned)
                continue;
            set.Insert(0, owned.itemId);
            eq.ownedItems.Insert(0, owned.Copy());
        }
        return eq;
    }

    private InventoryUserData RandomInventory(Func<ItemData, bool> candidate, Func<ItemData, int> levels)
    {
        var (inventory, set) = NewInventory();
        var random = EngineBinding.Engine.Random;
        foreach (var typeItems in inventoryService?.InventoryConfig?.typeItems ?? new List<ItemTypeData>())
        {
            var candidates = typeItems.items.Where(i => i.enabled && candidate(i)).ToList();
            if (candidates.Count == 0)
            {
                // The bot has no item of this type.
                EngineBinding.Engine.Log.Error("There's no availableItems of " + typeItems.type + " type for AI ");
                continue;
            }
            var item = candidates[random.Range(0, candidates.Count)];
            var levelCount = levels(item);
            set.Add(item.itemId);
            inventory.ownedItems.Add(new OwnedItemData { itemId = item.itemId, amount = 1, level = levelCount > 0 ? random.Range(0, levelCount) : 0 });
        }
        return inventory;
    }

    private static (InventoryUserData Inventory, List<string> Set) NewInventory()
    {
        var set = new List<string>();
        var inventory = new InventoryUserData { equippedSet = BotSetName };
        inventory.equippedSets[BotSetName] = set;
        return (inventory, set);
    }
}
