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

    bool IsInitialized { get; }

    bool IsFetching { get; }

    /// <summary>The current values: the last fetched ones, kept across runs.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Fetches and raises <see cref="RemoteConfigLoadingSucceeded"/> or <see cref="RemoteConfigLoadingFailed"/>.</summary>
    void FetchRemoteConfig();

    /// <summary>Fetches and calls exactly one of the callbacks, on the main thread; a caller asking during a fetch joins it.</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);

    void Initialize();

    void Deinitialize();
}
