using Runtime.Content;
using Veltrane;
using Veltrane.Firebase;
using Veltrane.Initialization;
using Veltrane.Platform;

namespace Project.ConfigDiff;

/// <summary>
/// The game's remote-configuration handler (named by "servicesFacade"): fetches Firebase Remote Config and hands
/// the value under "core_firebaseRemoteConfig/coreDiffKey" to <see cref="ConfigDiffService"/>, before the services
/// start when the facade waits for it. It always ends in one hand-over and one call of the facade's callback: the
/// fetch's value, the empty string when the fetch failed or the key is empty, or the empty string when no answer
/// came within the facade's "remoteConfigWaitTimeout" (a late answer is then ignored).
/// </summary>
[RegisteredType]
public sealed class FirebaseCoreConfigDiffHandler : IRemoteConfigHandler
{
    public const string EmptyKeyMessage = "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.";

    private readonly IFirebase firebase = FirebaseWrapper.Firebase;
    private IFirebaseRemoteConfig? remoteConfig;
    private string coreDiffKey = "";
    private Action? coreConfigPatchingCompletedCallback;
    private ITimer? bound;
    private bool answered;
    private bool startedRemoteConfig;
    private string? undelivered;

    public bool IsAwaitable => true;

    public void Initialize(Action? configDownloadedCallback)
    {
        coreConfigPatchingCompletedCallback = configDownloadedCallback;
        answered = false;
        coreDiffKey = Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey)?.coreDiffKey ?? "";
        var facade = Core.CoreInitializer.ServicesFacadeConfigNode;
        if (string.IsNullOrEmpty(coreDiffKey))
        {
            if (facade.waitForRemoteConfig)
                Log.Error(EmptyKeyMessage);
            // Recorded all the same: the merge waits for every main source.
            Answer("");
            return;
        }
        StartBound(facade.remoteConfigWaitTimeout);
        if (facade.waitForRemoteConfig)
        {
            firebase.Initialize();
            remoteConfig = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
            remoteConfig.FirebaseRemoteConfigInitializedSuccessful += Fetch;
            startedRemoteConfig = !remoteConfig.IsInitialized;
            remoteConfig.Initialize();
            // An implementation already running (a restart of the facade) raises nothing: fetch now.
            if (remoteConfig.IsRemoteConfigInitialized && !answered)
                Fetch();
        }
        else if (Core.IsInitialized)
            Fetch();
        else
            Core.InitializationSucceeded += Fetch;
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= Fetch;
        if (remoteConfig is not null)
        {
            remoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
            // Started here ahead of the services; stopped here when its service did not (it stops after them).
            if (startedRemoteConfig && remoteConfig.IsInitialized)
                remoteConfig.Deinitialize();
        }
        bound?.Dispose();
        bound = null;
        callback?.Invoke();
    }

    /// <summary>The diff handed over while <see cref="ConfigDiffService"/> did not exist yet (the facade waits for this
    /// handler before it creates the services); the service takes it when it is created.</summary>
    internal string? TakeUndeliveredDiff()
    {
        var diff = undelivered;
        undelivered = null;
        return diff;
    }

    private void Fetch()
    {
        Core.InitializationSucceeded -= Fetch;
        var remote = remoteConfig ??= FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
        remote.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        if (answered)
            return;
        remote.FetchRemoteConfig(values => Answer(values.TryGetValue(coreDiffKey, out var diff) ? diff ?? "" : ""), () => Answer(""));
    }

    private void StartBound(float seconds)
    {
        var wait = TimeSpan.FromSeconds(seconds > 0 ? seconds : 10);
        var engine = EngineBinding.Engine;
        bound = EngineBinding.Clock.CreateTimer(_ => engine.MainThread.Post(_ =>
        {
            if (answered)
                return;
            Log.ErrorFormat("[FirebaseCoreConfigDiffHandler] Firebase Remote Config did not answer within {0} s; its configuration diff counts as empty.", wait.TotalSeconds);
            Answer("");
        }, null), null, wait, Timeout.InfiniteTimeSpan);
    }

    private void Answer(string diff)
    {
        if (answered)
            return;
        answered = true;
        bound?.Dispose();
        bound = null;
        if (Core.GetService<ConfigDiffService>() is { } service)
            service.HandleFirebaseConfigDiff(diff);
        else
            undelivered = diff;
        var callback = coreConfigPatchingCompletedCallback;
        coreConfigPatchingCompletedCallback = null;
        callback?.Invoke();
    }
}
