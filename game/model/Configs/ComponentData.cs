using Inventory.Configs;
using Tarvik.Backend.Inventory;

namespace Configs;

/// <summary>One equipment component as the components service builds it: its catalogue entry, upgrade costs and statistics.</summary>
public class ComponentData
{
    public ItemData ItemData = new();

    /// <summary>One entry per level.</summary>
    public List<ItemUpgradeData> ItemUpgradeData = new();

    /// <summary>The statistics whose <see cref="ItemStatsData.Name"/> is the item id; null when none is configured.</summary>
    public ItemStatsData? ItemStatsData;

    public string ItemId => ItemData.itemId;
    public string NameLocaleKey => ItemData.nameLocaleKey;
    public string Icon => ItemData.icon;
    public string Rarity => ItemData.rarity;
    public int ArenaSpecialOffers => ItemData.arenaSpecialOffers;
    public int ArenaChests => ItemData.arenaChests;
    public string Type => ItemData.type;
    public string UpgradeType => ItemData.upgradeType;
    public int SortOrder => ItemData.sortOrder;
    public bool ExplicitDropOnly => ItemData.explicitDropOnly;
    public bool Enabled => ItemData.enabled;

    /// <summary>The number of upgrade entries minus 1 (−1 without any).</summary>
    public int MaxLevel => ItemUpgradeData.Count - 1;

    public int GetPowerValue(int level) => ItemStatsData?.GetPowerValue(level) ?? 0;

    public int GetGuideValue(int level) => ItemStatsData?.GetGuideValue(level) ?? 0;

    public int GetStabilityValue(int level) => ItemStatsData?.GetStabilityValue(level) ?? 0;

    public int GetAimValue(int level) => ItemStatsData?.GetAimValue(level) ?? 0;

    public int GetFrictionValue(int level) => ItemStatsData?.GetFrictionValue(level) ?? 0;

    public int GetBounciesValue(int level) => ItemStatsData?.GetBounciesValue(level) ?? 0;

    public int GetOverallPower(int level) => ItemStatsData?.GetOverallPower(level) ?? 0;

    /// <summary>The named statistic; 0 for a value outside the six.</summary>
    public int GetStatValue(ComponentStat componentStat, int level) => ItemStatsData?.GetStatValue(componentStat, level) ?? 0;

    /// <summary>The statistics at a level; all zero for a component without statistics.</summary>
    public EquipmentStatisticsData GetStatisticsData(int level) => ItemStatsData?.GetStatisticsData(level) ?? new EquipmentStatisticsData();
}
