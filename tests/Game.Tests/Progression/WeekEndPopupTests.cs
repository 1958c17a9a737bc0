using Game.Tests.Menu;
using Project.Services;
using Tarvik.UI;
using UI.Progression;

namespace Game.Tests.Progression;

using Core = Veltrane.Core;

/// <summary>The week-end popup over its template: the ranking, then the tiers with the banner of the change, then
/// the report, which continues the queue once and only on success.</summary>
[Collection("Engine")]
public sealed class WeekEndPopupTests
{
    private static MenuRig Rig() => new(services: [typeof(LeaderboardsCacheService)], content: c =>
    {
        foreach (var window in new[] { "TierWeekEndsHudWindow", "LeagueRewardWindow" })
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(c, "Resources", "Windows", window + ".json"));
    });

    [Fact]
    public void Next_shows_the_tiers_then_reports_once_and_a_failed_report_keeps_the_popup()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var league = MenuRig.Service<MenuLeague>();
        (league.EndToShow, league.Tier, league.LastTier, league.ReportSucceeds) = (true, 4, 1, false);
        var rows = Enumerable.Range(0, 20).Select(i => new Tarvik.Backend.Leaderboards.RankingUserData { id = i == 3 ? "me" : "p" + i, name = "n" + i, position = i, statValue = 100 - i }).ToList();
        league.Ranking = new Tarvik.Backend.Leaderboards.LeaderboardData { ranking = rows, userRanking = rows[3] };
        league.Ranges = [new() { FromPos = 0, ToPos = 2, MinPoints = 0, TierChange = 1 }, new() { FromPos = 15, ToPos = 19, MinPoints = 0, TierChange = -1 }];
        var popup = Core.UI!.GetOrLoadWindow<TierWeekEndsHudWindow>()!;
        var continued = new List<string>();
        popup.Show(w => continued.Add(w.Key));
        rig.Seconds(0.5f);
        var view = popup.view!;
        // Promoted by three tiers: the change is 2, the rows from tier 4 down, the player's on tier 4.
        Assert.Equal((0, 2), (view.CurrentStep, view.change));
        Assert.Equal([4, 3, 2], view.tiersInfo.Select(t => t.GameObject.ActiveSelf ? t.TierData!.Id : -1));
        Assert.True(view.tiersInfo[0].IsPlayerTier);
        // The group's final ranking with its zones as the leaderboards draw them, the own row pinned on its entry
        // (pushed down by the promotion separator above it).
        var list = view.leaderboardsList!;
        Assert.Equal([3, 17], list.Entries.Select((e, i) => (e, i)).Where(p => p.e is int).Select(p => p.i));
        Assert.Equal([1, -1], list.Entries.OfType<int>());
        Assert.Equal((4, "me"), (view.userIndex, ((Tarvik.Backend.Leaderboards.RankingUserData)list.Entries[view.userIndex]!).id));
        Assert.Equal("me", ((Tarvik.Backend.Leaderboards.RankingUserData)view.userPanel!.displayedValue!).id);
        Assert.Equal(view.userAnchor!.GetPosition(list.GetLocalPositionForElementAtIndex(4).Y).Y, view.userPanel.Transform.Position.Y, 1);
        Assert.True(list.GameObject.ActiveSelf && !view.noDataLabel!.ActiveSelf);

        popup.Next();
        rig.Seconds(1.5f);
        Assert.Equal(1, view.CurrentStep);
        Assert.Equal(0, league.Reports);

        // The report fails: the popup stays, the queue is not told.
        popup.Next();
        rig.Seconds(0.5f);
        Assert.Equal(1, league.Reports);
        Assert.True(popup.IsVisible);
        Assert.Empty(continued);

        league.ReportSucceeds = true;
        popup.Next();
        rig.Seconds(0.5f);
        Assert.Equal(2, league.Reports);
        Assert.False(popup.IsVisible);
        Assert.Equal(["TierWeekEndsHudWindow"], continued);
        Assert.Equal("TierWeekEndsHudWindow", MenuRig.Service<PopupQueueService>().WaitForWindowKey);
    }

    [Fact]
    public void A_league_two_weeks_behind_goes_straight_to_the_report()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var league = MenuRig.Service<MenuLeague>();
        (league.EndToShow, league.CurrentId, league.UserId) = (true, 12, 10);
        var popup = Core.UI!.GetOrLoadWindow<TierWeekEndsHudWindow>()!;
        popup.Show(_ => { });
        rig.Seconds(0.5f);
        Assert.Equal("close", popup.view!.nextButtonLabel!.Text.Entry.localizedStringKey);
        popup.Next();
        rig.Seconds(0.5f);
        Assert.Equal(1, league.Reports);
        Assert.False(popup.IsVisible);
    }
}
