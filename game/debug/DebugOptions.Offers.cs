/*
 * Lets testers reset, show, list and mark special offers, and open the remove-ads window.
 * Server-side commands go to ISpecialOffersService with a callback that logs the success flag,
 * while the popups are loaded on demand through Core.UI. SpecialOffersReport turns the service's
 * current state into one text, which LogSpecialOffersUserData logs. Without the service or the UI
 * the commands do nothing beyond what they logged first.
 */
using System.ComponentModel;
using System.Globalization;
using System.Text;
using Tarvik.Backend.SpecialOffers;
using UI.Windows;
using Tarvik.UI;
using Veltrane;

namespace Game.Debug;

/// <summary>"_Special Offers" and "RemoveAds": the offers' server data, their report, their popups and the debug
/// offers window listing every defined offer.</summary>
public sealed partial class DebugOptions
{
    private string specialOfferStoreId = "halvessa_offer_weekend";

    [Category("_Special Offers")]
    [DisplayName("ResetUserData")]
    public void ResetSpecialOffersUserData()
    {
        Info("[DPCSpecialOffersCheats] ResetUserData");
        Core.GetService<ISpecialOffersService>()?.ResetUserData(LogResult("[DPCSpecialOffersCheats] ResetUserData success: "));
    }

    [Category("_Special Offers")]
    [DisplayName("ForceSpecialOfferPopup")]
    public void ForceSpecialOfferPopup()
    {
        if (Core.GetService<ISpecialOffersService>() is not { } offers)
            return;
        // Loads the window when it isn't there yet, and hands it the offers read at this moment.
        Core.UI?.GetOrLoadWindow<SpecialOfferWindow>()?.Show(offers.GetUnseenCurrentOffers(true, true), true, true);
    }

    [Category("_Special Offers")]
    [DisplayName("LogUserData")]
    public void LogSpecialOffersUserData()
    {
        if (Core.GetService<ISpecialOffersService>() is not { } offers)
            return;
        Info(SpecialOffersReport(offers));
    }

    /// <summary>The current offers with the purchases left, then the purchase history.</summary>
    public static string SpecialOffersReport(ISpecialOffersService offers)
    {
        var text = new StringBuilder("[DPCSpecialOffersCheats] LogUserData\nShown offers: ");
        text.Append(offers.GetShownOffers().Count.ToString(CultureInfo.InvariantCulture)).Append("\nCurrent offers:\n");
        foreach (var offer in offers.GetCurrentOffers(true, true))
        {
            // The line shows purchases left over the limit: a limit of 3 with 1 bought prints 2/3.
            // Without OfferData both limit and price fall back to 0, so an unbought offer prints
            // 0/0.
            var limit = offer.OfferData?.BuyLimit ?? 0;
            // Dates use the invariant culture here, so the report reads the same on every machine.
            text.Append(offer.OfferId).Append(": ").Append(Invariant(limit - offer.BuyCount)).Append('/').Append(Invariant(limit)).Append(' ')
                .Append(offer.StartDateTime.ToString(CultureInfo.InvariantCulture)).Append(" - ").Append(offer.EndDateTime.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(Invariant(offer.OfferData?.Price ?? 0)).Append('\n');
        }
        text.Append("Purchase history:\n");
        foreach (var purchase in offers.GetPurchaseHistory())
            text.Append(purchase.ItemId).Append(' ').Append(purchase.TimeStamp).Append(' ').Append(Invariant(purchase.BasePrice)).Append('\n');
        return text.ToString();
    }

    [Category("_Special Offers")]
    public string SpecialOfferStoreId
    {
        get => specialOfferStoreId;
        // A null from the panel is stored as an empty string, so it reads back as text.
        set => specialOfferStoreId = value ?? "";
    }

    [Category("_Special Offers")]
    [DisplayName("SetAsSeen")]
    public void SpecialOffersSetAsSeen()
    {
        Info("[DPCSpecialOffersCheats] SetAsSeen");
        Core.GetService<ISpecialOffersService>()?.SetAsSeen(LogResult("[DPCSpecialOffersCheats] SetAsSeen success: "));
    }

    /// <summary>Every defined offer in a list; the panel closes so the window shows.</summary>
    [Category("_Special Offers")]
    public void OpenDebugOffers()
    {
        Core.UI?.GetOrLoadWindow<DebugOffersWindow>()?.Show();
        Vendors.DebugPanel.DebugPanel.Close();
    }

    [Category("RemoveAds")]
    public void ShowRemoveAdsWindow() => Core.UI?.GetOrLoadWindow<RemoveAdsWindow>()?.Show();
}
