/*
 * Drives the recharge offer through its states: not bought, collecting gems, and reward ready.
 * RefreshUpsellingPanel is the centre: it decides whether the panel is shown at all, then redraws
 * buttons, texts and reward tiles from the upselling service. OnOfferPressed picks the action for
 * the current state: buying, claiming or going to the gem packs. A purchase leads straight into a
 * claim, and a claim ends in AfterClaim, which redraws the panel. A waiting window is open from
 * the purchase or claim request until its reply. Gems bought in the store arrive through the
 * backend's reward event and raise the progress.
 */
using System.Globalization;
using System.Numerics;
using GameShopOffer;
using ContentType = GameShopOffer.ContentType;
using Math = System.Math;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.Upselling;
using Chests.UI.Windows;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Effects;
using Veltrane.Localization;
using Veltrane.Purchases;

namespace UI.Windows;

/// <summary>
/// The recharge offer: before it is bought, its price and first reward; once bought, the gems towards the next level
/// and the claim. The purchase claims level 0 in the same waiting window; later levels open with gems bought in the
/// store. The same panel sits in the shop's offers block and in the remove-ads and recharge popups.
/// </summary>
public class UpsellingOfferPanel : Component
{
    /// <summary>
    /// Rich-text template; the placeholder takes a number that is already formatted.
    /// </summary>
    public const string ProgressColorFormat = "<color=#FFCB00>{0}</color>";

    /// <summary>
    /// Lifts the requirement of matches played. It does not bring the panel back once all rewards
    /// are claimed.
    /// </summary>
    public bool forceEnabled;
    public GameObject? inactiveOfferParent;
    public LocalizedTextLabel? priceLabel;
    public LocalizedTextLabel? rewardNameLabel;
    public LocalizedTextLabel? descriptionLabel;
    /// <summary>
    /// The same rewards grid serves both states. This trio of position, size and cell size applies
    /// before the purchase, and the matching active trio after it.
    /// </summary>
    public Vector2 rewardsGridInactivePosition;
    public Vector2 rewardsGridInactiveSize;
    public float rewardsGridInactiveCellSize = 110f;
    public GameObject? activeOfferParent;
    public LocalizedTextLabel? rechargeButtonLabel;
    public LocalizedTextLabel? gemsToRechargeLabel;
    public LocalizedTextLabel? offerValueLabel;
    public Slider? gemsSlider;
    public Image? gemsSliderFill;
    public Sprite? barFillNotReady;
    public Sprite? barFillReady;
    public Label? gemsSliderProgressLabel;
    public GameObject? gemsSliderProgressGemIcon;
    public GameObject? gemsSliderClaimParticles;
    public LocalizedTextLabel? currentLevelLabel;
    public GameObject? levelOfRechargeHolder;
    /// <summary>
    /// Only the first image changes its sprite with the state.
    /// </summary>
    public List<Image> rechargeButtonImages = new();
    public Effect? rechargeButtonEffect;
    public Vector2 rewardsGridActivePosition;
    public Vector2 rewardsGridActiveSize;
    public float rewardsGridActiveCellSize = 105f;
    public RectTransform? rewardsGridTransform;
    public GridLayoutGroup? rewardsGridLayout;
    public List<UpsellingRewardPanel> rewardsPanels = new();
    public Image? bkg;
    public GameObject? plusParent;
    public ChestInfo? chestInfo;
    public Image? ballModelHighlightImage;
    public Color highlightNotClaimColor = new(1f, 1f, 1f, 0.4f);
    public Color highlightClaimColor = new(1f, 0.8f, 0.2f, 0.8f);

    /// <summary>
    /// Set once a real store price is on the label. Until then Update keeps asking, because product
    /// data can arrive after the panel is shown.
    /// </summary>
    private bool wasInAppInitiated;
    private IBackendService? cachedBackendService;
    private IUpsellingService? cachedUpsellingService;
    private ComponentsService? cachedComponentsService;
    private bool subscribed;

    /// <summary>
    /// The lookup repeats while it gives null and stops once a service has been found.
    /// </summary>
    private IUpsellingService? Upselling => cachedUpsellingService ??= Core.GetService<IUpsellingService>();

    private ComponentsService? Components => cachedComponentsService ??= Core.GetService<ComponentsService>();

    /// <summary>Shown (due and not finished) at the last refresh.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public string PriceText => priceLabel is { IsAlive: true } label ? label.Text.Value : "";

    public string ProgressText => gemsSliderProgressLabel is { IsAlive: true } label ? label.Text : "";

    public float Progress => gemsSlider is { IsAlive: true } slider ? slider.Value : 0f;

    protected override void Start()
    {
        base.Start();
        Subscribe();
        RefreshUpsellingPanel();
    }

    /// <summary>
    /// Start and every refresh on a live panel come through here, so the flag keeps the handlers
    /// from being added twice.
    /// </summary>
    private void Subscribe()
    {
        if (subscribed)
            return;
        if (Upselling is { } upselling)
            upselling.GemsToRechargeChanged += RefreshUpsellingPanel;
        if ((cachedBackendService ??= Core.GetService<IBackendService>()) is { } backend)
            backend.RewardsReceived += RefreshUpsellingPanelAfterGemsBought;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            // Uses the cached fields, not the Upselling property, so destroying the panel does not
            // start a new service lookup and unsubscribes from the same instances.
            if (cachedUpsellingService is { } upselling)
                upselling.GemsToRechargeChanged -= RefreshUpsellingPanel;
            if (cachedBackendService is { } backend)
                backend.RewardsReceived -= RefreshUpsellingPanelAfterGemsBought;
            subscribed = false;
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        // The price matters only before the purchase, so an active offer skips the lookup.
        if (Upselling is { } upselling && !upselling.IsOfferActive())
            UpdateInAppPrice();
    }

    public void RefreshUpsellingPanel()
    {
        // This is an event handler and also runs after claim replies and reward displays, which
        // may finish when the panel is already destroyed.
        if (!IsAlive)
            return;
        Subscribe();
        var played = Core.GetService<UserSaveDataService>()?.PlayedMatchesInTotal ?? 0;
        // Hidden without a service, with too few matches, or with nothing left to claim. At a
        // threshold of 5, a player with 3 matches does not see the panel unless forceEnabled is
        // set.
        if (Upselling is not { } upselling || (!forceEnabled && played < upselling.GetMatchesCountForPopup()) || upselling.AllRewardsClaimed())
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        SetupOffer();
        if (VisibleShop() is { } shop)
        {
            // The layout comes first, because the panel may have changed its size or just appeared
            // and the focus should use the new positions. The page scrolls here only when a reward
            // is waiting.
            shop.RebuildLayout();
            if (upselling.IsRewardReady())
                FocusOnUpsellingOffer();
        }
    }

    /// <summary>
    /// Null unless the shop is really on screen, so a panel placed in a popup neither rebuilds nor
    /// scrolls a hidden page.
    /// </summary>
    private static ShopWindow? VisibleShop() =>
        Core.UI?.GetWindow<ShopWindow>() is { IsVisible: true, IsEnabled: true } shop && shop.GameObject.ActiveInHierarchy ? shop : null;

    public void SetupOffer()
    {
        // Without a service both flags are false, which gives the look of an offer not yet bought.
        var active = Upselling?.IsOfferActive() ?? false;
        var ready = Upselling?.IsRewardReady() ?? false;
        SetupBackgroundAndButtons(active, ready);
        if (active)
            SetTextsAndComponentsForActiveOffer(ready);
        else
            SetTextsAndComponentsForInactiveOffer();
        SetRewardTiles(active);
    }

    public void SetupBackgroundAndButtons(bool isUpsellingActive, bool isRewardReady)
    {
        SpecialOfferContentItems.Show(activeOfferParent, isUpsellingActive);
        SpecialOfferContentItems.Show(inactiveOfferParent, !isUpsellingActive);
        SpecialOfferContentItems.Show(plusParent, !isUpsellingActive);
        if (rechargeButtonEffect is { IsAlive: true } effect)
        {
            // The effect is stopped and reset on each refresh, so it starts from the beginning
            // when a reward is ready and leaves nothing behind when it is not.
            effect.Stop();
            effect.ResetEffect();
            if (isRewardReady)
                effect.Play();
        }
        // A sprite that cannot be found leaves the present one in place; the same goes for the
        // background below.
        if (rechargeButtonImages.Count > 0 && rechargeButtonImages[0] is { IsAlive: true } button
            && SpritesProvider.Shared.GetCommonSpritesSprite(isRewardReady ? "btn_orange" : "btn_green") is { } buttonSprite)
            button.Sprite = buttonSprite;
        if (bkg is { IsAlive: true } background && SpritesProvider.Shared.GetUpsellingSprite(isRewardReady ? "backgroundClaim" : "background") is { } backgroundSprite)
            background.Sprite = backgroundSprite;
        if (ballModelHighlightImage is { IsAlive: true } highlight)
            highlight.Color = isRewardReady ? highlightClaimColor : highlightNotClaimColor;
    }

    public void SetTextsAndComponentsForActiveOffer(bool isRewardReady)
    {
        if (Upselling is not { } upselling)
            return;
        PlaceGrid(rewardsGridActivePosition, rewardsGridActiveSize);
        // Missing user data is shown as a fresh record, so the texts can still be filled in.
        var data = upselling.UpsellingUserData ?? new UpsellingUserData();
        var needed = upselling.GetGemsToRechargeForCurrentLevel();
        // The cast keeps the division from being cut to a whole number. With 30 of 120 gems the
        // slider stands at 0.25, and with 150 of 120 the clamp holds it at 1. A need of zero gives
        // a full bar and avoids a division by zero.
        if (gemsSlider is { IsAlive: true } slider)
            slider.Value = needed > 0 ? Math.Clamp(data.CurrentGems / (float)needed, 0f, 1f) : 1f;
        if (gemsSliderFill is { IsAlive: true } fill && (isRewardReady ? barFillReady : barFillNotReady) is { } fillSprite)
            fill.Sprite = fillSprite;
        if (gemsSliderProgressLabel is { IsAlive: true } progress)
        {
            // The text shows the raw count, so unlike the slider it can go past the target.
            progress.Text = data.CurrentGems.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
            progress.GameObject.SetActive(!isRewardReady);
        }
        // The gem icon, the progress text and the level holder give way to the claim particles
        // when a reward is ready.
        SpecialOfferContentItems.Show(gemsSliderProgressGemIcon, !isRewardReady);
        SpecialOfferContentItems.Show(gemsSliderClaimParticles, isRewardReady);
        currentLevelLabel?.SetTextDirectly(data.RechargeLevel.ToString(CultureInfo.InvariantCulture));
        SpecialOfferContentItems.Show(levelOfRechargeHolder, !isRewardReady);
        offerValueLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(upselling.GetCurrentOfferValue(), false) + " " + Translate("gems"));
        rechargeButtonLabel?.SetText(isRewardReady ? "claim" : "upsellingRecharge");
        // Both texts are given the same parameter, the gems left. GemsLeftText floors it, so -30
        // is shown as 0.
        gemsToRechargeLabel?.SetTextRawParams(isRewardReady ? "upsellingClaim" : "upsellingGemsToReceive", GemsLeftText(upselling.GetGemsLeftToRecharge()));
    }

    /// <summary>The gems still to buy, never below zero, in the highlight colour.</summary>
    public static string GemsLeftText(int gemsLeft) =>
        string.Format(CultureInfo.InvariantCulture, ProgressColorFormat, NumbersUtility.GetFormattedNumber(Math.Max(0, gemsLeft), false));

    public void SetTextsAndComponentsForInactiveOffer()
    {
        PlaceGrid(rewardsGridInactivePosition, rewardsGridInactiveSize);
        // Takes the first entry of the current rewards. With no service, no rewards or an empty
        // list it is null, and both labels get an empty text.
        var first = Upselling?.GetCurrentRewards()?.rewards?.FirstOrDefault();
        var text = FirstRewardText(first, Components, Translate);
        rewardNameLabel?.SetTextRawParams("upsellingFirstReward", text);
        descriptionLabel?.SetTextRawParams("upsellingDescription", text);
        // Called here too, so the price does not have to wait for the next Update.
        UpdateInAppPrice();
    }

    /// <summary>
    /// The first reward's words: a catalogue component's type and name, an amount of "coins" or "gems", a known
    /// chest's name, else the raw name (the shipped ladder begins with gems, not a component).
    /// </summary>
    public static string FirstRewardText(RewardData? reward, ComponentsService? components, Func<string, string> translate)
    {
        if (reward is null)
            return "";
        var name = reward.name ?? "";
        switch (reward.rewardType)
        {
            // The condition is part of the case: an item missing from the catalogue, or a null
            // components service, falls through to the default and shows its raw name. The chest
            // case works the same way.
            case "Item" when components?.GetComponent(name) is { } component:
                return translate(component.Type) + ": " + translate(component.NameLocaleKey);
            case "Currency":
                // Any currency other than SC is worded as gems. A reward of 50 SC gives the
                // formatted 50 followed by the translated word for coins.
                return NumbersUtility.GetFormattedNumber(reward.count, false) + " " + translate(name == "SC" ? "coins" : "gems");
            case "Chest" when ChestsUtils.GetChestData(name) is { } chest:
                return translate(chest.nameLocaleKey);
            default:
                return name;
        }
    }

    /// <summary>
    /// A missing or empty translation shows the key itself, so a label is not left blank.
    /// </summary>
    private static string Translate(string key) => Core.Localization?.GetString(key) is { Length: > 0 } text ? text : key;

    private void PlaceGrid(Vector2 position, Vector2 size)
    {
        if (rewardsGridTransform is not { IsAlive: true } grid)
            return;
        grid.AnchoredPosition = position;
        grid.SizeDelta = size;
    }

    public void SetRewardTiles(bool offerActive)
    {
        // Tiles and contents are matched by index. Three rewards with two tiles show the first
        // two, and one reward with two tiles hides the second. A reused tile is set up again in
        // full by SetPanel.
        var contents = GetRewardsAsGameShopOfferContent();
        for (var i = 0; i < rewardsPanels.Count; i++)
        {
            if (rewardsPanels[i] is not { IsAlive: true } tile)
                continue;
            tile.GameObject.SetActive(i < contents.Count);
            if (i < contents.Count)
                tile.SetPanel(contents[i]);
        }
        if (rewardsGridLayout is { IsAlive: true } layout)
        {
            // Cells are square, so one number per state is enough.
            var cell = offerActive ? rewardsGridActiveCellSize : rewardsGridInactiveCellSize;
            layout.CellSize = new Vector2(cell, cell);
        }
    }

    /// <summary>
    /// Null rewards are dropped first, so an index means the place in this filtered list, the one
    /// the tiles and ShowChestInfo use. A reward type not named in the switch is treated as
    /// currency.
    /// </summary>
    public List<GameShopOfferContent> GetRewardsAsGameShopOfferContent() =>
        (Upselling?.GetCurrentRewards()?.rewards ?? new List<RewardData>()).Where(r => r is not null).Select(r => new GameShopOfferContent
        {
            Name = r.name ?? "",
            Amount = r.count,
            Type = r.rewardType switch
            {
                "Chest" => ContentType.Chest,
                "Currency" => ContentType.Currency,
                "Item" => ContentType.Component,
                _ => ContentType.Currency,
            },
        }).Where(c => c.Type != ContentType.ComponentSet).ToList();

    public void UpdateInAppPrice()
    {
        // A price once set is kept, and the store is not asked again by this panel.
        if (wasInAppInitiated || Upselling is not { } upselling || priceLabel is not { IsAlive: true } label)
            return;
        if (Core.GetService<IBackendStoreService>()?.GetCatalogItemData(upselling.GetOfferKeyStore()) is not { } item)
            return;
        var product = Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName);
        // No product data puts the placeholder price on the label and leaves the flag unset, so a
        // later call can still replace it.
        if (product is null)
        {
            Log.Error("Try update price " + item.itemName + " for real money : no product data");
            label.SetTextDirectly(ShopItem.MissingPrice);
        }
        else if (string.IsNullOrEmpty(product.Price))
            label.SetText("buy");
        else
        {
            wasInAppInitiated = true;
            label.SetTextDirectly(ShopItem.StorePriceText(product.Price));
        }
    }

    /// <summary>
    /// The order of the checks matters: readiness only has a meaning once the offer is active, so
    /// the purchase is tested first. An active offer without a ready reward leads to the gem packs.
    /// </summary>
    public void OnOfferPressed()
    {
        if (Upselling is not { } upselling)
            return;
        if (!upselling.IsOfferActive())
            InAppActivateOffer();
        else if (upselling.IsRewardReady())
            ClaimNextRewards();
        else
            Recharge();
    }

    public void InAppActivateOffer()
    {
        FocusOnUpsellingOffer();
        if (Upselling is not { } upselling || Core.GetService<IBackendStoreService>()?.GetCatalogItemData(upselling.GetOfferKeyStore()) is not { } item)
            return;
        // Checked before the waiting window opens, so returning here leaves no window on screen
        // that nothing would close.
        if (Core.GetService<IInAppPurchasesService>()?.GetProduct(item.itemName) is null)
        {
            Log.Error("Try buy " + item.itemName + " for real money : no product data");
            return;
        }
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        if (Core.GetService<StoreUtilsService>() is not { } store)
        {
            // Reuses the failure path of the callback, because the waiting window is already open
            // and has to be hidden before the error appears.
            InAppOnOfferActivated(false, null);
            return;
        }
        store.PurchaseItemForRealMoney(item.itemName, InAppOnOfferActivated, null);
    }

    /// <summary>
    /// The store's callback. Its rewards are not used; what the player sees comes from the reply to
    /// the claim.
    /// </summary>
    public void InAppOnOfferActivated(bool success, List<RewardData>? rewards)
    {
        if (!success)
        {
            HideWaiting();
            ShowServerErrorWindow();
            return;
        }
        // Marks the local user data as bought before the claim goes out.
        if (Upselling?.UpsellingUserData is { } data)
            data.UpsellingOfferActive = true;
        // Level 0 is claimable at once: the claim follows in the same waiting window.
        ClaimNextRewards();
    }

    public void ClaimNextRewards()
    {
        FocusOnUpsellingOffer();
        // When reached from a purchase the window is already open; a claim by button opens it
        // here. OnClaimNextRewards hides it on both success and failure.
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        if (Upselling is not { } upselling)
        {
            OnClaimNextRewards(false, null);
            return;
        }
        // A reply of another type becomes null through the cast, and OnClaimNextRewards treats
        // that as a failure even when success is true.
        upselling.ClaimNextRewards((success, reply) => OnClaimNextRewards(success, reply as UpsellingClaimRewardResponse));
    }

    public void OnClaimNextRewards(bool success, UpsellingClaimRewardResponse? response)
    {
        // Hidden before anything else, so neither the error window nor the rewards compete with
        // the waiting window.
        HideWaiting();
        if (!success || response is null)
        {
            ShowServerErrorWindow();
            return;
        }
        // The display calls back when its window hides or the coins have flown; with neither, the panel goes on now.
        var shown = MoreUtils.ShowRewardsAnimation(response.Rewards, null, Vector3.Zero, _ => AfterClaim());
        // With no window shown, a single currency reward still waits for the callback after its
        // flight, so refreshing now would run AfterClaim twice. A reply with null or no rewards
        // has nothing to wait for and refreshes at once.
        if (!shown && !IsSingleCurrency(response.Rewards))
            AfterClaim();
    }

    /// <summary>The one kind of reward the display flies to the top bar rather than showing in its window.</summary>
    public static bool IsSingleCurrency(List<RewardData>? rewards) => rewards is [{ rewardType: "Currency" }];

    private void AfterClaim()
    {
        // The popup refreshes itself as well, because the claim may have been made while it was
        // open.
        if (Core.UI?.GetWindow<UpsellingOfferWindow>() is { IsVisible: true } popup)
            popup.Refresh();
        RefreshUpsellingPanel();
    }

    /// <summary>
    /// Progress comes from gems bought in the store, so the button leads to the gem packs. Nothing
    /// happens when there is no shop window.
    /// </summary>
    public void Recharge() => Core.UI?.GetWindow<ShopWindow>()?.FocusOnElement(ShopWindowSection.HardCurrency);

    public void ShowServerErrorWindow() => MoreUtils.ShowServerErrorWindow();

    /// <summary>
    /// Does nothing while the shop is not on screen, so callers in popups need no check of their
    /// own.
    /// </summary>
    public void FocusOnUpsellingOffer() => VisibleShop()?.FocusOnUpsellingOffer();

    /// <summary>One gem pack bought in the store counts towards the recharge; a purchase of several rewards does not.</summary>
    public void RefreshUpsellingPanelAfterGemsBought(List<RewardData> rewards, string source)
    {
        // A lone HC reward of 500 from the store adds 500. The same reward from another source, or
        // together with a second reward, adds nothing. The count test also keeps an empty or null
        // list from being indexed.
        if (source != "store" || rewards is not { Count: 1 } || rewards[0].name != "HC")
            return;
        Upselling?.AddGemsToRechargeLocal(rewards[0].count);
    }

    /// <summary>
    /// The id is the index of the pressed tile. A negative or too large id, or a reward other than
    /// a chest, is ignored.
    /// </summary>
    public void ShowChestInfo(int rewardId)
    {
        var contents = GetRewardsAsGameShopOfferContent();
        if (rewardId < 0 || rewardId >= contents.Count || contents[rewardId].Type != ContentType.Chest)
            return;
        if (ChestsUtils.GetChestData(contents[rewardId].Name) is not { } chest || chestInfo is not { IsAlive: true } info)
            return;
        // Opens at the tile that was pressed, or at the panel itself when no live tile has that
        // index.
        var at = rewardId < rewardsPanels.Count && rewardsPanels[rewardId] is { IsAlive: true } tile ? tile.Transform.Position : Transform.Position;
        info.Show(chest, at, "");
    }

    private static void HideWaiting()
    {
        // Looks the window up without asking for it to be loaded, since a window that does not
        // exist needs no hiding.
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
    }
}

/// <summary>One reward tile of the recharge panel.</summary>
public class UpsellingRewardPanel : Component
{
    public Image? bkg;
    public Image? rewardImage;
    public LocalizedTextLabel? amountLabel;

    public void SetPanel(GameShopOfferContent offerContent)
    {
        amountLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(offerContent.Amount));
        // Undoes the hiding done below for an unknown component, since the same tile is reused for
        // other rewards.
        SpecialOfferContentItems.Show(rewardImage?.GameObject, true);
        var sprites = SpritesProvider.Shared;
        switch (offerContent.Type)
        {
            case ContentType.Currency:
                // SC gets the coin picture and any other currency the gem picture, matching the
                // wording in FirstRewardText.
                SetSprite(rewardImage, sprites.GetCurrencyPacksSprite(offerContent.Name == "SC" ? "coins_0" : "gems_1"));
                SetSprite(bkg, sprites.GetUpsellingSprite("green"));
                break;
            case ContentType.Component:
                if (Core.GetService<ComponentsService>()?.GetComponent(offerContent.Name) is { } component)
                {
                    SetSprite(rewardImage, sprites.GetComponentSprite(component.Icon));
                    SetSprite(bkg, sprites.GetUpsellingSprite("rainbow"));
                }
                else
                {
                    // An unknown component has no icon, so the image is hidden instead of keeping
                    // the previous reward's picture. The reward's own name is then tried as the
                    // name of a background sprite.
                    SpecialOfferContentItems.Show(rewardImage?.GameObject, false);
                    SetSprite(bkg, sprites.GetUpsellingSprite(offerContent.Name));
                }
                break;
            case ContentType.Chest:
                if (ChestsUtils.GetChestData(offerContent.Name) is { } chest)
                    SetSprite(rewardImage, sprites.GetChestIconSprite(chest.icon));
                // Replaces the amount written at the top, so a chest tile reads 1 whatever its
                // count.
                amountLabel?.SetTextDirectly("1");
                SetSprite(bkg, sprites.GetUpsellingSprite("red"));
                break;
        }
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        // A sprite that was not found leaves the old one on the image rather than blanking it.
        if (image is { IsAlive: true } target && sprite is not null)
            target.Sprite = sprite;
    }
}
