/*
 * Shows offers in a popup, a page at a time. The window passes calls on to its view, which holds
 * the offers, the cards and the paging. Show stores the offers and subscribes to the service;
 * UpdateOffersList, run from OnWillShow, on a page turn and on each service update, draws the
 * first offers and sets the rest aside. CloseButton moves those forward until none are left, and
 * then the window hides and marks the offers as seen. Hiding releases the cards and the
 * subscription.
 */
using System.Globalization;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>The offers popup's controls: cards made from one template, two a page, and the remove-ads block.</summary>
[Serializable]
public class SpecialOfferWindowView : BaseWindowView
{
    public const int maxOffers = 2;

    public SpecialOfferDisplay? specialOfferDisplayTemplate;
    public RectTransform? specialOffersPanel;
    public GameObject? removeAdsParent;

    /// <summary>
    /// Offers from the current page onward, not just the drawn ones: UpdateOffersList draws the
    /// first maxOffers and copies the remainder to offersOverMax.
    /// </summary>
    private List<SpecialOffersUserOfferData> currentOffers = new();
    private bool showProgressionOffers;
    private bool showCyclicOffers;
    private List<SpecialOffersUserOfferData> offersOverMax = new();
    /// <summary>
    /// Made on demand and reused across pages and openings; the card at index i shows
    /// currentOffers[i].
    /// </summary>
    private readonly List<SpecialOfferDisplay> displayedSpecialOffers = new();
    private ISpecialOffersService? specialOffersService;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;
    private bool debugOpen;
    private bool shownAlready;
    /// <summary>
    /// Keeps adding and removing the handler paired, so repeated Show or Clear calls neither double
    /// it nor remove it twice.
    /// </summary>
    private bool subscribed;

    public IReadOnlyList<SpecialOffersUserOfferData> CurrentOffers => currentOffers;

    public IReadOnlyList<SpecialOffersUserOfferData> OffersOverMax => offersOverMax;

    public IReadOnlyList<SpecialOfferDisplay> DisplayedSpecialOffers => displayedSpecialOffers;

    public override void Initialize()
    {
        base.Initialize();
        specialOffersService = Core.GetService<ISpecialOffersService>();
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
        // The template is copied for each card and never shown itself.
        if (specialOfferDisplayTemplate is { IsAlive: true } template)
            template.GameObject.SetActive(false);
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        Clear();
    }

    public void Show(List<SpecialOffersUserOfferData>? offers, bool progression, bool cyclic)
    {
        // Copies the list, since OnOffersUpdated later replaces entries in it. The records inside
        // are still the caller's objects. A null or empty list ends the method before the filters
        // or the subscription change.
        currentOffers = offers?.ToList() ?? new List<SpecialOffersUserOfferData>();
        if (currentOffers.Count == 0)
            return;
        // These two filters are repeated in OnOffersUpdated, so a refresh asks the service for the
        // same kinds of offers the popup was opened with.
        showProgressionOffers = progression;
        showCyclicOffers = cyclic;
        offersOverMax = new List<SpecialOffersUserOfferData>();
        Subscribe();
        debugOpen = false;
        shownAlready = true;
    }

    /// <summary>One offer by its definition, opened for a look: nothing is reported as seen by analytics.</summary>
    public void ForceOpenDebug(SpecialOfferData offer)
    {
        debugOpen = true;
        currentOffers = new List<SpecialOffersUserOfferData>
        {
            new()
            {
                // A record made up for display: nothing bought, not used, started now. It is drawn
                // like one from the service.
                OfferId = offer.OfferId, OfferData = offer, BuyCount = 0, Used = false,
                LogicStartDate = LiveOpsDates.Now().ToString(CultureInfo.InvariantCulture),
            },
        };
        offersOverMax = new List<SpecialOffersUserOfferData>();
        UpdateOffersList();
    }

    public void UpdateOffersList()
    {
        SpecialOfferContentItems.Show(removeAdsParent, Core.GetService<IInterstitialsProxyService>()?.IsInterstitialsEnabled() == true);
        for (var i = 0; i < maxOffers && i < currentOffers.Count; i++)
        {
            if (i >= displayedSpecialOffers.Count)
            {
                if (specialOfferDisplayTemplate is not { IsAlive: true } template || specialOffersPanel is not { IsAlive: true } panel)
                    break;
                var copy = template.Engine.Instantiate(template.GameObject, panel);
                // The template is kept inactive, so its copy has to be switched on.
                copy.SetActive(true);
                displayedSpecialOffers.Add(copy.GetComponent<SpecialOfferDisplay>()!);
            }
            var card = displayedSpecialOffers[i];
            // Needed on each pass: a page turn or a hide deinitializes the cards, and on a card
            // still initialized the call does nothing.
            card.Initialize();
            card.SetOffer(currentOffers[i], false);
            card.AnimateIntro(currentOffers[i]);
        }
        // With five offers the first page draws two and sets three aside; after one close those
        // three become current and one is set aside; after the next, one is drawn and nothing
        // remains.
        if (currentOffers.Count >= maxOffers)
            offersOverMax = currentOffers.Skip(maxOffers).ToList();
        if (currentOffers.Count > 0)
        {
            // Switches off cards left from a fuller page and clears them. When a page of two is
            // followed by one offer, the second card is hidden and will draw in full when used
            // again.
            for (var i = 0; i < displayedSpecialOffers.Count; i++)
            {
                var shown = i < currentOffers.Count;
                displayedSpecialOffers[i].GameObject.SetActive(shown);
                if (!shown)
                    displayedSpecialOffers[i].Clear();
            }
        }
        if (specialOffersPanel is { IsAlive: true } offersPanel)
        {
            offersPanel.GameObject.SetActive(currentOffers.Count > 0);
            // Done last, once the cards that take part in the layout are settled.
            LayoutRebuilder.ForceRebuildLayoutImmediate(offersPanel);
        }
    }

    /// <summary>True when the window should hide (the last page); otherwise the next page is laid out.</summary>
    public bool CloseButton()
    {
        if (offersOverMax.Count == 0)
            return true;
        // Drops each card's subscription, background and ribbon state before the next page's
        // offers are drawn on it.
        foreach (var card in displayedSpecialOffers)
            card.Deinitialize();
        currentOffers = offersOverMax.ToList();
        offersOverMax = new List<SpecialOffersUserOfferData>();
        UpdateOffersList();
        return false;
    }

    public void SetOffersAsSeen()
    {
        // An offer opened for a look skips the analytics events, while the service call below is
        // made either way.
        if (!debugOpen)
            foreach (var offer in currentOffers)
                (analyticsEventsWrapper ?? Core.GetService<AnalyticsEventsWrapper>())?.OfferInteraction(OfferInteractionSources.Popup, OfferInteractionTypes.Seen, offer);
        (specialOffersService ?? Core.GetService<ISpecialOffersService>())?.SetAsSeen(null);
    }

    public void OnHidden()
    {
        foreach (var card in displayedSpecialOffers)
            card.Deinitialize();
        Clear();
    }

    /// <summary>
    /// Ends the subscription and nothing else. The offers stay listed, which SetOffersAsSeen relies
    /// on when it runs after the window was told to hide.
    /// </summary>
    public void Clear()
    {
        if (subscribed && specialOffersService is not null)
            specialOffersService.OnSpecialOffersUserDataUpdated -= OnOffersUpdated;
        subscribed = false;
    }

    private void Subscribe()
    {
        specialOffersService ??= Core.GetService<ISpecialOffersService>();
        if (subscribed || specialOffersService is null)
            return;
        specialOffersService.OnSpecialOffersUserDataUpdated += OnOffersUpdated;
        subscribed = true;
    }

    /// <summary>Fresh records replace the shown ones; an offer the service no longer has stays, grey and not for sale.</summary>
    public void OnOffersUpdated()
    {
        // Without a service the result is an empty list, which marks the shown offers as used
        // below.
        var fresh = specialOffersService?.GetCurrentOffers(showProgressionOffers, showCyclicOffers) ?? new List<SpecialOffersUserOfferData>();
        for (var i = 0; i < currentOffers.Count; i++)
        {
            // Matched by id and written back at the same index, so each offer keeps its card and
            // place. An offer with no match has Used set on its own record, which SetOffer then
            // draws grey.
            var match = fresh.FirstOrDefault(o => o.OfferId == currentOffers[i].OfferId);
            if (match is not null)
                currentOffers[i] = match;
            else
                currentOffers[i].Used = true;
        }
        // Redraws the cards and also rebuilds offersOverMax, so later pages show the fresh
        // records.
        UpdateOffersList();
    }

    public bool ShownAlready => shownAlready;
}

/// <summary>
/// The special-offers popup the menu's popup queue opens: up to two offers a page; the close button turns the page,
/// and on the last one closes the popup and reports the page's offers as seen.
/// </summary>
public class SpecialOfferWindow : BaseModalWindow<SpecialOfferWindowView>, ISpecialOfferWindow, Veltrane.UI.IBackRequestHandler
{
    public SpecialOfferWindowView? View => view;

    public void Show(List<SpecialOffersUserOfferData> offersToShow, bool progression, bool cyclic)
    {
        // The view gets its offers first, because OnWillShow draws from them.
        view?.Show(offersToShow, progression, cyclic);
        Show();
    }

    public void ForceOpenDebug(SpecialOfferData offer)
    {
        view?.ForceOpenDebug(offer);
        Show();
    }

    public void CloseButton()
    {
        // Without a view there are no pages to turn, so the window just hides.
        if (view is null || view.CloseButton())
        {
            Hide();
            view?.SetOffersAsSeen();
        }
    }

    /// <summary>
    /// A back request turns pages just as the close button does, so it hides the popup on the last
    /// page and not before.
    /// </summary>
    public void ProcessBackRequest() => CloseButton();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        // Ends the view's subscription if the window goes away without being hidden; after
        // OnHidden there is nothing left to remove.
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.UpdateOffersList();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.OnHidden();
    }
}
