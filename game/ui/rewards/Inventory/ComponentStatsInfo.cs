using Inventory.Configs;
using Runtime.Scenes;

namespace Inventory.UI.Controls;

/// <summary>One statistic a card can show and the icon that stands for it.</summary>
[Serializable]
public class StatInfoIcon
{
    public ComponentStat statisticType;
    public GameObject? icon;
}

/// <summary>The row of statistic icons on a component card: an icon shows only for a statistic above 0 at the level.</summary>
public sealed class ComponentStatsInfo : Component
{
    public List<StatInfoIcon> icons = new();

    /// <summary>Null statistics hide every icon.</summary>
    public void SetData(ItemStatsData? itemStatsData, int level)
    {
        foreach (var entry in icons)
            if (entry.icon is { IsAlive: true } icon)
                icon.SetActive(itemStatsData is not null && itemStatsData.GetStatValue(entry.statisticType, level) > 0);
    }
}
