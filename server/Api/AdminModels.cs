/*
 * Carries the JSON bodies of the /Admin calls and the empty result they answer with.
 */
namespace Server.Api;

public sealed class SetTitleDataRequest
{
    public string? Key { get; set; }

    /// <summary>Null removes the key.</summary>
    public string? Value { get; set; }
}

public sealed class SetMaintenanceRequest
{
    public bool Enabled { get; set; }

    /// <summary>1295 (the default) or 1191.</summary>
    public int? ErrorCode { get; set; }
}

public sealed class SetPlayerTagsRequest
{
    public string? PlayFabId { get; set; }
    /// <summary>
    /// Null counts as an empty list; otherwise up to 100 entries of 1 to 128 characters.
    /// </summary>
    public List<string>? Tags { get; set; }
}

public sealed class EmptyResult
{
}
