/*
 * Sells premium wheel tokens through two real-money packs, and shows on the shop's wheel block how
 * many spins are available. The window takes its product keys from the wheel configuration, asks
 * the purchases service for prices before it shows, and hands a purchase to the store service,
 * whose result travels back through a callback that hides the waiting window. The availability
 * component is separate: it subscribes to the wheel service's data event and also polls in its
 * frame update, because free spins return with time.
 */
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.LuckyWheel;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.Localization;
using Veltrane.Purchases;

namespace UI.Windows;

[Serializable]
public class LuckyWheelBuyTokensWindowView : BaseWindowView
{
    public LocalizedTextLabel? singlePriceBuyLabel;
    public LocalizedTextLabel? packPriceBuyLabel;

    public string SinglePriceText => singlePriceBuyLabel is { IsAlive: true } label ? label.Text.Value : "";

    public string PackPriceText => packPriceBuyLabel is { IsAlive: true } label ? label.Text.Value : "";

    public void UpdateInAppPrice(string price1, string price2, bool wasInAppInitiated1, bool wasInAppInitiated2)
    {
        Price(singlePriceBuyLabel, price1, wasInAppInitiated1);
        Price(packPriceBuyLabel, price2, wasInAppInitiated2);
    }

    /// <summary>
    /// Shows the store price when the product is ready and the text "buy" otherwise. The caller
    /// passes "0" as the price of a product that is not initialized, so both conditions lead to the
    /// same fallback.
    /// </summary>
    private static void Price(LocalizedTextLabel? label, string price, bool initiated)
    {
        if (label is not { IsAlive: true })
            return;
        if (price == "0" || !initiated)
            label.SetText("buy");
        else
            label.SetTextDirectly(ShopItem.StorePriceText(price));
    }
}

/// <summary>
/// The premium tokens' shop: a small and a big pack for real money, the products the wheel's configuration names. The
/// server's purchase handling grants the tokens; a purchase that fails leaves the window open.
/// </summary>
public class LuckyWheelBuyTokensWindow : BaseModalWindow<LuckyWheelBuyTokensWindowView>, Veltrane.UI.IBackRequestHandler
{
    private ILuckyWheelService? luckyWheelService;

    public LuckyWheelBuyTokensWindowView? View => view;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        luckyWheelService = Core.GetService<ILuckyWheelService>();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    /// <summary>
    /// Prices are read again at each showing, so a product the store initialized since the last one
    /// gets its real price.
    /// </summary>
    protected override void OnWillShow()
    {
        base.OnWillShow();
        UpdateInAppPrice();
    }

    /// <summary>
    /// Looks the service up again if Initialize found none. Without a service a fresh default
    /// configuration stands in, so callers need no null check but get the default product keys.
    /// </summary>
    private LuckyWheelConfig Config => (luckyWheelService ??= Core.GetService<ILuckyWheelService>())?.LuckyWheelConfig ?? new LuckyWheelConfig();

    public void UpdateInAppPrice()
    {
        var store = Core.GetService<IInAppPurchasesService>();
        var single = store?.GetProduct(Config.singleTokenIap);
        var pack = store?.GetProduct(Config.multiTokenIap);
        // A product that is missing and one that is present but not yet initialized are treated
        // alike. The flags also guard the price reads below.
        var initiated1 = single is { Initialized: true };
        var initiated2 = pack is { Initialized: true };
        view?.UpdateInAppPrice(initiated1 ? single!.Price : "0", initiated2 ? pack!.Price : "0", initiated1, initiated2);
    }

    public void SmallPackBuyClick() => Buy(Config.singleTokenIap);

    public void BigPackBuyClick() => Buy(Config.multiTokenIap);

    private void Buy(string storeKey)
    {
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        BuyTokens(storeKey, success =>
        {
            // This runs after success and failure alike, including the immediate failure when no
            // store service exists; otherwise the waiting window would stay over the shop.
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
            // The store has said why a purchase failed; the player may try the other pack.
            if (success)
                Hide();
        });
    }

    /// <summary>
    /// Shows the waiting window but does not hide it: that is the duty of the callback, which gets
    /// true for a completed purchase and false otherwise. With no store service the callback runs
    /// before this method returns.
    /// </summary>
    public void BuyTokens(string storeKey, Action<bool> callback)
    {
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        if (Core.GetService<StoreUtilsService>() is not { } store)
        {
            callback(false);
            return;
        }
        store.PurchaseItemForRealMoney(storeKey, (success, _) =>
        {
            // The purchase is reported before the callback, and a failed one is not reported.
            if (success)
                Core.GetService<AnalyticsEventsWrapper>()?.LuckyWheelPremiumTokensBought(storeKey);
            callback(success);
        }, null);
    }

    public void OnCloseButton() => Hide();

    public void ProcessBackRequest() => Hide();
}

/// <summary>Whether a wheel spin is available and how many, on the shop's wheel block and its tab.</summary>
public class LuckyWheelVideoAvailability : Component
{
    public Label? resetTimeLabel;
    public GameObject? timeLeftPanel;
    public GameObject? videoPanel;
    public GameObject? spinsLeftShopTabFrame;
    public Label? spinsLeftShopTabLabel;
    public Label? spinsLeft;
    public List<Image> videoButtonImage = new();
    public List<Sprite> buttonSprites = new();
    /// <summary>
    /// The result of the last UpdateValues. Update compares against it to notice that spins have
    /// come back.
    /// </summary>
    private bool lastVideoAvailable;
    private ILuckyWheelService? luckyWheelService;

    public bool LastVideoAvailable => lastVideoAvailable;

    public string SpinsText => spinsLeft is { IsAlive: true } label ? label.Text : "";

    protected override void Awake()
    {
        base.Awake();
        luckyWheelService = Core.GetService<ILuckyWheelService>();
        // The subscription lasts from Awake to OnDestroy, so data updates also reach the component
        // while it is disabled. OnDestroy must detach from this same instance.
        if (luckyWheelService is not null)
            luckyWheelService.OnLuckyWheelUserDataUpdated += UpdateValues;
    }

    protected override void OnDestroy()
    {
        if (luckyWheelService is not null)
            luckyWheelService.OnLuckyWheelUserDataUpdated -= UpdateValues;
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateValues();
    }

    /// <summary>The spin count: the normal tokens (or, without them, the free spins left) plus the premium tokens.</summary>
    public static int SpinCount(int tokens, int freeLeft, int premium) => (tokens != 0 ? tokens : freeLeft) + premium;

    public void UpdateValues()
    {
        if (luckyWheelService is not { } service)
            return;
        var tokens = service.GetTokens(false);
        var free = service.GetFreeClaimsPerInterval() - service.GetConsumedFreeClaims();
        var premium = service.GetTokens(true);
        var available = tokens > 0 || free > 0 || premium > 0;
        // Sprite 0 is for available and sprite 1 for unavailable; with fewer than two sprites the
        // images stay as they are.
        foreach (var image in videoButtonImage)
            if (image is { IsAlive: true } && buttonSprites.Count > 1)
                image.Sprite = buttonSprites[available ? 0 : 1];
        SpecialOfferContentItems.Show(videoPanel, available);
        SpecialOfferContentItems.Show(timeLeftPanel, !available);
        if (!available && resetTimeLabel is { IsAlive: true } reset)
            reset.Text = NumbersUtility.GetFormattedTimeLeft(service.GetIntervalResetTimeSpan(), false);
        lastVideoAvailable = available;
        var count = SpinCount(tokens, free, premium);
        SpecialOfferContentItems.Show(spinsLeftShopTabFrame, count > 0);
        // At zero neither label is written and both keep their last text; the tab's frame has just
        // been hidden.
        if (count >= 1)
        {
            var text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (spinsLeft is { IsAlive: true } left)
                left.Text = text;
            if (spinsLeftShopTabLabel is { IsAlive: true } tab)
                tab.Text = text;
        }
    }

    /// <summary>
    /// Keeps the countdown running while normal tokens and free spins are used up. When the
    /// interval resets, say from 3 of 3 consumed to 0, the second branch runs UpdateValues, which
    /// sets lastVideoAvailable and so ends the polling.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (luckyWheelService is not { } service)
            return;
        if (service.GetConsumedFreeClaims() >= service.GetFreeClaimsPerInterval() && service.GetTokens(false) == 0)
        {
            if (resetTimeLabel is { IsAlive: true } reset)
                reset.Text = NumbersUtility.GetFormattedTimeLeft(service.GetIntervalResetTimeSpan(), false);
        }
        else if (!lastVideoAvailable)
            UpdateValues();
    }
}
