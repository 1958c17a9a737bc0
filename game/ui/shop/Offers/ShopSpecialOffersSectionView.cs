/*
 * Builds the shop's list of special-offer cards with the recharge panel under it, and turns a
 * card's place into a scroll position. Showing the section or a service event leads to
 * UpdateOffersList, which reloads currentOffers, reuses or adds cards, places them by hand and
 * resizes the block; SetAsSeen then reports the offers. Cards and offers are parallel lists, so
 * card i shows offer i and cards beyond the offer count are hidden. Initialize has to run first,
 * since it fetches the services and attaches the handlers that Deinitialize removes. The offset
 * methods read the positions and heights left by the last rebuild.
 */
using System.Numerics;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using UI.Widgets;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The shop's special-offers block: one card per current offer stacked at fixed margins, the recharge panel below
/// them, offers reported as seen, and where an offer or the recharge panel sits for the shop's scrolling.
/// </summary>
public class ShopSpecialOffersSectionView : BaseShopSectionView
{
    public const float ContainerWidth = 1080f;

    public RectTransform? bannerRect;
    public UpsellingOfferPanel? upsellingOfferPanel;
    public RectTransform? upsellingOfferRect;
    public RectTransform? specialOffersPanel;
    public RectTransform? componentsPanel;
    public RectTransform? oneTimeOffersRect;
    public SpecialOfferDisplay? specialOfferDisplayTemplate;
    public float topMargin = 160f;
    public float elementsSpacing = 50f;

    private IUpsellingService? upsellingService;
    private ISpecialOffersService? specialOffersService;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;
    /// <summary>
    /// Grows to the largest offer count met so far and isn't trimmed: surplus cards are only
    /// deactivated, then reused by a later rebuild.
    /// </summary>
    private readonly List<SpecialOfferDisplay> specialOfferDisplays = new();
    private List<SpecialOffersUserOfferData> currentOffers = new();
    /// <summary>
    /// True while the service handlers are attached, so a second Initialize can't attach them
    /// twice.
    /// </summary>
    private bool subscribed;
    private bool waitingForShop;

    public IReadOnlyList<SpecialOfferDisplay> SpecialOfferDisplays => specialOfferDisplays;

    public IReadOnlyList<SpecialOffersUserOfferData> CurrentOffers => currentOffers;

    /// <summary>The recharge panel counted in the last rebuild.</summary>
    public bool UpsellingShown { get; private set; }

    public override void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        base.Initialize(shopWindowView, shouldBeAvailable);
        upsellingService = Core.GetService<IUpsellingService>();
        specialOffersService = Core.GetService<ISpecialOffersService>();
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
        if (specialOfferDisplayTemplate is { IsAlive: true } template)
            template.GameObject.SetActive(false);
        if (!isAvailable || subscribed)
            return;
        if (upsellingService is not null)
            upsellingService.UpsellingFinished += OnOffersDataUpdated;
        if (specialOffersService is not null)
            specialOffersService.OnSpecialOffersUserDataUpdated += OnOffersDataUpdated;
        subscribed = true;
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (subscribed)
        {
            if (upsellingService is not null)
                upsellingService.UpsellingFinished -= OnOffersDataUpdated;
            if (specialOffersService is not null)
                specialOffersService.OnSpecialOffersUserDataUpdated -= OnOffersDataUpdated;
            subscribed = false;
        }
        if (isAvailable)
            foreach (var display in specialOfferDisplays)
                display.Deinitialize();
    }

    public override void OnWillShow()
    {
        if (!isAvailable)
            return;
        // The rebuild below measures the recharge panel, so the panel is refreshed first.
        upsellingOfferPanel?.RefreshUpsellingPanel();
        UpdateOffersList();
        SetAsSeen();
    }

    public override void OnWillHide()
    {
        foreach (var display in specialOfferDisplays)
            display.OnWillHide();
    }

    public void OnOffersDataUpdated()
    {
        // Offers that arrive while the shop is hidden must not be marked as seen; OnWillShow
        // rebuilds the list when the section opens.
        if (Core.UI?.GetWindow<ShopWindow>() is not { IsVisible: true })
            return;
        UpdateOffersList();
        SetAsSeen();
    }

    /// <summary>
    /// Detaches itself so that it runs once per wait. The flag is cleared before the rebuild, which
    /// lets UpdateOffersList wait again if the section still isn't initialized.
    /// </summary>
    public void DelayedUpdateOffersList()
    {
        if (Core.UI?.GetWindow<ShopWindow>() is { } shop)
            shop.Initialized -= DelayedUpdateOffersList;
        waitingForShop = false;
        UpdateOffersList();
    }

    public void UpdateOffersList()
    {
        if (!isInitialized)
        {
            // The rebuild is put off until the shop raises Initialized; the flag keeps repeated
            // calls from adding the handler more than once.
            if (!waitingForShop && Core.UI?.GetWindow<ShopWindow>() is { } shop)
            {
                shop.Initialized += DelayedUpdateOffersList;
                waitingForShop = true;
            }
            return;
        }
        var saves = Core.GetService<UserSaveDataService>();
        currentOffers = specialOffersService?.GetCurrentOffers(true, true) ?? new List<SpecialOffersUserOfferData>();
        var played = saves?.PlayedMatchesInTotal ?? 0;
        // Null saves fail this test too, so without player data no offer is shown.
        if (saves?.CanShowSpecialOffers() != true)
            currentOffers.Clear();
        // Runs over the longer list, so that missing cards are created and leftover ones hidden.
        // With 3 cards and 1 offer, card 0 is filled and cards 1 and 2 are switched off.
        var count = Math.Max(specialOfferDisplays.Count, currentOffers.Count);
        for (var i = 0; i < count; i++)
        {
            // MakeDisplay adds the new card to the list, which makes index i valid below; if it
            // can't, the offers from i on get no card.
            if (i >= specialOfferDisplays.Count && MakeDisplay() is null)
                break;
            var display = specialOfferDisplays[i];
            if (i < currentOffers.Count)
            {
                display.GameObject.SetActive(true);
                display.SetOffer(currentOffers[i], true);
            }
            else
                display.GameObject.SetActive(false);
        }
        for (var i = 0; i < specialOfferDisplays.Count; i++)
        {
            var h = Height(specialOfferDisplays[i].GameObject.RectTransform);
            // The centre of card i, measured down from the top. With margin 160, spacing 50 and
            // height 400, card 0 sits at -360 and card 1 at -810. The step uses the card's own
            // height, so the gaps are even only while the cards are equally tall.
            specialOfferDisplays[i].GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -(topMargin + h * 0.5f + (elementsSpacing + h) * i));
        }
        UpsellingShown = upsellingService is { } upselling && played >= upselling.GetMatchesCountForPopup() && !upselling.AllRewardsClaimed();
        // The rect height ignores the local scale, so it is multiplied in: 300 at scale 0.9 takes
        // up 270. It stays 0 when the panel isn't counted.
        var u = UpsellingShown && upsellingOfferRect is { IsAlive: true } rechargeRect ? rechargeRect.Rect.Height * rechargeRect.LocalScale.Y : 0f;
        var templateHeight = Height(specialOfferDisplayTemplate?.GameObject.RectTransform);
        // The bottom edge of the last card: margin 160, spacing 50 and two cards of 400 give 110 +
        // 450 * 2 = 1010. With no offers it is 110, so one more spacing puts the recharge panel's
        // top at the margin, 160.
        var listHeight = topMargin - elementsSpacing + (elementsSpacing + templateHeight) * currentOffers.Count;
        var total = listHeight + (UpsellingShown ? u + elementsSpacing : 0f);
        if (specialOffersPanel is { IsAlive: true } container)
        {
            container.SizeDelta = new Vector2(ContainerWidth, total);
            container.GameObject.SetActive(UpsellingShown || currentOffers.Count > 0);
        }
        if (upsellingOfferRect is { IsAlive: true } recharge)
        {
            // The panel's centre, with its top edge one spacing under the list: for a height of
            // 300 below a list of 1010 that is 1010 + 50 + 150 = 1210 down.
            recharge.AnchoredPosition = new Vector2(0f, -(u * 0.5f + listHeight + elementsSpacing));
            recharge.SetAsLastSibling();
        }
        SizeBlock(UpsellingShown || currentOffers.Count > 0, total);
        windowView?.RefreshTabControllerLayout();
        if (Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true, IsEnabled: true } visible)
            visible.RebuildLayout();
    }

    /// <summary>The block is as tall as its container, and off with nothing in it, so the page's layout skips it.</summary>
    private void SizeBlock(bool shown, float height)
    {
        var target = parent ?? GameObject;
        if (target.RectTransform is { } rect)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        if (target.GetComponent<LayoutElement>() is { } element)
        {
            // Both heights are set, so the layout can't squeeze the block below its content.
            element.PreferredHeight = height;
            element.MinHeight = height;
        }
        target.SetActive(shown);
    }

    private SpecialOfferDisplay? MakeDisplay()
    {
        if (specialOfferDisplayTemplate is not { IsAlive: true } template || specialOffersPanel is not { IsAlive: true } panel)
            return null;
        var copy = template.Engine.Instantiate(template.GameObject, panel);
        // Initialize switches the template off, so its copy starts inactive as well.
        copy.SetActive(true);
        var display = copy.GetComponent<SpecialOfferDisplay>()!;
        display.Initialize();
        specialOfferDisplays.Add(display);
        // A drag that starts on a card scrolls the page.
        if (windowView?.pageScroll is { IsAlive: true } scroll && copy.GetComponentInChildren<CustomButton>(true) is { } button)
            scroll.RegisterBeginScrollHandler(button);
        return display;
    }

    private static float Height(RectTransform? rect) => rect is { IsAlive: true } r ? r.Rect.Height : 0f;

    public void SetAsSeen()
    {
        // Logging picks offers by WasSeen, so it has to run before the service marks them as seen.
        LogSeenOffers();
        specialOffersService?.SetAsSeen(null);
    }

    public void LogSeenOffers()
    {
        foreach (var offer in currentOffers)
            if (!offer.WasSeen)
                (analyticsEventsWrapper ?? Core.GetService<AnalyticsEventsWrapper>())?.OfferInteraction(OfferInteractionSources.Shop, OfferInteractionTypes.Seen, offer);
    }

    /// <summary>The scroll position (1 = top) at which the offer's card begins; 0 without such a card.</summary>
    public float GetOfferOffset(string offerID)
    {
        // Hidden cards are skipped, since they can still hold an offer from an earlier rebuild.
        var display = specialOfferDisplays.FirstOrDefault(d => d.GameObject.ActiveSelf && d.GetCurrentOffer()?.OfferId == offerID);
        return display is null ? 0f : FocusOnSpecialOffer(display);
    }

    public float FocusOnSpecialOffer(SpecialOfferDisplay display) => OffsetOf(display.GameObject.RectTransform);

    public float GetUpsellingOfferOffset() => OffsetOf(upsellingOfferRect);

    /// <summary>
    /// The block's own place in the scroll (the blocks laid out above it, whatever their order) plus the element's
    /// top edge inside it, over the scroll's range.
    /// </summary>
    private float OffsetOf(RectTransform? element)
    {
        if (windowView is not { } view || element is not { IsAlive: true })
            return 0f;
        var containers = view.Containers;
        var layout = view.contentLayout;
        var spacing = layout?.Spacing ?? 0f;
        var total = (float)((layout?.Padding.Top ?? 0) + (layout?.Padding.Bottom ?? 0));
        var active = 0;
        foreach (var container in containers)
        {
            if (container is not { IsAlive: true } || !container.GameObject.ActiveSelf)
                continue;
            total += container.Rect.Height;
            active++;
        }
        if (active > 1)
            total += spacing * (active - 1);
        // What remains is the distance the page can scroll. If the content fits the viewport there
        // is none, and returning 0 also avoids dividing by zero.
        total -= view.pageScroll?.ViewRect.Rect.Height ?? 0f;
        if (total <= 0f)
            return 0f;
        // The content's top padding counts too, so the element's edge meets the viewport's top exactly.
        var position = 1f - (layout?.Padding.Top ?? 0) / total;
        var index = view.GetSectionScrollIndex(ShopWindowSection.SpecialOffers);
        for (var i = 0; i < containers.Count && i < index; i++)
        {
            if (containers[i] is not { IsAlive: true } above || !above.GameObject.ActiveSelf)
                continue;
            position -= above.Rect.Height / total;
            position -= spacing / total;
        }
        // The anchored Y is the card's centre, so half the height is added to reach its top edge.
        // With a range of 2000, top padding 20, one block of 400 above, spacing 30 and a card of
        // 400 at -360, the result is 1 - (20 + 400 + 30 + 160) / 2000 = 0.695. It isn't clamped:
        // an element further down than the range gives a negative value.
        position += (element.AnchoredPosition.Y + element.Rect.Height * 0.5f) / total;
        return position;
    }
}
