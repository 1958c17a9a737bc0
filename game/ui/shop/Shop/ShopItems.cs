/*
 * Shop buttons that sell something or give currency for a video. The selling buttons derive from
 * ShopButton, whose OnClicked calls TryBuy: ShopItem goes to the store, ShopItemForHard spends
 * gems, and ChestShopItem hands over to the chest window. Store and gem purchases show the waiting
 * window and hide it in the service's reply, where the rewards are animated too.
 * VideoForCurrencyButton stands apart: it tracks how many videos are left, counts down to the
 * reset and claims the currency from the shop service.
 */
using System.Globalization;
using Ads.Services;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.Shop;
using Tarvik.Backend.StorePurchase;
using UI.Sprites;
using UI.Widgets;
using Utils;
using Tarvik.UI;
using UI.Chests;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Localization;
using Veltrane.Purchases;

namespace UI.Windows;

/// <summary>A button that sells one thing: its labels, the group fading it, and the purchase its click starts.</summary>
public class ShopButton : CustomButton
{
    public LocalizedTextLabel? itemPriceLabel;
    public LocalizedTextLabel? itemNameLabel;
    public LocalizedTextLabel? countLabel;
    public CanvasGroup? alphaGroup;

    /// <summary>A click whose press began on the button buys, then gives the button's own feedback.</summary>
    public override void OnClicked()
    {
        TryBuy();
        base.OnClicked();
    }

    public virtual void TryBuy()
    {
    }

    public string PriceText => itemPriceLabel is { IsAlive: true } label ? label.Text.Value : "";

    public string CountText => countLabel is { IsAlive: true } label ? label.Text.Value : "";

    protected static void ShowWaiting() => GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);

    protected static void HideWaiting()
    {
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
    }

    protected static void PlayCurrencyFlight(System.Numerics.Vector3 from, string code, int amount) =>
        Core.UI?.GetWindow<MenuTopHud>()?.PlayCurrencyParticlesAndUpdateCounter(from, code, amount, 0f);
}

/// <summary>An item of the backend's store catalogue: bought with real money through the store (the gem packs, the
/// removal of ads) or shown with its virtual price.</summary>
public class ShopItem : ShopButton
{
    public const string MissingPrice = "$$$";

    /// <summary>
    /// Key of the catalogue entry, looked up anew on each access to CatalogItem, so a key assigned
    /// later takes effect at the next Initialize or UpdatePrice.
    /// </summary>
    public string StoreItemKey = "";
    public LocalizedTextLabel? itemCountLabel;
    public GameObject? currencyIconsObject;
    public GameObject? softCurrencyObject;
    public GameObject? hardCurrencyObject;
    public RectTransform? pricePanel;
    /// <summary>
    /// When false, other code must call Initialize; OnEnable alone sets only the price, not the
    /// name or count.
    /// </summary>
    public bool initializeOnAwake = true;
    public bool isInApp = true;
    /// <summary>
    /// True once Awake has finished. Until then UpdateInAppPrice skips the layout rebuild, so a
    /// price set inside Awake is laid out by a later call such as the one from OnEnable.
    /// </summary>
    private bool awaken;

    /// <summary>The store's price as the label shows it: every ".00 JPY" becomes " JPY".</summary>
    public static string StorePriceText(string price) => price.Replace(".00 JPY", " JPY", StringComparison.Ordinal);

    private static IBackendStoreService? Store => Core.GetService<IBackendStoreService>();

    private CatalogItemData? CatalogItem => Store?.GetCatalogItemData(StoreItemKey);

    protected override void Awake()
    {
        base.Awake();
        if (initializeOnAwake)
            Initialize();
        awaken = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdatePrice();
    }

    public void Initialize()
    {
        // The optional parts are hidden first, so an item missing from the catalogue shows no
        // count or currency icons, and a repeated call starts from the same state.
        itemCountLabel?.GameObject.SetActive(false);
        currencyIconsObject?.SetActive(false);
        softCurrencyObject?.SetActive(false);
        hardCurrencyObject?.SetActive(false);
        if (CatalogItem is not { } item)
            return;
        if (itemNameLabel is { IsAlive: true } name && !string.IsNullOrEmpty(item.nameLocaleKey))
            name.SetText(item.nameLocaleKey);
        if (itemCountLabel is { IsAlive: true } count)
        {
            count.GameObject.SetActive(true);
            // The count is the sum over the whole content, so 100 of one entry and 50 of another
            // show 150; no content gives 0.
            var amount = item.content is { } content ? content.Aggregate(0L, (sum, v) => sum + v.Value) : 0L;
            count.SetTextDirectly(NumbersUtility.GetFormattedNumber(amount));
        }
        UpdatePrice();
    }

    public void UpdatePrice()
    {
        if (isInApp)
            UpdateInAppPrice();
        else
            UpdateVirtualPrice();
    }

    /// <summary>
    /// A missing product shows the placeholder and logs an error each time the button is enabled; a
    /// product with an empty price shows the localized "buy". With no catalogue entry the label
    /// stays untouched.
    /// </summary>
    public void UpdateInAppPrice()
    {
        if (CatalogItem is not { } item)
            return;
        var product = Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName);
        if (product is null)
        {
            Log.Error("Try update price " + StoreItemKey + " for real money : no product data");
            itemPriceLabel?.SetTextDirectly(MissingPrice);
        }
        else if (itemPriceLabel is { IsAlive: true } label)
        {
            if (string.IsNullOrEmpty(product.Price))
                label.SetText("buy");
            else
                label.SetTextDirectly(StorePriceText(product.Price));
        }
        if (pricePanel is { IsAlive: true } panel && awaken)
            LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
    }

    public void UpdateVirtualPrice()
    {
        if (CatalogItem is not { } item)
            return;
        currencyIconsObject?.SetActive(true);
        long price = 0;
        // A gem price wins over a coin price, even a gem price of 0: the coin branch is then not
        // read, the gem icon stays off and the label gets a formatted 0. With neither entry the
        // price is 0 as well.
        if (item.virtualCurrencyPrices is { } prices && prices.TryGetValue(CurrencyDefinedStrings.HardCurrency, out var gems))
        {
            price = gems;
            hardCurrencyObject?.SetActive(price != 0);
        }
        else if (item.virtualCurrencyPrices is { } coinsPrices && coinsPrices.TryGetValue(CurrencyDefinedStrings.SoftCurrency, out var coins))
        {
            price = coins;
            softCurrencyObject?.SetActive(price != 0);
        }
        itemPriceLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(price));
    }

    public override void TryBuy()
    {
        // With isInApp false the click buys nothing: a virtual price is only displayed here.
        if (CatalogItem is { } item && isInApp)
            BuyItemForRealMoney(item);
    }

    public void BuyItemForRealMoney(CatalogItemData catalogItemData)
    {
        // Either source is enough to go on: the purchase is refused only when both the backend
        // store and the in-app service lack the product.
        if (Store?.GetProductInfo(catalogItemData.itemName) is null && Core.GetService<IInAppPurchasesService>()?.GetProduct(catalogItemData.itemName) is null)
        {
            Log.Error("Try buy " + StoreItemKey + " for real money : no product data");
            return;
        }
        ShowWaiting();
        // Read before the purchase, since the reply can come after the button has moved.
        var from = Transform.Position;
        var purchase = Core.GetService<StoreUtilsService>();
        // No service means no reply, so the waiting window just opened has to be closed here.
        if (purchase is null)
        {
            HideWaiting();
            return;
        }
        purchase.PurchaseItemForRealMoney(catalogItemData.itemName, (success, rewards) =>
        {
            if (success)
                MoreUtils.ShowRewardsAnimation(rewards, null, from, null);
            else
                Log.Error("Error during InApp buying");
            HideWaiting();
        }, null);
    }
}

/// <summary>A coin pack bought with gems.</summary>
public class ShopItemForHard : ShopButton
{
    public string purchaseID = "";
    public int hardPrice;
    /// <summary>
    /// Only for the label; the coins that fly to the counter come from the reply.
    /// </summary>
    public int softWin;

    public void Initialize(string purchaseId, int price, int coins)
    {
        purchaseID = purchaseId;
        hardPrice = price;
        softWin = coins;
        itemPriceLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(hardPrice));
        countLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(softWin));
    }

    public override void TryBuy()
    {
        // A missing service counts as 0 gems. Equality is enough: 80 gems buy a pack priced at 80,
        // while 79 open the gems-short popup.
        if ((Core.GetService<ICurrencyService>()?.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency) ?? 0) < hardPrice)
        {
            Core.UI?.GetOrLoadWindow<OutOfHardCurrencyWindow>()?.Show();
            return;
        }
        BuyItemForVirtualMoney(purchaseID);
    }

    public void BuyItemForVirtualMoney(string itemId)
    {
        var currencies = Core.GetService<ICurrencyService>();
        if (currencies is null)
            return;
        ShowWaiting();
        var from = Transform.Position;
        currencies.BuySoftCurrencyPack(itemId, (success, reply) =>
        {
            if (!success)
                Log.Error("TryBuySoft error: " + reply);
            else if (reply is ModifyCurrenciesResponse changes)
            {
                // Codes and changes are parallel lists, read up to the shorter one. Only gains
                // fly: with gems -80 and coins +1000 just the 1000 coins are animated.
                for (var i = 0; i < changes.currencyCodes.Count && i < changes.changes.Count; i++)
                    if (changes.changes[i] > 0)
                        PlayCurrencyFlight(from, changes.currencyCodes[i], (int)changes.changes[i]);
                Core.GetService<AnalyticsEventsWrapper>()?.CurrencyPayment(CurrencyDefinedStrings.HardCurrency, hardPrice, "shop",
                    currencies.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency), 1, itemId);
            }
            HideWaiting();
        });
    }
}

/// <summary>A chest sold for gems through the unlock-chest window, at the player's arena level.</summary>
public class ChestShopItem : ShopButton
{
    public string chestName = "";
    public Image? iconImage;
    public Image? raysImage;

    /// <summary>
    /// The class doesn't call this itself, so whoever sets chestName must call it afterwards to
    /// fill the name, icon and price.
    /// </summary>
    public void RefreshChest()
    {
        if (ChestsUtils.GetChestData(chestName) is not { } chest)
            return;
        itemNameLabel?.SetText(chest.nameLocaleKey);
        if (iconImage is { IsAlive: true } icon && SpritesProvider.Shared.GetChestIconSprite(chest.icon) is { } sprite)
            icon.Sprite = sprite;
        // A chest without a colour of its own keeps the layout's rays.
        if (raysImage is { IsAlive: true } rays && SpritesProvider.Shared.GetChestEffectColor(chest.icon) is var colour && colour != SpritesHolderSO.Missing)
            rays.Color = colour;
        // A missing shop service gives -1; any negative cost clears the label, while a cost of 0
        // is still printed.
        var price = Core.GetService<IShopService>()?.GetChestHardCurrencyCost(chest.chestId, chest.level) ?? -1;
        itemPriceLabel?.SetTextDirectly(price >= 0 ? NumbersUtility.GetFormattedNumber(price) : "");
    }

    /// <summary>
    /// The chest data is fetched again at the click, so the window doesn't depend on what
    /// RefreshChest last drew. No gems are checked here; the purchase goes on in that window.
    /// </summary>
    public override void TryBuy() => Core.UI?.GetOrLoadWindow<global::Chests.UI.Windows.UnlockChestWindow>()?.ShowForBuy(ChestsUtils.GetChestData(chestName));
}

/// <summary>Free coins or gems for a rewarded video, a few times a period; grey with its countdown once they are used.</summary>
public class VideoForCurrencyButton : CustomButton
{
    public const string GemsPlacement = "free_gems";
    public const string CoinsPlacement = "free_coins";

    public string currencyId = CurrencyDefinedStrings.SoftCurrency;
    public GameObject? videoIcon;
    public LocalizedTextLabel? countAmountLabel;
    public LocalizedTextLabel? timeLeftLabel;
    public RectTransform? timeLeftRect;
    public GameObject? claimObject;
    public GameObject? collectObject;
    public CanvasGroup? buttonGroup;
    public Graphic[] videoButtonGraphics = [];
    public LocalizedTextLabel? availableLabel;
    /// <summary>
    /// Last result of UpdateVideoButton. It decides whether a click starts a video or claim and
    /// whether Update polls the countdown.
    /// </summary>
    private bool currentAvailable;
    private IShopService? shopService;
    private RewardedVideosProxyService? cachedRewardedVideosService;

    public string Placement => currencyId == CurrencyDefinedStrings.HardCurrency ? GemsPlacement : CoinsPlacement;

    public bool CurrentAvailable => currentAvailable;

    public string AvailableText => availableLabel is { IsAlive: true } label ? label.Text.Value : "";

    public string TimeLeftText => timeLeftLabel is { IsAlive: true } label ? label.Text.Value : "";

    private IShopService? Shop => shopService ??= Core.GetService<IShopService>();

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVideoButton();
    }

    /// <summary>
    /// Central refresh: the amount, state, icons and counts follow from the service's data. It runs
    /// on enable, when the period resets and after a claim; without an offer the button keeps its
    /// last look.
    /// </summary>
    public void UpdateVideoButton()
    {
        if (Shop?.GetVideoForCurrencyData(currencyId) is not { } offer)
            return;
        var watched = Shop.GetVideosWatched(currencyId);
        countAmountLabel?.SetTextDirectly("+" + NumbersUtility.GetFormattedNumber(offer.amount));
        // Open while videos remain or once the period is over. With a limit of 3, 3 watched and an
        // hour left it is closed; at zero time left it opens even if the count still reads 3.
        currentAvailable = watched < offer.watchLimit || Shop.GetVideoForCurrencyResetTimeLeft() <= TimeSpan.Zero;
        if (buttonGroup is { IsAlive: true } group)
        {
            group.BlocksRaycasts = currentAvailable;
            group.Interactable = currentAvailable;
        }
        var material = currentAvailable ? SpritesProvider.Shared.FastUiMaterial : SpritesProvider.Shared.GrayscaleMaterial;
        foreach (var graphic in videoButtonGraphics)
            if (graphic is { IsAlive: true })
                graphic.Material = material;
        claimObject?.SetActive(false);
        videoIcon?.SetActive(currentAvailable);
        // In review mode the claim object takes the place of the video icon. It is switched off
        // first above, so leaving that mode or running out of videos hides it again.
        if (currentAvailable && Core.GetService<FirebaseWrapperService>()?.ReviewMode == true)
        {
            videoIcon?.SetActive(false);
            claimObject?.SetActive(true);
        }
        timeLeftRect?.GameObject.SetActive(!currentAvailable);
        collectObject?.SetActive(currentAvailable);
        availableLabel?.GameObject.SetActive(currentAvailable);
        // Clamped, because a count above the limit, say 4 of 3, would otherwise show -1 left.
        availableLabel?.SetTextRawParams("availableFormat", Math.Max(0, offer.watchLimit - watched).ToString(CultureInfo.InvariantCulture),
            offer.watchLimit.ToString(CultureInfo.InvariantCulture));
        if (!currentAvailable)
            ShowTimeLeft();
    }

    protected override void Update()
    {
        base.Update();
        // Polls only while the button is closed. At zero time left UpdateVideoButton can open it,
        // and the polling then ends.
        if (currentAvailable || Shop is null)
            return;
        if (Shop.GetVideoForCurrencyResetTimeLeft() <= TimeSpan.Zero)
            UpdateVideoButton();
        else
            ShowTimeLeft();
    }

    private void ShowTimeLeft()
    {
        var left = Shop?.GetVideoForCurrencyResetTimeLeft() ?? TimeSpan.Zero;
        timeLeftLabel?.SetTextDirectly(NumbersUtility.GetFormattedTimeLeft(left < TimeSpan.Zero ? TimeSpan.Zero : left, false));
    }

    public override void OnClicked()
    {
        cachedRewardedVideosService ??= Core.GetService<RewardedVideosProxyService>();
        // Without rewarded videos for the player the claim runs at once: the server's allowance bounds it either way.
        if (currentAvailable && cachedRewardedVideosService?.TryShowRewardedVideo(Placement, OnRewardedVideoWatched) != true)
            ClaimFreeCurrency();
        base.OnClicked();
    }

    /// <summary>
    /// A result other than Finished claims nothing and leaves the button as it was, so the player
    /// can try again.
    /// </summary>
    public void OnRewardedVideoWatched(AdvertisementResult result)
    {
        if (result == AdvertisementResult.Finished)
            ClaimFreeCurrency();
    }

    public void ClaimFreeCurrency()
    {
        if (Shop is not { } shop)
            return;
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        shop.VideoWatchedForCurrency(currencyId, CurrencyChangeCallback);
    }

    public void CurrencyChangeCallback(bool wasSuccess, object? data)
    {
        // The chest's video count moves only for a video the server counted; its next push settles the rest.
        if (wasSuccess)
            Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        // A failed claim still refreshes, so the button follows the service's count again.
        if (wasSuccess)
            ShowRewardsUI(data as VideoForCurrencyWatchedResponse);
        else
            UpdateVideoButton();
    }

    /// <summary>
    /// The amount that flies comes from the server's reply, not from the offer on the label. A
    /// reply of another type arrives as null and shows nothing.
    /// </summary>
    public void ShowRewardsUI(VideoForCurrencyWatchedResponse? data)
    {
        if (data is null)
            return;
        UpdateVideoButton();
        Core.UI?.GetWindow<MenuTopHud>()?.PlayCurrencyParticlesAndUpdateCounter(Transform.Position, currencyId, data.rewardData?.count ?? 0, 0f);
        Core.GetService<IAudioService>()?.Play("correct");
    }
}
