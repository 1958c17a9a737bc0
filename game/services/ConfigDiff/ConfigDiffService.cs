using System.Collections;
using Runtime.Content;
using Tarvik.Backend.ABTests;
using Tarvik.Backend.RemoteConfig;
using Veltrane;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Project.ConfigDiff;

/// <summary>
/// Merges the configuration diffs of the backend's remote title data, the player's A/B tests and the Firebase
/// remote configuration (and a debug diff) into one patch, applied as the framework's permanent patch once the
/// three main sources have answered, and again whenever one of them changes. Later sources win on equal keys:
/// title data, then Firebase, then A/B tests, then debug.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IRemoteConfigService), typeof(IABTestsService))]
public partial class ConfigDiffService : ICoreService
{
    /// <summary>Where each source's last diff that was valid JSON is kept, under the persistent root.</summary>
    public const string LastValidDiffsFolder = "ConfigDiff";

    /// <summary>Subtrees a remote diff may not change (the framework's diff guard cuts them out).</summary>
    public static IReadOnlyList<string> ProtectedNodes => ConfigDiffGuard.ProtectedNodes;

    private const float waitStep = 0.1f;

    // Created with the service, so the Firebase handler can record before the services start.
    private readonly Dictionary<ConfigDiffSource, string> configDiffs = new();
    private IRemoteConfigService? remoteConfigService;
    private IABTestsService? abTestsService;
    private IEnumerator? abTestsWait;
    private string mergedDiff = "";

    public ConfigDiffService()
    {
        if (Core.RemoteConfigHandler is FirebaseCoreConfigDiffHandler handler && handler.TakeUndeliveredDiff() is { } diff)
            configDiffs[ConfigDiffSource.FirebaseCoreConfigDiff] = diff;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>A merged patch has been applied at least once.</summary>
    public bool IsConfigDiffApplied { get; private set; }

    /// <summary>The last merged patch; empty before the first merge.</summary>
    public string MergedDiff => mergedDiff;

    /// <summary>The latest text recorded for <paramref name="source"/>, or null when it has not answered yet.</summary>
    public string? GetRecordedDiff(ConfigDiffSource source) => configDiffs.GetValueOrDefault(source);

    public void Initialize()
    {
        abTestsService = Core.GetService<IABTestsService>();
        remoteConfigService = Core.GetService<IRemoteConfigService>();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (remoteConfigService is { } remote && remote.IsFeatureEnabled())
            remote.OnConfigDiffReceived -= OnRemoteConfigDiffReceived;
        if (abTestsService is { } abTests)
            abTests.OnConfigDiffsReceived -= OnAbTestsConfigDiffsReceived;
        if (abTestsWait is not null)
            Core.Host?.StopRoutine(abTestsWait);
        abTestsWait = null;
    }

    /// <summary>Takes the sources' diffs; the start-up step that calls it waits for <see cref="IsConfigDiffApplied"/>.</summary>
    public void ResolveConfigDiffs()
    {
        if (DeferToRemoteConfigHandler())
            return;
        if (remoteConfigService is { } remote && remote.IsFeatureEnabled())
        {
            RecordDiff(ConfigDiffSource.RemoteConfig, remote.GetConfigDiff());
            remote.OnConfigDiffReceived -= OnRemoteConfigDiffReceived;
            remote.OnConfigDiffReceived += OnRemoteConfigDiffReceived;
        }
        else
        {
            if (remoteConfigService is null)
                Log.Error("[ConfigDiffService] No remote-configuration service: the title data gives no diff.");
            RecordDiff(ConfigDiffSource.RemoteConfig, "");
        }

        if (abTestsService is { } abTests && abTests.IsFeatureEnabled())
        {
            // Diffs that come with a later participation reply (after outside sources were reported) are merged too.
            abTests.OnConfigDiffsReceived -= OnAbTestsConfigDiffsReceived;
            abTests.OnConfigDiffsReceived += OnAbTestsConfigDiffsReceived;
            if (abTests.AreConfigDiffsResolved)
                RecordDiff(ConfigDiffSource.AbTests, FirstDiff(abTests.GetConfigDiffs()));
            else
                StartAbTestsWait(abTests);
        }
        else
        {
            if (abTestsService is null)
                Log.Error("[ConfigDiffService] No A/B tests service: the A/B tests give no diff.");
            RecordDiff(ConfigDiffSource.AbTests, "");
        }
    }

    /// <summary>Records the Firebase remote configuration's diff and reconsiders.</summary>
    public void HandleFirebaseConfigDiff(string diff) => RecordDiff(ConfigDiffSource.FirebaseCoreConfigDiff, diff);

    public void DebugAddConfigDiff(string diff) => RecordDiff(ConfigDiffSource.Debug, diff);

    public void DebugRefreshAbTestsServiceConfigDiffs(List<string>? diffs) => RecordDiff(ConfigDiffSource.AbTests, FirstDiff(diffs));

    private static string FirstDiff(List<string>? diffs) => diffs is { Count: > 0 } ? diffs[0] ?? "" : "";

    private void OnRemoteConfigDiffReceived(string diff) => RecordDiff(ConfigDiffSource.RemoteConfig, diff);

    private void OnAbTestsConfigDiffsReceived(List<string>? diffs)
    {
        if (abTestsService is { AreConfigDiffsResolved: true } || diffs is { Count: > 0 })
            RecordDiff(ConfigDiffSource.AbTests, FirstDiff(diffs));
    }

    private void RecordDiff(ConfigDiffSource source, string? diff)
    {
        configDiffs[source] = diff ?? "";
        ConsiderApplyingConfigDiff();
    }

    private void StartAbTestsWait(IABTestsService abTests)
    {
        if (abTestsWait is not null)
            return;
        var limit = Math.Max(abTests.GetDTDGroupDefinitionWaiting(), abTests.GetDTDRemoteConfigWaiting());
        abTestsWait = WaitForThirdParties(abTests, limit > 0 ? limit : 15);
        if (Core.Host?.StartRoutine(abTestsWait) is null)
        {
            abTestsWait = null;
            Log.Error("[ConfigDiffService] The callback host is not running: the A/B tests are not waited for.");
            RecordDiff(ConfigDiffSource.AbTests, "");
        }
    }

    /// <summary>Waits, a frame at a time, until the A/B tests' outside sources are handled, at most <paramref name="seconds"/> of real time.</summary>
    private IEnumerator WaitForThirdParties(IABTestsService abTests, double seconds)
    {
        var clock = EngineBinding.Clock;
        var started = clock.GetTimestamp();
        while (true)
        {
            var waiting = new[] { ABTestSource.DevToDev, ABTestSource.Firebase, ABTestSource.PlayFab }
                .Where(s => abTests.IsThirdPartyRelevant(s) && !abTests.IsThirdPartyHandled(s)).ToList();
            if (waiting.Count == 0)
                break;
            if (clock.GetElapsedTime(started).TotalSeconds >= seconds)
            {
                Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority,
                    "[ConfigDiffService] The A/B tests' sources {0} were not handled within {1} s; the A/B tests give no diff.",
                    string.Join(", ", waiting), seconds);
                break;
            }
            yield return waitStep;
        }
        abTestsWait = null;
        if (!configDiffs.ContainsKey(ConfigDiffSource.AbTests))
            RecordDiff(ConfigDiffSource.AbTests, "");
    }

    /// <summary>
    /// With one of the framework's own remote-configuration handlers configured, that handler owns the permanent
    /// patch: a second merge here would overwrite it (and be overwritten), so this service stands aside.
    /// </summary>
    private bool DeferToRemoteConfigHandler()
    {
        var handler = Core.RemoteConfigHandler;
        if (handler is not (Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler
            or Veltrane.WebConfigurator.WebConfiguratorAndFirebaseRemoteConfigHandler or Veltrane.Firebase.FirebaseRemoteConfigHandler))
            return false;
        if (!IsConfigDiffApplied)
            Log.InfoFormat(Veltrane.FilteredLogger.Logger.DefaultPriority,
                "[ConfigDiff] {0} applies the remote patch; title-data and A/B diffs are not merged", handler.GetType().Name);
        IsConfigDiffApplied = true;
        return true;
    }

    private void ConsiderApplyingConfigDiff()
    {
        if (DeferToRemoteConfigHandler())
            return;
        if (!configDiffs.TryGetValue(ConfigDiffSource.RemoteConfig, out var remote)
            || !configDiffs.TryGetValue(ConfigDiffSource.AbTests, out var abTests)
            || !configDiffs.TryGetValue(ConfigDiffSource.FirebaseCoreConfigDiff, out var firebase))
            return;
        var merged = TwoWayMerge(TwoWayMerge(Parse(ConfigDiffSource.RemoteConfig, remote), Parse(ConfigDiffSource.FirebaseCoreConfigDiff, firebase)),
            Parse(ConfigDiffSource.AbTests, abTests));
        if (configDiffs.TryGetValue(ConfigDiffSource.Debug, out var debug))
            merged = TwoWayMerge(merged, Parse(ConfigDiffSource.Debug, debug));
        ConfigDiffGuard.Strip(merged, "the merged title-data, Firebase and A/B diffs");
        mergedDiff = JsonParser.GetJsonFromPropertyTree(merged);
        ConfigTools.ApplyPatch(mergedDiff, true);
        IsConfigDiffApplied = true;
    }

    /// <summary>
    /// A new tree with the subtrees and leaves of both, merged subtree by subtree, <paramref name="second"/>'s leaf
    /// winning on equal keys. Where one side has a leaf and the other a subtree under one key, the second's wins too.
    /// </summary>
    public static PropertyTree TwoWayMerge(PropertyTree first, PropertyTree second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        var secondEmpty = second.PropertyTrees.Count == 0 && second.Properties.Count == 0;
        var merged = new PropertyTree { HasSequentialLayout = secondEmpty ? first.HasSequentialLayout : second.HasSequentialLayout };
        foreach (var (key, tree) in first.PropertyTrees)
        {
            if (second.PropertyTrees.TryGetValue(key, out var other))
                merged.AddPropertyTree(key, TwoWayMerge(tree, other));
            else if (!second.Properties.ContainsKey(key))
                merged.AddPropertyTree(key, tree);
        }
        foreach (var (key, tree) in second.PropertyTrees)
            if (!first.PropertyTrees.ContainsKey(key))
                merged.AddPropertyTree(key, tree);
        foreach (var (key, leaf) in first.Properties)
            if (!second.PropertyTrees.ContainsKey(key))
                merged.AddOrUpdateProperty(key, leaf.Value);
        foreach (var (key, leaf) in second.Properties)
            merged.AddOrUpdateProperty(key, leaf.Value);
        return merged;
    }
}
