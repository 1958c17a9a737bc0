using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>One test the player takes part in, with the variant assigned.</summary>
[Serializable]
public class ABTestParticipationData
{
    [SerializeToJsonAs("src")]
    public ABTestSource source = ABTestSource.Azure;

    [SerializeToJsonAs("nm")]
    public string name = "";

    [SerializeToJsonAs("av")]
    public string assignedVariant = "";
}
