/*
 * Plays the tutorial and then a match started from the home page in one FlowRig, and reads the
 * round timer's text before and after a stretch of frames, so a clock that does not follow the new
 * match would show.
 */
using Game.Match;
using Project;
using UI.Windows;

namespace EndToEnd.Tests;

/// <summary>The HUD outlives a match: the clock of the first match after the tutorial must follow that match.</summary>
[Collection("Engine")]
public sealed class MatchClockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-clock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void After_the_tutorial_and_the_menu_the_first_match_s_clock_counts_down()
    {
        using var game = new FlowRig(folder);
        game.PlayTutorial();
        game.Until(() => FlowScriptWaits.IsWindowShown(nameof(MainWindow)), "the home page");
        game.Window<MainWindow>()!.OnPlayPressed();
        game.InState(FlowStates.Match);
        game.UntilRoundReady(0);
        var clock = game.Window<GameplayWindow>()!.view!.roundTimerView!;
        Assert.Equal("01:00", clock.TimerText);

        // Six seconds at 60 frames each: 01:00 less 6 s reads 00:54.
        game.Frames(6 * 60);
        Assert.Equal("00:54", clock.TimerText);
    }
}
