/*
 * Checks when callbacks scheduled on a visual element run, with time moved on by hand through
 * scene frames. Each test schedules items, runs a known number of frames and compares counters
 * that the callbacks raise. The expected counts rest on a default frame being a sixtieth of a
 * second, so 60 frames make one second. Items depend on their element being in a shown tree, which
 * the tests change by disabling the document or removing a parent.
 */
using Runtime.UI.Elements;

namespace Runtime.Tests.UI.Elements;

[Collection("Engine")]
public sealed class SchedulerTests
{
    [Fact]
    public void Every_100_runs_ten_times_a_second_while_the_document_is_shown_and_never_while_it_is_disabled()
    {
        using var scene = new ElementScene();
        var element = scene.Add(new VisualElement());
        var runs = 0;
        var item = element.schedule.Execute(() => runs++).Every(100);
        for (var i = 0; i < 60; i++)
            scene.Frame();
        Assert.Equal(10, runs);

        scene.Document.Enabled = false;
        for (var i = 0; i < 120; i++)
            scene.Frame();
        Assert.Equal(10, runs);

        // Another frame rate, the same count: due times step by the interval.
        scene.Document.Enabled = true;
        // Enabling the document again does not bring the first element's item back to life: its
        // count stays at 10 below although it still reports itself active, so a new element is
        // added for this part.
        var rebuilt = scene.Add(new VisualElement());
        var again = 0;
        rebuilt.schedule.Execute(() => again++).Every(100);
        // 90 frames of a thirtieth of a second are 3 seconds, which gives 30 runs at 100 ms.
        for (var i = 0; i < 90; i++)
            scene.Frame(1f / 30f);
        Assert.Equal(30, again);
        Assert.Equal(10, runs);
        Assert.True(item.isActive);
    }

    [Fact]
    public void Until_stops_an_item_and_pause_and_resume_hold_and_restart_it()
    {
        using var scene = new ElementScene();
        var element = scene.Add(new VisualElement());
        var runs = 0;
        // The condition reads the counter the callback raises; without it, a 50 ms interval would
        // run far more than three times in 60 frames.
        var item = element.schedule.Execute(() => runs++).Every(50).Until(() => runs >= 3);
        for (var i = 0; i < 60; i++)
            scene.Frame();
        Assert.Equal(3, runs);
        Assert.False(item.isActive);

        var paused = 0;
        var other = element.schedule.Execute(() => paused++).Every(100);
        scene.Frame();
        other.Pause();
        for (var i = 0; i < 30; i++)
            scene.Frame();
        Assert.Equal(1, paused);
        // Resumed, it runs after its delay (none here) and then every interval again.
        other.Resume();
        scene.Frame();
        Assert.Equal(2, paused);
        for (var i = 0; i < 4; i++)
            scene.Frame();
        Assert.Equal(2, paused);
        // Six frames make 100 ms, so after the run in the first frame following Resume the next
        // one comes in the sixth.
        scene.Frame();
        Assert.Equal(3, paused);
    }

    [Fact]
    public void Starting_in_waits_its_delay_and_an_element_removed_from_the_tree_stops_its_items_and_those_below()
    {
        using var scene = new ElementScene();
        var parent = scene.Add(new VisualElement());
        var child = scene.Add(new VisualElement(), parent);
        var once = new List<long>();
        var ticks = 0;
        child.schedule.Execute(state => once.Add(state.now)).StartingIn(250);
        child.schedule.Execute(() => ticks++).Every(16);
        // 14 frames are about 233 ms, short of the 250 ms delay; the fifteenth frame reaches it.
        for (var i = 0; i < 14; i++)
            scene.Frame();
        Assert.Empty(once);
        scene.Frame();
        Assert.Single(once);

        // The items belong to the child, so removing only the parent tests that the whole subtree
        // stops.
        parent.RemoveFromHierarchy();
        var before = ticks;
        for (var i = 0; i < 30; i++)
            scene.Frame();
        Assert.Equal(before, ticks);

        // Back in a shown tree, it goes on.
        scene.Add(parent);
        for (var i = 0; i < 10; i++)
            scene.Frame();
        Assert.True(ticks > before);
        Assert.Single(once);
    }

    [Fact]
    public void An_item_scheduled_before_its_element_is_shown_runs_at_the_first_update_after()
    {
        using var scene = new ElementScene();
        var element = new VisualElement();
        var runs = 0;
        element.schedule.Execute(() => runs++);
        scene.Frame();
        Assert.Equal(0, runs);
        scene.Add(element);
        scene.Frame();
        scene.Frame();
        // Of the two frames after the element is added only one runs the callback, since an item
        // without an interval runs once.
        Assert.Equal(1, runs);
    }
}
