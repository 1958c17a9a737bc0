/*
 * Pins down the pass in which a reactive system receives an event. Each test builds a TestApp
 * cascade around a SpyReactiveSystem and fires PingEvents from a system inside a pass or from the
 * test between passes. It then compares the pass numbers the spy recorded. What counts is the
 * place in the order: an event fired before the spy's turn arrives in that pass, a later one in
 * the next.
 */
using GameFramework.Tests.Support;
using Tarvik.Systems;

namespace GameFramework.Tests.Events;

[Collection("Engine")]
public sealed class ReactiveDeliveryTests
{
    [Fact]
    public void An_event_fired_before_a_systems_turn_is_seen_in_that_pass_and_one_fired_after_it_in_the_next()
    {
        SpyReactiveSystem<PingEvent>? spy = null;
        using var app = new TestApp(a =>
        {
            // Created in the callback because it needs the app's bus, so spy stays null until the
            // controller builds its systems.
            spy = new SpyReactiveSystem<PingEvent>(a.Bus, () => a.Pass);
            return new SystemsCascadeData()
                .Add(new ActionSystem(() => { if (a.Pass == 1) a.Bus.Fire(new PingEvent { Id = 1 }); }))
                .Add(spy)
                .Add(new ActionSystem(() => { if (a.Pass == 1) a.Bus.Fire(new PingEvent { Id = 2 }); }));
        });

        app.RunPasses(3);

        Assert.Equal([(1, 1), (2, 2)], spy!.Seen.Select(s => (s.Pass, s.Event.Id)));
    }

    [Fact]
    public void A_system_that_fires_its_own_event_type_sees_that_event_on_the_next_pass()
    {
        SpyReactiveSystem<PingEvent>? spy = null;
        using var app = new TestApp(a =>
        {
            spy = new SpyReactiveSystem<PingEvent>(a.Bus, () => a.Pass, events =>
            {
                // Event 1 arrives in pass 2 and fires 2 for pass 3, which fires 3 for pass 4;
                // there the condition fails and the chain ends.
                if (events[0].Id < 3)
                    a.Bus.Fire(new PingEvent { Id = events[0].Id + 1 });
            });
            return new SystemsCascadeData().Add(spy);
        });
        app.RunPass();
        app.Bus.Fire(new PingEvent { Id = 1 });

        app.RunPasses(4);

        Assert.Equal([(2, 1), (3, 2), (4, 3)], spy!.Seen.Select(s => (s.Pass, s.Event.Id)));
    }

    [Fact]
    public void A_pass_with_nothing_gathered_never_calls_the_handler()
    {
        SpyReactiveSystem<PingEvent>? spy = null;
        using var app = new TestApp(a => new SystemsCascadeData().Add(spy = new SpyReactiveSystem<PingEvent>(a.Bus, () => a.Pass)));

        app.RunPasses(3);
        app.Bus.Fire(new PingEvent());
        app.RunPasses(3);

        // Passes 1 to 3 and 5 to 6 gather nothing and so leave no batch, not even an empty one.
        Assert.Equal([4], spy!.Batches.Select(b => b.Pass));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_its_system_still_gets_the_next_events()
    {
        var calls = 0;
        SpyReactiveSystem<PingEvent>? spy = null;
        using var app = new TestApp(a => new SystemsCascadeData().Add(spy = new SpyReactiveSystem<PingEvent>(a.Bus, () => a.Pass, _ =>
        {
            // The spy stores its batch before it calls this action, so the event whose handling
            // throws still appears in Seen.
            if (++calls == 1)
                throw new InvalidOperationException("handler broke");
        })));
        app.RunPass();

        app.Bus.Fire(new PingEvent { Id = 1 });
        app.RunPass();
        app.Bus.Fire(new PingEvent { Id = 2 });
        app.RunPass();

        Assert.Equal([(2, 1), (3, 2)], spy!.Seen.Select(s => (s.Pass, s.Event.Id)));
        Assert.Contains(app.Log.Errors, m => m.Contains("SpyReactiveSystem") && m.Contains("handler broke"));
    }
}
