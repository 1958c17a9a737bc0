/*
 * Runs the lucky wheel page, from a click on a spin button to the end of the reward display. The
 * view holds two wheel sections, tracks the active tab and sets the badges, while the window talks
 * to the services. The click handlers lead to Spin, which checks the balance, sets IsSpinning and
 * asks the service for a reward. A successful reply goes through ProcessSpinUI to the matching
 * section, whose completion callback starts the reward display. OnRewardsFinished then clears
 * IsSpinning and releases the bottom HUD, so each new way of ending a spin has to reach it too.
 */
using System.Numerics;
using Ads.Services;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.LuckyWheel;
using Tarvik.UI;
using UI.Chests;
using UI.Widgets;
using Utils;
using Veltrane;

namespace UI.Windows;

/// <summary>The wheel page's controls: the two tabs with their badges and the two wheels.</summary>
[Serializable]
public class LuckyWheelWindowView : BaseWindowView
{
    /// <summary>
    /// The tab numbers double as positions in tabContentObjects, so that list must hold the premium
    /// content first and the normal content second.
    /// </summary>
    public const int PremiumTabIndex = 0;
    public const int NormalTabIndex = 1;

    public CustomToggle? freeToggle;
    public CustomToggle? premiumToggle;
    public List<GameObject> tabContentObjects = new();
    public LuckyWheelSectionView? normalView;
    public LuckyWheelSectionView? premiumView;
    public NotificationButton? notificationButtonNormal;
    public NotificationButton? notificationButtonPremium;

    private LuckyWheelSectionView? activeView;
    private ILuckyWheelService? luckyWheelService;
    /// <summary>
    /// Starts at -1, which matches neither tab, so a badge refresh before the first ChangeTab
    /// treats both tabs as not open.
    /// </summary>
    private int activeTab = -1;

    public LuckyWheelSectionView? ActiveView => activeView;

    public int ActiveTab => activeTab;

    /// <summary>
    /// Asks the section of the open tab alone, and gives false until a tab has been chosen.
    /// </summary>
    public bool IsAnimationInProgress => activeView?.IsAnimationInProgress ?? false;

    public override void Initialize()
    {
        base.Initialize();
        luckyWheelService = Core.GetService<ILuckyWheelService>();
        normalView?.Initialize();
        premiumView?.Initialize();
    }

    /// <summary>Opens on the premium wheel when the player has premium tokens, else on the normal one.</summary>
    public void Show()
    {
        luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        // A missing service counts as zero premium tokens and so opens the normal wheel.
        ChangeTab((luckyWheelService?.GetTokens(true) ?? 0) > 0 ? PremiumTabIndex : NormalTabIndex);
    }

    public void ChangeTab(int index)
    {
        // Must be set before RefreshNotifications at the end, which reads it to hide the badge of
        // the tab now open.
        activeTab = index;
        for (var i = 0; i < tabContentObjects.Count; i++)
            SpecialOfferContentItems.Show(tabContentObjects[i], i == index);
        freeToggle?.SetState(index == NormalTabIndex);
        premiumToggle?.SetState(index == PremiumTabIndex);
        activeView = index == PremiumTabIndex ? premiumView : normalView;
        activeView?.Show();
        RefreshNotifications();
    }

    /// <summary>
    /// A badge appears just on the tab that is not open. The normal one counts tokens first and
    /// falls back to free spins: with 0 tokens and 1 of 3 free claims used it shows 2, while with 4
    /// tokens and the same claims it shows 4. The premium one counts premium tokens.
    /// </summary>
    public void RefreshNotifications()
    {
        var service = luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        var tokens = service?.GetTokens(false) ?? 0;
        var free = (service?.GetFreeClaimsPerInterval() ?? 0) - (service?.GetConsumedFreeClaims() ?? 0);
        var premium = service?.GetTokens(true) ?? 0;
        if (notificationButtonNormal is { IsAlive: true } normal)
        {
            var shown = activeTab != NormalTabIndex && (tokens > 0 || free > 0);
            normal.SetActive(shown);
            if (shown)
                normal.RefreshNotifications(tokens >= 1 ? tokens : free);
        }
        if (notificationButtonPremium is { IsAlive: true } badge)
        {
            var shown = activeTab != PremiumTabIndex && premium > 0;
            badge.SetActive(shown);
            if (shown)
                badge.RefreshNotifications(premium);
        }
    }

    public void UpdateValues()
    {
        normalView?.UpdateValues();
        premiumView?.UpdateValues();
        RefreshNotifications();
    }

    /// <summary>
    /// Picks the wheel by the kind of spin and not by the active tab, so the animation plays on the
    /// wheel the prize was drawn for.
    /// </summary>
    public void ProcessSpin(bool premium, int rewardIndex, Action<Vector3> onComplete) =>
        (premium ? premiumView : normalView)?.ProcessSpin(rewardIndex, onComplete);

    public void CloseChestInfos()
    {
        normalView?.CloseChestInfo();
        premiumView?.CloseChestInfo();
    }
}

/// <summary>
/// The lucky wheel page, reached from the shop: two wheels in two tabs. The server picks the prize; the wheel stops on
/// the sector of its reply, then the reward flies from there or opens in the chest window.
/// </summary>
public class LuckyWheelWindow : BaseHudWindow<LuckyWheelWindowView>, ILuckyWheelWindow
{
    public const string VideoPlacement = "lucky_wheel";
    public const string MissionType = "UseLuckyWheel";

    private ILuckyWheelService? luckyWheelService;
    private RewardedVideosProxyService? videoAdsService;
    private InputBlockingService? inputBlockingService;

    public string Source { get; set; } = "";

    /// <summary>
    /// True from the moment Spin accepts a request until the request fails or OnRewardsFinished
    /// runs. Meanwhile Spin refuses another request and OnBackButton keeps the page open.
    /// </summary>
    public bool IsSpinning { get; private set; }

    public LuckyWheelWindowView? View => view;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        luckyWheelService = Core.GetService<ILuckyWheelService>();
        videoAdsService = Core.GetService<RewardedVideosProxyService>();
        inputBlockingService = Core.GetService<InputBlockingService>();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        if (CanvasGroup is { IsAlive: true } group)
            group.Alpha = 1f;
        view?.Show();
    }

    /// <summary>
    /// Reports the switch to analytics. Opening the page calls the view's ChangeTab directly, so
    /// the tab chosen at opening is not reported as a switch.
    /// </summary>
    public void ChangeTab(int index)
    {
        view?.ChangeTab(index);
        Core.GetService<AnalyticsEventsWrapper>()?.LuckyWheelSwitchTab(index == LuckyWheelWindowView.PremiumTabIndex);
    }

    public void OnSpinForTokenClicked()
    {
        if (view is { IsAnimationInProgress: true })
            return;
        Spin(true, false);
    }

    public void OnSpinForPremiumTokenClicked()
    {
        if (view is { IsAnimationInProgress: true })
            return;
        // With a premium token at hand the spin starts at once; without one the token shop opens
        // instead, and the player has to click again after buying.
        if ((luckyWheelService?.GetTokens(true) ?? 0) > 0)
        {
            Spin(true, true);
            return;
        }
        if (Core.UI?.GetOrLoadWindow<LuckyWheelBuyTokensWindow>() is not { } shop)
            return;
        // Removes itself on the first call, so repeated visits to the shop don't pile up handlers,
        // then refreshes the wheels because the token count may have changed there.
        void OnShopHidden()
        {
            shop.Hidden -= OnShopHidden;
            view?.UpdateValues();
        }
        shop.Hidden += OnShopHidden;
        shop.Show();
    }

    public void OnSpinForVideoClicked()
    {
        // IsSpinning is tested here as well as in Spin, so no video starts for a spin that would
        // be refused while another is running.
        if (view is { IsAnimationInProgress: true } || IsSpinning)
            return;
        // Without a video to show the spin still goes to the server, which bounds free spins by its own count.
        if (videoAdsService is not { } ads || !ads.TryShowRewardedVideo(VideoPlacement, OnRewardedVideoWatched))
            OnRewardedVideoWatched(AdvertisementResult.Finished);
    }

    public void OnRewardedVideoWatched(AdvertisementResult result)
    {
        if (result != AdvertisementResult.Finished)
            return;
        Spin(false, false);
    }

    public void OnBackButton()
    {
        if (IsSpinning)
            return;
        Core.RequestBack();
    }

    /// <summary>
    /// Starts one spin, paid with a token of the given kind or, when useToken is false, with a free
    /// claim. Without a service, or during another spin, it does nothing.
    /// </summary>
    public void Spin(bool useToken, bool premium)
    {
        var service = luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        if (service is null || IsSpinning)
            return;
        // A free spin needs fewer consumed claims than the interval grants, so 3 used of 3 is
        // refused; a token spin needs a nonzero balance of its kind. A refusal refreshes the view,
        // since the button may have shown an outdated balance.
        if (!useToken ? service.GetConsumedFreeClaims() >= service.GetFreeClaimsPerInterval() : service.GetTokens(premium) == 0)
        {
            view?.UpdateValues();
            return;
        }
        // Set before the request goes out, so a second click is refused while the reply is
        // pending.
        IsSpinning = true;
        Core.UI?.GetWindow<MenuBottomHud>()?.BlockUpdateComponentsNotification(true);
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        service.CollectReward(useToken, premium, (success, reply) =>
        {
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
            // A failed reply, or one of another type, undoes the HUD block and the spinning flag
            // right here, because neither the wheel nor the reward display will run to do it.
            if (!success || reply is not LuckyWheelClaimRewardResponse response)
            {
                Core.UI?.GetWindow<MenuBottomHud>()?.BlockUpdateComponentsNotification(false);
                IsSpinning = false;
                return;
            }
            // The server counted the free spin's video; the free rewards' count follows only now it has.
            if (!useToken)
                Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
            Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally(MissionType, 1, "");
            (inputBlockingService ??= Core.GetService<InputBlockingService>())?.BlockInput();
            Core.GetService<AnalyticsEventsWrapper>()?.LuckyWheelSpinStarted(premium, Source);
            ProcessSpinUI(premium, response);
        });
    }

    public void ProcessSpinUI(bool premium, LuckyWheelClaimRewardResponse reply)
    {
        if (view is null)
        {
            OnRewardsFinished(false);
            return;
        }
        view.ProcessSpin(premium, reply.RewardIndex, position =>
        {
            (inputBlockingService ??= Core.GetService<InputBlockingService>())?.UnblockInput();
            // The index comes from the reply, so it is checked against the local reward list;
            // outside the list, won is null and the chest record stays empty.
            var rewards = luckyWheelService?.GetRewards(premium);
            var won = rewards is not null && reply.RewardIndex >= 0 && reply.RewardIndex < rewards.Count ? rewards[reply.RewardIndex].Reward : null;
            // An empty record keeps the reward display from taking the rewards for a chest's contents.
            var chest = won is { rewardType: "Chest" } && ChestsUtils.GetChestData(won.name ?? "") is { } data
                ? new RewardData("Chest", data.chestId, 1)
                : new RewardData();
            Core.GetService<AnalyticsEventsWrapper>()?.LuckyWheelClaimReward(premium, reply.Rewards?.FirstOrDefault());
            // Without a window to show them in (and nothing flying), the spin ends here, or back would stay locked.
            if (!MoreUtils.ShowRewardsAnimation(reply.Rewards, chest, position, OnRewardsFinished) && !UpsellingOfferPanel.IsSingleCurrency(reply.Rewards))
                OnRewardsFinished(false);
            // Refreshed when the wheel has stopped and not when the reply arrives, so this call
            // doesn't update the page in the middle of the animation.
            view.UpdateValues();
        });
    }

    /// <summary>
    /// Common end of a spin, reached from the reward display's callback or directly when there is
    /// nothing to show. The argument is ignored. The HUD block is lifted before the refresh is
    /// requested, so that request isn't made under the block.
    /// </summary>
    public void OnRewardsFinished(bool _)
    {
        IsSpinning = false;
        if (Core.UI?.GetWindow<MenuBottomHud>() is { } bottom)
        {
            bottom.BlockUpdateComponentsNotification(false);
            bottom.UpdateComponentsNotifications(true, true);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsVisible || view is null)
            return;
        // Releasing the button anywhere on the page closes the open chest details of both wheels,
        // not just the visible one.
        if (Engine.Input.GetMouseButtonUp(0))
            view.CloseChestInfos();
    }
}
