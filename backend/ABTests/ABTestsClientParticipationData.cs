using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>What the device reports: the assignments outside sources made here.</summary>
[Serializable]
public class ABTestsClientParticipationData
{
    [SerializeToJsonAs("data")]
    public List<ABTestParticipationData>? data;
}
