using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>Consumes the step-in-progress notifications.</summary>
public sealed class ClearLoaderStepInProgressChangedEventSystem(IEventBus eventBus)
    : LoaderEventConsumerSystem<LoaderStepInProgressChangedEvent>(eventBus);
