using Game.Match;
using Project;
using Project.Services;

namespace EndToEnd.Tests;

/// <summary>The app's --match start in this process: a fresh profile plays one standard round on the named level,
/// its intro fly-through first; a level nobody has is an error naming it.</summary>
[Collection("Engine")]
public sealed class DebugMatchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-debug-match-").FullName;

    public void Dispose()
    {
        MatchRequests.DebugStartLevel = null;
        MatchRequests.DebugStartSkillshot = false;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_debug_start_plays_one_standard_round_on_the_level_after_its_fly_through_and_ends_as_a_standard_match()
    {
        MatchRequests.DebugStartLevel = "Forest02";
        using var game = new FlowRig(folder);
        game.ListenToAnalytics();
        game.InState(FlowStates.Match);
        var state = game.State!;
        Assert.Equal(GameModesService.StandardMode, state.gameMode);
        Assert.Equal(1, state.roundsCount);
        // Opened on the server as Play does, so the match can be reported; Play then plays the usual match.
        Assert.Equal(32, state.matchId.Length);
        Assert.Null(MatchRequests.DebugStartLevel);
        var intro = ProjectDIContainer.Instance!.GetReference<CameraPathController>(game.Match!.Cascade)!;
        game.Until(() => intro.IsPlaying, "the fly-through");
        Assert.Equal("Forest02_Intro", intro.PreparedPath!.Name);
        Assert.Equal("Forest02", ProjectDIContainer.Instance!.GetReference<GameplayArenaLevelsData>(game.Match!.Cascade)!.currentLevelName);
        game.UntilRoundReady(0);
        Assert.False(intro.IntroCamera!.Enabled);

        // A fresh profile's debug match is no tutorial: holed, it has its results and its report.
        game.Hole();
        game.Until(() => game.Window<UI.Windows.GameResultWindow>() is { IsVisible: true } && state.matchResultReported, "the results and the accepted report", 60);
        Assert.Contains("game_completed", game.AnalyticsEvents);
        Assert.DoesNotContain("tutorial_completed", game.AnalyticsEvents);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_debug_skillshot_start_plays_the_level_as_one_skillshot_round_after_its_info_window()
    {
        MatchRequests.DebugStartSkillshot = true;
        // No skillshot stake lists it: only the debug start puts the skillshot there.
        MatchRequests.DebugStartLevel = "Forest03";
        using var game = new FlowRig(folder);
        game.InState(FlowStates.Match);
        var state = game.State!;
        Assert.Equal((GameModesService.SkillshotMode, 1), (state.gameMode, state.roundsCount));
        Assert.Null(MatchRequests.DebugStartLevel);
        game.Until(() => Veltrane.Core.UI?.GetWindow<UI.Windows.SkillshotInfoWindow>() is { IsVisible: true, IsInTransition: false }, "the skillshot's info window");
        Assert.Equal("Forest03", ProjectDIContainer.Instance!.GetReference<GameplayArenaLevelsData>(game.Match!.Cascade)!.currentLevelName);
        Veltrane.Core.UI!.GetWindow<UI.Windows.SkillshotInfoWindow>()!.ContinueButtonClicked();
        game.UntilRoundReady(0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_debug_start_on_an_unknown_level_names_it_and_the_levels_there_are()
    {
        MatchRequests.DebugStartLevel = "Nowhere";
        using var game = new FlowRig(folder);
        game.InState(FlowStates.Match);
        game.Until(() => game.Errors.Count > 0, "the error");
        Assert.Contains(game.Errors, e => e.Contains("\"Nowhere\"") && e.Contains("Forest02"));
    }
}
