using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.League;
using Tarvik.UI;
using Veltrane;

namespace UI.Progression;

/// <summary>Every league tier, the highest on top, with the player's row marked and scrolled to.</summary>
[Serializable]
public class TiersWindowView : BaseWindowView
{
    public ScrollRect? tierListScrollRect;
    public TierInfo? tierTemplate;

    /// <summary>The rows, index 0 the highest tier.</summary>
    [NonSerialized] public readonly List<TierInfo> tiers = new();
    [NonSerialized] private ILeagueService? leagueService;
    [NonSerialized] private float rowHeight;

    public override void Initialize()
    {
        base.Initialize();
        leagueService = Core.GetService<ILeagueService>();
        if (tierTemplate is not { IsAlive: true } template || tierListScrollRect?.Content is not { IsAlive: true } content)
            return;
        var data = leagueService?.GetTiersData() ?? new List<LeagueTierData>();
        var current = leagueService?.GetCurrentLeagueTier() ?? 0;
        rowHeight = template.GameObject.RectTransform!.SizeDelta.Y;
        content.SizeDelta = content.SizeDelta with { Y = rowHeight * data.Count };
        template.GameObject.SetActive(false);
        for (var i = data.Count - 1; i >= 0; i--)
        {
            var row = Runtime.Engine.Current.Instantiate(template.GameObject, content, false).GetComponent<TierInfo>()!;
            row.GameObject.SetActive(true);
            row.SetTierInfo(data[i], data.Count - 1, true, i == current);
            row.GameObject.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(0, -(data.Count - i - 1) * rowHeight);
            tiers.Add(row);
        }
    }

    public override void Deinitialize()
    {
        foreach (var row in tiers)
        {
            if (row.IsAlive)
                GameObject.Destroy(row.GameObject);
        }
        tiers.Clear();
        base.Deinitialize();
    }

    public void OnWillShow()
    {
        var current = leagueService?.GetCurrentLeagueTier() ?? 0;
        var count = tiers.Count;
        for (var j = 0; j < count; j++)
            tiers[j].UpdatePlayerTier(j == count - 1 - current, true);
        if (tierListScrollRect is not { IsAlive: true } scroll || scroll.Content is not { } content)
            return;
        // Nothing scrolls when every tier fits: the position is then left as it is.
        var scrollable = content.SizeDelta.Y - scroll.ViewRect.Rect.Height;
        if (scrollable <= 0)
            return;
        var normalized = Math.Clamp(rowHeight * current / scrollable, 0f, 1f);
        // Placed by the content's own offset (it hangs from the viewport's top): the window is not laid out yet
        // while it is about to show, so the scroll view's bounds would be read from the last layout.
        content.AnchoredPosition = content.AnchoredPosition with { Y = (1f - normalized) * scrollable };
        scroll.StopMovement();
    }
}

/// <summary>The tiers overview the leaderboards' tier panel opens.</summary>
public class TiersWindow : BaseModalWindow<TiersWindowView>
{
    public const string WindowKey = "TiersWindow";

    public void OnBackButton() => Hide();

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
