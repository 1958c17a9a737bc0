using Vendors.PlayFab;

namespace Server.Api;

/// <summary>A refused call, answered in the service's error shape with this code and HTTP status.</summary>
public sealed class ApiException : Exception
{
    public ApiException(PlayFabErrorCode code, string message, int httpStatus = 400, TimeSpan? retryAfter = null)
        : base(message)
    {
        Code = code;
        HttpStatus = httpStatus;
        RetryAfter = retryAfter;
    }

    public PlayFabErrorCode Code { get; }
    public int HttpStatus { get; }
    /// <summary>The real wait before a throttled caller may call again.</summary>
    public TimeSpan? RetryAfter { get; }

    /// <summary>A bad argument: names the field and what it must be.</summary>
    public static ApiException InvalidParams(string message) => new(PlayFabErrorCode.InvalidParams, message);

    public static ApiException NotAuthenticated(string message) => new(PlayFabErrorCode.NotAuthenticated, message, 401);

    public static ApiException NotAuthorized(string message) => new(PlayFabErrorCode.NotAuthorized, message, 403);
}
