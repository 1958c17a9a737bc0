/*
 * Runs the skillshot page: picks the tab, draws it through the view and tells the last skillshot's
 * result. OnWillShow chooses and draws the tab and sets a flag; the first page update then calls
 * CheckAndStartAnimation, which starts either the reward routine or the lose routine. Both
 * routines share one field, so a new one replaces the old. The reward routine blocks input while
 * it runs and ends by clearing the last-game flag and asking for a save. Play, ad and purchase
 * buttons go through SkillshotEntries, and a granted start hides the page and fires the request
 * for the match.
 */
using System.Collections;
using Ads.Services;
using Game.Match;
using Project;
using Project.Services;
using Runtime.Routines;
using Tarvik.Backend.Skillshot;
using UI.Skillshot;
using Veltrane;
using Veltrane.Localization;
using Tarvik.UI;
using Veltrane.Purchases;

namespace UI.Windows;

/// <summary>
/// The skillshot page: one mode's reward track on a premium and a free tab, the entries left, the cycle's time
/// left, and the buttons to play, to watch an ad for an entry and to buy entries. After a skillshot it focuses the
/// tab played, fills the bar, bounces a reward just won and opens the win or the lose window; while the backend
/// has not taken the last skillshot's report it shows neither, so the result comes once the server has it.
/// </summary>
public class SkillshotWindow : MenuPageWindow<SkillshotWindowView>
{
    public const string ProgressSound = "xp_loop";

    private InputBlockingService? inputBlockingService;
    private ArenasManagementService? arenasService;
    private ISkillshotService? skillshotService;
    private SkillshotConfig? skillshotConfig;
    private UserSaveDataService? userSaveDataService;
    private RewardedVideosProxyService? videoAdsService;
    /// <summary>
    /// Becomes true once both products have a price; until then OnPageUpdate asks the store again
    /// each frame.
    /// </summary>
    private bool wasInAppInitiated;
    private int tabIndex = 1;
    private int focusedIndexOnShow = 1;
    /// <summary>
    /// The running reward or lose routine, null when none runs. Both clear it at their end, and
    /// IsRewardAnimationRunning reads it.
    /// </summary>
    private Routine? addProgressEnumerator;
    private bool progressSoundPlaying;
    private bool pendingAnimationCheck;
    private Veltrane.Audio.ICoreAudioSource? progressSource;

    /// <summary>The analytics source sent with a start; the game sets none.</summary>
    public string Source = "";

    public int TabIndex => tabIndex;

    /// <summary>
    /// Compares with the configured premium index, so other code should ask this instead of testing
    /// tabIndex for 0.
    /// </summary>
    public bool IsPremiumTab => tabIndex == (skillshotConfig?.premiumTabIndex ?? 0);

    public bool IsRewardAnimationRunning => addProgressEnumerator is { IsDone: false };

    public bool ProgressSoundPlaying => progressSoundPlaying;

    public SkillshotWindowView? View => view;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        inputBlockingService = Core.GetService<InputBlockingService>();
        arenasService = Core.GetService<ArenasManagementService>();
        skillshotService = Core.GetService<ISkillshotService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        videoAdsService = Core.GetService<RewardedVideosProxyService>();
        skillshotConfig = skillshotService?.SkillshotConfig;
        focusedIndexOnShow = skillshotConfig?.focusedTabIndex ?? 1;
        // Matched by the removal in Deinitialize; a handler left behind would redraw a page that
        // is gone.
        if (skillshotService is not null)
            skillshotService.SkillshotUserDataRefreshed += SkillshotServiceOnCycleChanged;
        UpdateInAppPrice();
    }

    protected override void Deinitialize()
    {
        if (skillshotService is not null)
            skillshotService.SkillshotUserDataRefreshed -= SkillshotServiceOnCycleChanged;
        StopRoutine(addProgressEnumerator);
        addProgressEnumerator = null;
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // The config may not have been there in Initialize, so it is asked for again on each
        // opening until found.
        skillshotConfig ??= skillshotService?.SkillshotConfig;
        // Opening the page counts as having seen the unlock. The value is written just when it is
        // still false.
        if (skillshotService?.isSkillshotSeenUnlocked is { Value: false } seen)
            seen.Value = true;
        // TabToFocus reads focusedIndexOnShow, so the reset to the configured tab below has to
        // come after it. ChangeTab also has to precede the view's OnWillShow, which animates the
        // markers that the refresh has made active.
        ChangeTab(TabToFocus());
        focusedIndexOnShow = skillshotConfig?.focusedTabIndex ?? 1;
        view?.OnWillShow(IsPremiumTab);
        // The page's object is activated after this step; its routines start with its first frame shown.
        pendingAnimationCheck = true;
    }

    /// <summary>A pending reward's tab; else, after a skillshot, the tab played; else the configured one.</summary>
    public int TabToFocus()
    {
        var premiumIndex = skillshotConfig?.premiumTabIndex ?? 0;
        // A pending reward comes first, because its animation and win window belong to the tab it
        // was won on, whatever was played or configured.
        if (skillshotService?.SkillshotUserData?.pendingReward is { } pending)
            return pending.premium ? premiumIndex : 1;
        if (userSaveDataService?.IsLastGameSkillshot is { Value: true })
            return skillshotService?.lastSkillshotPremium?.Value == true ? premiumIndex : 1;
        return focusedIndexOnShow;
    }

    protected override void OnPageUpdate()
    {
        if (pendingAnimationCheck)
        {
            // Cleared before the call, so the check runs once per opening and not every frame.
            pendingAnimationCheck = false;
            CheckAndStartAnimation();
        }
        view?.OnUpdate();
        if (!wasInAppInitiated)
            UpdateInAppPrice();
    }

    public void ChangeTab(int index)
    {
        // Compared before the new index is stored. Choosing the tab already open gives false, so
        // the bar is not reset.
        var changed = index != tabIndex;
        tabIndex = index;
        // The view expects 0 for premium and anything else for free, whatever indices the config
        // uses.
        view?.ChangeTab(IsPremiumTab ? 0 : 1);
        RefreshWindow(changed);
    }

    public void RefreshWindow(bool resetSlider)
    {
        var arenaId = MatchRequests.SkillshotStake(IsPremiumTab).GetDefaultArena();
        var arena = arenasService?.GetArenaData(arenaId);
        // An unknown arena counts as downloaded, so the download button does not appear for a
        // scene that cannot be named. When arena is not null it came from arenasService, so the
        // service is not null either.
        view?.RefreshWindow(IsPremiumTab, resetSlider, arena?.SceneName ?? "", arena is null || arenasService!.IsArenaDownloaded(arena));
    }

    /// <summary>
    /// Resets the bar too, since a refresh can mean a new cycle with other claimed rewards.
    /// </summary>
    public void SkillshotServiceOnCycleChanged() => RefreshWindow(true);

    /// <summary>Claimed rewards or a pending one play the track's animation; after a skillshot that won nothing the lose window shows.</summary>
    public void CheckAndStartAnimation()
    {
        // Without user data nothing can be told, and the last-game flag stays set for a later
        // opening.
        if (view is null || skillshotService is not { SkillshotUserData: { } data })
            return;
        // The last skillshot's result waits for its report: neither window until the backend has it.
        if (userSaveDataService?.IsLastGameSkillshot is { Value: true } && SkillshotReports.IsLastReportWaiting())
            return;
        // Claimed rewards are taken for the focused tab, which TabToFocus has already pointed at
        // the last skillshot.
        var claimed = data.GetClaimedRewards(view.skillshotTypeForTab, IsPremiumTab);
        if (claimed.Count > 0 || data.pendingReward is not null)
        {
            // This branch also covers a miss when earlier rewards are claimed: the bar is filled
            // first and RewardAnimation opens the lose window itself.
            StartAnimationForReward(claimed, data.pendingReward);
            return;
        }
        if (userSaveDataService?.IsLastGameSkillshot is { Value: true })
        {
            StopRoutine(addProgressEnumerator);
            // Asks for a save before the lose window opens; the flag itself is cleared later, by
            // that window.
            ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
            addProgressEnumerator = StartRoutine(ShowLoseOnly());
        }
    }

    private void StartAnimationForReward(List<int> claimed, SkillshotReportScoreResponse? pending)
    {
        // The old routine is stopped before input is blocked, so two animations do not move the
        // same bar.
        StopRoutine(addProgressEnumerator);
        inputBlockingService?.BlockInput();
        addProgressEnumerator = StartRoutine(RewardAnimation(claimed, pending));
        // If the routine could not start, its closing UnblockInput would not run, so the block is
        // lifted here.
        if (addProgressEnumerator is null)
            inputBlockingService?.UnblockInput();
    }

    private IEnumerator ShowLoseOnly()
    {
        // Waits frame by frame while the loading screen covers the page, so the window does not
        // open behind it.
        while (LoadingActive())
            yield return null;
        Core.UI?.GetOrLoadWindow<SkillshotLoseWindow>()?.Show();
        addProgressEnumerator = null;
    }

    private IEnumerator RewardAnimation(List<int> claimed, SkillshotReportScoreResponse? pending)
    {
        // An animation with the tab's index is used if there is one, else the first; with an empty
        // list the routine goes on without a bar.
        var animation = view!.windowAnimations.ElementAtOrDefault(tabIndex) ?? view.windowAnimations.FirstOrDefault();
        animation?.Reset();
        while (LoadingActive())
            yield return null;
        // The bar runs to the pending reward if there is one, else to the highest claimed one.
        // Pending 2 with claimed 0 and 1 gives 2; claimed 0 and 1 alone give 1.
        var target = pending?.rewardIndex ?? (claimed.Count > 0 ? claimed.Max() : -1);
        animation?.Play(target, 0.25f, 0.8f, 0f, true);
        PlayProgressSound(true);
        yield return new WaitForSeconds(0.5f);
        PlayProgressSound(false);
        // The marker bounces just when the page shows the mode last played, since the index refers
        // to that mode's track.
        if (pending is not null && view.skillshotTypeForTab == skillshotService?.lastSkillshotMode?.Value)
        {
            yield return new WaitForSeconds(0.2f);
            view.Markers.ElementAtOrDefault(pending.rewardIndex)?.BounceImage();
            view.windowAnimations.FirstOrDefault()?.RewardClaimed(pending.rewardIndex, 1f);
            // Gives the bounce its time before the win window covers it. With a bounce the window
            // opens about 1.7 seconds after the bar starts: 0.5, 0.2 and 1.
            yield return new WaitForSeconds(1f);
        }
        if (pending is not null)
        {
            Core.UI?.GetOrLoadWindow<SkillshotWinWindow>()?.Show(pending.rewardIndex, pending.modeName, pending.premium);
        }
        else if (userSaveDataService?.IsLastGameSkillshot is { Value: true })
        {
            // Reached when the bar was filled for rewards claimed earlier while the last skillshot
            // itself won nothing.
            yield return new WaitForSeconds(0.2f);
            Core.UI?.GetOrLoadWindow<SkillshotLoseWindow>()?.Show();
        }
        // The result has now been told, so the flag is cleared before the save below is requested.
        // In the other order the save could keep the old flag and the result would be told again.
        if (userSaveDataService?.IsLastGameSkillshot is { } last)
            last.Value = false;
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent());
        // Pairs with the BlockInput in StartAnimationForReward; a new way out of this routine has
        // to lift the block as well.
        inputBlockingService?.UnblockInput();
        addProgressEnumerator = null;
    }

    private void PlayProgressSound(bool on)
    {
        // The flag follows the request, so it is true even when no audio service exists. The
        // source is kept so that the same sound can be stopped later.
        progressSoundPlaying = on;
        if (on)
            progressSource = Core.GetService<Veltrane.Audio.IAudioService>()?.Play(ProgressSound);
        else
        {
            progressSource?.Stop();
            progressSource = null;
        }
    }

    private static bool LoadingActive() => Core.UI?.GetWindow<Veltrane.UI.ILoadingWindow>() is Veltrane.UI.UIElement { IsHidden: false };

    public void PlaySkillShot()
    {
        if (view is null)
            return;
        // TryStart calls back with the mode when the entry may be used; until then the page stays
        // as it is.
        SkillshotEntries.TryStart(view.skillshotTypeForTab, IsPremiumTab, mode =>
        {
            // The page goes with the menu; the menu shows it again, with the result, after the match.
            HideWithoutTransition();
            ProjectEventBus.Instance?.Fire(new StartSkillshotRequestEvent { premium = mode.premium, modeName = mode.modeName, arenaId = mode.arenaId, eq = mode.forcedItems, source = Source });
        });
    }

    public void AdPlayClick() => PlaySkillShot();

    public void SingleIapPlayClick() => PlaySkillShot();

    /// <summary>
    /// The page is redrawn whatever the ad's outcome, and a granted entry starts the match at once.
    /// </summary>
    public void WatchVideo() => SkillshotEntries.WatchVideo(granted =>
    {
        RefreshWindow(false);
        if (granted)
            PlaySkillShot();
    });

    /// <summary>
    /// After a purchase the entries are redrawn without resetting the bar. TryUpdateInAppPrice is
    /// handed over too, so prices still missing can be filled in.
    /// </summary>
    public void OnBuyOneShotClick() => SkillshotEntries.Buy(skillshotConfig?.singleChargeIAP ?? "", () => RefreshWindow(false), TryUpdateInAppPrice);

    public void OnBuyShotPackClick() => SkillshotEntries.Buy(skillshotConfig?.packChargesIAP ?? "", () => RefreshWindow(false), TryUpdateInAppPrice);

    public void OnDownloadButton() => view?.OnDownloadButton(() => RefreshWindow(false));

    public void Exit() => Core.GetService<MenuPagesService>()?.SetPage(PopupWindowKeys.MainWindow);

    public void TryUpdateInAppPrice()
    {
        if (!wasInAppInitiated)
            UpdateInAppPrice();
    }

    /// <summary>The two buy labels from the store's products: "buy" until a price is known, whole-yen prices without ".00".</summary>
    public void UpdateInAppPrice()
    {
        if (skillshotConfig is not { } config)
            return;
        var store = Core.GetService<IInAppPurchasesService>();
        // A missing store gives null products, which SetPrice shows as having no price yet.
        var single = store?.GetProduct(config.singleChargeIAP);
        var pack = store?.GetProduct(config.packChargesIAP);
        SetPrice(view?.singlePriceBuyLabel, single);
        SetPrice(view?.packPriceBuyLabel, pack);
        // Both products must be ready. If just one has its price, that label is set and the asking
        // goes on.
        wasInAppInitiated = single is { Initialized: true } && pack is { Initialized: true };
    }

    private static void SetPrice(LocalizedTextLabel? label, IProduct? product)
    {
        if (label is null)
            return;
        // The price is read from an initialized product alone; otherwise "0" is passed along with
        // false. The result says whether the text is a localization key or a finished price, and
        // the two are set by different calls.
        var (isKey, text) = SkillshotEntries.PriceLabel(product?.Initialized == true, product?.Initialized == true ? product.Price : "0");
        if (isKey)
            label.Text.SetLocalizedStringKey(text);
        else
            label.Text.SetRawString(text);
    }

    public void ShowSetWindow()
    {
    }

    public void SetCamera()
    {
    }
}
