namespace Veltrane.Firebase;

/// <summary>A platform's Firebase Remote Config: one per process, shared by the service and the configuration handlers.</summary>
public interface IFirebaseRemoteConfig
{
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    event Action? RemoteConfigLoadingFailed;

    /// <summary>Values changed on the server while the game runs: the current values and the changed keys, on the main thread.</summary>
    event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>The value map holds at least one entry.</summary>
    bool IsRemoteConfigLoaded { get; }

    bool IsInitialized { get; }

    bool IsFetching { get; }

    /// <summary>The current values: the live map, which later fetches and updates change.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Fetches and raises <see cref="RemoteConfigLoadingSucceeded"/> or <see cref="RemoteConfigLoadingFailed"/>, on the main thread.</summary>
    void FetchRemoteConfig();

    /// <summary>Fetches and calls at most one of the callbacks, once, on the main thread (none when the fetch is cancelled); a caller asking during a fetch joins it.</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);

    /// <summary>Fetches; the values, or null when the fetch failed or was cancelled.</summary>
    Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync();

    void Initialize();

    void Deinitialize();
}
