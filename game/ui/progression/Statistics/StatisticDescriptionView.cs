using Inventory.Configs;
using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>One statistic of the statistics window: its name, what it does, its icon and the value.</summary>
public sealed class StatisticDescriptionView : Component
{
    public LocalizedTextLabel? nameLabel;
    public LocalizedTextLabel? descriptionLabel;
    public LocalizedTextLabel? valueLabel;
    public Image? iconImage;
    public ComponentStat statisticType;

    /// <summary>Keys from the statistic's name lower-cased ("power", "powerDescription"); the icon is "icon_" and the name as declared.</summary>
    public void Initialize()
    {
        var key = NameKey(statisticType);
        nameLabel?.Text.SetLocalizedStringKey(key);
        descriptionLabel?.Text.SetLocalizedStringKey(key + "Description");
        if (iconImage is { IsAlive: true } icon)
            icon.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(IconName(statisticType));
    }

    public void SetValue(string text) => valueLabel?.Text.SetRawString(text);

    public static string NameKey(ComponentStat stat) => stat.ToString().ToLowerInvariant();

    public static string IconName(ComponentStat stat) => "icon_" + stat;
}
