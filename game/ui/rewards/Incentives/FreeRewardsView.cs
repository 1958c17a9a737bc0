/*
 * Runs the Free tab: draws the row of video rewards, counts down to its reset and carries a claim
 * from the video to the reward animation. FreeRewardsView deals the service's rewards out to its
 * panels by index, and each FreeRewardPanel compares that index with the claimed count to find its
 * look. A claim passes through CollectReward, OnAdWatched, ProcessClaimReward and
 * ClaimVideoReward, with the waiting window requested before the last step. Initialize has to come
 * first, because without the service the row is empty and Tick does nothing.
 */
using System.Globalization;
using Ads.Services;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.FreeRewards;
using UI.Chests;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The Free tab: a row of rewards bought with one video each, in order, until the row resets; the free chest of the
/// day and the video chest; and the social panel, which stays hidden.
/// </summary>
public class FreeRewardsView : Component
{
    public FreeChestButton? freeChestButton;
    public List<FreeRewardPanel> freeRewardsPanels = new();
    public VideoChestPanel? videoChestPanel;
    public SocialIncentivesPanel? socialIncentivesPanel;
    public LocalizedTextLabel? timeResetLabel;

    private IFreeRewardsService? freeRewardsService;
    /// <summary>
    /// Whole seconds last written to the reset label, which spares it a new text in each frame.
    /// </summary>
    private int lastTimeLeft = -1;
    /// <summary>
    /// Set once the row has been rebuilt at zero and cleared as soon as time is left again, which
    /// arms it for the next reset.
    /// </summary>
    private bool rebuiltAfterReset;

    public void Initialize()
    {
        freeRewardsService = Core.GetService<IFreeRewardsService>();
        lastTimeLeft = -1;
        SetFreeRewardsPanels();
        freeChestButton?.Initialize();
    }

    /// <summary>
    /// Needed to pair with Initialize, since the chest button holds an event subscription between
    /// the two.
    /// </summary>
    public void Deinitialize() => freeChestButton?.Deinitialize();

    public void OnWillShow()
    {
        freeChestButton?.Refresh(false);
        videoChestPanel?.UpdateVideoChest();
        socialIncentivesPanel?.RotateSocialButtons();
    }

    public void SetState(bool isActive)
    {
        GameObject.SetActive(isActive);
        if (!isActive)
            return;
        SetFreeRewardsPanels();
        // Without the service the label is given a time of zero.
        UpdateFreeRewardsTimer(freeRewardsService?.GetFreeRewardsResetTimeLeft() ?? TimeSpan.Zero);
    }

    public void Tick()
    {
        if (freeRewardsService is null)
            return;
        var left = freeRewardsService.GetFreeRewardsResetTimeLeft();
        if (left > TimeSpan.Zero)
        {
            rebuiltAfterReset = false;
            UpdateFreeRewardsTimer(left);
            return;
        }
        // Rebuilt once when the row runs out; the server's new row rebuilds it again through the data event.
        if (rebuiltAfterReset)
            return;
        rebuiltAfterReset = true;
        SetFreeRewardsPanels();
        timeResetLabel?.SetParameter(0, "calculating");
    }

    /// <summary>
    /// No panels are made here, so their number is the limit: 7 rewards on 5 panels show the first
    /// 5. The list position becomes the panel's rewardIndex and must therefore follow the order of
    /// claiming.
    /// </summary>
    public void SetFreeRewardsPanels()
    {
        var rewards = freeRewardsService?.GetCurrentRewards() ?? new List<RangedRewardData>();
        for (var i = 0; i < freeRewardsPanels.Count; i++)
        {
            var panel = freeRewardsPanels[i];
            // A panel without a current reward is hidden.
            if (i >= rewards.Count)
            {
                panel.GameObject.SetActive(false);
                continue;
            }
            panel.SetPanel(rewards[i], i);
            panel.GameObject.SetActive(true);
        }
    }

    public void UpdateFreeRewardsTimer(TimeSpan timeLeft)
    {
        // The cast drops the fraction, so 59.9 and 59.1 seconds count as the same value and the
        // label is left alone.
        var seconds = (int)timeLeft.TotalSeconds;
        if (seconds == lastTimeLeft)
            return;
        lastTimeLeft = seconds;
        timeResetLabel?.SetParameterRaw(0, NumbersUtility.GetFormattedTimeLeft(timeLeft, true));
    }

    public void UpdateVideoChest() => videoChestPanel?.UpdateVideoChest();

    public void OpenReferralsWindow()
    {
    }

    protected override void Update() => Tick();
}

/// <summary>One free reward of the row: collected, open (a video claims it) or locked behind the ones before.</summary>
public class FreeRewardPanel : Component
{
    public const string Placement = "free_rewards";

    public OfferItem? offerItem;
    public Image? backgroundImage;
    public List<Image> collectButtonImage = new();
    public GameObject? collectedLabelObject;
    public CustomButton? collectButton;
    public GameObject? videoIconParent;
    public List<Sprite> bkgSprites = new();
    public List<Sprite> buttonSprites = new();

    private RewardedVideosProxyService? rewardedVideosService;
    private IFreeRewardsService? freeRewardsService;
    /// <summary>
    /// Zero-based place in the row, measured against the number of claimed rewards.
    /// </summary>
    [NonSerialized] public int rewardIndex;

    public enum Look
    {
        Collected,
        Open,
        Locked,
    }

    /// <summary>
    /// Worked out in RefreshState only, so it keeps its old value after a claim until that method
    /// runs.
    /// </summary>
    public Look State { get; private set; }

    public void SetPanel(RangedRewardData content, int index)
    {
        // Must precede RefreshState, which reads the services without fetching them and would
        // otherwise take the claimed count as 0.
        Fetch();
        rewardIndex = index;
        offerItem?.GameObject.SetActive(true);
        offerItem?.SetItem(content, false);
        RefreshState();
    }

    /// <summary>
    /// Takes the same steps as the other overload for a plain RewardData.
    /// </summary>
    public void SetPanel(RewardData content, int index)
    {
        Fetch();
        rewardIndex = index;
        offerItem?.GameObject.SetActive(true);
        offerItem?.SetItem(content, false);
        RefreshState();
    }

    public void RefreshState()
    {
        var claimed = freeRewardsService?.GetClaimedRewardsCount() ?? 0;
        // With 2 claimed, panels 0 and 1 are collected, panel 2 is open and those from 3 on are
        // locked. Without the service the count is 0 and the first panel is open.
        State = rewardIndex < claimed ? Look.Collected : rewardIndex > claimed ? Look.Locked : Look.Open;
        switch (State)
        {
            case Look.Collected:
                videoIconParent?.SetActive(false);
                SetBackground(1, 0.8f);
                collectButton?.GameObject.SetActive(false);
                collectedLabelObject?.SetActive(true);
                break;
            case Look.Locked:
                // The icon is shown when there is no video service to ask.
                videoIconParent?.SetActive(rewardedVideosService?.ShouldShowVideoIcon() ?? true);
                SetBackground(0, 1f);
                collectedLabelObject?.SetActive(false);
                SetButton(false);
                break;
            default:
                videoIconParent?.SetActive(rewardedVideosService?.ShouldShowVideoIcon() ?? true);
                collectedLabelObject?.SetActive(false);
                SetBackground(1, null);
                SetButton(true);
                break;
        }
    }

    /// <summary>
    /// Only starts the video; the claim continues in OnAdWatched. Without the video service nothing
    /// happens.
    /// </summary>
    public void CollectReward()
    {
        Fetch();
        rewardedVideosService?.TryShowRewardedVideo(Placement, OnAdWatched);
    }

    /// <summary>
    /// A result other than Finished ends here and claims nothing.
    /// </summary>
    public void OnAdWatched(AdvertisementResult result)
    {
        if (result == AdvertisementResult.Finished)
            ProcessClaimReward();
    }

    public void ProcessClaimReward()
    {
        Fetch();
        if (freeRewardsService is not { } service)
            return;
        // The service is sent the claimed count, not rewardIndex, so the next reward in order is
        // the one claimed. With 5 claimed of 5 the row is used up and no request goes out.
        var claimed = service.GetClaimedRewardsCount();
        if (claimed >= service.GetCurrentRewardsCount())
            return;
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        service.VideoWatchedForFreeReward(claimed, ClaimVideoReward);
    }

    public void ClaimVideoReward(bool success, object? response)
    {
        // Comes before the check of the reply, so the waiting window closes after a failure as
        // well.
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        if (!success || response is not FreeRewardsResponse reply)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "FreeReward {0} claim video reward fail", rewardIndex));
            return;
        }
        MoreUtils.ShowRewardsAnimation(reply.rewards, null, collectButton?.Transform.Position ?? Transform.Position);
        // Redraws this panel alone; the next one stays locked until its own RefreshState or
        // SetPanel.
        RefreshState();
        Core.UI?.GetWindow<MainWindow>()?.UpdateIncentivesRewardsButton();
        Core.UI?.GetWindow<IncentivesRewardWindow>()?.UpdateVideoChest();
    }

    /// <summary>
    /// Each service is looked up until it is found and then kept, so repeated calls cost little.
    /// </summary>
    private void Fetch()
    {
        rewardedVideosService ??= Core.GetService<RewardedVideosProxyService>();
        freeRewardsService ??= Core.GetService<IFreeRewardsService>();
    }

    /// <summary>
    /// A null alpha leaves the colour untouched; a given one replaces the alpha and keeps red,
    /// green and blue. A missing sprite does not stop the alpha from being set.
    /// </summary>
    private void SetBackground(int sprite, float? alpha)
    {
        if (backgroundImage is null)
            return;
        if (sprite < bkgSprites.Count && bkgSprites[sprite] is { } picture)
            backgroundImage.Sprite = picture;
        if (alpha is { } a)
        {
            var c = backgroundImage.Color;
            backgroundImage.Color = new Runtime.Rendering.Color(c.R, c.G, c.B, a);
        }
    }

    private void SetButton(bool open)
    {
        if (collectButton is null)
            return;
        // A locked panel shows its button as well, only disabled; the collected look is the one
        // that hides it.
        collectButton.GameObject.SetActive(true);
        collectButton.Interactable = open;
        // Sprite 1 is the open button and 0 the locked one, the reverse of the order in
        // DailyRewardPanel.
        var index = open ? 1 : 0;
        if (index < buttonSprites.Count && buttonSprites[index] is { } sprite)
            foreach (var image in collectButtonImage)
                if (image is not null)
                    image.Sprite = sprite;
    }
}

/// <summary>The social panel of the Free tab: its community button is always hidden, so the panel never shows.</summary>
public class SocialIncentivesPanel : Component
{
    public GameObject? fbButton;
    public GameObject? fbButtonAdditionalPanel;
    public LocalizedTextLabel? fbButtonAdditionalLabel;
    public Image? fbButtonRewardImage;
    public GameObject? communityButton;
    public GameObject? communityButtonAdditionalPanel;
    public LocalizedTextLabel? communityButtonAdditionalLabel;
    public Image? communityButtonRewardImage;
    public bool facebookButtonShow;

    public void RotateSocialButtons()
    {
        // Repeated on each call, so the panel is hidden again even if something has switched it on
        // in the meantime.
        GameObject.SetActive(false);
        facebookButtonShow = !facebookButtonShow;
    }

    public void FacebookButton()
    {
    }

    public void CommunityButton()
    {
    }

    public void RefreshFBButton()
    {
    }

    public void RefreshCommunityButton()
    {
    }

    public void Deinitialize()
    {
    }

    /// <summary>
    /// Falls back to the panel's own position when there is no fbButton, so callers get a usable
    /// point either way.
    /// </summary>
    public System.Numerics.Vector3 GetSocialButtonsPosition() => fbButton?.Transform.Position ?? Transform.Position;
}
