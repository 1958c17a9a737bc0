using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Tarvik.UI;
using UI.Chests;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;
using UI.Widgets;

namespace UI.Progression;

/// <summary>One row of a shown ranking: a player (position or medal, name, score, the chest a league rank earns) or
/// a zone separator (promotion or demotion).</summary>
public sealed class LeaderboardsPanel : IScrollableElement
{
    public Label? positionLabel;
    public Label? playerName;
    public Label? trophiesLabel;
    public Image? medal;
    /// <summary>The medals of ranks 1 to 3; without them the medal image is tinted by <see cref="medalColors"/>.</summary>
    public List<Sprite?> medalSprites = new();
    public List<Runtime.Rendering.Color> medalColors = new();
    /// <summary>The player's avatar.</summary>
    public Image? playerImage;
    /// <summary>What the score counts: 0 trophies, 1 league points, 3 a special event's points.</summary>
    public Image? pointsIconImage;
    public List<Sprite?> pointsIconSprites = new();
    public Image? prizeImage;
    public GameObject? toDisableWhenInactive;
    public GameObject? downgradeZone;
    public GameObject? promotionZone;
    public GameObject? playerMark;

    /// <summary>Opens the shown player's profile (absent on the pinned own row).</summary>
    public CustomButton? button;

    [NonSerialized] public object? displayedValue;
    [NonSerialized] public int DisplayedPosition;
    [NonSerialized] public bool disableWhenUser;

    /// <summary>The id of the ranking's own row, which the row marks; the signed-in player's when unset.</summary>
    [NonSerialized] public string? ownId;

    [NonSerialized] private ScrollRectWithThreshold? scroll;
    [NonSerialized] private IBeginScrollHandler? scrollHandler;

    /// <summary>The scroll view this row told of its button, so a drag begun on the button scrolls the list and
    /// clicks nothing; null outside one.</summary>
    public ScrollRectWithThreshold? RegisteredScroll => scroll;

    protected override void Awake()
    {
        base.Awake();
        // The list makes its rows after its scroll view gathered its handlers: each copy tells the view itself.
        if (GameObject.GetComponentInChildren<IBeginScrollHandler>(true) is { } handler && GetComponentInParent<ScrollRectWithThreshold>(true) is { } view)
        {
            view.RegisterBeginScrollHandler(handler);
            (scroll, scrollHandler) = (view, handler);
        }
    }

    protected override void OnDestroy()
    {
        // The list destroys its rows on every new layout; the view outlives them.
        if (scroll is { IsAlive: true } view && scrollHandler is not null)
            view.UnregisterBeginScrollHandler(scrollHandler);
        (scroll, scrollHandler) = (null, null);
        base.OnDestroy();
    }

    /// <summary>The list's slot.</summary>
    public override void DisplayValue(object? value) => DisplayValue(value, ownId ?? Core.GetService<Tarvik.Backend.IBackendService>()?.PlayerId ?? "");

    public void DisplayValue(object? value, string ownId)
    {
        displayedValue = value;
        downgradeZone?.SetActive(value is int v && v < 0);
        promotionZone?.SetActive(value is int p && p > 0);
        if (button is { IsAlive: true } b)
            b.Interactable = value is RankingUserData;
        if (value is not RankingUserData row)
        {
            toDisableWhenInactive?.SetActive(false);
            return;
        }
        // The lifted own row stands in for this one.
        if (disableWhenUser && row.id == ownId)
        {
            toDisableWhenInactive?.SetActive(false);
            return;
        }
        toDisableWhenInactive?.SetActive(true);
        playerMark?.SetActive(row.id == ownId);
        if (playerName is { IsAlive: true } name)
            name.Text = row.name.Length > 0 ? row.name : "guest";
        if (trophiesLabel is { IsAlive: true } score)
            score.Text = NumbersUtility.GetFormattedNumber(row.statValue, true, false);
        if (playerImage is { IsAlive: true } avatar)
            avatar.Sprite = Core.GetService<Project.Services.AvatarsService>()?.GetAvatarSprite(row.avatarId) ?? SpritesProvider.Shared.GetCommonSpritesSprite("default_avatar");
        var kind = Enum.TryParse<RankingType>(row.cachedRankingType, out var parsed) ? parsed : RankingType.Global;
        var league = kind is RankingType.League or RankingType.LeagueEnd;
        var special = kind is RankingType.SpecialEvent1 or RankingType.SpecialEvent2 or RankingType.SpecialEvent3;
        SetPointsIcon(league ? 1 : special ? 3 : 0, league || special ? 1f : 0.85f);
        // A special event's rows keep the rank and prize they had.
        if (special)
            return;
        SetPositionRankingLabel(row.position);
        prizeImage?.GameObject.SetActive(false);
        if (league && row.statValue >= 1 && Core.GetService<ILeagueService>()?.GetRewardData(row.position) is { } reward
            && ChestsUtils.GetChestData(reward.name) is { } chest && prizeImage is { IsAlive: true } prize)
        {
            prize.Sprite = SpritesProvider.Shared.GetChestIconSprite(chest.icon);
            prize.GameObject.SetActive(true);
        }
    }

    /// <summary>Rows of the list that show the own player hide their content from now on.</summary>
    public void SetDisableWhenUser()
    {
        disableWhenUser = true;
        DisplayValue(displayedValue);
    }

    /// <summary>The rank shown: "n." from the fourth on, the medal of its colour for the first three.</summary>
    public void SetPositionRankingLabel(int position)
    {
        DisplayedPosition = position;
        if (positionLabel is { IsAlive: true } label)
        {
            label.Text = NumbersUtility.GetFormattedNumber(position + 1, true, false) + ".";
            label.GameObject.SetActive(position >= 3);
        }
        if (medal is { IsAlive: true } m)
        {
            m.GameObject.SetActive(position is >= 0 and < 3);
            if (position is >= 0 and < 3 && position < medalSprites.Count && medalSprites[position] is { } sprite)
                m.Sprite = sprite;
            else if (position is >= 0 and < 3 && position < medalColors.Count)
                m.Color = medalColors[position];
        }
    }

    private void SetPointsIcon(int icon, float scale)
    {
        if (pointsIconImage is not { IsAlive: true } image)
            return;
        if (icon < pointsIconSprites.Count && pointsIconSprites[icon] is { } sprite)
            image.Sprite = sprite;
        image.Transform.LocalScale = new System.Numerics.Vector3(scale);
    }

    /// <summary>A player row opens that player's profile; one the server no longer knows (a bot, a removed account)
    /// says the ranking is not available anymore.</summary>
    public void OnButtonClicked()
    {
        if (displayedValue is not RankingUserData row || row.id.Length == 0)
            return;
        UI.Windows.ProfileInfoView.OpenProfile(row.id, null, () =>
            GameWindows.GetOrLoad<IMessageDialogWindow>(InternetCheckerService.MessageDialogWindowClass)?.Show(
                new MessageDialogContent(new LocalizedText("warning"), new LocalizedText("thisRankingIsNotAvailableAnymore"), [new LocalizedText("okText")]), null));
    }
}

/// <summary>The player's id with its copy button, for a friend to find them; the leaderboards keep it hidden.</summary>
public sealed class FriendInvitePanel : Component
{
    public Label? myUserIdLabel;

    private static string PlayerId => Core.GetService<Tarvik.Backend.IBackendService>()?.PlayerId ?? "";

    public void Show()
    {
        GameObject.SetActive(true);
        if (myUserIdLabel is { IsAlive: true } label)
            label.Text = PlayerId;
    }

    public void CopyUserIdValue() => Runtime.Engine.Current.UI.Clipboard.Text = PlayerId;

    /// <summary>No invitation channel exists: the button does nothing.</summary>
    public void InviteFriendButton()
    {
    }
}

/// <summary>The rankings: the league group with its zones and prizes, the world's and the country's trophy boards
/// and the last season's; the player's own row pinned under the list.</summary>
[Serializable]
public class LeaderboardsWindowView : BaseWindowView
{
    /// <summary>The rows: only those in view exist, recycled as the list scrolls.</summary>
    public ScrollableList? leaderboardsList;
    public LeaderboardsPanel? userPanel;

    /// <summary>Keeps the own row over its entry, at the list's edge while that entry is out of view.</summary>
    public ScrollableListAnchor? userAnchor;

    /// <summary>The list's height and vertical position per ranking kind (by its number); a kind past the end keeps
    /// the list as it stands.</summary>
    public List<float> rankingsHeights = new();
    public List<float> rankingsOffsetPosition = new();
    public GameObject? loadingIcon;
    public GameObject? noDataPanel;
    public LocalizedTextLabel? noDataPanelDescription;
    public List<GameObject> tabEnabledObjects = new();
    public GameObject? tiersInfoPanel;
    public TierIcon? tierIcon;
    public LocalizedTextLabel? tierTimeLeftLabel;
    public GameObject? leagueRecalculatePanel;

    /// <summary>The running season's countdown, over the world's and the country's boards.</summary>
    public GameObject? currentSeasonPanel;

    /// <summary>The last season's top players, filled whenever that board arrives; no ranking shows it.</summary>
    public GameObject? lastSeasonPanel;

    /// <summary>Over the last season's board: the way back to this season's.</summary>
    public GameObject? backToGlobalPanel;

    /// <summary>The column headings over the list, each shown for the rankings whose rows fill its column.</summary>
    public GameObject? headerPositionObject;
    public GameObject? headerPrizeObject;
    public GameObject? headerPlayerObject;
    public GameObject? headerClubObject;
    public GameObject? headerTrophiesObject;
    public GameObject? headerCoinsEarnedObject;
    public GameObject? headerFriendsObject;

    public List<LocalizedTextLabel> lastSeasonPlayersLabels = new();
    public List<LocalizedTextLabel> lastSeasonScoresLabels = new();
    public FriendInvitePanel? friendInvitePanel;

    [NonSerialized] public RankingType currentRanking = RankingType.League;
    [NonSerialized] public readonly List<object> leagueRankingList = new();
    [NonSerialized] public int userIndex = -1;
    [NonSerialized] private float lastTimeLeft;
    [NonSerialized] private LeaderboardsCacheService? cache;
    [NonSerialized] private ILeagueService? leagueService;
    // Per kind: a tab asked for a moment ago must not hold back another tab's first request.
    [NonSerialized] private readonly Dictionary<RankingType, float> retryAt = new();

    /// <summary>After a failed fetch the window asks again at most this often while it is shown.</summary>
    public const float RetrySeconds = 5f;

    public override void Initialize()
    {
        base.Initialize();
        cache = Core.GetService<LeaderboardsCacheService>();
        leagueService = Core.GetService<ILeagueService>();
    }

    public override void Deinitialize()
    {
        userPanel?.GameObject.SetActive(false);
        if (leaderboardsList is { IsAlive: true } list && list.Initiated)
            list.Clear();
        leagueRankingList.Clear();
        base.Deinitialize();
    }

    public void OnWillShow()
    {
        if (cache is not null)
            cache.OnRankingUpdated += OnRankingUpdated;
    }

    public void OnWillHide()
    {
        if (cache is not null)
            cache.OnRankingUpdated -= OnRankingUpdated;
    }

    private void OnRankingUpdated(RankingType type)
    {
        if (type == RankingType.LastGlobal)
            RefreshLastSeasonPreview();
        if (type == currentRanking)
            DisplayRanking(type, false);
    }

    private static float RealTime() => Runtime.Engine.Current.Time.RealtimeSinceStartup;

    public void DisplayRanking(RankingType type, bool forceRefresh)
    {
        currentRanking = type;
        var tab = type switch
        {
            RankingType.Global or RankingType.Local or RankingType.Friends or RankingType.LastGlobal => type == RankingType.Local ? 1 : type == RankingType.LastGlobal ? 2 : 0,
            _ => 3,
        };
        for (var i = 0; i < tabEnabledObjects.Count; i++)
            tabEnabledObjects[i].SetActive(i == tab);
        tiersInfoPanel?.SetActive(type == RankingType.League);
        currentSeasonPanel?.SetActive(type is RankingType.Global or RankingType.Local);
        lastSeasonPanel?.SetActive(false);
        backToGlobalPanel?.SetActive(type == RankingType.LastGlobal);
        friendInvitePanel?.GameObject.SetActive(false);
        SetHeaders(type);
        // The world's board brings the last season's along, for its preview.
        if (type == RankingType.Global && cache is not null && cache.GetCachedRanking(RankingType.LastGlobal) is null && !cache.RequestsInProgress.Contains(RankingType.LastGlobal))
            cache.RequestRanking(RankingType.LastGlobal);
        if (type == RankingType.League && leagueService is { } league)
        {
            if (league.GetTierData(league.GetCurrentLeagueTier()) is { } tierData)
                tierIcon?.SetTier(tierData);
            lastTimeLeft = float.NaN;
            UpdateTimers();
        }
        else
        {
            leagueRecalculatePanel?.SetActive(false);
        }
        noDataPanel?.SetActive(false);
        SetListGeometry(type);
        var data = cache?.GetCachedRanking(type);
        if (data is null || forceRefresh)
        {
            loadingIcon?.SetActive(true);
            leaderboardsList?.GameObject.SetActive(false);
            userPanel?.GameObject.SetActive(false);
            // A failed fetch announces the kind with nothing stored: ask again, but not at every announcement.
            if (cache is not null && !cache.RequestsInProgress.Contains(type) && (forceRefresh || RealTime() >= retryAt.GetValueOrDefault(type, float.NegativeInfinity)))
            {
                retryAt[type] = RealTime() + RetrySeconds;
                cache.RequestRanking(type);
            }
            else if (!forceRefresh)
            {
                SetNoDataPanel(type is RankingType.League or RankingType.LeagueEnd ? "playMoreMatchesLeague" : "thisRankingIsNotAvailableAnymore");
            }
            return;
        }
        ShowRanking(data, type);
    }

    public void ShowRanking(LeaderboardData data, RankingType type)
    {
        if (type != currentRanking)
            return;
        loadingIcon?.SetActive(false);
        if (data.userRanking is not { } own || data.ranking.Count == 0)
        {
            SetNoDataPanel(type is RankingType.League or RankingType.LeagueEnd ? "playMoreMatchesLeague" : "thisRankingIsNotAvailableAnymore");
            return;
        }
        leaderboardsList?.GameObject.SetActive(true);
        var items = new List<object?>();
        if (type is RankingType.League or RankingType.LeagueEnd && leagueService is { } league)
        {
            var name = type == RankingType.League ? "League" : "LeagueEnd";
            own.cachedRankingType = name;
            var tier = type == RankingType.League ? league.GetCurrentLeagueTier() : league.GetLastLeagueTier();
            userIndex = LeagueRankingList.Prepare(leagueRankingList, data, own.position, name, tier, league.GetPromotionRanges(), league.GetTiersData().Count);
            items.AddRange(leagueRankingList);
        }
        else
        {
            foreach (var row in data.ranking)
                row.cachedRankingType = type.ToString();
            own.cachedRankingType = type.ToString();
            items.AddRange(data.ranking);
            userIndex = own.position;
        }
        if (leaderboardsList is { } list)
        {
            list.SetValue(items, true);
            // The rows are the list's own copies: tell them whose row to mark, then show their entries again.
            foreach (var element in list.Elements)
                if (element is LeaderboardsPanel panel)
                    panel.ownId = own.id;
            list.RefreshElements();
        }
        SetUserPanel(own, userIndex);
    }

    /// <summary>The row that shows entry <paramref name="index"/> of the list, or null while it is out of view.</summary>
    public LeaderboardsPanel? RowOfEntry(int index)
    {
        if (leaderboardsList is not { Initiated: true } list)
            return null;
        var i = index - list.CurrentFirst;
        return i >= 0 && i < list.Elements.Count ? list.Elements[i] as LeaderboardsPanel : null;
    }

    /// <summary>The own row, pinned to its entry of the list; none hides it.</summary>
    public void SetUserPanel(RankingUserData? row, int position)
    {
        userPanel?.DisplayValue(row, row?.id ?? "");
        var pinned = userAnchor is { IsAlive: true } anchor ? anchor.GameObject : userPanel?.GameObject;
        pinned?.SetActive(row is not null);
        if (row is not null && leaderboardsList is { } list)
            userAnchor?.SetAt(list, position);
    }

    /// <summary>The list's height and position for a ranking kind, then its rows laid out again for them.</summary>
    private void SetListGeometry(RankingType type)
    {
        if (leaderboardsList is not { IsAlive: true } list || list.elementTemplate is null || list.GameObject.RectTransform is not { } rect)
            return;
        var i = (int)type;
        if (i < rankingsHeights.Count)
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, rankingsHeights[i]);
        if (i < rankingsOffsetPosition.Count)
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, rankingsOffsetPosition[i]);
        list.Rebuild();
    }

    /// <summary>The players' boards head position, player and trophies; the guilds' position, club and trophies; the
    /// league's (and any other) position, prize (none on the last season's), player and points.</summary>
    public void SetHeaders(RankingType type)
    {
        var players = (int)type < 3;
        var guilds = type is RankingType.Guilds or RankingType.GuildsLocal;
        var other = !players && !guilds;
        headerPositionObject?.SetActive(true);
        headerPrizeObject?.SetActive(other && type != RankingType.LastGlobal);
        headerPlayerObject?.SetActive(!guilds);
        headerClubObject?.SetActive(guilds);
        headerTrophiesObject?.SetActive(!other);
        headerCoinsEarnedObject?.SetActive(other);
        headerFriendsObject?.SetActive(false);
    }

    /// <summary>The last season's first players and scores, a dash past its rows; nothing without that board.</summary>
    public void RefreshLastSeasonPreview()
    {
        if (cache?.GetCachedRanking(RankingType.LastGlobal) is not { } data)
            return;
        var n = Math.Min(lastSeasonPlayersLabels.Count, lastSeasonScoresLabels.Count);
        for (var i = 0; i < n; i++)
        {
            var row = i < data.ranking.Count ? data.ranking[i] : null;
            var number = (i + 1).ToString(CultureInfo.InvariantCulture) + ". ";
            lastSeasonPlayersLabels[i]?.Text.SetRawString(row is null ? number : number + row.name);
            lastSeasonScoresLabels[i]?.Text.SetRawString(row is null ? "-" : NumbersUtility.GetFormattedNumber(row.statValue, false, false));
        }
    }

    public void SetNoDataPanel(string key)
    {
        loadingIcon?.SetActive(false);
        leaderboardsList?.GameObject.SetActive(false);
        // The pinned row goes with the list: another board's row would stand under the message.
        userPanel?.GameObject.SetActive(false);
        if (noDataPanel is null)
            return;
        noDataPanel.SetActive(leagueRecalculatePanel is not { ActiveSelf: true });
        if (key.Length > 0)
            noDataPanelDescription?.Text.SetLocalizedStringKey(key);
    }

    public void UpdateTimers()
    {
        if (currentRanking != RankingType.League || leagueService is not { } league)
            return;
        float seconds = league.GetRemainingTimeInS();
        if (seconds == lastTimeLeft)
            return;
        if (seconds < 1)
        {
            leagueRecalculatePanel?.SetActive(true);
            tierTimeLeftLabel?.Text.SetLocalizedStringKey("calculatingRewards");
        }
        else
        {
            leagueRecalculatePanel?.SetActive(false);
            tierTimeLeftLabel?.Text.SetRawString(NumbersUtility.GetFormattedTimeLeft(TimeSpan.FromSeconds(seconds), reportZero: false));
        }
        lastTimeLeft = seconds;
    }
}

/// <summary>The leaderboards popup the home page's and the profile's league buttons open on the league.</summary>
public class LeaderboardsWindow : BaseModalWindow<LeaderboardsWindowView>, UI.Windows.ILeaderboardsWindow
{
    public void Show(RankingType rankingType, bool tierInfo)
    {
        if (tierInfo)
            ShowTiersList();
        Show();
        view?.DisplayRanking(rankingType, false);
    }

    /// <summary>The tiers overview, over the rankings (the tier panel's button).</summary>
    public void ShowTiersList() => GameWindows.GetOrLoad<TiersWindow>(TiersWindow.WindowKey)?.Show();

    /// <summary>The tab buttons: the ranking kind by its number.</summary>
    public void GetLeagueListRequest(int rankingInt) => view?.DisplayRanking((RankingType)rankingInt, rankingInt == (int)RankingType.Friends);

    public void OnCloseButton() => Core.RequestBack();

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

    protected override void OnWillHide()
    {
        base.OnWillHide();
        view?.OnWillHide();
    }

    protected override void Update()
    {
        base.Update();
        if (IsVisible)
            view?.UpdateTimers();
    }
}
