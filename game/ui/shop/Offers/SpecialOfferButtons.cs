/*
 * Fills the home page's offer buttons and keeps their countdowns current. UpdateView clears the
 * buttons, stops if the player has too few matches, sorts the offers into three groups, keeps the
 * best of each and hands them to the slots ConfigureLayout lists. From there each button works
 * alone: SetOffer stores and draws the offer, Update refreshes the time, and OnClick opens the
 * shop on the stored offer. SetActive(false) clears that offer, so a hidden button neither counts
 * down nor reacts to a tap.
 */
using System.Globalization;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using Tarvik.UI;
using UI.Sprites;
using Utils;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The home page's offer buttons: the best offer of each group (cyclic, event, progression) in the free slots, once
/// the player has played the matches offers need.
/// </summary>
public class SpecialOfferButtonsController : Component, ISpecialOfferButtonsController
{
    public SpecialOfferButton? bottomRight;
    public SpecialOfferButton? middleRight;
    public SpecialOfferButton? topRight;
    public SpecialOfferButton? bottomLeft;
    public SpecialOfferButton? topLeft;

    /// <summary>
    /// Unassigned slots come through as null, so users of this list have to filter them.
    /// </summary>
    private IEnumerable<SpecialOfferButton?> All => [bottomRight, middleRight, topRight, bottomLeft, topLeft];

    public void HideAllButtons()
    {
        foreach (var button in All)
            if (button is { IsAlive: true })
                button.SetActive(false);
    }

    public void UpdateView(List<SpecialOffersUserOfferData> availableOffers, bool crossPromoShown)
    {
        // Hiding also drops each button's old offer, so an early return or an unused slot leaves
        // nothing stale on the page.
        HideAllButtons();
        var played = Core.GetService<UserSaveDataService>()?.PlayedMatchesInTotal ?? 0;
        // Without the offers service the limit is int.MaxValue, which keeps the buttons hidden.
        if (played < (Core.GetService<ISpecialOffersService>()?.GetMatchCountForProgressionOffersPopup() ?? int.MaxValue))
            return;
        SpecialOffersUserOfferData? cyclic = null, special = null, progression = null;
        foreach (var offer in availableOffers)
        {
            if (offer?.OfferData is not { } data)
                continue;
            // The first match wins, so a cyclic offer whose slot contains "Event" counts only as
            // cyclic. Slot matching is case-sensitive, and an offer that fits no group is left
            // out.
            if (data.TimeLimit?.CyclicPeriodHours > 0)
                cyclic = PickBetterOffer(cyclic, offer);
            else if (data.Slot.Contains("Event", StringComparison.Ordinal))
                special = PickBetterOffer(special, offer);
            else if (data.Slot.Contains("Progression", StringComparison.Ordinal))
                progression = PickBetterOffer(progression, offer);
        }
        var free = ConfigureLayout(crossPromoShown);
        foreach (var best in new[] { cyclic, special, progression })
        {
            if (best is null || free.Count == 0)
                continue;
            // A missing group leaves its slot to the next one. With the cross-promotion shown
            // there are two slots, so if all three groups have an offer, cyclic gets topLeft,
            // event gets topRight and progression is dropped.
            var slot = free[0];
            free.RemoveAt(0);
            slot?.SetOffer(best);
        }
    }

    /// <summary>The higher priority; on a tie the higher value multiplier, and the earlier one on a full tie.</summary>
    public static SpecialOffersUserOfferData PickBetterOffer(SpecialOffersUserOfferData? a, SpecialOffersUserOfferData b)
    {
        if (a is null)
            return b;
        var pa = a.OfferData?.Priority ?? 0;
        var pb = b.OfferData?.Priority ?? 0;
        if (pa != pb)
            return pa > pb ? a : b;
        // The strict comparison makes list order decide a tie: multipliers 2 and 2 keep a, 2 and 3
        // give b.
        return (b.OfferData?.ValueMultiplier ?? 0) > (a.OfferData?.ValueMultiplier ?? 0) ? b : a;
    }

    /// <summary>The free slots in the order they are taken; the cross-promotion square takes the right column's lower two.</summary>
    public List<SpecialOfferButton?> ConfigureLayout(bool crossPromoShown) =>
        crossPromoShown ? [topLeft, topRight] : [topRight, middleRight, bottomRight];

    public IEnumerable<SpecialOfferButton> Shown => All.OfType<SpecialOfferButton>().Where(b => b.IsShown);
}

/// <summary>One offer button: the offer's icon, its value badge and its countdown; a tap opens the shop on the offer.</summary>
public class SpecialOfferButton : Component
{
    public Label? valueLabel;
    public Label? timerLabel;
    public Image? offerIcon;
    public GameObject? buttonObject;
    public GameObject? badgeObject;

    private ISpecialOffersService? specialOffersService;
    private SpecialOffersUserOfferData? currentOffer;
    private TimeSpan lastDisplayedTime = TimeSpan.Zero;
    private string lastDisplayedValue = "";

    public SpecialOffersUserOfferData? CurrentOffer => currentOffer;

    public bool IsShown => (buttonObject ?? GameObject) is { IsAlive: true, ActiveSelf: true };

    public string TimerText => timerLabel is { IsAlive: true } label ? label.Text : "";

    public void SetOffer(SpecialOffersUserOfferData offer)
    {
        specialOffersService ??= Core.GetService<ISpecialOffersService>();
        SetActive(true);
        // Set before the label methods, which read it. The time update is forced because the
        // button may still remember the time and text of an earlier offer.
        currentOffer = offer;
        UpdateTimeLeftLabel(true);
        HandleValueLabel();
        UpdateOfferIcon(offer.OfferData?.IconId ?? "");
    }

    public void SetActive(bool active)
    {
        // With no buttonObject assigned, the component's own object is switched instead; IsShown
        // makes the same choice.
        if ((buttonObject ?? GameObject) is { IsAlive: true } target)
            target.SetActive(active);
        if (!active)
            currentOffer = null;
    }

    public void HandleValueLabel()
    {
        var multiplier = currentOffer?.OfferData?.ValueMultiplier ?? 0;
        // A multiplier of 3 shows the badge with "x3"; 1 or missing data hides it, though the text
        // is still written.
        SpecialOfferContentItems.Show(badgeObject, multiplier > 1);
        if (valueLabel is { IsAlive: true } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", multiplier);
    }

    public void UpdateOfferIcon(string offerIconId)
    {
        // If no sprite is found for the id, the icon keeps the one it had.
        if (offerIcon is { IsAlive: true } icon && SpritesProvider.Shared.GetSpecialOfferIconSprite(offerIconId) is { } sprite)
            icon.Sprite = sprite;
    }

    protected override void Update()
    {
        base.Update();
        if (currentOffer is not null)
            UpdateTimeLeftLabel(false);
    }

    public void UpdateTimeLeftLabel(bool force)
    {
        if (currentOffer is not { } offer)
            return;
        var span = offer.EndDateTime - LiveOpsDates.Now();
        // Update calls this on each run, so an unchanged time ends here and an unchanged text
        // isn't written again below; force skips both checks.
        if (!force && NumbersUtility.TimeSpanEqualToSeconds(span, lastDisplayedTime))
            return;
        // With less than a second left, or past the end, the label is blanked, while the button
        // keeps its offer and stays shown.
        if (span >= TimeSpan.FromSeconds(1))
        {
            var text = NumbersUtility.GetFormattedTimeLeft(span, true);
            if ((force || text != lastDisplayedValue) && timerLabel is { IsAlive: true } label)
                label.Text = text;
            lastDisplayedValue = text;
        }
        else if (timerLabel is { IsAlive: true } label)
            label.Text = "";
        lastDisplayedTime = span;
    }

    /// <summary>To the shop page, scrolled to this offer.</summary>
    public void OnClick()
    {
        // The local keeps the offer for the calls below, even if changing the page clears
        // currentOffer. The window is fetched before the page switch and focused after it.
        if (currentOffer is not { } offer)
            return;
        var shop = Core.UI?.GetOrLoadWindow<ShopWindow>();
        Core.GetService<MenuPagesService>()?.SetPage(PopupWindowKeys.ShopWindow);
        shop?.FocusSpecialOffer(offer.OfferId);
        Core.GetService<AnalyticsEventsWrapper>()?.OfferInteraction(OfferInteractionSources.Icon, OfferInteractionTypes.Clicked, offer);
    }
}
