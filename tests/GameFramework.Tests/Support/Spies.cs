using Tarvik.EventBus;
using Tarvik.Systems;

namespace GameFramework.Tests.Support;

/// <summary>A reactive system that records each batch it handles, with the pass it handled it in.</summary>
public sealed class SpyReactiveSystem<T>(IEventBus eventBus, Func<int> pass, Action<List<T>>? onBatch = null)
    : ReactiveSystem<T>(eventBus) where T : EventData, new()
{
    public List<(int Pass, List<T> Events)> Batches { get; } = new();

    /// <summary>The passes each event reached the handler in.</summary>
    public List<(int Pass, T Event)> Seen => Batches.SelectMany(b => b.Events.Select(e => (b.Pass, e))).ToList();

    protected override void Execute(List<T> events)
    {
        Batches.Add((pass(), events.ToList()));
        onBatch?.Invoke(events);
    }
}

/// <summary>An execute system that runs the test's action at its place in the order.</summary>
public sealed class ActionSystem(Action execute) : IExecuteSystem
{
    public void Execute() => execute();
}

/// <summary>Records every phase call into a shared journal, as "name.phase".</summary>
public sealed class JournalSystem(string name, List<string> journal) : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
{
    public void Initialize() => journal.Add($"{name}.initialize");

    void IExecuteSystem.Execute() => journal.Add($"{name}.execute");

    void ICleanupSystem.Execute() => journal.Add($"{name}.cleanup");

    public void TearDown() => journal.Add($"{name}.teardown");
}

/// <summary>Drops destroyed events from the collector, as the game's last system does.</summary>
public sealed class ClearDestroyedEventsSystem(EventCollector collector) : ICleanupSystem
{
    public void Execute() => collector.ClearDestroyed();
}

public class PingEvent : EventData
{
    public int Id;
}

public class BaseEvent : EventData;

public sealed class DerivedEvent : BaseEvent;
