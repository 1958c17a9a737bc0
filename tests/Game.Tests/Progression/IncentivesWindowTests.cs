/*
 * Checks the incentives window's Daily and Free tabs and the home page's button against fakes for
 * daily rewards, free rewards and chests. Tests set the fakes' fields first and then call Open,
 * which shows the menu, opens the window on the requested tab and lets half a second pass. Later
 * changes reach the views by a frame, a push from the chest fake or a direct update call,
 * depending on what the test is about.
 */
using Game.Tests.Fakes;
using Game.Tests.Menu;
using Tarvik.Backend;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.FreeRewards;
using Project.Services;
using UI.Windows;

namespace Game.Tests.Progression;

using Core = Veltrane.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters because the services and
/// Core.UI are reached through statics, which two rigs at once would share.
/// </summary>
[Collection("Engine")]
public sealed class IncentivesWindowTests : IDisposable
{
    /// <summary>
    /// The three fakes are registered with the rig by type, and the properties below fetch them
    /// back by that same type.
    /// </summary>
    private readonly MenuRig rig = new(services: [typeof(IncentiveDailyRewards), typeof(IncentiveFreeRewards), typeof(NotifyChests)],
        content: root =>
        {
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "IncentivesRewardWindow.json"), Path.Combine(root, "Resources", "Windows", "IncentivesRewardWindow.json"));
        });

    public void Dispose() => rig.Dispose();

    private static IncentiveDailyRewards Daily => MenuRig.Service<IncentiveDailyRewards>();

    private static IncentiveFreeRewards Free => MenuRig.Service<IncentiveFreeRewards>();

    private static NotifyChests Chests => MenuRig.Service<NotifyChests>();

    /// <summary>
    /// Always seven days; the arguments are the zero-based days already claimed. Week(0, 1, 3)
    /// leaves day 2 and days 4 to 6 unclaimed, and Week() claims none. Day d gives 100 + d SC, so
    /// rewards differ from day to day.
    /// </summary>
    private static List<DailyRewardsDayData> Week(params int[] claimed) =>
        Enumerable.Range(0, 7).Select(d => new DailyRewardsDayData { Claimed = claimed.Contains(d), Rewards = [new RewardData { rewardType = "Currency", name = "SC", count = 100 + d }] }).ToList();

    /// <summary>
    /// The fakes must be filled before this call. Show receives the tab and whether the window
    /// comes up as the login gift.
    /// </summary>
    private IncentivesRewardWindow Open(IncentivesRewardWindowState state, bool loginGift)
    {
        rig.ShowMenu();
        var window = MenuRig.Window<IncentivesRewardWindow>();
        window.Show(state, loginGift);
        rig.Seconds(0.5f);
        return window;
    }

    /// <summary>
    /// The gift's caption shows only because loginGift is true. The back request goes through Core,
    /// as a player's would, so it also relies on the window having the focus.
    /// </summary>
    [Fact]
    public void The_login_gift_opens_on_the_Daily_tab_1640_high_focused_with_the_caption_and_a_back_closes_it()
    {
        Daily.Days = Week();
        var window = Open(IncentivesRewardWindowState.Daily, loginGift: true);
        var view = window.View!;
        Assert.True(window.IsVisible);
        Assert.Same(window, Core.UI!.GetCurrentFocusedWindow());
        Assert.Equal(1640f, view.frameTransform!.SizeDelta.Y);
        Assert.True(view.dailyRewardsView!.reEngagementLabelParent!.ActiveSelf);
        Assert.False(view.freeRewardsView!.GameObject.ActiveSelf);
        Core.RequestBack();
        rig.Seconds(0.5f);
        Assert.False(window.IsVisible);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void The_week_draws_missed_claimed_todays_and_future_days_at_day_three()
    {
        Daily.Days = Week(0, 1, 3);
        Daily.Streak = 3;
        var panels = Open(IncentivesRewardWindowState.Daily, loginGift: false).View!.dailyRewardsView!.dailyRewardPanels;
        Assert.Equal(7, panels.Count);
        // Tick, veil, missed mark, button shown, button interactable, border.
        string Look(DailyRewardPanel p) => string.Concat(new[] { p.checkmarkObject!, p.fadeObject!, p.failedLabel!, p.button!.GameObject, p.borderObject! }.Select(o => o.ActiveSelf ? "1" : "0"))
            + (p.button!.Interactable ? "i" : "-");
        // Each text reads tick, veil, missed mark, button, border, then "i" if the button is
        // interactable. Days 0 and 1 are claimed and past (11000-), day 2 was missed (01100-), day
        // 3 is today and claimed, so it has a tick without the veil (10000-), and days 4 to 6 show
        // a button that cannot be pressed (00010-).
        Assert.Equal(["11000-", "11000-", "01100-", "10000-", "00010-", "00010-", "00010-"], panels.Select(Look).ToArray());
        Assert.False(panels[3].Claimable);
    }

    /// <summary>
    /// The window opens on the Free tab, so any mark made by then could come only from building the
    /// Daily view. SeenMarks is checked because it counts every call, even one that passes false.
    /// </summary>
    [Fact]
    public void Building_the_week_at_initialization_does_not_mark_the_gift_seen_but_showing_the_Daily_tab_does()
    {
        Daily.Days = Week();
        Open(IncentivesRewardWindowState.Free, loginGift: false);
        Assert.Equal(0, Daily.SeenMarks);
        MenuRig.Window<IncentivesRewardWindow>().DailyTabButton();
        Assert.True(Daily.SeenToday);
    }

    [Theory]
    // watched videos of 3, free chest ready, daily ready → the Free tab's badge seen from the Daily tab, the Daily tab's seen from the Free tab
    [InlineData(3, true, true, 2, true)]
    [InlineData(1, true, false, 1, false)]
    [InlineData(0, false, true, 0, true)]
    public void Only_the_tab_not_shown_carries_a_badge(int watched, bool chestReady, bool dailyReady, int freeCount, bool dailyBadge)
    {
        // The streak stays at 0, so claiming day 0 is what makes the daily reward not ready.
        Daily.Days = Week(dailyReady ? [] : [0]);
        Free.Watched = watched;
        Chests.Ready = chestReady;
        var window = Open(IncentivesRewardWindowState.Daily, loginGift: false);
        var view = window.View!;
        // The free count adds the finished video chest and the ready free chest: 3 of 3 videos
        // plus the chest make 2, 1 of 3 leaves only the chest, and neither gives 0 and no badge.
        Assert.Equal(freeCount > 0, view.freeRewardsNotification!.ActiveSelf);
        Assert.False(view.dailyNotification!.ActiveSelf);
        if (freeCount > 0)
            Assert.Equal(freeCount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.freeRewardsCounterLabel!.Text.Value);
        // Switching tabs moves the badge: the Free tab loses its own, and Daily gets one if its
        // reward is ready. The frame also becomes 100 lower than on the Daily tab.
        window.FreeTabButton();
        Assert.Equal(1540f, view.frameTransform!.SizeDelta.Y);
        Assert.False(view.freeRewardsNotification.ActiveSelf);
        Assert.Equal(dailyBadge, view.dailyNotification.ActiveSelf);
    }

    /// <summary>
    /// Nothing is ready at first: day 0 is claimed, no video is watched and no chest is open. The
    /// times on offer are 90 seconds, 2 hours and 5 hours, with 20 hours to the day's end for
    /// chests, so 90 seconds is shown.
    /// </summary>
    [Fact]
    public void The_home_pages_button_counts_down_the_shortest_time_and_counts_whats_ready()
    {
        Daily.Days = Week(0);
        Free.Watched = 0;
        Chests.Ready = false;
        Chests.RefreshLeft = TimeSpan.FromSeconds(90);
        Chests.IntervalLeft = TimeSpan.FromHours(20);
        Free.Reset = TimeSpan.FromHours(2);
        Daily.DayEnd = TimeSpan.FromHours(5);
        var main = rig.ShowMenu();
        var button = (IncentivesRewardsButton)main.View!.IncentivesRewardsButton!;
        rig.Frames(2);
        Assert.False(button.IsReadyToCollectState);
        Assert.Equal(Utils.NumbersUtility.GetFormattedTimeLeft(TimeSpan.FromSeconds(90), true), button.textLabel!.Text.Value);
        // All of the day's chests claimed: the chest counts down to the next day instead.
        Chests.AllClaimed = true;
        // The 90-second refresh no longer counts, which leaves 20, 2 and 5 hours, and the free
        // rewards' reset wins.
        Assert.Equal(TimeSpan.FromHours(2), button.ShortestTimeLeft());
        Daily.Days = Week();
        Chests.Ready = true;
        rig.Frames(2);
        Assert.True(button.IsReadyToCollectState);
        // The unclaimed day and the ready chest make two; with no videos watched the video chest
        // adds nothing.
        Assert.Equal(2, button.NotificationCounterValue);
        Assert.Equal("collect", button.textLabel.Text.Entry.localizedStringKey);
    }

    /// <summary>
    /// Two rewards with one claimed: index 0 is collected, index 1 is the next and open, and the
    /// third panel has no reward behind it.
    /// </summary>
    [Fact]
    public void Free_rewards_show_collected_open_and_locked_and_a_panel_without_a_reward_is_hidden()
    {
        Daily.Days = Week();
        Free.Row = [new RangedRewardData { rewardType = "Currency", name = "SC", minCount = 40, maxCount = 60 }, new RangedRewardData { rewardType = "Currency", name = "HC", minCount = 1, maxCount = 2 }];
        Free.Claimed = 1;
        var view = Open(IncentivesRewardWindowState.Free, loginGift: false).View!.freeRewardsView!;
        Assert.Equal([FreeRewardPanel.Look.Collected, FreeRewardPanel.Look.Open], view.freeRewardsPanels.Take(2).Select(p => p.State).ToArray());
        Assert.False(view.freeRewardsPanels[2].GameObject.ActiveSelf);
        Assert.True(view.freeRewardsPanels[1].collectButton!.Interactable);
        Assert.False(view.freeRewardsPanels[0].collectButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_video_chest_shows_its_videos_with_one_mark_per_video()
    {
        Daily.Days = Week();
        Free.Watched = 1;
        Free.Required = 3;
        var chest = Open(IncentivesRewardWindowState.Free, loginGift: false).View!.freeRewardsView!.videoChestPanel!;
        Assert.False(chest.IsReady);
        Assert.Equal("1/3", chest.videoChestProgressLabel!.Text.Value);
        // The marks follow the required count, not the watched one.
        Assert.Equal(3, chest.DividerCount);
        Free.Watched = 3;
        // Changing the fake's field raises no event, so the panel is told to update directly.
        chest.UpdateVideoChest();
        Assert.True(chest.IsReady && chest.openPanel!.ActiveSelf && !chest.progressPanel!.ActiveSelf);
    }

    /// <summary>
    /// Follows the free chest's button through one day: waiting for the refresh, everything
    /// claimed, the day run out, and the next day's chest ready.
    /// </summary>
    [Fact]
    public void The_free_chest_counts_down_to_the_nearer_time_says_calculating_once_a_clock_runs_out_and_opens_on_the_next_push()
    {
        Daily.Days = Week();
        (Chests.Ready, Chests.Claimed, Chests.IntervalLeft, Chests.RefreshLeft) = (false, 1, TimeSpan.FromHours(20), TimeSpan.FromHours(3));
        var button = Open(IncentivesRewardWindowState.Free, loginGift: false).View!.freeRewardsView!.freeChestButton!;
        string Shown() => button.timeLeftLabel!.Text.Value;
        string Left(TimeSpan t) => Utils.NumbersUtility.GetFormattedTimeLeft(t, true);
        // Waiting for the next chest of the day: the refresh, or the day's end when that comes first.
        Assert.False(button.IsCollectableState || button.Interactable);
        Assert.Equal(Left(TimeSpan.FromHours(3)), Shown());
        Chests.IntervalLeft = TimeSpan.FromHours(2);
        // The fake has pushed nothing here; one frame is enough for the button to read the new
        // time.
        rig.Frames(1);
        Assert.Equal(Left(TimeSpan.FromHours(2)), Shown());
        // The second claimed, as the server's next record says: the day's end.
        (Chests.Claimed, Chests.AllClaimed, Chests.RefreshLeft) = (2, true, TimeSpan.FromHours(1));
        Chests.Push();
        rig.Frames(1);
        // The refresh is now only 1 hour away, yet the label stays at the day's 2 hours, because
        // no further chest comes today.
        Assert.Equal(Left(TimeSpan.FromHours(2)), Shown());
        // Only the first two parameters are compared: with both chests claimed they read 0 and 2.
        Assert.Equal(["0", "2"], button.todayFreeChestLabel!.Text.Parameters.Take(2));
        // The day ends: "calculating" until the server's data come, then the new day's first chest is ready.
        (Chests.Claimed, Chests.AllClaimed, Chests.IntervalLeft) = (2, true, TimeSpan.FromSeconds(-1));
        // The clock is below zero and no push has come, so the button has to enter the calculating
        // state by itself.
        rig.Frames(2);
        Assert.Equal(("calculating", true), (button.timeLeftLabel!.Text.Entry.localizedStringKey, button.IsCalculatingRewards));
        (Chests.Claimed, Chests.AllClaimed, Chests.Ready, Chests.IntervalLeft) = (0, false, true, TimeSpan.FromHours(24));
        Chests.Push();
        rig.Seconds(0.5f);
        // Only the push with the new day's record ends the calculating state; the chest is then
        // collectable again.
        Assert.True(button.IsCollectableState && button.Interactable && !button.IsCalculatingRewards);
        Assert.Equal("collect", button.timeLeftLabel.Text.Entry.localizedStringKey);
        Assert.True(button.notificationObject!.ActiveSelf);
    }
}
