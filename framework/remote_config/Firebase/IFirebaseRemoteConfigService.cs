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

    /// <summary>The value map holds at least one entry.</summary>
    bool IsRemoteConfigLoaded { get; }

    bool IsFetching { get; }

    /// <summary>The current values (string to string).</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Starts a fetch that raises one of the two loading events.</summary>
    void FetchRemoteConfig();

    /// <summary>Fetches and calls at most one of the callbacks (the success one with the values; none when cancelled).</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);

    /// <summary>Fetches; the values, or null when the fetch failed or was cancelled.</summary>
    Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync();

    /// <summary>The "coreDiffKey" of the node "core_firebaseRemoteConfig", read at each call.</summary>
    string GetCoreDiffKey();
}
