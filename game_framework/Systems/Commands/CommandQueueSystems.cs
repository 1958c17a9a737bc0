/*
 * Assembles the command queue's cascade in an order its systems depend on.
 */
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Commands;

/// <summary>The command queue's cascade; the application places it first in its own.</summary>
public sealed class CommandQueueSystems : SystemsCascadeData
{
    public CommandQueueSystems(IEventBus eventBus, IDIContainer diContainer)
    {
        // Comes first because later systems fetch the queue in their own Initialize, and this one
        // registers it.
        Add(new InitializeCommandQueueSystem(eventBus, diContainer));
        Add(new CommandQueueLogSystems(eventBus, diContainer));
        Add(new CommandQueueForceClearSystem(eventBus, diContainer));
        Add(new CommandQueuePushSystem(eventBus, diContainer));
        // Comes before the pop systems, which start nothing while CommandInProgress is set.
        Add(new CommandQueueClearExecutedSystem(eventBus, diContainer));
        Add(new CommandQueuePopSystems(eventBus, diContainer));
        Add(new CommandQueueFinishSystem(diContainer));
        Add(new TearDownCommandQueueSystem(diContainer));
    }
}
