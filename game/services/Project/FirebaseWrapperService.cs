using System.Globalization;
using Runtime.Content;
using Veltrane;
using Veltrane.Firebase;

namespace Project.Services;

/// <summary>Typed access to the Firebase remote-configuration values, and the start-up fetch.</summary>
[RegisteredType]
[RequiredServices]
public class FirebaseWrapperService : ICoreService
{
    private IFirebaseRemoteConfigService? remoteConfigService;

    public bool IsInitialized { get; private set; }

    public FirebaseWrapperConfig? Config { get; private set; }

    public event Action? RemoteConfigFetchSucceeded;

    public event Action? RemoteConfigFetchFailed;

    public bool MaintenanceMode => GetBool("MAINTENANCE_MODE", false);

    public bool ReviewMode => GetBool("REVIEW_MODE", false);

    public void Initialize()
    {
        remoteConfigService = Core.GetService<IFirebaseRemoteConfigService>();
        Config = Core.Config?.GetDeserializedPropertyTree<FirebaseWrapperConfig>(FirebaseWrapperConfig.ConfigKey) ?? new FirebaseWrapperConfig();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (remoteConfigService is not null)
        {
            remoteConfigService.RemoteConfigLoadingSucceeded -= OnLoadingSucceeded;
            remoteConfigService.RemoteConfigLoadingFailed -= OnLoadingFailed;
        }
        Config = null;
        IsInitialized = false;
    }

    /// <summary>Fetches the values; ends in <see cref="RemoteConfigFetchSucceeded"/> or <see cref="RemoteConfigFetchFailed"/>.</summary>
    public void FetchRemoteConfig()
    {
        if (remoteConfigService is null)
        {
            Log.Error("[FirebaseWrapper] There is no Firebase remote-configuration service; the fetch fails.");
            RemoteConfigFetchFailed?.Invoke();
            return;
        }
        remoteConfigService.RemoteConfigLoadingSucceeded += OnLoadingSucceeded;
        remoteConfigService.RemoteConfigLoadingFailed += OnLoadingFailed;
        remoteConfigService.FetchRemoteConfig();
    }

    /// <summary>The value under the key; <paramref name="defaultValue"/> when it is absent or empty.</summary>
    public string GetString(string key, string defaultValue)
    {
        if (remoteConfigService?.RemoteConfig is { } values && values.TryGetValue(key, out var value) && !string.IsNullOrEmpty(value))
            return value;
        return defaultValue;
    }

    /// <summary>The value as a decimal integer; <paramref name="defaultValue"/> when it does not parse.</summary>
    public int GetInt(string key, int defaultValue) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    /// <summary>The value as true or false in any letter case (white space around allowed); <paramref name="defaultValue"/> otherwise.</summary>
    public bool GetBool(string key, bool defaultValue) =>
        bool.TryParse(GetString(key, "").Trim(), out var value) ? value : defaultValue;

    private void OnLoadingSucceeded(IReadOnlyDictionary<string, string> values) => RemoteConfigFetchSucceeded?.Invoke();

    private void OnLoadingFailed() => RemoteConfigFetchFailed?.Invoke();
}
