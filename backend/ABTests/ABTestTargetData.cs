using Veltrane.Serialization.Json;

namespace Tarvik.Backend.ABTests;

/// <summary>Who a test admits.</summary>
[Serializable]
public class ABTestTargetData
{
    /// <summary>Only accounts created after the test's start.</summary>
    [SerializeToJsonAs("new")]
    public bool isNewUsers;

    [SerializeToJsonAs("cns")]
    public List<string> countries = new();

    /// <summary>The share of admitted players in the test, 0 to 100.</summary>
    [SerializeToJsonAs("prc")]
    public float percentage;
}
