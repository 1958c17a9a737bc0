using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using Tarvik.UI;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;
using UI.Widgets;

namespace UI.Progression;

/// <summary>Where the ranking-rise popup shows rows: the first entry in view, the player's starting and final slots.</summary>
public static class PositionChangeSlots
{
    /// <summary>With <paramref name="slots"/> rows in view, the player's new position is put in the middle slot (or
    /// higher near the top); the lifted row starts at its old rank's slot, at most half a list below.</summary>
    public static (int FirstShown, int StartSlot, int TargetSlot) For(int slots, int last, int current)
    {
        var half = slots / 2;
        var first = Math.Max(half, current) - half;
        var start = current > half ? half + Math.Min(half, last - current) : Math.Min(slots - 1, last);
        return (first, start, Math.Min(half, current));
    }
}

/// <summary>The league ranking after a match, the player's row lifted and moved from the old rank to the new.</summary>
[Serializable]
public class TierPositionChangeHudWindowView : BaseWindowView
{
    public LocalizedTextLabel? tierTimeLeftLabel;
    public ScrollableListAnchor? userAnchor;
    /// <summary>The group's rows, only those in view made; the player's own row in it stays empty.</summary>
    public ScrollableList? leaderboardsList;
    public LeaderboardsPanel? userPanel;
    public GameObject? loadingIcon;
    public GameObject? noDataLabel;
    public TierIcon? tierIcon;
    /// <summary>The list's scroll view: no scrolling while the row moves.</summary>
    public ScrollRect? scrollRect;
    /// <summary>The mark of the "always show" switch, shown while the popup is to come after matches.</summary>
    public GameObject? alwaysShowRanking;
    public float animationLength = 1.5f;
    public float animScaleFactor = 1.25f;

    [NonSerialized] public int currentPlayerPosition;
    [NonSerialized] public int lastPlayerPosition;
    [NonSerialized] public bool isRankingShown;
    [NonSerialized] public bool isWindowShown;
    [NonSerialized] public readonly List<object> leagueRankingList = new();
    [NonSerialized] private Sequence? userAnimSequence;
    [NonSerialized] private LeaderboardsCacheService? cache;
    [NonSerialized] private ILeagueService? leagueService;
    [NonSerialized] private UserSaveDataService? saves;
    [NonSerialized] private int targetSlot;
    [NonSerialized] private int startSlot;
    [NonSerialized] private int lastTimeLeft = int.MaxValue;

    public bool IsAnimating => userAnimSequence is not null;

    public override void Initialize()
    {
        base.Initialize();
        cache = Core.GetService<LeaderboardsCacheService>();
        leagueService = Core.GetService<ILeagueService>();
        saves = Core.GetService<UserSaveDataService>();
    }

    public override void Deinitialize()
    {
        Kill();
        leagueRankingList.Clear();
        leaderboardsList?.Clear();
        base.Deinitialize();
    }

    public void OnWillShow()
    {
        if (cache is not null)
            cache.OnRankingUpdated += OnRankingUpdated;
        Kill();
        noDataLabel?.SetActive(false);
        if (leagueService?.GetTierData(leagueService.GetCurrentLeagueTier()) is { } tier)
            tierIcon?.SetTier(tier);
        alwaysShowRanking?.SetActive(saves?.AlwaysShowRankingChange?.Value ?? true);
        if (saves is not null)
            saves.ShouldShowTierPositionChangeHud = false;
        isRankingShown = false;
        isWindowShown = false;
        if (cache?.GetCachedRanking(RankingType.League) is { } data)
        {
            ShowRanking(data);
            return;
        }
        loadingIcon?.SetActive(true);
        leaderboardsList?.GameObject.SetActive(false);
        cache?.RequestRanking(RankingType.League);
    }

    public void OnWillHide()
    {
        if (cache is not null)
            cache.OnRankingUpdated -= OnRankingUpdated;
    }

    private void OnRankingUpdated(RankingType type)
    {
        if (type == RankingType.League)
            ShowRanking(cache?.GetCachedRanking(type));
    }

    private void ShowRanking(LeaderboardData? data)
    {
        loadingIcon?.SetActive(false);
        if (data is not { userRanking: { } own } || data.ranking.Count == 0 || userPanel is not { IsAlive: true } panel || leaderboardsList is not { IsAlive: true } list)
        {
            noDataLabel?.SetActive(true);
            return;
        }
        isRankingShown = true;
        currentPlayerPosition = own.position;
        // A first placing has no earlier rank (-1): it rises from where it stands.
        lastPlayerPosition = Math.Max(own.position, leagueService?.LastSeenPosition ?? own.position);
        if (leagueService is not null)
            leagueService.LastSeenPosition = currentPlayerPosition;
        own.cachedRankingType = "League";
        leagueRankingList.Clear();
        foreach (var row in data.ranking)
        {
            row.cachedRankingType = "League";
            leagueRankingList.Add(row);
        }
        list.GameObject.SetActive(true);
        list.SetValue(new List<object?>(leagueRankingList), true);
        foreach (var element in list.Elements)
            if (element is LeaderboardsPanel row)
            {
                row.ownId = own.id;
                row.SetDisableWhenUser();
            }
        var (_, start, target) = PositionChangeSlots.For(list.slotsCount, lastPlayerPosition, currentPlayerPosition);
        (startSlot, targetSlot) = (start, target);
        list.ScrollTo(Math.Max(list.slotsCount / 2, currentPlayerPosition), true, false, -1f);
        panel.DisplayValue(own, own.id);
        userAnchor?.SetAt(list, lastPlayerPosition);
        panel.SetPositionRankingLabel(lastPlayerPosition);
        if (lastPlayerPosition != currentPlayerPosition)
        {
            // The row waits on its old rank's slot for the move, which the anchor would not keep it on.
            if (userAnchor is { IsAlive: true } anchor)
                anchor.Enabled = false;
            panel.Transform.Position = list.GetSlotPosition(startSlot);
        }
        if (isWindowShown && lastPlayerPosition != currentPlayerPosition)
            Animate();
    }

    public void OnShown()
    {
        isWindowShown = true;
        if (isRankingShown && lastPlayerPosition != currentPlayerPosition)
            Animate();
    }

    private void Animate()
    {
        if (userPanel is not { IsAlive: true } panel || leaderboardsList is not { IsAlive: true } list)
            return;
        Kill();
        if (scrollRect is { IsAlive: true } scroll)
            scroll.Vertical = false;
        if (userAnchor is { IsAlive: true } anchor)
            anchor.Enabled = false;
        // Placed again now: before the window's first layout the slots were not where they are.
        panel.Transform.Position = list.GetSlotPosition(startSlot);
        var target = list.GetSlotPosition(targetSlot);
        var half = animationLength * 0.5f;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => panel.Transform.Position, p => panel.Transform.Position = p, target, animationLength).SetEase(Ease.InOutSine))
            .Join(Tweens.Float(lastPlayerPosition, currentPlayerPosition, animationLength, v => panel.SetPositionRankingLabel((int)MathF.Round(v))).SetEase(Ease.InOutSine))
            .Join(panel.Transform.TweenScale(new Vector3(animScaleFactor), half).SetEase(Ease.InSine))
            .Insert(half, panel.Transform.TweenScale(Vector3.One, half).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                panel.SetPositionRankingLabel(currentPlayerPosition);
                userAnimSequence = null;
                Release(currentPlayerPosition);
            });
        userAnimSequence = sequence;
        sequence.Play();
    }

    /// <summary>Stops the move where it is: the row unscaled and pinned again, the list free to scroll.</summary>
    public void Kill()
    {
        userAnimSequence?.Kill();
        userAnimSequence = null;
        Release(null);
    }

    private void Release(int? index)
    {
        if (userAnchor is { IsAlive: true } anchor)
        {
            if (index is { } i)
                anchor.SetAt(i);
            anchor.Enabled = true;
        }
        if (scrollRect is { IsAlive: true } scroll)
            scroll.Vertical = true;
        if (userPanel is { IsAlive: true } panel)
            panel.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The week's time left, written when the whole seconds change.</summary>
    public void UpdateTimers()
    {
        var seconds = leagueService?.GetRemainingTimeInS() ?? 0;
        if (seconds == lastTimeLeft)
            return;
        if (seconds < 1)
            tierTimeLeftLabel?.Text.SetLocalizedStringKey("calculatingRewards");
        else
        {
            // The text carries its own place for the time ("League ends in {0}").
            var left = Utils.NumbersUtility.GetFormattedTimeLeft(TimeSpan.FromSeconds(seconds), reportZero: false);
            tierTimeLeftLabel?.Text.SetRawString(Core.Localization?.GetStringFormat("leagueFinishIn", left) ?? left);
        }
        lastTimeLeft = seconds;
    }

    /// <summary>The switch: flips the saved setting and its mark.</summary>
    public void ShowRankingsToggleChanged()
    {
        if (saves?.AlwaysShowRankingChange is not { } setting)
            return;
        setting.Value = !setting.Value;
        alwaysShowRanking?.SetActive(setting.Value);
    }
}

/// <summary>The ranking-rise popup the queue shows after a match that lifted the player in the group.</summary>
public class TierPositionChangeHudWindow : BaseModalWindow<TierPositionChangeHudWindowView>, ITierPositionChangeHudWindow, Veltrane.UI.IBackRequestHandler
{
    public void Next() => Hide();

    // The device's back closes it as its button does; without this the back went to the menu and the popup stayed.
    public void ProcessBackRequest() => Next();

    public void ShowRankingsToggleChanged() => view?.ShowRankingsToggleChanged();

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

    protected override void OnShown()
    {
        base.OnShown();
        view?.OnShown();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.Kill();
    }

    protected override void Update()
    {
        base.Update();
        if (IsVisible)
            view?.UpdateTimers();
    }
}
