using System.Numerics;
using Ads.Services;
using Game.Match;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.FreeRewards;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The chest a match left for a video: open it for a rewarded video (or at once when the player's variant has
/// rewarded videos off), or give it up after a confirmation. A failed or cancelled video, or a failed collect,
/// leaves the offer open; the backend opens the chest once.
/// </summary>
public class VictoryChestWindow : BaseModalWindow<VictoryChestWindowView>, IVictoryChestWindow, IBackRequestHandler
{
    public const string ResignWindowKey = "VictoryChestResignWindow";

    private Action? onRejected;
    private Action? onRewardClaimed;
    private string currentChestName = "";
    private string currentVideoPlacement = "";
    private ChestData? chestData;
    private RewardedVideosProxyService? videoAdsService;
    private bool collecting;

    public string CurrentChestName => currentChestName;

    public string CurrentVideoPlacement => currentVideoPlacement;

    public ChestData? ChestData => chestData;

    public void Show(string chestName, string videoPlacement, Action onRejected, Action onRewardClaimed)
    {
        this.onRejected = onRejected;
        this.onRewardClaimed = onRewardClaimed;
        currentChestName = chestName;
        currentVideoPlacement = videoPlacement;
        collecting = false;
        chestData = ChestsUtils.GetChestData(chestName);
        view?.Show(chestData);
        Show();
    }

    /// <summary>The open button: a video, then the collect.</summary>
    public void OpenForVideo() => TryOpenChest();

    /// <summary>The close button and back: the confirmation.</summary>
    public void OnCloseButton() => GameWindows.Get<VictoryChestResignWindow>(ResignWindowKey)?.Show();

    public void ProcessBackRequest() => OnCloseButton();

    /// <summary>Given up: the rejected callback once, then hidden.</summary>
    public void ConfirmHide()
    {
        var rejected = onRejected;
        onRejected = null;
        onRewardClaimed = null;
        rejected?.Invoke();
        Hide();
    }

    protected override void Initialize()
    {
        base.Initialize();
        videoAdsService = Core.GetService<RewardedVideosProxyService>();
        view?.Initialize();
        view?.openButton?.OnClick.AddListener(OpenForVideo);
        view?.closeButton?.OnClick.AddListener(OnCloseButton);
    }

    protected override void Deinitialize()
    {
        view?.openButton?.OnClick.RemoveListener(OpenForVideo);
        view?.closeButton?.OnClick.RemoveListener(OnCloseButton);
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        view?.PlayParticles();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        view?.StopParticles();
    }

    private void TryOpenChest()
    {
        if (collecting)
            return;
        // Only a player whose variant has rewarded videos off opens the chest without one.
        if ((videoAdsService ??= Core.GetService<RewardedVideosProxyService>()) is not { } ads)
            return;
        if (!ads.TryShowRewardedVideo(currentVideoPlacement, OnVideoEnded))
        {
            if (!ads.IsRewardedVideoEnabled())
                OnVideoEnded(AdvertisementResult.Finished);
        }
    }

    private void OnVideoEnded(AdvertisementResult result)
    {
        if (result != AdvertisementResult.Finished || IsHidden || collecting)
            return;
        if (Core.GetService<IChestsService>() is not { } chests)
            return;
        collecting = true;
        var waiting = MoreUtils.RewardWindows.WaitingWindow;
        waiting?.Show(0f);
        chests.CollectAdChest((success, reply) =>
        {
            collecting = false;
            Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
            Core.GetService<InterstitialsProxyService>()?.StartInterstitialsCooldown();
            waiting?.Hide();
            if (!success)
                return;
            Hide();
            var chestReward = new RewardData(Tarvik.Backend.DefinedStrings.RewardTypeChest, chestData?.chestId ?? currentChestName, 0);
            MoreUtils.ShowRewardsAnimation(reply as List<RewardData> ?? new List<RewardData>(), chestReward, Vector3.Zero);
            var claimed = onRewardClaimed;
            onRejected = null;
            onRewardClaimed = null;
            claimed?.Invoke();
        });
    }
}
