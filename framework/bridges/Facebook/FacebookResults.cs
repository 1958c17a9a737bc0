/*
 * Turns the answers of the Facebook SDK into results that game code reads through interfaces,
 * without touching the SDK's own types. FacebookService builds one of these objects inside the
 * callback of a login, graph, share or invite call and hands it on. The shared base class copies
 * the error, the cancelled flag, the dictionary and the raw text, and each derived class adds the
 * values of its own kind of call. The properties have no setters, so a result keeps what its
 * constructor read.
 */
using System.Globalization;
using Vendors.Facebook;

namespace Veltrane.Facebook;

public interface IResult
{
    string? Error { get; }

    bool Cancelled { get; }

    IReadOnlyDictionary<string, object> ResultDictionary { get; }

    string RawResult { get; }
}

public interface ILoginResult : IResult
{
    bool IsLoggedIn { get; }

    string AuthenticationTokenString { get; }

    string UserId { get; }

    string AccessTokenString { get; }

    DateTimeOffset ExpirationTime { get; }

    IReadOnlyList<string> Permissions { get; }
}

public interface IGraphApiResult : IResult
{
    IReadOnlyList<object> ResultList { get; }

    /// <summary>The image the call returned, or null (the stand-in returns none).</summary>
    byte[]? Texture { get; }
}

public interface IShareResult : IResult
{
    string PostId { get; }
}

public interface IInviteResult : IResult
{
    string RequestId { get; }

    IReadOnlyList<string> Recipients { get; }
}

/// <summary>The SDK's result, copied once at construction.</summary>
public class Result : IResult
{
    public Result(FbResult result)
    {
        Error = result.Error;
        Cancelled = result.Cancelled;
        // A new dictionary, so keys the SDK later adds or removes do not show here; the values
        // themselves are shared, not cloned.
        ResultDictionary = new Dictionary<string, object>(result.ResultDictionary);
        RawResult = result.RawResult;
    }

    public string? Error { get; }

    public bool Cancelled { get; }

    public IReadOnlyDictionary<string, object> ResultDictionary { get; }

    public string RawResult { get; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} :: Error={1}, Cancelled={2}\nRawResult:\n{3}\n", "Result", Error, Cancelled, RawResult);
}

public sealed class LoginResult : Result, ILoginResult
{
    /// <summary>
    /// The login state comes in as its own argument because the service reads it from the SDK when
    /// the answer arrives; it is not worked out from the token.
    /// </summary>
    public LoginResult(FbLoginResult result, bool isLoggedIn)
        : base(result)
    {
        IsLoggedIn = isLoggedIn;
        // An answer without an access token leaves the defaults below in place: empty strings, an
        // empty permission list and the default date, so callers need no null checks on them.
        if (result.AccessToken is { } token)
        {
            AccessTokenString = token.TokenString;
            UserId = token.UserId;
            ExpirationTime = token.ExpirationTime;
            Permissions = token.Permissions.ToList();
        }
    }

    public bool IsLoggedIn { get; }

    public string AuthenticationTokenString { get; } = "";

    public string UserId { get; } = "";

    public string AccessTokenString { get; } = "";

    public DateTimeOffset ExpirationTime { get; }

    public IReadOnlyList<string> Permissions { get; } = [];

    // Never the tokens, nor the raw result that could carry them.
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} :: IsLoggedIn={1}, UserId={2}, ExpirationTime={3:O}, Error={4}, Cancelled={5}",
        nameof(LoginResult), IsLoggedIn, UserId, ExpirationTime, Error, Cancelled);
}

public sealed class GraphApiResult : Result, IGraphApiResult
{
    public GraphApiResult(FbGraphResult result)
        : base(result) => ResultList = result.ResultList.ToList();

    public IReadOnlyList<object> ResultList { get; }

    /// <summary>
    /// With no image here, HasTexture in the text below prints False.
    /// </summary>
    public byte[]? Texture => null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} :: HasTexture={1}\n{2}", nameof(GraphApiResult), Texture is not null, base.ToString());
}

public sealed class ShareResult : Result, IShareResult
{
    public ShareResult(FbShareResult result)
        : base(result) => PostId = result.PostId;

    public string PostId { get; }

    public override string ToString() => "ShareResult :: PostId=" + PostId;
}

public sealed class InviteResult : Result, IInviteResult
{
    public InviteResult(FbAppRequestResult result)
        : base(result)
    {
        RequestId = result.RequestId;
        // ToList runs the sequence now and keeps the outcome, so Recipients and ToString do not
        // enumerate the SDK's object again.
        Recipients = result.To.ToList();
    }

    public string RequestId { get; }

    public IReadOnlyList<string> Recipients { get; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} :: RequestId={1}, Recipients={2}\n{3}", nameof(InviteResult), RequestId,
        string.Join(",", Recipients), base.ToString());
}
