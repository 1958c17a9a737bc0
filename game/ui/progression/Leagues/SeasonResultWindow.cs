/*
 * Closes a season for the player in up to two steps: a result popup sets the final score beside
 * the one after the reset, and a reward popup follows when the season left a reward. Both end in
 * SeasonEnd.Report, which sends the report and, only on success, hides the popup, plays any
 * rewards, refreshes the menu and continues the popup queue. The onHidden callback is handed from
 * the first popup to the second and then to Report, so each step must pass it on.
 */
using Project.Analytics;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Seasons;
using Tarvik.UI;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace UI.Progression;

/// <summary>The score the season ended with and the one the next season starts from, each with its emblem.</summary>
[Serializable]
public class SeasonResultWindowView : BaseWindowView
{
    public LocalizedTextLabel? endScoreLabel;
    public SeasonIcon? endSeasonIcon;
    public LocalizedTextLabel? nextScoreLabel;
    public SeasonIcon? nextSeasonIcon;

    /// <summary>
    /// Fetched once in Initialize, which the window calls on its view; until then OnWillShow would
    /// show zeros.
    /// </summary>
    [NonSerialized] private ISeasonsService? seasonsService;

    public override void Initialize()
    {
        base.Initialize();
        seasonsService = Core.GetService<ISeasonsService>();
    }

    public void OnWillShow()
    {
        var score = seasonsService?.GetSeasonScore() ?? 0;
        endScoreLabel?.Text.SetRawString(NumbersUtility.GetFormattedNumber(score, false, false));
        endSeasonIcon?.SetSeasonByScore(score);
        // Without the service both halves agree: score falls back to 0 and next copies it.
        var next = seasonsService?.GetScoreAfterReset() ?? score;
        nextScoreLabel?.Text.SetRawString(NumbersUtility.GetFormattedNumber(next, false, false));
        nextSeasonIcon?.SetSeasonByScore(next);
    }
}

/// <summary>The season's end popup the queue and the menu's buttons open: Continue hands over to the reward popup,
/// or reports the end seen when the season left no reward.</summary>
public class SeasonResultWindow : BaseModalWindow<SeasonResultWindowView>, ISeasonResultWindow, IBackRequestHandler
{
    [NonSerialized] private Action<IWindow>? onHidden;

    public void Show(Action<IWindow> onHidden)
    {
        this.onHidden = onHidden;
        Show();
    }

    /// <summary>
    /// Back acts as Continue, so leaving this way still reports the season's end or moves on to the
    /// reward.
    /// </summary>
    public void ProcessBackRequest() => OnContinueButton();

    public void OnContinueButton()
    {
        var seasons = Core.GetService<ISeasonsService>();
        if (seasons?.GetSeasonReward() is null)
        {
            // The null chest name makes Report skip both the chest and the claim's analytics
            // event.
            SeasonEnd.Report(this, null, onHidden);
            return;
        }
        // onHidden is not called here: the season's end is still unreported, and the reward popup
        // takes the callback over.
        Hide();
        GameWindows.GetOrLoad<SeasonRewardWindow>(SeasonRewardWindow.WindowKey)?.Show(onHidden);
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow();
    }
}

/// <summary>The season's reward with the season's score.</summary>
[Serializable]
public class SeasonRewardWindowView : BaseWindowView
{
    public LocalizedTextLabel? bestScoreLabel;
    public SeasonIcon? seasonIcon;
    public Image? rewardImage;
    public Runtime.UI.Label? rewardCountLabel;

    public void OnWillShow()
    {
        var seasons = Core.GetService<ISeasonsService>();
        var score = seasons?.GetSeasonScore() ?? 0;
        bestScoreLabel?.Text.SetRawString(NumbersUtility.GetFormattedNumber(score, false, false));
        seasonIcon?.SetSeasonByScore(score);
        if (seasons?.GetSeasonReward() is not { } reward)
            return;
        // A chest's picture is found through its catalogue icon, falling back to the reward's
        // name; other rewards use a currency sprite picked by name and amount.
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = reward.rewardType == "Chest"
                ? SpritesProvider.Shared.GetChestIconSprite(ChestsUtils.GetChestData(reward.name)?.icon ?? reward.name ?? "")
                : SpritesProvider.Shared.GetCurrencySprite(reward.name ?? "", reward.count);
        // A single item shows no number: a count of 3 reads "3", a count of 1 leaves the label
        // blank.
        if (rewardCountLabel is { IsAlive: true } count)
            count.Text = reward.count > 1 ? reward.count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}

/// <summary>The season's reward popup: claiming reports the end seen and plays the reward.</summary>
public class SeasonRewardWindow : BaseModalWindow<SeasonRewardWindowView>, IBackRequestHandler
{
    public const string WindowKey = "SeasonRewardWindow";

    [NonSerialized] private Action<IWindow>? onHidden;
    [NonSerialized] public string chestName = "";

    public void Show(Action<IWindow>? onHidden)
    {
        this.onHidden = onHidden;
        // A reward that is no chest gives an empty string rather than null, so Report still logs
        // the claim.
        chestName = Core.GetService<ISeasonsService>()?.GetSeasonReward() is { rewardType: "Chest" } reward ? reward.name ?? "" : "";
        Show();
    }

    public void ProcessBackRequest() => ClaimReward();

    public void ClaimReward() => SeasonEnd.Report(this, chestName, onHidden);

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow();
    }
}

/// <summary>The season end's one report, shared by the two popups.</summary>
public static class SeasonEnd
{
    /// <param name="chestName">The reward popup's chest (null for the result popup, empty for a reward that is no chest).</param>
    public static void Report(Veltrane.UI.Window popup, string? chestName, Action<IWindow>? onHidden)
    {
        if (Core.GetService<ISeasonsService>() is not { } seasons)
            return;
        // Stays up until the reply arrives; the callback hides it before looking at the result, so
        // a failed report does not leave it covering the screen.
        MoreUtils.RewardWindows.WaitingWindow?.Show(0f);
        seasons.ReportSeasonsEndShown((success, reply) =>
        {
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
            // On failure the popup stays open and onHidden is not called, so the player can press
            // the button again.
            if (!success)
                return;
            popup.Hide();
            var rewards = (reply as ReportSeasonEndShownResponse)?.Rewards;
            if (rewards is { Count: > 0 })
            {
                RewardData? chest = null;
                if (chestName is not null)
                {
                    // A name the catalogue does not know leaves chest null, and the rewards are
                    // then played without one.
                    if (ChestsUtils.GetChestData(chestName) is { } data)
                        chest = new RewardData("Chest", data.chestId, 1);
                    Core.GetService<AnalyticsEventsWrapper>()?.OnSeasonalRewardClaimed(chestName);
                }
                MoreUtils.ShowRewardsAnimation(rewards, chest, default, _ =>
                {
                    // Runs in the animation's callback, so the menu's trophy figures are refreshed
                    // after the rewards have played, not behind them.
                    RefreshMenu();
                    LeagueRewardWindow.ContinueAfterChest(onHidden);
                });
                return;
            }
            // With nothing to play, the queue waits on this popup's own key and onHidden receives
            // the popup; the branch above passes the chest window instead.
            Core.GetService<PopupQueueService>()?.SetWaitForWindow(popup.Key);
            RefreshMenu();
            onHidden?.Invoke(popup);
        });
    }

    private static void RefreshMenu()
    {
        (GameWindows.Find(PopupWindowKeys.MainWindow) as UI.Windows.MainWindow)?.TrophyRoadButtonRefresh(false);
        Core.UI?.GetWindow<UI.Windows.MenuTopHud>()?.UpdateTrophiesScore();
    }
}
