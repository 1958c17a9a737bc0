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
    private static MenuRig Rig() => new(content: c =>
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
        var popup = Core.UI!.GetOrLoadWindow<TierWeekEndsHudWindow>()!;
        var continued = new List<string>();
        popup.Show(w => continued.Add(w.Key));
        rig.Seconds(0.5f);
        var view = popup.view!;
        // Promoted by three tiers: the change is 2, the rows from tier 4 down, the player's on tier 4.
        Assert.Equal((0, 2), (view.CurrentStep, view.change));
        Assert.Equal([4, 3, 2], view.tiersInfo.Select(t => t.GameObject.ActiveSelf ? t.TierData!.Id : -1));
        Assert.True(view.tiersInfo[0].IsPlayerTier);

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
