/*
 * Pins down the order of events when standard windows replace one another in the window history.
 * TwoScreens prepares a visible A and a hidden B, then each test makes one change and compares the
 * fixture's event log. History entries in that log read "from>to", with "none" where no window
 * follows. Whether the hide and the show overlap depends on supportsSimultaneousTransition, which
 * both windows are given alike.
 */
using Veltrane.UI;

namespace Presentation.Tests.UI;

[Collection("Engine")]
public sealed class HistoryTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    private (StandardWindow A, StandardWindow B) TwoScreens(bool simultaneous)
    {
        var a = ui.Window<StandardWindow>("A", w => w.supportsSimultaneousTransition = simultaneous);
        var b = ui.Window<StandardWindow>("B", w => w.supportsSimultaneousTransition = simultaneous);
        a.ShowWithoutTransition();
        // Clearing the log drops the entries of A's own show, so the exact comparisons in the
        // tests cover only the step under test.
        ui.Events.Clear();
        return (a, b);
    }

    [Fact]
    public void Showing_B_over_A_hides_A_first_then_shows_B_inside_one_history_transition()
    {
        var (a, b) = TwoScreens(simultaneous: false);

        b.Show();
        // B has been asked to show but must wait for A's hide. Its show starts as soon as A is
        // hidden, with no extra frame between the two checks.
        Assert.True(a.IsHiding);
        Assert.False(b.IsShowing);
        Assert.True(ui.Hierarchy.IsHistoryInTransition);
        ui.Engine.RunUntil(() => a.IsHidden, 60, UIFixture.Dt);
        Assert.True(b.IsShowing);
        ui.Engine.RunUntil(() => b.IsVisible, 60, UIFixture.Dt);

        // The history transition ends just before "B shown", so a listener to that event already
        // finds it closed. The focus moves to B before its show begins.
        Assert.Equal(
            ["history will start A>B", "A will hide", "A hidden", "focused B", "B will show", "history ended A>B", "B shown"],
            ui.Events);
        Assert.False(ui.Hierarchy.IsHistoryInTransition);
        Assert.Same(b, ui.Hierarchy.TopHistoryWindow);
        // Positions count down from the top starting at 0, so A, directly below B, is at 1.
        Assert.Equal(1, ui.Hierarchy.GetHistoryPosition(a));
        Assert.Same(b, ui.Hierarchy.CurrentFocusedWindow);
        Assert.True(b.IsEnabled);
    }

    [Fact]
    public void With_simultaneous_transitions_A_hides_while_B_shows()
    {
        var (a, b) = TwoScreens(simultaneous: true);

        b.Show();

        Assert.True(a.IsHiding);
        Assert.True(b.IsShowing);
        ui.Engine.RunUntil(() => b.IsVisible && a.IsHidden, 60, UIFixture.Dt);
        // Only the first and the last but one entries are checked, since the hide and the show
        // overlap and this test leaves the order between them open.
        Assert.Equal("history will start A>B", ui.Events[0]);
        Assert.Equal("history ended A>B", ui.Events[^2]);
        Assert.False(ui.Hierarchy.IsHistoryInTransition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_the_top_reshows_the_one_below_and_the_transition_ends_with_its_show(bool simultaneous)
    {
        var (a, b) = TwoScreens(simultaneous);
        b.Show();
        ui.Engine.RunUntil(() => b.IsVisible && a.IsHidden, 120, UIFixture.Dt);
        ui.Events.Clear();

        b.Hide();
        ui.Engine.RunUntil(() => a.IsVisible && b.IsHidden, 120, UIFixture.Dt);

        // The hide starts (and announces itself) before it moves the history.
        Assert.Equal(["B will hide", "history will start B>A"], ui.Events[..2]);
        Assert.Equal(["history ended B>A", "A shown"], ui.Events[^2..]);
        // The order is fixed only when transitions may not overlap: B has to be gone before A
        // starts to come back.
        if (!simultaneous)
            Assert.True(ui.Events.IndexOf("B hidden") < ui.Events.IndexOf("A will show"));
        Assert.Equal([a], ui.Hierarchy.WindowsHistory);
        Assert.Same(a, ui.Hierarchy.CurrentFocusedWindow);
        Assert.False(ui.Hierarchy.IsHistoryInTransition);
        Assert.False(ui.Hierarchy.IsFocusInTransition);
    }

    [Fact]
    public void Hiding_the_only_window_ends_its_transition_when_the_hide_ends()
    {
        var (a, _) = TwoScreens(simultaneous: false);

        a.Hide();
        ui.Engine.RunUntil(() => a.IsHidden, 60, UIFixture.Dt);

        // No window below means no show that could close the transition, so the end of A's hide
        // closes it.
        Assert.Equal(["A will hide", "history will start A>none", "A hidden", "history ended A>none"], ui.Events);
        Assert.Empty(ui.Hierarchy.WindowsHistory);
    }

    [Fact]
    public void A_dropped_top_window_leaves_the_history_and_the_one_below_comes_back()
    {
        var (a, b) = TwoScreens(simultaneous: false);
        b.Show();
        ui.Engine.RunUntil(() => b.IsVisible, 120, UIFixture.Dt);

        b.Drop(null);
        ui.Engine.RunUntil(() => a.IsVisible, 120, UIFixture.Dt);

        // Only A's return was awaited. B must already be hidden by then, because these windows do
        // not overlap their transitions.
        Assert.True(b.IsHidden);
        Assert.Equal([a], ui.Hierarchy.WindowsHistory);
        Assert.False(ui.Hierarchy.IsHistoryInTransition);
        Assert.Same(a, ui.Hierarchy.CurrentFocusedWindow);
    }
}
