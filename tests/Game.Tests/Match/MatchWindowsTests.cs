using Game.Match;
using Game.Tests.Match.Support;
using UI.Windows;

namespace Game.Tests.Match;

/// <summary>The match's windows as the commands drive them: the announcer on unscaled time, the black cover.</summary>
[Collection("Engine")]
public sealed class MatchWindowsTests
{
    [Fact]
    public void The_announcer_runs_its_sequence_on_unscaled_time_and_a_waiting_command_holds_until_it_is_hidden()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation]);
        rig.Container.GetReference<Tarvik.Systems.Commands.CommandQueue>()!.IsOpened = true;
        rig.Engine.Time.TimeScale = 0f;
        var command = new GameShowAnnouncerWindowCommand(rig.Bus, rig.Container, null, "timeOut", 1.5f, "incorrect", waitForHidden: true);
        MatchCommands.Queue(rig.Bus, command);
        MatchCommands.Queue(rig.Bus, new GameWaitSecondsCommand(0f, rig.Bus, rig.Container, null));
        var visible = false;
        // On screen 0.5 s + 1.5 s + 0.4 s of real time, whatever the time scale: still up after 2 s.
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Frames(1);
            visible |= MatchPresentation.GetLoadedWindow<AnnouncerWindow>()?.IsVisible == true;
        }
        Assert.True(visible);
        Assert.DoesNotContain(command, rig.ExecutedCommandObjects);
        var window = MatchPresentation.GetLoadedWindow<AnnouncerWindow>()!;
        rig.Until(() => rig.ExecutedCommandObjects.Contains(command), "the announcer's end", 2f);
        Assert.False(window.IsVisible);
        rig.Engine.Time.TimeScale = 1f;
        Assert.Empty(rig.Errors);
    }
}
