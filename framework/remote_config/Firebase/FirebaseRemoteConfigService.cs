using Veltrane.Engine;

namespace Veltrane.Firebase;

/// <summary>
/// The facade's Firebase Remote Config service: forwards to the process's one implementation, so the configuration
/// handler that starts it before the other services and the service the facade creates share values and fetches.
/// </summary>
[RequiredServices(typeof(IFirebaseService), typeof(ICallbackHostService))]
public sealed class FirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    // Read through the wrapper at each use, so its own error ("No Firebase Remote Config implementation found.") reaches the caller unwrapped.
    private static IFirebaseRemoteConfig Implementation => FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

    public event Action? FirebaseRemoteConfigInitializedSuccessful
    {
        add => Implementation.FirebaseRemoteConfigInitializedSuccessful += value;
        remove => Implementation.FirebaseRemoteConfigInitializedSuccessful -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded
    {
        add => Implementation.RemoteConfigLoadingSucceeded += value;
        remove => Implementation.RemoteConfigLoadingSucceeded -= value;
    }

    public event Action? RemoteConfigLoadingFailed
    {
        add => Implementation.RemoteConfigLoadingFailed += value;
        remove => Implementation.RemoteConfigLoadingFailed -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated
    {
        add => Implementation.RemoteConfigUpdated += value;
        remove => Implementation.RemoteConfigUpdated -= value;
    }

    public bool IsRemoteConfigInitialized => Implementation.IsRemoteConfigInitialized;

    public bool IsRemoteConfigLoaded => Implementation.IsRemoteConfigLoaded;

    public bool IsFetching => Implementation.IsFetching;

    public IReadOnlyDictionary<string, string> RemoteConfig => Implementation.RemoteConfig;

    public void FetchRemoteConfig() => Implementation.FetchRemoteConfig();

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback) =>
        Implementation.FetchRemoteConfig(successCallback, failCallback);

    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync() => Implementation.FetchRemoteConfigAsync();

    public string GetCoreDiffKey() =>
        Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey)?.coreDiffKey ?? "";

    protected override void Initialize() => Implementation.Initialize();

    protected override void Deinitialize() => Implementation.Deinitialize();
}
