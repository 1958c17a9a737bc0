/*
 * Shows one component's card, level count, statistics and rarity, and lets the player upgrade or
 * equip it from the inventory. The window looks the component up and hands it to the view, which
 * keeps it and can redraw everything from it through UpdateView. An upgrade sends the request to
 * the inventory service and starts the view's fade without waiting for a later reply; the fade's
 * middle step redraws this window and the choose-component window. The reply comes separately to
 * OnUpgrade, which does the mission and analytics work or closes both windows. Equipping follows
 * the same split, with an immediate redraw and OnEquip for the reply.
 */
using Configs;
using Inventory.UI.Controls;
using Items;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Sprites;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// One component in detail: its card, type and name, rarity ribbon, the number of levels, its statistics over the
/// maximum level's, and from the inventory the upgrade (copies and coins) and equip buttons with the next level's gain.
/// </summary>
[Serializable]
public class ComponentInfoWindowView : BaseWindowView
{
    public const string UpgradeMainSound = "upgrade_main";
    /// <summary>
    /// Together these times set the upgrade's course: the sound plays at 0.7 s, the refresh comes
    /// at 1.265 s, the fade is gone at 2.015 s and the particles stop at 2.265 s.
    /// </summary>
    public const float FadeInTime = 0.7f;
    public const float RefreshWait = 0.565f;
    public const float FadeOutTime = 0.75f;
    public const float ParticlesWait = 0.25f;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    public GameObject? buttonsSection;
    public ComponentButton? componentButton;
    public LocalizedTextLabel? maxLevelLabel;
    public LocalizedTextLabel? titleLabel;
    public LocalizedTextLabel? rarityLabel;
    public GameObject? showMaxStatsButton;
    public RectTransform? closeButtonTransform;
    public GameObject? upgradeButtonObject;
    public CustomButton? upgradeButton;
    public RectTransform? upgradeButtonTransform;
    public Image? upgradeButtonBg;
    public LocalizedTextLabel? upgradeLabel;
    public LocalizedTextLabel? upgradePriceLabel;
    public CustomButton? equipButton;
    public RectTransform? equipButtonTransform;
    public Image? equipButtonBg;
    public LocalizedTextLabel? equipLabel;
    public GameObject? equippedCheckmark;
    /// <summary>
    /// Active while the component can still be equipped and switched off once it is, the opposite
    /// of the checkmark.
    /// </summary>
    public List<ParticleSystem> equippedButtonParticles = new();
    public StatisticsView? statisticsView;
    public CanvasGroup? upgradeFadeCanvas;
    public Image? upgradeFade;
    public ParticleSystem? upgradeParticles;
    public ParticleSystem? upgradeSlidersParticles;
    public Color commonRarityRibbonTextColor = new(1f, 1f, 1f, 1f);
    public Color higherRarityRibbonTextColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Both sprite lists are indexed by rarity: common 0, rare 1, epic 2, legendary 3. An index
    /// past the end of a list leaves its images as they are.
    /// </summary>
    public List<Sprite> rarityRibbonSprites = new();
    public List<Sprite> rarityRibbonEndSprites = new();
    /// <summary>
    /// Needs at least three entries: the first two take the end sprite and the third takes the main
    /// ribbon sprite.
    /// </summary>
    public List<Image> ribbonImages = new();

    [NonSerialized] public ComponentData? currentComponentData;
    [NonSerialized] public OwnedItemData? currentOwnedItemData;
    /// <summary>
    /// When set, it wins over the inventory's data on every redraw; null makes each redraw read the
    /// inventory again, which is how a new level gets onto the card.
    /// </summary>
    [NonSerialized] public OwnedItemData? forcedOwnedItemData;
    [NonSerialized] public bool isInventory;
    [NonSerialized] public bool eventOnly;
    [NonSerialized] private IInventoryService? inventoryService;
    /// <summary>
    /// Set from the start of an upgrade until the fade-out is over; the short wait for the
    /// particles runs on after it is cleared.
    /// </summary>
    [NonSerialized] private Sequence? upgradeSequence;

    // The components without statistics logged so far: once each.
    private static readonly HashSet<string> WithoutStatistics = new(StringComparer.Ordinal);

    public Sequence? UpgradeSequence => upgradeSequence;

    public override void Initialize()
    {
        base.Initialize();
        inventoryService = Core.GetService<IInventoryService>();
        componentButton?.Initialize();
        statisticsView?.Initialize();
    }

    public override void Deinitialize()
    {
        inventoryService = null;
        base.Deinitialize();
    }

    /// <summary>
    /// The arguments are kept in fields because later redraws, such as the one in the middle of an
    /// upgrade, call UpdateView without any.
    /// </summary>
    public void Show(ComponentData componentData, bool isInventory, OwnedItemData? ownedItemData, bool eventOnly)
    {
        currentComponentData = componentData;
        this.isInventory = isInventory;
        forcedOwnedItemData = ownedItemData;
        this.eventOnly = eventOnly;
        UpdateView();
    }

    /// <summary>Card, levels, title, statistics, rarity and buttons, from the owned data given or the inventory's.</summary>
    public void UpdateView()
    {
        if (currentComponentData is not { } component)
            return;
        inventoryService ??= Core.GetService<IInventoryService>();
        currentOwnedItemData = forcedOwnedItemData ?? inventoryService?.GetOwnedItemData(component.ItemId);
        componentButton?.SetData(component, currentOwnedItemData, inventoryService?.IsItemEquipped(component.ItemId) ?? false, isInventory, false);
        // Levels count from 0, so a MaxLevel of 9 is shown as 10 levels.
        maxLevelLabel?.SetTextRawParams("maxLevel", (component.MaxLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        titleLabel?.SetTextDirectly(Translate(component.Type) + ": " + Translate(component.NameLocaleKey));
        UpdateStatistics();
        UpdateRarity(component.Rarity);
        UpdateButtons();
    }

    /// <summary>The bars at the owned level (0 when not owned) over the maximum level's; "?" for a component without statistics.</summary>
    public void UpdateStatistics()
    {
        if (currentComponentData is not { } component || statisticsView is not { IsAlive: true } stats)
            return;
        var data = component.GetStatisticsData(currentOwnedItemData?.level ?? 0);
        stats.statisticsData = data;
        stats.UpdateSliders(data, false);
        stats.ShowMaxSliders(component.GetStatisticsData(component.MaxLevel));
        // The question marks must come last, since they replace what the slider calls above have
        // just drawn.
        if (component.ItemStatsData is not null)
            return;
        // Add returns true only for an id not yet in the set, so repeated redraws do not fill the
        // log.
        if (WithoutStatistics.Add(component.ItemId))
            Log.Error($"[ComponentInfoWindow] The component '{component.ItemId}' has no statistics: its bars show '?'.");
        stats.UpdateSlidersWithQuestionMark();
    }

    public void ShowMaxStats()
    {
        if (currentComponentData is { } component)
            statisticsView?.UpdateSliders(component.GetStatisticsData(component.MaxLevel), true);
    }

    /// <summary>
    /// No earlier values are stored; redrawing from the owned level is what takes the bars back
    /// from the maximum.
    /// </summary>
    public void HideMaxStats() => UpdateStatistics();

    /// <summary>The fade, the sound, the refresh halfway, the bursts; the sequence is dropped when it ends.</summary>
    public void StartUpgradeSequence(Action upgradeCallback)
    {
        // An earlier run must stop first, or two fades would drive the same canvas alpha.
        upgradeSequence?.Kill();
        var sequence = Tweens.Sequence();
        if (upgradeFade is { IsAlive: true } fade)
            fade.GameObject.SetActive(true);
        SetFade(0f);
        sequence.Append(Tweens.Float(0f, 1f, FadeInTime, SetFade));
        sequence.AppendCallback(() => Core.GetService<IAudioService>()?.Play(UpgradeMainSound));
        sequence.AppendInterval(RefreshWait);
        // Runs while the fade is at full alpha, so the old values change to the new ones under it
        // and the fade-out then reveals the result.
        sequence.AppendCallback(() =>
        {
            upgradeCallback();
            upgradeParticles?.Play();
            upgradeSlidersParticles?.Play();
        });
        sequence.Append(Tweens.Float(1f, 0f, FadeOutTime, SetFade));
        sequence.AppendCallback(() =>
        {
            // Checked again because this runs seconds after the start, when the image may already
            // be destroyed.
            if (upgradeFade is { IsAlive: true } faded)
                faded.GameObject.SetActive(false);
            upgradeSequence = null;
        });
        sequence.AppendInterval(ParticlesWait);
        sequence.AppendCallback(() =>
        {
            upgradeParticles?.Stop();
            upgradeSlidersParticles?.Stop();
        });
        upgradeSequence = sequence;
    }

    private void SetFade(float alpha)
    {
        if (upgradeFadeCanvas is { IsAlive: true } group)
            group.Alpha = alpha;
    }

    private void UpdateRarity(string rarity)
    {
        if (rarityLabel is { IsAlive: true } label)
        {
            label.SetText((rarity ?? "").ToLowerInvariant());
            if (label.TextComponent is { } text)
                text.Color = SpritesProvider.Shared.GetRarityColor(SpritesProvider.GetRarityLevelFontColor(rarity ?? ""));
        }
        // "epic" gives 2 and picks the third sprite of each list. An unknown rarity gives -1 and
        // leaves the ribbon unchanged.
        var index = rarity switch { "common" => 0, "rare" => 1, "epic" => 2, "legendary" => 3, _ => -1 };
        if (index < 0 || ribbonImages.Count < 3)
            return;
        if (index < rarityRibbonEndSprites.Count)
            ribbonImages[0].Sprite = ribbonImages[1].Sprite = rarityRibbonEndSprites[index];
        if (index < rarityRibbonSprites.Count)
            ribbonImages[2].Sprite = rarityRibbonSprites[index];
    }

    private void UpdateButtons()
    {
        // Both conditions are needed: a component not owned, or one opened from outside the
        // inventory, shows no buttons. The gain is cleared then as well, or the one drawn for an
        // earlier component could stay on the bars.
        if (currentOwnedItemData is not null && isInventory)
        {
            buttonsSection?.SetActive(true);
            UpdateUpgradeButton();
            UpdateEquipButton();
            return;
        }
        buttonsSection?.SetActive(false);
        ClearLevelUp();
    }

    private void UpdateUpgradeButton()
    {
        var component = currentComponentData!;
        var owned = currentOwnedItemData!;
        // The list has one entry per level starting at 0, so with 10 entries level 9 is the last
        // and has no next entry to read. Starter components hide the button at every level.
        if (owned.level >= component.ItemUpgradeData.Count - 1 || component.UpgradeType == "starter")
        {
            upgradeButtonObject?.SetActive(false);
            ClearLevelUp();
            return;
        }
        // An entry holds the cost of reaching its own index: at level 2 the price comes from entry
        // 3.
        var entry = component.ItemUpgradeData[owned.level + 1];
        var enoughParts = owned.amount >= entry.itemsNeeded;
        upgradeButtonObject?.SetActive(true);
        // Only missing copies disable the button. Missing coins leave it clickable, because the
        // click is what opens the out-of-coins window.
        if (upgradeButton is { IsAlive: true } upgrade)
            upgrade.Interactable = enoughParts;
        if (upgradeButtonBg is { IsAlive: true } bg)
            bg.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(enoughParts ? "btn_green" : "btn_gray");
        upgradePriceLabel?.SetTextDirectly(NumbersUtility.GetFormattedNumber(entry.softCurrencyNeeded));
        var coins = Core.GetService<ICurrencyService>()?.SoftCurrency ?? 0;
        // With 10 of 10 copies and 50 coins against a price of 100 the text is red. With 9 of 10
        // copies it stays white, as the gray button already shows that the upgrade is blocked.
        var colour = enoughParts && coins < entry.softCurrencyNeeded ? Red : White;
        foreach (var label in new[] { upgradeLabel, upgradePriceLabel })
            if (label?.TextComponent is { } text)
                text.Color = colour;
        // The gain is previewed only when the copies suffice, whether or not the coins do.
        if (enoughParts)
            statisticsView?.UpdateLevelUpSliders(component.GetStatisticsData(owned.level + 1), true);
        else
            ClearLevelUp();
    }

    private void UpdateEquipButton()
    {
        var equipped = currentOwnedItemData is not null && (inventoryService?.IsItemEquipped(currentComponentData!.ItemId) ?? false);
        equipLabel?.SetText(equipped ? "equipped" : "equip");
        if (equipButtonBg is { IsAlive: true } bg)
            bg.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(equipped ? "btn_gray" : "btn_orange");
        if (equipButton is { IsAlive: true } equip)
            equip.Interactable = !equipped;
        equippedCheckmark?.SetActive(equipped);
        foreach (var particles in equippedButtonParticles)
            if (particles is { IsAlive: true })
                particles.GameObject.SetActive(!equipped);
    }

    /// <summary>
    /// Empty statistics passed with false stand for no gain.
    /// </summary>
    private void ClearLevelUp() => statisticsView?.UpdateLevelUpSliders(new EquipmentStatisticsData(), false);

    private static string Translate(string key) => new LocalizedEntry(key).GetTranslatedString();
}

/// <summary>
/// The component info popup: opened from a card, the choose-component window or a reward; from the inventory it
/// upgrades (animated at once, confirmed by the server) and equips. A failed reply closes it and the choose window.
/// </summary>
public class ComponentInfoWindow : BaseModalWindow<ComponentInfoWindowView>, Veltrane.UI.IBackRequestHandler
{
    private IInventoryService? inventoryService;
    private InventoryHelperService? inventoryHelperService;
    private ComponentsService? componentsService;
    private ComponentData? currentComponentData;
    /// <summary>
    /// Set by both Show overloads; OnUpgradeButton falls back on it when the inventory has no data
    /// for the component.
    /// </summary>
    private OwnedItemData? currentOwnedItemData;
    private ChooseComponentWindow? cachedChooseComponentWindow;

    public ComponentData? CurrentComponentData => currentComponentData;

    /// <summary>
    /// Keeps the window found until it is destroyed, then asks again. Reading this can load the
    /// window, so the failure paths, which only need to close an existing one, use GetWindow
    /// instead.
    /// </summary>
    private ChooseComponentWindow? chooseComponentWindow => cachedChooseComponentWindow is { IsAlive: true } cached ? cached : cachedChooseComponentWindow = Core.UI.GetOrLoadWindow<ChooseComponentWindow>();

    /// <summary>From a card or a reward: the owned data given; the component is not marked as seen.</summary>
    public void Show(string itemId, OwnedItemData? ownedItemData, bool isInventory, bool eventOnly)
    {
        if (Lookup(itemId) is not { } component)
            return;
        currentOwnedItemData = ownedItemData;
        Show();
        view?.Show(component, isInventory, ownedItemData, eventOnly);
    }

    /// <summary>From the choose-component window: the inventory's data; an owned component is marked as seen.</summary>
    public void Show(string itemId, bool isInventory)
    {
        if (Lookup(itemId) is not { } component)
            return;
        currentOwnedItemData = inventoryService?.GetOwnedItemData(itemId);
        Show();
        // Null is passed for the owned data, so the view reads the inventory itself on each redraw
        // instead of holding on to this moment's data.
        view?.Show(component, isInventory, null, false);
        if (currentOwnedItemData is not null)
            MarkComponentAsSeen(itemId);
    }

    public void OnUpgradeButton()
    {
        // The inventory's data comes first because the data given to Show may be older than the
        // last upgrade.
        if (currentComponentData is not { } component || (inventoryService?.GetOwnedItemData(component.ItemId) ?? currentOwnedItemData) is not { } owned)
            return;
        // Guards the index below: with 10 entries, level 9 gives 10 >= 10 and stops.
        if (owned.level + 1 >= component.ItemUpgradeData.Count)
            return;
        var entry = component.ItemUpgradeData[owned.level + 1];
        // Lacking coins leads to an offer, while lacking copies just ends the click further down.
        if ((Core.GetService<ICurrencyService>()?.SoftCurrency ?? 0) < entry.softCurrencyNeeded)
        {
            ShowOutOfSoftCurrency();
            return;
        }
        if (owned.amount < entry.itemsNeeded)
            return;
        // Catches a refusal that comes back before UpgradeItem returns, with no response object.
        // OnUpgrade has then already closed the window, so the animation must not start. A reply
        // that arrives later cannot change this check, and the animation is running by then.
        var refused = false;
        inventoryService?.UpgradeItem(component.ItemId, (success, response) =>
        {
            refused |= !success && response is null;
            OnUpgrade(success, response);
        }, true);
        if (!refused)
            view?.StartUpgradeSequence(OnUpgradeRefresh);
    }

    public void OnEquipButton()
    {
        if (currentComponentData is not { } component || inventoryService?.GetOwnedItemData(component.ItemId) is null || inventoryService.IsItemEquipped(component.ItemId))
            return;
        // The redraws below do not wait for OnEquip; they show whatever the inventory service
        // reports as equipped right after this call.
        inventoryService.ChangeEquippedItem(component.ItemId, OnEquip, true);
        view?.UpdateView();
        chooseComponentWindow?.RefreshView(false);
        if (componentsService?.GetComponent(component.ItemId) is { } equipped)
            inventoryHelperService?.EquipComponent(equipped, 0);
    }

    public void OnShowMaxStats() => view?.ShowMaxStats();

    public void OnHideMaxStats() => view?.HideMaxStats();

    public void ShowStatisticsInfoWindow() =>
        Core.UI.GetOrLoadWindow<ComponentStatisticsWindow>()?.Show(componentsService?.GetEquipmentStatistics(false) ?? new EquipmentStatisticsData());

    public void OnBackButton() => Hide();

    public void ProcessBackRequest() => OnBackButton();

    public RectTransform? GetEquipButton() => view?.equipButtonTransform;

    public RectTransform? GetUpgradeButton() => view?.upgradeButtonTransform;

    public RectTransform? GetCloseButton() => view?.closeButtonTransform;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        inventoryService = Core.GetService<IInventoryService>();
        inventoryHelperService = Core.GetService<InventoryHelperService>();
        componentsService = Core.GetService<ComponentsService>();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        inventoryService = null;
        componentsService = null;
        base.Deinitialize();
    }

    /// <summary>
    /// Also stores what it finds in currentComponentData, which the button handlers read. An
    /// unknown id stores null there, and both Show overloads then return without opening the
    /// window.
    /// </summary>
    private ComponentData? Lookup(string itemId)
    {
        componentsService ??= Core.GetService<ComponentsService>();
        currentComponentData = componentsService?.GetComponent(itemId);
        return currentComponentData;
    }

    /// <summary>
    /// Called from the middle of the upgrade sequence, not from the reply, so the grid and this
    /// window change together under the fade.
    /// </summary>
    private void OnUpgradeRefresh()
    {
        chooseComponentWindow?.RefreshView(true);
        view?.UpdateView();
    }

    /// <summary>
    /// Success redraws nothing here, since the sequence does that. Missions count the upgrade on
    /// any success, but the spending and the analytics need a response that carries the currency
    /// change.
    /// </summary>
    private void OnUpgrade(bool success, object? response)
    {
        if (success)
        {
            var missions = Core.GetService<IDailyMissionsService>();
            missions?.IncreaseMissionProgressLocally("UpgradeItem", 1, "");
            if (response is ItemUpgradeResponseData { modifyCurrencyResponse: { } payment } reply)
            {
                // The change is negative for a payment, so -300 counts as 300 spent; the amount is
                // capped at int.MaxValue before the cast.
                missions?.IncreaseMissionProgressLocally("SpendSC", (int)Math.Min(int.MaxValue, -payment.change), "");
                var analytics = Core.GetService<AnalyticsEventsWrapper>();
                var balance = Core.GetService<ICurrencyService>()?.GetCurrencyCount(payment.currencyCode) ?? 0;
                analytics?.CurrencyPayment(payment.currencyCode, -payment.change, "Upgrade", balance, 1, reply.itemId);
                // Reported counting from 1: a stored level of 3 is sent as 4.
                var level = (inventoryService?.GetOwnedItemData(reply.itemId)?.level ?? 0) + 1;
                analytics?.PartUpgraded(reply.itemId, currentComponentData?.Rarity ?? "", currentComponentData?.Type ?? "", level, -payment.change);
            }
            return;
        }
        // Both windows close, so neither keeps showing an upgrade that did not go through.
        HideWithoutTransition();
        if (Core.UI?.GetWindow<ChooseComponentWindow>() is { } choose)
            choose.HideWithoutTransition();
        if (response is ItemUpgradeResponseData failed)
        {
            Log.Error("[ComponentInfoWindow] Cant upgrade item: " + failed.itemId);
            return;
        }
        Log.ErrorFormat("[ComponentInfoWindow] Cant upgrade item: {0}", response?.ToString() ?? "");
        // A failure without any response is followed by the coin offer; one with a response is
        // only logged.
        if (response is null)
            ShowOutOfSoftCurrency();
    }

    private void OnEquip(bool success, object? response)
    {
        if (success)
        {
            Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally("ChangeEquipment", 1, "");
            return;
        }
        // The equipped state was drawn before this reply, so a failure closes both windows that
        // show it.
        HideWithoutTransition();
        if (Core.UI?.GetWindow<ChooseComponentWindow>() is { } choose)
            choose.HideWithoutTransition();
    }

    private void ShowOutOfSoftCurrency()
    {
        // The shortfall needs a next level to price, so nothing opens for a component that is
        // absent from the inventory or already at its last level.
        if (currentComponentData is not { } component || inventoryService?.GetOwnedItemData(component.ItemId) is not { } owned || owned.level + 1 >= component.ItemUpgradeData.Count)
            return;
        // A price of 500 with 320 coins asks for 180. If the coins already cover the price the
        // difference is negative and is passed as 0.
        var needed = component.ItemUpgradeData[owned.level + 1].softCurrencyNeeded - (Core.GetService<ICurrencyService>()?.SoftCurrency ?? 0);
        Core.UI.GetOrLoadWindow<OutOfSoftCurrencyWindow>()?.Show((int)Math.Clamp(needed, 0, int.MaxValue), () =>
        {
            // Redraws the buttons so that the price colour follows the new coin count, then
            // updates the counter in the top bar.
            view?.UpdateView();
            Core.UI?.GetWindow<MenuTopHud>()?.UpdateCounter(CurrencyDefinedStrings.SoftCurrency, false);
        });
    }

    private void MarkComponentAsSeen(string itemId)
    {
        // Comparing with false also stops when the service is missing and the result is null; only
        // a definite "not seen" goes on.
        if (componentsService?.WasItemSeen(itemId) != false)
            return;
        // Marked before the badge update and the save request, so that both work with the new
        // state.
        inventoryService?.MarkAsSeen(itemId);
        Core.UI?.GetWindow<MenuBottomHud>()?.UpdateComponentsNotifications(true, true);
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
    }
}
