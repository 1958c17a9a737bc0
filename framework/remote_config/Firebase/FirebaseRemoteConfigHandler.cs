using Veltrane.Initialization;

namespace Veltrane.Firebase;

/// <summary>
/// The remote-configuration handler over Firebase Remote Config: applies the value of the node's "coreDiffKey" as
/// the permanent patch. Awaitable unless the node delays fetches until consent, so the facade can start the
/// services only after the Firebase diff was applied or its fetch failed.
/// </summary>
public class FirebaseRemoteConfigHandler : IRemoteConfigHandler
{
    public const string EmptyKeyMessage = "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.";
    public const string FetchFailedMessage = "Downloading Firebase Remote Config failed.";

    private readonly IFirebase firebase;
    private readonly IFirebaseRemoteConfig firebaseRemoteConfig;
    private string coreDiffKey = "";
    private Action? coreConfigPatchingCompletedCallback;

    /// <summary>Fails with the wrappers' errors when the build has no Firebase implementation.</summary>
    public FirebaseRemoteConfigHandler()
    {
        firebase = FirebaseWrapper.Firebase;
        firebaseRemoteConfig = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;
    }

    public bool IsAwaitable => !(Node?.delayFetchUntilConsent ?? false);

    private static FirebaseRemoteConfigConfigNode? Node =>
        Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey);

    public void Initialize(Action? configDownloadedCallback)
    {
        coreConfigPatchingCompletedCallback = configDownloadedCallback;
        coreDiffKey = Node?.coreDiffKey ?? "";
        var wait = Core.CoreInitializer.ServicesFacadeConfigNode.waitForRemoteConfig;
        if (string.IsNullOrEmpty(coreDiffKey))
        {
            if (wait)
                // Logged rather than thrown: a throw here would leave the facade's start waiting for its bound.
                Log.Error(EmptyKeyMessage);
            Complete();
            return;
        }
        if (wait)
        {
            firebase.Initialize();
            firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful += Fetch;
            firebaseRemoteConfig.Initialize();
            // An implementation already running (a restart of the facade) raises nothing: fetch now.
            if (firebaseRemoteConfig.IsRemoteConfigInitialized && coreConfigPatchingCompletedCallback is not null && !fetching)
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
        firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        callback?.Invoke();
    }

    /// <summary>Applies a non-empty diff text as the permanent patch, through the diff guard.</summary>
    public void ApplyPatchFromRemoteConfig(string? diff)
    {
        if (string.IsNullOrEmpty(diff))
            return;
        if (ConfigDiffGuard.Check(diff, "Firebase Remote Config '" + coreDiffKey + "'") is { Length: > 0 } guarded)
            ConfigTools.ApplyPatch(guarded, true);
    }

    private bool fetching;

    private void Fetch()
    {
        Core.InitializationSucceeded -= Fetch;
        firebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessful -= Fetch;
        if (fetching)
            return;
        // Delayed fetches wait in the implementation for the consent answer, and the consent service starts with
        // the other services: ask once they are up.
        if (Node?.delayFetchUntilConsent == true && !Core.IsInitialized)
        {
            Core.InitializationSucceeded += Fetch;
            return;
        }
        fetching = true;
        firebaseRemoteConfig.FetchRemoteConfig(values =>
        {
            fetching = false;
            if (values.TryGetValue(coreDiffKey, out var diff))
                ApplyPatchFromRemoteConfig(diff);
            Complete();
        }, () =>
        {
            fetching = false;
            Log.Error(FetchFailedMessage);
            Complete();
        });
    }

    private void Complete()
    {
        var callback = coreConfigPatchingCompletedCallback;
        coreConfigPatchingCompletedCallback = null;
        callback?.Invoke();
    }
}
