/*
 * Shows how a league week ended and passes control on once the player is done with it. The view
 * fills its banner and tier rows when it is about to show, requests the final ranking, and draws
 * the rows when the cache's event arrives. The window's Next then drives the flow: it plays the
 * tiers step if there is one, and a further press opens the chest popup or reports the end as
 * seen. CurrentStep is shared by both halves, so Next and a late ranking agree on which step is on
 * screen. The onHidden callback travels along whichever path is taken.
 */
using System.Globalization;
using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;
using UI.Widgets;

namespace UI.Progression;

/// <summary>The week's result: the group's final ranking under a banner, then the tiers with the player's move.</summary>
[Serializable]
public class TierWeekEndsHudWindowView : BaseWindowView
{
    public CanvasGroup? tiersPanel;
    public LocalizedTextLabel? nextButtonLabel;
    /// <summary>
    /// Top row first, matching the order of WeekEndLayout.RowTiers; the avatar's move relies on
    /// this order.
    /// </summary>
    public List<TierInfo> tiersInfo = new();
    public Image? bannerBackground;
    public LocalizedTextLabel? bannerLabel;
    /// <summary>
    /// Indexed by WeekEndLayout's constants: 0 demoted, 1 promoted, 2 stayed.
    /// </summary>
    public List<Runtime.Rendering.Color> bannerBackgroundColors = new();
    public CanvasGroup? rankingPanel;
    public TierIcon? tierIcon;
    /// <summary>Pins the player's own row to its entry of the list.</summary>
    public ScrollableListAnchor? userAnchor;
    /// <summary>The group's final rows and zone separators, only those in view made.</summary>
    public ScrollableList? leaderboardsList;
    public LeaderboardsPanel? userPanel;
    public GameObject? loadingIcon;
    public GameObject? noDataLabel;

    /// <summary>
    /// 0 while the ranking is shown, 1 from the moment the tiers step starts.
    /// </summary>
    [NonSerialized] public int CurrentStep;
    [NonSerialized] public int currentTier;
    [NonSerialized] public int lastTier;
    [NonSerialized] public int change;
    [NonSerialized] public bool nextStepShown;
    /// <summary>
    /// Held only while the tiers step plays, so that hiding or replaying can stop it.
    /// </summary>
    [NonSerialized] private Sequence? tierChangeSequence;
    [NonSerialized] private ILeagueService? leagueService;
    [NonSerialized] private LeaderboardsCacheService? cache;
    [NonSerialized] public readonly List<object> leagueRankingList = new();
    [NonSerialized] public int userIndex;

    public void OnWillShow()
    {
        leagueService ??= Core.GetService<ILeagueService>();
        cache ??= Core.GetService<LeaderboardsCacheService>();
        // Paired with the removal in OnWillHide. It comes before the request at the end of this
        // method, so a reply raised during that call is heard too.
        if (cache is not null)
            cache.OnRankingUpdated += OnRankingUpdated;
        var league = leagueService;
        currentTier = league?.GetCurrentLeagueTier() ?? 0;
        lastTier = league?.GetLastLeagueTier() ?? 0;
        CurrentStep = 0;
        // Clamped to two either way: from tier 3 to tier 7 gives 2, not 4.
        change = WeekEndLayout.Change(currentTier, lastTier);
        // With running league 12, a player's league of 11 still gets the tiers step and 10 does
        // not.
        nextStepShown = WeekEndLayout.ShowsNextStep(league?.GetCurrentLeagueId() ?? 0, league?.GetUserLeagueId() ?? 0);
        if (league?.GetTierData(lastTier) is { } lastTierData)
            tierIcon?.SetTier(lastTierData);
        if (rankingPanel is { IsAlive: true } ranking)
        {
            ranking.GameObject.SetActive(true);
            ranking.Alpha = 1f;
        }
        // Left transparent as well as inactive, because the tiers step activates the panel first
        // and then fades it up from 0.
        if (tiersPanel is { IsAlive: true } tiers)
        {
            tiers.Alpha = 0f;
            tiers.GameObject.SetActive(false);
        }
        nextButtonLabel?.Text.SetLocalizedStringKey(nextStepShown ? "continue" : "close");
        leaderboardsList?.GameObject.SetActive(false);
        // Empties the pinned row, which could otherwise keep the values of an earlier showing
        // until the ranking arrives.
        SetUserPanel(null, 0);
        loadingIcon?.SetActive(true);
        noDataLabel?.SetActive(false);
        var (key, colour) = WeekEndLayout.Banner(change);
        bannerLabel?.Text.SetLocalizedStringKey(key);
        if (bannerBackground is { IsAlive: true } banner && colour < bannerBackgroundColors.Count)
            banner.Color = bannerBackgroundColors[colour];
        var allTiers = league?.GetTiersData() ?? new List<LeagueTierData>();
        // Moving from tier 3 to 4 with three rows and ten tiers gives 5, 4, 3, so both tiers of
        // the move are visible.
        var rowTiers = WeekEndLayout.RowTiers(currentTier, lastTier, tiersInfo.Count, allTiers.Count);
        // The range check covers both the -1 of a row without a tier and an empty tier list, where
        // the top row still asks for tier 0.
        for (var i = 0; i < tiersInfo.Count; i++)
            tiersInfo[i].SetTierInfo(rowTiers[i] >= 0 && rowTiers[i] < allTiers.Count ? allTiers[rowTiers[i]] : null, rowTiers[0], false, rowTiers[i] == currentTier);
        cache?.RequestRanking(RankingType.LeagueEnd);
    }

    public void OnWillHide()
    {
        if (cache is not null)
            cache.OnRankingUpdated -= OnRankingUpdated;
    }

    public void OnHidden()
    {
        tierChangeSequence?.Kill();
        tierChangeSequence = null;
    }

    private void OnRankingUpdated(RankingType type)
    {
        // The event is raised with a ranking type, and only the league end's result belongs here.
        if (type != RankingType.LeagueEnd)
            return;
        loadingIcon?.SetActive(false);
        // The ranking that arrives after the tiers step started is not shown.
        if (CurrentStep != 0)
            return;
        // A board without the player's own row counts as no data, since both the pinned row and
        // its index need that row.
        if (cache?.GetCachedRanking(RankingType.LeagueEnd) is not { userRanking: { } own } board)
        {
            noDataLabel?.SetActive(true);
            return;
        }
        own.cachedRankingType = "LeagueEnd";
        ShowRows(board, own);
    }

    /// <summary>The group's final ranking with its zones as the leaderboards draw them, for the tier the week was played in.</summary>
    private void ShowRows(LeaderboardData board, RankingUserData own)
    {
        if (leagueService is not { } league || leaderboardsList is not { IsAlive: true } list)
            return;
        // Fills leagueRankingList and returns the index that the pinned row is anchored to, which
        // counts the list's entries and not ranking positions.
        userIndex = LeagueRankingList.Prepare(leagueRankingList, board, own.position, "LeagueEnd", lastTier, league.GetPromotionRanges(), league.GetTiersData().Count);
        list.GameObject.SetActive(true);
        // The list gets its own copy, so clearing leagueRankingList later does not alter what it
        // was given.
        list.SetValue(new List<object?>(leagueRankingList), true);
        foreach (var element in list.Elements)
            if (element is LeaderboardsPanel panel)
                panel.ownId = own.id;
        // Comes after ownId is set, because the elements were already made by SetValue without it.
        list.RefreshElements();
        SetUserPanel(own, userIndex);
    }

    private void SetUserPanel(RankingUserData? row, int index)
    {
        // A null row clears the panel and also hides it. The anchor's object is the one switched
        // when it is alive, otherwise the panel's own.
        userPanel?.DisplayValue(row, row?.id ?? "");
        (userAnchor is { IsAlive: true } anchor ? anchor.GameObject : userPanel?.GameObject)?.SetActive(row is not null);
        if (row is not null && leaderboardsList is { } list)
            userAnchor?.SetAt(list, index);
    }

    /// <summary>The tiers step: the ranking fades out, the tiers in, the avatar moving from the old tier's row.</summary>
    public void PlayTiersAnimation()
    {
        // Set before anything is animated, so a Next pressed during the fades already moves on
        // instead of restarting the step.
        CurrentStep = 1;
        nextButtonLabel?.Text.SetLocalizedStringKey("close");
        tierChangeSequence?.Kill();
        var sequence = Tweens.Sequence();
        if (rankingPanel is { IsAlive: true } ranking)
            sequence.Append(ranking.TweenFade(0f, 0.15f).SetEase(Ease.OutCubic));
        // Swaps the panels between the two fades, when the ranking has become transparent and the
        // tiers still are.
        sequence.AppendCallback(() =>
        {
            rankingPanel?.GameObject.SetActive(false);
            tiersPanel?.GameObject.SetActive(true);
        });
        if (tiersPanel is { IsAlive: true } tiers)
            sequence.Append(tiers.TweenFade(1f, 0.15f).SetEase(Ease.OutCubic));
        // Rows run downwards from the highest tier, so the old tier lies at player + change. With
        // rows 5, 4, 3 and a rise from 3 to 4, the player is at index 1 and the start at index 2.
        // A jump of more than two tiers starts two rows away.
        var player = tiersInfo.FindIndex(t => t.IsPlayerTier);
        if (change != 0 && player >= 0 && player + change >= 0 && player + change < tiersInfo.Count
            && tiersInfo[player].GetPlayerImagePanel() is { IsAlive: true } avatar && tiersInfo[player + change].GetPlayerImagePanel() is { IsAlive: true } from)
        {
            // The avatar already sits in its new row, so that position is kept as the target
            // before it is put on the old row.
            var target = avatar.Position;
            avatar.Position = from.Position;
            var move = Tweens.To(() => avatar.Position, p => avatar.Position = p, target, 1f).SetEase(Ease.InOutCubic);
            sequence.Append(move);
            sequence.Join(avatar.TweenScale(new Vector3(2f), 0.5f).SetEase(Ease.InCubic));
            // Shrinks the avatar during the last half second of the move. With both fades the move
            // spans 0.3 to 1.3, so this starts at 0.8, just as the growth ends.
            sequence.Insert(sequence.Duration - 0.5f, avatar.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutCubic));
        }
        sequence.AppendCallback(() => tierChangeSequence = null);
        tierChangeSequence = sequence;
        sequence.Play();
    }

    public override void Deinitialize()
    {
        // Stops a running sequence before the objects it animates are torn down.
        OnHidden();
        leagueRankingList.Clear();
        leaderboardsList?.Clear();
        base.Deinitialize();
    }
}

/// <summary>
/// The week-end popup the popup queue and the league buttons open: Next moves from the ranking to the tiers, then
/// hands over to the chest popup, or reports the end seen itself; the queue goes on once a report succeeded.
/// </summary>
public class TierWeekEndsHudWindow : BaseModalWindow<TierWeekEndsHudWindowView>, ITierWeekEndsHudWindow, IBackRequestHandler
{
    [NonSerialized] private ILeagueService? leagueService;
    /// <summary>
    /// What to run when the week's end is finished with; handed to the chest popup if that takes
    /// over.
    /// </summary>
    [NonSerialized] private Action<IWindow>? onHidden;

    public void Show(Action<IWindow> onHidden)
    {
        this.onHidden = onHidden;
        Show();
    }

    /// <summary>
    /// Back acts as Next, so it cannot skip the tiers step or the report.
    /// </summary>
    public void ProcessBackRequest() => Next();

    public void Next()
    {
        // Only the first press with a tiers step stops here; without that step the first press
        // goes straight to the reward.
        if (view is { CurrentStep: 0, nextStepShown: true } v)
        {
            v.PlayTiersAnimation();
            return;
        }
        leagueService ??= Core.GetService<ILeagueService>();
        // The chest path needs a chest reward, known chest data and a loadable window. If one is
        // missing, the end is reported from here instead.
        if (leagueService?.GetRewardToClaim() is { rewardType: "Chest" } reward && ChestsUtils.GetChestData(reward.name) is { } chest
            && GameWindows.GetOrLoad<LeagueRewardWindow>(LeagueRewardWindow.WindowKey) is { } chestWindow)
        {
            Hide();
            chestWindow.Show(chest.chestId, onHidden);
            return;
        }
        Report();
    }

    private void Report()
    {
        if (leagueService is not { } league)
            return;
        // Covers the wait for the reply; the callback hides it on success and failure alike.
        MoreUtils.RewardWindows.WaitingWindow?.Show(0f);
        league.ReportLeagueEndShown((success, reply) =>
        {
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
            // After a failure the window stays open and onHidden is not run, so pressing Next
            // sends the report again.
            if (!success)
                return;
            // A reply of another type gives null here and is handled like one without rewards.
            var rewards = (reply as ReportLeagueEndShownResponse)?.Rewards;
            if (rewards is { Count: > 0 })
            {
                Hide();
                // onHidden is passed on from the animation's callback, not run here, so what
                // follows waits for the rewards.
                MoreUtils.ShowRewardsAnimation(rewards, null, default, _ => LeagueRewardWindow.ContinueAfterChest(onHidden));
                return;
            }
            Core.GetService<PopupQueueService>()?.SetWaitForWindow(Key);
            // Runs before Hide on this path, after the queue has been given this window's key.
            onHidden?.Invoke(this);
            Hide();
        });
    }

    protected override void Initialize()
    {
        base.Initialize();
        leagueService = Core.GetService<ILeagueService>();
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

    protected override void OnWillHide()
    {
        base.OnWillHide();
        view?.OnWillHide();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.OnHidden();
    }
}
