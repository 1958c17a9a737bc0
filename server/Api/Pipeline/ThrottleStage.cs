using Microsoft.AspNetCore.Http;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Public calls count against their address's allowance here; session-checked ones against their player's,
/// across all of the player's sessions, once the session stage knows the player (<see cref="TakePlayer"/>).</summary>
internal static class ThrottleStage
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        var access = AccessStage.Of(context);
        if (!access.IsSessionChecked && services.Throttle.TryTakeAddress(Address(context)) is TimeSpan real)
            throw TooMany(real);
        return next(context);
    }

    /// <summary>Takes one call from the player's allowance for calls with this kind of token: five sessions of one
    /// player share one allowance.</summary>
    public static void TakePlayer(BackendServices services, string playFabId, string kind)
    {
        if (services.Throttle.TryTakeSession(kind + ":" + playFabId) is TimeSpan wait)
            throw TooMany(wait);
    }

    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public static ApiException TooMany(TimeSpan wait)
        => new(PlayFabErrorCode.APIClientRequestRateLimitExceeded, $"Too many requests: wait {wait.TotalSeconds:0.###} s.", 429, wait);
}
