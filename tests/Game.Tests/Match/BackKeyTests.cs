/*
 * Drives real key events through the engine's input and checks which key acts as "back" on two
 * windows. One test shows a message dialog and counts its answers with the replay keys off and on;
 * the other leaves an opponent search pending and checks that its window survives Escape.
 */
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Input;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using DialogContent = Veltrane.UI.MessageDialogContent;

namespace Game.Tests.Match;

/// <summary>The back key: Backspace with the replay tool on (Escape leaves its match), and nothing while the opponent search is up.</summary>
[Collection("Engine")]
public sealed class BackKeyTests
{
    /// <summary>
    /// Press and release need a frame between them to be seen as separate states; the 30 frames
    /// after the release give a window time to react before the caller asserts.
    /// </summary>
    private static void Key(MatchRig rig, KeyCode key)
    {
        rig.Engine.Input.Inject(InputEvent.KeyPress(key));
        rig.Frames(1);
        rig.Engine.Input.Inject(InputEvent.KeyRelease(key));
        rig.Frames(30);
    }

    [Theory]
    [InlineData(false, KeyCode.Escape, KeyCode.Backspace)]
    [InlineData(true, KeyCode.Backspace, KeyCode.Escape)]
    public void The_back_key_hides_a_dialog_and_the_other_key_does_not(bool replays, KeyCode back, KeyCode other)
    {
        using var rig = new MatchRig([.. MatchRig.Presentation]);
        var service = Core.GetService<ReplayService>()!;
        service.replayConfig!.replayEnabled = replays;
        // The flag alone is set on the config object; this call has to follow it for the new key
        // choice to apply.
        service.ApplyReplayKeys();
        var answers = new List<int>();
        Core.UI.GetOrLoadWindow<CustomMessageDialogWindow>()!.Show(DialogContent.FromKeys("warning", "serverError", ["okText"]), answers.Add);
        rig.Frames(30);

        // The wrong key goes first, while the dialog is still up, so an empty list shows it was
        // ignored. The back key must then give exactly one answer, 0.
        Key(rig, other);
        Assert.Empty(answers);
        Key(rig, back);
        Assert.Equal([0], answers);
    }

    [Fact]
    public void The_back_key_leaves_the_opponent_search_up()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation]);
        Core.GetService<FakeMatchmakingService>()!.DeferSearches = true;
        rig.Bus.Fire(new Project.StartStandardMatchmakingRequestEvent());
        rig.Frames(30);
        var window = Core.UI!.GetWindow<GameDrawOpponentsWindow>()!;
        // Checked before the key as well, which tells a search window that did not open from one
        // that Escape closed.
        Assert.False(window.IsHidden);

        Key(rig, KeyCode.Escape);

        Assert.False(window.IsHidden);
    }
}
