using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>The A/B entry of the player's user data ("AB_UD").</summary>
[Serializable]
public class ABTestsUserData
{
    [SerializeToJsonAs("pt")]
    public List<ABTestParticipationData>? participatedTests;
}
