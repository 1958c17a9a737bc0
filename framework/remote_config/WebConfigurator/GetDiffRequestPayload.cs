using Veltrane.Serialization.Json;

namespace Veltrane.WebConfigurator;

/// <summary>The body of a diff request: what both kinds of request send.</summary>
[Serializable]
public class GetDiffRequestPayload
{
    [SerializeToJsonAs("player_seed")]
    public float playerSeed;

    [SerializeToJsonAs("has_consent")]
    public bool hasConsent;

    [SerializeToJsonAs("is_editor")]
    public bool isEditor;

    [SerializeToJsonAs("parameters")]
    public Dictionary<string, object> parameters = new(StringComparer.Ordinal);

    [SerializeToJsonAs("experiment_info")]
    public ExperimentInfo experimentInfo = new();
}

/// <summary>A request by the uploaded version configuration of this build.</summary>
[Serializable]
public class GetDiffByVersionConfigRequestPayload : GetDiffRequestPayload
{
    [SerializeToJsonAs("version_config_uuid")]
    public string versionConfigUuid = "";
}

/// <summary>A request by application, platform and version name.</summary>
[Serializable]
public class GetDiffByVersionNameRequestPayload : GetDiffRequestPayload
{
    [SerializeToJsonAs("application_id")]
    public string applicationId = "";

    [SerializeToJsonAs("platform_id")]
    public string platformId = "";

    [SerializeToJsonAs("version")]
    public string version = "";
}

/// <summary>The diff in force, so the server can keep the install in its experiment.</summary>
[Serializable]
public class ExperimentInfo
{
    [SerializeToJsonAs("iteration")]
    public int iteration;

    [SerializeToJsonAs("experiment_uuid")]
    public string experimentUuid = "";

    [SerializeToJsonAs("experiment_diff_uuid")]
    public string experimentDiffUuid = "";
}
