/*
 * Keeps the shop's daily deal cards in step with the deals service and carries a deal from tap to
 * reward. The section view decides in OnWillShow and Update when the cards need refilling, and
 * RefreshCardsInShop gives each open card its slot index, with which the card fetches its own
 * data. An animated refresh fades the cards out, refills them in a callback and fades them in,
 * with changeCardSequence set until the end. A purchase starts in a card's TryBuy, goes to the
 * service directly or by way of a video, and in both cases ends in BuyDailyDealCallback.
 * Initialize must precede OnWillShow, since it fetches the services that method reads.
 */
using System.Globalization;
using Ads.Services;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyDeals;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Progression;
using UI.Sprites;
using UI.Widgets;
using Utils;
using Tarvik.UI;
using UI.Chests;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The daily deals' block: a row of cards the server draws every period, the countdown to the next ones, the re-roll
/// for a video once a period, and the slots past <see cref="startDealsCount"/> locked below an arena. The cards are
/// filled on the first showing and again, with their hide-and-show animation, when the venue changed, the period
/// ended, after a re-roll, or (without animation) on a timed refresh.
/// </summary>
public class ShopComponentsSectionView : BaseShopSectionView
{
    public const string RefreshPlacement = "refresh_components";
    /// <summary>
    /// The delay between the starts of neighbouring cards. It is shorter than CardFade, so the
    /// fades of adjacent cards overlap.
    /// </summary>
    public const float CardStep = 0.15f;
    public const float CardFade = 0.25f;

    public ComponentShopItem[] componentItems = [];
    public LocalizedTextLabel? nextComponentsTimeLabel;
    public Button? refreshComponentsForAdButton;
    public Graphic? refreshComponentsForAdRaycastObj;
    public Image? refreshComponentsForAdButtonBackground;
    /// <summary>
    /// Compared with the zero-based card index, so 3 opens cards 0, 1 and 2. OnWillShow replaces
    /// it, and the arena below, when the service has a configuration.
    /// </summary>
    public float startDealsCount = 3;
    public int arenaFromMoreDealsActive = 1;
    /// <summary>
    /// The open cards in slot order, rebuilt by each refill. The hide sequence therefore walks the
    /// old set of cards and the show sequence the new one.
    /// </summary>
    private readonly List<ShopButton> componentsButtonListToAnim = new();
    private IDailyDealsService? dailyDealsService;
    private IProgressionService? progressionService;
    private bool changeCardSequence;
    /// <summary>
    /// The time last written to the label; Update rewrites the text only when the remaining time
    /// differs from it in whole seconds.
    /// </summary>
    private TimeSpan lastComponentsRefreshTime;
    private bool cardsInitialized;
    /// <summary>
    /// The venue the cards were last drawn for. The refill reads this field and not the service, so
    /// it has to be updated before the cards are.
    /// </summary>
    private int cachedCurrentVenue;
    /// <summary>
    /// Set when an animated refresh starts and cleared once the time left is positive again. It
    /// outlasts changeCardSequence when the new period is late, and so stops Update from replaying
    /// the animation while the countdown stays at zero.
    /// </summary>
    private bool calculatingRefreshComponentsTime;
    private Sequence? showSequence;
    private Sequence? hideSequence;

    /// <summary>How many animated refreshes have started (a period's end plays one, not one a frame).</summary>
    public int AnimatedRefreshes { get; private set; }

    public bool ChangeCardSequence => changeCardSequence;

    public IReadOnlyList<ShopButton> ShownCards => componentsButtonListToAnim;

    public string CountdownText => nextComponentsTimeLabel is { IsAlive: true } label ? label.Text.Value : "";

    public bool CanReroll => refreshComponentsForAdButton is { IsAlive: true, Interactable: true };

    public override void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        base.Initialize(shopWindowView, shouldBeAvailable);
        dailyDealsService = Core.GetService<IDailyDealsService>();
        progressionService = Core.GetService<IProgressionService>();
        if (dailyDealsService is not null)
            dailyDealsService.DailyDealsUserDataUpdated += DailyDealsShopUpdated;
        refreshComponentsForAdButton?.OnClick.AddListener(RefreshComponentsForAdButtonClick);
    }

    /// <summary>
    /// Mirrors Initialize: the event and the click listener are both detached, so a closed section
    /// is not refilled by the service.
    /// </summary>
    public override void Deinitialize()
    {
        base.Deinitialize();
        if (dailyDealsService is not null)
            dailyDealsService.DailyDealsUserDataUpdated -= DailyDealsShopUpdated;
        refreshComponentsForAdButton?.OnClick.RemoveListener(RefreshComponentsForAdButtonClick);
    }

    /// <summary>
    /// Without a service the list is empty, which makes the next refill lock every card instead of
    /// failing.
    /// </summary>
    private List<DailyDealUserSlotData> Slots => dailyDealsService?.GetDailyDealUserSlots() ?? new List<DailyDealUserSlotData>();

    private TimeSpan TimeLeft => dailyDealsService?.GetDailyDealsResetTimeLeft() ?? TimeSpan.Zero;

    public override void OnWillShow()
    {
        if (!isAvailable)
            return;
        // The server refuses the slots its configuration keeps locked: the cards follow the same numbers.
        if (dailyDealsService?.Config is { } config)
            (startDealsCount, arenaFromMoreDealsActive) = (config.startDealsCount, config.arenaFromMoreDealsActive);
        var venue = progressionService?.GetCurrentVenueId() ?? 0;
        // The first showing fills the cards without animation; later ones touch them only if the
        // venue has changed, because that can open further slots.
        if (!cardsInitialized)
        {
            cachedCurrentVenue = venue;
            InitShopCards();
        }
        else if (venue != cachedCurrentVenue)
        {
            cachedCurrentVenue = venue;
            RefreshCardsInShopWithAnim(Slots, 0);
        }
    }

    /// <summary>
    /// Draws the countdown itself, because it also seeds lastComponentsRefreshTime: Update would
    /// see no difference and leave the label unwritten until the next second.
    /// </summary>
    public void InitShopCards()
    {
        cardsInitialized = true;
        lastComponentsRefreshTime = TimeLeft;
        ShowCountdown(lastComponentsRefreshTime);
        RefreshCardsInShop(Slots);
    }

    protected override void Update()
    {
        base.Update();
        if (!isAvailable || !isInitialized || dailyDealsService is null)
            return;
        var left = TimeLeft;
        if (!NumbersUtility.TimeSpanEqualToSeconds(left, lastComponentsRefreshTime))
        {
            ShowCountdown(left);
            lastComponentsRefreshTime = left;
        }
        // At zero the first frame starts one animated refresh, and the two flags hold back the
        // frames after it. When the next period brings a positive time, the flag is cleared and
        // the following end can trigger again. A re-roll or venue animation still running also
        // holds it back.
        if (left <= TimeSpan.Zero)
        {
            if (!calculatingRefreshComponentsTime && !changeCardSequence)
                RefreshCardsInShopWithAnim(Slots, 0);
        }
        else
            calculatingRefreshComponentsTime = false;
    }

    private void ShowCountdown(TimeSpan left)
    {
        if (nextComponentsTimeLabel is not { IsAlive: true } label)
            return;
        // Negative time is clamped before formatting. Zero, or an empty result from the formatter,
        // shows the "calculating" text instead of a countdown.
        var text = NumbersUtility.GetFormattedTimeLeft(left < TimeSpan.Zero ? TimeSpan.Zero : left, true);
        if (string.IsNullOrEmpty(text) || left <= TimeSpan.Zero)
            label.SetText("calculating");
        else
            label.SetTextRawParams("newDealsIn", text);
    }

    /// <summary>Whether card <paramref name="index"/> shows a deal: past the first slots only from the arena that opens them.</summary>
    public static bool SlotShown(int index, int slotCount, float startDealsCount, int venue, int arenaFromMoreDealsActive) =>
        index < slotCount && (startDealsCount > index || venue >= arenaFromMoreDealsActive);

    /// <summary>
    /// Refills in place. Only the length of the list is used here, to tell which cards have a slot;
    /// the contents are fetched by each card through its index.
    /// </summary>
    public void RefreshCardsInShop(List<DailyDealUserSlotData> slots)
    {
        componentsButtonListToAnim.Clear();
        for (var i = 0; i < componentItems.Length; i++)
        {
            var card = componentItems[i];
            if (card is not { IsAlive: true })
                continue;
            // With 5 slots, 3 starting deals and arena 1, venue 0 opens cards 0 to 2 and venue 1
            // opens 0 to 4. A card at index 5 stays locked at any venue, as it has no slot.
            if (SlotShown(i, slots.Count, startDealsCount, cachedCurrentVenue, arenaFromMoreDealsActive))
            {
                card.SetActive(true, 0);
                // The index doubles as the slot id the card later sends with a purchase, so the
                // order of componentItems has to follow the order of the server's slots.
                card.SetComponentData(i);
                componentsButtonListToAnim.Add(card);
            }
            else
                card.SetActive(false, arenaFromMoreDealsActive);
        }
        // One answer drives the button, its raycast target and its material, so it cannot look
        // available while refusing clicks.
        var canRefresh = dailyDealsService?.CanRefresh() == true;
        if (refreshComponentsForAdButton is { IsAlive: true } button)
            button.Interactable = canRefresh;
        if (refreshComponentsForAdRaycastObj is { IsAlive: true } target)
            target.RaycastTarget = canRefresh;
        if (refreshComponentsForAdButtonBackground is { IsAlive: true } background)
            background.Material = canRefresh ? SpritesProvider.Shared.FastUiMaterial : SpritesProvider.Shared.GrayscaleMaterial;
    }

    /// <summary>
    /// Fades out the current cards, refills them and fades the new ones in. Both flags are raised
    /// first, so that Update does not begin a second refresh meanwhile.
    /// </summary>
    public void RefreshCardsInShopWithAnim(List<DailyDealUserSlotData> slots, int startIndex)
    {
        AnimatedRefreshes++;
        changeCardSequence = true;
        calculatingRefreshComponentsTime = true;
        // A hide that is still running is finished first, so two sequences do not work on the same
        // cards at once.
        if (hideSequence is { IsActive: true } running)
            running.Complete(true);
        hideSequence = HideSequenceForShopButtons(componentsButtonListToAnim, startIndex);
        // Placed after the last fade: with 5 cards the last one starts at 0.6 and ends at 0.85,
        // and the callback comes at 1.0. With no open cards it comes at 0.25, so the refill still
        // takes place.
        hideSequence.InsertCallback(componentsButtonListToAnim.Count * CardStep + CardFade, () =>
        {
            RefreshCardsInShop(slots);
            // An earlier show has to reach its end before a new one is built, because the new one
            // takes each card's current height as its resting place; a card caught in mid-slide
            // would come to rest too high.
            if (showSequence is { IsActive: true } shown)
                shown.Complete(true);
            showSequence = ShowSequenceForShopButtons(componentsButtonListToAnim, startIndex);
            // Cleared at the end of the show and not of the hide, so the whole exchange counts as
            // one animation.
            showSequence.OnComplete(() => changeCardSequence = false);
            showSequence.Play();
        });
        hideSequence.Play();
    }

    /// <summary>
    /// Builds the fade-out without playing it. The delay comes from the position in the list, so
    /// with startIndex 2 the first fade begins at 0.3; cards without a living alpha group are
    /// passed over.
    /// </summary>
    public static Sequence HideSequenceForShopButtons(List<ShopButton> buttons, int startIndex)
    {
        var sequence = Tweens.Sequence();
        for (var i = Math.Min(buttons.Count, startIndex); i < buttons.Count; i++)
            if (buttons[i] is { IsAlive: true, alphaGroup: { IsAlive: true } group })
                sequence.Insert(i * CardStep, group.TweenFade(0f, CardFade).SetEase(Ease.InCubic));
        return sequence;
    }

    /// <summary>
    /// Builds the fade-in, but moves and blanks the cards at once, while building, so they do not
    /// flash at their final place before their turn comes.
    /// </summary>
    public static Sequence ShowSequenceForShopButtons(List<ShopButton> buttons, int startIndex)
    {
        var sequence = Tweens.Sequence();
        for (var i = Math.Max(0, startIndex); i < buttons.Count; i++)
        {
            if (buttons[i] is not { IsAlive: true } button)
                continue;
            // Moves the alpha group's transform when there is one; otherwise the whole button
            // slides in without a fade.
            var body = button.alphaGroup is { IsAlive: true } group ? group.Transform : button.Transform;
            // The resting height is read before the offset is added: a card at 20 is put at 120
            // and slides back to 20.
            var y = body.LocalPosition.Y;
            body.LocalPosition = body.LocalPosition with { Y = y + 100f };
            if (button.alphaGroup is { IsAlive: true } fade)
            {
                fade.Alpha = 0f;
                sequence.Insert(i * CardStep, fade.TweenFade(1f, CardFade).SetEase(Ease.OutCubic));
            }
            sequence.Insert(i * CardStep, body.TweenLocalMoveY(y, CardFade).SetEase(Ease.OutCubic));
        }
        return sequence;
    }

    public void RefreshComponentsForAdButtonClick()
    {
        if (Core.GetService<RewardedVideosProxyService>()?.TryShowRewardedVideo(RefreshPlacement, OnRewardedVideoWatched) != true)
            OnRewardedVideoWatched(AdvertisementResult.Finished);
    }

    /// <summary>
    /// Any result other than Finished ends here, leaving the cards and the re-roll as they were.
    /// </summary>
    public void OnRewardedVideoWatched(AdvertisementResult result)
    {
        if (result != AdvertisementResult.Finished || dailyDealsService is null)
            return;
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        dailyDealsService.RefreshDailyDeals(RefreshComponentsCallback);
    }

    /// <summary>
    /// Closes the waiting window on success and on failure alike, but redraws the cards only when
    /// the server has accepted the re-roll.
    /// </summary>
    public void RefreshComponentsCallback(bool success, object? reply)
    {
        // Counted locally only when the server counted it too.
        if (success)
            Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        if (success)
            RefreshCardsInShopWithAnim(Slots, 0);
    }

    /// <summary>Only a timed refresh refills the cards here; a bought card redraws itself after its rewards.</summary>
    public void DailyDealsShopUpdated(bool fromInterval)
    {
        // Before the first showing there is nothing to refill; InitShopCards will read the current
        // slots then.
        if (fromInterval && cardsInitialized)
            RefreshCardsInShop(Slots);
    }
}

/// <summary>
/// One daily deal: the component (or currency) of a slot with its rarity frame, the player's level and copies and the
/// progress to the next upgrade, bought for coins or gems or taken for a video; locked below the arena that opens it.
/// </summary>
public class ComponentShopItem : ShopButton
{
    public const string VideoPlacement = "daily_deal";
    /// <summary>
    /// The position of a name here is also its index in rarityFrames, so the two must keep the same
    /// order.
    /// </summary>
    public static readonly string[] Rarities = ["common", "rare", "epic", "legendary"];

    public Image? backgroundImage;
    public Image? iconImage;
    public LocalizedTextLabel? levelLabel;
    public GameObject? newComponentSticker;
    public Image? rarityFrameImage;
    public LocalizedTextLabel? rarityLabel;
    public LocalizedTextLabel? nextLevelLabel;
    public Slider? progressSlider;
    public GameObject? priceParent;
    public GameObject? freeParent;
    public GameObject? videoAdImage;
    public GameObject? cardBody;
    public GameObject? lockedCard;
    public LocalizedTextLabel? lockedLabel;
    public Sprite[] rarityFrames = [];
    public Sprite? softCurrencyIcon;
    public Sprite? hardCurrencyIcon;
    public Sprite? tokenIcon;
    private DailyDealUserSlotData? currentSlotData;
    /// <summary>
    /// Null until the card has been filled by slot index. Both ways of buying need it and stop
    /// without it.
    /// </summary>
    private int? dealSlotId;
    /// <summary>
    /// The graphics under cardBody, collected once on the first display update and switched
    /// together between the normal and the grey material.
    /// </summary>
    private readonly List<Graphic> images = new();
    private bool imagesCached;

    public string CurrentComponentID => currentSlotData?.rewardData?.name ?? "";

    /// <summary>
    /// A price below 1 marks a deal taken for a video; the same test picks the marks shown, the
    /// rule in CanBuy and the path in TryBuy.
    /// </summary>
    public bool IsComponentForAd => (currentSlotData?.price ?? 0) < 1;

    public DailyDealUserSlotData? SlotData => currentSlotData;

    /// <summary>The rarity whose frame the card shows; empty for a currency deal.</summary>
    public string ShownRarity { get; private set; } = "";

    public bool Locked => lockedCard is { IsAlive: true, ActiveSelf: true };

    /// <summary>
    /// Whether the deal can be taken now: allowed by the service and not Maxed. It is as fresh as
    /// the last UpdateDisplayValues, which is why TryBuy calls that first.
    /// </summary>
    public bool Active { get; private set; }

    public bool Maxed { get; private set; }

    private static IDailyDealsService? Deals => Core.GetService<IDailyDealsService>();

    private static IInventoryService? Inventory => Core.GetService<IInventoryService>();

    private bool IsItem => currentSlotData?.rewardData?.rewardType == Tarvik.Backend.DefinedStrings.RewardTypeItem;

    /// <summary>
    /// Swaps the card's body for its locked face. Arenas count from zero in the data and from one
    /// on the label, so arena 1 reads as "2"; the number is ignored for an open card.
    /// </summary>
    public void SetActive(bool itemEnabled, int arenaUnlock)
    {
        lockedCard?.SetActive(!itemEnabled);
        cardBody?.SetActive(itemEnabled);
        if (!itemEnabled)
            lockedLabel?.SetTextRawParams("unlockAtArena", (arenaUnlock + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void SetComponentData(int userDailyDealSlotId)
    {
        dealSlotId = userDailyDealSlotId;
        SetComponentData(Deals?.GetDailyDealUserSlot(userDailyDealSlotId), true);
    }

    /// <summary>
    /// With update false, or without reward data, only the stored slot changes and the card keeps
    /// the picture it had.
    /// </summary>
    public void SetComponentData(DailyDealUserSlotData? slotData, bool update)
    {
        currentSlotData = slotData;
        if (!update || slotData?.rewardData is not { } reward)
            return;
        countLabel?.SetTextDirectly("x" + NumbersUtility.GetFormattedNumber(reward.count));
        // An item whose component cannot be found takes the other branch too, and shows its raw
        // reward name with the token icon.
        if (IsItem && Core.GetService<ComponentsService>()?.GetComponent(reward.name) is { } component)
        {
            itemNameLabel?.SetText(component.NameLocaleKey);
            if (iconImage is { IsAlive: true } icon && SpritesProvider.Shared.GetComponentSprite(component.Icon) is { } sprite)
                icon.Sprite = sprite;
            if (backgroundImage is { IsAlive: true } background
                && SpritesProvider.Shared.GetCommonSpritesSprite(component.Rarity == "legendary" ? "legendary_component_bg" : "default_component_bg") is { } bg)
                background.Sprite = bg;
            UpdateBackground(component.Rarity);
        }
        else
        {
            // A currency, token or chest deal: its picture and name.
            itemNameLabel?.SetText(reward.name ?? "");
            if (iconImage is { IsAlive: true } icon && RewardIcon(reward) is { } sprite)
                icon.Sprite = sprite;
            // Clears what a component may have left on this reused card: its rarity, its frame and
            // its label, which UpdateBackground turns on again for the next component.
            ShownRarity = "";
            if (rarityFrameImage is { IsAlive: true } frame && rarityFrames.Length > 0)
                frame.Sprite = rarityFrames[0];
            rarityLabel?.GameObject.SetActive(false);
        }
        priceParent?.SetActive(slotData.price > 0);
        videoAdImage?.SetActive(slotData.price < 1);
        freeParent?.SetActive(slotData.price < 1);
        UpdateDisplayValues();
    }

    /// <summary>
    /// Every currency but the hard one gets the soft currency icon. A null result, as for an
    /// unknown chest, leaves the current picture in place.
    /// </summary>
    private Sprite? RewardIcon(RewardData reward) => reward.rewardType switch
    {
        Tarvik.Backend.DefinedStrings.RewardTypeChest => ChestsUtils.GetChestData(reward.name) is { } chest ? SpritesProvider.Shared.GetChestIconSprite(chest.icon) : null,
        Tarvik.Backend.DefinedStrings.RewardTypeCurrency => reward.name == CurrencyDefinedStrings.HardCurrency ? hardCurrencyIcon : softCurrencyIcon,
        _ => tokenIcon,
    };

    /// <summary>
    /// A rarity outside the known names changes nothing, so ShownRarity, frame and label keep their
    /// earlier state.
    /// </summary>
    public void UpdateBackground(string rarity)
    {
        var index = Array.IndexOf(Rarities, rarity);
        if (index < 0)
            return;
        ShownRarity = rarity;
        if (rarityFrameImage is { IsAlive: true } frame && index < rarityFrames.Length)
            frame.Sprite = rarityFrames[index];
        if (rarityLabel is { IsAlive: true } label)
        {
            label.GameObject.SetActive(true);
            label.SetText(rarity);
            if (label.TextComponent is { } text)
                text.Color = SpritesProvider.Shared.GetRarityColorByRarity(rarity);
        }
    }

    /// <summary>
    /// The player's items and balance may have changed while the card was disabled, so the values
    /// are worked out again; a card not yet filled has none to show.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (currentSlotData is not null)
            UpdateDisplayValues();
    }

    public bool CanBuy(DailyDealUserSlotData slot) => Deals is { } deals && (slot.price < 1 ? deals.CanWatchAdForDailyDeal(slot) : deals.CanBuyDailyDeal(slot));

    /// <summary>
    /// Redraws everything that depends on the player's state: price, availability, level and
    /// progress. It does not touch name, icon or rarity frame, so it can run after a purchase
    /// without a full refill.
    /// </summary>
    public void UpdateDisplayValues()
    {
        if (currentSlotData is not { } slot)
            return;
        // Inactive children are included, so stickers and marks that are hidden at this moment
        // also follow the grey material later.
        if (!imagesCached && cardBody is { IsAlive: true } body)
        {
            images.AddRange(body.GetComponentsInChildren<Graphic>(includeInactive: true));
            imagesCached = true;
        }
        var canBuy = CanBuy(slot);
        itemPriceLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(slot.price) + " " + SpritesProvider.Shared.GetInlineIconString(slot.currency ?? ""));
        var item = IsItem ? Inventory?.GetItemData(CurrentComponentID) : null;
        var owned = item is null ? null : Inventory?.GetOwnedItemData(item.itemId);
        var upgrades = item is null ? new List<ItemUpgradeData>() : Inventory?.GetItemUpgradeData(item) ?? new List<ItemUpgradeData>();
        // Levels count from zero: with 10 upgrade entries, level 9 is the last and level 8 can
        // still grow. An owned item with no upgrade entries counts as maxed; a deal that is not an
        // item does not.
        Maxed = owned is not null && owned.level + 1 >= upgrades.Count;
        Active = canBuy && !Maxed;
        var material = Active ? SpritesProvider.Shared.FastUiMaterial : SpritesProvider.Shared.GrayscaleMaterial;
        foreach (var graphic in images)
            if (graphic is { IsAlive: true })
                graphic.Material = material;
        // The rarity colour is replaced by white on an inactive card; UpdateBackground sets it
        // again at the next fill.
        if (!Active && rarityLabel?.TextComponent is { } rarityText)
            rarityText.Color = new Color(1f, 1f, 1f, 1f);
        if (alphaGroup is { IsAlive: true } group)
            group.Interactable = Active;
        newComponentSticker?.SetActive(IsItem && owned is null);
        levelLabel?.GameObject.SetActive(IsItem);
        nextLevelLabel?.GameObject.SetActive(IsItem);
        progressSlider?.GameObject.SetActive(IsItem);
        if (!IsItem)
            return;
        // A component not yet owned needs a single copy, hence "0/1" and an empty bar.
        if (owned is null)
        {
            levelLabel?.SetTextDirectly("0");
            nextLevelLabel?.SetTextDirectly("0/1");
            SetProgress(1, 0);
            return;
        }
        levelLabel?.SetTextDirectly((owned.level + 1).ToString(CultureInfo.InvariantCulture));
        // Returns before the lookup below, which would run past the end of the list. The label
        // then shows just the copies held, under a full bar.
        if (owned.level + 1 >= upgrades.Count)
        {
            nextLevelLabel?.SetTextDirectly(owned.amount.ToString("N0", CultureInfo.InvariantCulture));
            SetProgress(1, 1);
            return;
        }
        // The entry after the current level holds the cost of the next step: at level 2, shown as
        // 3, entry 3 is read. With 20 copies held and 50 needed the label says "20/50".
        var next = upgrades[owned.level + 1];
        nextLevelLabel?.SetTextDirectly(owned.amount.ToString("N0", CultureInfo.InvariantCulture) + "/" + next.itemsNeeded.ToString("N0", CultureInfo.InvariantCulture));
        // At least 1, so a step that needs no copies does not give the slider an empty range.
        SetProgress(Math.Max(1, next.itemsNeeded), owned.amount);
    }

    /// <summary>
    /// The maximum goes in first, so the value is not held to the previous card's range. Surplus
    /// copies are cut to a full bar: 70 of 50 becomes 50.
    /// </summary>
    private void SetProgress(float maximum, float value)
    {
        if (progressSlider is not { IsAlive: true } slider)
            return;
        slider.MaxValue = maximum;
        slider.Value = Math.Min(value, maximum);
    }

    /// <summary>
    /// Sends the deal to the service after a series of checks. A video deal branches off before the
    /// balance check, as there is nothing to pay.
    /// </summary>
    public override void TryBuy()
    {
        base.TryBuy();
        if (currentSlotData is not { } slot || string.IsNullOrEmpty(CurrentComponentID))
            return;
        // An item deal whose item the inventory does not know is not bought.
        if (IsItem && Inventory?.GetItemData(CurrentComponentID) is null)
            return;
        // Run again because the balance or the owned level may have changed since the card was
        // drawn; the Active read below comes from this call.
        UpdateDisplayValues();
        if (!Active)
            return;
        if (slot.price < 1)
        {
            if (dealSlotId is null)
                return;
            if (Core.GetService<RewardedVideosProxyService>()?.TryShowRewardedVideo(VideoPlacement, OnRewardedVideoWatched) != true)
                OnRewardedVideoWatched(AdvertisementResult.Finished);
            return;
        }
        // Checked locally before the server is asked; a missing currency service counts as a
        // balance of 0. Only a lack of hard currency opens a window, while any other shortage just
        // ends the attempt.
        if (!slot.IsFree() && (Core.GetService<ICurrencyService>()?.GetCurrencyCount(slot.currency ?? "") ?? 0) < slot.price)
        {
            if (slot.currency == CurrencyDefinedStrings.HardCurrency)
                Core.UI?.GetOrLoadWindow<OutOfHardCurrencyWindow>()?.Show();
            return;
        }
        if (dealSlotId is not { } slotId || Deals is not { } deals)
            return;
        ShowWaiting();
        deals.BuyDailyDeal(slotId, (success, reply) => BuyDailyDealCallback(success, reply as DailyDealBuyResponse));
    }

    /// <summary>
    /// The second half of a video deal: nothing is claimed unless the video finished and the card
    /// has a slot.
    /// </summary>
    public void OnRewardedVideoWatched(AdvertisementResult result)
    {
        if (result != AdvertisementResult.Finished || dealSlotId is not { } slotId || Deals is not { } deals)
            return;
        ShowWaiting();
        deals.VideoWatchedForDailyDeal(slotId, (success, reply) =>
        {
            // Counted locally only when the server counted it too.
            if (success)
                Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
            BuyDailyDealCallback(success, reply as DailyDealBuyResponse);
        });
    }

    /// <summary>
    /// Both kinds of purchase end here. A reply of another type arrives as null through the
    /// callers' cast and is handled like a failure: the card is redrawn and nothing is counted.
    /// </summary>
    public void BuyDailyDealCallback(bool success, DailyDealBuyResponse? response)
    {
        HideWaiting();
        if (!success || response is null)
        {
            UpdateDisplayValues();
            return;
        }
        Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally("AnyDeal", 1, "dailyDeal");
        // Only a negative change is a payment, so a deal without a charge is not reported. The
        // sign is turned for the report: a change of -120 is sent as 120.
        if (response.modifyCurrencyResponse is { change: < 0 } change)
        {
            var balance = Core.GetService<ICurrencyService>()?.GetCurrencyCount(change.currencyCode ?? "") ?? 0;
            Core.GetService<AnalyticsEventsWrapper>()?.CurrencyPayment(change.currencyCode ?? "", -change.change, "shop", balance, 1, CurrentComponentID);
        }
        // Stored before the redraw, so that CanBuy judges the slot as the server left it after the
        // purchase.
        if (response.newRewards is { } slot)
            currentSlotData = slot;
        // When the animation starts, its callback does the redraw; when it does not, the card is
        // redrawn here so it still reflects the purchase.
        if (!MoreUtils.ShowRewardsAnimation(response.rewards, null, System.Numerics.Vector3.Zero, _ => UpdateDisplayValues()))
            UpdateDisplayValues();
    }
}
