using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>One variant of a test and the configuration diff it applies.</summary>
[Serializable]
public class ABTestVariantData
{
    [SerializeToJsonAs("v")]
    public string variant = "";

    [SerializeToJsonAs("diff")]
    public string diff = "";
}
