/*
 * Shows a chest's picture, name, arena and contents in a popup and can sell the chest for hard
 * currency. The window passes the chest to its view and opens only if the view accepts it. The
 * view remembers that chest, and the buy button later works from it: price, balance, waiting
 * window, then the request to the shop service. The reply closes the waiting window and, on
 * success, plays the rewards animation and reports the payment to analytics. The view's Initialize
 * must run before Show or a purchase, because it fetches the services both rely on.
 */
using System.Globalization;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Shop;
using Tarvik.UI;
using UI.Sprites;
using UI.Windows;
using Utils;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace Chests.UI.Windows;

/// <summary>The chest popup's picture, texts, contents panel and, when buying, its gem price.</summary>
[Serializable]
public class UnlockChestWindowView : BaseWindowView
{
    public Image? chestImage;
    public LocalizedTextLabel? arenaNumberLabel;
    public LocalizedTextLabel? chestNameLabel;
    public GameObject? buyPanel;
    public Label? buyPriceLabel;
    public ChestInfo? chestInfo;
    public ParticleSystem? chestParticles;
    public Button? buyButton;
    public Button? closeButton;
    /// <summary>
    /// Set by Show, null included; Price and TryBuyChest read it, so they refer to the chest shown
    /// last.
    /// </summary>
    private ChestData? currentChestData;
    private IShopService? shopService;
    private ICurrencyService? currencyService;

    public ChestData? CurrentChestData => currentChestData;

    public bool BuyPanelShown => buyPanel is { IsAlive: true, ActiveSelf: true };

    public string PriceText => buyPriceLabel is { IsAlive: true } label ? label.Text : "";

    public override void Initialize()
    {
        base.Initialize();
        shopService = Core.GetService<IShopService>();
        currencyService = Core.GetService<ICurrencyService>();
    }

    /// <summary>Fills the view; false for no chest (the window stays hidden).</summary>
    public bool Show(ChestData? chestData, bool buyPanelActive)
    {
        // Stored before the null check, so a call without a chest also clears the previous one and
        // leaves nothing to buy.
        currentChestData = chestData;
        PlayParticles();
        if (chestData is null)
            return false;
        // If the provider has no icon for the chest, the image keeps its present sprite.
        if (chestImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetChestIconSprite(chestData.icon) ?? image.Sprite;
        chestNameLabel?.SetText(chestData.nameLocaleKey);
        arenaNumberLabel?.SetTextRawParams("arenaFormat", chestData.level.ToString(CultureInfo.InvariantCulture));
        chestInfo?.Show(chestData, "");
        var price = Price();
        // A chest without a price is not for sale, whatever the caller asked.
        buyPanel?.SetActive(buyPanelActive && price >= 0);
        // A price of 1500 reads "1,500" on any device, as the culture is fixed. Zero counts as a
        // price and shows "0"; a negative one leaves the text empty.
        if (buyPriceLabel is { IsAlive: true } label)
            label.Text = price >= 0 ? price.ToString("N0", CultureInfo.InvariantCulture) : "";
        return true;
    }

    /// <summary>
    /// Answers -1 when there is no chest or no shop service, so callers test for a negative number
    /// and not for zero.
    /// </summary>
    public int Price() => currentChestData is { } chest ? shopService?.GetChestHardCurrencyCost(chest.chestId, chest.level) ?? -1 : -1;

    public void TryBuyChest()
    {
        if (currentChestData is not { } chest)
            return;
        // Read again at the press, so the check doesn't depend on the price text or on the panel
        // being visible.
        var price = Price();
        if (price < 0)
        {
            Log.Error($"[ChestShopItem] The chest {chest.chestId} has no price: it is not for sale.");
            return;
        }
        // A missing currency service counts as a balance of 0. With a price of 500, a balance of
        // 499 opens the other window and 500 goes on to the purchase.
        if ((currencyService?.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency) ?? 0) < price)
        {
            Core.UI?.GetOrLoadWindow<OutOfHardCurrencyWindow>()?.Show();
            return;
        }
        // Shown before the request is sent, so that the callback finds it and can hide it.
        Core.UI?.GetOrLoadWindow<WaitingWindow>()?.Show(0f);
        // The chest is captured here because the view may show another one by the time the reply
        // comes. A reply of another type turns into null and is handled as a failure.
        shopService?.BuyChestForHardCurrency(chest.chestId, (success, reply) => BuyChestCallback(success, reply as BuyResponse, chest));
    }

    private static void BuyChestCallback(bool success, BuyResponse? buyResponse, ChestData chest)
    {
        // Runs ahead of the success check, so a failed purchase doesn't leave the waiting window
        // open.
        if (Core.UI?.GetWindow<WaitingWindow>() is { IsAlive: true } waiting)
            waiting.Hide();
        Core.UI?.GetWindow<MenuTopHud>()?.ChangeCounterSound(CurrencyDefinedStrings.HardCurrency, true);
        if (!success || buyResponse is null)
        {
            Log.Error("[ChestShopItem] show info about failed open/buy attempt.");
            return;
        }
        var rewards = buyResponse.rewards.Select(r => new RewardData(r.rewardType, r.name, r.count)
        {
            source = r.source,
            countBeforeAdd = r.countBeforeAdd,
            countAfterAdd = r.countAfterAdd,
        }).ToList();
        // Describes the chest itself as a reward, separate from the list of what it contained.
        var chestReward = new RewardData { name = chest.chestId, rewardType = Tarvik.Backend.DefinedStrings.RewardTypeChest };
        MoreUtils.ShowRewardsAnimation(rewards, chestReward, System.Numerics.Vector3.Zero, null);
        var code = buyResponse.modifyCurrencyResponse.currencyCode ?? "";
        var balance = Core.GetService<ICurrencyService>()?.GetCurrencyCount(code) ?? 0;
        // The change is negated, so a change of -500 is reported as a payment of 500. The balance
        // beside it is read after the reply.
        Core.GetService<AnalyticsEventsWrapper>()?.CurrencyPayment(code, -buyResponse.modifyCurrencyResponse.change, "shop", balance, 1, chest.chestId);
    }

    /// <summary>
    /// Both Show and the window's OnEnable call this; the check for a running effect keeps the
    /// second call from starting it again.
    /// </summary>
    public void PlayParticles()
    {
        if (chestParticles is { IsAlive: true, IsPlaying: false } particles)
            particles.Play();
    }

    public void StopParticles()
    {
        // Clearing also removes particles already in the air, so none are left over when the
        // window next opens.
        if (chestParticles is { IsAlive: true } particles)
            particles.Stop(withChildren: true, clear: true);
    }
}

/// <summary>A chest described (icon, name, arena, contents) and, from the shop, sold for gems.</summary>
public class UnlockChestWindow : BaseModalWindow<UnlockChestWindowView>, IBackRequestHandler
{
    public void Show(ChestData? chestData, bool buyPanelActive)
    {
        // A missing view gives null, which differs from true, so the window stays closed in that
        // case too.
        if (view?.Show(chestData, buyPanelActive) == true)
            Show();
    }

    public void ShowForBuy(ChestData? chestData) => Show(chestData, true);

    public void TryBuyChest() => view?.TryBuyChest();

    /// <summary>
    /// Goes through the common back request and doesn't hide the window itself; the hiding is done
    /// in ProcessBackRequest.
    /// </summary>
    public void OnCloseButton() => Core.RequestBack();

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        // The view gets its services before the buy button is connected, so a press can't reach a
        // view that lacks them.
        view?.Initialize();
        view?.buyButton?.OnClick.AddListener(TryBuyChest);
        view?.closeButton?.OnClick.AddListener(OnCloseButton);
    }

    protected override void Deinitialize()
    {
        // Mirrors Initialize with the same two methods, and does so before the view is torn down.
        view?.buyButton?.OnClick.RemoveListener(TryBuyChest);
        view?.closeButton?.OnClick.RemoveListener(OnCloseButton);
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        view?.PlayParticles();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        view?.StopParticles();
    }
}
