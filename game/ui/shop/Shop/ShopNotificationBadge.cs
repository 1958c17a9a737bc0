/*
 * Turns three shop sources (recharge offer, lucky wheel, special offers) into one count and a set
 * of marker objects. Service events lead to UpdateNotification, which subscribes on first use,
 * clears the old state and then rebuilds it from the services if the save data allows. Two pieces
 * of state last between refreshes: the ids of unseen offers, which pile up until the shop is
 * shown, and the last wheel count, which lets a wheel event refresh the badge on a change from
 * none to some. The GoTo methods close the open windows, and some of them then lead to the
 * matching shop section.
 */
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using UI.Widgets;
using Utils;
using Tarvik.UI;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The badge on the bottom bar's shop button: the number of the shop's news (a recharge reward ready, wheel spins or
/// tokens, unseen special offers) and one marker for the most important; silent while the player is in the shop.
/// </summary>
public class ShopNotificationBadge : Component, IShopNotificationBadge
{
    public LocalizedTextLabel? countLabel;
    public GameObject? panelObject;
    public ShowableObject? notificationsParent;
    public GameObject? upsellingOfferReady;
    public GameObject? luckyWheelReady;
    public GameObject? vipPointsReady;
    public GameObject? newSpecialOffer;
    public GameObject? legendaryChestReady;
    private ISpecialOffersService? specialOffersService;
    private IUpsellingService? upsellingService;
    private ILuckyWheelService? luckyWheelService;
    private MenuPagesService? menuPagesService;
    private UserSaveDataService? userSaveDataService;
    /// <summary>
    /// Stays at -1 until the first refresh. Both -1 and 0 count as nothing to show in
    /// IsAnyNotificationDisplayed.
    /// </summary>
    private int currentValue = -1;
    private bool isInitialized;
    private int previousLuckyWheelSpins;
    /// <summary>
    /// Offer ids without duplicates. They are added on load and on offer updates, and removed
    /// together when the shop is shown, so an offer stays counted as new until then.
    /// </summary>
    private readonly List<string> cachedUnseenSpecialOffers = new();

    public event Action? NotificationShown;

    public int CurrentValue => currentValue;

    public bool BadgeShown => panelObject is { IsAlive: true, ActiveSelf: true };

    public void Initialize()
    {
        // UpdateNotification calls this on each refresh. Without the guard the handlers would be
        // subscribed again and one event would run them several times.
        if (isInitialized)
            return;
        menuPagesService = Core.GetService<MenuPagesService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        specialOffersService = Core.GetService<ISpecialOffersService>();
        if (specialOffersService is not null)
        {
            specialOffersService.OnSpecialOffersUserDataUpdated += OnSpecialOffersUserDataUpdated;
            // Offers that were already unseen before the subscription raise no event here, so the
            // cache is filled once by hand.
            UpdateCachedUnseenSpecialOffers();
        }
        upsellingService = Core.GetService<IUpsellingService>();
        if (upsellingService is not null)
        {
            upsellingService.GemsToRechargeChanged += UpdateNotification;
            upsellingService.UpsellingFinished += UpdateNotification;
        }
        luckyWheelService = Core.GetService<ILuckyWheelService>();
        if (luckyWheelService is not null)
        {
            luckyWheelService.OnLuckyWheelUserDataUpdated += OnLuckyWheelFreeSpinChanged;
            luckyWheelService.OnLuckyWheelSeen += OnLuckyWheelSeen;
        }
        isInitialized = true;
    }

    public void Deinitialize()
    {
        // Undoes the subscriptions made by Initialize and clears the flag, so a later
        // UpdateNotification can subscribe again. The cached offer ids are kept.
        if (!isInitialized)
            return;
        if (specialOffersService is not null)
            specialOffersService.OnSpecialOffersUserDataUpdated -= OnSpecialOffersUserDataUpdated;
        if (upsellingService is not null)
        {
            upsellingService.GemsToRechargeChanged -= UpdateNotification;
            upsellingService.UpsellingFinished -= UpdateNotification;
        }
        if (luckyWheelService is not null)
        {
            luckyWheelService.OnLuckyWheelUserDataUpdated -= OnLuckyWheelFreeSpinChanged;
            luckyWheelService.OnLuckyWheelSeen -= OnLuckyWheelSeen;
        }
        isInitialized = false;
    }

    protected override void OnDestroy()
    {
        Deinitialize();
        base.OnDestroy();
    }

    public void UpdateCachedUnseenSpecialOffers()
    {
        // A missing service or a null list counts as no offers. Ids are added and not dropped
        // here, so an offer absent from a later list still stays in the cache.
        foreach (var offer in specialOffersService?.GetUnseenCurrentOffers(true, true) ?? new List<SpecialOffersUserOfferData>())
            if (offer?.OfferId is { } id && !cachedUnseenSpecialOffers.Contains(id))
                cachedUnseenSpecialOffers.Add(id);
    }

    public void UpdateNotification()
    {
        Initialize();
        // The reset comes before the permission check, so the counter is hidden and the value is 0
        // when the save data refuses notifications or its service is missing.
        ResetNotifications(true);
        if (userSaveDataService?.CanShowShopNotification() == true)
            SetupNewNotifications();
    }

    public void ResetNotifications(bool hideCounter)
    {
        // With false the counter panel keeps its present visibility, while the value and the
        // markers below are still cleared.
        if (hideCounter)
            panelObject?.SetActive(false);
        currentValue = 0;
        notificationsParent?.SetState(false, true);
        newSpecialOffer?.SetActive(false);
        luckyWheelReady?.SetActive(false);
        vipPointsReady?.SetActive(false);
        legendaryChestReady?.SetActive(false);
    }

    public bool IsAnyNotificationDisplayed() => currentValue > 0;

    /// <summary>
    /// The free claims left are counted when GetTokens(false) gives 0; otherwise the tokens take
    /// their place. With GetTokens(true) at 1, no other tokens, and 1 of 3 free claims used, the
    /// result is 1 + 2 = 3. With 4 other tokens it is 1 + 4 = 5 and the free claims are ignored.
    /// </summary>
    public int CalculateLuckyWheelNotificationCounter()
    {
        if (luckyWheelService is not { } wheel)
            return 0;
        var tokens = wheel.GetTokens(false);
        return wheel.GetTokens(true) + (tokens > 0 ? tokens : wheel.GetFreeClaimsPerInterval() - wheel.GetConsumedFreeClaims());
    }

    public void SetupNewNotifications()
    {
        var rechargeReady = upsellingService is { } upselling && !upselling.AllRewardsClaimed() && upselling.IsRewardReady();
        var wheel = CalculateLuckyWheelNotificationCounter();
        previousLuckyWheelSpins = wheel;
        // Cached ids alone are not enough: the player needs the required number of matches and
        // some offer must be current, so ids left over from ended offers raise nothing once no
        // offer remains.
        var newOffers = specialOffersService is { } offers
                        && (userSaveDataService?.PlayedMatchesInTotal ?? 0) >= offers.GetMatchCountForProgressionOffersPopup()
                        && offers.GetCurrentOffers(true, true).Count > 0
                        && cachedUnseenSpecialOffers.Count > 0;
        upsellingOfferReady?.SetActive(rechargeReady);
        newSpecialOffer?.SetActive(newOffers);
        // The wheel's marker gives way to the other two.
        luckyWheelReady?.SetActive(wheel >= 1 && luckyWheelService?.SeenLuckyWheel != true && !rechargeReady && !newOffers);
        // Each source adds at most one, whatever its size. Five wheel spins with a ready recharge
        // and no new offers give 2, and the wheel still counts although its marker is hidden.
        currentValue = (wheel > 0 ? 1 : 0) + (rechargeReady ? 1 : 0) + (newOffers ? 1 : 0);
        if (currentValue == 0)
            return;
        countLabel?.SetTextDirectly(currentValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The value, label and markers are already up to date at this point. Inside the shop the
        // panel stays hidden and NotificationShown is not raised.
        if (InShop())
            return;
        panelObject?.SetActive(true);
        notificationsParent?.SetState(true, false);
        NotificationShown?.Invoke();
    }

    /// <summary>The shop page is shown, or is the page being switched to (its show has not begun when the bar is told).</summary>
    private bool InShop() =>
        Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true, IsEnabled: true } || menuPagesService?.CurrentWindowKey == PopupWindowKeys.ShopWindow;

    public void OnShopShown()
    {
        // Seeing the shop makes its offers seen. The cache must be emptied before the refresh, or
        // the same offers would be counted again.
        cachedUnseenSpecialOffers.Clear();
        UpdateNotification();
    }

    public void OnSpecialOffersUserDataUpdated()
    {
        UpdateCachedUnseenSpecialOffers();
        if (cachedUnseenSpecialOffers.Count > 0)
            UpdateNotification();
    }

    public void OnLuckyWheelSeen(bool seen)
    {
        if (seen)
            UpdateLuckyWheelNotification();
    }

    public void OnLuckyWheelFreeSpinChanged() => UpdateLuckyWheelNotification();

    /// <summary>
    /// Refreshes on a change from no spins to some, while neither the shop nor the wheel window is
    /// visible. From 0 to 2 it refreshes; from 1 to 2 it just stores the new count.
    /// </summary>
    public void UpdateLuckyWheelNotification()
    {
        if (luckyWheelService is not { } wheel)
            return;
        var spinsLeft = wheel.GetFreeClaimsPerInterval() - wheel.GetConsumedFreeClaims();
        var shopVisible = Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true };
        var wheelVisible = GameWindows.Find(PopupWindowKeys.LuckyWheelWindow) is { IsVisible: true };
        if (previousLuckyWheelSpins == 0 && spinsLeft > 0 && !shopVisible && !wheelVisible)
            UpdateNotification();
        // Stored last, because the comparison above needs the old count. It also replaces the
        // number that SetupNewNotifications stores during a refresh.
        previousLuckyWheelSpins = spinsLeft;
    }

    /// <summary>
    /// Does nothing unless a reward is ready. The shop is fetched or loaded and made the current
    /// page before the focus is asked for.
    /// </summary>
    public void GoToUpsellingOffer()
    {
        if (upsellingService?.IsRewardReady() != true)
            return;
        menuPagesService?.HideAllWindows();
        var shop = Core.UI?.GetOrLoadWindow<ShopWindow>();
        menuPagesService?.SetPage(PopupWindowKeys.ShopWindow);
        shop?.FocusOnUpsellingOffer();
    }

    public void GoToLuckyWheel()
    {
        menuPagesService?.HideAllWindows();
        menuPagesService?.OpenShop(ShopWindowSection.LuckyWheel);
    }

    public void GoToSpecialOffers()
    {
        menuPagesService?.HideAllWindows();
        menuPagesService?.OpenShop(ShopWindowSection.SpecialOffers);
    }

    public void GoToLegendaryChest() => menuPagesService?.HideAllWindows();

    public void GoToVipShopPanel() => menuPagesService?.HideAllWindows();
}
