/*
 * Joins two sources of configuration patches into one patch and reports when both have answered.
 * Initialize runs Start at once or on the framework's start, and Start subscribes to the services
 * before asking them for their texts. Web results are applied through the web service and Firebase
 * results through ApplyDirectly, but both apply the text built by GetMergedConfigDiff, so neither
 * side drops the other's values. Two flags record which half has finished, and CheckCompletion
 * runs the waiting callback when both are set.
 */
using Veltrane.Firebase;
using Veltrane.Initialization;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Veltrane.WebConfigurator;

/// <summary>
/// The remote-configuration handler that merges the web configurator's diff with the Firebase one (Firebase winning
/// on equal paths) and applies the whole merge each time either side changes. It calls back once both halves have
/// finished, successfully or not; without a Firebase service its half counts as finished with the stored text.
/// </summary>
public class WebConfiguratorAndFirebaseRemoteConfigHandler : IRemoteConfigHandler
{
    public const string FirebaseCacheKey = "firebaseConfigDiffHandlerCache";

    /// <summary>
    /// Static, so handler instances share it; the engine stored beside the callback ties it to the
    /// engine it was registered under.
    /// </summary>
    private static (Runtime.Engine Engine, Action? Callback)? initializationCallback;

    private bool wasInitialized;
    private bool webConfigDownloadedFinished;
    private bool firebaseConfigDownloadedFinished;
    private bool waitingForCore;
    private string firebaseDiffKey = "";
    /// <summary>
    /// Null means the preference has not been read yet; an empty string means it was read or set
    /// and holds no diff.
    /// </summary>
    private string? lastFirebaseConfigDiff;
    private IFirebaseRemoteConfigService? firebaseService;
    private WebConfiguratorService? webService;

    public bool IsAwaitable => false;

    /// <summary>The last Firebase diff text, kept in the string preference "firebaseConfigDiffHandlerCache".</summary>
    public string LastDownloadedFirebaseConfigDiff
    {
        get => lastFirebaseConfigDiff ??= EngineBinding.Preferences.GetString(FirebaseCacheKey, "");
        set
        {
            // The field is set before the preference, so a failed save still leaves this run
            // merging with the new text.
            lastFirebaseConfigDiff = value ?? "";
            var preferences = EngineBinding.Preferences;
            preferences.SetString(FirebaseCacheKey, lastFirebaseConfigDiff);
            if (!preferences.Save())
                Log.ErrorFormat("[WebConfiguratorAndFirebaseRemoteConfigHandler] The Firebase diff could not be kept in the preference '{0}'.", FirebaseCacheKey);
        }
    }

    /// <summary>
    /// Reads as null when the kept callback belongs to another engine, so a callback left by an
    /// earlier engine is not run under the current one. An addition goes through both accessors:
    /// with A kept, adding B stores A followed by B under the current engine.
    /// </summary>
    private static Action? Callback
    {
        get => initializationCallback is { } kept && kept.Engine == EngineBinding.Engine ? kept.Callback : null;
        set => initializationCallback = (EngineBinding.Engine, value);
    }

    public void Initialize(Action? configDownloadedCallback)
    {
        // A repeated call only queues its callback; starting again would subscribe and download
        // twice.
        if (wasInitialized)
        {
            Callback += configDownloadedCallback;
            return;
        }
        Callback = configDownloadedCallback;
        wasInitialized = true;
        if (Core.IsInitialized)
            Start();
        else
        {
            waitingForCore = true;
            Core.InitializationSucceeded += Start;
        }
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= Start;
        waitingForCore = false;
        if (firebaseService is not null)
            firebaseService.RemoteConfigUpdated -= OnRemoteConfigUpdated;
        if (webService is not null)
            webService.ConfigDiffDownloaded -= OnConfigDiffDownloaded;
        callback?.Invoke();
    }

    private void Start()
    {
        // Leaves the event on the first start, otherwise a later start of the framework would
        // subscribe this handler's methods a second time.
        if (waitingForCore)
        {
            Core.InitializationSucceeded -= Start;
            waitingForCore = false;
        }
        firebaseService = Core.GetService<IFirebaseRemoteConfigService>();
        if (firebaseService is not null)
        {
            // The key is read before subscribing because OnRemoteConfigUpdated looks the diff up
            // under it.
            firebaseDiffKey = firebaseService.GetCoreDiffKey();
            firebaseService.RemoteConfigUpdated += OnRemoteConfigUpdated;
        }
        webService = Core.GetService<WebConfiguratorService>();
        if (webService is null)
        {
            Log.Error("[WebConfiguratorAndFirebaseRemoteConfigHandler] No WebConfiguratorService runs: only the Firebase diff is applied.");
            // Without a web service this half counts as finished; otherwise CheckCompletion would
            // hold the callback back for good.
            webConfigDownloadedFinished = true;
        }
        else
        {
            // Subscribed before the request, so the event is not missed even if the download ends
            // at once.
            webService.ConfigDiffDownloaded += OnConfigDiffDownloaded;
            webService.DownloadConfigDiff(OnWebDownloaded);
        }
        if (firebaseService is not null)
            firebaseService.FetchRemoteConfig(OnFirebaseFetched, OnFirebaseFailed);
        else
        {
            // No Firebase service: its half is the text stored by an earlier run.
            ApplyDirectly();
            firebaseConfigDownloadedFinished = true;
            CheckCompletion();
        }
    }

    /// <summary>
    /// The web text updated by the Firebase text, as compact JSON. A stored text that is no JSON object is left out
    /// with an error, so the other still applies.
    /// </summary>
    public string GetMergedConfigDiff()
    {
        var web = webService?.GetLastDownloadedConfigDiff() ?? "";
        var firebase = LastDownloadedFirebaseConfigDiff;
        // Parsing is skipped when one text adds nothing to the other; with both empty the result
        // is empty, which ApplyDirectly takes as nothing to apply.
        if (string.IsNullOrEmpty(firebase) || firebase == web)
            return web;
        if (string.IsNullOrEmpty(web))
            return firebase;
        var webOk = ConfigDiffGuard.TryParse(web, out var webTree, out var webProblem);
        var firebaseOk = ConfigDiffGuard.TryParse(firebase, out var firebaseTree, out var firebaseProblem);
        if (!webOk)
            Log.ErrorFormat("[ConfigDiff] The web configurator's cached diff is left out of the merge: it is not a JSON object ({0}).", webProblem);
        if (!firebaseOk)
            Log.ErrorFormat("[ConfigDiff] The stored Firebase diff is left out of the merge: it is not a JSON object ({0}).", firebaseProblem);
        if (!webOk)
            return firebaseOk ? firebase : "";
        if (!firebaseOk)
            return web;
        // Firebase is laid over the web tree, and this order makes it win: web {"a":1,"b":2} with
        // Firebase {"b":3} gives {"a":1,"b":3}.
        webTree.Update(firebaseTree);
        return JsonParser.GetJsonFromPropertyTree(webTree);
    }

    private void OnConfigDiffDownloaded(string text) => webService?.ApplyConfigDiff(GetMergedConfigDiff(), "the merged web and Firebase diffs");

    private void OnWebDownloaded(bool success, string? text)
    {
        // Only a failure is applied here; a downloaded text is applied by OnConfigDiffDownloaded.
        // Both outcomes finish the web half.
        if (!success)
        {
            Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[WebConfigurator] The diff download failed ({0}); the cached diff is applied.", text ?? "no reason given");
            webService?.ApplyConfigDiff(GetMergedConfigDiff(), "the merged cached web and Firebase diffs");
        }
        webConfigDownloadedFinished = true;
        CheckCompletion();
    }

    private void OnFirebaseFetched(IReadOnlyDictionary<string, string> values)
    {
        StoreFirebaseDiff(values);
        ApplyDirectly();
        firebaseConfigDownloadedFinished = true;
        CheckCompletion();
    }

    /// <summary>
    /// A failed fetch leaves the stored text alone, so the merge uses the diff kept from before.
    /// </summary>
    private void OnFirebaseFailed()
    {
        ApplyDirectly();
        firebaseConfigDownloadedFinished = true;
        CheckCompletion();
    }

    /// <summary>
    /// Handles updates that arrive outside the fetch. The finished flag is not touched, so an
    /// update does not stand in for the fetch's own answer.
    /// </summary>
    private void OnRemoteConfigUpdated(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> changedKeys)
    {
        StoreFirebaseDiff(values);
        ApplyDirectly();
        CheckCompletion();
    }

    private void StoreFirebaseDiff(IReadOnlyDictionary<string, string> values)
    {
        // A missing key counts as an empty diff, which skips the parse check and replaces the
        // stored text, so a value removed from Firebase stops being merged.
        var diff = values.TryGetValue(firebaseDiffKey, out var text) ? text ?? "" : "";
        if (diff.Length > 0 && !ConfigDiffGuard.TryParse(diff, out _, out var problem))
        {
            // Only a text that parses is kept: the stored one stays for the next merge.
            Log.ErrorFormat("[ConfigDiff] The Firebase value '{0}' is refused: it is not a JSON object ({1}).", firebaseDiffKey, problem);
            return;
        }
        if (diff != LastDownloadedFirebaseConfigDiff)
            LastDownloadedFirebaseConfigDiff = diff;
    }

    /// <summary>
    /// Calls ConfigTools itself rather than the web service, so the Firebase diff is applied even
    /// when no web service runs. Nothing is applied when the guard returns no text.
    /// </summary>
    private void ApplyDirectly()
    {
        var merged = GetMergedConfigDiff();
        if (merged.Length > 0 && ConfigDiffGuard.Check(merged, "the merged web and Firebase diffs") is { Length: > 0 } guarded)
            ConfigTools.ApplyPatch(guarded, true);
    }

    private void CheckCompletion()
    {
        if (!webConfigDownloadedFinished || !firebaseConfigDownloadedFinished)
            return;
        var callback = Callback;
        // Cleared before the call, so a later CheckCompletion, for example after a Firebase
        // update, does not run the same callback again.
        Callback = null;
        callback?.Invoke();
    }
}
