using Controllers;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Project.Systems;

/// <summary>Keeps the load handles that loaders hand over in the session data, so a later resource clearing releases them.</summary>
public sealed class AddClearableOperationHandleReactSystem(IEventBus eventBus, IDIContainer diContainer)
    : ReactiveSystem<AddClearableOperationHandleEvent>(eventBus)
{
    protected override void Execute(List<AddClearableOperationHandleEvent> events)
    {
        var session = diContainer.GetReference<ProjectSessionData>();
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (e.op is { IsValid: true } handle && session is not null && !session.operationHandles.Contains(handle))
                session.operationHandles.Add(handle);
        }
    }
}
