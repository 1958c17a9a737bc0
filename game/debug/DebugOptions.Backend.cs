/*
 * Offers debug actions that reach the backend, the store and several popups, looking up each
 * service or window at the moment of the call and skipping it when absent. Unlinks and purchases
 * finish after an await or in a callback, so their outcome appears later than the tap. The
 * chosenProduct field carries the product id typed into ChosenProduct over to TryBuyChosenProduct.
 */
using System.ComponentModel;
using Ads.Services;
using Project.Services;
using Tarvik.Backend;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Game.Debug;

/// <summary>More of "_Backend" (the unlinks, the store, the slow-call switch), the store buys of "_Special Offers",
/// and the popups of "_RateUs", "RemoveAds", "Seasons" and "Upselling".</summary>
public sealed partial class DebugOptions
{
    private string chosenProduct = "";
    private string playerIdCheck = "";

    /// <summary>Unlinks the game-services account; a dialog says whether it is still linked.</summary>
    [Category("_Backend")]
    public void UnlinkBackendServices() => _ = UnlinkServices();

    /// <summary>
    /// The caller discards this task, so a failure of the unlink call is caught here and logged;
    /// otherwise nobody would observe it. The early return also keeps the result dialog from
    /// appearing after a failure.
    /// </summary>
    private static async Task UnlinkServices()
    {
        if (Core.GetService<IBackendService>() is not { } backend)
            return;
        try
        {
            await backend.UnlinkFromGameServices();
        }
        catch (Exception e)
        {
            Info($"{Tag} Unlinking the game services failed: {e.Message}");
            return;
        }
        // The dialog follows the link state read back from the service, not the mere completion of
        // the call: still linked gives "failedLabel" with "ServicesNotUnlinked".
        var linked = backend.IsLinkedToGameServices();
        Core.UI?.GetOrLoadWindow<CustomMessageDialogWindow>()?.Show(linked ? "failedLabel" : "successLabel", linked ? "ServicesNotUnlinked" : "ServicesUnlinked", ["okText"]);
    }

    /// <summary>
    /// Only a successful unlink opens a dialog; on failure this callback shows nothing.
    /// </summary>
    [Category("_Backend")]
    public void UnlinkBackendAccount() =>
        Core.GetService<IBackendService>()?.UnlinkDevice((success, _) =>
        {
            if (success)
                Core.UI?.GetOrLoadWindow<CustomMessageDialogWindow>()?.Show("successLabel", "accountUnlinked", ["okText"]);
        });

    [Category("_Backend")]
    public string ChosenProduct
    {
        get => chosenProduct;
        // A null from the panel becomes an empty string, which keeps the field non-null for the
        // purchase call.
        set => chosenProduct = value ?? "";
    }

    /// <summary>
    /// Passes the text of ChosenProduct as it stands, so set that first. Only the outcome is
    /// logged; the rewards are not displayed, unlike in BuySpecialOffer.
    /// </summary>
    [Category("_Backend")]
    public void TryBuyChosenProduct() =>
        Core.GetService<StoreUtilsService>()?.PurchaseItemForRealMoney(ChosenProduct, (success, _) => Info(success ? "TryBuyChosenProduct SUCCESS!" : "TryBuyChosenProduct error"), null);

    [Category("_Backend")]
    public string PlayerIdCheck
    {
        get => playerIdCheck;
        set => playerIdCheck = value ?? "";
    }

    /// <summary>Every cloud-function call waits 3 s before it is sent while on.</summary>
    [Category("_Backend")]
    public bool ForceCallbackAwait
    {
        get => Core.GetService<IBackendService>()?.ForcedLongAwait ?? false;
        // The flag lives in the backend service, not here. Without the service a set is dropped
        // and the getter reports false.
        set
        {
            if (Core.GetService<IBackendService>() is { } backend)
                backend.ForcedLongAwait = value;
        }
    }

    /// <summary>Buys <see cref="SpecialOfferStoreId"/> through the store, checked by the server as any purchase.</summary>
    [Category("_Special Offers")]
    [DisplayName("Buy")]
    public void BuySpecialOffer()
    {
        if (Core.GetService<StoreUtilsService>() is not { } store)
            return;
        // Started only after the store is known to exist, so the early return has no waiting state
        // to undo. The callback ends it after both success and failure.
        var hide = Waiting();
        store.PurchaseItemForRealMoney(SpecialOfferStoreId, (success, rewards) =>
        {
            if (success)
                ShowRewards(rewards);
            else
                Error("Error during InApp buying");
            hide();
        }, null);
    }

    [Category("_RateUs")]
    public void ForceShowRateUsPopup() => Core.UI?.GetOrLoadWindow<RateUsWindow>()?.Show();

    [Category("_RateUs")]
    public void ResetRateUsWindow() => Core.GetService<RateUsService>()?.Reset();

    [Category("RemoveAds")]
    public void ResetRemoveAdsPopup()
    {
        // The reset comes before the save request, so that the save can include it.
        Core.GetService<InterstitialsProxyService>()?.ResetRemoveAdsPopup();
        RequestSave();
    }

    [Category("Seasons")]
    public void TriggerSeasonResultWindow() => Core.UI?.GetOrLoadWindow<UI.Progression.SeasonResultWindow>()?.Show(_ => { });

    [Category("Upselling")]
    public void ShowUpsellingWindow() => Core.UI?.GetOrLoadWindow<UpsellingOfferWindow>()?.Show();
}
