using System.Text.Json;
using System.Text.Json.Serialization;

namespace Server.Features.ABTests;

// The server's own records of what the A/B functions read and answer, with the game's short keys. The game reads
// them with its own records; a contract test pins that each side reads the other's text.

/// <summary>One participation: source (by number), test name, assigned variant.</summary>
public sealed record ABParticipationRecord(
    [property: JsonPropertyName("src")] ABTestSource Source,
    [property: JsonPropertyName("nm")] string Name,
    [property: JsonPropertyName("av")] string AssignedVariant);

/// <summary>"AB_UD" in the user data.</summary>
public sealed record ABUserDataRecord([property: JsonPropertyName("pt")] IReadOnlyList<ABParticipationRecord> ParticipatedTests);

/// <summary>"abConfigDiffData" in the application data.</summary>
public sealed record ABApplicationDataRecord(
    [property: JsonPropertyName("pt")] IReadOnlyList<ABParticipationRecord> ParticipatedTests,
    [property: JsonPropertyName("diffs")] IReadOnlyList<string> Diffs,
    [property: JsonPropertyName("rs")] IReadOnlyList<ABTestSource> RelevantSources,
    [property: JsonPropertyName("dtddef")] IReadOnlyList<string> DtdDefaults);

/// <summary>The reply of "ABTestsGetParticipationData" and "DebugABTestsForceTestParticipation".</summary>
public sealed record ABParticipationReply(
    [property: JsonPropertyName("pt")] IReadOnlyList<ABParticipationRecord> ParticipatedTests,
    [property: JsonPropertyName("diffs")] IReadOnlyList<string> Diffs);

/// <summary>What the device reports in "dataString": {"data": [{"src", "nm", "av"}]}, sources by number or name.</summary>
public sealed class ABClientParticipation
{
    [JsonPropertyName("data")]
    public List<ABClientEntry>? Data { get; set; }
}

public sealed class ABClientEntry
{
    [JsonPropertyName("src")]
    public JsonElement Source { get; set; }

    [JsonPropertyName("nm")]
    public string? Name { get; set; }

    [JsonPropertyName("av")]
    public string? AssignedVariant { get; set; }
}
