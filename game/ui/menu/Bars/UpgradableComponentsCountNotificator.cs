using Tarvik.Backend.Inventory;
using Veltrane;

namespace UI.Windows;

/// <summary>The components that can be upgraded now (the bottom bar's upgrade badge).</summary>
public class UpgradableComponentsCountNotificator : Notificator
{
    private IInventoryService? inventoryService;

    public override int GetNotificationsCount() => inventoryService?.GetAvailableUpgradesCount() ?? 0;

    protected override void OnInitialize() => inventoryService = Core.GetService<IInventoryService>();

    protected override void OnDeinitialize()
    {
    }
}
