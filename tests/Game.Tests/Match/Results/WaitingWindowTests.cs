/*
 * Checks the waiting window's fade by sampling alpha after set numbers of frames: clear during the
 * delay, ShownAlpha once the fade is done, and a fresh start on the next show.
 */
using Game.Tests.Match.Support;
using Project.Services;
using UI.Chests;
using UI.Windows;

namespace Game.Tests.Match.Results;

/// <summary>The waiting window's dimming: to 0.75 after the delay, from 0 again on every show.</summary>
[Collection("Engine")]
public sealed class WaitingWindowTests
{
    [Fact]
    public void The_overlay_dims_to_three_quarters_after_its_delay_and_starts_from_clear_on_the_next_show()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation], content: c =>
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "WaitingWindow.json"), Path.Combine(c, "Resources", "Windows", "WaitingWindow.json"), true));
        var window = GameWindows.Get<WaitingWindow>("WaitingWindow")!;
        IWaitingWindow waiting = window;
        waiting.Show(0.25f);
        // At 1/60 s a frame this is 0.2 s, still inside the delay of 0.25 s: the window is up but
        // its spinner is clear.
        rig.Frames(12);
        Assert.True(window.IsVisible);
        Assert.Equal(0f, window.view!.spinnerImage!.Color.A);
        rig.Frames(30);
        Assert.Equal(WaitingWindow.ShownAlpha, window.view.backgroundImage!.Color.A, 3);
        Assert.Equal(WaitingWindow.ShownAlpha, window.view.spinnerImage.Color.A, 3);
        waiting.Hide();
        rig.Until(() => window.IsHidden, "the hide", 2f);
        waiting.Show(0f);
        rig.Frames(1);
        // With no delay the fade starts at once. A value left over from the last show would be
        // near 0.75, so staying under 0.5 proves the reset.
        Assert.True(window.view.spinnerImage.Color.A < 0.5f);
        rig.Frames(20);
        Assert.Equal(WaitingWindow.ShownAlpha, window.view.spinnerImage.Color.A, 3);
        Assert.Empty(rig.Errors);
    }
}
