using Veltrane;

namespace Project.Services;

/// <summary>Firebase Remote Config as the game's services read it: the current values and a fetch that ends in one of two events.</summary>
public interface IFirebaseRemoteConfigService : ICoreService
{
    /// <summary>Raised when the service has initialized.</summary>
    event Action? FirebaseRemoteConfigInitializedSuccessful;

    /// <summary>A fetch succeeded with these values.</summary>
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    event Action? RemoteConfigLoadingFailed;

    /// <summary>The current values.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    /// <summary>Starts a fetch that raises one of the two loading events.</summary>
    void FetchRemoteConfig();

    /// <summary>Fetches and calls exactly one of the callbacks (the success one with the values).</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback);
}
