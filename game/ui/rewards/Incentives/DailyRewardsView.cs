/*
 * Shows the week of daily login rewards, counts down the current day and sends the claim.
 * DailyRewardsView asks IDailyRewardsService for the days and the streak, adds panels where they
 * are too few and gives each its day, its index and today's index, from which DailyRewardPanel
 * derives its look. Initialize has to run first, since the rebuild and the timer return at once
 * without the service. A claim goes from the panel straight to the service, and the reply starts
 * the reward animation without redrawing the panels.
 */
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.DailyRewards;
using UI.Chests;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>The Daily tab: one panel per day of the week of login rewards, and the countdown of today's reward.</summary>
public class DailyRewardsView : Component
{
    public Transform? dailyRewardPanelsParent;
    public List<DailyRewardPanel> dailyRewardPanels = new();
    public LocalizedTextLabel? dailyRewardTimer;
    public GameObject? reEngagementLabelParent;
    public DailyRewardPanel? dailyRewardPanelTemplate;

    private IDailyRewardsService? dailyRewardsService;
    /// <summary>
    /// Whole seconds last written to the label, so that Update, which runs each frame, sets the
    /// text only when the second changes.
    /// </summary>
    private int lastTimeLeft = -1;

    public void Initialize()
    {
        dailyRewardsService = Core.GetService<IDailyRewardsService>();
        lastTimeLeft = -1;
        // Built without marking the reward seen: the player sees it only once the tab shows.
        SetDailyRewardsPanels(markSeen: false);
    }

    public void Deinitialize()
    {
    }

    public void SetState(bool isActive)
    {
        GameObject.SetActive(isActive);
        if (!isActive)
            return;
        // Shown now: the player sees today's reward, so the login gift does not open again today.
        SetDailyRewardsPanels(markSeen: true);
        // The rebuild has already refreshed the label, so this call normally finds the same second
        // and returns.
        RefreshDailyRewardTimer();
    }

    public void SetReengagementText(bool isActive) => reEngagementLabelParent?.SetActive(isActive);

    /// <summary>Rebuilds the week; the reward counts as seen only while the tab shows.</summary>
    public void SetDailyRewardsPanels() => SetDailyRewardsPanels(markSeen: GameObject.ActiveSelf);

    private void SetDailyRewardsPanels(bool markSeen)
    {
        if (dailyRewardsService is null)
            return;
        SetReengagementText(dailyRewardsService.GetCurrentVariant() > 0);
        var days = dailyRewardsService.GetCurrentDailyRewardsDays() ?? new List<DailyRewardsDayData>();
        // Compared with the zero-based panel index: a streak of 2 makes the third panel today's.
        var today = dailyRewardsService.GetCurrentDayStreak();
        // The list only grows: with 5 panels and 7 days two copies are added. Surplus panels are
        // switched off below and kept for a longer week. Without a template, days beyond the list
        // get no panel.
        while (dailyRewardPanels.Count < days.Count && dailyRewardPanelTemplate is not null)
        {
            var copy = Engine.Instantiate(dailyRewardPanelTemplate.GameObject, dailyRewardPanelsParent ?? Transform, false).GetComponent<DailyRewardPanel>()!;
            dailyRewardPanels.Add(copy);
        }
        for (var i = 0; i < dailyRewardPanels.Count; i++)
        {
            var panel = dailyRewardPanels[i];
            panel.GameObject.SetActive(i < days.Count);
            if (i < days.Count)
                panel.Set(days[i], i, today);
        }
        if (markSeen)
            dailyRewardsService.SetDailyRewardSeenToday(true);
        // Forces the label to be written again even within the same second, because the text key
        // also depends on whether the reward is ready to claim, which may have changed since the
        // last write.
        lastTimeLeft = int.MinValue;
        RefreshDailyRewardTimer();
    }

    public void RefreshDailyRewardTimer()
    {
        if (dailyRewardsService is null || dailyRewardTimer is null)
            return;
        var span = dailyRewardsService.GetCurrentDayEndDateTimeSpan();
        // The clamp keeps a very long span inside the range of int. The cast cuts towards zero, so
        // 59.9 gives 59, and both 0.6 and -0.6 give 0.
        var seconds = (int)Math.Clamp(span.TotalSeconds, int.MinValue, int.MaxValue);
        if (seconds == lastTimeLeft)
            return;
        lastTimeLeft = seconds;
        var key = dailyRewardsService.IsDailyRewardReadyToClaim() ? "dailyRewardsCollectIn" : "dailyRewardsCollectNextIn";
        // Past the day's end the new day's data are on their way.
        if (span < TimeSpan.Zero)
            dailyRewardTimer.SetTextLocalizedParams(key, "calculating");
        else
            dailyRewardTimer.SetTextRawParams(key, NumbersUtility.GetFormattedTimeLeft(span, false));
    }

    protected override void Update() => RefreshDailyRewardTimer();
}

/// <summary>One day of the week: missed, claimed, today's with the collect button, or a future day.</summary>
public class DailyRewardPanel : Component
{
    public CustomButton? button;
    public Image? buttonImage;
    public GameObject? failedLabel;
    public LocalizedTextLabel? dayLabel;
    public GameObject? checkmarkObject;
    public GameObject? fadeObject;
    public GameObject? borderObject;
    public List<Image> currencyPackContentImages = new();
    public Image? backgroundImage;
    public OfferItem? offerItem;
    public Label? setItemAmountLabel;
    public Label? setItemNameLabel;
    public List<Sprite> buttonSprites = new();
    public List<Sprite> bkgSprites = new();

    [NonSerialized] public DailyRewardsDayData? dailyRewardsDayData;
    /// <summary>
    /// Zero-based position in the week, on the same scale as currentWeeklyDay; the label adds 1.
    /// </summary>
    [NonSerialized] public int dayOfWeek;
    [NonSerialized] public int currentWeeklyDay;

    /// <summary>
    /// Decided from the panel's own data, without asking the service: only today's unclaimed day
    /// qualifies, and a panel that has not been set does not.
    /// </summary>
    public bool Claimable => dailyRewardsDayData is { Claimed: false } && dayOfWeek == currentWeeklyDay;

    public void Set(DailyRewardsDayData data, int dayOfWeek, int currentWeeklyDay)
    {
        dailyRewardsDayData = data;
        this.dayOfWeek = dayOfWeek;
        this.currentWeeklyDay = currentWeeklyDay;
        RefreshVisuals();
    }

    /// <summary>
    /// Redraws from the stored day and indexes, so it can be repeated at will; before the first Set
    /// it does nothing.
    /// </summary>
    public void RefreshVisuals()
    {
        if (dailyRewardsDayData is not { } day)
            return;
        // With t = 2, panels 0 and 1 are past and faded, with a checkmark if claimed and the
        // failed label if not. Panel 2 has the border and a live button until claimed, then a
        // checkmark. Panels from 3 on are still to come.
        int d = dayOfWeek, t = currentWeeklyDay;
        var claimable = Claimable;
        failedLabel?.SetActive(d < t && !day.Claimed);
        if (button is not null)
        {
            // A future day shows its button too, but disabled. Past days and a claimed today have
            // none.
            button.GameObject.SetActive(claimable || d > t);
            button.Interactable = claimable;
        }
        SetSprite(buttonImage, buttonSprites, claimable ? 0 : 1);
        borderObject?.SetActive(claimable);
        fadeObject?.SetActive(d < t);
        checkmarkObject?.SetActive(d <= t && day.Claimed);
        // The second background marks today and claimed days; missed and future days use the
        // first.
        SetSprite(backgroundImage, bkgSprites, day.Claimed || d == t ? 1 : 0);
        dayLabel?.SetTextRawParams("dayFormat", NumbersUtility.GetFormattedNumber(d + 1, false, false));
        RefreshRewards(day.Rewards ?? new List<RewardData>());
    }

    /// <summary>
    /// Several rewards are drawn as a currency pack, a single one through offerItem. Panels are
    /// reused from week to week, so each branch switches off the other's images.
    /// </summary>
    private void RefreshRewards(List<RewardData> rewards)
    {
        if (rewards.Count > 1)
        {
            foreach (var image in currencyPackContentImages)
                image?.GameObject.SetActive(true);
            offerItem?.GameObject.SetActive(false);
            setItemAmountLabel?.GameObject.SetActive(true);
            foreach (var reward in rewards.Where(r => r.rewardType == DefinedStrings.RewardTypeCurrency))
            {
                // The pack has room for two amounts: "SC" goes to the amount label and "HC" to the
                // name label. Other currencies are passed over, and if a name occurs twice the
                // later count stays.
                var label = reward.name == "SC" ? setItemAmountLabel : reward.name == "HC" ? setItemNameLabel : null;
                if (label is not null)
                    label.Text = NumbersUtility.GetFormattedNumber(reward.count, false, false);
            }
            return;
        }
        foreach (var image in currencyPackContentImages)
            image?.GameObject.SetActive(false);
        setItemAmountLabel?.GameObject.SetActive(false);
        // A day without rewards shows its day number only.
        offerItem?.GameObject.SetActive(rewards.Count == 1);
        if (rewards.Count == 0 || offerItem is null)
            return;
        offerItem.SetItem(rewards[0], false);
        if (rewards[0].rewardType == DefinedStrings.RewardTypeCurrency)
            offerItem.DisableName();
    }

    /// <summary>
    /// Paints the open look without touching the stored day or Claimable, so the next
    /// RefreshVisuals overrides it.
    /// </summary>
    public void SetAvailable()
    {
        if (button is not null)
            button.Interactable = true;
        SetSprite(buttonImage, buttonSprites, 0);
        fadeObject?.SetActive(false);
        checkmarkObject?.SetActive(false);
        borderObject?.SetActive(true);
    }

    public void SetClaimed()
    {
    }

    public void SetFailed()
    {
    }

    public void OnCollectButton()
    {
        if (Core.GetService<IDailyRewardsService>() is not { } service)
            return;
        // Read before the request, so that the reply handler works with the rewards of the claimed
        // day even if the service has moved on by then.
        var remembered = service.GetCurrentDailyRewards() ?? new List<RewardData>();
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        service.CollectReward((success, response) =>
        {
            // Hidden before the result is checked, so that a failed claim does not leave the
            // waiting window up.
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
            if (!success || response is not DailyRewardsClaimRewardResponse reply)
                return;
            Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally(MoreUtils.AnyDealMissionType, 1, "dailyReward");
            // If the first remembered reward names a chest, the animation is given a chest reward
            // with that chest's id; otherwise it gets an empty RewardData.
            var chestReward = remembered.Count > 0 && Core.GetService<IChestsService>()?.GetChestData(remembered[0].name ?? "", 1) is { } chest
                ? new RewardData { rewardType = DefinedStrings.RewardTypeChest, name = chest.chestId }
                : new RewardData();
            MoreUtils.ShowRewardsAnimation(reply.Rewards, chestReward, Transform.Position);
        });
        Core.UI?.GetWindow<MainWindow>()?.UpdateIncentivesRewardsButton();
    }

    /// <summary>
    /// A missing image, an index past the end or an empty slot leaves the present picture. The
    /// lower bound is not checked, so callers must pass 0 or more.
    /// </summary>
    private static void SetSprite(Image? image, List<Sprite> sprites, int index)
    {
        if (image is not null && index < sprites.Count && sprites[index] is { } sprite)
            image.Sprite = sprite;
    }
}
