namespace Veltrane.Firebase;

/// <summary>Firebase Remote Config for the game: current values, fetches and their events.</summary>
[ServiceIdentifyingType]
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>The service has initialized; it can be initialized early through <see cref="ICoreServiceBase.Initialize"/>.</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    event Action? RemoteConfigLoadingFailed;

    /// <summary>Values changed on the server while the game runs: the current values and the changed keys, on the main thread.</summary>
    event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated;

    bool IsRemoteConfigInitialized { get; }

    bool IsFetching { get; }

    /// <summary>The current values (string to string).</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Starts a fetch that raises one of the two loading events.</summary>
    void FetchRemoteConfig();

    /// <summary>Fetches and calls exactly one of the callbacks (the success one with the values).</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);

    /// <summary>The "coreDiffKey" of the node "core_firebaseRemoteConfig", read at each call.</summary>
    string GetCoreDiffKey();
}
