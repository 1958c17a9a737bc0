/*
 * Gathers the season's data from the services, flattens it into one list of rows and pushes that
 * to the view. RefreshSeason is the full rebuild, run at initialization and after a season change,
 * while RefreshRewards and RefreshTopBarInfo redraw from data already held. Update counts the
 * season down and, once time is up, sets calculatingRewards, which stops the countdown. A season
 * change is handled in two steps: OnSeasonResetHandler waits for the next battle pass data, then
 * OnSeasonReset rebuilds and clears the flag.
 */
using Project.Services;
using Utils;
using ProgressRoad;
using Runtime.Tweening;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Seasons;
using Tarvik.TexturesDownloader;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The battle pass: the season's track as a list of level rows (free and premium rewards, the repeatable reward at
/// the end), the level, experience and season time above it, the current-level marker with its buy-a-level button,
/// the season banner and the panel of the next special reward. It only reads the battle pass; claims and purchases
/// happen in the cells and popups it opens, which call back here to redraw.
/// </summary>
public class BattlePassWindow : BaseModalWindow<BattlePassWindowView>, IBattlePassWindow, Veltrane.UI.IBackRequestHandler
{
    public const string LogTag = "[ProgressRoadWindow] ";

    /// <summary>
    /// Name of the banner requested last; OnTextureLoaded drops textures with another name.
    /// </summary>
    private string bgFileName = "";
    private IBattlePassService? battlePassService;
    private ISeasonsService? seasonsService;
    private TexturesDownloaderService? texturesDownloaderService;
    /// <summary>
    /// One list instance, cleared and refilled in place, that the view and the special reward panel
    /// are also given.
    /// </summary>
    private readonly List<BattlePassRewardData> scrollableDataList = new();
    /// <summary>
    /// Set when tokens arrive while the window isn't visible; OnWillShow then does the postponed
    /// redraw and clears it.
    /// </summary>
    private bool needAfterTokensRefresh;
    /// <summary>
    /// True from the moment the season's time runs out until OnSeasonReset has rebuilt the window;
    /// Update skips the countdown meanwhile.
    /// </summary>
    private bool calculatingRewards;
    private bool firstWindowOpening = true;
    private BattlePassSeasonRewardsData? currentSeasonRewardsData;
    private Sequence? animSequence;

    /// <summary>Run at the end of every show while set; its subscriber removes itself.</summary>
    public Action? OnAfterWillShow;

    public IReadOnlyList<BattlePassRewardData> ScrollableDataList => scrollableDataList;

    public BattlePassWindowView? View => view;

    public string BgFileName => bgFileName;

    public bool CalculatingRewards => calculatingRewards;

    public void Show(bool openInfoWindow)
    {
        Show();
        if (openInfoWindow && Core.UI?.GetOrLoadWindow<BattlePassPremiumInfoWindow>() is { } premium)
        {
            premium.Show();
            premium.wasOpenedFromProgressWindow = true;
        }
    }

    public void FocusOn(BattlePassScrollFocusTypes whatToFocusOn, bool animate, float animSpeed) =>
        FocusOnIndex(FocusTarget(whatToFocusOn, battlePassService?.BattlePassUserData), animate, animSpeed);

    /// <summary>The row <see cref="FocusOn"/> scrolls to: the level, or an earlier reward still to claim on the track(s) asked for.</summary>
    public static int FocusTarget(BattlePassScrollFocusTypes whatToFocusOn, BattlePassUserData? user)
    {
        var level = Math.Max(0, user?.level ?? 0);
        // Counts from the last claimed entry: claims up to index 3 give 4, and no claims give -1 +
        // 1 = 0.
        var nextFree = 1 + (user?.claimedFreeRewards.FindLastIndex(c => c) ?? -1);
        var nextPremium = 1 + (user?.claimedPremiumRewards.FindLastIndex(c => c) ?? -1);
        // At level 6 with next free 4 and next premium 2, the free focus is 4, the premium focus
        // 2, and the lowest is 2 with the pass active but 4 without it. Math.Min with the level
        // keeps the target from passing the level reached.
        return whatToFocusOn switch
        {
            BattlePassScrollFocusTypes.FREE_REWARD => Math.Min(level, nextFree),
            BattlePassScrollFocusTypes.PREMIUM_REWARD => Math.Min(level, nextPremium),
            BattlePassScrollFocusTypes.LOWEST_POSSIBLE => Math.Min(level, user is { isPremiumActive: true } ? Math.Min(nextFree, nextPremium) : nextFree),
            _ => level,
        };
    }

    public void FocusOnIndex(int focusOnIndex, bool animate, float animSpeed) => view?.FocusOnIndex(focusOnIndex, animate, animSpeed);

    public void FocusOnCurrentLowest() => FocusOn(BattlePassScrollFocusTypes.LOWEST_POSSIBLE, false, -1f);

    /// <summary>
    /// Does nothing until both user and season data are present, so it can be called at any time
    /// after initialization.
    /// </summary>
    public void RefreshTopBarInfo()
    {
        if (battlePassService?.BattlePassUserData is not { } user || currentSeasonRewardsData is not { } season)
            return;
        var standardMax = battlePassService.IsStandardRewardsMaxLevelReached();
        var maxLevelReached = standardMax && !season.repeatableRewardEnabled;
        // Level 3 reads experienceNeeded[4], the entry of the next level. Past the standard levels
        // the repeatable reward's cost takes over if it is enabled, otherwise the bar is shown as
        // maxed. A next level outside the list gives 0, which the view draws as an empty bar.
        var needed = maxLevelReached ? 0
            : standardMax ? season.repeatableExperienceNeeded
            : user.level + 1 < season.experienceNeeded.Count ? season.experienceNeeded[user.level + 1] : 0;
        view?.SetTopBarInfo(user.level, user.experience, needed, maxLevelReached);
    }

    /// <summary>
    /// The marker goes last because its position is read from the rows that were just redrawn.
    /// </summary>
    public void RefreshRewards()
    {
        view?.RefreshRewards();
        view?.RecalculateElasticScroll();
        TrySetCurrentLevelIndicator();
    }

    public void RefreshReward(int index) => view?.RefreshReward(index);

    /// <summary>
    /// The order matters: the season data is fetched first because every later step reads it, the
    /// row list is filled before it goes to the view, and scrolling comes last because it needs the
    /// new rows.
    /// </summary>
    public void RefreshSeason()
    {
        if (battlePassService is null)
            return;
        currentSeasonRewardsData = battlePassService.GetCurrentSeasonRewardsData();
        DownloadBgFromRemote();
        PrepareRewardsData();
        RefreshTopBarInfo();
        SetSeasonInfoLabels();
        SetSeasonRewards();
        FocusOn(BattlePassScrollFocusTypes.LOWEST_POSSIBLE, false, -1f);
    }

    /// <summary>
    /// Redraws at once only if the window is on screen; otherwise leaves the work to the next
    /// OnWillShow.
    /// </summary>
    public void TryRefreshAfterTokensAdd()
    {
        if (IsActiveAndEnabled && IsVisible)
            RefreshAfterTokensAdd();
        else
            needAfterTokensRefresh = true;
    }

    public void RefreshAfterTokensAdd()
    {
        RefreshTopBarInfo();
        RefreshRewards();
    }

    /// <summary>
    /// Puts the marker on the row whose rewardIndex equals the user's level. It is hidden when that
    /// level is a repeatable one, when no active row matches, or when the standard levels are all
    /// reached.
    /// </summary>
    public void TrySetCurrentLevelIndicator()
    {
        if (battlePassService?.BattlePassUserData is not { } user || view is null)
            return;
        if (!battlePassService.IsRepeatableReward(user.level) && view.progressRoadRows.FirstOrDefault(r => r.currentData?.rewardIndex == user.level) is { } row)
        {
            var beforeMax = !battlePassService.IsStandardRewardsMaxLevelReached();
            // The same flag controls the marker and its buy button, so they appear and disappear
            // together.
            view.SetLevelIndicator(row.LevelIndicatorPosition, beforeMax, beforeMax);
        }
        else
        {
            view.SetLevelIndicator(System.Numerics.Vector3.Zero, false, false);
        }
    }

    public void PlayScrollAnimAfterPassBought()
    {
        // A second call replaces the pending scroll, so two delayed scrolls don't compete.
        if (animSequence is { IsActive: true })
            animSequence.Kill();
        animSequence = Tweens.Sequence().AppendInterval(1.5f).AppendCallback(() => FocusOn(BattlePassScrollFocusTypes.PREMIUM_REWARD, true, 3f));
    }

    public void OnCloseButton() => Hide();

    public void ProcessBackRequest() => Hide();

    public void OnUpgradeForGems() => Core.UI?.GetOrLoadWindow<SkipBattlePassWindow>()?.Show();

    public void OnPremiumPassButton()
    {
        if (Core.UI?.GetOrLoadWindow<BattlePassPremiumInfoWindow>() is not { } premium)
            return;
        premium.Show();
        premium.wasOpenedFromProgressWindow = true;
    }

    public void ShowNextSpecialReward()
    {
        if (view?.specialRewardPanel?.CurrentRewardInfo is { } info)
            FocusOnIndex(info.index, true, 0.85f);
    }

    /// <summary>
    /// The services must be fetched before RefreshSeason, which returns early without the battle
    /// pass service, and the view must be ready before it receives rows.
    /// </summary>
    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        battlePassService = Core.GetService<IBattlePassService>();
        seasonsService = Core.GetService<ISeasonsService>();
        texturesDownloaderService = Core.GetService<TexturesDownloaderService>();
        RefreshSeason();
        if (seasonsService is not null)
            seasonsService.SeasonChanged += OnSeasonResetHandler;
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
        if (seasonsService is not null)
            seasonsService.SeasonChanged -= OnSeasonResetHandler;
        // This subscription exists only between a season change and the data that follows, but the
        // window may be torn down in that gap. Removing a handler that isn't attached does
        // nothing.
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated -= OnSeasonReset;
        UnsubscribeTextures();
        if (animSequence is { IsActive: true })
            animSequence.Kill();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (needAfterTokensRefresh)
        {
            RefreshTopBarInfo();
            RefreshRewards();
            needAfterTokensRefresh = false;
        }
        view?.AddOnScrollValueChangeListeners();
        // Paired with the removal in OnHidden; without it each showing would add another handler.
        Focused += OnFocused;
        Unfocused += OnUnfocused;
    }

    protected override void OnShown()
    {
        base.OnShown();
        // RefreshSeason has already placed the marker during initialization; the first showing
        // places it again from the positions the rows have now.
        if (firstWindowOpening)
        {
            TrySetCurrentLevelIndicator();
            firstWindowOpening = false;
        }
        // Forced, because the scroll index may be unchanged since the last choice while rewards
        // were claimed in the meantime.
        view?.UpdateSpecialRewardPanel(true);
        OnAfterWillShow?.Invoke();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.RemoveOnScrollValueChangeListeners();
        Focused -= OnFocused;
        Unfocused -= OnUnfocused;
    }

    /// <summary>
    /// Runs the countdown every frame. Zero time left still counts as running; only a negative
    /// value switches to the calculating state.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (IsShowing)
            view?.RecalculateElasticScroll();
        if (calculatingRewards || seasonsService is null)
            return;
        var left = seasonsService.GetSeasonTimeLeft();
        if (left >= TimeSpan.Zero)
        {
            view?.SetSeasonTimeLeftLabel(NumbersUtility.GetFormattedTimeLeft(left, true), true);
            return;
        }
        calculatingRewards = true;
        // Passed as a key rather than finished text, hence the false. The flag set above makes
        // this branch run once per season end.
        view?.SetSeasonTimeLeftLabel("calculating", false);
        // Past the limit the season's reset takes trophies back, and the pass waits for the new season's data.
        if (seasonsService.GetSimpleSeasonsUserData().CurrentSeasonScore >= seasonsService.GetScoreLimit() && IsActiveAndEnabled && IsVisible)
            Hide();
    }

    private void OnFocused() => view?.SetWindowFocus(true);

    private void OnUnfocused() => view?.SetWindowFocus(false);

    private void PrepareRewardsData()
    {
        scrollableDataList.Clear();
        if (currentSeasonRewardsData is not { } season)
            return;
        // A row needs an entry from all three lists, so the shortest decides: 30 free, 30 premium
        // and 28 experience entries give 28 rows. The error is logged only when free rewards are
        // left out.
        var rows = Math.Min(season.freeRewards.Count, Math.Min(season.premiumRewards.Count, season.experienceNeeded.Count));
        if (rows < season.freeRewards.Count)
            Log.Error($"{LogTag}the season's premium rewards ({season.premiumRewards.Count}) or experience ({season.experienceNeeded.Count}) list is shorter than its {season.freeRewards.Count} free rewards; only {rows} rows are shown");
        for (var i = 0; i < rows; i++)
            scrollableDataList.Add(new BattlePassRewardData
            {
                normalReward = season.freeRewards[i], premiumReward = season.premiumRewards[i], rewardIndex = i, scrollIndex = i,
                ObscuredPointsRequired = season.experienceNeeded[i],
            });
        // The repeatable row follows the last standard one, so after 28 rows (0 to 27) its index
        // is 28. Both sides carry the same reward.
        if (season.repeatableRewardEnabled)
            scrollableDataList.Add(new BattlePassRewardData
            {
                normalReward = season.repeatableReward, premiumReward = season.repeatableReward, rewardIndex = rows, scrollIndex = rows,
                ObscuredPointsRequired = season.repeatableExperienceNeeded, isRepeatable = true,
            });
    }

    private void SetSeasonInfoLabels()
    {
        // The shown number is the season id shifted by the configured offset: id 12 with offset
        // -10 reads as 2. Either part counts as 0 when missing.
        var number = (seasonsService?.GetCurrentSeasonId() ?? 0) + (battlePassService?.BattlePassConfig?.seasonCounterOffset ?? 0);
        var season = Core.Localization?.GetString("season") ?? "season";
        view?.SetSeasonNumberLabel(season + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        view?.SetSeasonNameLabel(currentSeasonRewardsData?.LocaleName ?? "");
    }

    /// <summary>
    /// Rows are created first, since the scroll, the special panel and the marker all depend on
    /// them. The panel update is forced because RefreshSpecials has just replaced its candidates.
    /// </summary>
    private void SetSeasonRewards()
    {
        if (view is null)
            return;
        view.SetRewards(scrollableDataList);
        view.RecalculateElasticScroll();
        view.RefreshSpecials(battlePassService, scrollableDataList);
        view.UpdateSpecialRewardPanel(true);
        TrySetCurrentLevelIndicator();
    }

    /// <summary>
    /// Shows the loading panel while the banner is fetched. Without a season, a banner path or a
    /// download service, both the image and the loading panel stay off.
    /// </summary>
    private void DownloadBgFromRemote()
    {
        if (currentSeasonRewardsData is not { } season || string.IsNullOrEmpty(season.BannerRelativePath) || texturesDownloaderService is null)
        {
            view?.EnableSeasonBackgroundImage(false);
            view?.EnableSeasonLoadingPanel(false);
            return;
        }
        var path = SeasonAssets.Url(battlePassService?.BattlePassConfig?.seasonAssetsUrl) + season.BannerRelativePath;
        try
        {
            bgFileName = texturesDownloaderService.GetFileNameFromPath(path);
            // Removing the handlers first keeps a single subscription when a refresh starts a new
            // download before the last has finished. They are attached before LoadTexture so that
            // even an immediate answer is received.
            UnsubscribeTextures();
            texturesDownloaderService.TextureLoaded += OnTextureLoaded;
            texturesDownloaderService.TextureLoadFailed += OnTextureLoadFailed;
            view?.EnableSeasonBackgroundImage(false);
            view?.EnableSeasonLoadingPanel(true);
            texturesDownloaderService.LoadTexture(path, bgFileName, TexturesDownloaderService.TextureFileType.PNG);
        }
        catch (Exception e)
        {
            Log.Error(LogTag + "LoadBgFromRemote: " + path + " Exception: " + e.Message);
        }
    }

    private void OnTextureLoaded(string fileName, Runtime.Rendering.Texture2D texture)
    {
        // The event carries a file name and can report textures requested elsewhere, so only the
        // awaited banner is accepted, and only while the window still exists.
        if (!IsAlive || texture is null || fileName != bgFileName)
            return;
        UnsubscribeTextures();
        view?.EnableSeasonLoadingPanel(false);
        view?.EnableSeasonBackgroundImage(true);
        view?.SetSeasonBackgroundImage(texture);
    }

    private void OnTextureLoadFailed(string fileName)
    {
        UnsubscribeTextures();
        view?.EnableSeasonLoadingPanel(false);
        view?.EnableSeasonBackgroundImage(false);
        Log.Error(LogTag + "OnTextureLoadFailed " + fileName);
    }

    private void UnsubscribeTextures()
    {
        if (texturesDownloaderService is null)
            return;
        texturesDownloaderService.TextureLoaded -= OnTextureLoaded;
        texturesDownloaderService.TextureLoadFailed -= OnTextureLoadFailed;
    }

    // The new season's battle-pass data come after the season change: the refresh waits for them.
    private void OnSeasonResetHandler()
    {
        if (battlePassService is null)
            return;
        // Removing before adding keeps one subscription even if the season changes again before
        // the data arrive.
        battlePassService.BattlePassUserDataUpdated -= OnSeasonReset;
        battlePassService.BattlePassUserDataUpdated += OnSeasonReset;
    }

    /// <summary>
    /// Runs once per season change: it rebuilds this window, tells the related windows, lets the
    /// countdown resume and finally detaches itself, so ordinary user data updates don't trigger a
    /// full rebuild.
    /// </summary>
    private void OnSeasonReset(bool fromServer)
    {
        RefreshSeason();
        Core.UI?.GetWindow<BattlePassPremiumInfoWindow>()?.OnSeasonChange();
        Core.UI?.GetWindow<BattlePassAllRewardsWindow>()?.OnSeasonChange();
        Core.UI?.GetWindow<MainWindow>()?.BattlePassPanelRefresh(false);
        calculatingRewards = false;
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated -= OnSeasonReset;
    }
}
