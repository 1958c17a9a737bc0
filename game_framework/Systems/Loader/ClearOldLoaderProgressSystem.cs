using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>Consumes last pass's progress events.</summary>
public sealed class ClearOldLoaderProgressSystem(IEventBus eventBus) : LoaderEventConsumerSystem<LoaderProgressEvent>(eventBus);
