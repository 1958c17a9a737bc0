/*
 * Counts the owned, unseen cosmetics of the type held in vanityType. The button sets the type
 * through SetVanityType, which does not recount; clicks and local refreshes of the cosmetics data
 * do.
 */
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Veltrane;

namespace UI.Windows;

/// <summary>The new cosmetics of one cosmetic type (a sub-category button).</summary>
public class VanitySubCategoryCountNotificator : Notificator
{
    public string vanityType = "";

    private IVanityService? vanityService;
    private IInventoryService? inventoryService;
    private ICurrencyService? currencyService;

    public void SetVanityType(string vanityType) => this.vanityType = vanityType;

    public void OnSubCategoryButtonClick() => UpdateNotifications();

    public void OnVanityUserDataRefresh(VanityUserData data) => UpdateNotifications();

    public override int GetNotificationsCount()
    {
        // An empty or unknown type, or a missing service, counts 0.
        if (string.IsNullOrEmpty(vanityType) || vanityService?.GetVanityTypeData(vanityType) is not { } type)
            return 0;
        // Starters are left out even when unseen. Of five cosmetics with one starter, three others
        // owned and one of those seen, the count is 2.
        return type.vanities.Count(v => !v.starter && vanityService.IsVanityOwned(v.itemId) && !vanityService.WasVanitySeen(v.itemId));
    }

    protected override void OnInitialize()
    {
        vanityService = Core.GetService<IVanityService>();
        inventoryService = Core.GetService<IInventoryService>();
        currencyService = Core.GetService<ICurrencyService>();
        if (vanityService is not null)
            vanityService.OnVanityUserDataRefreshedLocally += OnVanityUserDataRefresh;
    }

    protected override void OnDeinitialize()
    {
        // Undoes the subscription made in OnInitialize, so the service keeps no reference to this
        // badge.
        if (vanityService is not null)
            vanityService.OnVanityUserDataRefreshedLocally -= OnVanityUserDataRefresh;
    }
}
