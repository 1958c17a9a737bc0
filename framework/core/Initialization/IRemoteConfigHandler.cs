namespace Veltrane.Initialization;

/// <summary>A source of remote configuration patches that the facade starts before the services and stops after them.</summary>
public interface IRemoteConfigHandler
{
    /// <summary>Whether the services may wait for the handler's first download.</summary>
    bool IsAwaitable { get; }

    /// <summary>Starts the handler; when awaitable, <paramref name="configDownloadedCallback"/> runs once the remote configuration is applied.</summary>
    void Initialize(Action? configDownloadedCallback);

    void Deinitialize(Action? callback);
}
