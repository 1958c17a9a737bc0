using Game.Tests.Fakes;
using Game.Tests.Menu;
using Tarvik.Backend;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.FreeRewards;
using Project.Services;
using UI.Windows;

namespace Game.Tests.Progression;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class IncentivesWindowTests : IDisposable
{
    private readonly MenuRig rig = new(services: [typeof(IncentiveDailyRewards), typeof(IncentiveFreeRewards), typeof(NotifyChests)],
        content: root =>
        {
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "IncentivesRewardWindow.json"), Path.Combine(root, "Resources", "Windows", "IncentivesRewardWindow.json"));
        });

    public void Dispose() => rig.Dispose();

    private static IncentiveDailyRewards Daily => MenuRig.Service<IncentiveDailyRewards>();

    private static IncentiveFreeRewards Free => MenuRig.Service<IncentiveFreeRewards>();

    private static NotifyChests Chests => MenuRig.Service<NotifyChests>();

    private static List<DailyRewardsDayData> Week(params int[] claimed) =>
        Enumerable.Range(0, 7).Select(d => new DailyRewardsDayData { Claimed = claimed.Contains(d), Rewards = [new RewardData { rewardType = "Currency", name = "SC", count = 100 + d }] }).ToList();

    private IncentivesRewardWindow Open(IncentivesRewardWindowState state, bool loginGift)
    {
        rig.ShowMenu();
        var window = MenuRig.Window<IncentivesRewardWindow>();
        window.Show(state, loginGift);
        rig.Seconds(0.5f);
        return window;
    }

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
}
