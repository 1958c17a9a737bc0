/*
 * Three blocks of the shop page: the premium battle pass, the removal of ads and the lucky wheel.
 * Each looks up its services in Initialize, subscribes to a service event there and unsubscribes
 * in Deinitialize, so the two calls must be paired. OnWillShow re-reads the state: the pass and
 * ads blocks decide through ShowBlock whether they are visible, while the wheel block refreshes
 * its token counts. The pass block also updates its price and countdown in Update, with two flags
 * that hold back repeated writes, and runs the purchase for gems or money.
 */
using Ads.Services;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.StorePurchase;
using Utils;
using Tarvik.UI;
using UI.Chests;
using Veltrane;
using Veltrane.Localization;
using Veltrane.Purchases;
using Runtime.Scenes;

namespace UI.Windows;

/// <summary>The battle pass's premium for gems or money, with the season's countdown; hidden once the premium is owned.</summary>
public class ShopPremiumPassSectionView : BaseShopSectionView
{
    public const string CatalogItemKey = "halvessa_premium_pass";
    public const string CalculatingRewardsText = "Calculating rewards";

    public LocalizedTextLabel? premiumPassPriceLabel;
    public LocalizedTextLabel? timeLeftForSeason;
    private IBattlePassService? battlePassService;
    private UserSaveDataService? userSaveDataService;
    private ISeasonsService? seasonsService;
    private IBackendStoreService? backendStoreService;
    /// <summary>
    /// Set once a real store price is on the label, so the per-frame UpdatePrice stops asking the
    /// store for it.
    /// </summary>
    private bool wasInAppInitiated;
    /// <summary>
    /// Set when the countdown runs out; while set, UpdateSeasonTime leaves the label alone.
    /// OnUserDataUpdate clears it once time is left again, OnSeasonChanged clears it at once.
    /// </summary>
    private bool calculatingRewards;

    public bool CalculatingRewards => calculatingRewards;

    public string TimeLeftText => timeLeftForSeason is { IsAlive: true } label ? label.Text.Value : "";

    public string PriceText => premiumPassPriceLabel is { IsAlive: true } label ? label.Text.Value : "";

    public override void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        base.Initialize(shopWindowView, shouldBeAvailable);
        battlePassService = Core.GetService<IBattlePassService>();
        seasonsService = Core.GetService<ISeasonsService>();
        backendStoreService = Core.GetService<IBackendStoreService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated += OnUserDataUpdate;
        if (seasonsService is not null)
            seasonsService.SeasonChanged += OnSeasonChanged;
        UpdatePrice();
        UpdateView();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        // The service fields keep the instances subscribed to in Initialize, so the handlers come
        // off the same objects.
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated -= OnUserDataUpdate;
        if (seasonsService is not null)
            seasonsService.SeasonChanged -= OnSeasonChanged;
    }

    public override void OnWillShow() => UpdateView();

    public void OnUserDataUpdate(bool fromServer)
    {
        // A new season has begun once the countdown is positive again: the "calculating" text gives way to it.
        if (calculatingRewards && (seasonsService?.GetSeasonTimeLeft() ?? TimeSpan.Zero) > TimeSpan.Zero)
            calculatingRewards = false;
        UpdateView();
    }

    /// <summary>
    /// Only the flag is reset; the next Update writes the new countdown, or sets the flag again if
    /// no time is left.
    /// </summary>
    public void OnSeasonChanged() => calculatingRewards = false;

    /// <summary>
    /// Missing user data counts as no premium, so the block can show before that data arrives; a
    /// missing save service hides the block.
    /// </summary>
    public void UpdateView() =>
        ShowBlock(isAvailable && userSaveDataService?.CanShowBattlePassButton(0) == true && battlePassService?.BattlePassUserData is not { isPremiumActive: true });

    protected override void Update()
    {
        base.Update();
        // Before Initialize the service fields are null, and an update would put the calculating
        // text on the label.
        if (!isInitialized)
            return;
        UpdatePrice();
        UpdateSeasonTime();
    }

    public void UpdateSeasonTime()
    {
        if (calculatingRewards || timeLeftForSeason is not { IsAlive: true } label)
            return;
        var left = seasonsService?.GetSeasonTimeLeft() ?? TimeSpan.Zero;
        if (left <= TimeSpan.Zero)
        {
            calculatingRewards = true;
            label.SetTextDirectly(CalculatingRewardsText);
        }
        else
            label.SetTextDirectly(NumbersUtility.GetFormattedTimeLeft(left, true));
    }

    /// <summary>
    /// Runs each frame. An owned premium wins over a price; a config marked for gems gives the gem
    /// cost, and anything else, a missing config included, falls to the store price. OnBuyButton
    /// picks its route by the same tests, so label and purchase must change together.
    /// </summary>
    public void UpdatePrice()
    {
        if (premiumPassPriceLabel is not { IsAlive: true } label)
            return;
        if (battlePassService?.BattlePassUserData is { isPremiumActive: true })
            label.SetText("bought");
        else if (battlePassService?.BattlePassConfig is { isPremiumForHardCurrency: true } config)
            label.SetTextDirectly(NumbersUtility.GetFormattedNumber(config.hardCurrencyCostForPremium) + " <sprite=1>");
        else
            UpdateInAppPrice();
    }

    /// <summary>
    /// Retries on each frame until the product has a price: no product shows the placeholder, an
    /// empty price the localized "buy", and only a real price sets the flag that ends the retries.
    /// </summary>
    public void UpdateInAppPrice()
    {
        if (wasInAppInitiated || backendStoreService?.GetCatalogItemData(CatalogItemKey) is not { } item || premiumPassPriceLabel is not { IsAlive: true } label)
            return;
        var product = Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName);
        if (product is null)
            label.SetTextDirectly(ShopItem.MissingPrice);
        else if (string.IsNullOrEmpty(product.Price))
            label.SetText("buy");
        else
        {
            wasInAppInitiated = true;
            label.SetTextDirectly(ShopItem.StorePriceText(product.Price));
        }
    }

    /// <summary>The block's press: the battle pass with its premium information, once its window exists.</summary>
    public void OnSectionPressed() => GameWindows.Get<IBattlePassWindow>(PopupWindowKeys.BattlePassWindow)?.Show(true);

    public void OnBuyButton()
    {
        if (battlePassService?.BattlePassUserData is { isPremiumActive: true })
            return;
        if (battlePassService?.BattlePassConfig is { isPremiumForHardCurrency: true })
            TryBuyingProPassForHardCurrency();
        else
            TryBuyingProPassForRealMoney();
    }

    public void TryBuyingProPassForHardCurrency()
    {
        if (battlePassService is not { } battlePass)
            return;
        var price = battlePass.BattlePassConfig?.hardCurrencyCostForPremium ?? 0;
        // Strictly less: with a price of 500, 499 gems open the gems-short popup and 500 go on to
        // the purchase.
        if ((Core.GetService<ICurrencyService>()?.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency) ?? 0) < price)
        {
            Core.UI?.GetOrLoadWindow<OutOfHardCurrencyWindow>()?.Show();
            return;
        }
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        battlePass.BuyPremiumForHardCurrency((success, _) =>
        {
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
            if (success)
                OnPremiumPassBought();
        });
    }

    public void TryBuyingProPassForRealMoney()
    {
        if (backendStoreService?.GetCatalogItemData(CatalogItemKey) is not { } item)
            return;
        // Checked before the waiting window opens, so a product the store doesn't know ends with a
        // log entry and no window to close.
        if (Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName) is null)
        {
            Log.Error("Try buy premium pass for real money : no product data");
            return;
        }
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        Core.GetService<StoreUtilsService>()?.PurchaseItemForRealMoney(item.itemName, (success, _) =>
        {
            if (success)
                OnPremiumPassBought();
            else
                Log.Error("Try Premium Pass buy error");
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
        }, null);
    }

    /// <summary>
    /// Shared end of both purchase routes. UpdateView hides the block only if the user data already
    /// says premium; if that arrives later, BattlePassUserDataUpdated runs the check again.
    /// </summary>
    public void OnPremiumPassBought()
    {
        if (GameWindows.Find(PopupWindowKeys.BattlePassWindow) is IBattlePassWindow window)
            window.FocusOn(BattlePassScrollFocusTypes.PREMIUM_REWARD, false, -1f);
        Core.UI?.GetWindow<MainWindow>()?.BattlePassPanelRefresh(false);
        UpdateView();
    }
}

/// <summary>The removal of ads for real money: shown while interstitials are on for the player (a payer or review mode turns them off).</summary>
public class ShopRemoveAdsSectionView : BaseShopSectionView
{
    private IBackendService? backendService;
    private IInterstitialsProxyService? videoAdsProxyService;

    public override void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        base.Initialize(shopWindowView, shouldBeAvailable);
        backendService = Core.GetService<IBackendService>();
        videoAdsProxyService = Core.GetService<IInterstitialsProxyService>();
        UpdateView();
        if (backendService is not null)
            backendService.UserDataEntryReceived += OnUserDataEntryReceived;
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (backendService is not null)
            backendService.UserDataEntryReceived -= OnUserDataEntryReceived;
    }

    public override void OnWillShow() => UpdateView();

    /// <summary>
    /// Looks the ads service up again if Initialize found none. A service still missing counts as
    /// ads off and keeps the block hidden.
    /// </summary>
    public void UpdateView() => ShowBlock(isAvailable && (videoAdsProxyService ??= Core.GetService<IInterstitialsProxyService>())?.IsInterstitialsEnabled() == true);

    /// <summary>A reply that makes the player a payer hides the block; the page re-lays out once.</summary>
    public void OnUserDataEntryReceived(PropertyTree userData) => UpdateView();
}

/// <summary>The wheel's tokens, and the way to the wheel.</summary>
public class ShopLuckyWheelSectionView : BaseShopSectionView
{
    public RectTransform? luckyWheelPanel;
    public Label? tokensCountLabel;
    public Label? premiumTokensCountLabel;
    private ILuckyWheelService? luckyWheelService;
    private UserSaveDataService? userSaveDataService;

    public override void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        base.Initialize(shopWindowView, shouldBeAvailable);
        luckyWheelService = Core.GetService<ILuckyWheelService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        // The labels aren't filled here; that waits for OnWillShow or for the first event.
        if (luckyWheelService is not null)
            luckyWheelService.OnLuckyWheelUserDataUpdated += RefreshTokens;
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (luckyWheelService is not null)
            luckyWheelService.OnLuckyWheelUserDataUpdated -= RefreshTokens;
    }

    /// <summary>
    /// Runs on the service's event and from OnWillShow. GetTokens(false) fills the plain count,
    /// GetTokens(true) the premium one; without the service both show 0.
    /// </summary>
    public void RefreshTokens()
    {
        if (tokensCountLabel is { IsAlive: true } tokens)
            tokens.Text = (luckyWheelService?.GetTokens(false) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (premiumTokensCountLabel is { IsAlive: true } premium)
            premium.Text = (luckyWheelService?.GetTokens(true) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnWillShow()
    {
        // An unavailable block must not mark the wheel as seen, so it leaves before the check
        // below.
        if (!isAvailable)
            return;
        RefreshTokens();
        // Marks the wheel as seen only while free claims remain: with 2 per interval, 1 consumed
        // sets the flag and 2 consumed leave it as it was.
        if (luckyWheelService is { } wheel && userSaveDataService?.CanShowShopNotification() == true && wheel.GetConsumedFreeClaims() < wheel.GetFreeClaimsPerInterval())
            wheel.SeenLuckyWheel = true;
        // Last, because the new token texts can change the widths the panel is laid out by.
        if (luckyWheelPanel is { IsAlive: true } panel)
            LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
    }

    /// <summary>The block's buttons lead to the wheel page.</summary>
    public void ShowLuckyWheel() => Core.UI?.GetWindow<ShopWindow>()?.ShowLuckyWheel();
}
