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
    public List<LeaderboardsPanel> slotRows = new();
    public LeaderboardsPanel? userPanel;
    public GameObject? loadingIcon;
    public GameObject? noDataLabel;
    public TierIcon? tierIcon;
    /// <summary>The mark of the "always show" switch, shown while the popup is to come after matches.</summary>
    public GameObject? alwaysShowRanking;
    public float animationLength = 1.5f;
    public float animScaleFactor = 1.25f;

    [NonSerialized] public int currentPlayerPosition;
    [NonSerialized] public int lastPlayerPosition;
    [NonSerialized] public bool isRankingShown;
    [NonSerialized] public bool isWindowShown;
    [NonSerialized] private Sequence? userAnimSequence;
    [NonSerialized] private LeaderboardsCacheService? cache;
    [NonSerialized] private ILeagueService? leagueService;
    [NonSerialized] private UserSaveDataService? saves;
    [NonSerialized] private int targetSlot;
    [NonSerialized] private int startSlot;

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
        cache?.RequestRanking(RankingType.League);
    }

    public void OnWillHide()
    {
        if (cache is not null)
            cache.OnRankingUpdated -= OnRankingUpdated;
    }

    private void OnRankingUpdated(RankingType type)
    {
        if (type == RankingType.League && cache?.GetCachedRanking(type) is { } data)
            ShowRanking(data);
        else if (type == RankingType.League)
            ShowRanking(null);
    }

    private void ShowRanking(LeaderboardData? data)
    {
        loadingIcon?.SetActive(false);
        if (data is not { userRanking: { } own } || data.ranking.Count == 0 || userPanel is not { IsAlive: true } panel)
        {
            noDataLabel?.SetActive(true);
            return;
        }
        isRankingShown = true;
        currentPlayerPosition = own.position;
        lastPlayerPosition = Math.Max(own.position, leagueService?.LastSeenPosition ?? own.position);
        if (leagueService is not null)
            leagueService.LastSeenPosition = currentPlayerPosition;
        own.cachedRankingType = "League";
        var (first, start, target) = PositionChangeSlots.For(slotRows.Count, lastPlayerPosition, currentPlayerPosition);
        targetSlot = target;
        startSlot = start;
        for (var i = 0; i < slotRows.Count; i++)
        {
            var index = first + i;
            var row = index < data.ranking.Count ? data.ranking[index] : null;
            if (row is not null)
                row.cachedRankingType = "League";
            // The player's own row in the list stays empty: the lifted row stands in for it.
            slotRows[i].DisplayValue(row is not null && row.id == own.id ? null : row, own.id);
        }
        panel.DisplayValue(own, own.id);
        SetPosition(panel, lastPlayerPosition);
        // Before the first show the slots are not laid out yet: the row is put in place once the window is shown.
        if (!isWindowShown)
            return;
        PlaceAtStart(panel);
        if (lastPlayerPosition != currentPlayerPosition)
            Animate();
    }

    /// <summary>The lifted row on its old rank's slot, or as many slots below the last one as it ranked below it.</summary>
    private void PlaceAtStart(LeaderboardsPanel panel)
    {
        if (slotRows.Count > 0)
            panel.Transform.Position = SlotPosition(Math.Min(startSlot, slotRows.Count - 1)) + (startSlot >= slotRows.Count ? SlotStep() * (startSlot - slotRows.Count + 1) : Vector3.Zero);
    }

    private Vector3 SlotPosition(int slot) => slotRows[Math.Clamp(slot, 0, slotRows.Count - 1)].Transform.Position;

    private Vector3 SlotStep() => slotRows.Count > 1 ? slotRows[1].Transform.Position - slotRows[0].Transform.Position : Vector3.Zero;

    private static void SetPosition(LeaderboardsPanel panel, int position)
    {
        panel.DisplayedPosition = position;
        if (panel.positionLabel is { IsAlive: true } label)
        {
            label.Text = (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
            label.GameObject.SetActive(true);
        }
        panel.medal?.GameObject.SetActive(false);
    }

    public void OnShown()
    {
        isWindowShown = true;
        if (!isRankingShown || userPanel is not { IsAlive: true } panel)
            return;
        PlaceAtStart(panel);
        if (lastPlayerPosition != currentPlayerPosition)
            Animate();
    }

    private void Animate()
    {
        if (userPanel is not { IsAlive: true } panel || slotRows.Count == 0)
            return;
        Kill();
        var target = SlotPosition(targetSlot);
        var half = animationLength * 0.5f;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => panel.Transform.Position, p => panel.Transform.Position = p, target, animationLength).SetEase(Ease.InOutSine))
            .Join(Tweens.Float(lastPlayerPosition, currentPlayerPosition, animationLength, v => SetPosition(panel, (int)MathF.Round(v))).SetEase(Ease.InOutSine))
            .Join(panel.Transform.TweenScale(new Vector3(animScaleFactor), half).SetEase(Ease.InSine))
            .Insert(half, panel.Transform.TweenScale(Vector3.One, half).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                SetPosition(panel, currentPlayerPosition);
                panel.Transform.LocalScale = Vector3.One;
                userAnimSequence = null;
            });
        userAnimSequence = sequence;
        sequence.Play();
    }

    public void Kill()
    {
        userAnimSequence?.Kill();
        userAnimSequence = null;
        if (userPanel is { IsAlive: true } panel)
            panel.Transform.LocalScale = Vector3.One;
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
}
