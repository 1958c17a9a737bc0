/*
 * Measures how fast events travel through a cascade of systems, with one engine frame as one pass.
 * In a pass FireSystem fires the events, the HandlerSystem instances of each slot type receive
 * them in batches, and ClearCollectorSystem drops the ones marked destroyed. BenchController
 * builds that chain from the bus and container on its own game object. The handlers add to a
 * shared static counter, which Run reads before and after the timed passes to work out the cost
 * per delivery.
 */
using System.Diagnostics;
using Runtime;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Bench;

/// <summary>
/// Cost of one cascade pass: 100 reactive systems over ten event types (ten systems per type), 1,000 events
/// fired per pass, every event stored in the collector and dropped again at the end of the pass, as the game's
/// application bus does. Driven frame by frame on a headless engine.
/// </summary>
public static class CascadeBench
{
    /// <summary>
    /// The ten Slot structs, the AddGroup calls and the Fire calls are written out by hand, so
    /// changing this number means changing them too. It also divides EventsPerPass: 1000 / 10 gives
    /// 100 rounds of ten events.
    /// </summary>
    private const int EventTypes = 10;
    private const int SystemsPerType = 10;
    private const int EventsPerPass = 1000;

    public static int Run(string[] args)
    {
        // A missing, unparsable, zero or negative argument falls back to 5000 passes.
        var passes = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5000;
        using var engine = new Engine();
        Veltrane.Platform.EngineBinding.UseEngine(engine);
        var app = new GameObject("App");
        // The container and the bus sit on the same object as the controller, which finds them
        // with GetComponent.
        app.AddComponent<DIContainer>();
        var bus = app.AddComponent<EventBus>();
        bus.storeAllEventsInCollector = true;
        var controller = app.AddComponent<BenchController>();
        // One frame runs before the check below, giving the controller the chance to initialize.
        engine.Frame(1f / 60f);
        if (!controller.IsInitialized)
        {
            Console.Error.WriteLine("The bench cascade did not initialize.");
            return 1;
        }

        // 500 untimed passes warm up the code before sampling starts.
        engine.RunFrames(500);
        var samples = new List<double>(passes);
        // The counter already holds the warm-up deliveries, so its value is kept here and
        // subtracted after the loop. With ten handlers per event a pass adds 1,000 * 10 = 10,000,
        // and 5000 passes add 50,000,000.
        var handled = BenchCounters.Handled;
        var total = Stopwatch.StartNew();
        for (var i = 0; i < passes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0);
        }
        total.Stop();
        handled = BenchCounters.Handled - handled;

        Console.WriteLine($"cascade: {EventTypes * SystemsPerType} reactive systems, {EventsPerPass} events per pass, {passes} passes");
        Console.WriteLine($"  per pass: median {Figures.Median(samples):F1} us, p95 {Figures.Percentile(samples, 0.95):F1} us, p99 {Figures.Percentile(samples, 0.99):F1} us, mean {total.Elapsed.TotalMilliseconds * 1000.0 / passes:F1} us");
        // The whole elapsed time is divided by deliveries, not by events fired, so the engine's
        // own frame work is spread over them as well.
        Console.WriteLine($"  per event delivered to a handler: {total.Elapsed.TotalMilliseconds * 1e6 / handled:F1} ns");
        Console.WriteLine($"  collector after the run: {bus.GetCollector().GetEventsWithType<BenchEvent<Slot0>>().Count} stored events of one type");
        return 0;
    }

    private sealed class BenchController : SystemsCascadeController
    {
        protected override SystemsCascadeData CreateSystems(IEventBus eventBus, IDIContainer diContainer)
        {
            // Systems are added in the order the pass needs: the source of events, then their
            // handlers, then the cleanup.
            var data = new SystemsCascadeData();
            data.Add(new FireSystem(eventBus));
            AddGroup<Slot0>(data, eventBus);
            AddGroup<Slot1>(data, eventBus);
            AddGroup<Slot2>(data, eventBus);
            AddGroup<Slot3>(data, eventBus);
            AddGroup<Slot4>(data, eventBus);
            AddGroup<Slot5>(data, eventBus);
            AddGroup<Slot6>(data, eventBus);
            AddGroup<Slot7>(data, eventBus);
            AddGroup<Slot8>(data, eventBus);
            AddGroup<Slot9>(data, eventBus);
            // The collector is reached through the concrete EventBus, so GetEventBus must keep
            // returning that type.
            data.Add(new ClearCollectorSystem(((EventBus)eventBus).GetCollector()));
            return data;
        }

        protected override IEventBus GetEventBus() => GetComponent<EventBus>()!;

        protected override IDIContainer GetDiContainer() => GetComponent<DIContainer>()!;

        private static void AddGroup<TSlot>(SystemsCascadeData data, IEventBus bus) where TSlot : struct
        {
            // Only the last system of the group consumes (i == 9), so the nine added before it are
            // not the ones marking events destroyed.
            for (var i = 0; i < SystemsPerType; i++)
                data.Add(new HandlerSystem<TSlot>(bus, consumes: i == SystemsPerType - 1));
        }
    }

    private static class BenchCounters
    {
        /// <summary>
        /// Held outside HandlerSystem because a static field in a generic class would exist once
        /// per slot type, not once for all.
        /// </summary>
        public static long Handled;
    }

    /// <summary>
    /// The empty structs serve only as type arguments: each makes BenchEvent a distinct type and so
    /// gives the bus a separate event type.
    /// </summary>
    private struct Slot0;
    private struct Slot1;
    private struct Slot2;
    private struct Slot3;
    private struct Slot4;
    private struct Slot5;
    private struct Slot6;
    private struct Slot7;
    private struct Slot8;
    private struct Slot9;

    private sealed class BenchEvent<TSlot> : EventData where TSlot : struct
    {
        public int Value;
    }

    private sealed class FireSystem(IEventBus bus) : IExecuteSystem
    {
        /// <summary>
        /// Carries on across passes; the ten events of one round share the same value.
        /// </summary>
        private int next;

        public void Execute()
        {
            for (var i = 0; i < EventsPerPass / EventTypes; i++)
            {
                var value = next++;
                bus.Fire(new BenchEvent<Slot0> { Value = value });
                bus.Fire(new BenchEvent<Slot1> { Value = value });
                bus.Fire(new BenchEvent<Slot2> { Value = value });
                bus.Fire(new BenchEvent<Slot3> { Value = value });
                bus.Fire(new BenchEvent<Slot4> { Value = value });
                bus.Fire(new BenchEvent<Slot5> { Value = value });
                bus.Fire(new BenchEvent<Slot6> { Value = value });
                bus.Fire(new BenchEvent<Slot7> { Value = value });
                bus.Fire(new BenchEvent<Slot8> { Value = value });
                bus.Fire(new BenchEvent<Slot9> { Value = value });
            }
        }
    }

    private sealed class HandlerSystem<TSlot>(IEventBus bus, bool consumes) : ReactiveSystem<BenchEvent<TSlot>>(bus) where TSlot : struct
    {
        /// <summary>
        /// Gives each handler a little real work per event; ToString reads the result.
        /// </summary>
        private long sum;

        protected override void Execute(List<BenchEvent<TSlot>> events)
        {
            foreach (var e in events)
            {
                sum += e.Value;
                // Marking does not remove the event; it stays stored until the cleanup system
                // calls ClearDestroyed.
                if (consumes)
                    e.IsDestroyed = true;
            }
            BenchCounters.Handled += events.Count;
        }

        public override string ToString() => $"{GetType().Name} {sum}";
    }

    private sealed class ClearCollectorSystem(EventCollector collector) : ICleanupSystem
    {
        public void Execute() => collector.ClearDestroyed();
    }
}
