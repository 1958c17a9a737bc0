/*
 * Carries the player's test participations and configuration diffs under short JSON keys, which
 * must stay matched to the server's reply.
 */
using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>The reply of "ABTestsGetParticipationData" and "DebugABTestsForceTestParticipation".</summary>
[Serializable]
public class ABTestsRequestParticipationDataResponse
{
    [SerializeToJsonAs("pt")]
    public List<ABTestParticipationData>? participatedTests;

    [SerializeToJsonAs("diffs")]
    public List<string>? diffs;
}
