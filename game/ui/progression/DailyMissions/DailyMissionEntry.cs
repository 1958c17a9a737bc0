/*
 * Drives one slot of the daily missions window. Initialize fetches the services and SetSlotData
 * ties the entry to a configured slot; both come before RefreshData, which finds the slot's
 * progress by slotId, stores it in missionProgressData and redraws. The base class holds the
 * shared redraw, the refill countdown and the button actions, while the normal and premium
 * subclasses decide what their slot shows. Each action puts up the waiting window, sends its
 * request and hides the window in the reply; it does not redraw the slot itself, so a new state
 * appears only at the next RefreshData.
 */
using System.Globalization;
using Ads.Services;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.FreeRewards;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.Localization;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>
/// One mission slot of the daily missions window: the task, its progress and rewards, and its actions (collect a
/// finished mission, swap an unfinished one for a video, speed up a collected slot's refill for a video).
/// </summary>
public class DailyMissionEntry : Component
{
    public const string PLURAL_SUFFIX = "Plural";
    public const string RerollPlacement = "daily_mission_reroll";
    public const string RefillPlacement = "daily_mission_refill";

    public Slider? progressSlider;
    public Image? iconImage;
    public Image? backgroundImage;
    public Image? rewardsBackgroundImage;
    public Image? progressBarFillImage;
    public LocalizedTextLabel? descriptionLabel;
    public Label? progressLabel;
    public GameObject? collectButtonObject;
    public GameObject? rerollButtonObject;
    /// <summary>
    /// A fixed set of views that RefreshMission fills by index, hiding the surplus. With 3 views, a
    /// mission with 2 rewards hides the third; a mission with 4 shows only its first 3.
    /// </summary>
    public List<DailyMissionEntryReward> rewards = new();
    public GameObject? unlockedSection;
    public GameObject? lockedSection;
    public LocalizedTextLabel? lockedSectionDescription;
    public GameObject? speedUpButtonObject;
    public LocalizedTextLabel? speedUpByLabel;

    protected IDailyMissionsService? dailyMissionsService;
    protected IBattlePassService? battlePassService;
    protected AnalyticsEventsWrapper? analyticsEventsWrapper;
    protected RewardedVideosProxyService? videoAdsService;
    [NonSerialized] public DailyMissionsSlotData? slotData;
    /// <summary>
    /// Replaced by a redraw even while a request is pending, so a callback that needs the mission
    /// it was sent for must capture it beforehand.
    /// </summary>
    [NonSerialized] public DailyMissionData? missionData;
    [NonSerialized] public DailyMissionProgressData? missionProgressData;

    public void Initialize()
    {
        dailyMissionsService = Core.GetService<IDailyMissionsService>();
        battlePassService = Core.GetService<IBattlePassService>();
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
        videoAdsService = Core.GetService<RewardedVideosProxyService>();
    }

    public void SetSlotData(DailyMissionsSlotData data) => slotData = data;

    public virtual void RefreshData()
    {
    }

    /// <summary>The mission's text key: its "Plural" form for a target above 1 when the texts have one.</summary>
    public static string DescriptionKey(DailyMissionData mission)
    {
        // With the key "win" and a target of 3 the lookup tries "winPlural" and falls back to
        // "win" if the texts lack it; a target of 1 takes "win" directly.
        var key = mission.localizationKey ?? "";
        if (mission.taskTargetCount > 1 && Core.Localization is { } texts && texts.TryGetString(key + PLURAL_SUFFIX, out _))
            return key + PLURAL_SUFFIX;
        return key;
    }

    /// <summary>
    /// Reads the service's user data at each call. The result is null before SetSlotData, without a
    /// service or user data, or when no record carries this slotId; the subclasses then leave the
    /// slot as it was.
    /// </summary>
    protected DailyMissionProgressData? FindProgress() =>
        slotData is null ? null : dailyMissionsService?.UserData?.dailyMissionsProgress.FirstOrDefault(p => p.slotId == slotData.slotId);

    /// <summary>The shared part of a slot's redraw (done or not, bar, text, rewards, locked section, speed-up label).</summary>
    protected bool RefreshMission(DailyMissionData mission, DailyMissionProgressData progress)
    {
        // Progress may run past the target: 3 of 3 and 4 of 3 are both done.
        var done = progress.progressCounter >= mission.taskTargetCount;
        collectButtonObject?.SetActive(done);
        rerollButtonObject?.SetActive(!done);
        if (progressSlider is not null)
        {
            // The range goes in before the value, so the new count is never applied against the
            // previous mission's bounds.
            progressSlider.MinValue = 0f;
            progressSlider.MaxValue = mission.taskTargetCount;
            progressSlider.Value = progress.progressCounter;
        }
        descriptionLabel?.SetTextRawParams(DescriptionKey(mission), mission.taskTargetCount.ToString(CultureInfo.InvariantCulture));
        if (progressLabel is not null)
            progressLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress.progressCounter, mission.taskTargetCount);
        for (var i = 0; i < rewards.Count; i++)
        {
            var has = i < mission.rewards.Count;
            if (has)
                rewards[i].RefreshData(mission.rewards[i]);
            rewards[i].GameObject.SetActive(has);
        }
        // A collected reward swaps the whole slot to its locked section, where Update writes the
        // refill countdown.
        lockedSection?.SetActive(progress.rewardCollected);
        unlockedSection?.SetActive(!progress.rewardCollected);
        speedUpButtonObject?.SetActive(progress.availableAdRefillsCount > 0);
        if (dailyMissionsService?.Config is { } config)
        {
            // When one video covers the whole cooldown the label offers a refill instead of a
            // time. With a cooldown of 7200, a speedUpTime of 7200 gives the refill text, while
            // 3600 gives the format text with one hour in it.
            if (config.speedUpTime >= config.autoRefillCooldown)
                speedUpByLabel?.SetText("refillMissionSlot");
            else
                speedUpByLabel?.SetTextRawParams("speedUpByFormat", NumbersUtility.GetFormattedTimeLeft(TimeSpan.FromSeconds(config.speedUpTime), true));
        }
        return done;
    }

    /// <summary>
    /// Runs the refill countdown in the locked section's text. It writes only while time is left,
    /// so at zero the last written time stays until a redraw changes the slot.
    /// </summary>
    protected override void Update()
    {
        if (missionProgressData is not { } progress || dailyMissionsService is null || !dailyMissionsService.IsRefillCountdownStarted(progress))
            return;
        var left = dailyMissionsService.GetRefillTimeLeft(progress);
        if (left > TimeSpan.Zero)
            lockedSectionDescription?.SetParameterRaw(0, NumbersUtility.GetFormattedTimeLeft(left, true));
    }

    public void CollectMissionButtonClick()
    {
        if (missionProgressData is not { } progress || dailyMissionsService is null)
            return;
        // Captured before the request, because a data update can redraw the slot and put another
        // mission in missionData before the reply is handled; the chest lookup and the analytics
        // need the collected one.
        var mission = missionData;
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        dailyMissionsService.CollectMissionReward(progress.missionId, false, (success, response) =>
        {
            // Hidden before the result is checked, so a failed claim does not leave the waiting
            // window up.
            HideWaiting();
            if (!success || response is not DailyMissionsUpdateResponse reply)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Mission {0} claim reward fail.", progress.missionId));
                return;
            }
            // The chest comes from the mission's own reward list, not from the reply, and is null
            // if the mission has none.
            var chest = mission?.rewards.FirstOrDefault(r => r.rewardType == DefinedStrings.RewardTypeChest);
            SendCompletionAnalytics(progress.missionId, mission, reply);
            if (Core.UI?.GetWindow<BattlePassWindow>() is { } battlePass)
                battlePass.TryRefreshAfterTokensAdd();
            // Tokens are left out of the animation: a reply with a currency and a token animates
            // the currency alone. A missing reward list counts as empty.
            var shown = (reply.rewards ?? new List<RewardData>()).Where(r => r.rewardType != DefinedStrings.RewardTypeToken).ToList();
            MoreUtils.ShowRewardsAnimation(shown, chest, rewardsBackgroundImage?.Transform.Position ?? Transform.Position);
        });
    }

    /// <summary>
    /// The claim event goes out for each successful claim. The token event needs a battle pass
    /// token in the reply, battle pass user data, and a pass that can still use tokens. Its third
    /// argument is true when experience less the received count is below 1: 30 with 50 tokens gives
    /// true, 120 with 50 gives false.
    /// </summary>
    private void SendCompletionAnalytics(int missionId, DailyMissionData? mission, DailyMissionsUpdateResponse reply)
    {
        analyticsEventsWrapper?.MissionClaim(missionId, mission?.taskType ?? "");
        var token = reply.rewards?.FirstOrDefault(r => r.rewardType == DefinedStrings.RewardTypeToken && r.name == BattlePassDefinedStrings.BattlePassToken);
        if (token is null || battlePassService?.BattlePassUserData is not { } user)
            return;
        // At the maximum standard level tokens are reported only if the season's repeatable reward
        // is enabled.
        if (battlePassService.IsStandardRewardsMaxLevelReached() && !battlePassService.GetCurrentSeasonRewardsData().repeatableRewardEnabled)
            return;
        // The experience stands as the maximum, as the match's event reports it.
        analyticsEventsWrapper?.BattlePassTokensReceived(token.count, user.experience, user.experience - token.count < 1, "daily missions", user.level);
    }

    public void RerollMissionButtonClick() => WatchVideo(RerollPlacement, Reroll);

    public void SpeedUpButtonClick() => WatchVideo(RefillPlacement, Refill);

    // With videos off the action runs at once; the server bounds it by its daily allowance either way.
    private void WatchVideo(string placement, Action action)
    {
        videoAdsService ??= Core.GetService<RewardedVideosProxyService>();
        // Comparing with true covers both a missing service and a refused video; either way the
        // action runs directly. Once a video has started, the action waits for its result, and any
        // result but Finished drops it.
        if (videoAdsService?.TryShowRewardedVideo(placement, result =>
            {
                if (result == AdvertisementResult.Finished)
                    action();
            }) != true)
            action();
    }

    private void Reroll()
    {
        // The progress is read when the action runs, not at the click, so a redraw during the
        // video is taken into account.
        if (missionProgressData is not { } progress || dailyMissionsService is null)
        {
            Log.Error("RerollMission error: missionProgressData is null");
            return;
        }
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        dailyMissionsService.RerollMission(progress.missionId, false, (success, _) =>
        {
            HideWaiting();
            if (!success)
                return;
            // The server counted the video with the reroll: count it here only now.
            Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
            // Reads the fields, not the captured progress: if a redraw has already happened, the
            // event carries the mission now in the slot, otherwise the one that was sent.
            analyticsEventsWrapper?.MissionChange(missionProgressData?.missionId ?? progress.missionId, missionData?.taskType ?? "");
        });
    }

    /// <summary>
    /// Follows the same course as Reroll, but returns silently without progress. The slot to speed
    /// up is identified by its mission id.
    /// </summary>
    private void Refill()
    {
        if (missionProgressData is not { } progress || dailyMissionsService is null)
            return;
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        dailyMissionsService.RefillSlotsForAd(progress.missionId, (success, _) =>
        {
            HideWaiting();
            if (!success)
                return;
            Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
            if (missionProgressData is not null && missionData is not null)
                analyticsEventsWrapper?.MissionRefill(missionProgressData.missionId, missionData.taskType);
        });
    }

    /// <summary>
    /// Looks the window up without asking for it to be loaded, so the call does nothing if there is
    /// no such window.
    /// </summary>
    protected static void HideWaiting()
    {
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
    }
}

/// <summary>A normal mission slot: its pictures follow the mission's state.</summary>
public class DailyMissionEntryNormal : DailyMissionEntry
{
    /// <summary>
    /// These three are stems: RefreshData adds "_normal" or "_completed" to get the sprite's name.
    /// </summary>
    public const string BACKGROUND = "background";
    public const string REWARDS_BACKGROUND = "rewards_background";
    public const string PROGRESS_BAR_FILL = "progress_bar_fill";

    public override void RefreshData()
    {
        if (FindProgress() is not { } progress)
            return;
        missionProgressData = progress;
        missionData = dailyMissionsService?.GetMissionData(progress.missionId, false);
        // A slot whose mission the service cannot find is hidden, and shown again by a later
        // redraw that finds one.
        GameObject.SetActive(missionData is not null);
        if (missionData is not { } mission)
            return;
        var done = RefreshMission(mission, progress);
        // The completed look lasts only while the reward waits to be collected. At 5 of 5
        // uncollected the slot uses "background_completed"; once collected it returns to
        // "background_normal".
        var suffix = done && !progress.rewardCollected ? "_completed" : "_normal";
        var sprites = UI.Sprites.SpritesProvider.Instance;
        SetSprite(backgroundImage, sprites?.GetDailyMissionsSprite(BACKGROUND + suffix));
        SetSprite(rewardsBackgroundImage, sprites?.GetDailyMissionsSprite(REWARDS_BACKGROUND + suffix));
        SetSprite(progressBarFillImage, sprites?.GetDailyMissionsSprite(PROGRESS_BAR_FILL + suffix));
        SetSprite(iconImage, sprites?.GetDailyMissionsSprite(mission.taskType + "_icon"));
    }

    /// <summary>
    /// A missing sprite keeps the current picture instead of blanking it.
    /// </summary>
    private static void SetSprite(Image? image, Runtime.UI.Sprite? sprite)
    {
        if (image is not null && sprite is not null)
            image.Sprite = sprite;
    }
}

/// <summary>The premium slot: locked, pointing to the premium battle pass, until the player's data unlock it.</summary>
public class DailyMissionEntryPremium : DailyMissionEntry
{
    public GameObject? premiumPassLockedSection;
    public GameObject? premiumPassSection;
    public GameObject? lockIcon;
    public List<Image> lockStateImages = new();
    public Button? entryButton;

    /// <summary>
    /// Sets the look that depends on the lock first, then, for an unlocked slot with a mission,
    /// lets RefreshMission overwrite the sections, buttons, text and rewards. The order matters,
    /// since both passes touch the same objects.
    /// </summary>
    public override void RefreshData()
    {
        if (FindProgress() is not { } progress)
            return;
        missionProgressData = progress;
        var locked = !progress.unlocked;
        // The entry as a whole takes taps only while locked, when a tap leads to the battle pass.
        if (entryButton is not null)
            entryButton.Interactable = locked;
        unlockedSection?.SetActive(true);
        lockedSection?.SetActive(false);
        premiumPassLockedSection?.SetActive(locked);
        lockIcon?.SetActive(locked);
        collectButtonObject?.SetActive(!locked);
        rerollButtonObject?.SetActive(!locked);
        // Null when unlocked, which takes the grey material off images that an earlier redraw had
        // greyed.
        var grey = locked ? UI.Sprites.SpritesProvider.Instance?.GrayscaleMaskableMaterial : null;
        foreach (var image in lockStateImages)
            if (image is not null)
                image.Material = grey;
        premiumPassSection?.SetActive(true);
        descriptionLabel?.SetText("missionSlotLockedPremium");
        foreach (var reward in rewards)
            reward.GameObject.SetActive(!locked);
        // A locked slot stops before the mission lookup, so missionData is not updated here.
        if (locked)
            return;
        missionData = dailyMissionsService?.GetMissionData(progress.missionId, false);
        if (missionData is not { } mission)
            return;
        RefreshMission(mission, progress);
        // Must follow RefreshMission, which turns the reroll button on for an unfinished mission;
        // an unlocked premium slot with a mission does not offer a reroll.
        rerollButtonObject?.SetActive(false);
        premiumPassSection?.SetActive(false);
        premiumPassLockedSection?.SetActive(false);
    }

    /// <summary>The locked slot's tap: the battle pass with its premium offer.</summary>
    public void OnClick()
    {
        // A slot with no progress yet counts as locked, so its tap opens the battle pass too.
        if (missionProgressData is { unlocked: false } || missionProgressData is null)
            Core.UI?.GetOrLoadWindow<BattlePassWindow>()?.Show(true);
    }
}
