using Veltrane.Consent;
using Veltrane.Engine;

namespace Veltrane.Firebase;

/// <summary>
/// The base of the platform implementations of Firebase Remote Config: the value map, the start through a native
/// proxy, one shared fetch at a time (<see cref="FirebaseAsyncFetchOperation"/>), the optional wait for consent, the
/// local override values and the four events. The native side reports through <see cref="IFirebaseFetchCallbacksHandler{TResult}"/>
/// on the main thread; fetches themselves run on worker threads of the task pool.
/// </summary>
/// <typeparam name="TFetchData">The platform's fetch result.</typeparam>
/// <typeparam name="TProxy">The platform's callback proxy.</typeparam>
public abstract class NativeFirebaseRemoteConfig<TFetchData, TProxy> : IFirebaseRemoteConfig, IFirebaseFetchCallbacksHandler<TFetchData>
    where TProxy : INativeProxy<TFetchData>, new()
{
    public const string LogTag = "[FirebaseRemoteConfig]";

    private readonly object operationLock = new();
    private readonly object consentLock = new();
    private FirebaseAsyncFetchOperation? asyncFetchOperation;
    private bool delayFetchUntilConsent;
    private IConsentConsumer? firebaseConsentConsumer;
    private TaskCompletionSource<bool>? consentTaskCompletionSource;
    private ICallbackHostService? quitSource;
    private FirebaseRemoteConfigConfigNode? configNode;

    public virtual event Action? FirebaseRemoteConfigInitializedSuccessful;

    public virtual event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public virtual event Action? RemoteConfigLoadingFailed;

    public virtual event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated;

    public virtual bool IsRemoteConfigInitialized { get; protected set; }

    public virtual bool IsRemoteConfigLoaded => Values.Count > 0;

    public virtual bool IsInitialized { get; protected set; }

    public virtual bool IsFetching => Volatile.Read(ref asyncFetchOperation) is { IsCompleted: false };

    public virtual IReadOnlyDictionary<string, string> RemoteConfig => Values;

    /// <summary>The live value map; changed only on the main thread, by the platform's parse and update steps and the overrides.</summary>
    protected Dictionary<string, string> Values { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The node "core_firebaseRemoteConfig", read once per start (a restart of the framework reads it again).</summary>
    protected FirebaseRemoteConfigConfigNode ConfigNode => configNode ??=
        Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey) ?? new FirebaseRemoteConfigConfigNode();

    /// <summary>The fetch that is ready, running or last finished; null before the first.</summary>
    protected FirebaseAsyncFetchOperation? CurrentOperation => Volatile.Read(ref asyncFetchOperation);

    public virtual void FetchRemoteConfig()
    {
        var operation = PrepareFetchOperation();
        RunInBackground(async () =>
        {
            await RunOperationAsync(operation).ConfigureAwait(false);
            // Raised on the main thread, so subscribers never see the map while the main thread changes it; the
            // operation awaited decides, not one a later caller started meanwhile.
            InvokeOnMainThread(() =>
            {
                if (operation.Status == FetchStatus.Success)
                {
                    ChekUseOverrideValues();
                    RemoteConfigLoadingSucceeded?.Invoke(Values);
                }
                else
                    RemoteConfigLoadingFailed?.Invoke();
            });
        });
    }

    public virtual void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        var operation = PrepareFetchOperation();
        if (successCallback is not null)
            operation.Succeeded += successCallback;
        if (failCallback is not null)
            operation.Failed += failCallback;
        if (!operation.IsRunning)
            RunInBackground(() => RunOperationAsync(operation));
    }

    public virtual Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync() => RunOperationAsync(PrepareFetchOperation());

    /// <summary>
    /// Waits for consent when configured, starts the operation and awaits it. The caller's own operation is passed in:
    /// a worker that runs late must not prepare a new fetch after the one it was started for has ended.
    /// </summary>
    private async Task<IReadOnlyDictionary<string, string>?> RunOperationAsync(FirebaseAsyncFetchOperation operation)
    {
        if (operation.IsRunning || operation.IsCompleted)
            return await operation.Task.ConfigureAwait(false);
        if (delayFetchUntilConsent && WaitForConsent() is { } consent && !await consent.ConfigureAwait(false))
            return null;
        operation.Start();
        return await operation.Task.ConfigureAwait(false);
    }

    public virtual void Initialize()
    {
        if (IsInitialized)
            return;
        Core.InitializationSucceeded -= SubscribeQuitHandler;
        if (Core.IsInitialized)
            SubscribeQuitHandler();
        else
            Core.InitializationSucceeded += SubscribeQuitHandler;
        configNode = null;
        delayFetchUntilConsent = ConfigNode.delayFetchUntilConsent;
        var proxy = new TProxy();
        proxy.Build(this);
        OnInitialize(proxy);
    }

    public virtual void Deinitialize()
    {
        CurrentOperation?.Cancel();
        EndConsentWait(false);
        Core.InitializationSucceeded -= SubscribeQuitHandler;
        if (quitSource is not null)
            quitSource.ApplicationQuit -= OnApplicationQuit;
        quitSource = null;
        IsRemoteConfigInitialized = false;
        IsInitialized = false;
        OnDeinitialize();
        configNode = null;
    }

    void IFirebaseFetchCallbacksHandler<TFetchData>.OnInitializeSucceeded() => OnInitializeSucceeded();

    void IFirebaseFetchCallbacksHandler<TFetchData>.OnFetchSucceeded(TFetchData fetchData) => OnFetchSucceeded(fetchData);

    void IFirebaseFetchCallbacksHandler<TFetchData>.OnFetchFailed(string error) => OnFetchFailed(error);

    void IFirebaseFetchCallbacksHandler<TFetchData>.OnValuesUpdated(TFetchData fetchData) => OnValuesUpdated(fetchData);

    protected virtual void OnInitializeSucceeded()
    {
        IsRemoteConfigInitialized = true;
        IsInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    protected virtual void OnFetchSucceeded(TFetchData fetchData)
    {
        if (ParseDataFromResult(fetchData))
        {
            ChekUseOverrideValues();
            CurrentOperation?.SignalSuccess(Values);
        }
        else
            CurrentOperation?.SignalFail();
    }

    protected virtual void OnFetchFailed(string error)
    {
        Log.ErrorFormat("{0} {1}.", LogTag, nameof(OnFetchFailed));
        if (!string.IsNullOrEmpty(error))
            Log.Error(error);
        CurrentOperation?.SignalFail();
    }

    /// <summary>Values published while the game runs; the platform merges them and calls <see cref="OnFirebaseRemoteConfigUpdate"/>.</summary>
    protected virtual void OnValuesUpdated(TFetchData fetchData)
    {
    }

    /// <summary>Starts the native side; the base reports success at once, a native implementation later through <see cref="OnInitializeSucceeded"/>.</summary>
    protected virtual void OnInitialize(TProxy proxy) => OnInitializeSucceeded();

    protected virtual void OnDeinitialize()
    {
    }

    /// <summary>Takes the fetched values into the map; false when the fetch counts as failed.</summary>
    protected abstract bool ParseDataFromResult(TFetchData fetchData);

    /// <summary>Asks the native side to fetch; called on a worker thread, it reports through the handler.</summary>
    protected abstract void NativeFetchCall();

    /// <summary>How reports reach the main thread from a worker: the framework's queue unless the platform routes them itself.</summary>
    protected virtual void InvokeOnMainThread(Action callback) => Utility.ThreadUtility.ExecuteOnMainThread(callback);

    /// <summary>The engine-callback host's quit: the fetch in flight is cancelled, so no caller waits on a quitting game.</summary>
    protected virtual void OnApplicationQuit() => CurrentOperation?.Cancel();

    protected void OnFirebaseRemoteConfigUpdate(IReadOnlyList<string> changedKeys) => RemoteConfigUpdated?.Invoke(Values, changedKeys);

    /// <summary>With the overrides switched on, writes every enabled pair over the map (later pairs winning) and raises <see cref="RemoteConfigLoadingSucceeded"/>.</summary>
    protected void ChekUseOverrideValues()
    {
        var node = ConfigNode;
        if (!node.UseOverrideValues)
            return;
        foreach (var pair in node.overrideValues ?? [])
        {
            if (pair is null || string.IsNullOrEmpty(pair.key) || !pair.Enabled)
                continue;
            Values[pair.key] = pair.value ?? "";
        }
        RemoteConfigLoadingSucceeded?.Invoke(Values);
    }

    private FirebaseAsyncFetchOperation PrepareFetchOperation()
    {
        // Callers on the main thread and worker tasks prepare alike; one lock keeps them on one operation.
        lock (operationLock)
        {
            if (asyncFetchOperation is { IsCompleted: false } current)
                return current;
            var created = new FirebaseAsyncFetchOperation(NativeFetchCall);
            Volatile.Write(ref asyncFetchOperation, created);
            return created;
        }
    }

    /// <summary>The wait for the player's consent answer, or null when none is needed (asked already, or no Firebase analytics to ask).</summary>
    private Task<bool>? WaitForConsent()
    {
        lock (consentLock)
        {
            if (consentTaskCompletionSource is { } waiting)
                return waiting.Task;
            // The facade's analytics service of this start: a restart of the framework brings a new one.
            var consumer = Core.GetService<IFirebaseService>() as IConsentConsumer;
            if (consumer is null || consumer.HasAskedForConsent)
                return null;
            firebaseConsentConsumer = consumer;
            var wait = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            consentTaskCompletionSource = wait;
            consumer.HasConsentChanged += StartFetchOperationOnHasConsentChanged;
            // An answer given between the look and the subscription raised its event before anyone listened.
            if (consumer.HasAskedForConsent)
                EndConsentWait(true);
            return wait.Task;
        }
    }

    /// <summary>Whatever the answer, the wait ends once the player was asked.</summary>
    private void StartFetchOperationOnHasConsentChanged(bool hasConsent)
    {
        if (firebaseConsentConsumer is { HasAskedForConsent: true })
            EndConsentWait(true);
    }

    private void EndConsentWait(bool asked)
    {
        TaskCompletionSource<bool>? wait;
        lock (consentLock)
        {
            wait = consentTaskCompletionSource;
            consentTaskCompletionSource = null;
            if (wait is not null && firebaseConsentConsumer is not null)
                firebaseConsentConsumer.HasConsentChanged -= StartFetchOperationOnHasConsentChanged;
        }
        wait?.TrySetResult(asked);
    }

    private void SubscribeQuitHandler()
    {
        Core.InitializationSucceeded -= SubscribeQuitHandler;
        if (quitSource is not null)
            quitSource.ApplicationQuit -= OnApplicationQuit;
        quitSource = Core.GetService<ICallbackHostService>();
        if (quitSource is { IsInitialized: true })
            quitSource.ApplicationQuit += OnApplicationQuit;
        else
            quitSource = null;
    }

    private static void RunInBackground(Func<Task> work) =>
        _ = Task.Run(work).ContinueWith(
            t => Log.ErrorFormat("{0} A fetch failed unexpectedly: {1}", LogTag, t.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
