using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>One test's definition, as the backend's configuration holds it (the client only carries the type).</summary>
[Serializable]
public class ABTestData
{
    [SerializeToJsonAs("nm")]
    public string name = "";

    [SerializeToJsonAs("src")]
    public ABTestSource source = ABTestSource.Azure;

    /// <summary>ISO 8601 UTC.</summary>
    [SerializeToJsonAs("sd")]
    public string? startDate;

    [SerializeToJsonAs("ed")]
    public string? endDate;

    [SerializeToJsonAs("stop")]
    public bool stop;

    /// <summary>Keeps the participants and admits no one new.</summary>
    [SerializeToJsonAs("stopa")]
    public bool stopAssignments;

    [SerializeToJsonAs("trg")]
    public ABTestTargetData? target;

    [SerializeToJsonAs("vrs")]
    public List<ABTestVariantData> variants = new();
}
