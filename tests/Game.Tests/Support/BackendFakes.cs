/*
 * Two in-memory services stand in for the remote configuration and the A/B tests, answering
 * queries straight from properties a test can set. Assigning a property changes later answers but
 * raises no event. Receive and Resolve store the new state first and then raise the matching event
 * synchronously, on the caller's thread.
 */
using Tarvik.Backend.ABTests;
using Tarvik.Backend.RemoteConfig;
using Veltrane;

namespace Game.Tests.Support;

/// <summary>Remote title data whose diff the test sets and announces.</summary>
public sealed class FakeRemoteConfigService : CoreService, IRemoteConfigService
{
    public event Action<string>? OnConfigDiffReceived;

    public bool Enabled { get; set; } = true;

    public string Diff { get; set; } = "";

    public bool HasReceivedApplicationData => true;

    public bool IsFeatureEnabled() => Enabled;

    public string GetConfigDiff() => Diff;

    /// <summary>A new diff arrives with a reply.</summary>
    public void Receive(string diff)
    {
        Diff = diff;
        OnConfigDiffReceived?.Invoke(diff);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>A/B tests whose participation, diffs and outside sources the test sets.</summary>
public sealed class FakeABTestsService : CoreService, IABTestsService
{
    public event Action<List<string>?>? OnConfigDiffsReceived;

    /// <summary>
    /// Empty accessors discard subscribers, so code waiting on this event is never called; the
    /// defaults count as received from the start.
    /// </summary>
    public event Action<List<string>?>? OnDtdDefaultsReceived { add { } remove { } }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Starts true, so a test of the waiting phase sets it to false before calling Resolve.
    /// </summary>
    public bool AreConfigDiffsResolved { get; set; } = true;

    public bool AreDtdDefaultsReceived => true;

    public List<string> Diffs { get; set; } = new();

    public List<ABTestParticipationData> Participation { get; set; } = new();

    public HashSet<ABTestSource> Relevant { get; } = new();

    public HashSet<ABTestSource> Handled { get; } = new();

    public double GroupDefinitionWaiting { get; set; } = 10;

    public double RemoteConfigWaiting { get; set; } = 15;

    public bool IsFeatureEnabled() => Enabled;

    public List<ABTestParticipationData> GetParticipatedTests() => Participation;

    public List<string> GetDtdDefaults() => new();

    public bool IsThirdPartyHandled(ABTestSource source) => Handled.Contains(source);

    public bool IsThirdPartyRelevant(ABTestSource source) => Relevant.Contains(source);

    /// <summary>
    /// Only the source is recorded and the data is ignored; IsThirdPartyHandled then returns true
    /// for it, and repeating the call changes nothing.
    /// </summary>
    public void HandleThirdParty(ABTestSource source, Dictionary<string, string> data) => Handled.Add(source);

    /// <summary>
    /// Reports failure before returning, leaving Participation and Diffs untouched; a null callback
    /// is skipped.
    /// </summary>
    public void RequestParticipationData(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "not in this fake");

    public List<string> GetConfigDiffs() => Diffs;

    public double GetDTDGroupDefinitionWaiting() => GroupDefinitionWaiting;

    public double GetDTDRemoteConfigWaiting() => RemoteConfigWaiting;

    public void DebugForceTestParticipation(ABTestSource source, string name, string assignedVariant, Action<bool, object?>? callbackFunction) =>
        callbackFunction?.Invoke(false, "not in this fake");

    /// <summary>The participation reply arrives with these diffs.</summary>
    public void Resolve(params string[] diffs)
    {
        // Both are set before the event so that a handler querying the service sees the resolved
        // state. Handlers get the same list instance as GetConfigDiffs returns; Resolve() without
        // arguments passes an empty list, not null.
        Diffs = diffs.ToList();
        AreConfigDiffsResolved = true;
        OnConfigDiffsReceived?.Invoke(Diffs);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
