/*
 * Checks how long an event collector keeps what it is given. Events stay until they are marked and
 * then cleared, until a cap per type pushes the oldest out, or until they are removed by hand. The
 * first test goes through a whole TestApp cascade, where an event fired on the bus lands in the
 * bus's collector and a clearing system runs in each pass; the others drive a collector or a bus
 * directly.
 */
using GameFramework.Tests.Support;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace GameFramework.Tests.Events;

[Collection("Engine")]
public sealed class EventCollectorTests
{
    [Fact]
    public void A_stored_request_can_be_read_back_passes_later_until_a_system_marks_it_destroyed()
    {
        using var app = new TestApp(a => new SystemsCascadeData()
            .Add(new ActionSystem(() => { if (a.Pass == 1) a.Bus.Fire(new PingEvent { Id = 7 }); }))
            .Add(new ClearDestroyedEventsSystem(a.Bus.GetCollector())));
        var collector = app.Bus.GetCollector();

        app.RunPasses(5);
        var request = collector.GetFirstEventWithType<PingEvent>();
        Assert.Equal(7, request?.Id);

        request!.IsDestroyed = true;
        // The mark alone removes nothing: the event is still returned until the clearing system
        // runs in the next pass.
        Assert.Same(request, collector.GetFirstEventWithType<PingEvent>());
        app.RunPass();

        Assert.Null(collector.GetFirstEventWithType<PingEvent>());
    }

    [Fact]
    public void Past_the_cap_of_one_type_the_oldest_events_are_dropped_and_it_is_logged_once()
    {
        using var bound = new BoundEngine();
        var log = bound.Log;
        var collector = new EventCollector { MaxEventsPerType = 3 };
        // Seven of the ten events are dropped, leaving 8, 9 and 10, yet only one warning may
        // appear.
        for (var id = 1; id <= 10; id++)
            collector.AddEvent(new PingEvent { Id = id });
        // Another type has its own count, so this event survives although PingEvent is at its cap.
        collector.AddEvent(new BaseEvent());

        Assert.Equal([8, 9, 10], collector.GetEventsWithType<PingEvent>().Select(e => e.Id));
        Assert.Single(collector.GetEventsWithType<BaseEvent>());
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("more than 3 stored events of type GameFramework.Tests.Support.PingEvent", warning);
    }

    [Fact]
    public void The_bus_collector_keeps_a_thousand_events_of_a_type_by_default()
    {
        using var bound = new BoundEngine();
        var log = bound.Log;
        var bus = new Tarvik.EventBus.EventBus { storeAllEventsInCollector = true };
        bus.Initialize();
        // One event more than the cap: id 1 is dropped, so the list starts at id 2.
        for (var id = 1; id <= 1001; id++)
            bus.Fire(new PingEvent { Id = id });

        var stored = bus.GetCollector().GetEventsWithType<PingEvent>();
        Assert.Equal(1000, stored.Count);
        Assert.Equal(2, stored[0].Id);
    }

    [Fact]
    public void Clearing_destroyed_events_keeps_unmarked_ones_and_the_lists_are_live()
    {
        var collector = new EventCollector();
        var kept = new PingEvent { Id = 1 };
        var done = new PingEvent { Id = 2, IsDestroyed = true };
        collector.AddEvent(kept);
        collector.AddEvent(done);
        // Fetched once, before the clearing, so the checks below show that this same list shrinks.
        var live = collector.GetEventsWithType<PingEvent>();

        collector.ClearDestroyed();
        Assert.Equal([kept], live);

        collector.RemoveEvent(kept);
        Assert.Empty(live);
        collector.AddEvent(done);
        collector.ClearAll();
        Assert.Empty(collector.GetEventsWithType<PingEvent>());
    }
}
