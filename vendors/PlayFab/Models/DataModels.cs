using System.Text.Json.Serialization;

namespace Vendors.PlayFab;

public sealed class ExecuteFunctionRequest : PlayFabRequestCommon
{
    public string FunctionName { get; set; } = "";

    /// <summary>The JSON object the caller has already written; sent as it is.</summary>
    [JsonConverter(typeof(RawJsonConverter))]
    public string? FunctionParameter { get; set; }

    public EntityKey? Entity { get; set; }
}

public sealed class ExecuteFunctionResult : PlayFabResultCommon
{
    public string FunctionName { get; set; } = "";

    /// <summary>The function's returned JSON, as its text.</summary>
    [JsonConverter(typeof(RawJsonConverter))]
    public string? FunctionResult { get; set; }

    public bool? FunctionResultTooLarge { get; set; }
    public int ExecutionTimeMilliseconds { get; set; }
}

public sealed class GetTimeRequest : PlayFabRequestCommon
{
}

public sealed class GetTimeResult : PlayFabResultCommon
{
    /// <summary>The service's current time, UTC.</summary>
    public DateTime Time { get; set; }
}

/// <summary>Sets and removes user-data keys in one atomic write; a null value in <see cref="Data"/> also removes.</summary>
public sealed class UpdateUserDataRequest : PlayFabRequestCommon
{
    public Dictionary<string, string?>? Data { get; set; }
    public List<string>? KeysToRemove { get; set; }

    /// <summary>"Private" (the default) or "Public".</summary>
    public string? Permission { get; set; }
}

public sealed class UpdateUserDataResult : PlayFabResultCommon
{
    public uint DataVersion { get; set; }
}

public sealed class GetUserDataRequest : PlayFabRequestCommon
{
    public List<string>? Keys { get; set; }

    /// <summary>Another player's id reads only that player's public keys.</summary>
    public string? PlayFabId { get; set; }

    public uint? IfChangedFromDataVersion { get; set; }
}

public sealed class GetUserDataResult : PlayFabResultCommon
{
    public Dictionary<string, UserDataRecord> Data { get; set; } = new();
    public uint DataVersion { get; set; }
}

public sealed class GetTitleDataRequest : PlayFabRequestCommon
{
    public List<string>? Keys { get; set; }
}

public sealed class GetTitleDataResult : PlayFabResultCommon
{
    public Dictionary<string, string> Data { get; set; } = new();
}
