/*
 * Covers substates, which lie on the stack above the current state, and the activity, a substate
 * with counted enters and exits. The constructor brings the service to the menu state, so every
 * test starts with a one-element stack. Entering takes frames and is awaited through the fixture,
 * while Leave takes effect within the call.
 */
using Veltrane;
using Veltrane.States;

namespace States.Tests.States;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class SubstateTests : IDisposable
{
    /// <summary>
    /// IActivityService is added to the usual services because the activity tests work through
    /// Core.Activity.
    /// </summary>
    private readonly StatesFixture fixture = new(TestConfig.States(),
        [.. StatesFixture.StateServices, typeof(IActivityService)], TestConfig.Admitted);

    public SubstateTests()
    {
        fixture.Start();
        fixture.RunUntil(() => States.Active is MenuState && !States.IsSwitchingState, "the first switch");
    }

    public void Dispose() => fixture.Dispose();

    private StateService States => fixture.States;

    [Fact]
    public void A_substate_left_returns_to_the_state_below_without_entering_it_and_calls_back_once()
    {
        var menu = (MenuState)States.Active!;
        var entered = 0;
        menu.Entered += _ => entered++;
        var left = new List<ISubState>();
        var overlay = States.EnterSubstate("overlay", left.Add)!;
        fixture.RunUntil(() => States.Active == overlay, "the substate entry");
        Assert.True(fixture.IsLoaded("Overlay"));
        Assert.Same(menu, States.CurrentState);
        Assert.Equal([menu, overlay], States.StateStack);

        overlay.Leave();
        // The second Leave does nothing more: the callback list still holds the overlay once.
        overlay.Leave();

        Assert.Equal([overlay], left);
        Assert.Same(menu, States.Active);
        Assert.Equal(0, entered);
        Assert.Equal([menu], States.StateStack);
    }

    [Fact]
    public void A_substate_nobody_entered_reports_its_leave_and_still_raises_it()
    {
        // Created directly and not through EnterSubstate, so no service has initialised it; Leave
        // logs the error but still raises WillLeave.
        var orphan = new OverlaySubstate();
        var raised = 0;
        orphan.WillLeave += _ => raised++;
        orphan.Leave();
        Assert.Equal(1, raised);
        Assert.Contains("This substate was not initialised yet, but Leave was called!", fixture.Errors);
    }

    [Fact]
    public void Two_activity_enters_and_one_exit_keep_the_activity_and_the_second_exit_releases_it()
    {
        var results = new List<string>();
        ActivitySubstate.Enter(() => results.Add("entered 1"));
        ActivitySubstate.Enter(() => results.Add("entered 2"));
        fixture.RunUntil(() => results.Count == 2, "both enters");
        Assert.IsType<ActivitySubstate>(States.Active);

        // Two enters less one exit leave one, so the activity stays. The exit still counts as
        // done: its first callback runs, not the cancelled one.
        ActivitySubstate.Exit(() => results.Add("exit 1"), () => results.Add("exit 1 cancelled"));
        // Gives a release that should not happen ten frames to show itself.
        fixture.Frame(10);
        Assert.True(Core.Activity!.IsEntered);
        Assert.IsType<ActivitySubstate>(States.Active);

        ActivitySubstate.Exit(() => results.Add("exit 2"));
        fixture.RunUntil(() => States.Active is MenuState, "the release of the activity");
        Assert.False(Core.Activity.IsEntered);
        Assert.Equal(["entered 1", "entered 2", "exit 1", "exit 2"], results);
    }

    [Fact]
    public void A_substate_entered_under_the_activity_goes_below_it_and_leaves_the_activity_active()
    {
        var entered = false;
        ActivitySubstate.Enter(() => entered = true);
        fixture.RunUntil(() => entered, "the activity");
        var activity = States.Active;

        var overlay = States.EnterSubstate("overlay")!;
        fixture.RunUntil(() => !States.IsSwitchingState && States.StateStack.Count == 3, "the substate entry");

        Assert.Same(activity, States.Active);
        // The stack is menu, overlay, activity: the overlay is slipped in below the activity,
        // which stays on top through a back request too.
        Assert.Same(overlay, States.StateStack[1]);
        States.ProcessBackRequest();
        Assert.Same(activity, States.Active);
    }
}
