/*
 * Drives the trophy road popup from opening to a settled list. The window relays its lifecycle
 * calls to the view, which owns the row data, the loading cover and the tweens. On each showing
 * OnWillShow raises the cover, then OnShown redraws stale rows, jumps to the wanted entry and
 * fades the cover out; FadedIn ends the showing or, while the showcase is unplayed, runs the long
 * scroll. Show(int) must have stored currentScrollIndex before OnShown or the showcase reads it.
 */
using Project;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Trophies;
using Tarvik.UI;
using UI.Sprites;
using UI.Widgets;
using Veltrane;
using Utils;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>
/// The trophy road's list: one row per road entry, shown reversed (the lowest requirement at the bottom), the
/// overlay that hides the list while it settles, the note on the season's reset, and the one-time showcase that
/// starts at the top and scrolls down to the entry asked for.
/// </summary>
[Serializable]
public class TrophyRoadWindowView : BaseWindowView
{
    public ScrollRectWithThreshold? scrollRect;
    public DynamicScrollView? dynamicScrollView;
    public ScrollContentVisibilityController? scrollVisibilityController;
    public GameObject? loadingWindow;
    public CanvasGroup? loadingWindowCanvas;
    public GameObject? seasonResetInfo;
    public LocalizedTextLabel? seasonResetInfoLabel;
    /// <summary>
    /// Must agree with the order Initialize hands to the scroll view, which is reversed.
    /// </summary>
    public bool reversedScroll = true;

    [NonSerialized] public List<TrophyRoadRewardData> scrollableDataList = new();
    [NonSerialized] public bool rewardsInitialized;
    [NonSerialized] public int currentScrollIndex;
    [NonSerialized] private TrophyRoadCacheService? trophyRoadCacheService;
    [NonSerialized] private ISeasonsService? seasonsService;
    [NonSerialized] private ITrophiesService? trophiesService;
    [NonSerialized] private InputBlockingService? inputBlockingService;
    [NonSerialized] private Tween? loadingFadeOutTween;
    [NonSerialized] private Sequence? firstOpenAnimationSequence;
    [NonSerialized] private bool firstOpen;

    public override void Initialize()
    {
        base.Initialize();
        trophyRoadCacheService = Core.GetService<TrophyRoadCacheService>();
        seasonsService = Core.GetService<ISeasonsService>();
        trophiesService = Core.GetService<ITrophiesService>();
        inputBlockingService = Core.GetService<InputBlockingService>();
        dynamicScrollView?.Initialize();
        // The flag is set only after the rows are handed over, so a call without the cache or
        // scroll view leaves the filling to a later Initialize.
        if (!rewardsInitialized && trophyRoadCacheService is { } cache && dynamicScrollView is { } scroll)
        {
            scrollableDataList = cache.GetRewardsList();
            // List.Reverse works in place, so a copy is reversed and scrollableDataList keeps the
            // road's order.
            var reversed = new List<object?>(scrollableDataList);
            reversed.Reverse();
            scroll.SetValue(reversed);
            rewardsInitialized = true;
        }
        if (scrollVisibilityController is { } visibility && dynamicScrollView is { } view)
        {
            // Cleared first so that a repeated Initialize does not register the rows twice.
            visibility.scrollContents.Clear();
            foreach (var element in view.spawnedElements)
                visibility.AddContent(element);
        }
    }

    /// <summary>The road index as the reversed list's element, clamped to the list.</summary>
    public int ElementIndex(int roadIndex)
    {
        var count = scrollableDataList.Count;
        var index = reversedScroll ? count - 1 - roadIndex : roadIndex;
        // With 10 entries, road index 0 gives element 9 and index 9 gives 0; 9999 gives -9990,
        // clamped to 0. The inner Max keeps the upper bound at 0 for an empty list, where Clamp
        // would otherwise throw on -1.
        return Math.Clamp(index, 0, Math.Max(0, count - 1));
    }

    public void ScrollTo(int index, bool anim, float animTime) => dynamicScrollView?.ScrollTo(ElementIndex(index), anim, animTime);

    public void RefreshData() => dynamicScrollView?.RefreshElements();

    public void Show(int scrollIndex)
    {
        currentScrollIndex = scrollIndex;
        if (seasonsService is not { } seasons)
            return;
        var kept = seasons.GetScoreAfterReset();
        seasonResetInfoLabel?.Text.SetRawStringParameter(0, NumbersUtility.GetFormattedNumber(kept) + (SpritesProvider.Shared.GetInlineIconString("Trophies") ?? ""));
        // The note needs both a season score at the limit and a reset that would really cost
        // trophies: keeping 1000 of 1000 hides it, keeping 1000 of 1200 shows it.
        seasonResetInfo?.SetActive(seasons.GetSeasonScore() >= seasons.GetScoreLimit() && kept < (trophiesService?.TotalTrophies ?? 0));
    }

    public void OnWillShow()
    {
        // The previous showing's fade left the alpha at 0.
        if (loadingWindowCanvas is { IsAlive: true } canvas)
            canvas.Alpha = 1f;
        loadingWindow?.SetActive(true);
        // A missing cache service counts as already played, so input is not blocked for a showcase
        // that could not be recorded.
        firstOpen = trophyRoadCacheService?.ShowcaseAnimationPlayed is { Value: false };
        if (firstOpen && inputBlockingService is { } input)
            input.IsInputBlocked = true;
    }

    public void OnShown()
    {
        // 9999 is past the road's end and clamps to the top element, where the showcase starts.
        ScrollTo(firstOpen ? 9999 : currentScrollIndex, false, 0f);
        loadingFadeOutTween?.Kill();
        if (loadingWindowCanvas is not { IsAlive: true } canvas)
        {
            // With no canvas to fade, the cover must still be hidden and the showcase run, since
            // its end releases the input block.
            FadedIn();
            return;
        }
        loadingFadeOutTween = Tweens.Sequence().Append(canvas.TweenFade(0f, 0.22f)).AppendCallback(FadedIn);
        loadingFadeOutTween.Play();
    }

    private void FadedIn()
    {
        loadingWindow?.SetActive(false);
        if (!firstOpen)
            return;
        firstOpenAnimationSequence?.Kill();
        // The second interval equals the scroll's 2 seconds because the callback only starts the
        // scroll; change both together. Input returns about 3 seconds after the fade.
        firstOpenAnimationSequence = Tweens.Sequence().AppendInterval(1f).AppendCallback(() => ScrollTo(currentScrollIndex, true, 2f)).AppendInterval(2f).AppendCallback(() =>
        {
            if (inputBlockingService is { } input)
                input.IsInputBlocked = false;
            // Recorded only at the end, so a showcase cut short plays again at the next opening.
            if (trophyRoadCacheService?.ShowcaseAnimationPlayed is { } played)
                played.Value = true;
            ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = true });
        });
        firstOpenAnimationSequence.Play();
    }

    public void PlayUnlockAnimationOnRow(Action? callback) => PlayUnlockAnimationOnRow(currentScrollIndex, callback);

    public void PlayUnlockAnimationOnRow(int index, Action? callback)
    {
        // A missing view, an index out of range or another kind of row runs the callback at once,
        // so the caller's next step is not lost.
        if (dynamicScrollView is { } view && index >= 0 && index < view.spawnedElements.Count && view.GetElement(index) is TrophyRoadRewardRow row)
            row.PlayUnlockAnimation(callback);
        else
            callback?.Invoke();
    }
}

/// <summary>The trophy road popup the home page's button opens at the entry it shows.</summary>
public class TrophyRoadWindow : BaseModalWindow<TrophyRoadWindowView>
{
    public const string WindowKey = "TrophyRoadWindow";

    /// <summary>
    /// Starts true so the first showing draws the rows; several requests while hidden collapse into
    /// one redraw.
    /// </summary>
    [NonSerialized] public bool needRefresh = true;

    public void Show(int scrollIndex)
    {
        Show();
        view?.Show(scrollIndex);
    }

    public void ScrollTo(int index, bool anim, float animTime) => view?.ScrollTo(index, anim, animTime);

    public void RefreshData()
    {
        needRefresh = false;
        view?.RefreshData();
    }

    /// <summary>Redraws the rows now when shown, else at the next showing.</summary>
    public void TryRefresh()
    {
        if (IsVisible)
            RefreshData();
        else
            needRefresh = true;
    }

    public void PlayUnlockAnimationOnRow(Action? callback) => view?.PlayUnlockAnimationOnRow(callback);

    public void PlayUnlockAnimationOnRow(int index, Action? callback) => view?.PlayUnlockAnimationOnRow(index, callback);

    public void OnCloseButton() => Hide();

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

    protected override void OnShown()
    {
        // Redrawn before the view starts its fade, while the cover still hides the rows.
        if (needRefresh)
            RefreshData();
        view?.OnShown();
        base.OnShown();
    }
}
