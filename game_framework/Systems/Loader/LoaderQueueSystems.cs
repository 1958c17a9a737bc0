/*
 * Assembles the loader's cascade, from creating its queue to emptying it after the last step.
 */
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Tarvik.Systems.Loader;

/// <summary>The loader's cascade; the application places it second in its own, after the command queue.</summary>
public sealed class LoaderQueueSystems : SystemsCascadeData
{
    public LoaderQueueSystems(IEventBus eventBus, IDIContainer diContainer)
    {
        // Registers the LoaderQueue that the systems below fetch in Initialize; without it their
        // LoaderQueue property throws.
        Add(new InitializeLoaderQueueSystem(eventBus, diContainer));
        Add(new ProcessLoaderStartSystem(eventBus, diContainer));
        Add(new ClearLoaderStepInProgressChangedEventSystem(eventBus));
        Add(new ProcessLoaderStepFinishedSystem(eventBus, diContainer));
        Add(new ProcessLoaderFinishSystem(eventBus, diContainer));
        // Marks the progress events already gathered before the next system deals with this pass's
        // progress.
        Add(new ClearOldLoaderProgressSystem(eventBus));
        Add(new UpdateLoaderProgressSystem(eventBus, diContainer));
        Add(new FinishStepIfReadySystem(diContainer));
        Add(new ClearLoaderSystem(eventBus, diContainer));
    }
}
