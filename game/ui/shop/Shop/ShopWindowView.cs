/*
 * Finds the shop's blocks among the children of the scroll content, decides which of them get a
 * tab, and moves the scroll to a block or an offer. Two lists with matching indexes, the
 * rectangles and their sections, serve both the tabs and the scrolling. The layout components are
 * on while blocks are measured and off the rest of the time, so a block that changes its
 * visibility has to ask the page for a rebuild. A focus by index waits for the next ScrollFocus
 * call to be measured, while a focus on an offer sets its target directly. The section classes
 * share a base that keeps a reference to the page for those rebuilds.
 */
using Ads.Services;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using UI.Widgets;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The shop page's controls: one vertical scroll of blocks (one a kind of merchandise), the tab row listing the blocks
/// worth showing, and the smooth scroll to a block asked for. The set of laid-out blocks is cached once.
/// </summary>
[Serializable]
public class ShopWindowView : MenuPageView
{
    public ContentSizeFitter? sizeFitter;
    public VerticalLayoutGroup? contentLayout;
    public ScrollRectWithThreshold? pageScroll;
    public ShopTabController? shopTabController;
    public ShopRemoveAdsSectionView? removeAdsSection;
    public ShopSpecialOffersSectionView? specialOffersSection;
    public ShopHardCurrencySectionView? hardCurrencySection;
    public ShopSoftCurrencySectionView? softCurrencySection;
    public ShopChestsSectionView? chestsSection;
    public ShopLuckyWheelSectionView? luckyWheelSection;
    public ShopComponentsSectionView? componentsSection;
    public ShopPremiumPassSectionView? premiumPassSection;

    /// <summary>
    /// Runs parallel to containersSections: the block at an index here has its section at the same
    /// index there. CacheContainers replaces both lists together, and they must not be changed
    /// separately.
    /// </summary>
    private List<RectTransform> containers = new();
    private List<ShopWindowSection> containersSections = new();
    /// <summary>
    /// One list instance, refilled in place by RefreshEnabledSections and handed to the tab
    /// controller by reference.
    /// </summary>
    private readonly List<ShopWindowSection> enabledShopSections = new();
    /// <summary>
    /// The target for the scroll's VerticalNormalizedPosition, not a distance in pixels.
    /// </summary>
    private float focusPosition;
    /// <summary>
    /// An index into containers, as GetSectionScrollIndex returns it, not the value of a section.
    /// </summary>
    private int focusContainerId;
    /// <summary>
    /// True while the scroll is moving to a known target. willFocus is the step before it: a block
    /// was asked for, but its position has not been measured yet.
    /// </summary>
    private bool focusing;
    private bool willFocus;
    public float focusSpeed = ShopFocus.MaxSpeed;
    /// <summary>
    /// SmoothDamp reads and updates this between frames. It returns to 0 for each new focus, so the
    /// speed of an earlier movement does not carry over.
    /// </summary>
    private float focusVelocity;
    private bool isInitialize;
    /// <summary>
    /// Stays false when the scroll content was missing, so the next method that needs the lists
    /// tries again. Deinitialize leaves it set.
    /// </summary>
    private bool containersCached;
    private UserSaveDataService? userSaveDataService;

    public IReadOnlyList<ShopWindowSection> ContainersSections => containersSections;

    public IReadOnlyList<ShopWindowSection> EnabledShopSections => enabledShopSections;

    public IReadOnlyList<RectTransform> Containers => containers;

    public bool Focusing => focusing;

    public bool WillFocus => willFocus;

    public float FocusPosition => focusPosition;

    public int FocusContainerId => focusContainerId;

    /// <summary>
    /// The order in which sections are initialized and deinitialized, which need not be their order
    /// on the page. Entries may be null, so the loops check IsAlive first.
    /// </summary>
    private IEnumerable<BaseShopSectionView?> Sections =>
        [removeAdsSection, specialOffersSection, chestsSection, luckyWheelSection, softCurrencySection, hardCurrencySection, componentsSection, premiumPassSection];

    public override void Initialize()
    {
        if (isInitialize)
            return;
        base.Initialize();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        // Caching reads the layout children whether they are active or not, so a block hidden
        // later keeps its place in the lists.
        CacheContainers();
        InitializeSections();
        pageScroll?.CacheHandlers();
        shopTabController?.Initialize();
        isInitialize = true;
    }

    /// <summary>
    /// Clears the flag so that Initialize can run in full again, which also caches the containers
    /// anew.
    /// </summary>
    public override void Deinitialize()
    {
        base.Deinitialize();
        DeinitializeSections();
        isInitialize = false;
    }

    /// <summary>
    /// Sections update first, since their visibility can change here; the tabs follow.
    /// </summary>
    public void OnWillShow()
    {
        removeAdsSection?.OnWillShow();
        specialOffersSection?.OnWillShow();
        chestsSection?.Refresh();
        luckyWheelSection?.OnWillShow();
        componentsSection?.OnWillShow();
        premiumPassSection?.OnWillShow();
        RefreshTabControllerLayout();
        // Has to come after the sections: a ShowBlock call in one of them ends in RebuildLayout,
        // which switches the layout off again, and OnShown needs it on.
        EnableContentLayoutGroup(true);
    }

    public void OnShown()
    {
        // The blocks are laid out once on showing, not every frame.
        if (contentLayout is { IsAlive: true } layout && layout.RectTransform is { } content)
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // With the layout off, later size changes have no effect on the page until RebuildLayout
        // or the next showing.
        EnableContentLayoutGroup(false);
    }

    /// <summary>
    /// Records the request without measuring. The position is worked out on the next ScrollFocus
    /// call, so blocks laid out in between are taken into account.
    /// </summary>
    public void FocusOnElement(int containerId)
    {
        focusContainerId = containerId;
        willFocus = true;
    }

    /// <summary>
    /// Gives -1 when the page has no such section or the containers could not be cached, so callers
    /// should check before using it as an index.
    /// </summary>
    public int GetSectionScrollIndex(ShopWindowSection section)
    {
        if (!containersCached)
            CacheContainers();
        return containersSections.IndexOf(section);
    }

    /// <summary>Once a frame: a focus asked for turns into a target, then the scroll moves towards it until it arrives or the player drags.</summary>
    public void ScrollFocus(float deltaTime)
    {
        // The frame that measures the target does not move the scroll; the movement starts on the
        // next call.
        if (willFocus)
        {
            SetFocus();
            return;
        }
        if (!focusing || pageScroll is not { IsAlive: true } scroll)
            return;
        // The player's drag wins: the focus is dropped, not paused, and does not resume when the
        // drag ends.
        if (scroll.IsDragging || scroll.Dragging)
        {
            focusing = false;
            return;
        }
        var current = scroll.VerticalNormalizedPosition;
        var next = ShopFocus.SmoothDamp(current, focusPosition, ref focusVelocity, ShopFocus.SmoothTime, focusSpeed, deltaTime);
        scroll.VerticalNormalizedPosition = next;
        // Clears the scroll's own inertia, which would otherwise go on moving the page during the
        // focus.
        scroll.Velocity = System.Numerics.Vector2.Zero;
        // Arrival is judged with a tolerance, because a damped movement gets ever closer without
        // having to land exactly on the target. The scroll stays where this step left it.
        if (MathF.Abs(next - focusPosition) < ShopFocus.Arrived)
            focusing = false;
    }

    public void SetFocus()
    {
        focusing = true;
        willFocus = false;
        focusVelocity = 0f;
        // Dead and inactive containers keep their entries, so focusContainerId still points at the
        // right block. For blocks of 300, a destroyed one, and 200, the lists are 300, 0, 200 and
        // true, false, true, and index 2 still means the third block.
        var heights = new List<float>(containers.Count);
        var active = new List<bool>(containers.Count);
        foreach (var container in containers)
        {
            var alive = container is { IsAlive: true };
            heights.Add(alive ? container.Rect.Height : 0f);
            active.Add(alive && container.GameObject.ActiveSelf);
        }
        var padding = contentLayout?.Padding;
        var viewport = pageScroll?.ViewRect.Rect.Height ?? 0f;
        focusPosition = ShopFocus.Position(heights, active, focusContainerId, padding?.Top ?? 0, padding?.Bottom ?? 0, contentLayout?.Spacing ?? 0f, viewport);
    }

    public void RebuildLayout()
    {
        // The rebuild has to run between these two switches: the layout group must be on to place
        // the blocks, and goes off afterwards to spare the page the work on later frames.
        EnableContentLayoutGroup(true);
        if (contentLayout is { IsAlive: true } layout)
            LayoutRebuilder.ForceRebuildLayoutImmediate(layout.RectTransform);
        EnableContentLayoutGroup(false);
    }

    /// <summary>
    /// The fitter and the layout group are switched together: one sizes the content and the other
    /// places the blocks, so leaving one on would let them disagree.
    /// </summary>
    public void EnableContentLayoutGroup(bool enabled)
    {
        if (sizeFitter is { IsAlive: true } fitter)
            fitter.Enabled = enabled;
        if (contentLayout is { IsAlive: true } layout)
            layout.Enabled = enabled;
    }

    /// <summary>The laid-out children of the scroll content, in order, with the section each carries.</summary>
    public void CacheContainers()
    {
        // Without live content the old lists and the unset flag stay as they are, so a later call
        // can try again.
        if (pageScroll?.Content is not { IsAlive: true } content)
            return;
        // New lists are made instead of clearing the old ones. The tab controller keeps the
        // earlier instances until SetContainers hands it the new ones.
        containers = new List<RectTransform>();
        containersSections = new List<ShopWindowSection>();
        foreach (var child in content.Children)
        {
            // Children that ignore the layout take no room in the column, so they would spoil the
            // positions added up from the block heights.
            if (child.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true })
                continue;
            if (child is not RectTransform rect || child.GameObject.GetComponent<BaseShopSectionView>() is not { } section)
                continue;
            // Both adds belong together, since they keep the two lists at matching indexes.
            containers.Add(rect);
            containersSections.Add(section.shopWindowSection);
        }
        containersCached = true;
    }

    public void RefreshTabControllerLayout()
    {
        if (!containersCached)
            CacheContainers();
        // The enabled list must be refilled before it is passed on, because the controller sets
        // its tabs straight away from what it holds.
        RefreshEnabledSections();
        shopTabController?.SetContainers(enabledShopSections, pageScroll, containers, containersSections);
    }

    /// <summary>The sections the tabs list: every laid-out one but those with nothing to show the player now.</summary>
    public void RefreshEnabledSections()
    {
        enabledShopSections.Clear();
        enabledShopSections.AddRange(containersSections);
        // The service is looked up here as well, so the tabs can be refreshed before Initialize
        // has run.
        var saves = userSaveDataService ??= Core.GetService<UserSaveDataService>();
        var upselling = Core.GetService<IUpsellingService>();
        var offersPresent = saves?.CanShowSpecialOffers() == true
                            && (Core.GetService<ISpecialOffersService>()?.GetCurrentOffers(true, true)?.Count ?? 0) > 0;
        var played = saves?.PlayedMatchesInTotal ?? 0;
        // Decides whether the offers tab stays when there are no offers. With 3 matches played and
        // 5 needed, it goes. With 8 played, it stays while recharge rewards are left to claim, and
        // goes once they are all claimed or the service is missing.
        if (played < (upselling?.GetMatchesCountForPopup() ?? 0))
        {
            if (!offersPresent)
                enabledShopSections.Remove(ShopWindowSection.SpecialOffers);
        }
        else if (!offersPresent && (upselling?.AllRewardsClaimed() ?? true))
            enabledShopSections.Remove(ShopWindowSection.SpecialOffers);
        // The pass tab goes when the save data does not allow the battle pass button, or when the
        // premium is already active and there is nothing left to sell.
        if (saves?.CanShowBattlePassButton(0) != true || Core.GetService<IBattlePassService>()?.BattlePassUserData is { isPremiumActive: true })
            enabledShopSections.Remove(ShopWindowSection.PremiumPass);
        // A missing interstitials service counts as no ads, so the tab to remove them is dropped
        // as well.
        if (Core.GetService<IInterstitialsProxyService>()?.IsInterstitialsEnabled() != true)
            enabledShopSections.Remove(ShopWindowSection.RemoveAds);
    }

    public void InitializeSections()
    {
        foreach (var section in Sections)
            if (section is { IsAlive: true })
                section.Initialize(this, true);
    }

    public void DeinitializeSections()
    {
        foreach (var section in Sections)
            if (section is { IsAlive: true })
                section.Deinitialize();
    }

    /// <summary>Scrolls to the card of the offer <paramref name="offerId"/> (to the top of the page without one).</summary>
    public void FocusSpecialOffer(string offerId) => FocusOn(specialOffersSection is { IsAlive: true } section ? section.GetOfferOffset(offerId) : 0f);

    /// <summary>
    /// The section works out the position itself; without a live section the target is 0.
    /// </summary>
    public void FocusOnUpsellingOffer() => FocusOn(specialOffersSection is { IsAlive: true } section ? section.GetUpsellingOfferOffset() : 0f);

    public void UpdateOffersList()
    {
        if (specialOffersSection is { IsAlive: true } section)
            section.UpdateOffersList();
    }

    /// <summary>
    /// Used when the position is already known. It cancels a pending FocusOnElement request, which
    /// would otherwise replace this target on the next frame. The clamp turns 1.2 into 1 and -0.1
    /// into 0.
    /// </summary>
    private void FocusOn(float position)
    {
        focusing = true;
        willFocus = false;
        focusVelocity = 0f;
        focusPosition = Math.Clamp(position, 0f, 1f);
    }
}

/// <summary>The base of every block of the shop page: which section it is, and the object shown or hidden with it.</summary>
public class BaseShopSectionView : Component
{
    public ShopWindowSection shopWindowSection;
    /// <summary>
    /// Optional outer object. IsShown and ShowBlock use the component's own object when it is null,
    /// while Initialize switches only this one.
    /// </summary>
    public GameObject? parent;
    /// <summary>
    /// Null until Initialize, and until then ShowBlock changes visibility without a new layout.
    /// </summary>
    protected ShopWindowView? windowView;
    protected bool isAvailable;
    protected bool isInitialized;

    public bool IsAvailable => isAvailable;

    public bool IsShown => (parent ?? GameObject) is { IsAlive: true, ActiveSelf: true };

    public virtual void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        windowView = shopWindowView;
        isInitialized = true;
        isAvailable = shouldBeAvailable;
        parent?.SetActive(shouldBeAvailable);
    }

    public virtual void Deinitialize() => isInitialized = false;

    public virtual void OnWillShow()
    {
    }

    public virtual void OnWillHide()
    {
    }

    public virtual void OnEnabled()
    {
    }

    /// <summary>Shows or hides the block; the page re-lays out when that changed what it shows.</summary>
    protected void ShowBlock(bool shown)
    {
        var target = parent ?? GameObject;
        // An unchanged state returns early, which spares the page a forced rebuild.
        if (target.ActiveSelf == shown)
            return;
        target.SetActive(shown);
        // The page's layout is normally off once shown, so without this call the hidden block
        // would leave a gap or the shown one would overlap its neighbours.
        windowView?.RebuildLayout();
    }
}

/// <summary>Chests sold for gems.</summary>
public class ShopChestsSectionView : BaseShopSectionView
{
    public List<ChestShopItem> chests = new();

    public void Refresh()
    {
        foreach (var chest in chests)
            if (chest is { IsAlive: true })
                chest.RefreshChest();
    }
}

/// <summary>Coin packs sold for gems: one button a pack, as many as both have.</summary>
public class ShopSoftCurrencySectionView : BaseShopSectionView
{
    public List<ShopItemForHard> softCurrencyButtons = new();

    public override void Initialize(ShopWindowView shopWindowView, bool shouldBeAvailable)
    {
        base.Initialize(shopWindowView, shouldBeAvailable);
        var packs = Core.GetService<ICurrencyService>()?.GetSoftCurrencyPacks() ?? new List<SoftCurrencyPackData>();
        // Stops at the shorter list. Six packs with four buttons fill the first four; three packs
        // with four buttons leave the last button as the layout set it.
        for (var i = 0; i < packs.Count && i < softCurrencyButtons.Count; i++)
            softCurrencyButtons[i].Initialize(packs[i].itemId, packs[i].price, packs[i].amount);
    }
}

/// <summary>Gem packs for real money; each item prices and sells itself.</summary>
public class ShopHardCurrencySectionView : BaseShopSectionView
{
    public List<ShopItem> hardCurrencyButtons = new();
}

/// <summary>The tab row: a tab a section, shown while its section is listed.</summary>
public class ShopTabController : Component
{
    private IBattlePassService? battlePassService;
    public List<ShopTab> shopTabs = new();
    private readonly List<ShopTab> activeTabs = new();
    private List<ShopWindowSection> enabledShopSections = new();
    private List<RectTransform> containers = new();
    private List<ShopWindowSection> containersSections = new();

    public IReadOnlyList<ShopTab> ActiveTabs => activeTabs;

    public void Initialize()
    {
    }

    /// <summary>
    /// Keeps the given lists by reference, without copying. A later change to their contents does
    /// not alter the tabs until FillActiveTabs runs again.
    /// </summary>
    public void SetContainers(List<ShopWindowSection> enabledSections, ScrollRectWithThreshold? pageScroll, List<RectTransform> containerList, List<ShopWindowSection> sections)
    {
        enabledShopSections = enabledSections;
        containers = containerList;
        containersSections = sections;
        FillActiveTabs(enabledSections);
    }

    public void FillActiveTabs(List<ShopWindowSection> enabledSections)
    {
        // The result follows the order of shopTabs, not that of the sections. An empty section
        // list hides all live tabs.
        activeTabs.Clear();
        foreach (var tab in shopTabs)
        {
            if (tab is not { IsAlive: true })
                continue;
            var shown = enabledSections.Contains(tab.ShopWindowSection);
            tab.SetActive(shown);
            if (shown)
                activeTabs.Add(tab);
        }
    }

    /// <summary>With the premium owned, the battle-pass tab leads to the battle pass; its window comes with the battle-pass screens.</summary>
    public void OnBattlePassShopTabClick()
    {
        // Looked up on the first click and kept. Without the service or an active premium the
        // click does nothing here.
        battlePassService ??= Core.GetService<IBattlePassService>();
        if (battlePassService?.BattlePassUserData is not { isPremiumActive: true })
            return;
        if (GameWindows.Get<IBattlePassWindow>(PopupWindowKeys.BattlePassWindow) is not { } window)
            return;
        window.Show(false);
        window.FocusOn(BattlePassScrollFocusTypes.LOWEST_POSSIBLE, false, -1f);
    }
}

/// <summary>One tab of the row; its click (set in the layout) focuses its section.</summary>
public class ShopTab : Component
{
    /// <summary>
    /// Compared with the enabled sections to decide whether the tab is shown, so it must match the
    /// value on the block it stands for.
    /// </summary>
    public ShopWindowSection shopWindowSection;

    public ShopWindowSection ShopWindowSection => shopWindowSection;

    public void SetActive(bool enabled) => GameObject.SetActive(enabled);
}
