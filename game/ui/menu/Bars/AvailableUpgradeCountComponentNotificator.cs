using Tarvik.Backend.Inventory;
using Veltrane;

namespace UI.Windows;

/// <summary>The upgradable components of one component type (a type tab of the inventory).</summary>
public class AvailableUpgradeCountComponentNotificator : Notificator
{
    public string componentType = "";

    private IInventoryService? inventoryService;

    public override int GetNotificationsCount() =>
        inventoryService?.GetAvailableUpgrades().Count(id => inventoryService.GetItemData(id) is { } item && item.type == componentType) ?? 0;

    protected override void OnInitialize() => inventoryService = Core.GetService<IInventoryService>();

    protected override void OnDeinitialize()
    {
    }
}
