/*
 * Sells the season's premium pass and shows its price, bonuses, countdown and picture. The
 * window's Update drives the view's Tick, which keeps prices and time left current, while
 * SetupData fills the season number and bonuses at start and after a season change. A gem purchase
 * finishes in its own callback; a money purchase finishes when a battle-pass data update arrives,
 * and both lead to RefreshAfterPremiumPassBought. The season picture arrives through downloader
 * events, matched to the latest request by bgFileName. Initialize has to fetch the services before
 * it calls Refresh, which reads them.
 */
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.StorePurchase;
using Tarvik.TexturesDownloader;
using Tarvik.UI;
using UI.Widgets;
using Utils;
using UI.Chests;
using Veltrane;
using Veltrane.Localization;
using Veltrane.Purchases;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>The premium offer's layout: season, time left, the bonuses, the logo and the two prices.</summary>
[Serializable]
public class BattlePassPremiumInfoWindowView : BaseWindowView
{
    public LocalizedTextLabel? seasonNumberLabel;
    public LocalizedTextLabel? timeLeftForSeason;
    public LocalizedTextLabel? priceLabel;
    public LocalizedTextLabel? pricePlusLabel;
    public LocalizedTextLabel? cardsMultLabel;
    public LocalizedTextLabel? goldMultLabel;
    public LocalizedTextLabel? tokensMultLabel;
    public RawImage? seasonImage;
    public UniversalShowingComponent? seasonImageShowingComponent;
    public Image? staticBackgroundImage;
    public GameObject? loadingPanel;

    [NonSerialized] public IBattlePassService? battlePassService;
    [NonSerialized] public ISeasonsService? seasonsService;
    /// <summary>
    /// Latches once WritePrice has written a real store price, so the store is no longer asked on
    /// later frames; the plus price has its own latch because the two products can become available
    /// at different times.
    /// </summary>
    [NonSerialized] public bool wasInAppInitiated;
    [NonSerialized] public bool wasInAppPlusInitiated;
    /// <summary>
    /// Set when the countdown has run out, so Tick stops asking for the time; SetupData clears it
    /// for the next season.
    /// </summary>
    [NonSerialized] public bool calculatingRewards;
    /// <summary>
    /// Keeps UpdatePrice from setting the "bought" text again on each frame while premium stays
    /// active.
    /// </summary>
    [NonSerialized] public bool isBoughtLabelSet;

    public override void Initialize()
    {
        base.Initialize();
        battlePassService = Core.GetService<IBattlePassService>();
        seasonsService = Core.GetService<ISeasonsService>();
    }

    public void SetupData()
    {
        var config = battlePassService?.BattlePassConfig;
        // The shown number is the season id plus the configured offset: id 12 with offset -2 reads
        // 10. A missing service or config counts as 0.
        seasonNumberLabel?.SetParameterRaw(0, ((seasonsService?.GetCurrentSeasonId() ?? 0) + (config?.seasonCounterOffset ?? 0)).ToString(CultureInfo.InvariantCulture));
        // Bonuses are found by position, cards at 0 and gold at 1, so the order of the config list
        // matters. A missing entry falls back to multiplier 1, which Percent turns into "0".
        var bonuses = config?.bonusMultipliers ?? new List<BattlePassBonusData>();
        cardsMultLabel?.SetParameterRaw(0, Percent(bonuses.Count > 0 ? bonuses[0].bonusMultiplier : 1f));
        goldMultLabel?.SetParameterRaw(0, Percent(bonuses.Count > 1 ? bonuses[1].bonusMultiplier : 1f));
        tokensMultLabel?.SetParameterRaw(0, Percent(config?.maxTokensMultiplierPremium ?? 1f));
        calculatingRewards = false;
    }

    /// <summary>(m - 1) x 100, rounded half to even: 1.25 reads 25.</summary>
    public static string Percent(float multiplier) =>
        Math.Round((decimal)multiplier * 100m - 100m, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs on each window Update. Prices come first because the countdown part may return early,
    /// and a price may still be pending after the season has ended.
    /// </summary>
    public void Tick()
    {
        UpdatePrice();
        if (calculatingRewards || seasonsService is null)
            return;
        var left = seasonsService.GetSeasonTimeLeft();
        // Zero already counts as ended; the ended text is then written once, since the latch below
        // blocks the next calls.
        if (left > TimeSpan.Zero)
        {
            timeLeftForSeason?.SetTextDirectly(NumbersUtility.GetFormattedTimeLeft(left, true));
            return;
        }
        calculatingRewards = true;
        timeLeftForSeason?.SetTextDirectly("Calculating rewards");
    }

    public void UpdatePrice()
    {
        // Both labels must be present; with one missing, neither is written.
        if (priceLabel is null || pricePlusLabel is null)
            return;
        if (battlePassService?.BattlePassUserData is { isPremiumActive: true })
        {
            if (isBoughtLabelSet)
                return;
            priceLabel.SetText("bought");
            pricePlusLabel.SetText("bought");
            isBoughtLabelSet = true;
            return;
        }
        // Re-arms the "bought" text, so it is written again if premium becomes active later.
        isBoughtLabelSet = false;
        // The gem price comes straight from the config and needs no latch, as there is no store
        // product to wait for.
        if (battlePassService?.BattlePassConfig is { isPremiumForHardCurrency: true } config)
        {
            priceLabel.SetTextDirectly(config.hardCurrencyCostForPremium.ToString(CultureInfo.InvariantCulture) + " <sprite=1>");
            return;
        }
        // Retried on each call until WritePrice returns true, because the store's products may not
        // be ready when the window opens.
        if (!wasInAppInitiated)
            wasInAppInitiated = WritePrice(priceLabel, BattlePassPremiumInfoWindow.PremiumPassKey);
        if (!wasInAppPlusInitiated)
            wasInAppPlusInitiated = WritePrice(pricePlusLabel, BattlePassPremiumInfoWindow.PremiumPassPlusKey);
    }

    /// <summary>The store's price ("1,200.00 JPY" reads "1,200 JPY"); true once a price was written.</summary>
    public static bool WritePrice(LocalizedTextLabel label, string catalogKey)
    {
        // Goes from catalog key to catalog item, then by its itemName to the store product. If
        // either step finds nothing, a placeholder is shown and false makes the caller try again.
        var item = Core.GetService<IBackendStoreService>()?.GetCatalogItemData(catalogKey);
        var product = item is null ? null : Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName);
        if (product is null)
        {
            label.SetTextDirectly("$$$");
            return false;
        }
        // The product is known but has no price text yet: the label invites a purchase, and false
        // keeps the retries going.
        if (string.IsNullOrEmpty(product.Price))
        {
            label.SetText("buy");
            return false;
        }
        // Only the exact ending ".00 JPY" is shortened; "4.99 USD" or "1,200.50 JPY" pass through
        // unchanged.
        label.SetTextDirectly(product.Price.Replace(".00 JPY", " JPY", StringComparison.Ordinal));
        return true;
    }
}

/// <summary>
/// The premium pass of the season, for gems or money, and the premium pass plus for money; after a purchase the
/// battle pass redraws and scrolls to the premium rewards now open.
/// </summary>
public class BattlePassPremiumInfoWindow : BaseModalWindow<BattlePassPremiumInfoWindowView>, Veltrane.UI.IBackRequestHandler
{
    /// <summary>
    /// The same keys serve the price labels and the purchase, so the price shown belongs to the
    /// item that is bought.
    /// </summary>
    public const string PremiumPassKey = "halvessa_premium_pass";
    public const string PremiumPassPlusKey = "halvessa_premium_pass_plus";
    /// <summary>
    /// The spelling differs from the class name; search the logs for it exactly as written. It
    /// prefixes the picture-loading errors, not the purchase errors.
    /// </summary>
    public const string LogTag = "[ProgressROadPremiumInfoWindow] ";

    private IBattlePassService? battlePassService;
    private IBackendStoreService? backendStoreService;
    private MenuPagesService? menuPagesService;
    private TexturesDownloaderService? texturesDownloaderService;
    /// <summary>
    /// Remembers a season change that came while the window was not showing; OnWillShow acts on it
    /// and clears it.
    /// </summary>
    private bool needSeasonRefresh;
    /// <summary>
    /// File name of the latest requested picture; OnTextureLoaded ignores textures that carry
    /// another name.
    /// </summary>
    private string bgFileName = "";

    /// <summary>Opened over the battle pass: closing and a purchase go back to it.</summary>
    public bool wasOpenedFromProgressWindow;

    public BattlePassPremiumInfoWindowView? View => view;

    /// <summary>
    /// The flag is stored after Show() returns, so a hook run inside Show() would still read the
    /// previous value.
    /// </summary>
    public void Show(bool fromProgressRoadWindow)
    {
        Show();
        wasOpenedFromProgressWindow = fromProgressRoadWindow;
    }

    /// <summary>
    /// Refreshing at once would start a picture download for a window nobody sees, so a hidden
    /// window only notes the change.
    /// </summary>
    public void OnSeasonChange()
    {
        if (IsVisible && IsActiveAndEnabled)
            Refresh();
        else
            needSeasonRefresh = true;
    }

    public void Refresh()
    {
        view?.SetupData();
        DownloadBgFromRemote();
    }

    public void OnBuyButton()
    {
        // With premium active the button reads "bought", so a tap just closes the window instead
        // of starting a second purchase.
        if (battlePassService?.BattlePassUserData is { isPremiumActive: true })
        {
            Hide();
            return;
        }
        // Tests the same config flag as UpdatePrice, so the currency charged is the one shown on
        // the label; change both together.
        if (battlePassService?.BattlePassConfig is { isPremiumForHardCurrency: true })
            BuyForGems();
        else
            BuyForMoney(PremiumPassKey);
    }

    public void OnBuyPlusButton()
    {
        if (battlePassService?.BattlePassUserData is { isPremiumActive: true })
            Hide();
        else
            BuyForMoney(PremiumPassPlusKey);
    }

    public void OnSeeAllRewardsButton() => Core.UI?.GetOrLoadWindow<BattlePassAllRewardsWindow>()?.Show();

    /// <summary>
    /// Opened over the battle pass, hiding is enough to return to it. Otherwise this window goes
    /// without a transition and the battle pass is opened in its place, scrolled to the
    /// LOWEST_POSSIBLE focus.
    /// </summary>
    public void OnCloseButton()
    {
        if (wasOpenedFromProgressWindow)
        {
            Hide();
            return;
        }
        HideWithoutTransition();
        if (Core.UI?.GetOrLoadWindow<BattlePassWindow>() is { } window)
        {
            window.Show(false);
            window.FocusOn(BattlePassScrollFocusTypes.LOWEST_POSSIBLE, false, -1f);
        }
    }

    public void ProcessBackRequest() => OnCloseButton();

    /// <summary>
    /// The order matters: the view takes its services in its own Initialize before SetupData reads
    /// them, and this window's services are set before Refresh, since without them
    /// DownloadBgFromRemote would settle for the static background.
    /// </summary>
    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        battlePassService = Core.GetService<IBattlePassService>();
        backendStoreService = Core.GetService<IBackendStoreService>();
        menuPagesService = Core.GetService<MenuPagesService>();
        texturesDownloaderService = Core.GetService<TexturesDownloaderService>();
        Refresh();
        view?.UpdatePrice();
    }

    /// <summary>
    /// Both the picture and a money purchase may still be pending here, so their handlers are
    /// removed to keep the services from calling a window that is gone. Removing a handler that was
    /// not added does nothing.
    /// </summary>
    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
        UnsubscribeTextures();
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated -= OnBattlePassUserDataUpdated;
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (!needSeasonRefresh)
            return;
        // The flag is cleared after the refresh, so if Refresh throws, the next showing tries
        // again.
        Refresh();
        needSeasonRefresh = false;
    }

    protected override void Update()
    {
        base.Update();
        view?.Tick();
    }

    private void BuyForGems()
    {
        var price = battlePassService?.BattlePassConfig?.hardCurrencyCostForPremium ?? 0;
        // A balance equal to the price is enough: at a price of 500, 500 gems buy and 499 open the
        // out-of-currency window. A missing currency service counts as 0 gems.
        if ((Core.GetService<ICurrencyService>()?.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency) ?? 0) < price)
        {
            Core.UI?.GetOrLoadWindow<OutOfHardCurrencyWindow>()?.Show();
            return;
        }
        // Shown before the request so that the callback's HideWaiting comes after it even if the
        // reply is immediate.
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        battlePassService?.BuyPremiumForHardCurrency((success, _) =>
        {
            HideWaiting();
            if (success)
                RefreshAfterPremiumPassBought();
            else
                Log.Error("Try Premium Pass for hard currency buy error");
        });
    }

    private void BuyForMoney(string catalogKey)
    {
        // Item and product are both checked before the waiting window opens, so this early return
        // leaves nothing on screen to close.
        var item = backendStoreService?.GetCatalogItemData(catalogKey);
        if (item is null || Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName) is null)
        {
            Log.Error("Try buy premium pass for real money : no product data");
            return;
        }
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        if (battlePassService is not null)
        {
            // Removing before adding keeps one subscription at most; two purchase attempts would
            // otherwise run the refresh twice.
            battlePassService.BattlePassUserDataUpdated -= OnBattlePassUserDataUpdated;
            battlePassService.BattlePassUserDataUpdated += OnBattlePassUserDataUpdated;
        }
        // Unlike the gem purchase, a successful reply does not finish the job here: the waiting
        // window and the subscription stay until OnBattlePassUserDataUpdated sees the new data.
        Core.GetService<StoreUtilsService>()?.PurchaseItemForRealMoney(item.itemName, (success, _) =>
        {
            if (success)
                return;
            // A failure has to undo both the waiting window and the subscription, or a later,
            // unrelated data update would be taken for a completed purchase.
            HideWaiting();
            if (battlePassService is not null)
                battlePassService.BattlePassUserDataUpdated -= OnBattlePassUserDataUpdated;
            Log.Error("Try Premium Pass for real money buy error");
        }, null);
    }

    // The purchase's reply carries the battle-pass record: the first push from the server ends the wait.
    private void OnBattlePassUserDataUpdated(bool userDataUpdated)
    {
        // A false argument changes nothing: the handler stays subscribed and waits for the next
        // event.
        if (!userDataUpdated)
            return;
        // Unsubscribed before the refresh, so one purchase is followed by one refresh however many
        // updates come later.
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated -= OnBattlePassUserDataUpdated;
        RefreshAfterPremiumPassBought();
    }

    /// <summary>
    /// Shared end of both purchase paths. If the offer lay over a loaded battle pass, that window
    /// is updated in place; otherwise the battle pass is shown and the refresh waits until it is
    /// appearing.
    /// </summary>
    public void RefreshAfterPremiumPassBought()
    {
        Core.UI?.GetWindow<MainWindow>()?.BattlePassPanelRefresh(false);
        // The gem path has already hidden the waiting window; the money path depends on this call.
        HideWaiting();
        var battlePass = Core.UI?.GetWindow<BattlePassWindow>();
        if (wasOpenedFromProgressWindow && battlePass is not null)
        {
            // Level 3 refreshes rows 3, 2, 1 and 0. Rows above the level can be skipped, because
            // UpdateAppearance draws their premium cells locked and faded with or without the
            // pass.
            for (var level = battlePassService?.BattlePassUserData?.level ?? 0; level >= 0; level--)
                battlePass.RefreshReward(level);
            battlePass.RefreshTopBarInfo();
            battlePass.TrySetCurrentLevelIndicator();
            battlePass.FocusOn(BattlePassScrollFocusTypes.GEM_BUY, false, -1f);
            battlePass.PlayScrollAnimAfterPassBought();
            Core.UI?.GetWindow<ShopWindow>()?.RebuildLayout();
            Hide();
            return;
        }
        // Has to be read before the next line fills battlePass, as AfterShow uses it to redraw the
        // rewards of a window that existed before the purchase.
        var wasLoaded = battlePass is not null;
        battlePass ??= Core.UI?.GetOrLoadWindow<BattlePassWindow>();
        if (battlePass is null)
            return;
        // Runs once: it removes itself first, so later openings of the battle pass do not scroll
        // and animate again.
        void AfterShow()
        {
            battlePass.OnAfterWillShow -= AfterShow;
            if (wasLoaded)
                battlePass.RefreshRewards();
            battlePass.FocusOn(BattlePassScrollFocusTypes.GEM_BUY, false, -1f);
            battlePass.PlayScrollAnimAfterPassBought();
        }
        // Subscribed before Show, because the event is raised as part of showing and would
        // otherwise be missed.
        battlePass.OnAfterWillShow += AfterShow;
        battlePass.Show(false);
        menuPagesService?.HideAllWindows();
        Core.UI?.GetWindow<ShopWindow>()?.RebuildLayout();
    }

    private static void HideWaiting()
    {
        // Uses GetWindow rather than GetOrLoadWindow; if there is no waiting window the pattern
        // fails and nothing happens.
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
    }

    private void DownloadBgFromRemote()
    {
        var season = battlePassService?.GetCurrentSeasonRewardsData();
        // Without season data, a logo path or the downloader there is nothing to load, so the
        // static background stands in and the loading panel goes.
        if (season is null || string.IsNullOrEmpty(season.LogoRelativePath) || texturesDownloaderService is null)
        {
            view?.seasonImage?.GameObject.SetActive(false);
            view?.loadingPanel?.SetActive(false);
            view?.staticBackgroundImage?.GameObject.SetActive(true);
            return;
        }
        var path = SeasonAssets.Url(battlePassService?.BattlePassConfig?.seasonAssetsUrl) + season.LogoRelativePath;
        try
        {
            // The name is stored before LoadTexture is called, so OnTextureLoaded can match the
            // reply even if it comes at once.
            bgFileName = texturesDownloaderService.GetFileNameFromPath(path);
            // A second Refresh during a download would otherwise subscribe the handlers twice.
            UnsubscribeTextures();
            texturesDownloaderService.TextureLoaded += OnTextureLoaded;
            texturesDownloaderService.TextureLoadFailed += OnTextureLoadFailed;
            view?.seasonImage?.GameObject.SetActive(false);
            view?.staticBackgroundImage?.GameObject.SetActive(false);
            view?.loadingPanel?.SetActive(true);
            texturesDownloaderService.LoadTexture(path, bgFileName, TexturesDownloaderService.TextureFileType.PNG);
        }
        catch (Exception e)
        {
            Log.Error(LogTag + "LoadBgFromRemote: " + path + " Exception: " + e.Message);
        }
    }

    public string BgFileName => bgFileName;

    private void OnTextureLoaded(string fileName, Runtime.Rendering.Texture2D texture)
    {
        // A texture with another name belongs to a different or earlier request; returning before
        // the unsubscribe keeps the window listening for its own.
        if (!IsAlive || texture is null || fileName != bgFileName)
            return;
        UnsubscribeTextures();
        view?.loadingPanel?.SetActive(false);
        if (view?.seasonImage is { } image)
        {
            // The showing component, when assigned, takes over revealing the picture; otherwise
            // the object is simply switched on.
            if (view.seasonImageShowingComponent is { } showing)
                showing.Show();
            else
                image.GameObject.SetActive(true);
            image.Texture = texture;
        }
    }

    /// <summary>
    /// Ends in the same look as a season without a logo: static background on, picture and loading
    /// panel off.
    /// </summary>
    private void OnTextureLoadFailed(string fileName)
    {
        UnsubscribeTextures();
        view?.loadingPanel?.SetActive(false);
        view?.seasonImage?.GameObject.SetActive(false);
        view?.staticBackgroundImage?.GameObject.SetActive(true);
        Log.Error(LogTag + "OnTextureLoadFailed " + fileName);
    }

    private void UnsubscribeTextures()
    {
        if (texturesDownloaderService is null)
            return;
        texturesDownloaderService.TextureLoaded -= OnTextureLoaded;
        texturesDownloaderService.TextureLoadFailed -= OnTextureLoadFailed;
    }
}
