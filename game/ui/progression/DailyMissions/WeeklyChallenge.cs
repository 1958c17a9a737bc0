/*
 * Builds a row of chests along a token bar from the configured weekly rewards, then shows which
 * are reached and which can be collected. Initialize must run first: it fetches the service that
 * RefreshProgressData and Update read, fills one chest per reward and ends in a refresh. The
 * refresh compares the user's token count with each threshold and passes the outcome to the
 * chest's SetProgress. A click sends the chest's index to the service, and the reply plays the
 * reward animation and marks that chest collected.
 */
using System.Globalization;
using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.DailyMissions;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Localization;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

namespace UI.Windows;

/// <summary>
/// The week's challenge: the tokens collected this week on a bar, with a chest at each reward's threshold that can be
/// collected once reached. An empty reward list hides the section.
/// </summary>
public class WeeklyChallenge : Component
{
    public Slider? progressSlider;
    public RectTransform? progressSliderRect;
    public Label? timerLabel;
    public LocalizedTextLabel? completedLabel;
    public WeeklyChallengeReward? weeklyChallengeRewardTemplate;
    public RectTransform? rewardsParent;

    private IDailyMissionsService? dailyMissionsService;
    /// <summary>
    /// Entry i shows reward i of the configuration. Initialize reuses these chests and only adds to
    /// them; surplus ones are deactivated, not destroyed.
    /// </summary>
    private readonly List<WeeklyChallengeReward> rewards = new();

    public List<WeeklyChallengeReward> Rewards => rewards;

    public void Initialize()
    {
        dailyMissionsService = Core.GetService<IDailyMissionsService>();
        var list = dailyMissionsService?.Config?.weeklyRewardsList ?? new List<DailyMissionsWeeklyRewardData>();
        GameObject.SetActive(list.Count > 0);
        if (list.Count == 0)
            return;
        // The last entry's threshold is the bar's full length, so the list has to be in ascending
        // order; nothing here sorts it.
        var max = list[^1].requiredTokens;
        var width = progressSliderRect?.Rect.Width ?? 0f;
        // Running to the longer of the two lengths lets one pass both create missing chests and
        // hide surplus ones: with 3 rewards and 5 chests, indexes 3 and 4 are switched off.
        for (var index = 0; index < Math.Max(list.Count, rewards.Count); index++)
        {
            // Here index is below list.Count, because the loop bound exceeds rewards.Count only
            // when the list is the longer one; the list[index] read below relies on that.
            if (index >= rewards.Count && weeklyChallengeRewardTemplate is not null)
            {
                var copy = Engine.Instantiate(weeklyChallengeRewardTemplate.GameObject, rewardsParent ?? Transform, false).GetComponent<WeeklyChallengeReward>()!;
                copy.GameObject.SetActive(true);
                rewards.Add(copy);
                // Only X is computed, the template's Y stays. With a last threshold of 120 and a
                // bar 400 wide, a threshold of 30 lands at 30 / 120 * 400 = 100.
                if (copy.GameObject.RectTransform is { } rect)
                    rect.AnchoredPosition = new Vector2(ThresholdX(list[index].requiredTokens, max, width), rect.AnchoredPosition.Y);
            }
            // Reached without a template once the existing chests run out; the rest of the rewards
            // get no chest.
            if (index >= rewards.Count)
                break;
            if (index < list.Count)
                rewards[index].SetData(list[index], index);
            rewards[index].GameObject.SetActive(index < list.Count);
        }
        if (progressSlider is not null)
        {
            progressSlider.MinValue = 0f;
            progressSlider.MaxValue = max;
        }
        // SetData has just switched the collect effects off, so the refresh must follow it to
        // bring them back for chests that are ready.
        RefreshProgressData();
    }

    /// <summary>Where a threshold sits on the bar; a last threshold of 0 puts every chest at the bar's end.</summary>
    public static float ThresholdX(int requiredTokens, int max, float width) => max <= 0 ? width : (float)requiredTokens / max * width;

    public void RefreshProgressData()
    {
        var list = dailyMissionsService?.Config?.weeklyRewardsList ?? new List<DailyMissionsWeeklyRewardData>();
        if (dailyMissionsService?.UserData is not { } user || list.Count == 0)
            return;
        // Only the indexes both the record and the configuration have.
        var count = Math.Min(user.collectedWeeklyRewards.Length, Math.Min(list.Count, rewards.Count));
        // Meeting the threshold exactly counts as reached: 30 tokens complete a 30-token chest.
        for (var index = 0; index < count; index++)
            rewards[index].SetProgress(user.collectedWeeklyTokens >= list[index].requiredTokens, user.collectedWeeklyRewards[index]);
        var max = list[^1].requiredTokens;
        if (progressSlider is not null)
        {
            // A last threshold of 0 draws the bar full.
            progressSlider.MaxValue = max <= 0 ? 1f : max;
            progressSlider.Value = max <= 0 ? 1f : user.collectedWeeklyTokens;
        }
        completedLabel?.SetParameterRaw(user.collectedWeeklyTokens.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (dailyMissionsService is null || timerLabel is null)
            return;
        var left = dailyMissionsService.GetWeeklyChallengeTimeLeft();
        // Zero or negative time left blanks the label.
        timerLabel.Text = left > TimeSpan.Zero ? NumbersUtility.GetFormattedTimeLeft(left, true) : "";
    }
}

/// <summary>One chest of the weekly challenge: its picture, threshold and collect look.</summary>
public class WeeklyChallengeReward : Component
{
    public const string WEEKLY_REWARD_PROGRESS_ICON = "weekly_reward_progress_icon";

    public Image? rewardImage;
    public Image? progressBarIcon;
    public Label? tokensAmountLabel;
    public Button? button;
    public GameObject? premiumChestGlowObject;
    public GameObject? readyToCollectRaysObject;
    public GameObject? collectButtonObject;

    /// <summary>
    /// Position in the configured reward list and in the user's collected flags; OnClick sends it
    /// to the service.
    /// </summary>
    [NonSerialized] public int rewardIndex;

    public void SetData(DailyMissionsWeeklyRewardData weeklyRewardData, int rewardIndex)
    {
        this.rewardIndex = rewardIndex;
        // When no sprite is found the image keeps the one it had.
        if (rewardImage is not null && RewardSprite(weeklyRewardData.reward) is { } sprite)
            rewardImage.Sprite = sprite;
        if (tokensAmountLabel is not null)
            tokensAmountLabel.Text = weeklyRewardData.requiredTokens.ToString(CultureInfo.InvariantCulture);
        premiumChestGlowObject?.SetActive(false);
        readyToCollectRaysObject?.SetActive(false);
        collectButtonObject?.SetActive(false);
    }

    /// <summary>
    /// Reached and not yet collected; only SetProgress writes it, so it is false until the first
    /// refresh.
    /// </summary>
    public bool IsReady { get; private set; }

    /// <summary>A chest by its icon, the "Premium" dropped from its name; a currency by its pile.</summary>
    public static Runtime.UI.Sprite? RewardSprite(RewardData? reward)
    {
        var sprites = SpritesProvider.Instance;
        if (reward?.rewardType == DefinedStrings.RewardTypeCurrency)
            return sprites?.GetCurrencySprite(reward.name ?? "", reward.count);
        var name = (reward?.name ?? "").Replace("Premium", "", StringComparison.Ordinal);
        return ChestsUtils.GetChestData(name) is { } chest ? sprites?.GetChestIconSprite(chest.icon) : null;
    }

    public void SetProgress(bool completed, bool collected)
    {
        // The icon follows completed alone, so a collected chest keeps its completed icon while
        // the collect effects go off.
        if (progressBarIcon is not null && SpritesProvider.Instance?.GetDailyMissionsSprite(WEEKLY_REWARD_PROGRESS_ICON + (completed ? "_completed" : "_normal")) is { } sprite)
            progressBarIcon.Sprite = sprite;
        IsReady = completed && !collected;
        if (button is not null)
            button.Interactable = IsReady;
        readyToCollectRaysObject?.SetActive(IsReady);
        premiumChestGlowObject?.SetActive(IsReady);
        collectButtonObject?.SetActive(IsReady);
    }

    public void OnClick()
    {
        if (Core.GetService<IDailyMissionsService>() is not { } service)
            return;
        var list = service.Config?.weeklyRewardsList ?? new List<DailyMissionsWeeklyRewardData>();
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        service.CollectWeeklyReward(rewardIndex, (success, response) =>
        {
            // Hidden before the outcome is checked, so a failed claim also takes the waiting
            // window away.
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
            // A reply of another type counts as a failure too; the chest then keeps its ready look
            // and can be clicked again.
            if (!success || response is not DailyMissionsUpdateResponse reply)
            {
                Log.Error("Weekly Reward claim reward fail.");
                return;
            }
            var chest = rewardIndex < list.Count && ChestsUtils.GetChestData(list[rewardIndex].reward?.name) is { } data
                ? new RewardData { rewardType = DefinedStrings.RewardTypeChest, name = data.chestId }
                : new RewardData();
            MoreUtils.ShowRewardsAnimation(reply.rewards, chest, Transform.Position);
            // Updates this chest at once from the successful reply, without a RefreshProgressData
            // call.
            SetProgress(true, true);
        });
    }
}
