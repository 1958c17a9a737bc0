using Configs;
using Inventory.Configs;
using Runtime.Content;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Veltrane;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Project.Services;

/// <summary>
/// One record per equipment component, joining the inventory's item definition and upgrade costs with the
/// per-level statistics of "ComponentsConfig": lookups by id and type, the statistics of an equipped set, the owned
/// items not seen yet, and the inventories bots carry into a match. The records are rebuilt whenever the
/// inventory's configuration is replaced; records handed out before stay with their holders.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService), typeof(UserSaveDataService), typeof(ServerDateTimeService))]
[InitializeAfterServices(typeof(IInventoryService), typeof(IBackendService))]
public partial class ComponentsService : ICoreService
{
    private IInventoryService? inventoryService;
    private IBackendService? backendService;
    private ServerDateTimeService? dateTimeService;
    private ComponentsConfig? componentsConfig;
    private List<ComponentData> allComponentsList = new();
    private Dictionary<string, ComponentData> allComponentsDictionary = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        inventoryService = MissingServices.Need<IInventoryService>("building the components' records");
        backendService = Core.GetService<IBackendService>();
        dateTimeService = Core.GetService<ServerDateTimeService>();
        componentsConfig = Core.Config?.GetDeserializedPropertyTree<ComponentsConfig>(ComponentsConfig.ConfigKey) ?? new ComponentsConfig();
        DataPrepare();
        if (inventoryService is not null)
            inventoryService.ConfigUpdatedExternally += DataPrepare;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (inventoryService is not null)
            inventoryService.ConfigUpdatedExternally -= DataPrepare;
        componentsConfig = null;
        IsInitialized = false;
    }

    /// <summary>Rebuilds the records from the inventory's configuration, in its order.</summary>
    public void DataPrepare()
    {
        var list = new List<ComponentData>();
        var dictionary = new Dictionary<string, ComponentData>(StringComparer.Ordinal);
        foreach (var itemData in GetAllItemsDataList())
        {
            var component = new ComponentData
            {
                ItemData = itemData,
                ItemUpgradeData = inventoryService?.GetItemUpgradeData(itemData) ?? new List<ItemUpgradeData>(),
                ItemStatsData = GetItemStatsData(itemData.itemId),
            };
            list.Add(component);
            if (!dictionary.TryAdd(itemData.itemId, component))
                Log.ErrorFormat("[ComponentsService] The item id '{0}' is defined twice in the inventory configuration; the first one is kept.", itemData.itemId);
        }
        allComponentsList = list;
        allComponentsDictionary = dictionary;
    }

    /// <summary>The items of every type of the inventory configuration, in its order.</summary>
    public List<ItemData> GetAllItemsDataList() =>
        inventoryService?.InventoryConfig?.typeItems.SelectMany(t => t.items).ToList() ?? new List<ItemData>();

    public ItemStatsData? GetItemStatsData(string itemId) =>
        componentsConfig?.ItemStatsDataList.FirstOrDefault(s => string.Equals(s.Name, itemId, StringComparison.Ordinal));

    /// <summary>The record of the id with its item data refreshed from the inventory; null for an empty or unknown id.</summary>
    public ComponentData? GetComponent(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId) || !allComponentsDictionary.TryGetValue(itemId, out var component))
            return null;
        if (inventoryService?.GetItemData(itemId) is { } current)
            component.ItemData = current;
        return component;
    }

    /// <summary>The records in order (null for unknown ids); null for an empty list.</summary>
    public List<ComponentData?>? GetComponents(List<string>? itemIds) =>
        itemIds is { Count: > 0 } ? itemIds.Select(GetComponent).ToList() : null;

    /// <summary>The list itself, not a copy: one taken before a rebuild keeps the old records.</summary>
    public List<ComponentData> GetAllComponents() => allComponentsList;

    public List<ComponentData> GetComponentsByType(string type) =>
        allComponentsList.Where(c => string.Equals(c.ItemData.type, type, StringComparison.Ordinal)).ToList();

    /// <summary>The component of that type in the player's equipped set, or null.</summary>
    public ComponentData? GetEquippedComponent(string type) =>
        (inventoryService?.GetCurrentEquippedSet() ?? new List<string>()).Select(GetComponent)
            .FirstOrDefault(c => c is not null && string.Equals(c.ItemData.type, type, StringComparison.Ordinal));

    /// <summary>The player's owned record of the equipped component of that type; null when the set holds none (a configuration error).</summary>
    public OwnedItemData? GetEquippedOwnedComponent(string type) =>
        GetEquippedComponent(type) is { } component ? inventoryService?.GetOwnedItemData(component.ItemData.itemId) : null;

    /// <summary>True for every item the inventory gives every player; otherwise what the inventory stored.</summary>
    public bool WasItemSeen(string itemId) =>
        inventoryService?.InventoryConfig?.defaultOwnedItems.Contains(itemId) == true || inventoryService?.WasItemSeen(itemId) == true;

    /// <summary>The player's owned items, in order, that were not seen yet.</summary>
    public List<string> GetOwnedNotSeenItems() =>
        (inventoryService?.InventoryUserData?.ownedItems ?? new List<OwnedItemData>()).Select(o => o.itemId).Where(id => !WasItemSeen(id)).ToList();

    /// <summary>The statistics of the player's equipped set at the owned levels (<paramref name="fromChallenge"/> has no effect).</summary>
    public EquipmentStatisticsData GetEquipmentStatistics(bool fromChallenge = false)
    {
        var statistics = new EquipmentStatisticsData();
        foreach (var itemId in inventoryService?.GetCurrentEquippedSet() ?? new List<string>())
            statistics = Add(statistics, GetComponent(itemId), inventoryService?.GetOwnedItemData(itemId)?.level ?? 0);
        return statistics;
    }

    /// <summary>The statistics of a set of ids, the item at position i at level <paramref name="componentsLevel"/>[i] (opponents).</summary>
    public EquipmentStatisticsData GetEquipmentStatistics(List<string>? equippedSet, List<int>? componentsLevel)
    {
        var statistics = new EquipmentStatisticsData();
        if (equippedSet is null)
            return statistics;
        for (var i = 0; i < equippedSet.Count; i++)
            statistics = Add(statistics, GetComponent(equippedSet[i]), componentsLevel is not null && i < componentsLevel.Count ? componentsLevel[i] : 0);
        return statistics;
    }

    private static EquipmentStatisticsData Add(EquipmentStatisticsData sum, ComponentData? component, int level) =>
        component is null ? sum : sum + component.GetStatisticsData(level);

    public List<ComponentAdditionalData>? GetItemAdditionalData(string itemId) =>
        componentsConfig?.AdditionalData.FirstOrDefault(a => string.Equals(a.ItemId, itemId, StringComparison.Ordinal))?.AdditionalDataList;

    public List<ComponentOrderDataContainer> GetOrderedTypesData() => componentsConfig?.ComponentsOrderData ?? new List<ComponentOrderDataContainer>();

    /// <summary>"common" 0, "rare" 1, "epic" 2, "legendary" 3; any other rarity (or an unknown component) ranks as legendary.</summary>
    public int GetComponentRarityLevel(string modelName) => GetComponent(modelName)?.ItemData.rarity switch
    {
        "common" => 0,
        "rare" => 1,
        "epic" => 2,
        _ => 3,
    };

    public string GetComponentPrefabPath(string type, string name) => name;
}
