using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>The A/B entry of the application data ("abConfigDiffData").</summary>
[Serializable]
public class ABTestsApplicationData
{
    [SerializeToJsonAs("pt")]
    public List<ABTestParticipationData>? participatedTests;

    /// <summary>The configuration diffs (JSON patches) of the assigned variants.</summary>
    [SerializeToJsonAs("diffs")]
    public List<string>? diffs;

    /// <summary>Outside sources whose device-side assignments the server wants before it sends diffs.</summary>
    [SerializeToJsonAs("rs")]
    public List<ABTestSource>? relevantSources;

    /// <summary>Names of the active DevToDev tests.</summary>
    [SerializeToJsonAs("dtddef")]
    public List<string>? dtdDefaults;
}
