using Ads.Services;
using Game.Match;
using Project;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Matchmaking;
using Tarvik.DIContainer;
using Tarvik.UI;
using Utils;
using Veltrane;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The result window over the podium: every player's result, the local player's card and rewards counted up, then
/// at most one popup once the backend has accepted the match (rate-us first, else the victory chest), and Continue
/// through an interstitial to the menu. A failed report shows the connection-error popup with its error code; once it is dismissed a
/// continue button beside the spinner leaves without waiting (the report stays in the outbox) and the popups are
/// skipped. Back is ignored while it is up.
/// </summary>
public class GameResultWindow : BaseModalWindow<GameResultWindowView>, IResultWindow
{
    public const string InterstitialPlacement = "intst_after_game";
    public const string RateUsWindowKey = "RateUsWindow";

    private GameplayStateData? stateData;
    private int trophiesReward;
    private int softCurrencyReward;
    private int battlePassTokensReward;
    private int winStreak;
    private int place;
    private InterstitialsProxyService? interstitialsProxyService;
    private bool tryShowPopupsAfterResultReported;
    private bool continueEnabled;
    private bool reportFailed;
    private bool errorPopupShown;
    private IMatchmakingService? matchmaking;

    public int Place => place;

    public int WinStreak => winStreak;

    public bool IsContinueEnabled => continueEnabled;

    /// <summary>The failed report's popup was dismissed: the continue button beside the spinner is up.</summary>
    public bool IsOfflineContinueShown => reportFailed;

    /// <summary>The key of the popup this showing opened, empty when none.</summary>
    public string ShownPopup { get; private set; } = "";

    public bool IsRewardsAnimationPlaying => view?.IsRewardsSequencePlaying == true;

    /// <summary>Shows the window with every result in place order.</summary>
    public void Show(IReadOnlyList<PlayerScoreResultData> results)
    {
        FetchStateData();
        tryShowPopupsAfterResultReported = false;
        reportFailed = false;
        errorPopupShown = false;
        ShownPopup = "";
        view?.ShowOfflineContinue(false);
        view?.playersScoresResultView?.SetPlayersScoresResult(results);
        Show();
    }

    /// <summary>The local player's card and the rewards the animation will count.</summary>
    public void SetPlayerResultInfo(string playerName, int playerPlace, Sprite? avatar, int trophies, int softCurrency, int battlePassTokens, int streak)
    {
        place = playerPlace;
        trophiesReward = trophies;
        softCurrencyReward = softCurrency;
        battlePassTokensReward = battlePassTokens;
        winStreak = streak;
        view?.SetPlayerResultInfo(playerName, playerPlace, avatar);
    }

    /// <summary>Spinner until the report is accepted, then the button; popups held back for the report show first.</summary>
    public void EnableContinueButton(bool enabled)
    {
        if (tryShowPopupsAfterResultReported && enabled)
        {
            tryShowPopupsAfterResultReported = false;
            ShowResultPopups();
        }
        continueEnabled = enabled;
        view?.EnableContinueButton(enabled);
        if (enabled)
            view?.ShowOfflineContinue(false);
    }

    /// <summary>To the menu, through the interstitial when the policy shows one.</summary>
    public void OnContinueButton()
    {
        if (!continueEnabled && !reportFailed)
            return;
        if (interstitialsProxyService is { IsAdShowing: true })
            return;
        if (interstitialsProxyService?.TryShowInterstitial(InterstitialPlacement, "", OnInterstitialEnded) != true)
            LoadMenu();
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        interstitialsProxyService = Core.GetService<InterstitialsProxyService>();
        FetchStateData();
        view?.continueButton?.OnClick.AddListener(OnContinueButton);
        view?.offlineContinueButton?.OnClick.AddListener(OnContinueButton);
        view?.ShowOfflineContinue(false);
    }

    protected override void Deinitialize()
    {
        Unsubscribe();
        view?.continueButton?.OnClick.RemoveListener(OnContinueButton);
        view?.offlineContinueButton?.OnClick.RemoveListener(OnContinueButton);
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.HideRewards();
        Unsubscribe();
        matchmaking = Core.GetService<IMatchmakingService>();
        if (matchmaking is not null)
            matchmaking.ReportFailed += OnReportFailed;
    }

    protected override void OnShown()
    {
        base.OnShown();
        view?.PlayRewardsAnimation(trophiesReward, softCurrencyReward, battlePassTokensReward, winStreak, () =>
        {
            if (stateData is { matchResultReported: true })
                ShowResultPopups();
            else
                tryShowPopupsAfterResultReported = true;
        });
    }

    protected override void OnHidden()
    {
        Unsubscribe();
        base.OnHidden();
    }

    protected override void Update()
    {
        base.Update();
        if (IsVisible && Engine.Input.GetMouseButtonUp(0))
            view?.SpeedUpRewards();
    }

    private void ShowResultPopups()
    {
        if (reportFailed || ShownPopup.Length > 0)
            return;
        if (Core.GetService<RateUsService>()?.CanShowRateUsAfterMatch(trophiesReward > 0) == true)
        {
            if (GameWindows.Get<IRateUsWindow>(RateUsWindowKey) is { } rateUs)
            {
                rateUs.Show();
                ShownPopup = RateUsWindowKey;
            }
            return;
        }
        if (Core.GetService<UserSaveDataService>()?.CanShowVictoryChestWindow() != true
            || Core.GetService<IChestsService>()?.ChestsUserData?.currentAdChest is not { Length: > 0 } chest
            || GameWindows.Get<IVictoryChestWindow>(PopupWindowKeys.VictoryChestWindow) is not { } window)
            return;
        window.Show(chest, chest == "Victory" ? "victory_chest" : "support_chest", () => { }, () => { });
        ShownPopup = PopupWindowKeys.VictoryChestWindow;
    }

    private void OnInterstitialEnded(AdvertisementResult result)
    {
        MoreUtils.RewardWindows.WaitingWindow?.Hide();
        LoadMenu();
    }

    private void LoadMenu()
    {
        if (view?.IsRewardsSequencePlaying == true)
            return;
        ProjectEventBus.Instance?.Fire(new LoadMenuRequestEvent());
    }

    /// <summary>The first failure while the window is up tells the player; the service keeps sending the report.</summary>
    private void OnReportFailed(PendingMatchReport report, string error, TimeSpan retryIn)
    {
        if (errorPopupShown || continueEnabled || !IsEnabled || IsHidden || stateData is { matchResultReported: true })
            return;
        errorPopupShown = true;
        if (!ErrorCodeLoaderUtil.ShowErrorCodePopup(ErrorCodeLoaderUtil.GetErrorCode(), OnErrorPopupDismissed))
            OnErrorPopupDismissed(0);
    }

    private void OnErrorPopupDismissed(int button)
    {
        if (continueEnabled)
            return;
        reportFailed = true;
        tryShowPopupsAfterResultReported = false;
        view?.ShowOfflineContinue(true);
    }

    private void FetchStateData()
    {
        if (ProjectDIContainer.Instance is { } container && container.GetReference<GameplayContextsHolder>()?.GameContext is { } context)
            stateData = container.GetReference<GameplayStateData>(context);
    }

    private void Unsubscribe()
    {
        if (matchmaking is not null)
            matchmaking.ReportFailed -= OnReportFailed;
        matchmaking = null;
    }
}
