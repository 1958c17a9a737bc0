using Inventory.UI.Controls;
using Runtime.Scenes;
using UI.Widgets;

namespace UI.Windows;

/// <summary>
/// The inventory page's controls: the tabs (inventory, customization), a card per slot of the equipped set (in slot
/// order), the set's statistics, an upgrade badge per component type and the customization frame.
/// </summary>
[Serializable]
public class InventoryWindowView : MenuPageView
{
    public UI.Vanities.CategorySelectionFrame? inventoryTabs;
    public GameObject? inventoryFrame;
    public List<ComponentButton> componentsButtons = new();
    public UI.Vanities.CharacterCustomizationFrame? characterCustomizationFrame;
    public List<NotificatorView> upgradeNotificatorViews = new();
    public List<AvailableUpgradeCountComponentNotificator> upgradeNotificators = new();
    public StatisticsView? statisticsView;

    public override void Initialize()
    {
        base.Initialize();
        inventoryTabs?.Initialize();
        statisticsView?.Initialize();
        characterCustomizationFrame?.Initialize();
        foreach (var card in componentsButtons)
            card.Initialize();
        foreach (var badge in upgradeNotificatorViews)
            badge.Initialize(true);
    }

    public UI.Vanities.CharacterCustomizationFrame? GetCharacterCustomizationFrame() => characterCustomizationFrame;
}
