/*
 * Checks how a window marked for pooling behaves as an origin: showing it opens numbered
 * instances, while the origin itself stays hidden. Each test starts from one modal origin with the
 * key "Dialog" and finds the instances through the hierarchy by their keys, "Dialog1" onwards. The
 * hierarchy also reports focus and the modal lock depth, which must follow the instances that are
 * open.
 */
using Runtime.Scenes;
using Veltrane.UI;

namespace Presentation.Tests.UI;

[Collection("Engine")]
public sealed class WindowPoolTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly ModalWindow origin;

    /// <summary>
    /// Pooling is switched on in the setup callback, which runs before the window is registered.
    /// </summary>
    public WindowPoolTests() => origin = ui.Window<ModalWindow>("Dialog", w => w.useWindowPool = true);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Fails the test when the key is absent, since a null is not a ModalWindow.
    /// </summary>
    private ModalWindow Instance(string key) => Assert.IsType<ModalWindow>(ui.Hierarchy.GetWindow(key));

    [Fact]
    public void Each_show_of_the_origin_opens_a_numbered_instance_and_a_hidden_one_is_reused()
    {
        origin.ShowWithoutTransition();
        origin.ShowWithoutTransition();
        origin.ShowWithoutTransition();

        var instances = new[] { Instance("Dialog1"), Instance("Dialog2"), Instance("Dialog3") };
        Assert.All(instances, i => Assert.True(i.IsVisible && i.IsInstance));
        Assert.False(origin.IsVisible);
        Assert.Same(instances[2], ui.Hierarchy.CurrentFocusedWindow);
        // Each open modal instance adds one lock, so three shows give a depth of 3.
        Assert.Equal(3, ui.Hierarchy.ModalLockDepth);

        instances[1].HideWithoutTransition();
        // A hidden instance loses its key in the hierarchy while it is parked; the next show
        // brings the same object back under the same key.
        Assert.Null(ui.Hierarchy.GetWindow("Dialog2"));
        origin.ShowWithoutTransition();

        Assert.Same(instances[1], ui.Hierarchy.GetWindow("Dialog2"));
        Assert.True(instances[1].IsVisible);
        Assert.Equal(3, ui.Hierarchy.ModalLockDepth);
    }

    [Fact]
    public void Hide_on_the_origin_hides_the_last_instance_taken()
    {
        origin.ShowWithoutTransition();
        origin.ShowWithoutTransition();
        origin.ShowWithoutTransition();
        var third = Instance("Dialog3");

        origin.Hide();
        // Hide plays a transition here, so frames run until it ends, 120 at most.
        ui.Engine.RunUntil(() => third.IsHidden, 120, UIFixture.Dt);

        Assert.True(Instance("Dialog1").IsVisible);
        Assert.True(Instance("Dialog2").IsVisible);
        Assert.Null(ui.Hierarchy.GetWindow("Dialog3"));
        // Focus and input fall back to the instance opened just before the hidden one.
        Assert.Same(Instance("Dialog2"), ui.Hierarchy.CurrentFocusedWindow);
        Assert.True(Instance("Dialog2").IsEnabled);
        Assert.Equal(2, ui.Hierarchy.ModalLockDepth);
    }

    [Fact]
    public void Hide_on_the_origin_with_no_instance_in_use_fails_the_call_through_the_exception_switch()
    {
        var failed = false;

        // The failure callback must run even though the call also throws.
        var error = Assert.Throws<ArgumentException>(() => origin.Hide(null, () => failed = true));

        Assert.Equal("Methods of a window using pooling cannot be used while there are no active instances.", error.Message);
        Assert.True(failed);
    }

    [Fact]
    public void With_the_exception_switch_off_a_hide_on_an_idle_origin_only_fails_its_call()
    {
        var failed = false;
        var reported = new List<Exception>();
        void Report(Exception e) => reported.Add(e);
        // Exceptions is shared state, so the switch is turned off only for this one call and put
        // back in the finally block.
        Veltrane.Exceptions.Initialize(Veltrane.Serialization.Json.JsonParser.ParseJsonToPropertyTree("{\"throwExceptions\":\"false\"}", 0, out _));
        Veltrane.Exceptions.WouldThrow += Report;
        try
        {
            origin.Hide(null, () => failed = true);
        }
        finally
        {
            Veltrane.Exceptions.WouldThrow -= Report;
            // Initializing with null restores throwing, as the last assertion confirms; without it
            // later tests would run with the switch off.
            Veltrane.Exceptions.Initialize(null);
        }

        Assert.True(failed);
        Assert.IsType<ArgumentException>(Assert.Single(reported));
        Assert.True(Veltrane.Exceptions.ThrowsExceptions);
    }

    [Fact]
    public void Instance_keys_are_never_handed_out_twice_even_after_a_parked_instance_was_destroyed()
    {
        origin.ShowWithoutTransition();
        origin.ShowWithoutTransition();
        var first = Instance("Dialog1");
        var second = Instance("Dialog2");
        first.HideWithoutTransition();
        GameObject.Destroy(first.GameObject);
        // A frame passes so that the engine can carry out the destruction before the pool is asked
        // again.
        ui.Frame();

        origin.ShowWithoutTransition();

        // Only "Dialog2" is left alive, so a key made from the number of living instances would
        // collide with it. The pool must go on to 3.
        var third = Instance("Dialog3");
        Assert.True(third.IsVisible);
        Assert.Same(second, ui.Hierarchy.GetWindow("Dialog2"));
        Assert.True(second.IsVisible);
    }

    [Fact]
    public void Releasing_the_origin_returns_every_instance_and_destroys_the_pool_object()
    {
        origin.ShowWithoutTransition();
        origin.ShowWithoutTransition();
        // The pool is fetched before the release, because afterwards the lookup gives null.
        var pool = Assert.IsType<WindowPool>(ui.UI.WindowsPools.GetWindowPool(origin));

        ui.UI.WindowsPools.ReleasePooledWindow(origin);

        Assert.Empty(pool.InstancesInUse);
        Assert.False(pool.PoolParent.IsAlive);
        Assert.Null(ui.Hierarchy.GetWindow("Dialog1"));
        Assert.Null(ui.Hierarchy.GetWindow("Dialog2"));
        Assert.Null(ui.UI.WindowsPools.GetWindowPool(origin));
    }
}
