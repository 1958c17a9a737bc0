using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>The A/B tests' configuration: the client reads only the switch and the two waiting times; the test list
/// and the removal buffer are the backend's.</summary>
[Serializable]
public class ABTestsConfig
{
    [SerializeToJsonAs("enable")]
    public bool EnableFeature = true;

    [SerializeToJsonAs("at")]
    public List<ABTestData>? activeTests;

    /// <summary>Seconds after a test's end before its participations are removed.</summary>
    [SerializeToJsonAs("xbuf")]
    public int expiredTestsRemovalBuffer = 604800;

    [SerializeToJsonAs("dtdrcw")]
    public double dtdRemoteConfigWaiting = 10.0;

    [SerializeToJsonAs("dtdgdw")]
    public double dtdGroupDefinitionWaiting = 15.0;
}
