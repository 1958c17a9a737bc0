using Tarvik.DIContainer;

namespace Tarvik.Systems.Loader;

/// <summary>An execute system of the loader's cascade that fetches the loader queue when the cascade initializes.</summary>
public abstract class LoaderQueueExecuteSystem(IDIContainer diContainer) : IInitializeSystem, IExecuteSystem
{
    [DIInject]
    private protected LoaderQueue? loaderQueue = null; // filled by the container, which skips a base class's private fields

    protected LoaderQueue LoaderQueue => loaderQueue ?? throw LoaderQueueReactiveSystem<LoaderFinishedEvent>.LoaderQueueMissing(GetType());

    public virtual void Initialize() => diContainer.Fetch(this, null, false);

    public abstract void Execute();
}
