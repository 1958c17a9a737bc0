using Inventory.UI.Controls;
using Runtime.Scenes;
using UI.Widgets;

namespace UI.Windows;

/// <summary>
/// The inventory page's controls: a card per slot of the equipped set (in slot order), the set's statistics and an
/// upgrade badge per component type. The tabs and the customization frame come with the dressing screens; until then
/// the page shows its inventory frame alone.
/// </summary>
[Serializable]
public class InventoryWindowView : MenuPageView
{
    public Component? inventoryTabs;
    public GameObject? inventoryFrame;
    public List<ComponentButton> componentsButtons = new();
    public Component? characterCustomizationFrame;
    public List<NotificatorView> upgradeNotificatorViews = new();
    public List<AvailableUpgradeCountComponentNotificator> upgradeNotificators = new();
    public StatisticsView? statisticsView;

    public override void Initialize()
    {
        base.Initialize();
        statisticsView?.Initialize();
        foreach (var card in componentsButtons)
            card.Initialize();
        foreach (var badge in upgradeNotificatorViews)
            badge.Initialize(true);
    }

    /// <summary>The customization frame, once the dressing screens place one.</summary>
    public Component? GetCharacterCustomizationFrame() => characterCustomizationFrame;
}
