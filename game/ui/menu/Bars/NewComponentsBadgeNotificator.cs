using Project.Services;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Veltrane;

namespace UI.Windows;

/// <summary>New equipment and new cosmetics: the bottom bar's inventory badge, which highlights the inventory button.</summary>
public class NewComponentsBadgeNotificator : Notificator
{
    /// <summary>The type of item that only fills an empty slot; it is never news.</summary>
    public const string EmptyUpgradeType = "empty";

    private IInventoryService? inventoryService;
    private ComponentsService? componentsService;
    private IVanityService? vanityService;
    private MenuPagesService? menuPagesService;
    private UserSaveDataService? userSaveDataService;

    /// <summary>Raised whenever a count above 0 is produced.</summary>
    public event Action? NotificationShown;

    public override int GetNotificationsCount()
    {
        if (userSaveDataService is not { } saves || saves.PlayedMatchesInTotal < saves.TutorialConfig.MatchesRequiredForComponentsNotifications)
            return 0;
        var components = componentsService?.GetOwnedNotSeenItems()
            .Count(id => inventoryService?.GetItemData(id) is { } item && item.upgradeType != EmptyUpgradeType) ?? 0;
        var vanities = vanityService is { } vanity ? vanity.GetOwnedNotSeenVanitiesCount() - vanity.GetVanityStartersCount() : 0;
        var total = components + vanities;
        if (total <= 0)
            return 0;
        NotificationShown?.Invoke();
        return total;
    }

    protected override void OnInitialize()
    {
        inventoryService = Core.GetService<IInventoryService>();
        componentsService = Core.GetService<ComponentsService>();
        vanityService = Core.GetService<IVanityService>();
        menuPagesService = Core.GetService<MenuPagesService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
    }

    protected override void OnDeinitialize()
    {
    }
}
