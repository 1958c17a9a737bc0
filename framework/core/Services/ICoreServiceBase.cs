namespace Veltrane;

/// <summary>A service of the facade. Every type deriving from it takes part in the facade's service discovery.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}

/// <summary>A service that is ready as soon as its start returns.</summary>
public interface ICoreService : ICoreServiceBase
{
}

/// <summary>A service that reports the end of its start and stop through its events.</summary>
public interface IAsyncCoreService : ICoreServiceBase
{
    event Action? WillInitialize;

    event Action? InitializationSucceeded;

    event Action? InitializationFailed;

    event Action? WillDeinitialize;

    event Action? Deinitialized;
}
