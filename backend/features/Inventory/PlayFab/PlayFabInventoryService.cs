using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Inventory.PlayFab;

/// <summary>
/// The player's inventory from the pushed user-data entry "INVENTORY_UD" (the server owns it): a push that differs
/// replaces the record; "Item" entries of <see cref="IBackendService.RewardsReceived"/> add their copies locally
/// until the next push, setting the reward's counts before and after. No item catalogue reaches the game yet, so
/// <see cref="InventoryConfig"/> stays null and item lookups find nothing.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabInventoryService : BackendFeatureService, IInventoryService
{
    public const string UserDataKey = "INVENTORY_UD";
    private const string Tag = "Inventory";

    /// <summary>Never raised: no catalogue reaches the game to be replaced.</summary>
    public event Action? ConfigUpdatedExternally { add { } remove { } }

    public event Action? OnInventoryChanged;

    public event Action<string, int, string, int, bool>? OnItemReceivedDetailed;

    public InventoryConfig? InventoryConfig { get; private set; }

    /// <summary>The player's inventory; null until the first push or item reward.</summary>
    public InventoryUserData? InventoryUserData { get; private set; }

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived, rewards: OnRewardsReceived);

    public List<string> GetCurrentEquippedSet() =>
        InventoryUserData is { } data && data.equippedSets.TryGetValue(data.equippedSet ?? "", out var set) ? set : new List<string>();

    public ItemData? GetItemData(string itemId) =>
        InventoryConfig?.typeItems.SelectMany(t => t.items).FirstOrDefault(i => i.itemId == itemId);

    public List<ItemUpgradeData> GetItemUpgradeData(ItemData itemData) => GetItemUpgradeData(itemData.upgradeType);

    public List<ItemUpgradeData> GetItemUpgradeData(string upgradeType) =>
        InventoryConfig?.typesUpgradeData.FirstOrDefault(t => t.upgradeType == upgradeType)?.upgradeData ?? new List<ItemUpgradeData>();

    public OwnedItemData? GetOwnedItemData(string itemId) => InventoryUserData?.ownedItems.FirstOrDefault(o => o.itemId == itemId);

    public List<OwnedItemData> GetOwnedItemDataByType(string type) =>
        (InventoryUserData?.ownedItems ?? new List<OwnedItemData>()).Where(o => GetItemData(o.itemId)?.type == type).ToList();

    /// <summary>No seen list is kept yet (no screen marks items seen), so every owned item counts as new.</summary>
    public bool WasItemSeen(string itemId) => false;

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!UserDataEntries.TryRead<InventoryUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
            return;
        if (InventoryUserData is { } held && Same(held, received))
            return;
        InventoryUserData = received;
        OnInventoryChanged?.Invoke();
    }

    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
        var changed = false;
        foreach (var reward in rewards)
        {
            if (reward.rewardType != DefinedStrings.RewardTypeItem || string.IsNullOrEmpty(reward.name))
                continue;
            InventoryUserData ??= new InventoryUserData();
            var owned = GetOwnedItemData(reward.name);
            var isNew = owned is null;
            if (owned is null)
                InventoryUserData.ownedItems.Add(owned = new OwnedItemData { itemId = reward.name });
            reward.countBeforeAdd = owned.amount;
            owned.amount = checked(owned.amount + reward.count);
            reward.countAfterAdd = owned.amount;
            changed = true;
            OnItemReceivedDetailed?.Invoke(reward.name, reward.count, string.IsNullOrEmpty(source) ? reward.source ?? "" : source, owned.amount, isNew);
        }
        if (changed)
            OnInventoryChanged?.Invoke();
    }

    private static bool Same(InventoryUserData a, InventoryUserData b) =>
        a.equippedSet == b.equippedSet
        && a.equippedSets.Count == b.equippedSets.Count
        && a.equippedSets.All(s => b.equippedSets.TryGetValue(s.Key, out var other) && s.Value.SequenceEqual(other))
        && a.ownedItems.Select(o => (o.itemId, o.amount, o.level)).SequenceEqual(b.ownedItems.Select(o => (o.itemId, o.amount, o.level)));
}
