using Microsoft.AspNetCore.Http;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Session-checked calls count against the session's own allowance, public ones against their address's.</summary>
internal static class ThrottleStage
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        var access = AccessStage.Of(context);
        var token = access.IsSessionChecked ? SessionStage.Token(context, access) : null;
        var wait = string.IsNullOrEmpty(token) || token.Length > SessionStage.MaxTokenLength
            ? services.Throttle.TryTakeAddress(Address(context))
            : services.Throttle.TryTakeSession(token);
        if (wait is TimeSpan real)
            throw TooMany(real);
        return next(context);
    }

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public static ApiException TooMany(TimeSpan wait)
        => new(PlayFabErrorCode.APIClientRequestRateLimitExceeded, $"Too many requests: wait {wait.TotalSeconds:0.###} s.", 429, wait);
}
