using Veltrane;

namespace Tarvik.Backend.ABTests;

/// <summary>The player's A/B-test participation and the configuration diffs of the assigned variants.</summary>
[ServiceIdentifyingType]
public interface IABTestsService : ICoreService
{
    bool AreConfigDiffsResolved { get; }

    bool AreDtdDefaultsReceived { get; }

    event Action<List<string>?>? OnConfigDiffsReceived;

    event Action<List<string>?>? OnDtdDefaultsReceived;

    bool IsFeatureEnabled();

    /// <summary>The stored list, or a new empty list when none is stored.</summary>
    List<ABTestParticipationData> GetParticipatedTests();

    List<string> GetDtdDefaults();

    /// <summary>Whether an outside source's assignments were reported with <see cref="HandleThirdParty"/>.</summary>
    bool IsThirdPartyHandled(ABTestSource source);

    /// <summary>Whether the server listed the source among those it waits for.</summary>
    bool IsThirdPartyRelevant(ABTestSource source);

    /// <summary>Stores an outside source's assignments (test name to variant), replacing earlier ones.</summary>
    void HandleThirdParty(ABTestSource source, Dictionary<string, string> data);

    /// <summary>Reports the outside assignments to the server and takes its participation and diffs.</summary>
    void RequestParticipationData(Action<bool, object?>? callbackFunction);

    List<string> GetConfigDiffs();

    /// <summary>Seconds to wait for the analytics vendor: the "dtdrcw" value (10 by default). The two getters are
    /// crossed, as the game has always read them; only how long it waits depends on it.</summary>
    double GetDTDGroupDefinitionWaiting();

    /// <summary>Seconds to wait for the analytics vendor: the "dtdgdw" value (15 by default); see <see cref="GetDTDGroupDefinitionWaiting"/>.</summary>
    double GetDTDRemoteConfigWaiting();

    /// <summary>Asks the server to put the player into a test (a server started for debugging only).</summary>
    void DebugForceTestParticipation(ABTestSource source, string name, string assignedVariant, Action<bool, object?>? callbackFunction);
}
