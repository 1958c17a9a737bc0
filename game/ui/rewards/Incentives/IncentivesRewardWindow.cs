/*
 * Shows the free rewards and the daily rewards as two tabs of one modal window and keeps a badge
 * on the tab that is not shown. IncentivesRewardWindow receives the calls from buttons and other
 * code and hands them to its view, which holds the current tab, fetches the services and listens
 * to their data events. Opening the window and pressing a tab button both end in the view's
 * SetState, which resizes the frame, switches the content and refreshes the badges. Until the
 * view's Initialize has fetched the services, nothing counts as ready.
 */
using System.Globalization;
using System.Numerics;
using Chests.UI.Windows;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Chests;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.SpecialChests;
using Tarvik.UI;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The incentive window's layout: the two tabs with their looks and badges, their content, the chest info and the frame.</summary>
[Serializable]
public class IncentivesRewardWindowView : BaseWindowView
{
    /// <summary>
    /// The order matters: entry 0 is the look of the selected tab and entry 1 the look of the
    /// unselected one. Further entries are not switched. The daily list follows the same rule.
    /// </summary>
    public List<GameObject> freeRewardsTabObjects = new();
    public GameObject? freeRewardsNotification;
    public LocalizedTextLabel? freeRewardsCounterLabel;
    public List<GameObject> dailyRewardsTabObjects = new();
    public GameObject? dailyNotification;
    public FreeRewardsView? freeRewardsView;
    public DailyRewardsView? dailyRewardsView;
    public ChestInfo? chestInfo;
    public RectTransform? frameTransform;
    public int freeRewardsWindowHeight = 1540;
    public int dailyRewardsWindowHeight = 1640;

    [NonSerialized] public IDailyRewardsService? dailyRewardsService;
    [NonSerialized] public IFreeRewardsService? freeRewardsService;
    [NonSerialized] public ISpecialChestsService? specialChestsService;

    /// <summary>
    /// Assigning this alone redraws nothing; SetState stores the value and updates the frame, tabs
    /// and badges to match.
    /// </summary>
    public IncentivesRewardWindowState CurrentState { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        dailyRewardsService = Core.GetService<IDailyRewardsService>();
        freeRewardsService = Core.GetService<IFreeRewardsService>();
        specialChestsService = Core.GetService<ISpecialChestsService>();
        freeRewardsView?.Initialize();
        dailyRewardsView?.Initialize();
        // Each subscription here has its removal in Deinitialize. Running Initialize twice without
        // it would make one event call the handler twice.
        if (freeRewardsService is not null)
            freeRewardsService.FreeRewardsUserDataUpdated += OnFreeRewardUserDataUpdated;
        if (dailyRewardsService is not null)
            dailyRewardsService.OnDailyRewardsUserDataUpdated += OnDailyRewardsUserDataUpdated;
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        freeRewardsView?.Deinitialize();
        // Without the removal the service would keep a reference to this view and go on calling it
        // after it was torn down.
        if (freeRewardsService is not null)
            freeRewardsService.FreeRewardsUserDataUpdated -= OnFreeRewardUserDataUpdated;
        if (dailyRewardsService is not null)
            dailyRewardsService.OnDailyRewardsUserDataUpdated -= OnDailyRewardsUserDataUpdated;
    }

    public void OnWillShow()
    {
        dailyRewardsView?.RefreshDailyRewardTimer();
        freeRewardsView?.OnWillShow();
    }

    public void Show(IncentivesRewardWindowState state, bool loginGift)
    {
        SetState(state);
        if (state == IncentivesRewardWindowState.Daily && loginGift)
            dailyRewardsView?.SetReengagementText(true);
        // SetState leaves the chest info alone, so a panel still open from an earlier showing is
        // closed here.
        chestInfo?.GameObject.SetActive(false);
    }

    public void SetState(IncentivesRewardWindowState state)
    {
        // Stored before anything else, because RefreshPanelsNotifications at the end reads it to
        // decide which tab gets the badge.
        CurrentState = state;
        // Only the height follows the tab; the frame keeps its width.
        if (frameTransform is not null)
            frameTransform.SizeDelta = new Vector2(frameTransform.SizeDelta.X, state == IncentivesRewardWindowState.Daily ? dailyRewardsWindowHeight : freeRewardsWindowHeight);
        freeRewardsView?.SetState(state == IncentivesRewardWindowState.Free);
        dailyRewardsView?.SetState(state == IncentivesRewardWindowState.Daily);
        var daily = state == IncentivesRewardWindowState.Daily;
        SetTab(freeRewardsTabObjects, !daily);
        SetTab(dailyRewardsTabObjects, daily);
        RefreshPanelsNotifications();
    }

    /// <summary>Only the tab not shown carries a badge: the daily reward, or the video chest and the free chest.</summary>
    public void RefreshPanelsNotifications()
    {
        if (CurrentState == IncentivesRewardWindowState.Free)
        {
            freeRewardsNotification?.SetActive(false);
            dailyNotification?.SetActive(dailyRewardsService?.IsDailyRewardReadyToClaim() ?? false);
            return;
        }
        dailyNotification?.SetActive(false);
        var count = FreeTabCount(freeRewardsService, specialChestsService);
        freeRewardsNotification?.SetActive(count > 0);
        freeRewardsCounterLabel?.SetTextDirectly(count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives 0, 1 or 2, and a missing service adds nothing. With 5 of 5 videos watched and no free
    /// chest ready the result is 1 + 0 = 1.
    /// </summary>
    public static int FreeTabCount(IFreeRewardsService? freeRewards, ISpecialChestsService? specialChests) =>
        (freeRewards is not null && freeRewards.GetWatchedVideosCount() >= freeRewards.GetRequiredVideosCount() ? 1 : 0)
        + (specialChests?.IsFreeChestReadyToClaim() == true ? 1 : 0);

    /// <summary>
    /// Runs from the window's Update on each frame, so the daily timer is refreshed only while its
    /// tab is the current one.
    /// </summary>
    public void Tick()
    {
        if (CurrentState == IncentivesRewardWindowState.Daily)
            dailyRewardsView?.RefreshDailyRewardTimer();
    }

    private void OnFreeRewardUserDataUpdated(bool fromServer)
    {
        // The panels are redrawn only while they are on screen. The video chest and the badges are
        // brought up to date even when the free tab is hidden, since the badge is shown on exactly
        // that tab.
        if (freeRewardsView is { GameObject.ActiveInHierarchy: true } view)
            view.SetFreeRewardsPanels();
        freeRewardsView?.UpdateVideoChest();
        RefreshPanelsNotifications();
    }

    private void OnDailyRewardsUserDataUpdated()
    {
        if (dailyRewardsView is { GameObject.ActiveInHierarchy: true } view)
            view.SetDailyRewardsPanels();
        RefreshPanelsNotifications();
    }

    private static void SetTab(List<GameObject> looks, bool selected)
    {
        // The length checks let a layout supply one look or none, and an empty entry is skipped.
        if (looks.Count > 0)
            looks[0]?.SetActive(selected);
        if (looks.Count > 1)
            looks[1]?.SetActive(!selected);
    }
}

/// <summary>The free and daily rewards in one window with two tabs: Free from the home page's button, Daily as the login gift.</summary>
public class IncentivesRewardWindow : BaseModalWindow<IncentivesRewardWindowView>, IIncentivesRewardWindow, Veltrane.UI.IBackRequestHandler
{
    public IncentivesRewardWindowView? View => view;

    /// <summary>
    /// Without a view this reads as Free. Setting it goes through SetState, so the whole tab switch
    /// happens and not just a change of value.
    /// </summary>
    public IncentivesRewardWindowState CurrentState
    {
        get => view?.CurrentState ?? IncentivesRewardWindowState.Free;
        set => view?.SetState(value);
    }

    public void Show(IncentivesRewardWindowState state, bool loginGift)
    {
        Show();
        view?.Show(state, loginGift);
    }

    public void SetState(IncentivesRewardWindowState state) => view?.SetState(state);

    public void FreeTabButton() => SetState(IncentivesRewardWindowState.Free);

    public void DailyTabButton() => SetState(IncentivesRewardWindowState.Daily);

    public void ShowChestInfo(ChestData chestData, Vector3 pos, string additionalText)
    {
        if (view?.chestInfo is not { } info)
            return;
        // Switched on here because the view's Show switches it off at each opening; the panel has
        // to be active before it is filled and placed.
        info.GameObject.SetActive(true);
        info.Show(chestData, pos, additionalText);
    }

    public void UpdateVideoChest() => view?.freeRewardsView?.UpdateVideoChest();

    /// <summary>
    /// Closing takes the same route as a back request, to which this window responds in
    /// ProcessBackRequest by hiding itself.
    /// </summary>
    public void OnCloseButton() => Core.RequestBack();

    public void ProcessBackRequest() => Hide();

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

    protected override void Update()
    {
        base.Update();
        view?.Tick();
    }
}
