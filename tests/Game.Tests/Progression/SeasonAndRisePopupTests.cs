using Game.Tests.Fakes;
using Game.Tests.Menu;
using Project.Services;
using Tarvik.Backend.Leaderboards;
using Tarvik.UI;
using UI.Progression;

namespace Game.Tests.Progression;

using Core = Veltrane.Core;

/// <summary>The season's end popups over their templates (the result, then the reward when the season left one, the
/// end reported once and only on success; the back key as the main button) and the ranking-rise popup's lifted row,
/// which travels from the old rank's slot to the new one's while its number counts down.</summary>
[Collection("Engine")]
public sealed class SeasonAndRisePopupTests
{
    private static MenuRig Rig() => new(services: [typeof(LeaderboardsCacheService)], content: c =>
    {
        foreach (var window in new[] { "SeasonResultWindow", "SeasonRewardWindow", "TierPositionChangeHudWindow" })
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(c, "Resources", "Windows", window + ".json"));
    });

    [Fact]
    public void A_season_without_a_reward_reports_from_its_result_and_a_failed_report_keeps_the_popup()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var seasons = MenuRig.Service<FakeSeasonsService>();
        (seasons.Score, seasons.AfterReset, seasons.EndToShow) = (3000, 2500, true);
        var popup = Core.UI!.GetOrLoadWindow<SeasonResultWindow>()!;
        var continued = new List<string>();
        popup.Show(w => continued.Add(w.Key));
        rig.Seconds(0.5f);
        var view = popup.view!;
        Assert.Equal(("3,000", "2,500"), (view.endScoreLabel!.Text.Value, view.nextScoreLabel!.Text.Value));
        // No season tier is reached: both emblems show the default one, darkened.
        Assert.All(new[] { view.endSeasonIcon!, view.nextSeasonIcon! }, icon =>
            Assert.Equal(("default", SeasonIcon.NotReachedTint), (icon.seasonImage!.Sprite!.Name, icon.seasonImage.Color)));

        // The back key is Continue: the report fails, the popup stays and the queue is not told.
        Core.RequestBack();
        rig.Seconds(0.5f);
        Assert.Equal(1, seasons.Reports);
        Assert.True(popup.IsVisible);
        Assert.Empty(continued);

        seasons.ReportSucceeds = true;
        popup.OnContinueButton();
        rig.Seconds(0.5f);
        Assert.Equal(2, seasons.Reports);
        Assert.False(popup.IsVisible);
        Assert.False(Core.UI!.GetWindow<SeasonRewardWindow>() is { IsVisible: true });
        Assert.Equal(["SeasonResultWindow"], continued);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_reward_that_is_no_chest_goes_to_the_reward_popup_whose_back_claims_it_once()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var seasons = MenuRig.Service<FakeSeasonsService>();
        (seasons.Score, seasons.EndToShow, seasons.ReportSucceeds) = (3000, true, true);
        seasons.Reward = new Tarvik.Backend.RewardData("Currency", "HC", 10);
        var result = Core.UI!.GetOrLoadWindow<SeasonResultWindow>()!;
        var continued = new List<string>();
        result.Show(w => continued.Add(w.Key));
        rig.Seconds(0.5f);

        // Continue reports nothing yet: the reward popup takes over, with no chest to play.
        result.OnContinueButton();
        rig.Seconds(0.5f);
        var reward = Core.UI!.GetWindow<SeasonRewardWindow>()!;
        Assert.Equal((0, false, true, ""), (seasons.Reports, result.IsVisible, reward.IsVisible, reward.chestName));
        Assert.Equal(("3,000", "10"), (reward.view!.bestScoreLabel!.Text.Value, reward.view.rewardCountLabel!.Text));

        Core.RequestBack();
        rig.Seconds(0.5f);
        Assert.Equal((1, false), (seasons.Reports, reward.IsVisible));
        Assert.Equal(["SeasonRewardWindow"], continued);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void The_lifted_row_moves_from_the_old_ranks_slot_to_the_new_ones_counting_down()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var league = MenuRig.Service<MenuLeague>();
        var rows = Enumerable.Range(0, 60).Select(i => new RankingUserData { id = i == 35 ? "me" : "p" + i, name = "n" + i, position = i, statValue = 100 - i }).ToList();
        league.Ranking = new LeaderboardData { ranking = rows, userRanking = rows[35] };
        league.LastSeenPosition = 40;
        var popup = Core.UI!.GetOrLoadWindow<TierPositionChangeHudWindow>()!;
        popup.Show();
        var view = popup.view!;
        var panel = view.userPanel!;
        rig.Until(() => view.isRankingShown && view.isWindowShown, 2);

        // 40 → 35 with 10 slots: the list shows ranks 31-40, the player's own row in it left empty; the lifted
        // row starts a slot below the last one, at its old number.
        var list = view.leaderboardsList!;
        Assert.Equal(10, list.slotsCount);
        LeaderboardsPanel Slot(int i) => Assert.IsType<LeaderboardsPanel>(list.GetElementAtSlot(i));
        Assert.Equal(Enumerable.Range(30, 10), Enumerable.Range(0, 10).Select(i => ((RankingUserData)Slot(i).displayedValue!).position));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i != 5), Enumerable.Range(0, 10).Select(i => Slot(i).toDisableWhenInactive!.ActiveSelf));
        Assert.True(Vector(panel.Transform.Position - list.GetSlotPosition(10)) < 1f, $"{panel.Transform.Position} {list.GetSlotPosition(10)}");
        Assert.True(Vector(list.GetSlotPosition(10) - Slot(9).Transform.Position - (Slot(9).Transform.Position - Slot(8).Transform.Position)) < 1f);
        Assert.Equal(40, panel.DisplayedPosition);
        Assert.Equal(35, league.LastSeenPosition);

        // Half way: lifted (scaled up), between its two slots, its number between the ranks; the list holds still.
        rig.Seconds(view.animationLength / 2);
        Assert.True(panel.Transform.LocalScale.X > 1.05f);
        Assert.InRange(panel.DisplayedPosition, 36, 39);
        Assert.False(view.scrollRect!.Vertical || view.userAnchor!.Enabled);

        // The end: on the new rank's slot (the middle one), at its new number, back to its size, pinned to its entry.
        rig.Seconds(view.animationLength / 2 + 0.2f);
        Assert.True(Vector(panel.Transform.Position - Slot(5).Transform.Position) < 0.5f);
        Assert.Equal((35, "36.", 1f), (panel.DisplayedPosition, panel.positionLabel!.Text, panel.Transform.LocalScale.X));
        Assert.Equal((true, true, 35), (view.scrollRect.Vertical, view.userAnchor.Enabled, view.userAnchor.index));
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void Hidden_mid_move_the_row_is_unscaled_pinned_and_the_list_free()
    {
        using var rig = Rig();
        rig.ShowMenu();
        var league = MenuRig.Service<MenuLeague>();
        var rows = Enumerable.Range(0, 20).Select(i => new RankingUserData { id = i == 0 ? "me" : "p" + i, name = "n" + i, position = i, statValue = 100 - i }).ToList();
        league.Ranking = new LeaderboardData { ranking = rows, userRanking = rows[0] };
        league.LastSeenPosition = 2;
        var popup = Core.UI!.GetOrLoadWindow<TierPositionChangeHudWindow>()!;
        popup.Show();
        var view = popup.view!;
        rig.Until(() => view.isRankingShown && view.isWindowShown, 2);
        rig.Seconds(view.animationLength / 2);
        Assert.True(view.IsAnimating);

        popup.Next();
        rig.Seconds(0.5f);
        Assert.Equal((false, 1f, true, true), (view.IsAnimating, view.userPanel!.Transform.LocalScale.X, view.userAnchor!.Enabled, view.scrollRect!.Vertical));
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    private static float Vector(System.Numerics.Vector3 v) => v.Length();
}
