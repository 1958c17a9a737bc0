/*
 * Runs the menu's home page: its buttons, its camera framing and the flights of newly gained
 * rewards. Initialize fetches the services and subscribes to mission and reward events; OnWillShow
 * then refreshes the buttons, places the camera and builds the rewards sequence. That sequence
 * blocks input while it plays, and EndRewardsSequence unblocks it and queues the popup command.
 * OnPlayPressed goes through its checks in order and reaches StartGame only when none of them
 * opens a window. Services and view parts may be missing, and the affected step then falls back to
 * a default or is skipped.
 */
using System.Numerics;
using Project;
using Project.Commands;
using Project.Services;
using Runtime.Tweening;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.League;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.TrophyRoad;
using Tarvik.Systems.Commands;
using Tarvik.UI;
using UI.Sprites;
using UI.Widgets;
using Veltrane;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The menu's home page, from which matches start. Showing it frames the arena with the menu camera, refreshes
/// its buttons and, when battle-pass experience or trophies grew since they were last shown, flies them from the
/// Play button to their buttons with input blocked; Play runs the pre-match checks, then asks for a matchmade match.
/// </summary>
public class MainWindow : MenuPageWindow<MainWindowView>
{
    /// <summary>
    /// Seconds the trophy flight waits when a battle-pass flight starts the same sequence.
    /// </summary>
    public const float TrophiesDelay = 1f;
    public const float SpeedUpTimeScale = 5f;
    public const float LeagueEndNearSeconds = 179f;

    private MainCameraController? mainCamera;
    private CameraConfig? cameraConfig;
    /// <summary>
    /// Stays null until an arena and the camera config are both found; PlaceCamera does nothing
    /// until then.
    /// </summary>
    private CameraConfigurationData? cameraConfigData;
    private List<AnimatedCameraConfigurationData>? animatedCameraConfigurationData;
    private LoadedArenaDataHolder? arenaDataHolder;
    private IBackendService? backendService;
    private ITrophiesService? trophiesService;
    private ITrophyRoadService? trophyRoadService;
    private IProgressionService? progressionService;
    private IBattlePassService? battlePassService;
    private IDailyMissionsService? dailyMissionsService;
    private UserSaveDataService? userSaveDataService;
    private InputBlockingService? inputBlockingService;
    private GameControlsService? gameControlsService;
    private Sequence? rewardsAfterMatchSequence;
    private bool afterLoaderShow;

    /// <summary>True from <see cref="Show(bool)"/> with true until the page has started to show.</summary>
    public bool AfterLoaderShow => afterLoaderShow;

    /// <summary>The rewards-after-match animation while it runs.</summary>
    public Sequence? RewardsAfterMatchSequence => rewardsAfterMatchSequence;

    public MainWindowView? View => view;

    /// <summary>Shows the page; true when it comes right after a loading, which places the camera at once.</summary>
    public void Show(bool afterLoader)
    {
        // Set before the base Show because OnWillShow reads the flag to choose between a camera
        // cut and a move.
        afterLoaderShow = afterLoader;
        Show();
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        // Must run before the subscriptions below, which test the service fields for null.
        FetchServices();
        if (dailyMissionsService is not null)
            dailyMissionsService.DailyMissionsUserDataUpdated += RefreshDailyMissionsButton;
        if (backendService is not null)
            backendService.RewardsReceived += BackendServiceOnRewardsReceived;
        BattlePassIndicatorRefresh(withAnim: true, canUpdateTimer: false, delay: 0f);
        RefreshDailyMissionsButton();
    }

    protected override void Deinitialize()
    {
        // The handlers come off before the view is deinitialized, since a mission update refreshes
        // a button on that view.
        if (dailyMissionsService is not null)
            dailyMissionsService.DailyMissionsUserDataUpdated -= RefreshDailyMissionsButton;
        if (backendService is not null)
            backendService.RewardsReceived -= BackendServiceOnRewardsReceived;
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.EmbeddedSquareOnWillShow();
        // Has to come before PlaceCamera, which needs the framing fetched here.
        FetchReferences();
        // The button appears only if its window can be opened: HasTemplate keeps a button without
        // a window off the page.
        view?.LeaderboardsButtonEnable((userSaveDataService?.CanShowLeaderboardsButton() ?? false) && HasTemplate(MainWindowKeys.LeaderboardsWindow));
        view?.EnableIncentivesRewardsButton(userSaveDataService?.CanShowFreeRewards() ?? false);
        view?.UpdateSpecialOffers(true);
        RefreshDailyMissionsButton();
        view?.EnableChangeCollisionButton((gameControlsService?.Config?.ChangeBallsCollisionsEnabled ?? false)
            && (userSaveDataService?.CanShowChangeCollisonsButton() ?? false) && HasTemplate(MainWindowKeys.EnableBallCollisionWindow));
        PlaceCamera();
        TryPlayRewardsSequence();
        // Cleared once the camera is placed, so a later plain Show moves the camera instead of
        // cutting.
        afterLoaderShow = false;
    }

    protected override void OnPageUpdate()
    {
        // The release is read from the device: the UI's input is blocked while the animation runs.
        if (IsVisible && rewardsAfterMatchSequence is { IsActive: true } running && Engine.Input.GetMouseButtonUp(0))
            running.TimeScale = SpeedUpTimeScale;
    }

    /// <summary>Play: a pending league-week or season end first, the league ending soon, then the tokens a match costs.</summary>
    public void OnPlayPressed()
    {
        var popups = Core.GetService<PopupQueueService>();
        // The season is checked only when no league week has ended. Either popup ends this press;
        // its hidden callback looks for the next one but does not start a match.
        if (popups is not null && (popups.CheckLeagueEnded(WeekEndedWindowOnHidden) || popups.CheckSeasonEnded(WeekEndedWindowOnHidden)))
            return;
        // No league data reads 0 s: no week ends then, and an ended week is the first check's popup.
        var remaining = Core.GetService<ILeagueService>()?.GetRemainingTimeInS() ?? 0;
        // With 179 s left the warning opens; with 180 s or 0 s the press goes on to the tokens. It
        // also goes on when the leagues button is not available yet or the warning window cannot
        // be had.
        if (remaining > 0 && remaining <= LeagueEndNearSeconds && (userSaveDataService?.CanShowLeaguesButton() ?? false)
            && GameWindows.Get<ILeagueEndNearWindow>(MainWindowKeys.LeagueEndNearWindow) is { } leagueEndNear)
        {
            leagueEndNear.Show();
            return;
        }
        var tokens = battlePassService?.BattlePassUserData?.tokens ?? 0;
        var cost = progressionService?.GetRewardFromMatch("battlePassTokens", 0) ?? 0;
        // With 3 tokens and a cost of 5 the play-for-ad window opens. With 5 tokens, or when that
        // window cannot be had, the match starts. Missing services read as 0 tokens against a cost
        // of 0, which starts it too.
        if (tokens >= cost || GameWindows.Get<IPlayForAdWindow>(MainWindowKeys.PlayForAdWindow) is not { } playForAd)
        {
            StartGame();
            return;
        }
        playForAd.Show();
    }

    /// <summary>Hides the change-avatar hint and asks the project systems for a matchmade match.</summary>
    public void StartGame()
    {
        Core.UI?.GetWindow<MenuTopHud>()?.View?.UpdateChangeAvatarInfo(false);
        // Only raises the request; the matchmaking itself is up to whoever listens on the bus.
        ProjectEventBus.Instance?.Fire(new StartStandardMatchmakingRequestEvent());
    }

    /// <summary>After the league-week window closes, the season end; Play must be pressed again to play.</summary>
    public static void WeekEndedWindowOnHidden(IWindow window)
    {
        // Passes itself on as the callback, so another popup opened here comes back through the
        // same checks when it hides. The season is looked at only once no league week is pending.
        if (Core.GetService<PopupQueueService>() is { } popups && !popups.CheckLeagueEnded(WeekEndedWindowOnHidden))
            popups.CheckSeasonEnded(WeekEndedWindowOnHidden);
    }

    /// <summary>A pending season end first; else the battle-pass window on the lowest reward still to collect.</summary>
    public void BattlePassButton()
    {
        // Comparing with true lets a missing popup service through to the battle-pass window.
        if (Core.GetService<PopupQueueService>()?.CheckSeasonEnded(WeekEndedWindowOnHidden) == true)
            return;
        if (GameWindows.Get<IBattlePassWindow>(PopupWindowKeys.BattlePassWindow) is not { } window)
            return;
        window.Show(openInfoWindow: false);
        // Called after Show, so the focus applies to the window just opened, and it jumps there
        // without animation.
        window.FocusOn(BattlePassScrollFocusTypes.LOWEST_POSSIBLE, animate: false, animSpeed: -1f);
    }

    public void LeaderboardsButton()
    {
        // The same two checks as Play, in the same order, so the rankings do not open over an
        // ended week or season.
        var popups = Core.GetService<PopupQueueService>();
        if (popups is not null && (popups.CheckLeagueEnded(WeekEndedWindowOnHidden) || popups.CheckSeasonEnded(WeekEndedWindowOnHidden)))
            return;
        GameWindows.Get<ILeaderboardsWindow>(MainWindowKeys.LeaderboardsWindow)?.Show(RankingType.League, tierInfo: false);
    }

    public void IncentivesRewardsButton() =>
        GameWindows.Get<IIncentivesRewardWindow>(PopupWindowKeys.IncentivesRewardWindow)?.Show(IncentivesRewardWindowState.Free, loginGift: false);

    public void ShowDailyMissions() => GameWindows.Get<IDailyMissionsWindow>(MainWindowKeys.DailyMissionsWindow)?.Show();

    public void OnGameModePressed() => GameWindows.Get<IEnableBallCollisionWindow>(MainWindowKeys.EnableBallCollisionWindow)?.Show();

    public Sequence? BattlePassIndicatorRefresh(bool withAnim, bool canUpdateTimer, float delay) => view?.BattlePassIndicatorRefresh(withAnim, canUpdateTimer, delay);

    public Sequence? BattlePassPanelRefresh(bool withAnim) => view?.BattlePassPanelRefresh(withAnim);

    public Sequence? TrophyRoadButtonRefresh(bool withAnim) => view?.TrophyRoadButtonRefresh(withAnim);

    public void UpdateIncentivesRewardsButton() => view?.UpdateIncentivesRewardsButton();

    public void OnCameraSwitch()
    {
        // The points are filled in with the arena's framing; until then the switch does nothing.
        if (animatedCameraConfigurationData is { } points)
            (mainCamera ?? MainCameraController.Instance)?.SetCameraAnimationThroughPoints(points);
    }

    public void KillCameraSequence() => (mainCamera ?? MainCameraController.Instance)?.KillCameraSequence();

    /// <summary>Queues the command that runs the popup queue.</summary>
    public void TriggerTryShowPopupCommand(bool afterInitialLoading)
    {
        if (ProjectEventBus.Instance is { } bus)
            bus.Fire(new CommandPushToQueueEvent { Command = new MenuTryShowPopupCommand(bus, afterInitialLoading), Priority = CommandPriority.Normal });
    }

    /// <summary>The button shows while the missions are unlocked; its badge counts finished missions and a ready weekly reward.</summary>
    public void RefreshDailyMissionsButton()
    {
        var unlocked = (userSaveDataService?.CanShowDailyMissionsButton() ?? false) && HasTemplate(MainWindowKeys.DailyMissionsWindow);
        view?.DailyMissionsButtonEnable(unlocked);
        // A locked button needs no background or badge, so both keep their last state.
        if (!unlocked)
            return;
        var count = DailyMissionsBadge(dailyMissionsService);
        // A count of 0 asks for "background_normal", and 1 or more for "background_completed".
        view?.DailyMissionsSetBackgroundButton(SpritesProvider.Instance?.GetDailyMissionsSprite("background" + (count > 0 ? "_completed" : "_normal")));
        view?.DailyMissionsRefreshNotification(count);
    }

    /// <summary>Finished, unclaimed missions with a known definition, plus one for a weekly reward ready to claim.</summary>
    public static int DailyMissionsBadge(IDailyMissionsService? missions)
    {
        if (missions?.UserData is not { } data)
            return 0;
        // Progress equal to the target counts as finished. A mission at 5 of 5 counts, one at 4 of
        // 5 does not, nor does one already collected or one whose definition is unknown.
        var finished = data.dailyMissionsProgress.Count(p => p is { unlocked: true, rewardCollected: false }
            && missions.GetMissionData(p.missionId, false) is { } mission && p.progressCounter >= mission.taskTargetCount);
        var weekly = missions.Config?.weeklyRewardsList ?? new List<DailyMissionsWeeklyRewardData>();
        var ready = 0;
        for (var i = 0; i < data.collectedWeeklyRewards.Length; i++)
        {
            // The two lists are matched by index, and the Count test covers a config with fewer
            // rewards than the player's flags. With 50 tokens, needs of 20, 40 and 100 and the
            // first collected, the second is ready.
            if (i < weekly.Count && data.collectedWeeklyTokens >= weekly[i].requiredTokens && !data.collectedWeeklyRewards[i])
            {
                // Several ready rewards still add only one to the badge, so the search stops at
                // the first.
                ready = 1;
                break;
            }
        }
        return finished + ready;
    }

    /// <summary>When the daily-missions window starts to hide: the battle-pass experience its rewards gave flies to the battle-pass button.</summary>
    public void TryPlayDailyRewardsAnimation()
    {
        // The gain has to be read before AfterBattlePassSequenceBuilt marks the experience as
        // seen; afterwards there would be nothing to fly.
        if (GainedBattlePassExperience() is not { } gained || view is null)
            return;
        var sequence = Tweens.Sequence();
        var from = view.GetDailyMissionsButton() is { } missions ? ParticlesCanvas.OnScreen(missions) : Vector3.Zero;
        if (ParticlesCanvas.Instance?.BattlePassTokens is { IsAlive: true } particles && view.GetBattlePassButton() is { IsAlive: true } target)
            sequence.Join(particles.GetSequence(from, gained, 0f, target.Transform));
        sequence.AppendCallback(() => MatchPresentationSound("crown_gain"));
        if (BattlePassPanelRefresh(true) is { } panel)
            sequence.Append(panel);
        AfterBattlePassSequenceBuilt();
        // Paired with the unblock on completion. This sequence is not kept in
        // rewardsAfterMatchSequence, so releasing the mouse button does not speed it up.
        inputBlockingService?.BlockInput();
        sequence.OnComplete(() => inputBlockingService?.UnblockInput());
    }

    /// <summary>Item rewards count as progress of the "CollectItems" missions.</summary>
    public void BackendServiceOnRewardsReceived(List<RewardData> rewards, string source)
    {
        // Sums item counts, not reward entries: two "Item" rewards of 2 and 3 add 5, and other
        // reward types add nothing. A null list counts 0.
        var items = rewards?.Where(r => r?.rewardType == "Item").Sum(r => r.count) ?? 0;
        if (items > 0)
            dailyMissionsService?.IncreaseMissionProgressLocally("CollectItems", items, "");
    }

    /// <summary>The battle-pass experience gained since last shown, across a level wrap; null when none.</summary>
    public int? GainedBattlePassExperience()
    {
        if (battlePassService is not { BattlePassUserData: { } data, LastSeenBattlePassExperience: { } lastSeen } battlePass || lastSeen.Value == data.experience)
            return null;
        var last = lastSeen.Value;
        // No wrap: from 30 to 50 the gain is 20.
        if (last < data.experience)
            return data.experience - last;
        var season = battlePass.GetCurrentSeasonRewardsData();
        // Experience below the last seen value means a level was completed in between. With 100
        // needed, 80 last seen and 30 now, the gain is 100 + 30 - 80 = 50. Past the last standard
        // level the repeatable amount applies, and a level outside the list reads 0.
        var needed = battlePass.IsStandardRewardsMaxLevelReached()
            ? season.repeatableExperienceNeeded
            : data.level >= 0 && data.level < season.experienceNeeded.Count ? season.experienceNeeded[data.level] : 0;
        return needed + data.experience - last;
    }

    private void TryPlayRewardsSequence()
    {
        if (rewardsAfterMatchSequence is { } earlier)
        {
            // The end callback runs once per sequence, whatever cut it short.
            earlier.Complete(withCallbacks: false);
            // If completing the sequence already ran its end callback, the field no longer holds
            // it and this is skipped, so its input block is released once.
            if (ReferenceEquals(rewardsAfterMatchSequence, earlier))
                EndRewardsSequence();
        }
        // The fly-ins are drawn over the screen: they set off from where the Play button shows, laid out now.
        ParticlesCanvas.Instance?.LayOut();
        var playPosition = view?.GetPlayButtonTransform() is { } play ? ParticlesCanvas.OnScreen(play) : Vector3.Zero;
        Sequence? battlePassSequence = null;
        if (GainedBattlePassExperience() is { } gained)
        {
            // Plays the indicator with the tokens flying alongside it, then the sound, then the
            // panel's refresh.
            battlePassSequence = Tweens.Sequence();
            if (BattlePassIndicatorRefresh(withAnim: true, canUpdateTimer: true, delay: 0f) is { } indicator)
                battlePassSequence.Append(indicator);
            if (ParticlesCanvas.Instance?.BattlePassTokens is { IsAlive: true } particles && view?.GetBattlePassButton() is { IsAlive: true } target)
                battlePassSequence.Join(particles.GetSequence(playPosition, gained, 0f, target.Transform));
            battlePassSequence.AppendCallback(() => MatchPresentationSound("crown_gain"));
            if (BattlePassPanelRefresh(true) is { } panel)
                battlePassSequence.Append(panel);
            // Marks the gain as seen while the animation is being built, not when it ends, so
            // cutting it short does not replay it on the next show.
            AfterBattlePassSequenceBuilt();
        }
        Sequence? trophySequence = null;
        if (trophyRoadService?.LastSeenTrophies is { } lastSeen && trophiesService is { } trophies && lastSeen.Value != trophies.TotalTrophies)
        {
            // Only a rise flies: going from 120 to 150 sends 30 trophies, while a drop from 150 to
            // 140 just refreshes the button without animation.
            if (trophies.TotalTrophies > lastSeen.Value)
            {
                trophySequence = Tweens.Sequence();
                if (ParticlesCanvas.Instance?.Trophies is { IsAlive: true } particles && view?.GetTrophyRoadButton() is { IsAlive: true } target)
                    trophySequence.Append(particles.GetSequence(playPosition, trophies.TotalTrophies - lastSeen.Value, 0f, target.Transform));
                trophySequence.AppendCallback(() => MatchPresentationSound("crown_gain"));
                if (TrophyRoadButtonRefresh(true) is { } road)
                    trophySequence.Append(road);
            }
            else
            {
                TrophyRoadButtonRefresh(false);
            }
            // Runs after a rise or a drop, and only after the difference above has been taken,
            // since it overwrites the value that difference is measured from.
            trophyRoadService.UpdateLastSeenTrophies();
        }
        // With nothing to play, input is never blocked and this method queues no popup command.
        if (battlePassSequence is null && trophySequence is null)
            return;
        // Released in EndRewardsSequence; a path that drops the sequence has to go through there
        // or input stays blocked.
        inputBlockingService?.BlockInput();
        var sequence = Tweens.Sequence();
        if (battlePassSequence is not null)
            sequence.Join(battlePassSequence);
        // With both flights the trophies start 1 s in, overlapping the battle-pass part; alone
        // they start at once.
        if (trophySequence is not null)
            sequence.Insert(battlePassSequence is not null ? TrophiesDelay : 0f, trophySequence);
        rewardsAfterMatchSequence = sequence;
        sequence.OnComplete(() =>
        {
            // A callback from a sequence that has been replaced or already ended finds another
            // value in the field and does nothing, so it cannot release a newer sequence's block.
            if (ReferenceEquals(rewardsAfterMatchSequence, sequence))
                EndRewardsSequence();
        });
    }

    private void EndRewardsSequence()
    {
        // Cleared first, so a late callback of the same sequence no longer matches and the ending
        // is not repeated.
        rewardsAfterMatchSequence = null;
        TriggerTryShowPopupCommand(false);
        inputBlockingService?.UnblockInput();
    }

    private void AfterBattlePassSequenceBuilt()
    {
        battlePassService?.UpdateLastSeenValues();
        // A battle-pass window that already exists shows the old experience until it is told to
        // refresh.
        if (GameWindows.Find(PopupWindowKeys.BattlePassWindow) is IBattlePassWindow window)
            window.TryRefreshAfterTokensAdd();
    }

    private void FetchServices()
    {
        backendService = Core.GetService<IBackendService>();
        trophiesService = Core.GetService<ITrophiesService>();
        trophyRoadService = Core.GetService<ITrophyRoadService>();
        progressionService = Core.GetService<IProgressionService>();
        battlePassService = Core.GetService<IBattlePassService>();
        dailyMissionsService = Core.GetService<IDailyMissionsService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        inputBlockingService = Core.GetService<InputBlockingService>();
        gameControlsService = Core.GetService<GameControlsService>();
    }

    // The camera and the arena's framing, taken once for the life of the page.
    private void FetchReferences()
    {
        mainCamera ??= ProjectDIContainer.Instance?.GetReference<MainCameraController>() ?? MainCameraController.Instance;
        // Returns early only when both are held. If the page showed before an arena was available,
        // the next show tries again.
        if (arenaDataHolder is not null && cameraConfigData is not null)
            return;
        arenaDataHolder ??= ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>();
        cameraConfig = Core.GetService<GameplayConfigsProviderService>()?.cameraConfig;
        if (arenaDataHolder?.ArenaData is { } arena && cameraConfig is not null)
        {
            // The page's own Key selects its framing, which is worked out from the arena's
            // character position and rotation.
            cameraConfigData = cameraConfig.GetTransitionCameraConfigurationData(Key, arena.CharacterMenuElementsPosition, arena.CharacterMenuElementsRotation);
            animatedCameraConfigurationData = cameraConfig.GetMainWindowCameraConfigurationData();
        }
    }

    /// <summary>The menu's framing of the loaded arena: at once after a loading, else a short move there.</summary>
    private void PlaceCamera()
    {
        // A stored camera that is no longer alive gives way to the current instance. With no live
        // camera or no framing the view is left as it is.
        if ((mainCamera is { IsAlive: true } ? mainCamera : MainCameraController.Instance) is not { IsAlive: true } camera || cameraConfigData is not { } framing)
            return;
        if (afterLoaderShow)
        {
            // A camera move still running would overwrite the values set below, so it is stopped
            // first.
            camera.KillCameraSequence();
            camera.SetPosition(framing.Position);
            camera.SetRotation(framing.Rotation);
            camera.SetFOV(framing.FoV);
        }
        else
        {
            camera.SetCameraWithAnim(framing.Position, framing.Rotation, framing.FoV, null, MainCameraController.DEFAULT_TRANSITION_DURATION);
        }
    }

    /// <summary>
    /// A window that is already loaded counts without a lookup; otherwise its template must exist
    /// under the windows folder. Without a running engine the answer is false.
    /// </summary>
    private static bool HasTemplate(string key) =>
        Core.UI?.GetWindow(key) is not null || Runtime.Engine.CurrentOrNull?.Resources.Exists(UIExtensions.WindowsFolder + key, typeof(Runtime.Content.Template)) == true;

    private static void MatchPresentationSound(string key) => Core.Audio?.Play(key);
}
