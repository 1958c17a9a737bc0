/*
 * Counts unseen components for one button's badge. SetNotificatorData stores the component and the
 * mode, and GetNotificationsCount reads both, with the services that OnInitialize fetched.
 */
using Configs;
using Project.Services;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace UI.Windows;

/// <summary>A component button's badge: whether that component is new, or how many new components share its type.</summary>
public class NewComponentCountNotificator : Notificator
{
    public ComponentData? currentComponentData;
    public bool showCountOfComponentType;

    private IInventoryService? inventoryService;
    private ComponentsService? componentsService;

    /// <summary>The button's data and mode; recounts.</summary>
    public void SetNotificatorData(ComponentData componentData, bool showCountOfComponentType)
    {
        currentComponentData = componentData;
        this.showCountOfComponentType = showCountOfComponentType;
        UpdateNotifications();
    }

    public void OnComponentClick() => UpdateNotifications();

    public override int GetNotificationsCount()
    {
        // Without a component, or before the components service is fetched, there is no news.
        if (currentComponentData is not { } data || componentsService is not { } components)
            return 0;
        if (!showCountOfComponentType)
            return components.WasItemSeen(data.ItemId) ? 0 : 1;
        // Unseen ids without item data are skipped, and so are items of the "empty" upgrade type.
        // With unseen ids of two barrels, one empty barrel and one engine, a barrel button counts
        // 2.
        return components.GetOwnedNotSeenItems().Count(id => inventoryService?.GetItemData(id) is { } item
            && item.type == data.Type && item.upgradeType != NewComponentsBadgeNotificator.EmptyUpgradeType);
    }

    protected override void OnInitialize()
    {
        inventoryService = Core.GetService<IInventoryService>();
        componentsService = Core.GetService<ComponentsService>();
    }

    protected override void OnDeinitialize()
    {
    }
}
