/*
 * Builds a console page that drives CrossPromoService directly. FillContent resolves the service
 * and adds controls whose callbacks run later; they read the service and placement fields when
 * pressed, so a new dropdown choice applies from the next press. Each show button passes its ad
 * through Watch before showing it, which turns the ad's events into labels on the page. Watch also
 * puts the matching removal into a list local to that FillContent call, and the factory's
 * Destroyed event runs that list.
 */
using Veltrane.CrossPromo;
using Veltrane.TesterGUI;

namespace Veltrane.Advertisements.CrossPromoProvider;

/// <summary>"Cross-Promotion": house ads shown straight from the cross-promotion service, without the ad service:
/// a placement queue, the show and hide buttons, availability checks, and the ads' events as they arrive.</summary>
// Shown where the console's "enabledStatusConfiguration" turns it on, as the packed configuration does.
[DefaultVisibility(false)]
public sealed class CrossPromoTesterGUIFoldout : ITesterGUIFoldout
{
    /// <summary>
    /// Null when no service was found: the page still builds, the show buttons report no ad and the
    /// checks print False.
    /// </summary>
    private CrossPromoService? service;
    private string placement = "default";
    /// <summary>
    /// Carries the ad from the show button to the hide button. A failed lookup sets it back to
    /// null, so hiding then reports no banner.
    /// </summary>
    private IAd? banner;

    public string Name => "Cross-Promotion";

    /// <summary>The placement the show and availability buttons use.</summary>
    public string Placement => placement;

    public static string GetAdUnitName(AdUnit adUnit) => adUnit switch
    {
        AdUnit.Banner => "Banner",
        AdUnit.Interstitial => "Interstitial",
        AdUnit.Rewarded => "Rewarded",
        AdUnit.MoreGames => "More Games",
        _ => "Unknown",
    };

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        service = Core.GetService<CrossPromoService>();
        // The ads' events reach this opening only: the close of the console ends them.
        var subscriptions = new List<Action>();
        factory.Destroyed += () =>
        {
            // Without these removals an ad that outlives the page would go on adding labels to a
            // destroyed factory.
            foreach (var remove in subscriptions)
                remove();
            subscriptions.Clear();
        };
        factory.AddLabel("Placement");
        // A missing service, node or queue list adds nothing; extra queues a and b would follow as
        // the third and fourth choices.
        List<string> queues = ["default", CrossPromoConfigNode.OfflineQueueName, .. service?.ConfigNode?.additionalQueues ?? []];
        factory.AddDropdownField("", choice => placement = choice, queues, 0);
        // The dropdown opens at index 0, so a choice left from an earlier opening is reset to
        // match it.
        placement = "default";

        factory.AddLabel("Show ads");
        factory.AddButton("Show " + GetAdUnitName(AdUnit.Rewarded), () => Show(factory, AdUnit.Rewarded, subscriptions));
        factory.AddButton("Show " + GetAdUnitName(AdUnit.Interstitial), () => Show(factory, AdUnit.Interstitial, subscriptions));
        factory.AddButton("Show Banner", () =>
        {
            banner = service?.GetAd(AdUnit.Banner) as Banner;
            if (banner is null)
            {
                factory.AddLabel("No banner");
                return;
            }
            // Subscribed before Show so that an event raised during that call is logged too.
            Watch(factory, banner, "Banner", subscriptions);
            banner.Show();
        });
        factory.AddButton("Hide Banner", () =>
        {
            if (banner is null)
                factory.AddLabel("No Banner");
            else
                banner.Hide();
        });
        factory.AddButton("Show " + GetAdUnitName(AdUnit.MoreGames), () => Show(factory, AdUnit.MoreGames, subscriptions));

        factory.AddLabel("Check availability");
        foreach (var unit in new[] { AdUnit.Rewarded, AdUnit.Interstitial, AdUnit.Banner, AdUnit.MoreGames })
        {
            var name = GetAdUnitName(unit);
            factory.AddButton("Check " + name + " Availability", () =>
                factory.AddLabel(string.Format("[CrossPromo] {0} available? {1}", name, service?.IsAdAvailable(unit, placement) == true)));
        }
    }

    private void Show(IElementFactory factory, AdUnit unit, List<Action> subscriptions)
    {
        var name = GetAdUnitName(unit);
        if (service?.GetAd(unit, placement) is not { } ad)
        {
            factory.AddLabel(name + ": no ad");
            return;
        }
        Watch(factory, ad, name, subscriptions);
        ad.Show();
    }

    private static void Watch(IElementFactory factory, IAd ad, string name, List<Action> subscriptions)
    {
        // Named local functions, because the removal below must pass delegates equal to those
        // added here.
        void OnShown() => factory.AddLabel("[CrossPromoTesterGUI] " + name + " Shown");
        void OnShowFailed() => factory.AddLabel("[CrossPromoTesterGUI] " + name + " ShowFailed");
        void OnHidden() => factory.AddLabel("[CrossPromoTesterGUI] " + name + " Hidden");
        void OnClicked() => factory.AddLabel("[CrossPromoTesterGUI] " + name + " Clicked");
        ad.Shown += OnShown;
        ad.ShowFailed += OnShowFailed;
        ad.Hidden += OnHidden;
        ad.Clicked += OnClicked;
        subscriptions.Add(() =>
        {
            ad.Shown -= OnShown;
            ad.ShowFailed -= OnShowFailed;
            ad.Hidden -= OnHidden;
            ad.Clicked -= OnClicked;
        });
    }
}
