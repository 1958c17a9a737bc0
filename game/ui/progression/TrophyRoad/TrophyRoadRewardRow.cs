/*
 * Draws one entry of the trophy road and handles claiming its reward. DisplayValue and Refresh
 * lead to SetData, which works out reached, claimed and locked from the services, picks a view
 * through ViewFor, and then sets the collect button, marks and slider; the view comes first
 * because the marks are placed at its anchor. A click goes through OnCollect to the server and
 * returns in OnRewardCollected, which starts the reward animation or refreshes the window at once.
 * OnRewardsAnimationComplete then scrolls to the next row. currentTrophyRewardData ties these
 * steps together, since the callbacks read the entry from it.
 */
using System.Globalization;
using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.TrophyRoad;
using UI.Widgets;
using UI.Windows;
using Utils;
using Veltrane;

namespace UI.Progression;

/// <summary>
/// One row of the trophy road: the entry's view by kind (made from its template once per row), the locked and
/// collected marks, the slider placing the player's trophies between the neighbouring milestones, and the collect
/// button of the one reward that can be claimed now, which claims it on the server.
/// </summary>
public class TrophyRoadRewardRow : IScrollableElement
{
    public Slider? trophiesSlider;
    public Label? trophiesNeededLabel;
    public Transform? collectBtnImageTransform;
    public GameObject? collectedFade;
    public GameObject? collectedMark;
    public GameObject? lockedFade;
    public GameObject? lockedMark;
    public GameObject? trophiesBubble;
    public Label? trophiesBubbleLabel;
    public GameObject? sliderTip;

    public TrophyRoadRewardView? chestViewTemplate;
    public TrophyRoadRewardView? currencyViewTemplate;
    public TrophyRoadRewardView? itemViewTemplate;
    public TrophyRoadRewardView? characterViewTemplate;
    public TrophyRoadRewardView? arenaViewTemplate;
    public TrophyRoadRewardView? seasonTierViewTemplate;
    /// <summary>
    /// Added to the slider's value only while the player's trophies lie on this row.
    /// </summary>
    public float sliderOffSet;

    [NonSerialized] public TrophyRoadRewardView? currentTrophyRoadView;
    [NonSerialized] public TrophyRoadRewardData? currentTrophyRewardData;
    /// <summary>
    /// Maps a template to the copy made from it, so a row that is given entries of different kinds
    /// reuses its views.
    /// </summary>
    [NonSerialized] private readonly Dictionary<TrophyRoadRewardView, TrophyRoadRewardView> views = new();
    [NonSerialized] private ITrophiesService? trophiesService;
    [NonSerialized] private ITrophyRoadService? trophyRoadService;
    [NonSerialized] private TrophyRoadCacheService? trophyRoadCacheService;
    [NonSerialized] private ISeasonsService? seasonsService;
    [NonSerialized] private Sequence? trophiesBubbleAnimation;
    [NonSerialized] private Sequence? unlockAnimation;

    [NonSerialized] public int currentPlayerTrophies;
    [NonSerialized] public int playerMaxTrophies;
    [NonSerialized] public bool playerTrophiesEnough;
    /// <summary>
    /// Set by SetSlider from the current trophies; without it the bubble is neither shown nor
    /// animated.
    /// </summary>
    [NonSerialized] public bool isTrophiesOnThisSlider;
    /// <summary>
    /// For an entry that cannot be collected, such as an arena, this simply means its requirement
    /// is reached.
    /// </summary>
    [NonSerialized] public bool isRewardClaimed;
    [NonSerialized] public bool locked;

    /// <summary>Whether the row offers its collect button now.</summary>
    [NonSerialized] public bool hasCollectButton;

    /// <summary>
    /// A value of any other type is ignored and the row keeps its entry.
    /// </summary>
    public override void DisplayValue(object? value)
    {
        if (value is TrophyRoadRewardData entry)
            SetData(entry);
    }

    public override void PlayEntryAnimation()
    {
        currentTrophyRoadView?.PlayAnimation();
        AnimateTrophiesBubble(true, 0.4f);
    }

    public override void PlayExitAnimation()
    {
        currentTrophyRoadView?.PlayExitAnimation();
        AnimateTrophiesBubble(false, 0f);
    }

    /// <summary>
    /// The view is scaled to zero rather than deactivated; PlayEntryAnimation scales it up again.
    /// </summary>
    public override void HideContent() => currentTrophyRoadView?.HideContent();

    public void Refresh()
    {
        if (currentTrophyRewardData is null)
        {
            Log.Error("No TrophyRoadRewardData set");
            return;
        }
        SetData(currentTrophyRewardData);
    }

    /// <summary>
    /// Safe to call repeatedly with the same or another entry: it recomputes the state from the
    /// services and resets the views, marks and slider.
    /// </summary>
    public void SetData(TrophyRoadRewardData data)
    {
        trophiesService ??= Core.GetService<ITrophiesService>();
        trophyRoadService ??= Core.GetService<ITrophyRoadService>();
        trophyRoadCacheService ??= Core.GetService<TrophyRoadCacheService>();
        seasonsService ??= Core.GetService<ISeasonsService>();
        currentTrophyRewardData = data;

        currentPlayerTrophies = trophiesService?.TotalTrophies ?? 0;
        // The highest count is taken as no lower than the current one: a maximum of 90 with 100
        // trophies now counts as 100.
        playerMaxTrophies = Math.Max(trophiesService?.MaxTrophies ?? 0, currentPlayerTrophies);
        // A season tier is also capped by the season score: a maximum of 500 with a score of 120
        // does not reach a tier at 200. Without the seasons service there is no cap.
        if (data.seasonTierName.Length > 0 && seasonsService is { } seasons)
            playerMaxTrophies = Math.Min(playerMaxTrophies, seasons.GetSeasonScore());
        playerTrophiesEnough = playerMaxTrophies >= data.trophiesRequired;
        var claimed = trophyRoadService?.GetClaimedRewards(true) ?? new List<bool>();
        // Claims are looked up by collectIndex, which counts rewards, and not by roadIndex. An
        // index past the end of the list means not claimed yet.
        isRewardClaimed = data.isCollectable ? data.collectIndex < claimed.Count && claimed[data.collectIndex] : playerTrophiesEnough;
        // A claimed reward is not locked, even if the trophies are below its requirement.
        locked = !playerTrophiesEnough && !isRewardClaimed;

        // The previous entry may have used another kind of view, so the cached views are hidden
        // before one is shown.
        foreach (var (_, view) in views)
            view.GameObject.SetActive(false);
        currentTrophyRoadView = ViewFor(data);
        if (currentTrophyRoadView is { } shown)
        {
            shown.SetData(data, locked);
            shown.GameObject.SetActive(true);
        }

        // Claiming goes in order: with claimed [true, false, false] the button belongs to collect
        // index 1 and not 2. With three claims, all true, index 3 gets it once its requirement is
        // reached.
        hasCollectButton = data.isCollectable && TrophyRoadRules.HasCollectButton(data.collectIndex, claimed, trophyRoadService?.GetTrophiesNeeded() ?? new List<int>(), playerMaxTrophies);
        collectBtnImageTransform?.GameObject.SetActive(hasCollectButton);
        // The row has one button image, which the view takes under its own holder; passing false
        // makes the view's button unclickable.
        currentTrophyRoadView?.EnableCollectButtonOfView(hasCollectButton, hasCollectButton ? collectBtnImageTransform : null);
        SetRowLocked(locked);
        SetRowCollected(isRewardClaimed);
        SetSlider(data);
        // SetSlider hides the bubble first, so it is switched on again here.
        if (isTrophiesOnThisSlider)
            trophiesBubble?.SetActive(true);
    }

    /// <summary>
    /// A reward decides before an arena, and an arena before a season tier. Returns null for an
    /// unknown kind or a missing template, and the row then shows no view.
    /// </summary>
    private TrophyRoadRewardView? ViewFor(TrophyRoadRewardData data)
    {
        var template = data.rewardData is { } reward
            ? reward.rewardType switch
            {
                "Currency" => currencyViewTemplate,
                "Item" => itemViewTemplate,
                "Character" => characterViewTemplate,
                "Chest" => chestViewTemplate,
                _ => null,
            }
            : data.unlockedArenaName.Length > 0 ? arenaViewTemplate
            : data.seasonTierName.Length > 0 ? seasonTierViewTemplate
            : null;
        if (template is not { IsAlive: true })
            return null;
        if (!views.TryGetValue(template, out var view))
        {
            var copy = Runtime.Engine.Current.Instantiate(template.GameObject, Transform, false);
            // Places the copy right after the row's first child, ahead of its other children.
            copy.Transform.SetSiblingIndex(1);
            view = copy.GetComponent<TrophyRoadRewardView>()!;
            // Subscribed once, when the copy is made; doing so on every SetData would send several
            // claims per click. OnCollect reads the current entry, so the listener stays right
            // when the row changes entries.
            view.collectButton?.OnClick.AddListener(OnCollect);
            views[template] = view;
        }
        return view;
    }

    /// <summary>
    /// Switches the fade only; the mark is just moved to the view's anchor, which is why the view
    /// must be chosen beforehand.
    /// </summary>
    private void SetRowLocked(bool value)
    {
        lockedFade?.SetActive(value);
        if (value && lockedMark is { IsAlive: true } mark && currentTrophyRoadView is { } view)
            mark.Transform.Position = view.GetCollectedCheckMarkPosition();
    }

    private void SetRowCollected(bool value)
    {
        collectedFade?.SetActive(value);
        var marked = currentTrophyRoadView?.IsCollectedMarkEnabled() == true;
        collectedMark?.SetActive(marked);
        // The view cannot be null here, because marked is true only when there is one.
        if (marked && collectedMark is { IsAlive: true } mark)
            mark.Transform.Position = currentTrophyRoadView!.GetCollectedCheckMarkPosition();
    }

    private void SetSlider(TrophyRoadRewardData data)
    {
        // Neighbours are found by roadIndex. A missing previous entry counts as 0 and a missing
        // next one as this row's own requirement.
        var previous = trophyRoadCacheService?.GetTrophyReward(data.roadIndex - 1)?.trophiesRequired ?? 0;
        var next = trophyRoadCacheService?.GetTrophyReward(data.roadIndex + 1)?.trophiesRequired ?? data.trophiesRequired;
        trophiesBubble?.SetActive(false);
        sliderTip?.SetActive(false);
        if (trophiesNeededLabel is { IsAlive: true } needed)
            needed.Text = data.trophiesRequired.ToString(CultureInfo.InvariantCulture);
        // With 100, 200 and 400 as previous, own and next, this row covers 150 up to but not
        // including 300: 175 trophies give 0.25 and 250 give 0.75. The current trophies are used
        // here, whereas locking goes by the highest count.
        var (onSlider, value) = TrophyRoadRules.Slider(data.trophiesRequired, previous, next, currentPlayerTrophies);
        isTrophiesOnThisSlider = onSlider;
        if (!onSlider)
        {
            trophiesSlider?.SetValueWithoutNotify(value);
            return;
        }
        sliderTip?.SetActive(true);
        trophiesSlider?.SetValueWithoutNotify(value + sliderOffSet);
        // An exit animation leaves the bubble at scale zero, so it is restored.
        if (trophiesBubble is { IsAlive: true } bubble)
            bubble.Transform.LocalScale = Vector3.One;
        if (trophiesBubbleLabel is { IsAlive: true } label)
            label.Text = currentPlayerTrophies.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Grows or shrinks the bubble after the delay. Returns null when the player's trophies are not
    /// on this row.
    /// </summary>
    public Sequence? AnimateTrophiesBubble(bool enabled, float delay)
    {
        if (!isTrophiesOnThisSlider || trophiesBubble is not { IsAlive: true } bubble)
            return null;
        // The earlier animation is finished before the bubble is switched on, so its hiding
        // callback cannot switch it off later.
        trophiesBubbleAnimation?.Complete(true);
        bubble.SetActive(true);
        bubble.Transform.LocalScale = enabled ? Vector3.Zero : Vector3.One;
        trophiesBubbleAnimation = Tweens.Sequence().AppendInterval(delay)
            .Append(bubble.Transform.TweenScale(enabled ? Vector3.One : Vector3.Zero, 0.4f).SetEase(Ease.InQuint));
        // Deactivated only after the shrink, or the animation would not be seen.
        if (!enabled)
            trophiesBubbleAnimation.AppendCallback(() => bubble.SetActive(false));
        trophiesBubbleAnimation.Play();
        return trophiesBubbleAnimation;
    }

    /// <summary>
    /// Replays the change from locked to collected. It draws the locked look, waits half a second,
    /// runs the view's own animation, then draws the unlocked look and invokes the callback. It
    /// changes visuals only; locked and isRewardClaimed keep their values.
    /// </summary>
    public void PlayUnlockAnimation(Action? callback)
    {
        SetRowLocked(true);
        SetRowCollected(false);
        if (currentTrophyRewardData is { } data)
            currentTrophyRoadView?.SetData(data, true);
        unlockAnimation?.Complete(true);
        unlockAnimation = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() =>
        {
            // Without a view the callback still runs, so whoever waits for it can go on.
            if (currentTrophyRoadView is { } view)
                view.PlayUnlockAnimation(() =>
                {
                    SetRowLocked(false);
                    SetRowCollected(true);
                    callback?.Invoke();
                });
            else
                callback?.Invoke();
        }).AppendInterval(1f);
        unlockAnimation.Play();
    }

    /// <summary>The collect button: scrolls the road to the row, claims on the server behind the waiting window.</summary>
    public void OnCollect()
    {
        // Does nothing for entries that cannot be collected or without the road service.
        if (currentTrophyRewardData is not { isCollectable: true } data || trophyRoadService is not { } road)
            return;
        var window = GameWindows.Find(TrophyRoadWindow.WindowKey) as TrophyRoadWindow;
        window?.ScrollTo(data.roadIndex, true, 0.5f);
        // Shown before the request, so that the Hide in OnRewardCollected comes after it even if
        // the answer arrives at once.
        MoreUtils.RewardWindows.WaitingWindow?.Show(0f);
        // The claim uses collectIndex, the scroll above roadIndex; the two differ once arenas or
        // season tiers lie between rewards.
        road.CollectReward(data.collectIndex, OnRewardCollected);
    }

    /// <summary>
    /// Takes the waiting window down on success and failure alike; a failed claim then leaves the
    /// row as it is.
    /// </summary>
    private void OnRewardCollected(bool success, object? response)
    {
        MoreUtils.RewardWindows.WaitingWindow?.Hide();
        if (!success)
            return;
        var window = GameWindows.Find(TrophyRoadWindow.WindowKey) as TrophyRoadWindow;
        // Null when the response is not a reward list; the entry's own reward is passed along
        // beside it.
        var rewards = response as List<Tarvik.Backend.RewardData>;
        // False means no animation started, so the window refreshes now; otherwise that is left to
        // OnRewardsAnimationComplete.
        if (!MoreUtils.ShowRewardsAnimation(rewards, currentTrophyRewardData?.rewardData, Transform.Position, OnRewardsAnimationComplete))
            window?.TryRefresh();
        (GameWindows.Find(PopupWindowKeys.MainWindow) as MainWindow)?.TrophyRoadButtonRefresh(false);
    }

    /// <summary>
    /// Refreshes the road if a window was opened, then scrolls to the next row in either case.
    /// </summary>
    private void OnRewardsAnimationComplete(bool windowOpened)
    {
        var window = GameWindows.Find(TrophyRoadWindow.WindowKey) as TrophyRoadWindow;
        if (windowOpened)
            window?.TryRefresh();
        if (currentTrophyRewardData is { } data)
            window?.ScrollTo(data.roadIndex + 1, true, 0.5f);
        var saves = Core.GetService<UserSaveDataService>();
        // Asks about notifications only if the save data says the player has not been asked and
        // the notification service allows it; if either service is missing, nothing is shown.
        if (saves?.AskedForNotifications is { Value: false } && Core.GetService<LocalNotificationsService>()?.CanAskAboutNotificationPermission() == true)
            GameWindows.Get<Veltrane.UI.IWindow>("NotificationRequestWindow")?.Show();
    }
}
