using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Tarvik.Systems.Commands;

/// <summary>
/// Enqueues pushed commands. While a critical command waits, every other priority is emptied; once pushes of
/// two priorities have ever been made, low commands are dropped as they come.
/// </summary>
public sealed class CommandQueuePushSystem(IEventBus eventBus, IDIContainer diContainer)
    : CommandQueueReactiveSystem<CommandPushToQueueEvent>(eventBus, diContainer)
{
    protected override void Execute(List<CommandPushToQueueEvent> events)
    {
        var table = CommandQueue.Queue;
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (e.Command is null)
            {
                Log.Error($"[CommandQueuePushSystem] a {nameof(CommandPushToQueueEvent)} of priority {e.Priority} carries no command; set its Command.");
                continue;
            }
            if (!table.TryGetValue(e.Priority, out var queue))
            {
                queue = new Queue<AbstractCommand>();
                table.Add(e.Priority, queue);
            }
            queue.Enqueue(e.Command);
            if (table.TryGetValue(CommandPriority.Critical, out var critical) && critical.Count > 0)
                foreach (var (priority, other) in table)
                    if (priority != CommandPriority.Critical)
                        other.Clear();
            // The rule counts entries, not waiting commands: it is meant to silence low commands for good once
            // any other priority has been used.
            if (table.Count >= 2 && table.TryGetValue(CommandPriority.Low, out var low))
                low.Clear();
        }
    }
}
