/*
 * Trades a rewarded video for a refill of battle-pass tokens. OnRefreshAndPlayClick tries to start
 * the video, and its result arrives in OnRewardedVideoWatched, which puts up the waiting window
 * and asks the battle-pass service for the refill. OnTokenRefreshed ends that chain: it writes the
 * replied count into the user data, refreshes the main window's indicator and closes the popup.
 * OnPlayClick skips the chain and starts the game directly.
 */
using System.Globalization;
using Ads.Services;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.FreeRewards;
using Tarvik.UI;
using UI.Chests;
using Veltrane;

namespace UI.Windows;

[Serializable]
public class PlayForAdWindowView : BaseWindowView
{
    public GameObject? videoIconObject;
}

/// <summary>Play pressed with too few battle-pass tokens: refill them for a video, play anyway, or close.</summary>
public class PlayForAdWindow : BaseModalWindow<PlayForAdWindowView>, IPlayForAdWindow, Veltrane.UI.IBackRequestHandler
{
    public const string Placement = "pr_restore_tokens";

    private RewardedVideosProxyService? videoAdsService;

    void IPlayForAdWindow.Show() => Show();

    public void OnRefreshAndPlayClick()
    {
        // Initialize may have found no service yet, so a missing one is looked up again on each
        // click.
        videoAdsService ??= Core.GetService<RewardedVideosProxyService>();
        // With videos off for the player the server still bounds the refills by its daily allowance.
        if (videoAdsService?.TryShowRewardedVideo(Placement, OnRewardedVideoWatched) != true)
            OnRewardedVideoWatched(AdvertisementResult.Finished);
    }

    public void OnRewardedVideoWatched(AdvertisementResult result)
    {
        // Any other result sends no request and leaves the popup open for another choice.
        if (result != AdvertisementResult.Finished)
            return;
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        if (Core.GetService<IBattlePassService>() is { } battlePass)
            battlePass.BattlePassAdTokenRefresh(OnTokenRefreshed);
        else
            OnTokenRefreshed(false, null);
    }

    public void OnTokenRefreshed(bool success, object? currentTokensObj)
    {
        // Hidden before the success check, because a failed reply must not leave the waiting
        // window over the popup.
        if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
            waiting.Hide();
        if (!success)
            return;
        // Counted only once the server has counted it too.
        Core.GetService<IFreeRewardsService>()?.NotifyVideoWasWatched();
        // The reply is untyped: the int 5, the long 5 and the quoted text "5" all store 5, while
        // null stores 0.
        if (Core.GetService<IBattlePassService>()?.BattlePassUserData is { } user)
            user.tokens = ParseTokens(currentTokensObj);
        Core.UI?.GetWindow<MainWindow>()?.BattlePassIndicatorRefresh(withAnim: true, canUpdateTimer: true, delay: 0f);
        Hide();
    }

    /// <summary>The reply's token count; 0 when it is not a number.</summary>
    public static int ParseTokens(object? reply) =>
        reply switch
        {
            int tokens => tokens,
            long tokens => (int)Math.Clamp(tokens, int.MinValue, int.MaxValue),
            _ => int.TryParse(reply?.ToString()?.Trim().Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0,
        };

    public void OnPlayClick()
    {
        Core.UI?.GetWindow<MainWindow>()?.StartGame();
        Hide();
    }

    public void OnQuitClick() => Hide();

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        videoAdsService = Core.GetService<RewardedVideosProxyService>();
    }
}
