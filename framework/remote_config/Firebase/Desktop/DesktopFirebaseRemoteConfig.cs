using Vendors.Firebase;
using Veltrane.Platform;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// Firebase Remote Config on the desktop, over the stand-in client that fetches from the game's server. The values
/// start as those the last successful fetch kept on disk, and a failed fetch leaves them as they are, as the SDK
/// keeps its activated values. One fetch at a time: callers asking while one runs join it, and every callback of
/// a fetch runs once, on the main thread.
/// </summary>
public sealed class DesktopFirebaseRemoteConfig : IFirebaseRemoteConfig
{
    /// <summary>The folder of the kept values, under the persistent root.</summary>
    public const string StorageFolder = "firebase";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly List<(Action<IReadOnlyDictionary<string, string>>? Success, Action? Fail)> waiting = new();
    private FirebaseRemoteConfigClient? client;
    private int generation;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    /// <summary>Not raised yet: the desktop stand-in has no live updates.</summary>
    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated
    {
        add { }
        remove { }
    }

    public bool IsRemoteConfigInitialized { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsFetching { get; private set; }

    public IReadOnlyDictionary<string, string> RemoteConfig => values;

    public void Initialize()
    {
        if (IsInitialized)
            return;
        Connect();
        IsRemoteConfigInitialized = true;
        IsInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    /// <summary>Drops the running fetch: its callbacks are never called (a cancellation, as on quit).</summary>
    public void Deinitialize()
    {
        generation++;
        IsFetching = false;
        waiting.Clear();
        client?.Dispose();
        client = null;
        IsRemoteConfigInitialized = false;
        IsInitialized = false;
    }

    public void FetchRemoteConfig() =>
        FetchRemoteConfig(map => RemoteConfigLoadingSucceeded?.Invoke(map), () => RemoteConfigLoadingFailed?.Invoke());

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        waiting.Add((successCallback, failCallback));
        if (IsFetching)
            return;
        IsFetching = true;
        var fetch = client ?? Connect();
        var current = ++generation;
        var engine = EngineBinding.Engine;
        fetch.Fetch(result => engine.MainThread.Post(_ => Complete(current, result), null));
    }

    private FirebaseRemoteConfigClient Connect()
    {
        var node = Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey)
            ?? new FirebaseRemoteConfigConfigNode();
        Uri? server = null;
        if (!string.IsNullOrEmpty(node.serverAddress) && !Uri.TryCreate(node.serverAddress, UriKind.Absolute, out server))
            Log.ErrorFormat("[FirebaseRemoteConfig] \"{0}/serverAddress\" is not an absolute URL: '{1}'; fetches fail.", FirebaseRemoteConfigConfigNode.ConfigKey, node.serverAddress);
        client?.Dispose();
        client = new FirebaseRemoteConfigClient(new FirebaseRemoteConfigOptions
        {
            ServerAddress = server,
            StorageFolder = Path.Combine(EngineBinding.Storage.PersistentDataPath, StorageFolder),
            Clock = EngineBinding.Clock,
            FetchTimeout = TimeSpan.FromSeconds(node.fetchTimeoutSeconds > 0 ? node.fetchTimeoutSeconds : 10f),
        });
        if (client.StorageProblem is { } problem)
            Log.Error("[FirebaseRemoteConfig] " + problem);
        Replace(client.ActivatedValues);
        return client;
    }

    private void Complete(int fetch, RemoteConfigFetchResult result)
    {
        if (fetch != generation)
            return;
        IsFetching = false;
        var callbacks = waiting.ToArray();
        waiting.Clear();
        Replace(result.Values);
        if (!result.IsSuccess)
        {
            Log.ErrorFormat("{0} {1}.", "[FirebaseRemoteConfig]", "OnFetchFailed");
            if (!string.IsNullOrEmpty(result.Error))
                Log.Error(result.Error);
        }
        foreach (var (success, fail) in callbacks)
        {
            if (result.IsSuccess)
                success?.Invoke(values);
            else
                fail?.Invoke();
        }
    }

    private void Replace(IReadOnlyDictionary<string, string> fetched)
    {
        values.Clear();
        foreach (var (key, value) in fetched)
            values[key] = value;
    }
}
