using Vendors.Firebase;
using Veltrane.Platform;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// Firebase Remote Config on the desktop, over the stand-in client that fetches from the game's server and listens
/// there for templates published while the game runs. The values start as those the last successful fetch kept on
/// disk; a fetch that finds the held template current keeps them, one that brings an empty template fails.
/// </summary>
public sealed class DesktopFirebaseRemoteConfig : NativeFirebaseRemoteConfig<DesktopFetchData, DesktopNativeProxy>
{
    /// <summary>The folder of the kept values, under the persistent root.</summary>
    public const string StorageFolder = "firebase";

    private FirebaseRemoteConfigClient? client;
    private DesktopNativeProxy? proxy;
    private Runtime.Engine? engine;

    public DesktopFirebaseRemoteConfig()
    {
        Values = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>The stand-in client of the current start (tests watch its listener); null when not started.</summary>
    public FirebaseRemoteConfigClient? Client => client;

    /// <summary>Starts again when the framework now runs on another engine than the one it started on: that start's client belongs to a run that ended.</summary>
    public override void Initialize()
    {
        LeaveEndedRun();
        base.Initialize();
    }

    public override void FetchRemoteConfig()
    {
        LeaveEndedRun();
        base.FetchRemoteConfig();
    }

    public override void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        LeaveEndedRun();
        base.FetchRemoteConfig(successCallback, failCallback);
    }

    public override Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync()
    {
        LeaveEndedRun();
        return base.FetchRemoteConfigAsync();
    }

    protected override void OnInitialize(DesktopNativeProxy proxy)
    {
        // A second start before the first reported runs the whole start again, on a new client.
        var started = StartNativeSide(proxy);
        started.Initialize(() =>
        {
            proxy.InitializeSucceeded();
            started.Listen(proxy.UpdateValues);
        });
    }

    protected override void OnDeinitialize() => StopNativeSide();

    protected override void InvokeOnMainThread(Action callback) => RemoteConfigCallbackHostHandler.InvokeOnMainThread(callback);

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        // A quitting game listens no longer: the long poll ends now rather than with the server's wait, and what the
        // cancelled fetch still reports goes nowhere. The run's engine is kept, so a later engine starts afresh.
        var run = engine;
        StopNativeSide();
        engine = run;
    }

    protected override void NativeFetchCall() =>
        RemoteConfigCallbackHostHandler.InvokeOnMainThread(() =>
        {
            // Fetches do not wait for the start: one asked before it (or on a later engine) gets a client of its own,
            // which fetches but does not listen.
            if (client is null || proxy is null || engine != EngineBinding.Engine)
            {
                var reporting = new DesktopNativeProxy();
                reporting.Build(this);
                StartNativeSide(reporting);
            }
            var fetching = client!;
            var current = proxy!;
            fetching.Fetch(result =>
            {
                if (result.IsSuccess)
                    current.FetchSucceeded(result);
                else
                    current.FetchFailed(result.Error);
            });
        });

    protected override bool ParseDataFromResult(DesktopFetchData fetchData)
    {
        // The held template is current: the values in hand stay in force.
        if (!fetchData.Fetched && Values.Count > 0)
            return true;
        Values.Clear();
        foreach (var (key, value) in fetchData.ChangedEntries)
            Values[key] = value;
        return Values.Count > 0;
    }

    protected override void OnValuesUpdated(DesktopFetchData fetchData)
    {
        foreach (var (key, value) in fetchData.ChangedEntries)
            Values[key] = value;
        foreach (var key in fetchData.RemovedKeys)
            Values.Remove(key);
        var keys = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in fetchData.ChangedKeys.Concat(fetchData.RemovedKeys))
        {
            if (seen.Add(key))
                keys.Add(key);
        }
        OnFirebaseRemoteConfigUpdate(keys);
    }

    /// <summary>
    /// The implementation is one per process, an engine one run of the game: what a run that ended left (its client,
    /// a fetch whose reports went to that engine's queue) is dropped before this run uses the implementation.
    /// </summary>
    private void LeaveEndedRun()
    {
        if (engine is not null && EngineBinding.IsBound && engine != EngineBinding.Engine)
            Deinitialize();
    }

    private FirebaseRemoteConfigClient StartNativeSide(DesktopNativeProxy reporting)
    {
        StopNativeSide();
        RemoteConfigCallbackHostHandler.Prepare();
        var node = ConfigNode;
        Uri? server = null;
        if (!string.IsNullOrEmpty(node.serverAddress) && !Uri.TryCreate(node.serverAddress, UriKind.Absolute, out server))
            Log.ErrorFormat("{0} \"{1}/serverAddress\" is not an absolute URL: '{2}'; fetches fail.", LogTag, FirebaseRemoteConfigConfigNode.ConfigKey, node.serverAddress);
        var started = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions
        {
            ServerAddress = server,
            StorageFolder = Path.Combine(EngineBinding.Storage.PersistentDataPath, StorageFolder),
            Clock = EngineBinding.Clock,
            FetchTimeout = TimeSpan.FromSeconds(node.fetchTimeoutSeconds > 0 ? node.fetchTimeoutSeconds : 10f),
        });
        if (started.StorageProblem is { } problem)
            Log.ErrorFormat("{0} {1}", LogTag, problem);
        client = started;
        proxy = reporting;
        engine = EngineBinding.Engine;
        Values.Clear();
        foreach (var (key, value) in started.ActivatedValues)
            Values[key] = value;
        return started;
    }

    private void StopNativeSide()
    {
        proxy?.Detach();
        proxy = null;
        client?.Dispose();
        client = null;
        engine = null;
    }
}
