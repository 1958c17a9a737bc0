/*
 * Drives the home page button that leads to the incentive rewards, by polling three services for
 * something to collect. After Initialize, Update calls UpdateState on each frame; it compares the
 * result with the last one drawn and touches the visuals only on a change or when forced. While
 * nothing is ready, UpdateTimeLeftString writes the countdown, and when that runs out it calls
 * UpdateState again to look for a reward at once. The cached ready flag, seconds and badge count
 * keep this polling cheap and stop the two methods from calling each other without end.
 */
using System.Globalization;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.SpecialChests;
using UI.Widgets;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The home page's incentive button: "collect" with a bump and a glow while the daily reward, the video chest or the
/// free chest is ready, with a badge counting them; otherwise the shortest time until one will be.
/// </summary>
public class IncentivesRewardsButton : CustomButton, IIncentivesRewardsButton
{
    public LocalizedTextLabel? textLabel;
    public GameObject? frame;
    public Image? background;
    public FrameBumpAnimation? frameBump;
    public FrameBumpAnimation? imageBump;
    public GameObject? glowObject;
    public GameObject? notificationObject;
    public LocalizedTextLabel? notificationCounter;
    public Sprite? readyToOpenBackground;
    public Sprite? countdownBackground;

    private IFreeRewardsService? freeRewardsService;
    private IDailyRewardsService? dailyRewardsService;
    private ISpecialChestsService? specialChestsService;
    private bool initialized;
    private bool isReadyToCollectState;
    /// <summary>
    /// The largest int means that no time has been drawn yet. UpdateTimeLeftString clamps its
    /// seconds to one below it, so a computed time cannot be mistaken for this mark.
    /// </summary>
    private int lastTimeLeft = int.MaxValue;
    /// <summary>
    /// Starts at a value the counter, which runs from 0 to 3, cannot reach, so the first update
    /// draws the badge even for 0.
    /// </summary>
    private int notificationCounterValue = int.MaxValue;

    public bool IsReadyToCollectState => isReadyToCollectState;

    public int NotificationCounterValue => notificationCounterValue;

    public void Initialize()
    {
        freeRewardsService = Core.GetService<IFreeRewardsService>();
        dailyRewardsService = Core.GetService<IDailyRewardsService>();
        specialChestsService = Core.GetService<ISpecialChestsService>();
        initialized = true;
    }

    /// <summary>
    /// Stops only the polling in Update; the services stay cached, and a direct call of UpdateState
    /// still works.
    /// </summary>
    public void Deinitialize() => initialized = false;

    public void SetEnabled(bool enabled) => EnableButtonView(enabled);

    /// <summary>
    /// With a frame set, only the frame is switched; otherwise the button's own object is.
    /// </summary>
    public void EnableButtonView(bool enabled) => (frame ?? GameObject).SetActive(enabled);

    public void UpdateState(bool forceUpdate)
    {
        var videos = freeRewardsService is not null && freeRewardsService.GetWatchedVideosCount() >= freeRewardsService.GetRequiredVideosCount();
        var daily = dailyRewardsService?.IsDailyRewardReadyToClaim() ?? false;
        var chest = specialChestsService?.IsFreeChestReadyToClaim() ?? false;
        var something = videos || daily || chest;
        if (something != isReadyToCollectState || forceUpdate)
        {
            // Must be stored before UpdateVisibility. That call can come back here through
            // UpdateTimeLeftString, and with the old flag it would see a change again, reset the
            // cached time and recurse without end.
            isReadyToCollectState = something;
            UpdateVisibility(something);
        }
        else if (!something)
        {
            UpdateTimeLeftString();
        }
        var counter = (videos ? 1 : 0) + (daily ? 1 : 0) + (chest ? 1 : 0);
        if (!forceUpdate && counter == notificationCounterValue)
            return;
        notificationObject?.SetActive(counter > 0);
        notificationCounter?.SetTextDirectly(counter.ToString(CultureInfo.InvariantCulture));
        notificationCounterValue = counter;
    }

    public void UpdateVisibility(bool somethingToCollect)
    {
        if (somethingToCollect)
        {
            SetBackground(readyToOpenBackground);
            SetBumps(true);
            glowObject?.SetActive(true);
            textLabel?.SetText("collect");
            return;
        }
        SetBumps(false);
        glowObject?.SetActive(false);
        SetBackground(countdownBackground);
        // Forgetting the last time forces the text to be written again, since the label may still
        // say "collect" while the seconds are unchanged.
        lastTimeLeft = int.MaxValue;
        UpdateTimeLeftString();
    }

    /// <summary>The shortest of the day's end, the free rewards' reset and the free chest's time.</summary>
    public TimeSpan ShortestTimeLeft()
    {
        // A missing service yields the largest time span, so it cannot win the minimum. With 5
        // hours, 2 hours and a missing service the result is 2 hours.
        var day = dailyRewardsService?.GetCurrentDayEndDateTimeSpan() ?? TimeSpan.MaxValue;
        var free = freeRewardsService?.GetFreeRewardsResetTimeLeft() ?? TimeSpan.MaxValue;
        // Once the free chests are all claimed the wait is for the next interval; before that it
        // is for the next refresh.
        var chest = specialChestsService is null ? TimeSpan.MaxValue
            : specialChestsService.AllFreeChestsClaimed() ? specialChestsService.GetFreeChestsIntervalTimeLeft() : specialChestsService.GetFreeChestRefreshTimeLeft();
        return new[] { day, free, chest }.Min();
    }

    public void UpdateTimeLeftString()
    {
        var span = ShortestTimeLeft();
        // Whole seconds limit the label to one rewrite per second: 59.9 and 59.2 both give 59. The
        // clamp keeps the cast in range when the span is the largest possible.
        var seconds = (int)Math.Clamp(Math.Truncate(span.TotalSeconds), int.MinValue, int.MaxValue - 1);
        if (seconds == lastTimeLeft)
            return;
        lastTimeLeft = seconds;
        // Without any feature's data there is no time to count down to.
        textLabel?.SetTextDirectly(span == TimeSpan.MaxValue ? "" : NumbersUtility.GetFormattedTimeLeft(span < TimeSpan.Zero ? TimeSpan.Zero : span, true));
        // The remembered seconds end the recursion: if nothing is ready yet, the nested
        // UpdateState returns to this method, finds the same value and leaves.
        if (lastTimeLeft < 1)
            UpdateState(false);
    }

    public override void OnClicked()
    {
        base.OnClicked();
        Core.UI?.GetWindow<MainWindow>()?.IncentivesRewardsButton();
    }

    protected override void Update()
    {
        base.Update();
        if (initialized)
            UpdateState(false);
    }

    private void SetBumps(bool enabled)
    {
        if (frameBump is not null)
            frameBump.Enabled = enabled;
        if (imageBump is not null)
            imageBump.Enabled = enabled;
    }

    private void SetBackground(Sprite? sprite)
    {
        // A missing sprite keeps the background already shown.
        if (background is not null && sprite is not null)
            background.Sprite = sprite;
    }
}
