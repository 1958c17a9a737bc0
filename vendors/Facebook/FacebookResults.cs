namespace Vendors.Facebook;

/// <summary>How a stand-in sheet ends when nobody is there to press it: the node's "success", "cancel" or "error".</summary>
public enum SocialOutcome
{
    Success,
    Cancel,
    Error,
}

/// <summary>The SDK's answer to a call: an error text, a cancellation, or the answer's fields (and its raw JSON text).</summary>
public class FbResult
{
    public string? Error { get; init; }

    public bool Cancelled { get; init; }

    public IReadOnlyDictionary<string, object> ResultDictionary { get; init; } = new Dictionary<string, object>();

    public string RawResult { get; init; } = "";
}

/// <summary>A signed-in user's token: the access token text stays inside the record.</summary>
public sealed record AccessToken(string TokenString, DateTimeOffset ExpirationTime, IReadOnlyList<string> Permissions, string UserId);

public sealed class FbLoginResult : FbResult
{
    public AccessToken? AccessToken { get; init; }
}

public sealed class FbGraphResult : FbResult
{
    public IReadOnlyList<object> ResultList { get; init; } = [];
}

public sealed class FbShareResult : FbResult
{
    public string PostId { get; init; } = "";
}

public sealed class FbAppRequestResult : FbResult
{
    public string RequestId { get; init; } = "";

    public IReadOnlyList<string> To { get; init; } = [];
}

/// <summary>The Graph API's methods, value for value.</summary>
public enum FbHttpMethod
{
    GET = 0,
    POST = 1,
    DELETE = 2,
}

/// <summary>How the stand-in answers the player's sheets without a window.</summary>
public sealed record FacebookStandInOptions(SocialOutcome Login = SocialOutcome.Success, SocialOutcome Share = SocialOutcome.Success, SocialOutcome Invite = SocialOutcome.Success);
