/*
 * Covers registration, dispatch and storage of events on a bus that is created directly, without
 * an engine. Fire calls the callbacks registered for its type argument and can also put the event
 * into the collector, from which the tests read it back by type.
 */
using GameFramework.Tests.Support;

namespace GameFramework.Tests.Events;

[ParallelSafe]
public sealed class EventBusTests
{
    [Fact]
    public void Dispatch_goes_by_the_fired_type_and_storage_by_the_runtime_type()
    {
        var bus = new Tarvik.EventBus.EventBus();
        var reached = new List<string>();
        bus.Register<BaseEvent>(_ => reached.Add("base"));
        bus.Register<DerivedEvent>(_ => reached.Add("derived"));
        var derived = new DerivedEvent { StoreInCollector = true };

        // The type argument picks the listeners, so the DerivedEvent callback is passed over
        // although the object is one.
        bus.Fire<BaseEvent>(derived);

        Assert.Equal(["base"], reached);
        var collector = bus.GetCollector();
        Assert.Same(derived, Assert.Single(collector.GetEventsWithType<DerivedEvent>()));
        Assert.Null(collector.GetFirstEventWithType<BaseEvent>());
        Assert.Empty(collector.GetEventsWithType<BaseEvent>());
    }

    [Fact]
    public void Only_events_asked_to_be_stored_are_kept_unless_the_bus_stores_all()
    {
        var bus = new Tarvik.EventBus.EventBus();
        bus.Fire(new PingEvent { Id = 1 });
        bus.Fire(new PingEvent { Id = 2, StoreInCollector = true });
        Assert.Equal([2], bus.GetCollector().GetEventsWithType<PingEvent>().Select(e => e.Id));

        // The flag works from here on: event 1 is not brought back, and event 3 is kept without
        // asking. The same object fired twice is stored twice, hence 3, 3.
        bus.storeAllEventsInCollector = true;
        var twice = new PingEvent { Id = 3 };
        bus.Fire(twice);
        bus.Fire(twice);
        Assert.Equal([2, 3, 3], bus.GetCollector().GetEventsWithType<PingEvent>().Select(e => e.Id));
    }

    [Fact]
    public void A_callback_registered_twice_is_called_once_and_a_null_event_becomes_a_fresh_one()
    {
        var bus = new Tarvik.EventBus.EventBus();
        var received = new List<PingEvent>();
        void Handler(PingEvent e) => received.Add(e);
        bus.Register<PingEvent>(Handler);
        // Each conversion of Handler gives a delegate equal to the first, so the bus can recognise
        // the repeat, and one Unregister is enough to remove it.
        bus.Register<PingEvent>(Handler);

        bus.Fire<PingEvent>();
        bus.Fire<PingEvent>(null);

        Assert.Equal(2, received.Count);
        Assert.NotSame(received[0], received[1]);
        Assert.All(received, e => Assert.False(e.IsDestroyed || e.StoreInCollector));

        bus.Unregister<PingEvent>(Handler);
        bus.Fire<PingEvent>();
        Assert.Equal(2, received.Count);
    }

    public static TheoryData<string> Changes => new() { "register", "unregister" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_the_listeners_of_a_type_during_its_dispatch_stops_it_with_an_error_to_the_firer(string change)
    {
        var bus = new Tarvik.EventBus.EventBus();
        var calls = new List<string>();
        void Late(PingEvent _) => calls.Add("late");
        void Other(PingEvent _) => calls.Add("other");
        // Other goes in ahead of the changing callback so that there is something to remove. Late
        // goes in after it, so a "late" entry would mean that the dispatch carried on.
        if (change == "unregister")
            bus.Register<PingEvent>(Other);
        bus.Register<PingEvent>(_ =>
        {
            calls.Add("first");
            if (change == "register")
                bus.Register<PingEvent>(Other);
            else
                bus.Unregister<PingEvent>(Other);
        });
        bus.Register<PingEvent>(Late);
        calls.Clear();

        var error = Assert.Throws<InvalidOperationException>(() => bus.Fire(new PingEvent()));

        Assert.Contains("listeners of GameFramework.Tests.Support.PingEvent changed while it was being dispatched", error.Message);
        Assert.DoesNotContain("late", calls);
    }

    [Fact]
    public void A_callback_may_fire_other_events_and_the_same_type_again_during_dispatch()
    {
        var bus = new Tarvik.EventBus.EventBus();
        var ids = new List<int>();
        bus.Register<PingEvent>(e =>
        {
            ids.Add(e.Id);
            // Ends the recursion: 0 fires 1, 1 fires 2, and 2 fires nothing. A nested fire leaves
            // the listeners as they are, so it does not count as a change.
            if (e.Id < 2)
                bus.Fire(new PingEvent { Id = e.Id + 1 });
        });
        // Would add -1 if firing a PingEvent also reached the listeners of BaseEvent.
        bus.Register<BaseEvent>(_ => ids.Add(-1));

        bus.Fire(new PingEvent { Id = 0 });

        Assert.Equal([0, 1, 2], ids);
    }
}
